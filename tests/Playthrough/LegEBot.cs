using Heliox.Tests.Bosses;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// Leg (e) of the critical path (inputs/leg_e.txt): from the station in scene_48 up its platforms into the hatch
/// to the elevator hall (57), down by the elevator to the vault (9), back through the root shaft's floor (2) and
/// the hub's lower floor (4) east through 8 and 6 to the gas door in 7, across the gas room (17, the mask owned)
/// and the laser hall (18) to the station in 20, and into the research hall (21), where <see cref="EggBot"/>
/// fights the eggshell and the brain; the leg ends when the brain falls.
/// </summary>
public sealed class LegEBot : RouteBot
{
    public LegEBot(Heliox.Platform.Engine engine, IReadOnlyList<int> roomSeeds) : base(engine, roomSeeds) => minHearts = 1;

    protected override IEnumerable<int> Route()
    {
        foreach (var f in Enter("scene_48")) yield return f;
        // Up the three one-way platforms west of the station and into the hatch in the roof.
        foreach (var f in To(264)) yield return f;
        foreach (var x in new float[] { 200, 264 })
        {
            foreach (var f in Land()) yield return f;
            foreach (var f in Wait(8)) yield return f;
            foreach (var f in Leap(x)) yield return f;
        }
        // The roof is low over the third: from the east end of the second, a double jump that tops out over it.
        foreach (var f in Land()) yield return f;
        foreach (var f in To(284)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        // Under the roof there: along the platform to its end below the hatch, and straight up.
        foreach (var f in To(346)) yield return f;
        foreach (var f in Jump(0, 22, second: 22)) yield return f;
        foreach (var f in Enter("scene_57")) yield return f;
        // Through the blue swapper to the elevator's call spot; E takes it down to the vault.
        foreach (var f in To(456)) yield return f;
        foreach (var f in Use()) yield return f;
        foreach (var f in Enter("scene_9")) yield return f;
        foreach (var f in Leave(1, "scene_2")) yield return f;
        // Over the spiked dip in the floor with a double jump, and on east to the hub.
        foreach (var f in To(296)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        foreach (var f in Leave(1, "scene_4")) yield return f;
        foreach (var f in Leave(1, "scene_8")) yield return f;
        foreach (var f in Leave(1, "scene_6")) yield return f;
        foreach (var f in Leave(1, "scene_7")) yield return f;
        foreach (var f in Leave(1, "scene_17")) yield return f;
        // The laser hall's beams, knives and gunner are hard to pass unhurt: a few half hearts may go there, and
        // the station beyond gives them back.
        hurtPerRoom = 3;
        foreach (var f in Leave(1, "scene_18")) yield return f;
        foreach (var f in Leave(1, "scene_20")) yield return f;
        hurtPerRoom = 0;
        // The station heals the hero before the hall.
        foreach (var f in To(424)) yield return f;
        foreach (var f in Use()) yield return f;
        // The hall warps to its fight as it opens: out of the door, and the fight bot takes over from there.
        foreach (var f in To(700, until: () => engine.RoomName != "scene_20")) yield return f;
        // The hall's fight runs the same way each time the hero walks in alike: the room's seed moves the spot the
        // shell is shot from, so that a retry plays another course.
        foreach (var f in Fight(new EggBot(engine, RoomSeed % 17 - 8))) yield return f;
        foreach (var f in Wait(60)) yield return f;
    }
}
