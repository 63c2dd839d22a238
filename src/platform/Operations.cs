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
