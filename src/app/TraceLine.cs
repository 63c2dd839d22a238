using System.Globalization;
using System.Text;

namespace Heliox.Game;

/// <summary>
/// One JSON object being written as UTF-8 into a buffer that is reused from line to line, so writing
/// a frame's line allocates nothing once the buffer has grown to fit. Numbers are written in the
/// invariant culture; fractional numbers with a fixed count of decimals (−0 is written as 0, NaN and
/// infinities as null), so the same values always give the same bytes.
///
/// Use: <see cref="Begin"/>, then names and values (<see cref="Name"/> before each value of an object),
/// nested objects with <see cref="BeginObject"/>/<see cref="EndObject"/>, then <see cref="End"/>.
/// Commas are placed by the writer.
/// </summary>
public sealed class TraceLine
{
    private static readonly string[] fixedFormats = Enumerable.Range(0, 10).Select(d => "F" + d).ToArray();
    private byte[] buffer = new byte[512];
    private int length;
    private bool needComma;

    /// <summary>The bytes of the line so far.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Begin()
    {
        length = 0;
        needComma = false;
        Byte((byte)'{');
    }

    /// <summary>Closes the object and ends the line with a newline.</summary>
    public void End()
    {
        Byte((byte)'}');
        Byte((byte)'\n');
    }

    public void BeginObject()
    {
        Byte((byte)'{');
        needComma = false;
    }

    public void EndObject()
    {
        Byte((byte)'}');
        needComma = true;
    }

    /// <summary>Writes a member name (and the comma before it when needed).</summary>
    public void Name(string name)
    {
        if (needComma) Byte((byte)',');
        StringBody(name);
        Byte((byte)':');
        needComma = false;
    }

    public void Null()
    {
        Ascii("null");
        needComma = true;
    }

    public void Bool(bool value)
    {
        Ascii(value ? "true" : "false");
        needComma = true;
    }

    public void Int(long value)
    {
        Ensure(24);
        value.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
        needComma = true;
    }

    /// <summary>A number with exactly <paramref name="decimals"/> decimals (0 to 9).</summary>
    public void Number(double value, int decimals = 4)
    {
        if (!double.IsFinite(value)) { Null(); return; }
        decimals = Math.Clamp(decimals, 0, 9);
        if (Math.Round(value, decimals) == 0) value = 0; // no "-0.0000"
        Ensure(48);
        if (!value.TryFormat(buffer.AsSpan(length), out int n, fixedFormats[decimals], CultureInfo.InvariantCulture))
        {
            Ensure(400);
            value.TryFormat(buffer.AsSpan(length), out n, fixedFormats[decimals], CultureInfo.InvariantCulture);
        }
        length += n;
        needComma = true;
    }

    public void String(string value)
    {
        if (value == null) { Null(); return; }
        StringBody(value);
        needComma = true;
    }

    private void StringBody(string s)
    {
        Byte((byte)'"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '"' || c == '\\') { Byte((byte)'\\'); Byte((byte)c); }
            else if (c == '\n') Ascii("\\n");
            else if (c == '\r') Ascii("\\r");
            else if (c == '\t') Ascii("\\t");
            else if (c < 0x20)
            {
                Ascii("\\u00");
                Byte((byte)"0123456789abcdef"[c >> 4]);
                Byte((byte)"0123456789abcdef"[c & 15]);
            }
            else if (c < 0x80) Byte((byte)c);
            else
            {
                int count = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
                Ensure(8);
                length += Encoding.UTF8.GetBytes(s.AsSpan(i, count), buffer.AsSpan(length));
                i += count - 1;
            }
        }
        Byte((byte)'"');
    }

    private void Ascii(string s)
    {
        Ensure(s.Length);
        foreach (char c in s) buffer[length++] = (byte)c;
    }

    private void Byte(byte b)
    {
        Ensure(1);
        buffer[length++] = b;
    }

    private void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}
