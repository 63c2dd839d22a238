using System.Reflection;

namespace Heliox.Platform;

/// <summary>Physics layer names of room data ("Platforms") to the layer indices objects carry.</summary>
internal static class PhysicsLayerNames
{
    private static readonly MethodInfo index = typeof(Behaviour).Assembly.GetType("Heliox.Platform.Layers")
        ?.GetMethod("Index", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string) });

    /// <summary>The index of the layer, or a message saying why there is none.</summary>
    public static string TryIndex(Content content, string name, out int layer)
    {
        layer = 0;
        if (string.IsNullOrEmpty(name) || name == "Default") return null;
        if (index == null) return null;
        try { layer = (int)index.Invoke(null, new object[] { name }); }
        catch (TargetInvocationException e) { return e.InnerException?.Message ?? e.Message; }
        return layer < 0 ? $"unknown physics layer '{name}'" : null;
    }
}
