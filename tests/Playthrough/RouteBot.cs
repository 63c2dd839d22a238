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

    /// <summary>The rooms entered so far (the index of the room a failure happened in is this minus one).</summary>
    public int RoomsEntered { get; private set; }

    /// <summary>
    /// How many half hearts the hero may lose in one room outside a boss fight, and the least health it may fall to;
    /// past either the bot fails, so that the recorder tries other timings for that room.
    /// </summary>
    protected int hurtPerRoom, minHearts = 2;

    /// <summary>Off: the hero may be hurt anywhere (a run whose recorder retries for other reasons).</summary>
    protected bool Unhurt = true;
    private int roomHearts = -1, roomBudget;

    /// <summary>Make the pauses of <see cref="To"/> only in a room played again with a seed of its own (a run against the clock).</summary>
    protected bool PauseOnlyWhenRetrying;
    private int roomSeed;

    /// <summary>The seed of the room the bot is in (0 unless the recorder is trying it again).</summary>
    protected int RoomSeed => roomSeed;

    protected RouteBot(Engine engine, IReadOnlyList<int> roomSeeds)
    {
        this.engine = engine;
        if (Environment.GetEnvironmentVariable("HELIOX_BOT_LOG") is { Length: > 0 } path)
        {
            debug?.Dispose();
            debug = new StreamWriter(path) { AutoFlush = true };
        }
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
            roomHearts = Record?.hearts ?? -1;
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
        bool hurt = Unhurt && hearts >= 0 && roomHearts > 0 && (roomHearts - hearts > roomBudget || hearts < minHearts);
        if (hurt && !Done) { Failure = $"hurt in {engine.RoomName} at {At.X:0},{At.Y:0}"; Done = true; return; }
        if (!route.MoveNext()) { Done = true; held.Clear(); return; }
        if (debug != null && Hero != null) Describe(frame);
        foreach (var k in held) into.Keys[(int)k] = true;
        if (shooting && !held.Contains(Key.E) && Hero != null && ++fireClock % 10 < 5) into.Keys[(int)Key.X] = true;
    }

    private static TextWriter debug;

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
        // A seed from 1000 on lets the hero lose one half heart more in the room (the recorder's second choice).
        roomBudget = hurtPerRoom + roomSeed / 1000;
        roomHearts = Record?.hearts ?? -1;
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
        int aiming = 0, stuck = 0, kited = 0;
        float lastX = float.NaN, stuckAt = float.NaN;
        for (int i = 0; MathF.Abs(x - At.X) > 2 && !(until?.Invoke() ?? false); i++)
        {
            if (i > limit) { foreach (var f in Fail($"did not reach x {x}")) yield return f; yield break; }
            if (Movement == null) { yield return 0; continue; }
            if (Movement.standing && !(PauseOnlyWhenRetrying && roomSeed == 0) && dice.Next(150) == 0 && !NearPendulum())
            {
                // A pause now and then: the recorder's way of trying another timing against the room's hazards.
                Steer(0);
                for (int k = dice.Next(10, 70); k > 0; k--) yield return 0;
                continue;
            }
            float dir = MathF.Sign(x - At.X);
            // A flyer on top of the hero: run from it a moment, then turn and shoot it as it follows.
            var flyer = Movement.standing ? Nearest(o => o.Get<flyingEnemyBehavior>() != null && Vector2.Distance(o.Position, At) < 30) : null;
            if (flyer != null && kited < 3)
            {
                kited++;
                float away = flyer.Position.X > At.X ? -1 : 1;
                foreach (var f in Hold((int)away, 30)) yield return f;
                var turn = Nearest(o => o == flyer);
                if (turn != null) { Steer(turn.Position.X - At.X); yield return 0; Steer(0); }
                for (int k = 0; k < 50 && Nearest(o => o == flyer) != null; k++) yield return 0;
                continue;
            }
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
            // Stuck against a step or a wall: jump it (twice in the air when owned).
            stuck = (Movement.standing || Movement.crunching) && MathF.Abs(At.X - lastX) < 0.01f ? stuck + 1 : 0;
            lastX = At.X;
            if (stuck > 8)
            {
                stuck = 0;
                // A double jump first; a wall it did not clear is climbed once the wall slide is owned.
                bool again = MathF.Abs(At.X - stuckAt) < 4 || Movement.crunching;
                stuckAt = At.X;
                var climb = again && Record.climbActive ? ClimbOver((int)dir) : Jump((int)dir, 22, second: Record.doubleJumpActive ? 22 : 0);
                foreach (var f in climb) yield return f;
                if (Done) yield break;
                continue;
            }
            yield return 0;
        }
        Steer(0);
        yield return 0;
    }

    /// <summary>Faces <paramref name="dir"/> and shoots while an enemy stands ahead within a shot's reach (a few seconds at most).</summary>
    protected IEnumerable<int> Clear(int dir)
    {
        if (FacingRight != dir > 0) { Steer(dir); yield return 0; }
        Steer(0);
        for (int i = 0; i < 60 * 5 && Ahead(dir, 72) != null; i++) yield return 0;
    }

    /// <summary>
    /// Stands its ground while an enemy the gun can kill is within <paramref name="near"/> units: faces it and shoots
    /// when it comes to the hero's height (a flyer coming down a shaft), for some seconds at most.
    /// </summary>
    protected IEnumerable<int> Guard(float from, float to, float near = 110, int seconds = 10)
    {
        float goal = At.X;
        for (int i = 0; i < 60 * seconds; i++)
        {
            SceneObject foe = null;
            foreach (var o in engine.Scene.Objects)
                if (o.Tag == "Enemy" && o.ActiveInHierarchy && Shootable(o) && Vector2.Distance(o.Position, At) < near
                    && (foe == null || Vector2.Distance(o.Position, At) < Vector2.Distance(foe.Position, At))) foe = o;
            if (foe == null) break;
            float dx = foe.Position.X - At.X, dy = foe.Position.Y - (At.Y + 10);
            // Diving at the hero from above: run to the other end of the ground held, so it comes in from the side.
            if (MathF.Abs(dx) < 30 && dy > 14 && MathF.Abs(goal - At.X) < 3) goal = At.X - from < to - At.X ? to : from;
            if (MathF.Abs(goal - At.X) > 2) Steer(goal - At.X);
            else Steer(FacingRight == (dx > 0) ? 0 : dx);
            yield return 0;
        }
        Steer(0);
    }

    /// <summary>The nearest active object that <paramref name="match"/> picks, or null.</summary>
    protected SceneObject Nearest(Func<SceneObject, bool> match)
    {
        SceneObject best = null;
        foreach (var o in engine.Scene.Objects)
            if (o.ActiveInHierarchy && match(o) && (best == null || Vector2.Distance(o.Position, At) < Vector2.Distance(best.Position, At))) best = o;
        return best;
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

    /// <summary>
    /// Steers to <paramref name="x"/> and holds there until the hero's feet are below <paramref name="below"/> (0: until it
    /// lands), walking off any floor on the way.
    /// </summary>
    protected IEnumerable<int> FallTo(float x, float below)
    {
        for (int i = 0; i < 60 * 10; i++)
        {
            if (below > 0 ? At.Y < below : i > 4 && Movement.standing && MathF.Abs(x - At.X) <= 2) break;
            Steer(MathF.Abs(x - At.X) > 2 ? x - At.X : 0);
            yield return 0;
        }
        Steer(0);
    }

    /// <summary>A double jump towards <paramref name="x"/>, steered so that the hero comes down on it.</summary>
    protected IEnumerable<int> Leap(float x)
    {
        held.Add(Key.Space);
        for (int i = 0; i < 60 * 4; i++)
        {
            if (i == 22) held.Remove(Key.Space);
            if (i > 22 && i < 48 && Hero.Get<Rigidbody>().Velocity.Y <= 20) held.Add(Key.Space);
            if (i == 48) held.Remove(Key.Space);
            Steer(MathF.Abs(x - At.X) > 2 ? x - At.X : 0);
            if (i > 8 && Movement.standing) break;
            yield return 0;
        }
        held.Remove(Key.Space);
        Steer(0);
        yield return 0;
    }

    /// <summary>Walks towards <paramref name="dir"/> until the floor ends under the hero.</summary>
    protected IEnumerable<int> StepOff(int dir)
    {
        Steer(dir);
        for (int i = 0; i < 120 && Movement.standing; i++) yield return 0;
        Steer(0);
    }

    /// <summary>Holds a direction (-1, 0 or 1) for some frames.</summary>
    protected IEnumerable<int> Hold(int dir, int frames)
    {
        Steer(dir);
        for (int i = 0; i < frames; i++) yield return 0;
        Steer(0);
    }

    /// <summary>Starts a jump towards <paramref name="dir"/>, Space and the direction held for <paramref name="frames"/> frames.</summary>
    protected IEnumerable<int> Hop(int dir, int frames)
    {
        Steer(dir);
        held.Add(Key.Space);
        for (int i = 0; i < frames; i++) yield return 0;
        held.Remove(Key.Space);
        Steer(0);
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
        // A save heals: the room's allowance counts from here.
        roomHearts = Record?.hearts ?? -1;
    }

    /// <summary>
    /// Climbs a shaft along one wall (towards <paramref name="wall"/>, -1 or 1) until the hero's feet are above
    /// <paramref name="top"/>: jumps, clings, jumps off the wall and, a moment later, jumps again in the air, held
    /// towards the wall all the while so that it clings again higher up.
    /// </summary>
    protected IEnumerable<int> WallClimb(int wall, float top, int limit = 60 * 30) => WallClimb(wall, () => At.Y >= top, $"did not climb above y {top}", limit);

    /// <summary>Climbs the wall ahead (as <see cref="WallClimb(int, float, int)"/>) until the hero stands higher than it started.</summary>
    protected IEnumerable<int> ClimbOver(int wall)
    {
        float from = At.Y;
        return WallClimb(wall, () => Movement.standing && At.Y > from + 8, "did not climb over the wall", 60 * 12);
    }

    private IEnumerable<int> WallClimb(int wall, Func<bool> done, string failure, int limit)
    {
        Steer(0);
        if (Movement.standing)
            for (int i = dice.Next(0, 60); i > 0; i--) yield return 0;
        Steer(wall);
        held.Add(Key.Space);
        for (int i = 0; i < 20; i++) yield return 0;
        held.Remove(Key.Space);
        int sinceWallJump = 100, jitter = 0;
        string room = engine.RoomName;
        // A climb that carries the hero through a door ends there: the next room's script takes over.
        for (int i = 0; !done() && engine.RoomName == room; i++)
        {
            if (i > limit) { foreach (var f in Fail(failure)) yield return f; yield break; }
            sinceWallJump++;
            // Off the wall with an enemy across the shaft at the hero's height: face it a moment and shoot.
            bool across = sinceWallJump < 14 && Ahead(-wall, 90) != null;
            Steer(across ? -wall : wall);
            held.Remove(Key.Space);
            if (Movement.standing || (Movement.crunching && sinceWallJump > 14 + jitter))
            {
                held.Add(Key.Space);
                sinceWallJump = 0;
                jitter = dice.Next(0, 10);
            }
            else if (sinceWallJump > 10 && sinceWallJump < 26) held.Add(Key.Space);
            yield return 0;
        }
        Steer(0);
    }
}
