using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Bosses;

namespace Heliox.Tests.Playthrough;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// A bot that walks the hero through a chain of rooms like a player, reading the running game between frames,
/// so that the session's recorder writes the input file a recorded leg replays. The route is a list of stays,
/// each a room and the steps taken there (run to a spot, jump onto or over something, leave by a door); the
/// steps steer from where the hero really is, so a hero bumped a little off its line still gets there.
/// While the hero is held (a cutscene, a save) the route waits and the bot turns the dialog's pages with Z;
/// while an enemy stands ahead it taps the fire button. A stay may hand the keys to another input source
/// (a boss bot) until that one is done.
/// </summary>
public sealed class LegBot : IInputSource
{
    /// <summary>One room of the route: the steps the bot takes there, in order.</summary>
    public sealed record Stay(string Room, Func<LegBot, IEnumerable<int>> Steps, bool WithHero = true);

    private readonly Engine engine;
    private readonly HashSet<Key> held = new();
    private readonly IEnumerator<int> route;
    private readonly List<Stay> stays;
    private FightBot boss;
    private long frame;
    private int pageWait, fireWait;
    private string place = "start";
    /// <summary>The room of the stay being walked; a step that finds the hero elsewhere ends.</summary>
    private string stayRoom;
    private bool Gone => Room != stayRoom;

    public LegBot(Engine engine, IEnumerable<Stay> stays)
    {
        this.engine = engine;
        this.stays = stays.ToList();
        route = Route().GetEnumerator();
    }

    public bool Done { get; private set; }
    public string Failure { get; private set; }
    /// <summary>Where the route is (the stay and step), for messages.</summary>
    public string Place => place;

    public void Read(long frame, RawInput into)
    {
        this.frame = frame;
        if (Done) return;
        if (boss != null)
        {
            boss.Read(frame, into);
            if (boss.Failure != null) Fail(boss.Failure);
            if (!boss.Done) return;
            boss = null;
        }
        if (Interrupted(into)) return;
        if (!route.MoveNext()) { Done = true; held.Clear(); return; }
        if (boss != null) { boss.Read(frame, into); return; }
        foreach (var k in held) into.Keys[(int)k] = true;
        FireAhead(into);
    }

    // ---- what the bot reads

    public SceneObject Hero => engine.Scene.Find("Hero") ?? engine.Scene.Find("Cat");
    public Vector2 At => Hero?.Position ?? Vector2.Zero;
    public Vector2 Velocity => Hero?.Get<Rigidbody>()?.Velocity ?? Vector2.Zero;
    public HeroVariables Record => engine.Scene.Find("HeroVariables")?.Get<HeroVariables>();
    public string Room => engine.RoomName;
    private bool Standing
    {
        get
        {
            var h = Hero;
            if (h == null) return false;
            var pm = h.Get<PlayerMovement>();
            if (pm != null) return pm.standing && MathF.Abs(Velocity.Y) < 1;
            if (h.Get<MorphMovement>() is { } mm) return mm.standing && MathF.Abs(Velocity.Y) < 1;
            return MathF.Abs(Velocity.Y) < 1;
        }
    }
    private bool Held => Hero?.Get<PlayerMovement>() is { onhold: true } || Hero?.Get<MorphMovement>() is { onhold: true };
    private bool DialogOpen => engine.Scene.Find("DialogBox") != null;

    /// <summary>A held hero or an open dialog: let go of everything and turn the pages.</summary>
    private bool Interrupted(RawInput into)
    {
        if (!DialogOpen && !Held) return false;
        held.Clear();
        if (DialogOpen && ++pageWait >= 12)
        {
            pageWait = 0;
            into.Keys[(int)Key.Z] = true;
        }
        return true;
    }

    private void FireAhead(RawInput into)
    {
        if (++fireWait < 24 || Hero?.Get<Shoot>() == null) return;
        var list = engine.Scene.Find("EnemyController")?.Get<EnemyController>()?.enemies;
        if (list == null) return;
        float facing = Hero.LocalScale.X > 0 ? 1 : -1;
        foreach (var e in list)
        {
            if (e == null || !e.ActiveInHierarchy) continue;
            float ahead = (e.Position.X - At.X) * facing;
            if (ahead is > 0 and < 150 && MathF.Abs(e.Position.Y - (At.Y + Muzzle)) < 12)
            {
                into.Keys[(int)Key.X] = true;
                fireWait = 0;
                return;
            }
        }
    }

    /// <summary>The gun's height over the hero's feet.</summary>
    private const float Muzzle = 10;

    private IEnumerable<SceneObject> Enemies(float x0, float x1) =>
        (engine.Scene.Find("EnemyController")?.Get<EnemyController>()?.enemies ?? [])
            .Where(e => e != null && e.ActiveInHierarchy && e.Position.X >= x0 && e.Position.X <= x1);

    /// <summary>The room's enemies within <paramref name="r"/> of the hero, for messages.</summary>
    public string EnemiesNear(float r) =>
        string.Join(", ", Enemies(At.X - r, At.X + r).Select(e => $"{e.Name} {e.Position.X:0},{e.Position.Y:0}"));

    private IEnumerable<int> Route()
    {
        foreach (var stay in stays)
        {
            place = stay.Room + " (waiting)";
            for (int i = 0; Room != stay.Room || (stay.WithHero && Hero == null); i++)
            {
                if (i > 1800) { Fail($"never reached {stay.Room} (in {Room})"); yield break; }
                yield return 0;
            }
            if (stay.WithHero) for (int i = 0; i < 20; i++) yield return 0;
            place = stay.Room;
            stayRoom = stay.Room;
            foreach (var f in stay.Steps(this))
            {
                if (Failure != null) yield break;
                yield return f;
            }
            held.Clear();
        }
    }

    private void Fail(string why)
    {
        Failure ??= $"{why}; at {place}, hero {At.X:0.0},{At.Y:0.0} in {Room}, frame {frame}";
        Done = true;
        held.Clear();
    }

    private void Steer(float dx, float within)
    {
        held.Remove(Key.Left);
        held.Remove(Key.Right);
        if (MathF.Abs(dx) > within) held.Add(dx > 0 ? Key.Right : Key.Left);
    }

    // ---- the steps

    /// <summary>Notes the step, for messages.</summary>
    public IEnumerable<int> Note(string what)
    {
        place = Room + ": " + what;
        yield break;
    }

    /// <summary>Waits <paramref name="frames"/> frames.</summary>
    public IEnumerable<int> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return 0;
    }

    /// <summary>Waits until the game's frame counter reaches <paramref name="n"/>.</summary>
    public IEnumerable<int> UntilFrame(long n)
    {
        while (frame < n) yield return 0;
    }

    public IEnumerable<int> Until(Func<bool> condition, int limit = 1200, string what = "a wait")
    {
        for (int i = 0; !condition(); i++)
        {
            if (i > limit) { Fail($"{what} did not end"); yield break; }
            yield return 0;
        }
    }

    /// <summary>Presses <paramref name="key"/> for one frame.</summary>
    public IEnumerable<int> Tap(Key key)
    {
        held.Add(key);
        yield return 0;
        held.Remove(key);
        yield return 0;
    }

    /// <summary>Runs to <paramref name="x"/> and stops there.</summary>
    public IEnumerable<int> Go(float x, float within = 1.5f)
    {
        for (int i = 0; MathF.Abs(x - At.X) > within && !Gone; i++)
        {
            if (i > 1500) { Fail($"could not run to x {x}"); yield break; }
            Steer(x - At.X, within);
            yield return 0;
        }
        Steer(0, 1);
    }

    /// <summary>Turns to face right (or left) without moving much.</summary>
    public IEnumerable<int> Face(bool right)
    {
        held.Add(right ? Key.Right : Key.Left);
        yield return 0;
        held.Clear();
        yield return 0;
    }

    /// <summary>
    /// Jumps (the button held <paramref name="hold"/> frames), steering to <paramref name="x"/> in the air, and
    /// waits for the landing; with <paramref name="twice"/> a second jump goes off near the top of the first.
    /// <paramref name="steerAbove"/>: steer only once the feet are above that height (to rise beside a ledge first).
    /// </summary>
    public IEnumerable<int> Jump(float x, int hold = 24, bool twice = false, float steerAbove = float.NegativeInfinity, int hold2 = 24)
    {
        // From the ground only: a press in the air would be the second jump.
        for (int i = 0; i < 90 && !Standing; i++) yield return 0;
        held.Add(Key.Space);
        bool left = false, second = !twice;
        for (int i = 0; ; i++)
        {
            if (Gone) yield break;
            if (i > 400) { Fail($"a jump to x {x} never landed"); yield break; }
            if (i == hold) held.Remove(Key.Space);
            if (!second && i > hold && Velocity.Y < 30)
            {
                second = true;
                hold = i + hold2 + 1;
                yield return 0; // a frame with the button up, so the second press is a new one
                held.Add(Key.Space);
                continue;
            }
            if (At.Y > steerAbove) Steer(x - At.X, 1.5f);
            else Steer(0, 1);
            if (!Standing) left = true;
            else if (left && second && i > 4) break;
            if (i > 20 && !left) { Fail($"a jump to x {x} never left the ground"); yield break; }
            yield return 0;
        }
        held.Remove(Key.Space);
        foreach (var f in Go(x, 2)) yield return f;
    }

    /// <summary>Runs <paramref name="right"/> (or left) until the room changes.</summary>
    public IEnumerable<int> Exit(bool right)
    {
        for (int i = 0; !Gone; i++)
        {
            if (i > 900) { Fail("never left by the door"); yield break; }
            if (!Held) { held.Remove(Key.Left); held.Remove(Key.Right); held.Add(right ? Key.Right : Key.Left); }
            yield return 0;
        }
        held.Clear();
    }

    /// <summary>Hands the keys to a boss bot until it is done.</summary>
    public IEnumerable<int> Fight(Func<Engine, FightBot> make)
    {
        held.Clear();
        boss = make(engine);
        yield return 0;
    }

    /// <summary>Waits (at most <paramref name="limit"/> frames) until no enemy is left between <paramref name="x0"/> and <paramref name="x1"/>.</summary>
    public IEnumerable<int> UntilClear(float x0, float x1, int limit = 900)
    {
        for (int i = 0; i < limit && Enemies(x0, x1).Any(); i++) yield return 0;
    }

    /// <summary>
    /// Jumps on the spot and fires as the gun passes the height of an enemy between <paramref name="x0"/> and
    /// <paramref name="x1"/> (one standing higher than the hero's gun), until none is left there.
    /// </summary>
    public IEnumerable<int> ShootFromJumps(float x0, float x1, int jumps = 12)
    {
        for (int n = 0; n < jumps && Enemies(x0, x1).Any(); n++)
        {
            held.Add(Key.Space);
            bool fired = false, left = false;
            for (int i = 0; i < 200; i++)
            {
                if (i == 24) held.Remove(Key.Space);
                held.Remove(Key.X);
                if (!fired && Enemies(x0, x1).Any(e => MathF.Abs(e.Position.Y - (At.Y + Muzzle)) < 4)) { held.Add(Key.X); fired = true; }
                if (!Standing) left = true;
                else if (left) break;
                yield return 0;
            }
            held.Remove(Key.Space); held.Remove(Key.X);
            foreach (var f in Wait(8)) yield return f;
        }
    }

    /// <summary>
    /// Fights the enemies between <paramref name="x0"/> and <paramref name="x1"/> from a shot's reach: walks (inside
    /// <paramref name="from"/> to <paramref name="to"/>) to stand <paramref name="reach"/> units from the nearest,
    /// faces it and lets the gun fire, until none is left or <paramref name="limit"/> frames have passed.
    /// </summary>
    public IEnumerable<int> Attack(float x0, float x1, float from, float to, float reach = 52, int limit = 900)
    {
        for (int i = 0; i < limit; i++)
        {
            var target = Enemies(x0, x1).OrderBy(e => MathF.Abs(e.Position.X - At.X)).FirstOrDefault();
            if (target == null) break;
            float side = target.Position.X > At.X ? 1 : -1;
            float goal = Math.Clamp(target.Position.X - side * reach, from, to);
            bool facing = (Hero.LocalScale.X > 0) == (side > 0);
            if (MathF.Abs(goal - At.X) > 4) Steer(goal - At.X, 1);
            else if (!facing) { Steer(side, 0); }
            else Steer(0, 1);
            yield return 0;
        }
        Steer(0, 1);
    }

    /// <summary>The behaviour of type <typeparamref name="T"/> whose object stands nearest <paramref name="x"/>.</summary>
    private T NearestOf<T>(float x) where T : Behaviour =>
        engine.Scene.Objects.Select(o => o.Get<T>()).Where(b => b != null)
            .OrderBy(b => MathF.Abs(b.Owner.Position.X - x)).FirstOrDefault();

    /// <summary>Waits for the laser nearest <paramref name="x"/> to go off after a firing (a whole off time ahead).</summary>
    public IEnumerable<int> AfterLaser(float x)
    {
        var laser = NearestOf<laserBeamBehavior>(x);
        if (laser == null) { Fail($"no laser near x {x}"); yield break; }
        foreach (var f in Until(() => laser.BeamOn, 600, "the laser's firing")) yield return f;
        foreach (var f in Until(() => !laser.BeamOn, 600, "the laser's firing")) yield return f;
    }

    /// <summary>Waits for the flamethrower nearest <paramref name="x"/> to stop after a firing.</summary>
    public IEnumerable<int> AfterFlames(float x, int extra = 20)
    {
        var thrower = NearestOf<FlamethroverBehavior>(x);
        if (thrower == null) { Fail($"no flamethrower near x {x}"); yield break; }
        foreach (var f in Until(() => thrower.Firing, 600, "the flamethrower's firing")) yield return f;
        foreach (var f in Until(() => !thrower.Firing, 600, "the flamethrower's firing")) yield return f;
        foreach (var f in Wait(extra)) yield return f;
    }

    /// <summary>Waits until the blade of the saw placed nearest <paramref name="x"/> is where <paramref name="at"/> says.</summary>
    public IEnumerable<int> UntilBlade(float x, Func<Vector2, bool> at)
    {
        var saw = Enemies(x - 40, x + 40).OrderBy(e => MathF.Abs(e.Position.X - x)).FirstOrDefault()?.FindChild("Blade");
        if (saw == null) { Fail($"no saw near x {x}"); yield break; }
        foreach (var f in Until(() => at(saw.Position), 600, "the saw's round")) yield return f;
    }

    /// <summary>Waits until the blade of the knife trap nearest <paramref name="x"/> has just gone back into its sheath.</summary>
    public IEnumerable<int> AfterKnife(float x)
    {
        var knife = NearestOf<knifeObstacleBehavior>(x);
        if (knife == null) { Fail($"no knife near x {x}"); yield break; }
        foreach (var f in Until(() => knife.Revealed, 600, "the knife's thrust")) yield return f;
        foreach (var f in Until(() => !knife.Revealed, 600, "the knife's thrust")) yield return f;
    }

    /// <summary>Saves at the station the hero stands by (E), and waits for the hold to end.</summary>
    public IEnumerable<int> Save()
    {
        foreach (var f in Tap(Key.E)) yield return f;
        foreach (var f in Wait(120)) yield return f;
    }
}
