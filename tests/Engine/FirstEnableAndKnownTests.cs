using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Engine;

public class FirstEnableAndKnownTests
{
    private sealed class FirstEnableRecorder : Behaviour
    {
        public List<string> log;
        protected internal override void OnCreate() => log.Add("create");
        protected internal override void OnFirstEnabled() => log.Add("first-enable");
        protected internal override void OnEnabled() => log.Add("enable");
        protected internal override void OnDisabled() => log.Add("disable");
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void First_enable_comes_once_just_before_the_first_enable_even_for_a_behaviour_created_switched_off()
    {
        var log = new List<string>();
        FirstEnableRecorder r = null;
        var e = TestEngine.WithRoom(s =>
        {
            var o = new SceneObject("A");
            r = (FirstEnableRecorder)o.AddBehaviour(new FirstEnableRecorder { log = log });
            r.Enabled = false;
            s.Add(o);
        });
        Assert.Equal(new[] { "create" }, log);

        r.Enabled = true;
        r.Owner.SetActive(false);
        r.Owner.SetActive(true);
        r.Enabled = false;
        r.Enabled = true;
        Assert.Equal(new[] { "create", "first-enable", "enable", "disable", "enable", "disable", "enable" }, log);

        // A copy is a behaviour of its own: it has its own first enable (the copy's log list is its own too).
        var copy = e.Scene.Instantiate(r.Owner, System.Numerics.Vector2.Zero).Get<FirstEnableRecorder>();
        Assert.Equal(new[] { "create", "first-enable", "enable" }, copy.log.Skip(log.Count));
    }

    [Fact]
    public void A_well_known_object_is_looked_up_while_missing_kept_while_it_lives_and_looked_up_again_once_destroyed()
    {
        var name = new KnownName<Marker>("Pool");
        var e = TestEngine.WithRoom(_ => { });
        var known = new Known<Marker>(name);

        Assert.Null(known.Get(e.Scene));
        Assert.Null(known.Held);

        var first = new SceneObject("Pool");
        var marker = (Marker)first.AddBehaviour(new Marker());
        e.Scene.Add(first);
        Assert.Same(marker, known.Get(e.Scene));
        Assert.Same(marker, known.Held);

        // Switched off, it is no longer found by name, but the kept one stays.
        first.SetActive(false);
        Assert.Same(marker, known.Get(e.Scene));

        // Destroyed (here by a room load), it counts as missing and the next one is found.
        var second = new SceneObject("Pool");
        var other = (Marker)second.AddBehaviour(new Marker());
        e.Scene.Destroy(first);
        e.Run(1);
        Assert.Null(known.Held);
        e.Scene.Add(second);
        Assert.Same(other, known.Get(e.Scene));

        // An authored reference wins while it lives; an empty one is filled in by name.
        SceneObject authored = null;
        Assert.Same(other, new Known<Marker>(name).Get(e.Scene, ref authored));
        Assert.Same(second, authored);
        var elsewhere = new SceneObject("Elsewhere");
        var third = (Marker)elsewhere.AddBehaviour(new Marker());
        e.Scene.Add(elsewhere);
        authored = elsewhere;
        Assert.Same(third, known.Get(e.Scene, ref authored));

        // The object itself, for names that stand for an object rather than one of its behaviours.
        Assert.Same(second, new KnownName<SceneObject>("Pool").FindIn(e.Scene));
    }

    [Fact]
    public void Reaching_a_kept_well_known_object_allocates_nothing()
    {
        var e = TestEngine.WithRoom(s =>
        {
            var o = new SceneObject("Pool");
            o.AddBehaviour(new Marker());
            s.Add(o);
        });
        var known = new Known<Marker>(new KnownName<Marker>("Pool"));
        known.Get(e.Scene);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) known.Get(e.Scene);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
