using System.Collections.Concurrent;
using System.Reflection;

namespace Heliox.Platform;

/// <summary>
/// Named operations of behaviours: methods without arguments, reached by name from delayed calls,
/// animation events, UI buttons and the room data. Each (type, name) pair is resolved once and cached.
/// </summary>
public static class Operations
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> cache = new();

    /// <summary>The operation, or null when the type has no argument-less method of that name.</summary>
    public static Action<Behaviour> Find(Type type, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return cache.GetOrAdd((type, name), static key => Resolve(key.Item1, key.Item2));
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, string>> withArgument = new();

    /// <summary>
    /// An operation that takes one argument given as text (room data, buttons and animation events carry
    /// such arguments): a method of that name with one string, int, float or bool parameter, or, failing
    /// that, the argument-less one. Null when there is neither. A bad number is reported once per call and skipped.
    /// </summary>
    public static Action<Behaviour, string> FindWithArgument(Type type, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return withArgument.GetOrAdd((type, name), static key => ResolveWithArgument(key.Item1, key.Item2));
    }

    private static Action<Behaviour, string> ResolveWithArgument(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                var pt = ps[0].ParameterType;
                Func<string, (bool, object)> convert =
                    pt == typeof(string) ? s => (true, s ?? "") :
                    pt == typeof(int) ? s => int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? (true, i) : (false, null) :
                    pt == typeof(float) ? s => float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? (true, f) : (false, null) :
                    pt == typeof(bool) ? s => bool.TryParse(s, out var b) ? (true, b) : (false, null) :
                    null;
                if (convert == null) continue;
                bool routine = m.ReturnType == typeof(IEnumerator<Wait>);
                return (b, arg) =>
                {
                    var (ok, value) = convert(arg);
                    if (!ok)
                    {
                        Log.Warn($"{type.Name}.{name}: '{arg}' is not a valid {pt.Name} argument");
                        return;
                    }
                    var result = m.Invoke(b, new[] { value });
                    if (routine) b.StartRoutine((IEnumerator<Wait>)result);
                };
            }
        }
        var plain = Find(type, name);
        return plain == null ? null : (b, _) => plain(b);
    }

    private static Action<Behaviour> Resolve(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m == null) continue;
            if (m.ReturnType == typeof(IEnumerator<Wait>))
            {
                // A routine given by name: calling it starts it.
                return b => b.StartRoutine((IEnumerator<Wait>)m.Invoke(b, null));
            }
            return b => m.Invoke(b, null);
        }
        return null;
    }
}
