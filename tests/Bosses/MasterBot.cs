using System.Numerics;
using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

/// <summary>
/// Fights the master in its hall (tests/Playthrough/inputs/master_fight.txt; re-record it after the hall, the master
/// or the hero's moves change: <c>HELIOX_RECORD_BOSSES=1 dotnet test --filter MasterRecordedFight</c>). It turns the
/// hall cutscene's pages when there is one and walks past the fight trigger. Then, on the floor: while the master is
/// hidden it waits in the middle; when it shows up high it runs beyond the farthest of the swords' targets of that
/// side; when it shows up on the floor it runs away and double-jumps its dash, then goes up to it and shoots; at the
/// middle place it shoots from the top of jumps; and wherever it is, it steps away from the sparks of the fire
/// gathering at its feet. With <c>shoot</c> false it only dodges, for the benchmark's input.
/// </summary>
public sealed class MasterBot : FightBot
{
    private readonly bool shoot;
    private readonly int frames;

    public MasterBot(Heliox.Platform.Engine engine, bool shoot = true, int frames = 60 * 60 * 6) : base(engine, "scene_45", Key.Right)
    {
        this.shoot = shoot;
        this.frames = frames;
    }

    private const float Floor = 80, Middle = 432;

    private Vector2 Place(string name) => engine.Scene.Find(name)?.Position ?? Vector2.Zero;

    protected override IEnumerable<int> Arrive()
    {
        for (int i = 0; i < 90; i++)
        {
            if (engine.Scene.Find("DialogBox") != null) break;
            yield return 0;
        }
        while (engine.Scene.Find("DialogBox") != null || Movement is { onhold: true })
        {
            held.Add(Key.Space); yield return 0;
            held.Remove(Key.Space);
            for (int i = 0; i < 12; i++) yield return 0;
        }
        var trigger = Place("FightTrigger");
        for (int i = 0; engine.Scene.Find("FightTrigger") != null || At.X < trigger.X + 20; i++)
        {
            if (i > 600) { Failure = "the fight did not start"; yield break; }
            held.Add(Key.Right);
            yield return 0;
        }
        held.Clear();
    }

    protected override IEnumerable<int> Fight()
    {
        var master = engine.Scene.Find("Boss").Get<BossMasterBehavior>();
        var flash = engine.Scene.FindEvenInactive("MasterFlash");
        var hide = Place("HidePos");
        Vector2 middlePos = Place("Middle"), highLeft = Place("HighLeft"), highRight = Place("HighRight");
        float[] fromLeft = master.negativeTargetPos.Select(t => t.Position.X).ToArray();
        float[] fromRight = master.positiveTargetPos.Select(t => t.Position.X).ToArray();
        int airborne = 0, lastAttacks = 0, dodging = 0, dodgeDir = 1;
        float shownAt = 0, spot = Middle;
        bool fired = false, dashJump = false;
        var awayKey = Key.Right;
        for (int frame = 0; !master.Dead; frame++)
        {
            if (frame > frames) { if (shoot) Failure = "the master still lives after six minutes"; yield break; }
            held.Clear();
            if (Movement == null || Movement.onhold) { yield return 0; continue; }
            var b = master.Owner.Position;
            float now = engine.Time.Now;
            bool hidden = b == hide;
            bool middle = b == middlePos;
            bool high = b == highLeft || b == highRight;
            bool onGround = !hidden && !middle && !high;
            if (master.Attacks != lastAttacks)
            {
                lastAttacks = master.Attacks;
                shownAt = now;
                // High up: beyond the farthest of that side's sword targets, where no sword passes on its way down.
                if (high) spot = b == highLeft ? fromLeft.Max() + 30 : fromRight.Min() - 30;
            }
            if (hidden) spot = Middle;
            float since = now - shownAt;
            float dx = b.X - At.X;

            if (airborne > 0)
            {
                airborne--;
                // A dash jump (50 frames) presses twice, for the double jump; a shooting jump (29) holds one press.
                if (dashJump ? airborne > 32 || (airborne < 29 && airborne > 10) : airborne > 8) held.Add(Key.Space);
                if (dashJump && At.X > 250 && At.X < 612) held.Add(awayKey);
                if (shoot && !fired && At.Y > Floor + 24 && Hero.Get<Rigidbody>().Velocity.Y < 40) { held.Add(Key.X); fired = true; }
                yield return 0;
                continue;
            }

            // Sparks gathering at the hero's feet: out of the way before the fire bursts.
            if (flash != null && flash.ActiveSelf && MathF.Abs(flash.Position.X - At.X) < 22 && MathF.Abs(flash.Position.Y - At.Y) < 20 && dodging == 0)
            {
                dodging = 30;
                dodgeDir = flash.Position.X > At.X || At.X > 600 ? -1 : 1;
                if (At.X < 250) dodgeDir = 1;
            }
            if (dodging > 0)
            {
                dodging--;
                held.Add(dodgeDir > 0 ? Key.Right : Key.Left);
                yield return 0;
                continue;
            }

            if (onGround)
            {
                bool west = b.X < Middle;
                if (master.Dashing || since < 1.2f)
                {
                    // Away from its end of the floor; the dash coming close: a double jump over it.
                    Walk((west ? 620 : 244) - At.X, 2);
                    // Up as the dash would start (0.5 s after it showed up), so the double jump is high when it passes.
                    bool ahead = MathF.Abs(dx) < 240;
                    if ((master.Dashing || (since > 0.38f && since < 0.5f)) && ahead && Movement.standing)
                    {
                        held.Clear(); held.Add(Key.Space); airborne = 50; fired = true; dashJump = true; awayKey = west ? Key.Right : Key.Left;
                    }
                }
                else if (shoot)
                {
                    float goal = b.X + (dx > 0 ? -44 : 44);
                    if (MathF.Abs(goal - At.X) > 6) Walk(goal - At.X, 2);
                    else if (FacingRight != dx > 0) held.Add(dx > 0 ? Key.Right : Key.Left);
                    else held.Add(Key.X);
                }
                yield return 0;
                continue;
            }

            if (middle && shoot && since > 0.6f)
            {
                float goal = b.X + (dx > 0 ? -46 : 46);
                if (MathF.Abs(goal - At.X) > 5) Walk(goal - At.X, 2);
                else if (FacingRight != dx > 0) held.Add(dx > 0 ? Key.Right : Key.Left);
                else if (Movement.standing) { held.Add(Key.Space); airborne = 29; fired = false; dashJump = false; }
                yield return 0;
                continue;
            }

            if (MathF.Abs(spot - At.X) > 3) Walk(spot - At.X, 2);
            yield return 0;
        }
    }
}
