using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Extra members of every trace line, after the built-in ones (frame, time, room, hero, hearts,
/// totalHearts), in the order they were added. Game code adds its fields once, before the session
/// starts (a module initializer or the program's start-up); a trace takes the list as it is when it
/// opens.
///
/// A field is either a writer callback, which must write exactly one value into the line (no
/// allocation), or a function returning the value as an object: null, a bool, a whole number, a
/// fractional number (written with 4 decimals), a string or a <see cref="Vector2"/> ({"x":..,"y":..}).
/// Boxing a number allocates, so fields that matter for speed use the callback.
/// </summary>
public static class TraceFields
{
    internal static readonly string[] BuiltIn = { "frame", "time", "room", "hero", "hearts", "totalHearts" };

    private static readonly List<(string name, Action<Engine, TraceLine> write)> fields = new();

    /// <summary>The fields as they are now.</summary>
    internal static (string name, Action<Engine, TraceLine> write)[] Snapshot()
    {
        lock (fields) return fields.ToArray();
    }

    /// <summary>Adds a field written by a callback.</summary>
    public static void Add(string name, Action<Engine, TraceLine> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a trace field needs a name", nameof(name));
        lock (fields)
        {
            if (BuiltIn.Contains(name) || fields.Any(f => f.name == name))
                throw new ArgumentException($"the trace already has a field named '{name}'", nameof(name));
            fields.Add((name, write));
        }
    }

    /// <summary>Adds a field whose value a function returns.</summary>
    public static void Add(string name, Func<Engine, object> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Add(name, (engine, line) => WriteValue(line, value(engine)));
    }

    /// <summary>Removes a field (for tests and tools that add their own).</summary>
    public static bool Remove(string name)
    {
        lock (fields) return fields.RemoveAll(f => f.name == name) > 0;
    }

    internal static void WriteValue(TraceLine line, object value)
    {
        switch (value)
        {
            case null: line.Null(); break;
            case bool b: line.Bool(b); break;
            case int i: line.Int(i); break;
            case long l: line.Int(l); break;
            case short s: line.Int(s); break;
            case byte by: line.Int(by); break;
            case uint u: line.Int(u); break;
            case float f: line.Number(f); break;
            case double d: line.Number(d); break;
            case string str: line.String(str); break;
            case Vector2 v:
                line.BeginObject();
                line.Name("x"); line.Number(v.X);
                line.Name("y"); line.Number(v.Y);
                line.EndObject();
                break;
            case IFormattable fmt: line.String(fmt.ToString(null, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: line.String(value.ToString()); break;
        }
    }
}
