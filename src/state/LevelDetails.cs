using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The room's descriptor, on the object <see cref="WellKnown.LevelDetails"/>: the room's name as the game's room tables use it,
/// its number in its area and the area's map. At creation it records the room: its number under
/// "roomId" in the saved game, and the first visit in the area's visited list of the record (which
/// reaches the saved game only at the next save). The rooms that hold it are entered after the record exists.
/// </summary>
public sealed class LevelDetails : Behaviour
{
    /// <summary>"map_alpha", "map_beta", "map_gamma", or any other text for rooms outside the three maps.</summary>
    public string currentMapName = "";
    /// <summary>The name by which the room is loaded (the music and cutscene tables read it).</summary>
    public string currentSceneName = "";
    /// <summary>The room's number within its area, as the map shows it.</summary>
    public int currentLevelNum;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    protected override void OnCreate()
    {
        saveRoomId();
    }

    /// <summary>Writes the room number to "roomId" and appends it to the area's visited list on the first visit.</summary>
    public void saveRoomId()
    {
        Store.SetInt(SaveKeys.RoomId, currentLevelNum);
        var variables = record.Get(Scene);
        if (variables == null) return;
        switch (currentMapName)
        {
            case "map_alpha": variables.visited_alpha = WithVisit(variables.visited_alpha, currentLevelNum); break;
            case "map_beta": variables.visited_beta = WithVisit(variables.visited_beta, currentLevelNum); break;
            case "map_gamma": variables.visited_gamma = WithVisit(variables.visited_gamma, currentLevelNum); break;
        }
    }

    /// <summary>
    /// The list with the room number appended, unless it already holds that number. An empty list (a record
    /// that was never reset by a new game or a continue) is left empty.
    /// </summary>
    internal static string WithVisit(string list, int room)
    {
        if (string.IsNullOrEmpty(list)) return list;
        string number = room.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var piece in list.Split(','))
            if (piece == number) return list;
        return list + "," + number;
    }
}
