/*
 * Starts the countdown as play does, by taking the disk at the terminal and reading the cutscene,
 * then compares the thread's allocated bytes across five seconds.
 */
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Escape;

/// <summary>The escape's countdown on screen, ticking and redrawing its clock: its frames allocate nothing.</summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class CountdownSteadyTests
{
    [Fact]
    public void The_running_countdown_allocates_nothing_per_frame()
    {
        using var rig = EscapeRig.Start("scene_23");
        rig.PutAt(rig.Find("Terminal"));
        rig.Tap(Key.E);
        rig.ReadCutscene();
        // These seconds go uncounted, so that start-up allocations stay out.
        rig.RunSeconds(3f);
        string before = rig.Clock;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        rig.RunSeconds(5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // A changed clock proves the countdown was really running.
        Assert.NotEqual(before, rig.Clock);
    }
}
