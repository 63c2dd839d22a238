using Heliox.Game;
using Xunit;
using Xunit.Abstractions;

namespace Heliox.Tests.Bosses;

/// <summary>
/// A boss fight in steady play allocates nothing per frame: after a first whole cycle (which makes the pool's
/// bombs, flashes and blood once), a second whole cycle of the drone, with the hero waiting under a shelter, is
/// counted. What a cycle allocates at all is the two dozen timed routines it starts (the drone's chain and each
/// bomb's life), about a hundred bytes each: less than a byte a frame, where anything made every frame would
/// show as thousands.
/// </summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class BossSteadyPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_second_cycle_of_the_drone_fight_allocates_nothing_per_frame()
    {
        using var rig = new BossRig("scene_44_bossfight", File.ReadAllText(Heliox.Tests.Game.PlaythroughRig.InputFile("drone_bench.txt")));
        rig.RunUntil(() => rig.Record.cutscene_boss_drone, 600);
        rig.Run(60 * 40);
        var drone = rig.Scene.Find("Boss").Get<BossDroneBehavior>();
        Assert.True(rig.Hero != null && !drone.death);

        const int frames = 60 * 38;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"drone_fight_alloc_bytes_per_frame: {bytes / (double)frames:0.###} ({bytes} bytes over a cycle)");
        Assert.True(rig.Hero != null, "the hero did not live through the cycle");
        Assert.InRange(bytes, 0, frames);
    }
}
