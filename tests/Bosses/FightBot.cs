using System.Numerics;
using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// A bot that fights a boss like a player, reading the running game between frames, so that the session's
/// recorder writes an input file a recorded fight replays. It waits for the boss room, walks in (the fight
/// trigger holds the hero and the cutscene opens), turns the cutscene's pages (where there is one), waits to be freed, and then plays
/// its boss's <see cref="Fight"/>. Each step yields once per frame after setting the keys it holds.
/// </summary>
public abstract class FightBot : IRecordingBot
{
    protected readonly Engine engine;
    protected readonly HashSet<Key> held = new();
    private readonly IEnumerator<int> route;
    private readonly string room;
    private readonly Key walkIn;

    protected FightBot(Engine engine, string room, Key walkIn)
    {
        this.engine = engine;
        this.room = room;
        this.walkIn = walkIn;
        route = Route().GetEnumerator();
    }

    public bool Done { get; private set; }
    public string Failure { get; protected set; }

    public void Read(long frame, RawInput into)
    {
        if (!Done && !route.MoveNext()) { Done = true; held.Clear(); }
        foreach (var k in held) into.Keys[(int)k] = true;
    }

    protected SceneObject Hero => engine.Scene.Find("Hero");
    protected Vector2 At => Hero?.Position ?? Vector2.Zero;
    protected PlayerMovement Movement => Hero?.Get<PlayerMovement>();
    protected bool FacingRight => Hero != null && Hero.LocalScale.X > 0;

    protected void Walk(float dx, float within)
    {
        if (MathF.Abs(dx) > within) held.Add(dx > 0 ? Key.Right : Key.Left);
    }

    /// <summary>The nearest active object (horizontally) that <paramref name="match"/> picks, or null.</summary>
    protected SceneObject Nearest(Func<SceneObject, bool> match)
    {
        SceneObject best = null;
        foreach (var o in engine.Scene.Objects)
        {
            if (!o.ActiveInHierarchy || !match(o)) continue;
            if (best == null || MathF.Abs(o.Position.X - At.X) < MathF.Abs(best.Position.X - At.X)) best = o;
        }
        return best;
    }

    /// <summary>Whether walking in opens a cutscene whose pages are turned before the fight (the skull's room has none).</summary>
    protected virtual bool HasCutscene => true;

    /// <summary>The fight itself, from the hero's release; it ends when the boss is beaten.</summary>
    protected abstract IEnumerable<int> Fight();

    private IEnumerable<int> Route()
    {
        for (int i = 0; engine.RoomName != room || Hero == null; i++)
        {
            if (i > 600) { Failure = "the hangar did not open"; yield break; }
            yield return 0;
        }
        for (int i = 0; i < 30; i++) yield return 0;
        foreach (var f in Arrive()) yield return f;
        if (Failure != null) yield break;

        foreach (var f in Fight()) yield return f;
        held.Clear();
        // The death sequence's explosions, then the open gates.
        for (int i = 0; i < 120; i++) yield return 0;
    }

    /// <summary>From the room's start to the hero's release: by default the walk into the fight trigger, which holds the hero, and the cutscene's pages.</summary>
    protected virtual IEnumerable<int> Arrive()
    {
        // Into the pit: the fight trigger holds the hero and the cutscene opens.
        held.Add(walkIn);
        for (int i = 0; Movement is { onhold: false }; i++)
        {
            if (i > 300) { Failure = "the fight did not start"; yield break; }
            yield return 0;
        }
        held.Clear();
        for (int i = 0; HasCutscene && engine.Scene.Find("DialogBox") == null; i++)
        {
            if (i > 200) { Failure = "no cutscene"; yield break; }
            yield return 0;
        }
        while (HasCutscene && engine.Scene.Find("DialogBox") != null)
        {
            held.Add(Key.Space); yield return 0;
            held.Remove(Key.Space);
            for (int i = 0; i < 12; i++) yield return 0;
        }
        while (Movement is { onhold: true }) yield return 0;
    }
}
