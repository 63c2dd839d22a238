using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Heliox.Platform;

/// <summary>
/// Named operations of behaviours: what delayed calls, animation events, UI buttons, the room data and
/// <see cref="SceneObject.Send(string, Behaviour)"/> reach by name. An operation is a public instance method of the
/// behaviour's own class (or of one of its classes between it and <see cref="Behaviour"/>) taking no argument, or
/// one argument given as text (a string, int, float or bool). A method returning a timed routine
/// (<c>IEnumerator&lt;Wait&gt;</c>) is started as one. Private and protected methods, the lifecycle steps and
/// everything <see cref="Behaviour"/> itself declares can never be called by name.
///
/// Each (class, name) pair is resolved once, by reflection, into a typed delegate that is kept; a call is then
/// one dictionary look-up and a delegate call, with no reflection and no boxing. <see cref="Refusal"/> says
/// why a name is not an operation, for the room checker's messages; <see cref="NamesOf"/> lists a class's
/// operations for the checks that every name used anywhere has a receiver.
/// </summary>
public static class Operations
{
    /// <summary>The operations of one class, resolved as they are first asked for (null for a name that is none).</summary>
    private sealed class Table
    {
        public readonly ConcurrentDictionary<string, Action<Behaviour>> Plain = new(StringComparer.Ordinal);
        public readonly ConcurrentDictionary<string, Action<Behaviour, string>> WithArgument = new(StringComparer.Ordinal);
    }

    private static readonly ConcurrentDictionary<Type, Table> tables = new();

    private static Table TableOf(Type type) => tables.GetOrAdd(type, static _ => new Table());

    /// <summary>Calls made by name so far (sends, delayed calls, <see cref="Behaviour.Call"/>), for the benchmark's figures.</summary>
    public static long CallsMade;

    /// <summary>The lifecycle and contact steps of <see cref="Behaviour"/>: never operations, whatever a class declares.</summary>
    public static readonly IReadOnlySet<string> LifecycleSteps = typeof(Behaviour)
        .GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        .Where(m => m.IsVirtual).Select(m => m.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>The operation without an argument, or null when the class has none of that name.</summary>
    public static Action<Behaviour> Find(Type type, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return TableOf(type).Plain.GetOrAdd(name, static (n, t) => ResolvePlain(t, n), type);
    }

    /// <summary>
    /// An operation given one argument as text: a method of that name with one string, int, float or bool
    /// parameter, or, failing that, the argument-less one (which then ignores the text). Null when there is
    /// neither. A text that is not a valid value of the parameter's type is reported and the call skipped.
    /// </summary>
    public static Action<Behaviour, string> FindWithArgument(Type type, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return TableOf(type).WithArgument.GetOrAdd(name, static (n, t) => ResolveWithArgument(t, n), type);
    }

    /// <summary>
    /// Null when <paramref name="name"/> is an operation of <paramref name="type"/> (with one argument when
    /// <paramref name="withArg"/>); otherwise why not, as a checker message ends ("is private", ...).
    /// </summary>
    public static string Refusal(Type type, string name, bool withArg = false)
    {
        if (string.IsNullOrEmpty(name)) return "no operation named";
        if (withArg ? FindWithArgument(type, name) != null : Find(type, name) != null) return null;
        if (LifecycleSteps.Contains(name)) return $"'{name}' is a lifecycle step of {type.Name}, which is never called by name";
        var any = AllMethods(type).Where(m => m.Name == name).ToList();
        if (any.Count == 0) return $"{type.Name} has no operation '{name}'";
        if (any.All(m => !m.IsPublic)) return $"'{name}' of {type.Name} is not public";
        if (any.All(m => m.DeclaringType == typeof(Behaviour) || m.DeclaringType == typeof(object)))
            return $"'{name}' belongs to every behaviour, not to {type.Name}, and is not called by name";
        return withArg
            ? $"{type.Name}.{name} takes no single string, int, float or bool argument"
            : $"{type.Name}.{name} needs an argument";
    }

    /// <summary>Every operation name of a class (with or without an argument), sorted.</summary>
    public static IReadOnlyList<string> NamesOf(Type type) =>
        Candidates(type).Select(m => m.Name).Distinct().Where(n => Find(type, n) != null || FindWithArgument(type, n) != null)
            .OrderBy(n => n, StringComparer.Ordinal).ToArray();

    // ---- resolving ---------------------------------------------------------------------------

    /// <summary>Public instance methods of the class and its bases up to, not including, <see cref="Behaviour"/>.</summary>
    private static IEnumerable<MethodInfo> Candidates(Type type)
    {
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!m.IsSpecialName && !m.IsGenericMethodDefinition && !LifecycleSteps.Contains(m.Name))
                    yield return m;
    }

    private static IEnumerable<MethodInfo> AllMethods(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy)
            .Concat(BaseMethods(type));

    private static IEnumerable<MethodInfo> BaseMethods(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return m;
    }

    private static bool IsRoutine(MethodInfo m) => m.ReturnType == typeof(IEnumerator<Wait>);

    private static Action<Behaviour> ResolvePlain(Type type, string name)
    {
        var m = Candidates(type).FirstOrDefault(c => c.Name == name && c.GetParameters().Length == 0);
        if (m == null) return null;
        var maker = IsRoutine(m) ? nameof(RoutineCall)
            : m.ReturnType == typeof(void) ? nameof(PlainCall)
            : nameof(ValueCall);
        var helper = typeof(Operations).GetMethod(maker, BindingFlags.Static | BindingFlags.NonPublic)!;
        if (maker != nameof(ValueCall)) return (Action<Behaviour>)helper.MakeGenericMethod(m.DeclaringType).Invoke(null, new object[] { m });
        try { return (Action<Behaviour>)helper.MakeGenericMethod(m.DeclaringType, m.ReturnType).Invoke(null, new object[] { m }); }
        // A natively compiled build has ValueCall only for the results named in SharedForms: any other value
        // result is called through reflection (slower, and it boxes), rather than not at all.
        catch (NotSupportedException) { return b => m.Invoke(b, null); }
    }

    private static Action<Behaviour, string> ResolveWithArgument(Type type, string name)
    {
        foreach (var m in Candidates(type))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            if (p != typeof(string) && p != typeof(int) && p != typeof(float) && p != typeof(bool)) continue;
            if (!IsRoutine(m) && m.ReturnType != typeof(void)) continue;
            var maker = IsRoutine(m) ? nameof(RoutineCallWith) : nameof(PlainCallWith);
            var helper = typeof(Operations).GetMethod(maker, BindingFlags.Static | BindingFlags.NonPublic)!;
            return (Action<Behaviour, string>)helper.MakeGenericMethod(m.DeclaringType, p).Invoke(null, new object[] { m, ParserFor(p), $"{type.Name}.{name}" });
        }
        var without = Find(type, name);
        return without == null ? null : (b, _) => without(b);
    }

    // ---- typed delegates, made once per operation -----------------------------------------------

    /// <summary>
    /// The helpers below made over <see cref="Behaviour"/> for every argument type and for the value results that
    /// operations have. A natively compiled build has no compiler at run time: the helper made for a behaviour's own
    /// class runs the code of one of these forms (classes all share one), and a form over a value type exists only
    /// when it is named here.
    /// </summary>
    internal static readonly Delegate[] SharedForms =
    {
        PlainCall<Behaviour>, RoutineCall<Behaviour>, ValueCall<Behaviour, object>, ValueCall<Behaviour, bool>,
        PlainCallWith<Behaviour, string>, PlainCallWith<Behaviour, int>, PlainCallWith<Behaviour, float>, PlainCallWith<Behaviour, bool>,
        RoutineCallWith<Behaviour, string>, RoutineCallWith<Behaviour, int>, RoutineCallWith<Behaviour, float>, RoutineCallWith<Behaviour, bool>,
    };

    private delegate bool Parse<TArg>(string text, out TArg value);

    private static object ParserFor(Type p) =>
        p == typeof(string) ? new Parse<string>(static (string s, out string v) => { v = s ?? ""; return true; })
        : p == typeof(int) ? new Parse<int>(static (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v))
        : p == typeof(float) ? new Parse<float>(static (string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v))
        : new Parse<bool>(static (string s, out bool v) => bool.TryParse(s, out v));

    private static Action<Behaviour> PlainCall<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private static Action<Behaviour> ValueCall<T, TResult>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Func<T, TResult>>();
        return b => call((T)b);
    }

    private static Action<Behaviour> RoutineCall<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Func<T, IEnumerator<Wait>>>();
        return b => b.StartRoutine(call((T)b));
    }

    private static Action<Behaviour, string> PlainCallWith<T, TArg>(MethodInfo m, Parse<TArg> parse, string label) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (b, text) =>
        {
            if (parse(text, out var value)) call((T)b, value);
            else BadArgument(label, text, typeof(TArg));
        };
    }

    private static Action<Behaviour, string> RoutineCallWith<T, TArg>(MethodInfo m, Parse<TArg> parse, string label) where T : Behaviour
    {
        var call = m.CreateDelegate<Func<T, TArg, IEnumerator<Wait>>>();
        return (b, text) =>
        {
            if (parse(text, out var value)) b.StartRoutine(call((T)b, value));
            else BadArgument(label, text, typeof(TArg));
        };
    }

    private static void BadArgument(string label, string text, Type type) =>
        Log.Warn($"{label}: '{text}' is not a valid {type.Name} argument");
}
