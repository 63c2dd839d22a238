using Heliox.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Heliox.Desktop;

/// <summary>
/// The window's devices as the engine's <see cref="RawInput"/>, read once a frame when the engine asks:
/// the keyboard (only while the window has focus), the first gamepad (left stick, d-pad, and buttons
/// A = 0, B = 1, X = 2, Y = 3, LB = 4, RB = 5, Back = 6, Start = 7), the mouse with its left button as
/// pointer 0, and up to <see cref="InputState.MaxTouches"/> fingers of the touch panel as the touches: a finger
/// takes the first free finger slot when it lands and keeps it until it is lifted (the panel's touch id says
/// which finger is which). While any finger touches, the mouse counts as let go (systems that turn a touch into
/// mouse clicks would press twice). Positions are turned from window pixels into pixels of the 256 × 144 screen
/// through the letterbox (see <see cref="PixelFit"/>); a press that starts on the letterbox bars is not a press
/// on the game, for the mouse and for each finger.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private readonly Microsoft.Xna.Framework.Game game;
    private readonly (Key key, Keys xna)[] keyMap;
    private readonly PadWatch pads = new();
    private bool touchWorks = true;
    private bool wasHeld;
    private bool pressOnBars;
    private readonly int[] fingerIds = new int[InputState.MaxTouches];
    private readonly bool[] fingerUsed = new bool[InputState.MaxTouches];
    private readonly bool[] fingerSeen = new bool[InputState.MaxTouches];
    private readonly bool[] fingerOnBars = new bool[InputState.MaxTouches];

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
        into.PadConnected = pad.IsConnected;
        if (frame % 60 == 1) pads.Look();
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
        var fit = Fit;
        bool anyFinger = ReadTouches(into, fit);

        var m = Mouse.GetState();
        float wx = m.X, wy = m.Y;
        bool held = !anyFinger && game.IsActive && m.LeftButton == ButtonState.Pressed;
        if (held && !wasHeld) pressOnBars = !fit.Contains(wx, wy);
        if (!held) pressOnBars = false;
        wasHeld = held;

        var p = fit.WindowToScreen(wx, wy);
        into.PointerX = Math.Clamp(p.X, 0, ScreenSize.Width - 1);
        into.PointerY = Math.Clamp(p.Y, 0, ScreenSize.Height - 1);
        into.PointerHeld = held && !pressOnBars;
    }

    /// <summary>Puts each finger on the panel in its slot; returns whether any finger touches.</summary>
    private bool ReadTouches(RawInput into, PixelFit fit)
    {
        Array.Clear(fingerSeen);
        bool any = false;
        if (touchWorks)
        {
            try
            {
                var touches = TouchPanel.GetState();
                for (int i = 0; i < touches.Count; i++)
                {
                    var t = touches[i];
                    if (t.State is not (TouchLocationState.Pressed or TouchLocationState.Moved)) continue;
                    any = true;
                    int slot = SlotOf(t.Id, t.Position.X, t.Position.Y, fit);
                    if (slot < 0) continue; // more fingers than slots: the extra ones are not followed
                    fingerSeen[slot] = true;
                    if (fingerOnBars[slot]) continue;
                    var p = fit.WindowToScreen(t.Position.X, t.Position.Y);
                    into.Touches[slot] = new RawTouch
                    {
                        Held = true,
                        X = Math.Clamp(p.X, 0, ScreenSize.Width - 1),
                        Y = Math.Clamp(p.Y, 0, ScreenSize.Height - 1),
                    };
                }
            }
            catch (Exception) { touchWorks = false; } // this build has no touch panel: the mouse stands in
        }
        for (int s = 0; s < fingerUsed.Length; s++)
            if (fingerUsed[s] && !fingerSeen[s]) fingerUsed[s] = false; // lifted: the slot is free again
        return any;
    }

    private int SlotOf(int id, float wx, float wy, PixelFit fit)
    {
        for (int s = 0; s < fingerUsed.Length; s++)
            if (fingerUsed[s] && fingerIds[s] == id) return s;
        for (int s = 0; s < fingerUsed.Length; s++)
        {
            if (fingerUsed[s] || fingerSeen[s]) continue;
            fingerUsed[s] = true;
            fingerIds[s] = id;
            fingerOnBars[s] = !fit.Contains(wx, wy);
            return s;
        }
        return -1;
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
