namespace Heliox.Platform;

/// <summary>
/// The project's physics layers: their names (index 0 is always "Default") and which pairs of layers
/// collide. An object's <see cref="SceneObject.Layer"/> is an index into this table; a layer mask has
/// bit <c>1 &lt;&lt; index</c> set for each layer it covers.
/// Built once from <c>content/settings/physics.json</c> and read only afterwards.
/// </summary>
public sealed class LayerTable
{
    /// <summary>The physics engine keeps one category bit per layer and has 31 of them.</summary>
    public const int MaxLayers = 31;

    private readonly string[] names;
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private readonly int[] collidesWith;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>
    /// A table of <paramref name="layerNames"/> where <paramref name="pairs"/> lists the colliding pairs
    /// by index (each pair once or twice; the matrix is symmetric). Null pairs: every layer collides with every layer.
    /// </summary>
    internal LayerTable(string[] layerNames, IEnumerable<(int A, int B)> pairs, string source)
    {
        if (layerNames.Length == 0 || layerNames[0] != "Default")
            throw new InvalidDataException("the first layer must be \"Default\"");
        if (layerNames.Length > MaxLayers)
            throw new InvalidDataException($"there are {layerNames.Length} layers; at most {MaxLayers} are possible");
        names = layerNames;
        Source = source;
        for (int i = 0; i < names.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(names[i])) throw new InvalidDataException($"layer {i} has no name");
            if (!byName.TryAdd(names[i], i)) throw new InvalidDataException($"layer '{names[i]}' is listed twice");
        }
        collidesWith = new int[names.Length];
        if (pairs == null)
        {
            int all = AllMask;
            for (int i = 0; i < names.Length; i++) collidesWith[i] = all;
        }
        else
        {
            foreach (var (a, b) in pairs)
            {
                collidesWith[a] |= 1 << b;
                collidesWith[b] |= 1 << a;
            }
        }
    }

    /// <summary>Where the table came from (the settings file, or "built-in"), for messages.</summary>
    public string Source { get; }

    public int Count => names.Length;

    /// <summary>A mask covering every layer of the table.</summary>
    public int AllMask => names.Length >= 31 ? int.MaxValue : (1 << names.Length) - 1;

    /// <summary>The name of layer <paramref name="index"/>; an index outside the table reads as "Default".</summary>
    public string Name(int index) => (uint)index < (uint)names.Length ? names[index] : names[0];

    /// <summary>The index of a layer by name, or −1 (reported once per name) when the table has no such layer.</summary>
    public int Index(string name)
    {
        if (name != null && byName.TryGetValue(name, out var i)) return i;
        ReportUnknown(name);
        return -1;
    }

    /// <summary>Whether the table has a layer of this name (no report).</summary>
    public bool Has(string name) => name != null && byName.ContainsKey(name);

    /// <summary>The mask of one layer by name (0, reported once, when there is no such layer).</summary>
    public int Mask(string name)
    {
        int i = Index(name);
        return i < 0 ? 0 : 1 << i;
    }

    /// <summary>The mask of several layers by name. Call it when a behaviour starts, not per frame.</summary>
    public int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) mask |= Mask(n);
        return mask;
    }

    /// <summary>The mask of the layers that layer <paramref name="index"/> collides with.</summary>
    public int CollisionMask(int index) => (uint)index < (uint)collidesWith.Length ? collidesWith[index] : collidesWith[0];

    /// <summary>Whether colliders on these two layers touch each other.</summary>
    public bool Collide(int a, int b) => (CollisionMask(a) & (1 << Clamp(b))) != 0;

    /// <summary>An index that is valid for this table: anything outside it is "Default" (0).</summary>
    public int Clamp(int index) => (uint)index < (uint)names.Length ? index : 0;

    private void ReportUnknown(string name)
    {
        lock (reported)
        {
            if (!reported.Add(name ?? "")) return;
        }
        Log.Warn($"physics layer '{name}' is not in {Source} (known: {string.Join(", ", names)})");
    }
}
