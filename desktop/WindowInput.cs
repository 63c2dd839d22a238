using Heliox.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Heliox.Desktop;

/// <summary>
/// The window's devices as the engine's <see cref="RawInput"/>, read once a frame when the engine asks:
/// the keyboard (only while the window has focus), the first gamepad (left stick, d-pad, and buttons
/// A = 0, B = 1, X = 2, Y = 3, LB = 4, RB = 5, Back = 6, Start = 7), and one pointer. The pointer is the
/// first touch when the touch panel reports one, else the mouse with its left button; its position is turned
/// from window pixels into pixels of the 256 × 144 screen through the letterbox (see <see cref="PixelFit"/>).
/// A press that starts on the letterbox bars is not a press on the game.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private readonly Microsoft.Xna.Framework.Game game;
    private readonly (Key key, Keys xna)[] keyMap;
    private bool touchWorks = true;
    private bool wasHeld;
    private bool pressOnBars;

    public WindowInput(Microsoft.Xna.Framework.Game game)
    {
        this.game = game;
        keyMap = BuildKeyMap();
    }

    /// <summary>Where the picture lies in the window (the host updates it when the window changes).</summary>
    public PixelFit Fit { get; set; } = PixelFit.For(ScreenSize.Width, ScreenSize.Height);

    public void Read(long frame, RawInput into)
    {
        if (game.IsActive)
        {
            var kb = Keyboard.GetState();
            foreach (var (key, xna) in keyMap)
                if (kb.IsKeyDown(xna)) into.Keys[(int)key] = true;
        }

        var pad = GamePad.GetState(PlayerIndex.One);
        if (pad.IsConnected)
        {
            into.StickX = pad.ThumbSticks.Left.X;
            into.StickY = pad.ThumbSticks.Left.Y;
            into.PadDpadX = (pad.DPad.Right == ButtonState.Pressed ? 1 : 0) - (pad.DPad.Left == ButtonState.Pressed ? 1 : 0);
            into.PadDpadY = (pad.DPad.Up == ButtonState.Pressed ? 1 : 0) - (pad.DPad.Down == ButtonState.Pressed ? 1 : 0);
            into.Pad[0] = pad.Buttons.A == ButtonState.Pressed;
            into.Pad[1] = pad.Buttons.B == ButtonState.Pressed;
            into.Pad[2] = pad.Buttons.X == ButtonState.Pressed;
            into.Pad[3] = pad.Buttons.Y == ButtonState.Pressed;
            into.Pad[4] = pad.Buttons.LeftShoulder == ButtonState.Pressed;
            into.Pad[5] = pad.Buttons.RightShoulder == ButtonState.Pressed;
            into.Pad[6] = pad.Buttons.Back == ButtonState.Pressed;
            into.Pad[7] = pad.Buttons.Start == ButtonState.Pressed;
        }

        ReadPointer(into);
    }

    private void ReadPointer(RawInput into)
    {
        bool held = false;
        float wx = 0, wy = 0;
        if (touchWorks)
        {
            try
            {
                var touches = TouchPanel.GetState();
                foreach (var t in touches)
                {
                    if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
                    {
                        held = true; wx = t.Position.X; wy = t.Position.Y;
                        break;
                    }
                }
            }
            catch (Exception) { touchWorks = false; } // this build has no touch panel: the mouse stands in
        }
        if (!held)
        {
            var m = Mouse.GetState();
            wx = m.X; wy = m.Y;
            held = game.IsActive && m.LeftButton == ButtonState.Pressed;
        }

        var fit = Fit;
        if (held && !wasHeld) pressOnBars = !fit.Contains(wx, wy);
        if (!held) pressOnBars = false;
        wasHeld = held;

        var p = fit.WindowToScreen(wx, wy);
        into.PointerX = Math.Clamp(p.X, 0, ScreenSize.Width - 1);
        into.PointerY = Math.Clamp(p.Y, 0, ScreenSize.Height - 1);
        into.PointerHeld = held && !pressOnBars;
    }

    private static (Key, Keys)[] BuildKeyMap()
    {
        var map = new List<(Key, Keys)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, Keys.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++) map.Add((k, Keys.D0 + (k - Key.D0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, Keys.F1 + (k - Key.F1)));
        map.Add((Key.Space, Keys.Space));
        map.Add((Key.Enter, Keys.Enter));
        map.Add((Key.Escape, Keys.Escape));
        map.Add((Key.Tab, Keys.Tab));
        map.Add((Key.Backspace, Keys.Back));
        map.Add((Key.LeftShift, Keys.LeftShift));
        map.Add((Key.RightShift, Keys.RightShift));
        map.Add((Key.LeftControl, Keys.LeftControl));
        map.Add((Key.RightControl, Keys.RightControl));
        map.Add((Key.LeftAlt, Keys.LeftAlt));
        map.Add((Key.RightAlt, Keys.RightAlt));
        map.Add((Key.Left, Keys.Left));
        map.Add((Key.Right, Keys.Right));
        map.Add((Key.Up, Keys.Up));
        map.Add((Key.Down, Keys.Down));
        return map.ToArray();
    }
}
