using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Checks of kept references (a reference to a destroyed object counts as empty, like one that was never
/// set) and the lookup of the live object bearing a tag. Well-known objects are reached through
/// <see cref="WellKnown"/> and <see cref="Known{T}"/>.
/// </summary>
public static class Lookup
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsSet(SceneObject o) => o != null && !o.IsDestroyed;

    /// <summary>True when the reference is set and its behaviour has not been destroyed.</summary>
    public static bool IsSet(Behaviour b) => b != null && !b.IsDestroyed;

    /// <summary>The first active object with this tag, keeping a stored one while it is active and still tagged so.</summary>
    public static SceneObject Tagged(Scene scene, ref SceneObject stored, string tag)
    {
        if (stored != null && !stored.IsDestroyed && stored.ActiveInHierarchy && stored.Tag == tag) return stored;
        stored = scene.FindWithTag(tag);
        return stored;
    }

    /// <summary>
    /// Like <see cref="Tagged(Scene, ref SceneObject, string)"/>, for a caller that asks every frame: while nothing
    /// with the tag has become active since the last miss, it gives null without searching.
    /// </summary>
    public static SceneObject Tagged(Scene scene, ref SceneObject stored, string tag, ref LookupMiss miss)
    {
        if (stored != null && !stored.IsDestroyed && stored.ActiveInHierarchy && stored.Tag == tag) return stored;
        stored = scene.FindWithTag(tag, ref miss);
        return stored;
    }
}
