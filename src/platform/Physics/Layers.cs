namespace Heliox.Platform;

/// <summary>
/// The project's layer table, for code that has no engine at hand (the room loader turning a layer name
/// into <see cref="SceneObject.Layer"/>, behaviours building masks when they start). It is the table of the
/// game's content folder (<see cref="Content.FindRoot"/>), read on first use; an engine running on another
/// content folder has its own table in <see cref="PhysicsWorld.Layers"/>.
/// </summary>
public static class Layers
{
    private static LayerTable table;

    /// <summary>The table itself.</summary>
    public static LayerTable Table
    {
        get
        {
            var t = Volatile.Read(ref table);
            if (t != null) return t;
            // Read by the first room with a behaviour that needs it, or ahead by the code warming: the first one kept is the table.
            Interlocked.CompareExchange(ref table, PhysicsSettings.For(DefaultContent.Instance).Layers, null);
            return table;
        }
    }

    /// <summary>The index of a layer by name ("Platforms" → 1), or −1 (reported once) when there is none.</summary>
    public static int Index(string name) => Table.Index(name);

    /// <summary>The name of layer <paramref name="index"/> ("Default" for an index outside the table).</summary>
    public static string Name(int index) => Table.Name(index);

    /// <summary>The mask of one layer: <c>1 &lt;&lt; Index(name)</c>, or 0 when there is none.</summary>
    public static int Mask(string name) => Table.Mask(name);

    /// <summary>The mask of several layers.</summary>
    public static int Mask(params string[] names) => Table.Mask(names);

    public static int Count => Table.Count;

    /// <summary>Whether colliders on these two layers touch.</summary>
    public static bool Collide(int a, int b) => Table.Collide(a, b);

    /// <summary>The game's content folder, opened once for the static helpers.</summary>
    private static class DefaultContent
    {
        public static readonly Content Instance = new(Content.FindRoot());
    }
}
