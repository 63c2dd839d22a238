/*
 * Plays scripted fingers and a mouse against an on-screen stick and jump button, and checks frame
 * by frame that each pointer drives the control it pressed. Controls builds the room and swaps in
 * the script as the engine's input; the tests then run frames and compare two records.
 * ControlsProbe notes the stick value and the jump state in its frame step, while the hero's
 * CallLog collects the words sent by press and release. Frames count from 1, so script frame
 * numbers match the probe's lines.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

using Engine = Heliox.Platform.Engine;

/// <summary>Several fingers on the on-screen controls at once, each routed to the control it pressed.</summary>
public class MultiTouchTests
{
    /// <summary>Writes down in its frame step what the game sees: "FRAME joystick jump-held", e.g. "3 1 J".</summary>
    public sealed class ControlsProbe : Behaviour
    {
        public OnScreenButton jump;
        public List<string> seen = new();

        protected internal override void Tick() =>
            seen.Add($"{Time.FrameCount} {Input.Joystick:0.##}" + (jump.IsHeld ? " J" : ""));
    }

    /// <summary>
    /// The stick's drag area is 40 × 40 with its centre at (30, 110) and a full push at 16 pixels; the jump button
    /// covers (220..250, 110..140). Its presses and releases go to the hero's log with the frame they came in.
    /// </summary>
    private static Engine Controls(string script, out OnScreenJoystick stick, out OnScreenButton jump, out ControlsProbe probe, out CallLog hero)
    {
        // A lambda cannot capture out parameters, so the room callback fills these locals. They
        // are copied out after Build, which has run the callback by then because it loads the room
        // before returning.
        OnScreenJoystick s0 = null;
        OnScreenButton j0 = null;
        ControlsProbe p0 = null;
        CallLog h0 = null;
        var e = UIWorld.Build(s =>
        {
            var h = new SceneObject("Hero");
            h0 = h.AddBehaviour<CallLog>();
            s.Add(h);
            var canvas = s.Canvas();
            canvas.Child("Stick", UIWorld.At(10, 90, 40, 40), s0 = new OnScreenJoystick { radius = 16 });
            j0 = new OnScreenButton
            {
                onPress = { new ButtonAction(h, "say", "down") },
                onRelease = { new ButtonAction(h, "say", "up") },
            };
            canvas.Child("Jump", UIWorld.At(220, 110, 30, 30), j0);
            var o = new SceneObject("Probe");
            p0 = o.AddBehaviour<ControlsProbe>();
            p0.jump = j0;
            s.Add(o);
        });
        // Replaces the TestInput that Build installed, so the Player, Click and Tap helpers, which
        // cast to TestInput, cannot be used on this engine.
        e.InputSource = new ScriptedInput(InputScript.Parse(script, "fingers.txt"));
        stick = s0;
        jump = j0;
        probe = p0;
        hero = h0;
        return e;
    }

    [Fact]
    public void One_finger_holds_the_stick_right_while_a_second_taps_jump_and_both_count_in_the_same_frames()
    {
        var e = Controls("""
            2 touch:1:38,110 1    # thumb on the stick, half right
            3 touch:1:50,110 1    # pushed fully right (capped at the radius)
            4 touch:2:235,125 1   # the other thumb presses jump
            5 touch:1:54,110 1    # the stick thumb moves on while jump is held
            6 touch:2:235,125 0   # jump let go
            8 touch:1:54,110 0
            """, out var stick, out var jump, out var probe, out var hero);
        // Frame 7 has no script line and the pointers keep their last state, hence "7 1". Frame 2
        // reads (38 − 30) / 16 = 0.5.
        e.Run(9);

        Assert.Equal(new[]
        {
            "1 0", "2 0.5", "3 1",
            "4 1 J", "5 1 J",      // both at once
            "6 1", "7 1",          // jump's release leaves the stick alone
            "8 0", "9 0",
        }, probe.seen);
        Assert.Equal(new[] { "say:down", "say:up" }, hero.calls);
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Each_control_keeps_the_pointer_that_pressed_it()
    {
        var e = Controls("""
            1 touch:1:30,110 1    # finger 1 takes the stick at its centre
            2 touch:2:46,110 1    # finger 2 lands on the held stick: nothing
            3 touch:2:235,125 1   # and slides onto jump: a slide is not a press
            4 pointer:235,125 1   # the mouse presses jump
            5 touch:1:14,110 1    # finger 1 still drives the stick
            6 touch:2:235,125 0   # finger 2 lifts: neither control is its
            7 pointer:235,125 0
            8 touch:5:235,125 1   # a fifth finger presses jump
            9 touch:1:14,110 0
            10 touch:5:235,125 0
            """, out var stick, out _, out var probe, out var hero);
        var system = e.GetSystem<UISystem>();
        e.Run(1);
        // Checked after one frame, while finger 1 is the only pointer down.
        Assert.Same(stick, system.Captured(1));
        e.Run(3);
        // Finger 2 landed 16 pixels right of the centre, which would read 1 had it taken the
        // stick; the 0 shows finger 1 still owns it. The J comes from the mouse.
        Assert.Equal("4 0 J", probe.seen[^1]);
        Assert.Null(system.Captured(2));
        e.Run(3);
        Assert.Equal(new[] { "1 0", "2 0", "3 0", "4 0 J", "5 -1 J", "6 -1 J", "7 -1" }, probe.seen);
        e.Run(3);
        // Skips the seven frames compared above, leaving 8 to 10.
        Assert.Equal(new[] { "8 -1 J", "9 0 J", "10 0" }, probe.seen.Skip(7));
        Assert.Equal(new[] { "say:down", "say:up", "say:down", "say:up" }, hero.calls);
    }
}
