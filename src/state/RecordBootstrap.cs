using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Starts a run in a room other than the one that holds the game-state record (the program's --room):
/// the record is created first, from its template, as the first room of a run would create it.
/// </summary>
public static class RecordBootstrap
{
    /// <summary>The record's template, <c>content/templates/HeroVariables.json</c>.</summary>
    public static string TemplateName => WellKnown.HeroVariables.Name;

    /// <summary>
    /// Returns the run's record, creating it when the scene holds none: the template is built into the
    /// scene, where the record wakes, marks itself to survive room loads and writes its start-up keys.
    /// Call it before loading the first room. A missing or broken template throws
    /// <see cref="RoomLoadException"/> naming the file and the place.
    /// </summary>
    /// <summary>
    /// Readies a run that starts in <paramref name="firstRoom"/>: creates the record first unless that room
    /// holds the <see cref="WellKnown.HeroVariables"/> object itself (a room holding it must never load while another record lives),
    /// with the objects the title room brings along with the record and keeps across rooms (<see cref="TitleCompanions"/>).
    /// A content folder without the record's template (a test fixture, a tool's folder) runs without a record.
    /// </summary>
    public static void PrepareRun(Engine engine, string firstRoom)
    {
        var rooms = new TiledRoomSource(engine.Content, GameCatalog.Behaviours);
        if (!rooms.Templates.Has(TemplateName)) return;
        if (Holds(engine.Rooms, firstRoom, TemplateName)) return;
        EnsureRecord(engine);
        foreach (var name in TitleCompanions)
            if (rooms.Templates.Has(name) && engine.Scene.FindEvenInactive(name) == null) engine.Scene.Add(rooms.BuildTemplate(name));
    }

    /// <summary>Whether the room has an object of that name; its plan is the one the load will build (read once, kept).</summary>
    private static bool Holds(IRoomSource rooms, string room, string objectName)
    {
        if (!rooms.Has(room)) return false;
        try { return rooms.Prepare(room).Holds(objectName); }
        catch (RoomLoadException) { return false; } // the load says what is wrong with it
    }

    /// <summary>The achievements link's template, <c>content/templates/AchievementServices.json</c>.</summary>
    public const string AchievementsTemplate = nameof(AchievementServices);

    /// <summary>
    /// What the title room holds beside the record and keeps across rooms, each made from its template of the
    /// same name: the achievements link, so an ending reached from here awards too, and the escape countdown.
    /// </summary>
    public static readonly string[] TitleCompanions = { AchievementsTemplate, WellKnown.CanvasTimer.Name };

    public static HeroVariables EnsureRecord(Engine engine)
    {
        var existing = engine.Scene.FindEvenInactive(TemplateName)?.Get<HeroVariables>();
        if (existing != null) return existing;
        var root = new TiledRoomSource(engine.Content, GameCatalog.Behaviours).BuildTemplate(TemplateName);
        var record = root.GetInChildren<HeroVariables>()
            ?? throw new RoomLoadException($"{TemplateLibrary.FileOf(TemplateName)}: the template has no HeroVariables behaviour");
        engine.Scene.Add(root);
        return record;
    }
}
