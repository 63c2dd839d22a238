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
    /// and with it the escape countdown (<see cref="WellKnown.CanvasTimer"/>), which the title room brings along with the record.
    /// A content folder without the record's template (a test fixture, a tool's folder) runs without a record.
    /// </summary>
    public static void PrepareRun(Engine engine, string firstRoom)
    {
        var rooms = new TiledRoomSource(engine.Content, GameCatalog.Behaviours);
        if (!rooms.Templates.Has(TemplateName)) return;
        if (rooms.Has(firstRoom) && rooms.Analyze(firstRoom).ObjectNames.Contains(TemplateName)) return;
        EnsureRecord(engine);
        string timer = WellKnown.CanvasTimer.Name;
        if (rooms.Templates.Has(timer) && engine.Scene.FindEvenInactive(timer) == null) engine.Scene.Add(rooms.BuildTemplate(timer));
    }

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
