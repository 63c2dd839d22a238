using System.Numerics;
using Heliox.Platform;
using Heliox.Tests.Bosses;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// Leg (d) of the critical path (inputs/leg_d.txt): from the station in scene_40 up the wall-slide climb (41) to
/// the beta gardens, back through the root shaft, the hub and the green lock to gamma, past the drone's hangar
/// (the drone is beaten) to the double-jump lab, up the wall-slide shaft (56) through the blue lock, potion three
/// at the top of 51, the gas mask in 58, and back down to a save at the station in 48.
/// </summary>
public sealed class LegDBot : RouteBot
{
    public LegDBot(Heliox.Platform.Engine engine, IReadOnlyList<int> roomSeeds) : base(engine, roomSeeds) => minHearts = 1;

    protected override IEnumerable<int> Route()
    {
        foreach (var f in Enter("scene_40")) yield return f;
        foreach (var f in Leave(1, "scene_41")) yield return f;
        // Up the climb along its east wall, then a jump west into the door at the top.
        foreach (var f in To(248)) yield return f;
        foreach (var f in WallClimb(1, 430)) yield return f;
        foreach (var f in Land()) yield return f;
        foreach (var f in Jump(-1)) yield return f;
        foreach (var f in Enter("scene_30")) yield return f;
        // West over the grate's gap and the spike pit onto the mound, down into the pit, and up the shelf to the
        // root shaft's door.
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in To(522)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in Leave(-1, "scene_2")) yield return f;
        // West off the shelf (the door back to the gardens is just east of it), down onto the lowest plank, and
        // east along the floor to the door to the hub.
        foreach (var f in To(392)) yield return f;
        foreach (var f in Land()) yield return f;
        foreach (var f in Leave(1, "scene_4")) yield return f;
        // Along the hub's upper walkway: down onto the plank below its gap, up onto the long planks, and over the shaft
        // to the door east.
        foreach (var f in To(232)) yield return f;
        foreach (var f in Land()) yield return f;
        foreach (var f in To(292)) yield return f;
        foreach (var f in Jump(1, 22)) yield return f;
        foreach (var f in To(474)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        foreach (var f in Leave(1, "scene_11")) yield return f;
        foreach (var f in Leave(1, "scene_12")) yield return f;
        foreach (var f in Leave(1, "scene_15")) yield return f;
        // The station heals the hero before the way on.
        foreach (var f in To(264)) yield return f;
        foreach (var f in Use()) yield return f;
        foreach (var f in Leave(1, "scene_42")) yield return f;
        // The gunner sits low in the dip past the walkway, under the gun's line: a double jump from the walkway's
        // end carries the hero over it onto the ledge beyond.
        foreach (var f in To(284)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        foreach (var f in Leave(1, "scene_44")) yield return f;
        // The drone is beaten: through its pit and out east.
        foreach (var f in Leave(1, "scene_43")) yield return f;
        // Up the lab: over the drop, onto the block, the plank and the high block, and a double jump up into the
        // door in the roof.
        foreach (var f in To(374)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        foreach (var f in To(440)) yield return f;
        foreach (var f in Clear(1)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in To(392)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in To(368)) yield return f;
        foreach (var f in Jump(0, 22, second: 22)) yield return f;
        foreach (var f in Enter("scene_56")) yield return f;
        // Up the wall-slide shaft to the corridor at its top, and east through the blue lock.
        // The shaft stands over the way back down to 43: step off the floor's edge into the hole and, before the
        // door below takes the hero, jump up into the shaft.
        foreach (var f in To(262)) yield return f;
        foreach (var f in StepOff(-1)) yield return f;
        foreach (var f in Hop(0, 8)) yield return f;
        // Its west wall runs unbroken past the nook on the east side; the east wall, past the nook on the west.
        foreach (var f in WallClimb(-1, 404)) yield return f;
        foreach (var f in WallClimb(1, 466)) yield return f;
        foreach (var f in Leave(1, "scene_48")) yield return f;
        // The station heals; then onto the gunner's ledge and into the shaft down to the potion.
        foreach (var f in To(488)) yield return f;
        foreach (var f in Use()) yield return f;
        foreach (var f in Leave(1, "scene_51")) yield return f;
        // Down the shaft: fall past the ledge on its east side, then east into the nook with potion three.
        foreach (var f in To(212)) yield return f;
        foreach (var f in FallTo(250, 370)) yield return f;
        foreach (var f in FallTo(300, 0)) yield return f;
        foreach (var f in To(312)) yield return f;
        // On down past the eyes and the laser to the floor, and west to the gas-mask lab.
        foreach (var f in FallTo(212, 0)) yield return f;
        foreach (var f in Leave(-1, "scene_58")) yield return f;
        // Onto the block's east end and shoot its gunner from there; then west over the floor and up onto the
        // ledge with the gas mask.
        // Its shots run along the block's top, where the jump takes the hero, and a flyer drifts down over it: go up
        // while the gunner walks away west, no shot is on its way and the flyer is away.
        foreach (var f in To(426)) yield return f;
        float gunnerX = float.NaN;
        int kited = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            var gunner = Nearest(o => o.Name == "Gunner");
            bool away = gunner == null || (gunner.Position.X < gunnerX - 0.01f && gunner.Position.X < At.X - 50);
            gunnerX = gunner?.Position.X ?? float.NaN;
            // Its flyer comes down on the hero waiting there: run from it a moment, then turn and shoot it as it follows.
            var flyer = Nearest(o => o.Get<Heliox.Game.flyingEnemyBehavior>() != null && Vector2.Distance(o.Position, At) < 36);
            if (flyer != null && kited++ < 3)
            {
                foreach (var f in Hold(flyer.Position.X > At.X ? -1 : 1, 30)) yield return f;
                foreach (var f in Hold(flyer.Position.X > At.X ? 1 : -1, 1)) yield return f;
                for (int k = 0; k < 50 && flyer.ActiveInHierarchy; k++) yield return 0;
                foreach (var f in To(426)) yield return f;
                continue;
            }
            if (away && Nearest(o => (o.Name == "EnemyBullet" && o.Position.X > At.X - 90 && o.Position.X < At.X + 8)
                || (o.Name.StartsWith("Flyer") && Vector2.Distance(o.Position, At) < 60)) == null) break;
            yield return 0;
        }
        foreach (var f in Jump(-1, 22)) yield return f;
        foreach (var f in Clear(-1)) yield return f;
        foreach (var f in To(232)) yield return f;
        foreach (var f in Leave(1, "scene_51")) yield return f;
        // Back up the shaft by its ledges, side to side, to the door at its top, and save at the station in 48.
        // The eyes drift straight at the hero: wait for them on the floor, out of their line from above, and shoot them.
        foreach (var f in MeetEyes(186, 280)) yield return f;
        // The shaft's upper eye hangs just out of its reach of the floor: hop until it wakes, and meet it here too.
        for (int k = 0; k < 10 && Nearest(o => o.Get<Heliox.Game.EnemyEyeballBehavior>() is { range: false }) != null; k++)
        {
            foreach (var f in Jump(0, 22)) yield return f;
            foreach (var f in Land()) yield return f;
        }
        foreach (var f in MeetEyes(186, 280)) yield return f;
        foreach (var f in To(190)) yield return f;
        foreach (var x in new float[] { 264, 192, 272, 200, 272, 180 })
            foreach (var f in Leap(x)) yield return f;
        foreach (var f in Leave(-1, "scene_48")) yield return f;
        foreach (var f in To(488)) yield return f;
        foreach (var f in Use()) yield return f;
    }

    /// <summary>
    /// Meets the shaft's eyes on the floor between <paramref name="from"/> and <paramref name="to"/>. An eye drifts
    /// straight at the hero, so from above it only meets the gun's line on the hero's head: while one comes in
    /// steeply, the hero waits till it is a little above its head, runs under it to the floor's other end, and faces it there as it follows
    /// in lower, along the line of the shots.
    /// </summary>
    private IEnumerable<int> MeetEyes(float from, float to)
    {
        float goal = MathF.Abs(At.X - from) < MathF.Abs(At.X - to) ? from : to;
        int idle = 0;
        for (int i = 0; i < 60 * 45; i++)
        {
            var eye = Nearest(o => o.Get<Heliox.Game.EnemyEyeballBehavior>() is { range: true });
            // An eye wakes as the hero comes near the shaft: wait a moment for one before climbing.
            if (eye == null) { if (++idle > 60 * 3) break; yield return 0; continue; }
            idle = 0;
            var rel = eye.Position - At;
            bool there = MathF.Abs(goal - At.X) <= 3;
            if (there && MathF.Abs(rel.X) < 30 && rel.Y < 56 && rel.Y > 32) goal = goal == from ? to : from;
            IEnumerable<int> move = MathF.Abs(goal - At.X) > 3 ? Hold(MathF.Sign(goal - At.X), 1)
                : FacingRight != rel.X > 0 ? Hold(MathF.Sign(rel.X), 1) : Wait(1);
            foreach (var f in move) yield return f;
        }
    }
}
