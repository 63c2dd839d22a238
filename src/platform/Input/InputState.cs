namespace Heliox.Platform;

/// <summary>Keyboard keys the game reads (by their names in input scripts: "key:E", "key:Space").</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>The virtual buttons of the game: each is fed by keys and gamepad buttons.</summary>
public enum Button
{
    /// <summary>Jump: the keys and buttons of <see cref="InputAction.Jump"/> (Space, Z, K, W, Up arrow or gamepad A at first).</summary>
    Jump,
    /// <summary>Fire: the keys and buttons of <see cref="InputAction.Fire"/> (X, J, Left Control or gamepad X at first).</summary>
    Fire3,
    Count,
}

/// <summary>The kind of device the player used last.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
    Touch,
}

/// <summary>
/// What the player does in one frame. The host (window or input script) fills a snapshot once at
/// the start of the frame; behaviours read went-down, held and went-up from it all frame long.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] keysBefore = new bool[(int)Key.Count];
    private readonly bool[] buttons = new bool[(int)Button.Count];
    private readonly bool[] buttonsBefore = new bool[(int)Button.Count];
    private readonly bool[] pad = new bool[PadButtons];
    private readonly bool[] padBefore = new bool[PadButtons];
    private readonly PointerState[] pointers = new PointerState[PointerCount];
    private readonly bool[] actions = new bool[InputBindings.ActionCount];
    private readonly bool[] actionsBefore = new bool[InputBindings.ActionCount];

    public const int PadButtons = 16;

    /// <summary>Fingers followed at once on a touch screen (pointers 1 to this; pointer 0 is the mouse).</summary>
    public const int MaxTouches = 5;

    /// <summary>The mouse and the fingers.</summary>
    public const int PointerCount = 1 + MaxTouches;

    /// <summary>The raw horizontal axis: −1, 0 or 1 from keys and the d-pad; the stick's value when it is pushed.</summary>
    public float Horizontal { get; private set; }

    /// <summary>The device of the last key, gamepad button or stick push, or finger or mouse press (the keyboard until one comes).</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The raw vertical axis (up is positive).</summary>
    public float Vertical { get; private set; }

    /// <summary>Horizontal value of the on-screen joystick, −1 to 1 (0 when untouched).</summary>
    public float Joystick { get; set; }

    /// <summary>Pointer <paramref name="n"/> of this frame: 0 is the mouse, 1 to <see cref="MaxTouches"/> the fingers (see <see cref="PointerState"/>).</summary>
    public PointerState Pointer(int n) => pointers[n];

    /// <summary>Pointer 0's position on the low-resolution screen, in pixels from the top-left (see <see cref="Pointer"/> for the fingers).</summary>
    public float PointerX => pointers[0].X;
    public float PointerY => pointers[0].Y;
    public bool PointerHeld => pointers[0].Held;
    public bool PointerDown => pointers[0].Down;
    public bool PointerUp => pointers[0].Up;

    public bool KeyHeld(Key k) => keys[(int)k];
    public bool KeyDown(Key k) => keys[(int)k] && !keysBefore[(int)k];
    public bool KeyUp(Key k) => !keys[(int)k] && keysBefore[(int)k];

    public bool ButtonHeld(Button b) => buttons[(int)b];
    public bool ButtonDown(Button b) => buttons[(int)b] && !buttonsBefore[(int)b];
    public bool ButtonUp(Button b) => !buttons[(int)b] && buttonsBefore[(int)b];

    /// <summary>Which keys and gamepad buttons feed the actions; the player may change them at any time (the next frame follows).</summary>
    public InputBindings Bindings
    {
        get => bindings;
        set => bindings = value ?? throw new ArgumentNullException(nameof(value));
    }
    private InputBindings bindings = new();

    public bool ActionHeld(InputAction a) => actions[(int)a];
    public bool ActionDown(InputAction a) => actions[(int)a] && !actionsBefore[(int)a];

    /// <summary>The use press (elevators, the ship, the terminal, save stations): a key or button of <see cref="InputAction.Use"/> went down this frame.</summary>
    public bool UseDown => ActionDown(InputAction.Use);

    /// <summary>True while a gamepad is plugged in (as the source reports it).</summary>
    public bool PadConnected { get; private set; }
    /// <summary>The gamepad was unplugged this frame.</summary>
    public bool PadUnplugged { get; private set; }
    /// <summary>A gamepad was plugged in this frame.</summary>
    public bool PadPluggedIn { get; private set; }

    /// <summary>
    /// Keeps this frame's and the next frame's presses for a rebinding: while <see cref="Captured"/>, the menus and
    /// the quit question do not answer them (a key pressed to bind is not also a press on a menu). Call it each frame
    /// while waiting for a press; the frame after the last call is still captured, so the press that ends the wait
    /// reaches nothing else.
    /// </summary>
    public void Capture() => captureThrough = frameNow + 1;

    /// <summary>True while presses go to a rebinding (see <see cref="Capture"/>).</summary>
    public bool Captured => frameNow <= captureThrough;

    private long frameNow, captureThrough = -1;

    /// <summary>The first key that went down this frame (<see cref="Key.None"/> when none did): what a rebinding takes.</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] && !keysBefore[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first gamepad button that went down this frame, or -1.</summary>
    public int FirstPadDown()
    {
        for (int i = 0; i < pad.Length; i++)
            if (pad[i] && !padBefore[i]) return i;
        return -1;
    }

    /// <summary>"joystick button N": 0 is gamepad A, 1 is B, 2 is X.</summary>
    public bool PadHeld(int n) => (uint)n < PadButtons && pad[n];
    public bool PadDown(int n) => (uint)n < PadButtons && pad[n] && !padBefore[n];
    public bool PadUp(int n) => (uint)n < PadButtons && !pad[n] && padBefore[n];

    /// <summary>Moves this frame's snapshot to "before" and takes the new one from the source.</summary>
    internal void BeginFrame(IInputSource source, long frame)
    {
        frameNow = frame;
        Array.Copy(keys, keysBefore, keys.Length);
        Array.Copy(buttons, buttonsBefore, buttons.Length);
        Array.Copy(pad, padBefore, pad.Length);
        var raw = scratch;
        raw.Clear();
        source?.Read(frame, raw);
        Array.Copy(raw.Keys, keys, keys.Length);
        Array.Copy(raw.Pad, pad, pad.Length);
        pointers[0] = new PointerState(raw.PointerX, raw.PointerY, raw.PointerHeld, pointers[0].Held);
        for (int i = 0; i < MaxTouches; i++)
        {
            var t = raw.Touches[i];
            var before = pointers[i + 1];
            pointers[i + 1] = t.Held
                ? new PointerState(t.X, t.Y, true, before.Held)
                : new PointerState(before.X, before.Y, false, before.Held);
        }
        Joystick = Math.Clamp(raw.Joystick, -1f, 1f);
        NoteDevice(raw);

        bool connected = raw.PadConnected;
        PadUnplugged = PadConnected && !connected;
        PadPluggedIn = !PadConnected && connected;
        PadConnected = connected;

        // Actions, virtual buttons and axes from their bindings.
        Array.Copy(actions, actionsBefore, actions.Length);
        for (int a = 0; a < actions.Length; a++) actions[a] = Bound((InputAction)a);
        buttons[(int)Button.Jump] = raw.JumpHeld || actions[(int)InputAction.Jump];
        buttons[(int)Button.Fire3] = raw.FireHeld || actions[(int)InputAction.Fire];

        float h = 0;
        if (actions[(int)InputAction.Left]) h -= 1;
        if (actions[(int)InputAction.Right]) h += 1;
        float padH = raw.AxisOverX();
        if (padH != 0) h = padH;
        Horizontal = Math.Clamp(h, -1f, 1f);

        float v = 0;
        if (keys[(int)Key.Down] || keys[(int)Key.S]) v -= 1;
        if (keys[(int)Key.Up]) v += 1;
        float padV = raw.AxisOverY();
        if (padV != 0) v = padV;
        Vertical = Math.Clamp(v, -1f, 1f);
    }

    private bool Bound(InputAction a)
    {
        var k = Bindings.Keys(a);
        for (int i = 0; i < k.Count; i++)
            if (keys[(int)k[i]]) return true;
        var p = Bindings.Pads(a);
        for (int i = 0; i < p.Count; i++)
            if (pad[p[i]]) return true;
        return false;
    }

    private void NoteDevice(RawInput raw)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] && !keysBefore[i]) { LastDevice = InputDevice.Keyboard; return; }
        for (int i = 0; i < pad.Length; i++)
            if (pad[i] && !padBefore[i]) { LastDevice = InputDevice.Gamepad; return; }
        if (MathF.Abs(raw.StickX) > RawInput.StickDeadZone || MathF.Abs(raw.StickY) > RawInput.StickDeadZone || raw.PadDpadX != 0 || raw.PadDpadY != 0) { LastDevice = InputDevice.Gamepad; return; }
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].Down) { LastDevice = InputDevice.Touch; return; }
    }

    private readonly RawInput scratch = new();
}

/// <summary>The raw devices of one frame, as a source reports them.</summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Pad = new bool[InputState.PadButtons];
    /// <summary>An explicit value of the "Horizontal" axis (input scripts); 0 leaves keys and pad in charge.</summary>
    public float Horizontal;
    /// <summary>An explicit value of the "Vertical" axis (input scripts); 0 leaves keys and pad in charge.</summary>
    public float Vertical;
    public float StickX, StickY;
    public float PadDpadX, PadDpadY;
    public float Joystick;
    public bool JumpHeld, FireHeld;
    /// <summary>A gamepad is plugged in (and is the one the game follows).</summary>
    public bool PadConnected;
    /// <summary>Pointer 0: the mouse (or the <c>pointer</c> and <c>click</c> lines of a script).</summary>
    public bool PointerHeld;
    public float PointerX, PointerY;
    /// <summary>The fingers on a touch screen: <c>Touches[i]</c> is finger i + 1 (pointer i + 1 of <see cref="InputState"/>).</summary>
    public readonly RawTouch[] Touches = new RawTouch[InputState.MaxTouches];

    /// <summary>A stick must be pushed further than this to count.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>
    /// The horizontal value that overrides the movement keys, 0 when none does. Later wins: the d-pad,
    /// then the stick past its dead zone, then an explicit <see cref="Horizontal"/>.
    /// </summary>
    public float AxisOverX() => Over(PadDpadX, StickX, Horizontal);

    /// <summary>The vertical value that overrides the keys, 0 when none does (as <see cref="AxisOverX"/>).</summary>
    public float AxisOverY() => Over(PadDpadY, StickY, Vertical);

    private static float Over(float dpad, float stick, float explicitValue)
    {
        float v = dpad;
        if (MathF.Abs(stick) > StickDeadZone) v = stick;
        if (explicitValue != 0) v = explicitValue;
        return v;
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Pad);
        Horizontal = Vertical = StickX = StickY = PadDpadX = PadDpadY = Joystick = 0;
        JumpHeld = FireHeld = PointerHeld = PadConnected = false;
        PointerX = PointerY = 0;
        Array.Clear(Touches);
    }
}

/// <summary>One finger as a source reports it: held at a point of the low-resolution screen, or not touching.</summary>
public struct RawTouch
{
    public bool Held;
    public float X, Y;
}

/// <summary>Something that reports the player's devices once a frame: the window, or an input script.</summary>
public interface IInputSource
{
    void Read(long frame, RawInput into);
}
