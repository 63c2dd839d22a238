namespace Heliox.Platform;

/// <summary>Physics layer names of room data ("Platforms") to the layer indices objects carry, from the content folder's layer table.</summary>
internal static class PhysicsLayerNames
{
    /// <summary>The index of the layer, or a message saying why there is none.</summary>
    public static string TryIndex(Content content, string name, out int layer)
    {
        layer = 0;
        if (string.IsNullOrEmpty(name)) return null;
        var table = PhysicsSettings.For(content).Layers;
        if (table.Has(name))
        {
            layer = table.Index(name);
            return null;
        }
        var known = Enumerable.Range(0, table.Count).Select(table.Name);
        return $"unknown physics layer '{name}' (the layers of {table.Source}: {string.Join(", ", known)})";
    }
}
