using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The item row of the map screen: one slot picture per word of the record's items string, in order
/// (slot i shows word i), refreshed each time the map screen opens (<see cref="gameOverBehavior.toggleMap"/>
/// sends <see cref="manageItems"/>).
///
/// Words and pictures: "gun" <see cref="gun"/>; "potion" the picture of the number of potions owned at the
/// refresh (1 <see cref="potion_lvlone"/>, 2 <see cref="potion_lvltwo"/>, 3 <see cref="potion_lvlthree"/>; none
/// or no record leaves the slot empty); "green_key", "double_jump" (<see cref="djump"/>), "blue_key",
/// "wall_slide" (<see cref="wslide"/>), "resist", "disk"; any other word <see cref="empty"/>. Words past the
/// last slot are not shown.
/// </summary>
public sealed class InventoryBehavior : Behaviour
{
    /// <summary>The game-state record's object; looked up by <see cref="WellKnown.HeroVariables"/> when empty.</summary>
    public SceneObject variables;
    /// <summary>The items string taken at the last refresh.</summary>
    public string string_items = "";
    /// <summary>The slots in screen order, each with a <see cref="UIImage"/>.</summary>
    public List<SceneObject> items = new();
    public Sprite empty;
    public Sprite gun;
    public Sprite potion_lvlone;
    public Sprite potion_lvltwo;
    public Sprite potion_lvlthree;
    public Sprite green_key;
    public Sprite djump;
    public Sprite blue_key;
    public Sprite wslide;
    public Sprite resist;
    public Sprite disk;

    /// <summary>Every slot shows <see cref="empty"/>.</summary>
    public void hideAllItems()
    {
        foreach (var slot in items) Show(slot, empty);
    }

    /// <summary>Fills the slots from the record's items string.</summary>
    public void manageItems()
    {
        hideAllItems();
        var record = WellKnown.HeroVariables.FindIn(Scene, ref variables);
        if (record == null) return;
        string_items = record.inventory ?? "";
        if (string_items.Length == 0) return;
        var words = string_items.Split(',');
        for (int i = 0; i < words.Length && i < items.Count; i++)
            Show(items[i], PictureOf(words[i], record));
    }

    private Sprite PictureOf(string word, HeroVariables record) => word switch
    {
        "gun" => gun,
        "potion" => Potions(record) switch { 1 => potion_lvlone, 2 => potion_lvltwo, 3 => potion_lvlthree, _ => empty },
        "green_key" => green_key,
        "double_jump" => djump,
        "blue_key" => blue_key,
        "wall_slide" => wslide,
        "resist" => resist,
        "disk" => disk,
        _ => empty,
    };

    private static int Potions(HeroVariables r) =>
        (r.potionLvlOneActive ? 1 : 0) + (r.potionLvlTwoActive ? 1 : 0) + (r.potionLvlThreeActive ? 1 : 0);

    private static void Show(SceneObject slot, Sprite picture)
    {
        var image = slot?.Get<UIImage>();
        if (image != null) image.sprite = picture;
    }
}
