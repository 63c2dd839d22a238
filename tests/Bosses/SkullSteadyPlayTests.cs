using Heliox.Game;
using Xunit;
using Xunit.Abstractions;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The skull fight in steady play allocates nothing per frame: after the waking and a first whole phase with its
/// rest (which make the kept routines, the fires and the explosions' pool once), two more phases of the skull, with
/// the hero waiting against the crypt's west wall, are counted.
/// </summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class SkullSteadyPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_phases_of_the_skull_fight_allocate_nothing_per_frame()
    {
        using var rig = new BossRig("scene_22", File.ReadAllText(Heliox.Tests.Game.PlaythroughRig.InputFile("skull_bench.txt")));
        rig.Run(3000);
        var skull = rig.Scene.Find("Boss").Get<BossSkullBehavior>();
        Assert.True(skull.Seeking || skull.Hiding);

        const int frames = 60 * 59;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"skull_fight_alloc_bytes_per_frame: {bytes / (double)frames:0.###} ({bytes} bytes over two phases)");
        Assert.Equal(rig.Record.totalHearts, rig.Record.hearts);
        Assert.True(skull.Choices >= 16, $"{skull.Choices} attacks");
        Assert.Equal(0, bytes);
    }
}
