using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A pickup lying in a room: when a player collider enters its trigger area it hands itself to its
/// <see cref="manager"/>'s <see cref="ItemsManager"/>, which grants the item named <see cref="name"/>.
/// Without a manager the pickup ignores the player.
/// </summary>
public sealed class ItemBehavior : Behaviour
{
    /// <summary>The object carrying the pickup's <see cref="ItemsManager"/>.</summary>
    public SceneObject manager;
    /// <summary>The item's name in the item table ("potion_lvl_one", "green_key"...).</summary>
    public string name = "";

    private SceneObject managerOf;
    private ItemsManager items;

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner?.Tag != "Player" || manager == null) return;
        if (managerOf != manager)
        {
            managerOf = manager;
            items = manager.Get<ItemsManager>();
        }
        items?.manageItems(Owner, name);
    }
}
