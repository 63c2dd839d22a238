using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// <c>--watch</c>, for room designers: every <see cref="Interval"/> seconds (real time) it looks at the times of the
/// current room's file, the templates and the animation files; when one changed, the room is loaded again from disk
/// and the hero put back where it stood, facing the same way (the game-state record lives across room loads, so it
/// is kept as it is). A room that cannot be read after the edit is not loaded: the checker's message (file, object, field,
/// problem) shows on screen and in the log, and the game stays in the room it had; the next edit is tried again.
/// </summary>
public sealed class RoomWatch
{
    public const float Interval = 0.25f;

    private readonly Engine engine;
    private double nextLook;
    private string room;
    private DateTime stamp;
    private int count;
    private Vector2? heroAt;
    private float heroScaleX;

    public RoomWatch(Engine engine)
    {
        this.engine = engine;
        engine.RoomLoaded += OnRoomLoaded;
    }

    /// <summary>Room loads made by the watch so far (for tests).</summary>
    public int Reloads { get; private set; }

    /// <summary>Called before each frame.</summary>
    public void Look()
    {
        double now = engine.Time.Unscaled;
        if (now < nextLook) return;
        nextLook = now + Interval;
        var (latest, files) = Latest();
        if (room != engine.RoomName) { room = engine.RoomName; stamp = latest; count = files; return; }
        if (latest == stamp && files == count) return;
        stamp = latest;
        count = files;
        var hero = WellKnown.Hero.ObjectIn(engine.Scene);
        heroAt = hero?.Position;
        heroScaleX = hero?.LocalScale.X ?? 1f;
        AnimationController.Forget(engine.Content);
        Reloads++;
        // Read it first, so a broken edit shows the checker's own lines (room file, object, field, problem) in full.
        try { engine.Rooms.Prepare(room); }
        catch (RoomLoadException e)
        {
            Log.Error($"watch: room '{room}' is kept as it was: {e.Message}");
            engine.Messages.Show(e.Message);
            return;
        }
        Log.Info($"watch: a file of room '{room}' changed; loading it again");
        engine.LoadRoom(room);
    }

    private void OnRoomLoaded(string name)
    {
        if (heroAt is not { } at || name != room) { heroAt = null; return; }
        heroAt = null;
        var hero = WellKnown.Hero.ObjectIn(engine.Scene);
        if (hero == null) return;
        hero.Position = at;
        hero.LocalScale = new Vector2(heroScaleX, hero.LocalScale.Y);
    }

    /// <summary>The latest write time among the watched files, and how many there are (a file added or removed counts too).</summary>
    private (DateTime, int) Latest()
    {
        var content = engine.Content;
        DateTime latest = DateTime.MinValue;
        int files = 0;
        void Note(string path)
        {
            files++;
            var t = File.GetLastWriteTimeUtc(path);
            if (t > latest) latest = t;
        }
        var roomFile = content.PathOf(TiledRoomSource.FileOf(engine.RoomName));
        if (File.Exists(roomFile)) Note(roomFile);
        foreach (var dir in new[] { "templates", "anims" })
        {
            var path = content.PathOf(dir);
            if (!Directory.Exists(path)) continue;
            foreach (var f in Directory.EnumerateFiles(path)) Note(f);
        }
        return (latest, files);
    }
}
