using System.Globalization;

namespace Heliox.Platform;

/// <summary>
/// A parsed input script: what the player does, frame by frame, as text.
///
/// One event per line, <c>FRAME CONTROL VALUE</c>; <c>#</c> starts a comment, blank lines are skipped.
/// FRAME counts from 1 (the first frame run) and never goes down from one line to the next.
/// CONTROL and VALUE:
/// <list type="bullet">
/// <item><c>Horizontal</c>, <c>Vertical</c>, <c>joystick</c>: a number from −1 to 1.</item>
/// <item><c>Jump</c>, <c>Fire3</c>, <c>key:NAME</c> (a <see cref="Key"/> name: <c>key:E</c>, <c>key:Space</c>),
///   <c>pad:N</c> (gamepad button 0–15): 1 for down, 0 for up.</item>
/// <item><c>click:X,Y</c>: a tap at a point of the 256×144 screen (pixels from the top-left); the pointer
///   is down on that frame and up on the next. The value may be left out or be 1.</item>
/// <item><c>pointer:X,Y</c>: the pointer held at that point (1) or let go there (0).</item>
/// <item><c>touch:N:X,Y</c>: finger N (1 to <see cref="InputState.MaxTouches"/>) touching that point (1) or lifted (0,
///   let go where it last touched); each finger is a pointer of its own, beside the one of <c>pointer</c> and <c>click</c>.</item>
/// </list>
/// Control words and key names are case-insensitive. A control keeps its value until its next event.
/// </summary>
public sealed class InputScript
{
    public const int ScreenWidth = ScreenSize.Width;
    public const int ScreenHeight = ScreenSize.Height;

    private static readonly string[] keyNames = BuildKeyNames();

    public InputScript(string name, IReadOnlyList<InputEvent> events)
    {
        Name = name;
        Events = events;
    }

    /// <summary>The file the script came from (for messages).</summary>
    public string Name { get; }

    /// <summary>The events in file order (their frames never go down).</summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>The frame of the last event, 0 for an empty script.</summary>
    public long LastFrame => Events.Count == 0 ? 0 : Events[^1].Frame;

    /// <summary>The longest line a script may have; a longer one (or a file that is not text at all) is refused.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>The most a script file may hold (a recording of hours of play is a few megabytes).</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>Reads a script file. Throws <see cref="InputScriptException"/> naming the file (and line) on any fault.</summary>
    public static InputScript Load(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            return Parse(reader, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"cannot read input script '{path}': {e.Message}", e);
        }
    }

    /// <summary>Parses script text; <paramref name="name"/> is used in error messages.</summary>
    public static InputScript Parse(string text, string name)
    {
        using var reader = new StringReader(text);
        return Parse(reader, name);
    }

    private static InputScript Parse(TextReader reader, string name)
    {
        var events = new List<InputEvent>();
        long lastFrame = 0;
        int lineNumber = 0;
        long read = 0;
        var buffer = new System.Text.StringBuilder();
        for (string line; (line = ReadLine(reader, buffer, name, lineNumber + 1)) != null;)
        {
            lineNumber++;
            read += line.Length + 1;
            if (read > MaxBytes) throw new InputScriptException($"{name}:{lineNumber}: the script is longer than {MaxBytes / (1024 * 1024)} MB");
            int hash = line.IndexOf('#');
            var body = (hash >= 0 ? line[..hash] : line).Trim();
            if (body.Length == 0) continue;
            var ev = ParseLine(body, out var problem);
            if (problem != null)
                throw new InputScriptException($"{name}:{lineNumber}: {problem} in \"{line.Trim()}\"");
            if (ev.Frame < lastFrame)
                throw new InputScriptException($"{name}:{lineNumber}: frame {ev.Frame} comes after frame {lastFrame}; frames must not go down, in \"{line.Trim()}\"");
            lastFrame = ev.Frame;
            events.Add(ev);
        }
        return new InputScript(name, events);
    }

    /// <summary>One line, at most <see cref="MaxLineLength"/> characters; a longer one is refused with its start.</summary>
    private static string ReadLine(TextReader reader, System.Text.StringBuilder buffer, string name, int lineNumber)
    {
        buffer.Clear();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n') return buffer.ToString();
            if (c == '\r')
            {
                if (reader.Peek() == '\n') reader.Read();
                return buffer.ToString();
            }
            if (buffer.Length == MaxLineLength)
            {
                var start = new string(buffer.ToString(0, 40).Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
                throw new InputScriptException($"{name}:{lineNumber}: the line is longer than {MaxLineLength} characters (it starts \"{start}…\")");
            }
            buffer.Append((char)c);
        }
        return buffer.Length > 0 ? buffer.ToString() : null;
    }

    private static InputEvent ParseLine(string body, out string problem)
    {
        problem = null;
        var parts = body.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || parts.Length > 3)
        {
            problem = "expected FRAME CONTROL VALUE";
            return default;
        }
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
        {
            problem = $"bad frame '{parts[0]}' (a whole number from 1)";
            return default;
        }
        string control = parts[1];
        string value = parts.Length == 3 ? parts[2] : null;
        int colon = control.IndexOf(':');
        string word = colon < 0 ? control : control[..colon];
        string arg = colon < 0 ? null : control[(colon + 1)..];

        switch (word.ToLowerInvariant())
        {
            case "horizontal" when arg == null:
                return Axis(frame, ScriptControl.Horizontal, value, out problem);
            case "vertical" when arg == null:
                return Axis(frame, ScriptControl.Vertical, value, out problem);
            case "joystick" when arg == null:
                return Axis(frame, ScriptControl.Joystick, value, out problem);
            case "jump" when arg == null:
                return Press(frame, ScriptControl.Jump, 0, value, out problem);
            case "fire3" when arg == null:
                return Press(frame, ScriptControl.Fire3, 0, value, out problem);
            case "gamepad" when arg == null:
                return Press(frame, ScriptControl.Gamepad, 0, value, out problem);
            case "key" when arg != null:
                if (!TryParseKey(arg, out var key))
                {
                    problem = $"unknown key '{arg}'";
                    return default;
                }
                return Press(frame, ScriptControl.Key, (int)key, value, out problem);
            case "pad" when arg != null:
                if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int button) || button >= InputState.PadButtons)
                {
                    problem = $"bad gamepad button '{arg}' (0 to {InputState.PadButtons - 1})";
                    return default;
                }
                return Press(frame, ScriptControl.Pad, button, value, out problem);
            case "click" when arg != null:
                if (!TryParsePoint(arg, out float cx, out float cy, out problem)) return default;
                if (value != null && value != "1")
                {
                    problem = $"bad value '{value}' for a click (leave it out or write 1)";
                    return default;
                }
                return new InputEvent(frame, ScriptControl.Click, 0, 1, cx, cy);
            case "touch" when arg != null:
            {
                int colon2 = arg.IndexOf(':');
                if (colon2 < 0 || !int.TryParse(arg.AsSpan(0, colon2), NumberStyles.None, CultureInfo.InvariantCulture, out int finger)
                    || finger < 1 || finger > InputState.MaxTouches)
                {
                    problem = $"bad finger in '{control}' (touch:N:X,Y with N from 1 to {InputState.MaxTouches})";
                    return default;
                }
                if (!TryParsePoint(arg[(colon2 + 1)..], out float tx, out float ty, out problem)) return default;
                var touch = Press(frame, ScriptControl.Touch, finger, value, out problem);
                return touch with { X = tx, Y = ty };
            }
            case "pointer" when arg != null:
                if (!TryParsePoint(arg, out float px, out float py, out problem)) return default;
                var ev = Press(frame, ScriptControl.Pointer, 0, value, out problem);
                return ev with { X = px, Y = py };
            default:
                problem = $"unknown control '{control}'";
                return default;
        }
    }

    private static InputEvent Axis(long frame, ScriptControl control, string value, out string problem)
    {
        problem = null;
        if (value == null) { problem = "missing value (a number from -1 to 1)"; return default; }
        if (!float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out float v) || !(v >= -1f && v <= 1f))
        {
            problem = $"bad value '{value}' (a number from -1 to 1)";
            return default;
        }
        return new InputEvent(frame, control, 0, v);
    }

    private static InputEvent Press(long frame, ScriptControl control, int index, string value, out string problem)
    {
        problem = null;
        if (value is "1" or "0") return new InputEvent(frame, control, index, value == "1" ? 1 : 0);
        problem = value == null ? "missing value (1 for down, 0 for up)" : $"bad value '{value}' (1 for down, 0 for up)";
        return default;
    }

    private static bool TryParsePoint(string text, out float x, out float y, out string problem)
    {
        problem = null;
        x = y = 0;
        int comma = text.IndexOf(',');
        const NumberStyles style = NumberStyles.AllowDecimalPoint;
        if (comma < 0
            || !float.TryParse(text.AsSpan(0, comma), style, CultureInfo.InvariantCulture, out x)
            || !float.TryParse(text.AsSpan(comma + 1), style, CultureInfo.InvariantCulture, out y))
        {
            problem = $"bad point '{text}' (X,Y in screen pixels)";
            return false;
        }
        if (x > ScreenWidth || y > ScreenHeight)
        {
            problem = $"point '{text}' is off the {ScreenWidth}x{ScreenHeight} screen";
            return false;
        }
        return true;
    }

    /// <summary>A key by its name, ignoring case ("space", "E", "LeftControl").</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        for (int i = 1; i < keyNames.Length; i++)
        {
            if (string.Equals(keyNames[i], name, StringComparison.OrdinalIgnoreCase))
            {
                key = (Key)i;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    /// <summary>The script name of a key ("Space").</summary>
    public static string KeyName(Key key) => keyNames[(int)key];

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (int i = 0; i < names.Length; i++) names[i] = ((Key)i).ToString();
        return names;
    }
}
