/*
 * Checks that CodeWarmer compiles a behaviour's methods ahead of use and leaves classes marked
 * ColdCode alone. Both tests warm a probe, read the runtime's count of compiled methods, call the
 * probe and compare the count again.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

/// <summary>A behaviour no other test uses: its code is compiled only by the warmer or by its first call here.</summary>
public sealed class WarmedProbe : Behaviour, IDrawable
{
    public List<int> seen = new();

    /// <summary>
    /// The value depends on what was recorded before: after one Tick the count is 1, so it adds 1 *
    /// 3 + 1 = 4.
    /// </summary>
    public void Draw(DrawList list) => seen.Add(seen.Count * 3 + 1);

    public IEnumerator<Wait> Steps()
    {
        for (int i = 0; i < 3; i++)
        {
            seen.Add(i);
            yield return Wait.NextFrame;
        }
    }

    protected internal override void Tick() => seen.Add(-1);
}

/// <summary>A class the warmer is told to leave alone.</summary>
[ColdCode]
public sealed class ColdProbe
{
    public int Twice(int x) => x * 2;
}

public class CodeWarmerTests
{
    [Fact]
    public void A_warmed_behaviour_runs_its_steps_interface_methods_and_routines_without_the_compiler()
    {
        CodeWarmer.Warm(new[] { typeof(WarmedProbe), typeof(Wait) });
        var probe = new WarmedProbe();
        // Counted for this thread only, so tests running in parallel do not disturb it.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        probe.Tick();
        ((IDrawable)probe).Draw(null);
        using (var steps = probe.Steps())
            while (steps.MoveNext()) { }
        // Taken before the assertions, whose own compilation would otherwise be counted.
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(new[] { -1, 4, 0, 1, 2 }, probe.seen);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void A_class_marked_cold_is_left_to_its_first_call()
    {
        CodeWarmer.Warm(new[] { typeof(ColdProbe) });
        var probe = new ColdProbe();
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(6, probe.Twice(3));
        Assert.True(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) > before);
    }
}
