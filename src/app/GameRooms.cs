using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The rooms a session can load: the room files of the content folder, then the rooms built in code
/// (<see cref="BuiltInRooms"/>, and the benchmark scenes of <see cref="Bench"/>).
/// </summary>
public static class GameRooms
{
    /// <summary>The rooms tried, in order, when no --room is given.</summary>
    public static readonly string[] PreferredFirstRooms = { "scene_startup", "scene_enter" };

    public static IRoomSource For(Content content)
    {
        return new RoomSources(new TiledRoomSource(content, GameCatalog.Behaviours) { Rules = RoomRules.ForChecker() }, BuiltInRooms.Create(), Bench.ScenarioRooms());
    }

    /// <summary>The first room of a run without --room: the first of <see cref="PreferredFirstRooms"/> that exists, else the first room there is.</summary>
    public static string DefaultFirstRoom(IRoomSource rooms)
    {
        foreach (var name in PreferredFirstRooms)
            if (rooms.Has(name)) return name;
        return rooms.Names.FirstOrDefault();
    }
}
