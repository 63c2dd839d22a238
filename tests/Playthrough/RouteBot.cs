using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Bosses;

namespace Heliox.Tests.Playthrough;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// A bot that walks a leg of the critical path like a player, reading the running game between frames, so that
/// the session's recorder writes the input file the leg's test replays. A leg is a list of rooms, each a short
/// script of moves (run to a spot, jump, double jump, climb a shaft, press E); between moves the bot pages
/// through any cutscene that opens and, while <see cref="shooting"/>, taps the fire button. A boss room hands
/// the keys to the boss's <see cref="FightBot"/> until it has won.
/// </summary>
public abstract class RouteBot : IRecordingBot
{
    protected readonly Engine engine;
    protected readonly HashSet<Key> held = new();
    private readonly IEnumerator<int> route;
    private FightBot fight;
    private int fireClock;

    /// <summary>Tap the fire button every few frames (the gun fires on the press).</summary>
    protected bool shooting = true;

    /// <summary>
    /// The bot's own dice, one seed per room of the leg (in order of entry): they pick the pauses it makes while
    /// running, so that a recorder can try other timings for a room where a hazard caught the hero.
    /// </summary>
    private readonly IReadOnlyList<int> roomSeeds;
    private Random dice = new(0);
    private int lastHearts = -1;

    /// <summary>The rooms entered so far (the index of the room a failure happened in is this minus one).</summary>
    public int RoomsEntered { get; private set; }

    /// <summary>Fail as soon as the hero is hurt (so that the recorder tries other timings).</summary>
    public bool Unhurt = true;

    /// <summary>Make the pauses of <see cref="To"/> only in a room played again with a seed of its own (a run against the clock).</summary>
    protected bool PauseOnlyWhenRetrying;
    private int roomSeed;

    protected RouteBot(Engine engine, IReadOnlyList<int> roomSeeds)
    {
        this.engine = engine;
        this.roomSeeds = roomSeeds ?? Array.Empty<int>();
        route = Route().GetEnumerator();
    }

    public bool Done { get; private set; }
    public string Failure { get; protected set; }

    public void Read(long frame, RawInput into)
    {
        if (fight != null)
        {
            fight.Read(frame, into);
            if (Record is { death: true }) { Failure = $"the hero died fighting in {engine.RoomName}"; Done = true; fight = null; return; }
            if (!fight.Done) return;
            if (fight.Failure != null) { Failure = fight.Failure; Done = true; }
            fight = null;
            lastHearts = -1;
            return;
        }
        if (Done) return;
        if (CutsceneOpen)
        {
            // The hero is held while a cutscene shows: turn its pages.
            held.Clear();
            if (frame % 12 == 0) into.Keys[(int)Key.Space] = true;
            return;
        }
        int hearts = Record?.hearts ?? -1;
        if (Unhurt && lastHearts > 0 && hearts >= 0 && hearts < lastHearts && !Done) { Failure = $"hurt in {engine.RoomName} at {At.X:0},{At.Y:0}"; Done = true; return; }
        if (hearts >= 0) lastHearts = hearts;
        if (!route.MoveNext()) { Done = true; held.Clear(); return; }
        if (debug != null && Hero != null) Describe(frame);
        foreach (var k in held) into.Keys[(int)k] = true;
        if (shooting && !held.Contains(Key.E) && Hero != null && ++fireClock % 10 < 5) into.Keys[(int)Key.X] = true;
    }

    private static readonly TextWriter debug = Environment.GetEnvironmentVariable("HELIOX_BOT_LOG") is { Length: > 0 } path ? new StreamWriter(path) { AutoFlush = true } : null;

    /// <summary>With HELIOX_BOT_LOG set, a line a frame: the hero and every enemy-tagged thing near it.</summary>
    private void Describe(long frame)
    {
        var sb = new System.Text.StringBuilder($"{frame} {engine.RoomName} hero {At.X:0.0},{At.Y:0.0} h{Record?.hearts} keys {string.Join("+", held)} |");
        foreach (var o in engine.Scene.Objects)
            if ((o.Tag == "Enemy" || o.Tag == "Weapon") && o.ActiveInHierarchy && Vector2.Distance(o.Position, At) < 120)
                sb.Append($" {o.Name}@{o.Position.X:0},{o.Position.Y:0}");
        var dmg = Hero.Get<DamageBehavior>();
        if (dmg is { Hit: true } && typeof(DamageBehavior).GetField("hurtingAreas", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(dmg) is List<Collider> areas)
            foreach (var a in areas) sb.Append($" HURT:{a.Owner.Name}@{a.Owner.Position.X:0},{a.Owner.Position.Y:0}");
        debug.WriteLine(sb.ToString());
    }

    protected SceneObject Hero => engine.Scene.Find("Hero");

    protected Vector2 At => Hero?.Position ?? Vector2.Zero;
    protected PlayerMovement Movement => Hero?.Get<PlayerMovement>();
    protected HeroVariables Record => engine.Scene.Find("HeroVariables")?.Get<HeroVariables>();
    private bool CutsceneOpen => engine.Scene.Find("DialogBox") is { ActiveInHierarchy: true };

    /// <summary>The leg: one script per room, in order.</summary>
    protected abstract IEnumerable<int> Route();

    protected IEnumerable<int> Fail(string why)
    {
        Failure ??= $"{why} (room {engine.RoomName}, hero at {At.X:0},{At.Y:0})";
        Done = true;
        yield break;
    }

    /// <summary>Waits for <paramref name="room"/> to open with its hero, and a moment more for the fade.</summary>
    protected IEnumerable<int> Enter(string room)
    {
        held.Clear();
        for (int i = 0; engine.RoomName != room || Hero == null; i++)
        {
            if (i > 600) { foreach (var f in Fail($"{room} did not open")) yield return f; yield break; }
            yield return 0;
        }
        roomSeed = RoomsEntered < roomSeeds.Count ? roomSeeds[RoomsEntered] : 0;
        dice = new Random(roomSeed);
        RoomsEntered++;
        for (int i = 0; i < 20; i++) yield return 0;
    }

    /// <summary>Hands the keys to a boss's fight bot (it waits for its arena itself) until the boss is beaten.</summary>
    protected IEnumerable<int> Fight(FightBot bot)
    {
        held.Clear();
        // The dice pick when the hero walks in, which is all that sets the fight's course.
        for (int i = dice.Next(0, 90); i > 0; i--) yield return 0;
        fight = bot;
        yield return 0;
    }

    private static Key Toward(float dx) => dx > 0 ? Key.Right : Key.Left;

    private void Steer(float dx)
    {
        held.Remove(Key.Left); held.Remove(Key.Right);
        if (dx != 0) held.Add(Toward(dx));
    }

    /// <summary>
    /// Runs to <paramref name="x"/> (within 2 units). On the way it stops to shoot an enemy ahead at the hero's
    /// height (for a few seconds at most), and waits out a pendulum ahead until its blade swings away.
    /// </summary>
    protected IEnumerable<int> To(float x, int limit = 60 * 30, Func<bool> until = null)
    {
        int aiming = 0;
        for (int i = 0; MathF.Abs(x - At.X) > 2 && !(until?.Invoke() ?? false); i++)
        {
            if (i > limit) { foreach (var f in Fail($"did not reach x {x}")) yield return f; yield break; }
            if (Movement == null) { yield return 0; continue; }
            if (Movement.standing && !(PauseOnlyWhenRetrying && roomSeed == 0) && dice.Next(40) == 0 && !NearPendulum())
            {
                // A pause now and then: the recorder's way of trying another timing against the room's hazards.
                Steer(0);
                for (int k = dice.Next(10, 70); k > 0; k--) yield return 0;
                continue;
            }
            float dir = MathF.Sign(x - At.X);
            bool pendulum = NearPendulum();
            var foe = aiming < 60 * 4 && !pendulum ? Ahead(dir, 72) : null;
            if (foe != null && Movement.standing)
            {
                aiming++;
                // A fire creature breathes as a shot hits it, and its flames are quick: be in the air by then.
                if (HazardAhead(dir, 70) || (foe.Get<EnemyFireBehavior>() != null && ShotAbout(foe))) { foreach (var f in Jump(0)) yield return f; continue; }
                // Face it, then stand and shoot.
                Steer(FacingRight == (foe.Position.X > At.X) ? 0 : foe.Position.X - At.X);
                yield return 0;
                continue;
            }
            if (foe == null) aiming = 0;
            if (Movement.standing && !pendulum && HazardAhead(dir, 40))
            {
                foreach (var f in Jump(0)) yield return f;
                continue;
            }
            if (Movement.standing && PendulumInTheWay(dir)) { Steer(0); yield return 0; continue; }
            Steer(x - At.X);
            yield return 0;
        }
        Steer(0);
        yield return 0;
    }

    protected bool FacingRight => Hero != null && Hero.LocalScale.X > 0;

    /// <summary>The nearest living enemy the gun can kill that stands ahead within <paramref name="reach"/> at the hero's height.</summary>
    private SceneObject Ahead(float dir, float reach)
    {
        SceneObject best = null;
        foreach (var o in engine.Scene.Objects)
        {
            if (o.Tag != "Enemy" || !o.ActiveInHierarchy) continue;
            if (!Shootable(o)) continue;
            float dx = (o.Position.X - At.X) * dir, dy = o.Position.Y - (At.Y + 10);
            if (dx < -8 || dx > reach || MathF.Abs(dy) > 16) continue;
            if (best == null || MathF.Abs(o.Position.X - At.X) < MathF.Abs(best.Position.X - At.X)) best = o;
        }
        return best;
    }

    /// <summary>Something that hurts and the gun cannot kill (a blade, a spike, a flame) just ahead at the hero's height.</summary>
    private bool HazardAhead(float dir, float reach)
    {
        foreach (var o in engine.Scene.Objects)
        {
            if (o.Tag != "Enemy" || !o.ActiveInHierarchy || Shootable(o)) continue;
            float dx = (o.Position.X - At.X) * dir, dy = o.Position.Y - At.Y;
            if (o.Get<pendulumBehavior>() != null || o.Name == "Blade") continue;
            if (dx > 4 && dx < reach && dy > -4 && dy < 40) return true;
        }
        return false;
    }

    /// <summary>
    /// A pendulum ahead whose swing would meet the hero if it ran on now: the hero waits a little short of the
    /// blade's sweep until the blade swings out on the hero's side, and then runs under the pivot behind it.
    /// </summary>
    private bool PendulumInTheWay(float dir)
    {
        foreach (var o in engine.Scene.Objects)
        {
            var p = o.Get<pendulumBehavior>();
            if (p == null || !o.ActiveInHierarchy) continue;
            float ahead = (o.Position.X - At.X) * dir;
            if (ahead < 44 || ahead > 56) continue;
            if (MathF.Abs(At.Y + 11 - (o.Position.Y - 44)) > 30) continue;
            var blade = o.FindChild("Blade") ?? o;
            float off = (blade.Position.X - o.Position.X) * dir;
            bool go = (p.Phase == 0 || p.Phase == 2) && off < -PendulumGo;
            if (!go) return true;
        }
        return false;
    }

    private const float PendulumGo = 25;

    private bool NearPendulum()
    {
        foreach (var o in engine.Scene.Objects)
            if (o.Get<pendulumBehavior>() != null && o.ActiveInHierarchy && MathF.Abs(o.Position.X - At.X) < 50) return true;
        return false;
    }

    /// <summary>A hero shot about to reach <paramref name="foe"/>.</summary>
    private bool ShotAbout(SceneObject foe)
    {
        foreach (var o in engine.Scene.Objects)
            if (o.Tag == "Weapon" && o.ActiveInHierarchy && MathF.Abs(o.Position.X - foe.Position.X) < 16 && MathF.Abs(o.Position.Y - foe.Position.Y) < 10) return true;
        return false;
    }

    private static bool Shootable(SceneObject o) =>
        o.Get<standartEnemyBehavior>() != null || o.Get<shootingEnemyBehavior>() != null || o.Get<flyingEnemyBehavior>() != null;

    /// <summary>Runs towards <paramref name="dir"/> (as <see cref="To"/> does) until the room changes to <paramref name="next"/>.</summary>
    protected IEnumerable<int> Leave(int dir, string next)
    {
        foreach (var f in To(At.X + dir * 4000, 60 * 40, () => engine.RoomName == next)) yield return f;
        if (Done) yield break;
        foreach (var f in Enter(next)) yield return f;
    }

    /// <summary>
    /// A jump towards <paramref name="dir"/>: Space held for <paramref name="hold"/> frames; with
    /// <paramref name="second"/> &gt; 0 a second jump when the first one tops out (Space held that long again).
    /// Keeps the direction until the hero stands again.
    /// </summary>
    protected IEnumerable<int> Jump(int dir, int hold = 22, int second = 0, int lead = 0)
    {
        Steer(dir);
        for (int i = 0; i < lead; i++) yield return 0;
        held.Add(Key.Space);
        for (int i = 0; i < hold; i++) yield return 0;
        held.Remove(Key.Space);
        if (second > 0)
        {
            for (int i = 0; i < 60 && Hero.Get<Rigidbody>().Velocity.Y > 20; i++) yield return 0;
            held.Add(Key.Space);
            for (int i = 0; i < second; i++) yield return 0;
            held.Remove(Key.Space);
        }
        yield return 0;
        for (int i = 0; !(Movement?.standing ?? true); i++)
        {
            if (i > 60 * 6) break;
            yield return 0;
        }
        Steer(0);
        yield return 0;
    }

    /// <summary>Waits until the hero stands (or some frames pass).</summary>
    protected IEnumerable<int> Land(int limit = 240)
    {
        for (int i = 0; i < limit && !(Movement?.standing ?? true); i++) yield return 0;
    }

    protected IEnumerable<int> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return 0;
    }

    /// <summary>Presses E (a save station, an elevator's call spot) and waits while the hero is held.</summary>
    protected IEnumerable<int> Use(int after = 30)
    {
        Steer(0);
        held.Add(Key.E);
        yield return 0;
        yield return 0;
        held.Remove(Key.E);
        for (int i = 0; i < after; i++) yield return 0;
        for (int i = 0; i < 600 && Movement is { onhold: true }; i++) yield return 0;
    }

    /// <summary>
    /// Climbs a shaft by wall jumps: jumps towards <paramref name="dir"/>, and each time the hero clings to a wall,
    /// jumps off it, until its feet are above <paramref name="top"/>; then runs towards <paramref name="exitDir"/>.
    /// </summary>
    protected IEnumerable<int> WallClimb(int dir, float top, int exitDir, int limit = 60 * 30)
    {
        int face = dir;
        Steer(face);
        held.Add(Key.Space);
        for (int i = 0; i < 4; i++) yield return 0;
        held.Remove(Key.Space);
        for (int i = 0; At.Y < top; i++)
        {
            if (i > limit) { foreach (var f in Fail($"did not climb above y {top}")) yield return f; yield break; }
            if (Movement.crunching)
            {
                face = -face;
                Steer(face);
                held.Add(Key.Space);
                for (int k = 0; k < 14; k++) yield return 0;
                held.Remove(Key.Space);
                continue;
            }
            if (Movement.standing)
            {
                held.Add(Key.Space);
                for (int k = 0; k < 4; k++) yield return 0;
                held.Remove(Key.Space);
                continue;
            }
            yield return 0;
        }
        Steer(exitDir);
        for (int i = 0; i < 30; i++) yield return 0;
    }
}
