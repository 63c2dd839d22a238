/*
 * Pins the timing of routines, delayed calls and kept routines to exact frame numbers, and checks
 * the random and movement helpers beside them. The behaviours here log a step name with the frame
 * or physics step it ran on; a test builds a small room around them, starts something, runs a set
 * number of frames and compares the log. The numbers follow from 60 frames to the second: a
 * half-second wait begun on frame 1 ends on frame 31. Starting a routine runs it at once up to its
 * first wait, so the frame of the start shows in the log too.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Engine;

public sealed class Waiter : Behaviour
{
    public List<string> log = new();
    public float seconds = 1f;

    public IEnumerator<Wait> waitThenMark()
    {
        log.Add($"start@{Time.FrameCount}");
        yield return Wait.Seconds(seconds);
        log.Add($"after@{Time.FrameCount}");
    }

    /// <summary>
    /// Logs before it waits, so entry 0 lands on the frame of the start and entry i lands i frames
    /// later.
    /// </summary>
    public IEnumerator<Wait> everyFrame(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}@{Time.FrameCount}");
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Waits first and logs after, so starting it writes nothing and the first entry is step1.
    /// </summary>
    public IEnumerator<Wait> physicsSteps()
    {
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.NextPhysicsStep;
            log.Add($"step{Time.PhysicsStepCount}");
        }
    }

    /// <summary>
    /// Found by its name as a string in CallLater, CallRepeating and CancelCalls; renaming it means
    /// changing those strings too.
    /// </summary>
    public void mark() => log.Add($"mark@{Time.FrameCount}");
}

public class RoutineTests
{
    /// <summary>
    /// The room callback fills w before WithRoom returns, and no frame has run yet, so tests that
    /// expect frame 1 in the log call Run(1) first.
    /// </summary>
    private static (Heliox.Platform.Engine, Waiter) Setup()
    {
        Waiter w = null;
        var e = TestEngine.WithRoom(s =>
        {
            var o = new SceneObject("W");
            w = o.AddBehaviour<Waiter>();
            s.Add(o);
        });
        return (e, w);
    }

    [Fact]
    public void Starting_runs_to_the_first_wait_at_once_and_one_second_is_sixty_frames()
    {
        var (e, w) = Setup();
        e.Run(1);
        w.StartRoutine(w.waitThenMark());
        Assert.Equal(new[] { "start@1" }, w.log);
        e.Run(59);
        Assert.Single(w.log);
        e.Run(1);
        Assert.Equal("after@61", w.log[1]);
    }

    [Fact]
    public void Time_scale_zero_holds_every_wait_and_physics_step()
    {
        var (e, w) = Setup();
        e.Run(1);
        w.StartRoutine(w.waitThenMark());
        long steps = e.Time.PhysicsStepCount;
        e.Time.Scale = 0;
        // Ten seconds' worth of frames at scale 0 use up none of the wait; the second is counted
        // out once the scale is back at 1.
        e.Run(600);
        Assert.Single(w.log);
        Assert.Equal(steps, e.Time.PhysicsStepCount);
        Assert.Equal(0f, e.Time.Delta);
        e.Time.Scale = 1;
        e.Run(60);
        Assert.Equal(2, w.log.Count);
    }

    [Fact]
    public void Routines_run_side_by_side_and_end_with_their_object()
    {
        var (e, w) = Setup();
        e.Run(1);
        w.StartRoutine(w.everyFrame("a", 5));
        w.StartRoutine(w.everyFrame("b", 5));
        e.Run(1);
        Assert.Equal(new[] { "a0@1", "b0@1", "a1@2", "b1@2" }, w.log);
        // Switching off ends both routines and switching on does not resume them, so the log stays
        // at 4 although each had three entries left.
        w.Owner.SetActive(false);
        w.Owner.SetActive(true);
        e.Run(3);
        Assert.Equal(4, w.log.Count);
    }

    [Fact]
    public void Physics_step_waits_resume_after_each_step()
    {
        var (e, w) = Setup();
        w.StartRoutine(w.physicsSteps());
        e.Run(6); // 0.1 s: five physics steps
        Assert.Equal(new[] { "step1", "step2", "step3" }, w.log);
    }

    [Fact]
    public void Delayed_and_repeated_calls_run_by_name_in_game_time()
    {
        var (e, w) = Setup();
        e.Run(1);
        w.CallLater("mark", 0.5f);
        w.CallRepeating("mark", 1f, 1f);
        e.Run(30);
        Assert.Equal(new[] { "mark@31" }, w.log);
        e.Run(150);
        Assert.Equal(new[] { "mark@31", "mark@61", "mark@121", "mark@181" }, w.log);
        // Without the cancel, the 120 frames that follow would add marks on frames 241 and 301.
        w.CancelCalls("mark");
        e.Run(120);
        Assert.Equal(4, w.log.Count);
    }

    [Fact]
    public void Delayed_calls_stop_when_the_behaviour_is_destroyed()
    {
        var (e, w) = Setup();
        // Due after 6 frames, well inside the 30 run below. The count of 0 shows that the pending
        // call is removed, not merely skipped.
        w.CallLater("mark", 0.1f);
        e.Scene.Destroy(w.Owner);
        e.Run(30);
        Assert.Empty(w.log);
        Assert.Equal(0, e.Calls.Count);
    }
}

public class HelperTests
{
    [Fact]
    public void Random_ranges_follow_their_ends()
    {
        var r = new GameRandom(7);
        bool sawMin = false;
        for (int i = 0; i < 200_000; i++)
        {
            // The int range leaves out its upper end, giving 0, 1 or 2, while the float range may
            // reach its own, since UnitInterval turns uint.MaxValue into exactly 1.
            int n = r.Range(0, 3);
            Assert.InRange(n, 0, 2);
            sawMin |= n == 0;
            float f = r.Range(2f, 4f);
            Assert.InRange(f, 2f, 4f);
        }
        Assert.True(sawMin);
        Assert.Equal(1f, GameRandom.UnitInterval(uint.MaxValue));
        Assert.Equal(0f, GameRandom.UnitInterval(0));
        Assert.Equal(5, r.Range(5, 5));
        var a = new GameRandom(42); var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void Moving_towards_lands_exactly_and_counts_close_points_as_equal()
    {
        var from = new System.Numerics.Vector2(0, 0);
        var to = new System.Numerics.Vector2(3, 4);
        // The distance is 5, so a step of 1 covers a fifth of it: (3/5, 4/5). From (2.9, 3.9) only
        // about 0.14 is left, less than the step, and the result is the target itself.
        Assert.Equal(new System.Numerics.Vector2(0.6f, 0.8f), Motion.MoveTowards(from, to, 1));
        Assert.Equal(to, Motion.MoveTowards(new System.Numerics.Vector2(2.9f, 3.9f), to, 1));
        Assert.True(Motion.SamePoint(to, to + new System.Numerics.Vector2(5e-6f, 0)));
        Assert.False(Motion.SamePoint(to, to + new System.Numerics.Vector2(2e-5f, 0)));
    }
}

/// <summary>A chain that restarts itself from its last step, once as a kept routine and once as an iterator.</summary>
public sealed class Pulser : Behaviour
{
    public List<string> log = new();
    public bool kept = true;
    public bool again = true;
    /// <summary>Counts the last steps; the log is kept only while <see cref="quiet"/> is off.</summary>
    public int pulses;
    public bool quiet;
    private readonly KeptRoutine pulse;

    /// <summary>
    /// Built in the constructor because a field initializer cannot refer to the instance methods
    /// Last and Mark.
    /// </summary>
    public Pulser() => pulse = new KeptRoutine(0.5f, Last, () => Mark("a"));

    private void Mark(string step)
    {
        // The string is built only when it is logged, so quiet also keeps the log's own
        // allocations out of the byte count.
        if (!quiet) log.Add($"{step}@{Time.FrameCount}");
    }

    private void Last()
    {
        pulses++;
        Mark("b");
        // The new run starts inside this step, so its "a" is logged on the same frame as this "b",
        // as in b@31, a@31.
        if (again) Next();
    }

    public int Runs => pulse.Runs;

    public void Next() => StartRoutine(kept ? pulse.Steps() : Iterated());

    private IEnumerator<Wait> Iterated()
    {
        Mark("a");
        yield return Wait.Seconds(0.5f);
        Last();
    }
}

[Collection(SteadyAllocation.Name)]
public class KeptRoutineTests
{
    private static (Heliox.Platform.Engine, Pulser, Pulser) TwoChains()
    {
        Pulser kept = null, iterated = null;
        var e = TestEngine.WithRoom(s =>
        {
            var a = new SceneObject("Kept");
            kept = a.AddBehaviour<Pulser>();
            s.Add(a);
            var b = new SceneObject("Iterated");
            iterated = b.AddBehaviour<Pulser>();
            iterated.kept = false;
            s.Add(b);
        });
        e.Run(1);
        return (e, kept, iterated);
    }

    [Fact]
    public void A_kept_chain_runs_on_the_frames_of_an_iterator_chain_and_in_steady_play_allocates_nothing()
    {
        var (e, kept, iterated) = TwoChains();
        iterated.Owner.SetActive(false); // only the kept chain runs while its bytes are counted
        kept.Next();
        e.Run(120);
        Assert.Equal(new[] { "a@1", "b@31", "a@31", "b@61", "a@61" }, kept.log.Take(5));
        Assert.Equal(2, kept.Runs); // the run that restarts itself needs a second one beside it, once

        // Logging stops and the pulse count is read before the byte count begins. At 30 frames a
        // pulse, 600 frames give the 20 pulses expected.
        kept.quiet = true;
        int pulses = kept.pulses;
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Run(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(20, kept.pulses - pulses);
        Assert.Equal(2, kept.Runs);
        Assert.Equal(0, bytes);

        // The same chain as an iterator, from the same frame, keeps the same beat.
        var (e2, k2, i2) = TwoChains();
        k2.Next();
        i2.Next();
        e2.Run(300);
        Assert.Equal(i2.log, k2.log);
    }

    [Fact]
    public void Runs_started_while_one_waits_go_side_by_side_and_a_run_ended_by_switching_off_is_reused()
    {
        var (e, kept, _) = TwoChains();
        kept.again = false;
        kept.Next();
        e.Run(10);
        kept.Next();
        Assert.Equal(2, kept.Runs);
        // Now on frame 36: the first run ended on 31, while the second, started on 11, is due on
        // 41 and still waiting when the object is switched off.
        e.Run(25);
        Assert.Equal(new[] { "a@1", "a@11", "b@31" }, kept.log);
        kept.Owner.SetActive(false);
        kept.Owner.SetActive(true);
        e.Run(60);
        Assert.Equal(3, kept.log.Count); // the waiting run ended with its object
        kept.Next();
        kept.Next();
        e.Run(31);
        Assert.Equal(2, kept.Runs);
        Assert.Equal(new[] { "a@96", "a@96", "b@126", "b@126" }, kept.log.Skip(3));
    }
}
