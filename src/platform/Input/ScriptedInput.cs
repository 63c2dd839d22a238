namespace Heliox.Platform;

/// <summary>
/// Plays an <see cref="InputScript"/> as the player's devices. Each <see cref="Read"/> applies every
/// event up to and including that frame, in file order, so a control holds its value until its next event.
/// Frames are expected to be read in increasing order (the engine's frame counter); no allocation.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly IReadOnlyList<InputEvent> events;
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] pad = new bool[InputState.PadButtons];
    private int next;
    private float horizontal, vertical, joystick;
    private bool jump, fire, pointerHeld, padConnected;
    private float pointerX, pointerY;
    private long clickFrame = -1;
    private readonly RawTouch[] touches = new RawTouch[InputState.MaxTouches];

    public ScriptedInput(InputScript script)
    {
        Script = script;
        events = script.Events;
    }

    public InputScript Script { get; }

    /// <summary>True once every event of the script has been applied.</summary>
    public bool Ended => next >= events.Count;

    public void Read(long frame, RawInput into)
    {
        while (next < events.Count && events[next].Frame <= frame) Apply(events[next++]);

        Array.Copy(keys, into.Keys, keys.Length);
        Array.Copy(pad, into.Pad, pad.Length);
        into.Horizontal = horizontal;
        into.Vertical = vertical;
        into.Joystick = joystick;
        into.JumpHeld = jump;
        into.FireHeld = fire;
        into.PadConnected = padConnected;
        into.PointerHeld = pointerHeld || frame == clickFrame;
        into.PointerX = pointerX;
        into.PointerY = pointerY;
        Array.Copy(touches, into.Touches, touches.Length);
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Control)
        {
            case ScriptControl.Horizontal: horizontal = e.Value; break;
            case ScriptControl.Vertical: vertical = e.Value; break;
            case ScriptControl.Joystick: joystick = e.Value; break;
            case ScriptControl.Jump: jump = e.IsDown; break;
            case ScriptControl.Fire3: fire = e.IsDown; break;
            case ScriptControl.Gamepad: padConnected = e.IsDown; break;
            case ScriptControl.Key: keys[e.Index] = e.IsDown; break;
            case ScriptControl.Pad: pad[e.Index] = e.IsDown; break;
            case ScriptControl.Click:
                clickFrame = e.Frame;
                pointerX = e.X;
                pointerY = e.Y;
                break;
            case ScriptControl.Touch:
                touches[e.Index - 1] = new RawTouch { Held = e.IsDown, X = e.X, Y = e.Y };
                break;
            case ScriptControl.Pointer:
                pointerHeld = e.IsDown;
                pointerX = e.X;
                pointerY = e.Y;
                break;
        }
    }
}
