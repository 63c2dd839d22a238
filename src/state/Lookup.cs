using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Checks of kept references (a reference to a destroyed object counts as empty, like one that was never
/// set) and the lookup of the live object bearing a tag. Well-known objects are reached through
/// <see cref="WellKnown"/> and <see cref="Known{T}"/>; the two old name lookups below remain only for code
/// that has not moved over yet.
/// </summary>
public static class Lookup
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsSet(SceneObject o) => o != null && !o.IsDestroyed;

    /// <summary>True when the reference is set and its behaviour has not been destroyed.</summary>
    public static bool IsSet(Behaviour b) => b != null && !b.IsDestroyed;

    /// <summary>
    /// The first active object with this name. A stored object that is still active and still bears
    /// the name is returned as it is; otherwise the scene is searched (and null kept when nothing is found).
    /// </summary>
    [Obsolete("Reach a well-known object through a Known<T> of WellKnown; this stays until every branch has moved over.")]
    public static SceneObject Named(Scene scene, ref SceneObject stored, string name)
    {
        if (stored != null && !stored.IsDestroyed && stored.ActiveInHierarchy && stored.Name == name) return stored;
        stored = scene.Find(name);
        return stored;
    }

    /// <summary>The first active object with this tag, keeping a stored one while it is active and still tagged so.</summary>
    public static SceneObject Tagged(Scene scene, ref SceneObject stored, string tag)
    {
        if (stored != null && !stored.IsDestroyed && stored.ActiveInHierarchy && stored.Tag == tag) return stored;
        stored = scene.FindWithTag(tag);
        return stored;
    }

    /// <summary>The game-state record, found by its object's name, or null when there is none yet.</summary>
    [Obsolete("Use WellKnown.HeroVariables.FindIn(scene), or a Known<HeroVariables> kept by the behaviour.")]
    public static HeroVariables Record(Scene scene) => WellKnown.HeroVariables.FindIn(scene);
}
