using System.Globalization;

namespace Heliox.Platform;

/// <summary>
/// Records a live session as an input script: it reads the devices through <see cref="Inner"/> (the
/// window, or another script) and writes one line per control that changed since the frame before,
/// in the <see cref="InputScript"/> format, so playing the file back gives the same snapshots.
///
/// What it writes for each part of the raw input: keys as <c>key:NAME</c>, gamepad buttons as
/// <c>pad:N</c>, the stick and d-pad as the <c>Horizontal</c> and <c>Vertical</c> values that override
/// the keys, the on-screen joystick as <c>joystick</c>, the on-screen buttons as <c>Jump</c> and
/// <c>Fire3</c>, the pointer as <c>pointer:X,Y</c> (held 1, let go 0) and each finger as <c>touch:N:X,Y</c>. Numbers are written so they
/// read back exactly. Lines within a frame come in a fixed order.
///
/// Lifecycle: create it, set <see cref="Inner"/> (it may change later, the recording goes on), let the
/// engine read it each frame, and <see cref="Dispose"/> it at exit to flush the file.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly TextWriter output;
    private readonly bool ownsOutput;
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] pad = new bool[InputState.PadButtons];
    private float horizontal, vertical, joystick;
    private bool jump, fire, pointerHeld, gamepad;
    private float pointerX, pointerY;
    private readonly RawTouch[] touches = new RawTouch[InputState.MaxTouches];
    private readonly string[] touchControls = BuildTouchControls();
    private bool disposed;

    /// <summary>Records into a writer; <paramref name="header"/> lines are written first as comments.</summary>
    public InputRecorder(TextWriter output, string header = null, bool ownsOutput = false)
    {
        this.output = output;
        this.ownsOutput = ownsOutput;
        if (!string.IsNullOrEmpty(header))
            foreach (var line in header.Split('\n')) output.WriteLine("# " + line.TrimEnd('\r'));
    }

    /// <summary>Creates (or replaces) the recording file. Throws <see cref="IOException"/> naming the file when it cannot.</summary>
    public static InputRecorder Create(string path, string header = null)
    {
        StreamWriter writer;
        try
        {
            writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot create the recording '{path}': {e.Message}", e);
        }
        return new InputRecorder(writer, header, ownsOutput: true) { Path = path };
    }

    /// <summary>The recording file's path, when made by <see cref="Create"/>.</summary>
    public string Path { get; private init; }

    /// <summary>Why writing the recording failed (a full disk), or null; after a failure nothing more is written.</summary>
    public string Failure { get; private set; }

    private void Failed(Exception e) => Failure ??= $"cannot write the recording '{Path ?? "(stream)"}': {e.Message}";

    /// <summary>The source that is recorded (null reads no input).</summary>
    public IInputSource Inner { get; set; }

    public void Read(long frame, RawInput into)
    {
        Inner?.Read(frame, into);
        if (disposed) return;

        Axis(frame, "Horizontal", ref horizontal, into.AxisOverX());
        Axis(frame, "Vertical", ref vertical, into.AxisOverY());
        Axis(frame, "joystick", ref joystick, into.Joystick);
        Press(frame, "Jump", ref jump, into.JumpHeld);
        Press(frame, "Fire3", ref fire, into.FireHeld);
        Press(frame, "gamepad", ref gamepad, into.PadConnected);
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] != into.Keys[i]) Line(frame, "key:" + InputScript.KeyName((Key)i), (keys[i] = into.Keys[i]) ? "1" : "0");
        for (int i = 0; i < pad.Length; i++)
            if (pad[i] != into.Pad[i]) Line(frame, "pad:" + i.ToString(CultureInfo.InvariantCulture), (pad[i] = into.Pad[i]) ? "1" : "0");

        // Scripts hold points on the screen; a pointer beyond its edge is written at the edge.
        bool held = into.PointerHeld;
        float x = Math.Clamp(into.PointerX, 0, InputScript.ScreenWidth);
        float y = Math.Clamp(into.PointerY, 0, InputScript.ScreenHeight);
        bool moved = held && (x != pointerX || y != pointerY);
        if (held != pointerHeld || moved)
        {
            pointerHeld = held;
            pointerX = x;
            pointerY = y;
            Line(frame, "pointer:" + Number(pointerX) + "," + Number(pointerY), held ? "1" : "0");
        }
        for (int i = 0; i < touches.Length; i++)
        {
            var t = into.Touches[i];
            ref var last = ref touches[i];
            float tx = Math.Clamp(t.X, 0, InputScript.ScreenWidth), ty = Math.Clamp(t.Y, 0, InputScript.ScreenHeight);
            if (t.Held == last.Held && (!t.Held || (tx == last.X && ty == last.Y))) continue;
            // A lifted finger is written where it was last seen.
            if (t.Held) { last.X = tx; last.Y = ty; }
            last.Held = t.Held;
            Line(frame, touchControls[i] + Number(last.X) + "," + Number(last.Y), t.Held ? "1" : "0");
        }
    }

    private static string[] BuildTouchControls()
    {
        var names = new string[InputState.MaxTouches];
        for (int i = 0; i < names.Length; i++) names[i] = "touch:" + (i + 1).ToString(CultureInfo.InvariantCulture) + ":";
        return names;
    }

    private void Axis(long frame, string control, ref float last, float now)
    {
        if (now == last) return;
        last = now;
        Line(frame, control, Number(now));
    }

    private void Press(long frame, string control, ref bool last, bool now)
    {
        if (now == last) return;
        last = now;
        Line(frame, control, now ? "1" : "0");
    }

    private void Line(long frame, string control, string value)
    {
        if (Failure != null) return;
        try
        {
            output.Write(frame.ToString(CultureInfo.InvariantCulture));
            output.Write(' ');
            output.Write(control);
            output.Write(' ');
            output.WriteLine(value);
        }
        catch (IOException e) { Failed(e); }
    }

    private static string Number(float v) => (v == 0 ? 0f : v).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Writes what is buffered to the file.</summary>
    public void Flush()
    {
        if (disposed || Failure != null) return;
        try { output.Flush(); }
        catch (IOException e) { Failed(e); }
    }

    /// <summary>Flushes and closes the file; a write that fails here is kept in <see cref="Failure"/>, not thrown.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        if (!ownsOutput) return;
        try { output.Dispose(); }
        catch (IOException e) { Failed(e); }
    }
}
