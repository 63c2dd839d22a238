using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

public class OnScreenControlTests
{
    [Fact]
    public void The_joystick_follows_a_drag_and_behaviours_read_it_the_same_frame()
    {
        OnScreenJoystick stick = null;
        InputReader reader = null;
        var e = UIWorld.Build(s =>
        {
            // Drag area 40 × 40 with its centre at (30, 110); full push at 16 pixels.
            s.Canvas().Child("Stick", UIWorld.At(10, 90, 40, 40), stick = new OnScreenJoystick { radius = 16 });
            var o = new SceneObject("Reader");
            reader = o.AddBehaviour<InputReader>();
            s.Add(o);
        });
        e.Run();
        var p = e.Player();
        var steps = new (float X, float Y, bool Held)[]
        {
            (38, 110, true),    // pressed 8 px right of the centre
            (22, 100, true),    // dragged to 8 px left (and up)
            (100, 110, true),   // far right, outside the area: still the stick's, capped
            (10, 110, true),    // far left, on the area's edge
            (10, 110, false),   // let go
        };
        var seen = new List<float>();
        foreach (var (x, y, held) in steps)
        {
            p.X = x; p.Y = y; p.Held = held;
            e.Run();
            seen.Add(stick.Horizontal);
        }
        Assert.Equal(new[] { 0.5f, -0.5f, 1f, -1f, 0f }, seen);
        Assert.Equal(seen, reader.joystick.Skip(1)); // what each frame's behaviours saw
        Assert.Equal(Vector2.Zero, stick.KnobOffset);

        // The knob stays within the radius on a diagonal drag, and is drawn there.
        p.X = 30; p.Y = 110; p.Held = true;
        e.Run();
        p.X = 60; p.Y = 140;
        e.Run();
        Assert.Equal(16f, stick.KnobOffset.Length(), 3);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 3);
    }

    [Fact]
    public void A_press_that_starts_outside_the_stick_leaves_it_alone()
    {
        OnScreenJoystick stick = null;
        var e = UIWorld.Build(s => s.Canvas().Child("Stick", UIWorld.At(10, 90, 40, 40), stick = new OnScreenJoystick()));
        e.Run();
        var p = e.Player();
        p.X = 100; p.Y = 100; p.Held = true;
        e.Run();
        p.X = 40; p.Y = 110;
        e.Run();
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, e.Input.Joystick);
    }

    [Fact]
    public void A_touch_button_reports_press_and_release_once_each()
    {
        OnScreenButton jump = null;
        CallLog log = null;
        var e = UIWorld.Build(s =>
        {
            var hero = new SceneObject("Hero");
            log = hero.AddBehaviour<CallLog>();
            s.Add(hero);
            jump = new OnScreenButton
            {
                sprite = new Sprite { Texture = 3, W = 22, H = 22 },
                pressedSprite = new Sprite { Texture = 3, X = 23, W = 22, H = 22 },
                onPress = { new ButtonAction(hero, "say", "down") },
                onRelease = { new ButtonAction(hero, "say", "up") },
            };
            s.Canvas().Child("Jump", UIWorld.At(220, 110, 30, 30), jump);
        });
        int pressed = 0, released = 0;
        jump.Pressed += () => pressed++;
        jump.Released += () => released++;
        e.Run();
        var p = e.Player();
        p.X = 235; p.Y = 125; p.Held = true;
        e.Run();
        Assert.True(jump.IsHeld);
        var q = Assert.Single(e.ScreenQuads());
        Assert.Equal((23, 224f, 114f), (q.SrcX, q.X, q.Y)); // the pressed picture, centred at its own size
        p.X = 10; // slides off: still held, as a thumb on a touch screen is
        e.Run(3);
        Assert.True(jump.IsHeld);
        p.Held = false;
        e.Run();
        Assert.Equal(new[] { "say:down", "say:up" }, log.calls);
        Assert.Equal((1, 1), (pressed, released));

        // Switched off while held, it lets go.
        p.X = 235; p.Held = true;
        e.Run();
        jump.Owner.SetActive(false);
        Assert.Equal(new[] { "say:down", "say:up", "say:down", "say:up" }, log.calls);
    }
}
