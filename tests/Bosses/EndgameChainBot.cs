using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

/// <summary>
/// Plays the endgame's two fights and the terminal in one run, for the chained recording
/// (tests/Playthrough/inputs/master_skull_disk.txt): the <see cref="MasterBot"/> in the master's hall; once its
/// fade has brought the hero to the crypt, a save at the crypt's station beside the spawn (which heals him), then
/// the <see cref="SkullBot"/>; then, in the terminal room
/// (scene_23), a walk to the terminal and a press of E that takes the disk; it ends when the disk's sign has given
/// way to the room's cutscene.
/// </summary>
public sealed class EndgameChainBot : IRecordingBot
{
    private readonly Heliox.Platform.Engine engine;
    private readonly FightBot master, skull;
    private readonly IEnumerator<int> station, terminal;
    private readonly HashSet<Key> held = new();

    public EndgameChainBot(Heliox.Platform.Engine engine)
    {
        this.engine = engine;
        master = new MasterBot(engine);
        skull = new SkullBot(engine);
        station = Station().GetEnumerator();
        terminal = Terminal().GetEnumerator();
    }

    public bool Done { get; private set; }
    public string Failure => master.Failure ?? skull.Failure ?? failure;
    private string failure;

    public void Read(long frame, RawInput into)
    {
        if (!master.Done) { master.Read(frame, into); return; }
        if (!saved)
        {
            if (!station.MoveNext()) { saved = true; held.Clear(); }
            foreach (var k in held) into.Keys[(int)k] = true;
            return;
        }
        if (!skull.Done) { skull.Read(frame, into); return; }
        if (!Done && !terminal.MoveNext()) { Done = true; held.Clear(); }
        foreach (var k in held) into.Keys[(int)k] = true;
    }

    private bool saved;

    private HeroVariables Record => engine.Scene.Find("HeroVariables")?.Get<HeroVariables>();

    /// <summary>Waits for <paramref name="room"/> and its hero, then walks to the x of the object <paramref name="thing"/>.</summary>
    private IEnumerable<int> WalkTo(string room, string thing, string notReached)
    {
        for (int i = 0; engine.RoomName != room || engine.Scene.Find("Hero") == null; i++)
        {
            if (i > 60 * 20) { failure = notReached; yield break; }
            yield return 0;
        }
        for (int i = 0; i < 60; i++) yield return 0;
        var hero = engine.Scene.Find("Hero");
        var at = engine.Scene.Find(thing).Position.X;
        for (int i = 0; MathF.Abs(hero.Position.X - at) > 3; i++)
        {
            if (i > 60 * 10) { failure = $"the hero did not reach the {thing} of {room}"; yield break; }
            held.Clear();
            held.Add(hero.Position.X < at ? Key.Right : Key.Left);
            yield return 0;
        }
        held.Clear();
        for (int i = 0; i < 10; i++) yield return 0;
    }

    private IEnumerable<int> Station()
    {
        foreach (var f in WalkTo("scene_22", "SaveStation", "the master's fade did not reach the crypt")) yield return f;
        if (failure != null) yield break;
        held.Add(Key.E);
        for (int i = 0; i < 6; i++) yield return 0;
        held.Clear();
        for (int i = 0; i < 150; i++) yield return 0;
        if (Record is { } r && r.hearts != r.totalHearts) failure = "the crypt's station did not heal the hero";
    }

    private IEnumerable<int> Terminal()
    {
        foreach (var f in WalkTo("scene_23", "Terminal", "the skull's fade did not reach the terminal room")) yield return f;
        if (failure != null) yield break;
        for (int i = 0; Record is { finalItem: false }; i++)
        {
            if (i > 120) { failure = "E at the terminal did not take the disk"; yield break; }
            if (i % 20 < 6) held.Add(Key.E); else held.Remove(Key.E);
            yield return 0;
        }
        held.Clear();
        for (int i = 0; i < 60 * 4; i++) yield return 0;
    }
}
