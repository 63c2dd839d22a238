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

    public IEnumerator<Wait> everyFrame(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}@{Time.FrameCount}");
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> physicsSteps()
    {
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.NextPhysicsStep;
            log.Add($"step{Time.PhysicsStepCount}");
        }
    }

    public void mark() => log.Add($"mark@{Time.FrameCount}");
}

public class RoutineTests
{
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
        w.CancelCalls("mark");
        e.Run(120);
        Assert.Equal(4, w.log.Count);
    }

    [Fact]
    public void Delayed_calls_stop_when_the_behaviour_is_destroyed()
    {
        var (e, w) = Setup();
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
        Assert.Equal(new System.Numerics.Vector2(0.6f, 0.8f), Motion.MoveTowards(from, to, 1));
        Assert.Equal(to, Motion.MoveTowards(new System.Numerics.Vector2(2.9f, 3.9f), to, 1));
        Assert.True(Motion.SamePoint(to, to + new System.Numerics.Vector2(5e-6f, 0)));
        Assert.False(Motion.SamePoint(to, to + new System.Numerics.Vector2(2e-5f, 0)));
    }
}
