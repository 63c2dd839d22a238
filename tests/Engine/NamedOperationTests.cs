/*
 * Tests calling a behaviour's methods by name through Send, Call and CallLater: which methods can
 * be reached, how text arguments are converted and what is logged when nothing answers. Room
 * builds a fresh engine with one Derived behaviour on an object named Door, and that behaviour
 * lists the calls it receives. Two further tests guard the cost of such calls: one measures
 * allocation, the other goes through the game's behaviours for result types without a shared form.
 */
using Heliox.Platform;
using Heliox.Tests.UI;
using Xunit;

namespace Heliox.Tests.Engine;

/// <summary>What a call by name can and cannot reach, and what a name without a receiver leaves in the log.</summary>
[Collection(LogLines.Name)]
public class NamedOperationTests
{
    /// <summary>
    /// Offers a method of each kind a name might hit: plain, with an int, float or string argument,
    /// a routine, one with a result, private, internal, and lifecycle steps. Each notes its call,
    /// so a wrongly reached one shows up in the list.
    /// </summary>
    private class Reachable : Behaviour
    {
        public readonly List<string> calls = new();
        public void open() => calls.Add("open");
        public void speed(int value) => calls.Add("speed:" + value);
        /// <summary>
        /// Formats with the invariant culture, so that the expected "scale:0.5" does not turn into
        /// "0,5" on some machines.
        /// </summary>
        public void scale(float value) => calls.Add("scale:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public IEnumerator<Wait> blink(string word)
        {
            calls.Add("blink:" + word);
            yield return Wait.Seconds(1);
            calls.Add("blinked");
        }
        public bool ready() { calls.Add("ready"); return true; }
        private void secret() => calls.Add("secret");
        internal void inner() => calls.Add("inner");
        protected internal override void Tick() => calls.Add("tick");
        protected internal override void OnEnabled() => calls.Add("enable");
    }

    /// <summary>
    /// Inherits all its methods, so the tests also show that inherited public ones are reachable
    /// and that refusals name the actual type.
    /// </summary>
    private sealed class Derived : Reachable { }

    private static (Heliox.Platform.Engine, SceneObject, Reachable) Room()
    {
        Reachable r = null;
        var e = TestEngine.WithRoom(s =>
        {
            var o = new SceneObject("Door");
            r = (Reachable)o.AddBehaviour(new Derived());
            s.Add(o);
        });
        // Loading the room has already noted an enable; clearing it lets tests compare the list
        // exactly.
        r.calls.Clear();
        return (e, r.Owner, r);
    }

    [Fact]
    public void Public_operations_are_reached_with_typed_arguments_and_routines_start()
    {
        var (e, door, r) = Room();
        Assert.True(door.Send("open"));
        Assert.True(door.Send("speed", "7"));
        Assert.True(door.Send("scale", "0.5"));
        Assert.True(door.Send("ready"));
        Assert.True(door.Send("blink", "on"));
        Assert.True(door.Send("open", "ignored")); // an argument-less operation takes a call with a text, ignoring it
        // No frame has run yet, so "blink:on" shows that a routine runs up to its first wait
        // within the Send itself.
        Assert.Equal(new[] { "open", "speed:7", "scale:0.5", "ready", "blink:on", "open" }, r.calls);
        // 70 frames are about 1.17 s, enough to pass the routine's 1 s wait.
        e.Run(70);
        Assert.Contains("blinked", r.calls);
    }

    /// <summary>
    /// Each row pairs a name with its exact refusal. The reasons differ for methods that are not
    /// public, lifecycle steps, members shared by all behaviours, and names that do not exist.
    /// </summary>
    [Theory]
    [InlineData("secret", "'secret' of Derived is not public")]
    [InlineData("inner", "'inner' of Derived is not public")]
    [InlineData("Tick", "'Tick' is a lifecycle step of Derived, which is never called by name")]
    [InlineData("OnEnabled", "'OnEnabled' is a lifecycle step of Derived, which is never called by name")]
    [InlineData("StopAllRoutines", "'StopAllRoutines' belongs to every behaviour, not to Derived, and is not called by name")]
    [InlineData("ToString", "'ToString' belongs to every behaviour, not to Derived, and is not called by name")]
    [InlineData("nowhere", "Derived has no operation 'nowhere'")]
    public void Private_methods_lifecycle_steps_and_what_every_behaviour_has_cannot_be_called_by_name(string name, string refusal)
    {
        using var log = new UIWorld.LogCapture();
        var (e, door, r) = Room();
        Assert.False(door.Send(name));
        Assert.False(r.Call(name));
        // The delayed call must be refused too. It falls due after 0.1 s, and the 10 frames below
        // last about 0.17 s.
        r.CallLater(name, 0.1f);
        e.Run(10);
        // Ticks are allowed because the engine itself runs that step in those frames.
        Assert.DoesNotContain(r.calls, c => c != "tick");
        Assert.Equal(refusal, Operations.Refusal(typeof(Derived), name));
        Assert.True(log.Has($"a call by name: no behaviour on 'Door' has an operation '{name}' (room 'room_a')"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_name_without_a_receiver_is_logged_once_per_caller_and_room_and_a_bad_argument_each_time()
    {
        using var log = new UIWorld.LogCapture();
        var (e, door, r) = Room();
        // Passing r names it as the caller, and its three misses give one line. The call without a
        // caller below counts as a different one and gets its own line.
        for (int i = 0; i < 3; i++) door.Send("opne", r);
        door.Send("opne");
        Assert.Equal(1, log.Lines.Count(l => l.EndsWith("Derived on 'Door': no behaviour on 'Door' has an operation 'opne' (room 'room_a')")));
        Assert.Equal(1, log.Lines.Count(l => l.Contains("a call by name: no behaviour on 'Door' has an operation 'opne'")));

        door.Send("speed", "fast");
        door.Send("speed", "fast");
        // A bad argument is not held back like a missing name: two calls, two lines. The method is
        // not run with a default value instead, as the empty call list shows.
        Assert.Equal(2, log.Lines.Count(l => l.EndsWith("Derived.speed: 'fast' is not a valid Int32 argument")));
        Assert.Empty(r.calls);
    }

    private sealed class Counter : Behaviour
    {
        public int count;
        public void bump() => count++;
        public void add(int value) => count += value;
    }

    [Fact]
    public void A_call_by_name_once_resolved_allocates_nothing()
    {
        Counter c = null;
        TestEngine.WithRoom(s =>
        {
            var o = new SceneObject("Counter");
            c = (Counter)o.AddBehaviour(new Counter());
            s.Add(o);
        });
        // The first calls do the resolving, which may allocate, so they come before the
        // measurement. They leave the count at 1 + 3 = 4.
        c.Owner.Send("bump");
        c.Owner.Send("add", "3");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { c.Owner.Send("bump"); c.Owner.Send("add", "3"); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1000 rounds of 1 + 3 add 4000, which shows that the calls really ran while nothing was
        // allocated.
        Assert.Equal(4 + 4000, c.count);
    }
    [Fact]
    public void Every_value_result_of_a_game_operation_has_a_shared_form_for_the_native_build()
    {
        // The native build can make the typed call only for value results named among the shared forms; any other
        // would be called through reflection there, boxing on every call.
        var named = Operations.SharedForms.Select(d => d.Method).Where(m => m.Name.Contains("ValueCall"))
            .Select(m => m.GetGenericArguments()[1]).ToHashSet();
        // Gathers all offenders as text before asserting, so a failure lists them together.
        var missing = new List<string>();
        foreach (var t in Heliox.Game.GameCatalog.Behaviours.Types)
            foreach (var name in Operations.NamesOf(t))
            {
                var m = t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
                    .FirstOrDefault(x => x.Name == name && x.GetParameters().Length == 0);
                // Reflection reports void as a value type, so it has to be excluded by hand.
                // Methods returning references, such as routines, need no entry.
                if (m != null && m.ReturnType.IsValueType && m.ReturnType != typeof(void) && !named.Contains(m.ReturnType))
                    missing.Add($"{t.Name}.{name} returns {m.ReturnType.Name}");
            }
        Assert.Empty(missing);
        // Makes sure the set was really filled: if the name filter above matched nothing, this
        // would fail.
        Assert.Contains(typeof(bool), named);
    }
}
