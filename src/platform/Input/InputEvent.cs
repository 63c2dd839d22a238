namespace Heliox.Platform;

/// <summary>The controls an input script can set.</summary>
public enum ScriptControl
{
    /// <summary>The horizontal axis, −1 to 1; any value but 0 overrides the keys and the pad.</summary>
    Horizontal,
    /// <summary>The vertical axis, −1 to 1 (up is positive); any value but 0 overrides the keys and the pad.</summary>
    Vertical,
    /// <summary>The on-screen joystick, −1 to 1.</summary>
    Joystick,
    /// <summary>The jump button itself (as the on-screen button presses it), 1 down, 0 up.</summary>
    Jump,
    /// <summary>The fire button itself, 1 down, 0 up.</summary>
    Fire3,
    /// <summary>A keyboard key (<see cref="InputEvent.Index"/> is the <see cref="Key"/>), 1 down, 0 up.</summary>
    Key,
    /// <summary>A gamepad button (<see cref="InputEvent.Index"/> is its number), 1 down, 0 up.</summary>
    Pad,
    /// <summary>A tap at a point of the screen: the pointer is down on that frame and up on the next.</summary>
    Click,
    /// <summary>The pointer held at a point (1) or let go (0), for presses longer than a tap.</summary>
    Pointer,
    /// <summary>Finger <see cref="InputEvent.Index"/> (1 to <see cref="InputState.MaxTouches"/>) touching a point (1) or lifted there (0).</summary>
    Touch,
    /// <summary>A gamepad plugged in (1) or unplugged (0); scripts start with none.</summary>
    Gamepad,
}

/// <summary>One line of an input script: from <see cref="Frame"/> on, a control has a value.</summary>
public readonly record struct InputEvent(long Frame, ScriptControl Control, int Index, float Value, float X = 0, float Y = 0)
{
    /// <summary>True for a button, key or pointer event whose value is 1.</summary>
    public bool IsDown => Value != 0;
}
