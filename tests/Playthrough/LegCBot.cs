using Heliox.Tests.Bosses;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// Leg (c) of the critical path (inputs/leg_c.txt): from the camp's station in scene_33 over the rotten bridge
/// (it gives way under the hero) down to the cistern, past its pendulums and fire creatures, the larva fought
/// by <see cref="LarvaBot"/>, up to the burrow's east door, and in the lab beyond the wall slide taken from the
/// top of its block and saved at the station.
/// </summary>
public sealed class LegCBot : RouteBot
{
    public LegCBot(Heliox.Platform.Engine engine, IReadOnlyList<int> roomSeeds) : base(engine, roomSeeds) { }

    protected override IEnumerable<int> Route()
    {
        foreach (var f in Enter("scene_33")) yield return f;
        foreach (var f in Leave(1, "scene_34")) yield return f;
        // Onto the bridge's middle: it holds the hero and blows apart under it.
        foreach (var f in Leave(1, "scene_38")) yield return f;
        foreach (var f in Leave(1, "scene_39_bossfight")) yield return f;
        foreach (var f in Fight(new LarvaBot(engine))) yield return f;
        foreach (var f in To(440)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        foreach (var f in Leave(1, "scene_40")) yield return f;
        // Onto the block the wall slide lies on: a double jump from its foot.
        foreach (var f in To(250)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        foreach (var f in To(312)) yield return f;
        foreach (var f in Wait(30)) yield return f;
        foreach (var f in To(232)) yield return f;
        foreach (var f in Use()) yield return f;
    }
}
