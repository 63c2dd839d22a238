/*
 * Pins down when the engine calls a behaviour's steps, how objects wake, are found and are
 * destroyed, what survives a room load, and how positions follow a parent. Recorder writes each
 * step into a list shared with the test, which compares the list with the expected order.
 * TestEngine builds an engine around a room made in code and advances it in fixed frames. Loading
 * already runs the create and enable steps, so tests interested in later steps clear the list
 * first.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Engine;

/// <summary>Records the order in which the engine calls a behaviour.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Set before the object joins the scene, or the create step goes unrecorded; while it is null,
    /// recording does nothing.
    /// </summary>
    public List<string> log;
    public string label = "r";

    private void Add(string what) => log?.Add(label + ":" + what);
    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnabled() => Add("enable");
    protected internal override void OnFirstFrame() => Add("first");
    protected internal override void Tick() => Add("tick");
    protected internal override void AfterTick() => Add("after");
    protected internal override void PhysicsStep() => Add("physics");
    protected internal override void OnDisabled() => Add("disable");
    protected internal override void OnDestroyed() => Add("destroy");

    public void ping() => Add("ping");
}

public static class TestEngine
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Registers the room, loads it at once and returns with its objects awake but no frame run.
    /// Pass a CodeRooms that already holds other rooms when the test will move between rooms.
    /// </summary>
    public static Heliox.Platform.Engine WithRoom(Action<Scene> build, string name = "room_a", CodeRooms rooms = null)
    {
        rooms ??= new CodeRooms();
        rooms.Add(name, build);
        var e = new Heliox.Platform.Engine(rooms);
        Assert.True(e.LoadRoomNow(name));
        return e;
    }

    /// <summary>
    /// Steps the engine by exactly 1/60 s a frame, so the number of physics steps due is the same
    /// on each run.
    /// </summary>
    public static void Run(this Heliox.Platform.Engine e, int frames)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(Frame);
    }
}

public class LifecycleTests
{
    [Fact]
    public void Steps_come_in_documented_order()
    {
        var log = new List<string>();
        var e = TestEngine.WithRoom(s =>
        {
            var o = new SceneObject("A");
            o.AddBehaviour(new Recorder { log = log });
            s.Add(o);
        });
        // Loading wakes the object but does not run its first-frame step, which waits for the
        // first frame.
        Assert.Equal(new[] { "r:create", "r:enable" }, log);
        log.Clear();
        // 1/60 s frames: the first frame has no physics step due (0.0167 < 0.02), the second has one.
        e.Run(2);
        // Physics advances in 0.02 s steps. Two frames add up to 0.0333 s, enough for one step,
        // and 0.0133 s is left over for the next frame.
        Assert.Equal(new[] { "r:first", "r:tick", "r:after", "r:physics", "r:tick", "r:after" }, log);

        log.Clear();
        var a = e.Scene.Find("A");
        a.SetActive(false);
        a.SetActive(true);
        e.Scene.Destroy(a);
        // Destroy has been called but has recorded nothing: switching off and on acts at once,
        // destroying waits for the end of the frame.
        Assert.Equal(new[] { "r:disable", "r:enable" }, log);
        e.Run(1);
        // The 0.0133 s left over plus 0.0167 s gives 0.03 s, so this third frame has a physics
        // step too. The object gets its full frame before it is disabled and destroyed.
        Assert.Equal(new[] { "r:disable", "r:enable", "r:physics", "r:tick", "r:after", "r:disable", "r:destroy" }, log);
        Assert.Null(e.Scene.Find("A"));
    }

    [Fact]
    public void Destroyed_object_still_runs_its_frame_and_goes_at_the_end()
    {
        var log = new List<string>();
        var e = TestEngine.WithRoom(s =>
        {
            var o = new SceneObject("A");
            o.AddBehaviour(new Recorder { log = log });
            s.Add(o);
        });
        e.Run(1);
        log.Clear();
        e.Scene.Destroy(e.Scene.Find("A"));
        // Until the frame ends, a destroyed object can still be found by name.
        Assert.NotNull(e.Scene.Find("A"));
        e.Run(1); // frame 2 has a physics step
        Assert.Equal(new[] { "r:physics", "r:tick", "r:after", "r:disable", "r:destroy" }, log);
        Assert.Empty(e.Scene.Objects);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_are_not_found()
    {
        var log = new List<string>();
        var e = TestEngine.WithRoom(s =>
        {
            var parent = new SceneObject("Parent");
            var child = new SceneObject("Child") { Tag = "Enemy" };
            child.AddBehaviour(new Recorder { log = log, label = "c" });
            child.AttachTo(parent);
            // The child's own switch stays on; its parent being off is enough to keep it asleep
            // and out of the ordinary lookups.
            parent.SetActive(false);
            s.Add(parent);
        });
        Assert.Empty(log);
        Assert.Null(e.Scene.Find("Child"));
        Assert.Null(e.Scene.FindWithTag("Enemy"));
        Assert.NotNull(e.Scene.FindEvenInactive("Child"));
        e.Scene.FindEvenInactive("Parent").SetActive(true);
        // The create step was put off, not skipped: it runs when the parent is first switched on,
        // just before enable.
        Assert.Equal(new[] { "c:create", "c:enable" }, log);
        Assert.Same(e.Scene.FindEvenInactive("Child"), e.Scene.FindWithTag("Enemy"));
    }

    [Fact]
    public void Survivors_keep_across_room_loads_and_others_are_destroyed()
    {
        var log = new List<string>();
        var rooms = new CodeRooms();
        rooms.Add("room_b", s => s.Add(new SceneObject("B")));
        var e = TestEngine.WithRoom(s =>
        {
            var keep = new SceneObject("Keep");
            keep.AddBehaviour(new Recorder { log = log, label = "k" });
            // Only the parent is passed to KeepAcrossRooms, so finding this child later shows that
            // children stay with it.
            new SceneObject("KeepChild").AttachTo(keep);
            var gone = new SceneObject("Gone");
            gone.AddBehaviour(new Recorder { log = log, label = "g" });
            s.Add(keep);
            s.Add(gone);
            s.KeepAcrossRooms(keep);
        }, rooms: rooms);
        e.Run(1);
        // Drops the create entries of the first room; without this the check that the survivor is
        // not created again would fail.
        log.Clear();
        // The load is asked for here, and the outcome is checked after one more frame.
        Assert.True(e.LoadRoom("room_b"));
        e.Run(1);
        Assert.Equal("room_b", e.RoomName);
        Assert.NotNull(e.Scene.Find("Keep"));
        Assert.NotNull(e.Scene.Find("KeepChild"));
        Assert.NotNull(e.Scene.Find("B"));
        Assert.Null(e.Scene.Find("Gone"));
        Assert.Contains("g:destroy", log);
        Assert.DoesNotContain("k:destroy", log);
        Assert.DoesNotContain("k:create", log);
    }

    /// <summary>
    /// A well-formed name that is not registered and a malformed one are refused with different
    /// messages. Both leave the current room running.
    /// </summary>
    [Theory]
    [InlineData("no_such_room", "there is no such room")]
    [InlineData("../etc/passwd", "letters, digits")]
    [InlineData("", "letters, digits")]
    public void Bad_room_names_are_refused_and_the_room_stays(string name, string message)
    {
        var e = TestEngine.WithRoom(s => s.Add(new SceneObject("A")));
        Assert.False(e.LoadRoom(name));
        e.Run(1);
        Assert.Equal("room_a", e.RoomName);
        Assert.NotNull(e.Scene.Find("A"));
        Assert.Contains(message, e.LastRoomError);
    }

    [Fact]
    public void Mirrored_parent_mirrors_children_and_world_position_round_trips()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.AttachTo(parent);
        child.LocalPosition = new Vector2(10, 2);
        parent.Position = new Vector2(100, 50);
        Assert.Equal(new Vector2(110, 52), child.Position);
        parent.LocalScale = new Vector2(-1, 1);
        // Mirroring the parent flips the child's offset: x goes from 100 + 10 to 100 - 10.
        Assert.Equal(new Vector2(90, 52), child.Position);
        Assert.True(child.IsMirrored);
        child.Position = new Vector2(80, 40);
        // World (80, 40) is (-20, -10) from the parent, and undoing the mirror gives a local x of
        // +20.
        Assert.Equal(new Vector2(20, -10), child.LocalPosition);
        parent.LocalRotation = 90;
        parent.LocalScale = Vector2.One;
        var p = child.Position;
        // A quarter turn takes the local (20, -10) to (10, 20), which added to (100, 50) gives
        // (110, 70). Compared to 3 decimals because rotation is not exact in floats.
        Assert.Equal(110f, p.X, 3);
        Assert.Equal(70f, p.Y, 3);
    }

    /// <summary>Switches its <see cref="child"/> on in its enable step (a door showing its open half at room start).</summary>
    private sealed class ShowsChild : Behaviour
    {
        public SceneObject child;
        protected internal override void OnEnabled() => child.SetActive(true);
    }

    /// <summary>
    /// The child can be woken both by its parent's enable step and by the room's own waking pass,
    /// and must still get one create and one enable.
    /// </summary>
    [Fact]
    public void A_child_switched_on_by_its_parents_enable_step_while_the_room_wakes_is_created_and_enabled_once()
    {
        var log = new List<string>();
        TestEngine.WithRoom(s =>
        {
            var parent = new SceneObject("P");
            var child = new SceneObject("C");
            // Switched off by itself, so that nothing but the parent's enable step turns it on.
            child.SetActive(false);
            child.AddBehaviour(new Recorder { log = log });
            child.AttachTo(parent);
            parent.AddBehaviour(new ShowsChild { child = child });
            s.Add(parent);
        });
        Assert.Equal(new[] { "r:create", "r:enable" }, log);
    }
}
