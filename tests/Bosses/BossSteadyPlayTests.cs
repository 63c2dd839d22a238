using Heliox.Game;
using Xunit;
using Xunit.Abstractions;

namespace Heliox.Tests.Bosses;

/// <summary>
/// A boss fight in steady play allocates nothing per frame: after a first whole cycle (which makes the pool's
/// bombs, flashes and blood once), a second whole cycle of the drone, with the hero waiting under a shelter, is
/// counted. The drone's chain is kept routines and its bombs come back to the pool, so a cycle allocates nothing
/// but, at times, a pool list growing to the most bombs lying out at once (tens of bytes); anything made every
/// frame, or a routine object per start, would show as thousands. The larva (its cells struck down as they come)
/// and the brain are counted the same way once their kept copies cover the most that are out at once: a new
/// cell, spore or climber per cycle would show as kilobytes.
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

    [Fact]
    public void Later_cycles_of_the_larva_fight_with_its_cells_struck_down_allocate_nothing_per_frame()
    {
        using var rig = new BossRig("scene_39", "10 Horizontal 1\n60 Horizontal 0\n");
        rig.RunUntil(() => rig.HeroHeld, 200);
        rig.ReadCutscene();
        rig.Hero.Position = new System.Numerics.Vector2(120, 80.5f);
        rig.Record.hearts = 1000;
        var blade = new CellBlade(rig);
        // Three cycles (the first burst of three volleys among them) fill the kept copies and the pool.
        for (int f = 0; f < 60 * 40; f++) { blade.Aim(rig.Scene); rig.Run(1); }
        var larva = rig.Scene.Find("Boss").Get<BossLarvaBehavior>();
        int copies = larva.CopiesMade;

        const int frames = 60 * 36;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++) { blade.Aim(rig.Scene); rig.Run(1); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"larva_fight_alloc_bytes_per_frame: {bytes / (double)frames:0.###} ({bytes} bytes over three cycles)");
        Assert.False(larva.death);
        Assert.Equal(copies, larva.CopiesMade);
        Assert.InRange(bytes, 0, frames);
    }

    [Fact]
    public void Later_cycles_of_the_brain_allocate_nothing_per_frame()
    {
        using var rig = EggAndBrainFightTests.Fight();
        var brain = EggAndBrainFightTests.WakeBrain(rig);
        // Two cycles of climbers, volleys and paths fill the kept copies and the pool.
        rig.Run(60 * 30);
        int copies = brain.CopiesMade;

        const int frames = 60 * 40;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"brain_fight_alloc_bytes_per_frame: {bytes / (double)frames:0.###} ({bytes} bytes over about three cycles)");
        Assert.False(brain.death);
        Assert.Equal(copies, brain.CopiesMade);
        Assert.InRange(bytes, 0, frames);
    }
}
