namespace Heliox.Platform;

/// <summary>
/// Holds a drawable's sorting layer resolved to its index. The name is looked up in the settings when
/// the drawable is enabled and again only when a different name is assigned (a reference check per
/// frame, no lookup), so authored fields can be changed at run time.
/// </summary>
internal struct SortingLayerSlot
{
    private string resolvedName;
    private int index;
    private bool resolved;

    /// <summary>The layer index for <paramref name="name"/>, resolving it when it changed since the last call.</summary>
    public int IndexOf(string name, Engine engine)
    {
        if (!resolved || !ReferenceEquals(name, resolvedName))
        {
            index = GraphicsSettings.For(engine.Content).LayerIndex(name);
            resolvedName = name;
            resolved = true;
        }
        return index;
    }

    public void Reset() => resolved = false;
}
