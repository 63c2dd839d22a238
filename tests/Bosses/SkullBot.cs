using System.Numerics;
using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

/// <summary>
/// Fights the skull (tests/Playthrough/inputs/skull_fight.txt; re-record it after the crypt, the skull or the
/// hero's moves change: <c>HELIOX_RECORD_BOSSES=1 dotnet test --filter SkullRecordedFight</c>): walks into the
/// kneeling figure and waits out the waking; then keeps a shot's reach beside the nearest live hand (or the skull
/// once both are down) on its own side of the skull, and shoots it from a jump; while the skull rests half sunk in
/// the floor, shoots it standing. It steps away from an armed beam, a falling bomb, a fire on the floor and a
/// hand coming down.
/// </summary>
public sealed class SkullBot : FightBot
{
    public SkullBot(Heliox.Platform.Engine engine) : base(engine, "scene_22", Key.Right) { }

    protected override bool HasCutscene => false;

    private const float Floor = 80, West = 140, East = 628, Reach = 50;

    private BossSkullBehavior Skull => engine.Scene.Find("Boss")?.Get<BossSkullBehavior>();

    private SceneObject Live(string name)
    {
        var o = engine.Scene.Find(name);
        return o != null && o.ActiveInHierarchy ? o : null;
    }

    /// <summary>
    /// How far from <paramref name="x"/> the nearest danger is, beyond its reach (a large number when none), and
    /// where it is: an armed beam (it drifts), bombs, fires, a hand coming down, sinking or resting low, the skull's
    /// body when it sinks or rests low; and, for a jump (<paramref name="jump"/>), the floating body and bombs still in the air.
    /// </summary>
    private (float gap, float at) Danger(float x, BossSkullBehavior skull, bool jump = false)
    {
        float d = 999, at = x;
        void Near(SceneObject o, float width)
        {
            if (o == null) return;
            float g = MathF.Abs(o.Position.X - x) - width;
            if (g < d) { d = g; at = o.Position.X; }
        }
        Near(Live("SkullBeam"), jump ? 36 : 26);
        Near(Live("damageFire_1"), 16);
        Near(Live("damageFire_2"), 16);
        foreach (var bomb in new[] { Live("FireBomb1"), Live("FireBomb2") })
            if (bomb != null && (jump || bomb.Position.Y < Floor + 70)) Near(bomb, jump ? 40 : 16);
        foreach (var name in new[] { "LeftHand", "RightHand" })
        {
            var hand = Live(name);
            if (hand == null) continue;
            bool low = skull.Hiding || !hand.Get<BossHandBehavior>().Vulnerable || hand.Position.Y < Floor + 30;
            if (low || jump) Near(hand, 20);
        }
        if (skull.Hiding || skull.Owner.Position.Y < Floor + 50 || jump) Near(skull.Owner, 32);
        return (d, at);
    }

    protected override IEnumerable<int> Fight()
    {
        int air = 0;
        bool fired = false;
        float fireBelow = 60;
        for (int frame = 0; Skull is { Dead: false }; frame++)
        {
            if (frame > 60 * 60 * 5) { Failure = "the skull still fights after five minutes"; yield break; }
            var skull = Skull;
            if (Movement == null || Movement.onhold) { held.Clear(); yield return 0; continue; }
            held.Remove(Key.Left); held.Remove(Key.Right); held.Remove(Key.X);
            if (air > 0)
            {
                air--;
                var v = Hero.Get<Rigidbody>().Velocity;
                if (!fired && v.Y < fireBelow) { held.Add(Key.X); fired = true; }
                if (air < 8) held.Remove(Key.Space);
                yield return 0;
                continue;
            }
            held.Remove(Key.Space);

            var skullAt = skull.Owner.Position;
            bool resting = skullAt.Y < Floor + 50;
            // A hand is shot from its outer side; the skull from either side, clear of its body.
            SceneObject hand = null;
            float goal = 0;
            if (!resting)
                foreach (var h in new[] { Live("LeftHand"), Live("RightHand") }.Where(h => h != null).OrderBy(h => MathF.Abs(h.Position.X - At.X)))
                {
                    float g = h.Position.X + MathF.Sign(h.Position.X - skullAt.X) * Reach;
                    if (g < West || g > East) continue;
                    hand = h;
                    goal = g;
                    break;
                }
            Vector2 target = hand?.Position ?? skullAt + new Vector2(0, -23);
            if (hand == null)
            {
                float side = At.X >= skullAt.X ? 1 : -1;
                goal = skullAt.X + side * (Reach + 12);
                if (goal < West || goal > East) goal = skullAt.X - side * (Reach + 12);
            }

            var (gap, from) = Danger(At.X, skull);
            if (gap < 4)
            {
                // Away from it (towards the middle when it stands right on the hero, or near a wall).
                bool right = from < At.X || (from == At.X && At.X < (West + East) / 2);
                if (At.X < West + 16) right = true;
                if (At.X > East - 16) right = false;
                held.Add(right ? Key.Right : Key.Left);
            }
            else if (MathF.Abs(goal - At.X) > 5 && Danger(At.X + MathF.Sign(goal - At.X) * 12, skull).gap >= 4)
                Walk(goal - At.X, 5);
            else
            {
                bool faceRight = target.X > At.X;
                if (FacingRight != faceRight) held.Add(faceRight ? Key.Right : Key.Left);
                else if (target.Y - Floor < 20) held.Add(Key.X);
                else if (Movement.standing && Danger(At.X, skull, jump: true).gap >= 4)
                {
                    held.Add(Key.Space);
                    air = 40;
                    fired = false;
                    // A hand hangs low: fire on the way up; the skull is met near the top of the jump.
                    fireBelow = target.Y - Floor < 50 ? 130 : 60;
                }
            }
            yield return 0;
        }
    }
}
