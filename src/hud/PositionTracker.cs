using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The area map of the map screen: of its pieces (one per room, named "map_" and the room number), only the
/// rooms of the area's visited list are shown, refreshed each time the map screen opens
/// (<see cref="gameOverBehavior.toggleMap"/> sends <see cref="manageItems"/>). "map_alpha", "map_beta" and
/// "map_gamma" read the record's visited_alpha, visited_beta and visited_gamma; any other name keeps the list in
/// <see cref="string_items"/>. The record is looked up by <see cref="WellKnown.HeroVariables"/> at each refresh.
/// </summary>
public sealed class PositionTracker : Behaviour
{
    /// <summary>The area shown: "map_alpha", "map_beta" or "map_gamma".</summary>
    public string map_name = "";
    /// <summary>The visited list used at the last refresh.</summary>
    public string string_items = "";
    /// <summary>The map pieces, each named "map_" followed by its room number.</summary>
    public List<SceneObject> positions = new();

    /// <summary>Hides every piece.</summary>
    public void hideAllItems()
    {
        foreach (var piece in positions) piece?.SetActive(false);
    }

    /// <summary>Shows the pieces of the visited rooms.</summary>
    public void manageItems()
    {
        hideAllItems();
        var record = WellKnown.HeroVariables.FindIn(Scene);
        switch (map_name)
        {
            case "map_alpha": string_items = record?.visited_alpha ?? string_items; break;
            case "map_beta": string_items = record?.visited_beta ?? string_items; break;
            case "map_gamma": string_items = record?.visited_gamma ?? string_items; break;
        }
        if (string.IsNullOrEmpty(string_items)) return;
        foreach (var entry in string_items.Split(','))
        {
            var name = "map_" + entry;
            foreach (var piece in positions)
                if (piece != null && piece.Name == name) piece.SetActive(true);
        }
    }
}
