using System.Reflection;
using System.Runtime.CompilerServices;

namespace Heliox.Platform;

/// <summary>
/// Has the runtime compile the code of behaviour classes before a room needs it, so that the first frames of a
/// room entered for the first time do not wait for the compiler. Called off the game's thread (with rooms
/// prepared ahead): it compiles methods and runs none, so it touches no game state and a run is the same with
/// it or without it. Each class is done once per process, with the classes nested in it (its timed routines
/// and lambdas); generic methods, open generic classes and classes marked <see cref="ColdCodeAttribute"/> are left
/// to the first call.
/// </summary>
internal static class CodeWarmer
{
    private static readonly HashSet<Type> done = new();

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Warm(IEnumerable<Type> types)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return; // a natively compiled build has all its code already
        foreach (var t in types) Warm(t);
    }

    private static readonly HashSet<Assembly> warmedAssemblies = new();
    private static int assembliesStarted, assembliesLeft;

    /// <summary>Whether the warming of whole assemblies (<see cref="WarmAssembliesSoon"/>) is waiting or running.</summary>
    public static bool Busy => Volatile.Read(ref assembliesLeft) != 0;

    /// <summary>
    /// <see cref="WarmAssembliesOf"/> on a thread of its own, once per process, a second after the first call: the
    /// program's start (the window opening, its first frame) does not share the processor with it.
    /// </summary>
    public static void WarmAssembliesSoon(IEnumerable<Type> types)
    {
        if (Interlocked.Exchange(ref assembliesStarted, 1) != 0) return;
        var list = types.ToArray();
        Volatile.Write(ref assembliesLeft, 1);
        Task.Delay(TimeSpan.FromSeconds(1)).ContinueWith(_ =>
        {
            try
            {
                WarmAssembliesOf(list);
                ReadLayersAhead();
                WarmStore();
            }
            finally { Volatile.Write(ref assembliesLeft, 0); }
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// The game's layer table (<see cref="Layers"/>), read here rather than by the first room whose behaviours build
    /// masks (finding the content folder and reading the physics settings took about a millisecond of that room's
    /// first frame). A broken file is left for that room to report.
    /// </summary>
    private static void ReadLayersAhead()
    {
        try { _ = Layers.Table; }
        catch (Exception e) when (Content.IsDataError(e) || e is InvalidDataException) { }
    }

    /// <summary>
    /// Runs the store's setters, getters and file writer once on a scratch store of its own: the library's sorted
    /// maps over our keys are made ready only at their first use, which was the first gate's save (about half a
    /// millisecond of the switching frame). The game's store is not touched.
    /// </summary>
    private static void WarmStore()
    {
        var scratch = new KeyValueStore();
        scratch.SetInt("warm", 1);
        scratch.SetString("warm", "up");
        scratch.SetInt("warm_too", scratch.GetInt("warm_too") + (scratch.HasKey("warm") ? 1 : 0));
        scratch.SetString("warm_text", scratch.GetString("warm"));
        scratch.DeleteKey("warm_too");
        var ints = new SortedDictionary<string, int>(StringComparer.Ordinal) { ["warm"] = 1 };
        var strings = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["warm"] = "up" };
        _ = StoreJson.Write(ints, strings);
    }

    /// <summary>
    /// Every class of the engine, of the physics library and of the assemblies the given classes come from (the
    /// game's): the code every room shares (destroying a room, physics, drawing), and then what later rooms will use.
    /// </summary>
    public static void WarmAssembliesOf(IEnumerable<Type> types)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return; // a natively compiled build has all its code already
        var assemblies = new List<Assembly> { typeof(CodeWarmer).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly };
        assemblies.AddRange(types.Select(t => t.Assembly));
        foreach (var a in assemblies.Distinct())
        {
            lock (warmedAssemblies) if (!warmedAssemblies.Add(a)) continue;
            Type[] all;
            try { all = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { all = e.Types.Where(t => t != null).ToArray(); }
            foreach (var t in all) if (!t.IsNested && !t.IsInterface && !IsWorldFile(t)) Warm(t);
        }
    }

    /// <summary>
    /// The physics library's saving and reading of whole worlds as XML files (its world serializers and their XML
    /// fragment parser), which the game never uses: compiling them would load the XML libraries (2-3 MB).
    /// </summary>
    internal static bool IsWorldFile(Type t) =>
        t.Assembly == typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly && t.Namespace == "nkast.Aether.Physics2D.Common"
        && ((t.Name.StartsWith("World", StringComparison.Ordinal) && t.Name.Contains("serializer", StringComparison.OrdinalIgnoreCase))
            || t.Name.StartsWith("XMLFragment", StringComparison.Ordinal));

    private static void Warm(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            lock (done) if (!done.Add(t)) return; // its bases are done with it
            WarmDeclared(t);
        }
    }

    private static void WarmDeclared(Type t)
    {
        if (t.ContainsGenericParameters || t.IsDefined(typeof(ColdCodeAttribute), inherit: false)) return;
        foreach (var m in t.GetMethods(Declared)) Compile(m);
        foreach (var c in t.GetConstructors(Declared)) Compile(c);
        // A method that implements an interface (a picture's Draw, a routine's MoveNext) is compiled only when
        // asked for through the interface's map: its handle from the list above compiles nothing.
        if (!t.IsInterface)
        {
            foreach (var i in t.GetInterfaces())
            {
                InterfaceMapping map;
                try { map = t.GetInterfaceMap(i); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException) { continue; }
                foreach (var m in map.TargetMethods)
                    if (m.DeclaringType == t) Compile(m);
            }
        }
        // The generic classes its fields hold made over the game's or the physics' types (a kept lookup, a list
        // of the physics' pairs): their code is made for those types only at first use.
        foreach (var f in t.GetFields(Declared))
        {
            var ft = f.FieldType;
            if (ft.IsConstructedGenericType && !ft.ContainsGenericParameters && (IsOwn(ft) || ft.GenericTypeArguments.Any(IsOwn))) Warm(ft);
        }
        foreach (var n in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            lock (done) if (!done.Add(n)) continue;
            WarmDeclared(n);
        }
    }

    private static bool IsOwn(Type t)
    {
        var a = t.Assembly;
        return a == typeof(CodeWarmer).Assembly || a == typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly
            || (a.GetName().Name?.StartsWith("Heliox.", StringComparison.Ordinal) ?? false);
    }

    private static void Compile(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
    }
}
