using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

/// <summary>
/// Fights the eggshell and then the brain (tests/Playthrough/inputs/egg_fight.txt; re-record it after the hall,
/// the two bosses or the hero's moves change: <c>HELIOX_RECORD_BOSSES=1 dotnet test --filter EggRecordedFight</c>):
/// against the shell, stand between the last flame vent and the shell with the fire button held, shoot a cell
/// at the hero's height and jump whatever comes low at him; against the brain, keep most of a shot's reach from it on
/// the floor (between the lines its spores fly), shoot it from the top of a jump when it flies low enough and not
/// towards him, and step away from a spore coming down.
/// </summary>
public sealed class EggBot : FightBot
{
    /// <summary><paramref name="shift"/> moves the spot it shoots the shell from (a recorder's way of trying another course).</summary>
    public EggBot(Heliox.Platform.Engine engine, float shift = 0) : base(engine, "scene_21_bossfight", Key.Right) => Stand = 344 + shift;

    private const float Floor = 80;
    private readonly float Stand;

    /// <summary>Whether the brain flies towards the hero (a jump then would meet it in the air).</summary>
    private static bool Coming(BossBrainBehavior brain, float dx)
    {
        if (brain?.targetPos == null) return false;
        float to = brain.targetPos.Position.X - brain.Owner.Position.X;
        return MathF.Abs(to) > 1 && MathF.Sign(to) == -MathF.Sign(dx);
    }

    protected override IEnumerable<int> Fight()
    {
        int airborne = 0;
        bool fired = false;
        for (int frame = 0; engine.Scene.Find("Boss") != null || engine.Scene.Find("BossBrain") != null; frame++)
        {
            if (frame > 60 * 60 * 6) { Failure = "the hall's bosses still live after six minutes"; yield break; }
            var egg = engine.Scene.Find("Boss");
            var brain = engine.Scene.Find("BossBrain");
            if (Movement == null || Movement.onhold || egg?.Get<BossEggBehavior>() is { death: true } || brain?.Get<BossBrainBehavior>() is { death: true })
            {
                held.Clear();
                yield return 0;
                continue;
            }
            held.Remove(Key.Left); held.Remove(Key.Right); held.Remove(Key.X);
            if (airborne > 0)
            {
                airborne--;
                if (airborne < 6) held.Remove(Key.Space);
                if (brain != null && MathF.Abs(brain.Position.X - At.X) < 44) Walk(At.X - brain.Position.X, 0);
                else if (brain != null && !fired && Hero.Get<Rigidbody>().Velocity.Y < 60) { held.Add(Key.X); fired = true; }
                else if (egg != null) held.Add(Key.X);
                yield return 0;
                continue;
            }
            held.Remove(Key.Space);
            var low = Nearest(o => o.ActiveInHierarchy && o.Tag == "Enemy" && o.Get<CellBehavior>() == null
                && (o.Get<RailClimber>() != null || o.Get<SphereBehavior>() != null)
                && o.Position.Y < Floor + 24 && MathF.Abs(o.Position.X - At.X) < 34);
            var cell = Nearest(o => o.Get<CellBehavior>() != null && MathF.Abs(o.Position.Y - (At.Y + 12)) < 14 && MathF.Abs(o.Position.X - At.X) < 70);
            var spore = Nearest(o => o.Name.StartsWith("BrainSpore") && o.Position.Y > At.Y && MathF.Abs(o.Position.X - At.X) < 30);
            if (low != null && Movement.standing)
            {
                held.Add(Key.Space);
                airborne = 30;
                fired = true;
            }
            else if (spore != null)
                Walk(At.X > spore.Position.X ? 40 : -40, 0);
            else if (cell != null)
            {
                bool right = cell.Position.X > At.X;
                if (FacingRight != right) held.Add(right ? Key.Right : Key.Left);
                held.Add(Key.X);
            }
            else if (egg != null)
            {
                Walk(Stand - At.X, 3);
                if (MathF.Abs(Stand - At.X) <= 3 && !FacingRight) held.Add(Key.Right);
                held.Add(Key.X);
            }
            else if (brain != null)
            {
                float dx = brain.Position.X - At.X, dy = brain.Position.Y - Floor;
                float side = dx > 0 ? -1 : 1;
                // Between the straight spore and the slanting ones (16 across for 10 down): halfway at the hero's height.
                float keep = Math.Clamp(0.8f * (brain.Position.Y - (At.Y + 11)), 46, 64);
                float goal = Math.Clamp(brain.Position.X + side * keep, 150, 620);
                bool right = dx > 0;
                if (MathF.Abs(dx) < 50 && dy < 60 && Coming(brain.Get<BossBrainBehavior>(), dx)) Walk(-dx, 0);
                else if (MathF.Abs(MathF.Abs(dx) - keep) > 8) Walk(goal - At.X, 3);
                else if (FacingRight != right) held.Add(right ? Key.Right : Key.Left);
                else if (dy < 30) held.Add(Key.X);
                else if (dy >= 70) { }
                else if (dy < 70 && Movement.standing && !Coming(brain.Get<BossBrainBehavior>(), dx))
                {
                    held.Add(Key.Space);
                    airborne = 40;
                    fired = false;
                }
            }
            yield return 0;
        }
    }
}
