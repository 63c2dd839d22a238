using System.Reflection;

namespace Heliox.Platform;

/// <summary>
/// The behaviour classes room data may name, found by reflection: every concrete, non-generic class deriving
/// <see cref="Behaviour"/> with a constructor without arguments, in the engine layer and the assemblies the
/// game hands in (<see cref="Of"/>). Room files name them by their plain class name ("SpriteRenderer"); two
/// classes with the same plain name are reported when the name is used. Built once and read only afterwards.
/// </summary>
public sealed class BehaviourCatalog
{
    /// <summary>The engine layer's own behaviours.</summary>
    public static BehaviourCatalog Engine { get; } = new(new[] { typeof(Behaviour).Assembly });

    /// <summary>The engine layer and the given assemblies (the game's, and a test's own behaviours).</summary>
    public static BehaviourCatalog Of(params Assembly[] assemblies) => new(new[] { typeof(Behaviour).Assembly }.Concat(assemblies));

    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> clashes = new(StringComparer.Ordinal);

    public BehaviourCatalog(IEnumerable<Assembly> assemblies)
    {
        var all = new List<Type>();
        foreach (var a in assemblies.Distinct())
            foreach (var t in LoadableTypes(a))
                if (IsAuthorable(t)) all.Add(t);
        foreach (var group in all.GroupBy(t => t.Name))
        {
            var list = group.OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
            if (list.Count == 1) byName[group.Key] = list[0];
            else clashes[group.Key] = list;
        }
        Types = byName.Values.OrderBy(t => t.Name, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Every behaviour class with a unique plain name, sorted by name.</summary>
    public IReadOnlyList<Type> Types { get; }

    /// <summary>Plain names used by more than one class (room data cannot name those).</summary>
    public IReadOnlyDictionary<string, List<Type>> Clashes => clashes;

    /// <summary>Finds a behaviour class by plain name. On failure <paramref name="error"/> says why.</summary>
    public bool TryFind(string name, out Type type, out string error)
    {
        error = null;
        if (byName.TryGetValue(name ?? "", out type)) return true;
        if (clashes.TryGetValue(name ?? "", out var list))
            error = $"class name '{name}' is used by {string.Join(" and ", list.Select(t => t.FullName))}; rename one";
        else
            error = $"unknown behaviour class '{name}'";
        return false;
    }

    public Type Find(string name) => byName.TryGetValue(name, out var t) ? t : null;

    private static bool IsAuthorable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Behaviour).IsAssignableFrom(t)
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null); }
    }
}
