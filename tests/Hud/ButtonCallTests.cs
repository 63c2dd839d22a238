/*
 * Builds a room with a single button carrying the calls under test, clicks it through the rig and
 * looks at what the target recorded. The target joins the running scene after the room has
 * started, so a call has to find it by name at the press. One test covers calls that arrive; the
 * other covers calls that cannot, which must leave a message in the log and the target untouched.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.UI;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>Binding a control to an operation from room data: by reference or by name, with an argument, by class.</summary>
[Collection(LogLines.Name)]
public class ButtonCallTests
{
    private static HudRig.World Room(params ButtonCall[] calls)
    {
        var rooms = new CodeRooms().Add("calls", s =>
        {
            var canvas = new SceneObject("Controls");
            canvas.AddBehaviour<Canvas>();
            var button = new SceneObject("Button");
            // Anchored at the canvas centre with a size of its own, which gives the click an area
            // to land on.
            button.AddBehaviour(new UIRect { anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), size = new(40, 20) });
            button.AddBehaviour<UIImage>();
            button.AddBehaviour<UIButton>();
            foreach (var c in calls) button.AddBehaviour(c);
            button.AttachTo(canvas);
            s.Add(canvas);
        });
        return HudRig.Start(rooms, "calls", withRecord: false);
    }

    [Fact]
    public void A_click_calls_the_object_named_at_the_time_of_the_press_with_its_argument_and_only_the_named_class()
    {
        // The first call names no class; the second is limited to SecondLog, although CallLog has
        // an operation of the same name.
        var w = Room(
            new ButtonCall { targetName = "Target", operation = "say", argument = "go" },
            new ButtonCall { targetName = "Target", operation = "hit", behaviour = nameof(SecondLog) });
        // The target comes after the control: it is looked up when the button fires.
        var target = new SceneObject("Target");
        var first = target.AddBehaviour<CallLog>();
        var second = target.AddBehaviour<SecondLog>();
        w.Engine.Scene.Add(target);
        w.Click("Controls/Button");
        // With say:go as the only entry, the hit meant for SecondLog did not land here as well.
        Assert.Equal(new[] { "say:go" }, ((CallLog)first).calls);
        Assert.Equal(1, ((SecondLog)second).hits);
    }

    [Theory]
    [InlineData("", "Nobody", "hit", "no active object named 'Nobody'")]
    [InlineData("", "", "hit", "no target")]
    [InlineData("", "Target", "missing", "has an operation 'missing'")]
    [InlineData("CallLog", "Target", "nothing", "no behaviour CallLog on 'Target'")]
    public void A_missing_object_or_operation_is_reported_and_the_press_changes_nothing(string cls, string name, string op, string message)
    {
        // Capture begins before the room and the click, so the message is caught whenever it is
        // logged.
        using var log = new UIWorld.LogCapture();
        var w = Room(new ButtonCall { targetName = name, operation = op, behaviour = cls });
        var target = new SceneObject("Target");
        target.AddBehaviour<CallLog>();
        w.Engine.Scene.Add(target);
        w.Click("Controls/Button");
        Assert.True(log.Has(message), string.Join("\n", log.Lines));
        Assert.Empty(target.Get<CallLog>().calls);
    }
}

/// <summary>A second behaviour with an operation of the same name as <see cref="CallLog"/>'s.</summary>
public sealed class SecondLog : Behaviour
{
    public int hits;
    public void hit() => hits++;
}
