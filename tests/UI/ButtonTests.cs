/*
 * Checks when a UIButton fires, by pointer or by key, and where its onClick calls arrive. Most
 * tests take a scene from OneButton, run a frame, send input through the engine and then read the
 * CallLog on the target object, which lists the operations called in order. Input takes effect
 * only when a frame runs, so each change of the held state is followed by Run before anything is
 * asserted.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

[Collection(LogLines.Name)]
public class ButtonTests
{
    /// <summary>A room with a target object and one button at (100, 60) sized 40 × 16.</summary>
    private static (Heliox.Platform.Engine, UIButton, CallLog) OneButton(Action<Scene, SceneObject> more = null)
    {
        // Both are filled in by the callback, so Build has to run it before the tuple is returned.
        UIButton button = null;
        CallLog log = null;
        var e = UIWorld.Build(s =>
        {
            var target = new SceneObject("Target");
            log = target.AddBehaviour<CallLog>();
            s.Add(target);
            var canvas = s.Canvas();
            // Two calls per click, one with an argument: a single click leaves "hit" and then
            // "say:go" in the log, which is why tests below count in twos.
            button = new UIButton { onClick = { new ButtonAction(target, "hit"), new ButtonAction(target, "say", "go") } };
            canvas.Child("Start", UIWorld.At(100, 60, 40, 16), new UIImage(), button);
            // Runs last, when the button is already on the canvas, so a test can add covers,
            // groups or an event system around it.
            more?.Invoke(s, canvas);
        });
        return (e, button, log);
    }

    /// <summary>
    /// The box includes its left and top edges but not its right one: x runs from 100 to 139, and
    /// 140 (100 + 40) is already outside. Both the press and the release must fall inside.
    /// </summary>
    [Theory]
    [InlineData(110, 65, 130, 70, true)]    // down and up over it
    [InlineData(100, 60, 139, 75, true)]    // its very corners
    [InlineData(110, 65, 150, 65, false)]   // dragged off before letting go
    [InlineData(90, 65, 110, 65, false)]    // pressed beside it, let go over it
    [InlineData(140, 65, 140, 65, false)]   // the right edge belongs to the neighbour
    public void A_click_fires_when_the_pointer_goes_down_and_up_over_it(float downX, float downY, float upX, float upY, bool fires)
    {
        var (e, button, log) = OneButton();
        // The Clicked event is raised once per click, however many onClick calls there are.
        int clicked = 0;
        button.Clicked += () => clicked++;
        e.Run();
        e.Click(downX, downY, upX, upY);
        Assert.Equal(fires ? new[] { "hit", "say:go" } : Array.Empty<string>(), log.calls);
        Assert.Equal(fires ? 1 : 0, clicked);
    }

    [Fact]
    public void The_click_is_seen_by_behaviours_in_the_frame_of_the_release()
    {
        var (e, button, _) = OneButton();
        long clickedIn = -1;
        // The handler notes the frame it runs in; a click delivered one frame late would give a
        // different number from the one read after Run.
        button.Clicked += () => clickedIn = e.Time.FrameCount;
        var p = e.Player();
        p.X = 110; p.Y = 65; p.Held = true;
        e.Run();
        Assert.True(button.IsPressed);
        p.Held = false;
        e.Run();
        Assert.Equal(e.Time.FrameCount, clickedIn);
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData("cover", false)]              // an image on a higher canvas over the button
    [InlineData("cover_passes", true)]        // the same, in a group that lets the pointer through
    [InlineData("group_off", false)]          // a group above the button that is not interactable
    [InlineData("button_off", false)]         // the button itself not interactable
    [InlineData("text_over", true)]           // text never stops the pointer
    public void Covers_groups_and_switches_decide_whether_a_click_gets_through(string setup, bool fires)
    {
        var (e, button, log) = OneButton((s, canvas) =>
        {
            switch (setup)
            {
                case "cover":
                    // The cover is fully transparent and still stops the click: what blocks is the
                    // image's rectangle, not its opacity.
                    s.Canvas("Over", 1).Child("Cover", UIWorld.At(0, 0, 256, 144), new UIImage { color = Color.Clear });
                    break;
                case "cover_passes":
                    s.Canvas("Over", 1).Child("Cover", UIWorld.At(0, 0, 256, 144), new CanvasGroup { blocksPointer = false }, new UIImage());
                    break;
                case "group_off":
                    // The group sits on the button's own canvas, so the switch reaches the button
                    // from an object above it.
                    canvas.AddBehaviour(new CanvasGroup { interactable = false });
                    break;
                case "text_over":
                    s.Canvas("Over", 1).Child("Caption", UIWorld.At(0, 0, 256, 144), new UIText { text = "HELLO" });
                    break;
            }
        });
        // Set out here because the button variable has no value until OneButton returns; it still
        // comes before the first frame.
        if (setup == "button_off") button.interactable = false;
        e.Run();
        e.Click(110, 65);
        Assert.Equal(fires ? 2 : 0, log.calls.Count);
    }

    [Fact]
    public void Keys_fire_only_the_selected_button()
    {
        UIEventSystem events = null;
        var (e, button, log) = OneButton((s, _) =>
        {
            var o = new SceneObject("EventSystem");
            events = o.AddBehaviour<UIEventSystem>();
            s.Add(o);
        });
        e.Run();
        e.Tap(Key.Enter);
        e.Tap(Key.Space);
        Assert.Empty(log.calls); // nothing selected: Jump does not press buttons

        // The selection is the scene object that owns the button, not the button behaviour.
        events.SetSelected(button.Owner);
        e.Tap(Key.Enter);
        e.Tap(Key.Space);
        e.Player().PadA = true;
        e.Run();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, button.Owner.Get<UIImage>().stateTint);
        e.Run(); // held: fires once per press
        e.Player().PadA = false;
        e.Run();
        // Three presses of two calls each: Enter, Space and pad A, the last held over two frames
        // without firing again.
        Assert.Equal(6, log.calls.Count);
        // After the release the button is still selected, so it goes to the highlighted colour.
        Assert.Equal(button.highlightedColor, button.Owner.Get<UIImage>().stateTint);

        // A selection that goes away is dropped; its key no longer fires anything.
        button.Owner.SetActive(false);
        e.Tap(Key.Enter);
        Assert.Null(events.selected);
        Assert.Equal(6, log.calls.Count);
    }

    [Fact]
    public void Missing_targets_and_operations_are_reported_and_the_other_calls_still_happen()
    {
        using var capture = new UIWorld.LogCapture();
        var (e, button, log) = OneButton();
        // Both bad calls end up ahead of the good ones, the one without a target first. If a
        // failed call ended the list, "hit" and "say:go" would be missing from the log.
        button.onClick.Insert(0, new ButtonAction(log.Owner, "no_such_operation"));
        button.onClick.Insert(0, new ButtonAction(null, "hit"));
        e.Run();
        e.Click(110, 65);
        Assert.Equal(new[] { "hit", "say:go" }, log.calls);
        Assert.True(capture.Has("UIButton on 'Start': no behaviour on 'Target' has an operation 'no_such_operation'"));
        Assert.True(capture.Has("UIButton on 'Start': a call to 'hit' has no target object"));
    }

    [Fact]
    public void A_copy_of_a_template_calls_into_its_own_copy()
    {
        // The template stays outside the scene, and its button points at the Counter inside the
        // template. Instantiate has to redirect that reference to the copied Counter; otherwise
        // the click would be logged on the template and every copy would share one target.
        var template = new SceneObject("Row");
        var targetInTemplate = new SceneObject("Counter").AttachTo(template);
        targetInTemplate.AddBehaviour<CallLog>();
        var inner = new SceneObject("Button").AttachTo(template);
        inner.AddBehaviour(UIWorld.At(0, 0, 20, 20));
        inner.AddBehaviour(new UIButton { onClick = { new ButtonAction(targetInTemplate, "hit") } });

        SceneObject canvas = null;
        var e = UIWorld.Build(s => canvas = s.Canvas());
        var copy = e.Scene.Instantiate(template, parent: canvas);
        e.Run();
        e.Click(5, 5);
        Assert.Equal(new[] { "hit" }, copy.FindChild("Counter").Get<CallLog>().calls);
        Assert.Empty(targetInTemplate.Get<CallLog>().calls);
    }
}
