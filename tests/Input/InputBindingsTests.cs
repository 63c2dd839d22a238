/*
 * Checks the rules for giving a key or pad button to an action: refusals, taking from another
 * action, and what each action keeps. The first two tests start from the default bindings and
 * check exact results, while the last makes thousands of random changes and checks the rules after
 * each one.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Input;

/// <summary>The rules of rebinding: what is refused, what moves, and that no action is ever left without a key.</summary>
public class InputBindingsTests
{
    /// <summary>
    /// A refused bind leaves the action's keys as they were, while an accepted one replaces the
    /// whole list: Jump goes from five keys to J alone.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Fire, Key.M, BindRefusal.LastOfAnother, InputAction.Map, "X,J,LeftControl")]
    [InlineData(InputAction.Jump, Key.Escape, BindRefusal.Reserved, InputAction.Jump, "Space,Z,K,W,Up")]
    [InlineData(InputAction.Jump, Key.F11, BindRefusal.Reserved, InputAction.Jump, "Space,Z,K,W,Up")]
    [InlineData(InputAction.Jump, Key.J, BindRefusal.None, InputAction.Left, "J")]
    [InlineData(InputAction.Use, Key.E, BindRefusal.None, InputAction.Left, "E")]
    public void A_key_is_refused_when_reserved_or_the_last_of_another_action(InputAction action, Key key, BindRefusal refusal, InputAction other, string keysAfter)
    {
        var b = new InputBindings();
        var r = b.BindKey(action, key);
        Assert.Equal(refusal, r.Refusal);
        // Other is compared only for this refusal, so the action given in the accepted rows is not
        // checked.
        if (refusal == BindRefusal.LastOfAnother) Assert.Equal(other, r.Other);
        Assert.Equal(keysAfter, b.KeysText(action));
    }

    [Fact]
    public void A_key_taken_from_another_action_leaves_it_with_the_rest_and_pad_buttons_shared_by_default_stay_shared()
    {
        var b = new InputBindings();
        Assert.True(b.BindKey(InputAction.Jump, Key.J).Taken);
        // Fire starts with X, J and LeftControl, so losing J leaves two and the bind is allowed.
        Assert.Equal("X,LeftControl", b.KeysText(InputAction.Fire));

        // A is jump's and use's only button: firing with it is refused; jump keeping A leaves use with it too.
        Assert.Equal(new BindResult(BindRefusal.LastOfAnother, InputAction.Jump), b.BindPad(InputAction.Fire, 0));
        Assert.True(b.BindPad(InputAction.Jump, 0).Taken);
        Assert.Equal(("0", "0"), (b.PadsText(InputAction.Jump), b.PadsText(InputAction.Use)));
        Assert.Equal(BindRefusal.Reserved, b.BindPad(InputAction.Jump, InputBindings.PadStart).Refusal);

        // Moving keeps the stick, so a shoulder button may leave it.
        Assert.True(b.BindPad(InputAction.Left, 4).Taken);
        Assert.True(b.BindPad(InputAction.Map, 4).Taken);
        // Left now has no pad button, so its text is empty, while its label below still names the
        // stick.
        Assert.Equal(("", "4"), (b.PadsText(InputAction.Left), b.PadsText(InputAction.Map)));
        Assert.Equal("STICK", b.PadsLabel(InputAction.Left));
    }

    [Fact]
    public void No_run_of_rebindings_leaves_an_action_without_a_key_or_a_button()
    {
        // The fixed seed makes a failure come back at the same step.
        var rng = new Random(11);
        var b = new InputBindings();
        // None and Count are left out so that only real keys are drawn.
        var keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();
        int taken = 0;
        for (int i = 0; i < 5000; i++)
        {
            var a = (InputAction)rng.Next(InputBindings.ActionCount);
            var r = rng.Next(3) == 0 ? b.BindPad(a, rng.Next(InputState.PadButtons)) : b.BindKey(a, keys[rng.Next(keys.Length)]);
            if (r.Taken) taken++;
            // All actions are checked after each change, because a bind can also take from an
            // action other than the one it names.
            for (int x = 0; x < InputBindings.ActionCount; x++)
            {
                var act = (InputAction)x;
                Assert.NotEmpty(b.Keys(act));
                // Actions for which PadMoves holds may run out of buttons; the others must keep at
                // least one.
                Assert.True(InputBindings.PadMoves(act) || b.Pads(act).Count > 0, $"{act} lost its last button at step {i}");
                Assert.DoesNotContain(Key.Escape, b.Keys(act));
            }
        }
        Assert.InRange(taken, 1000, 4999); // both outcomes were met
    }
}
