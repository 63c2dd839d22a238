using Heliox.Platform;

namespace Heliox.Game;

/// <summary>What the two launchers (<see cref="EnemyProjectileBehavior"/>, <see cref="EnemySpreadProjectileBehavior"/>) share.</summary>
internal static class LauncherSetup
{
    /// <summary>
    /// When the room data leaves <paramref name="variables"/> empty: the record (and its sound switch), the pool
    /// and the hero by their names. When it sets the record, the pool and the hero are the room data's too.
    /// Returns whether the launcher finds its own (the room data left the record empty).
    /// </summary>
    public static bool Find(Behaviour b, ref SceneObject variables, ref SceneObject pool, ref SceneObject hero, ref bool fx)
    {
        if (Lookup.IsSet(variables)) return false;
        var record = WellKnown.HeroVariables.FindIn(b.Scene, ref variables);
        fx = record != null && record.fxActive;
        pool = WellKnown.ObjectPool.ObjectIn(b.Scene);
        hero = WellKnown.Hero.ObjectIn(b.Scene);
        return true;
    }

    /// <summary>
    /// The hero and the pool once more by their names, while they are missing and the launcher finds its own
    /// (<paramref name="lookups"/>): a hero or pool that comes into the room after the launcher is still found.
    /// </summary>
    public static void Refind(Behaviour b, bool lookups, ref SceneObject pool, ref SceneObject hero)
    {
        if (!lookups) return;
        WellKnown.Hero.FindIn(b.Scene, ref hero);
        WellKnown.ObjectPool.FindIn(b.Scene, ref pool);
    }

    /// <summary>The hero stands strictly less than <paramref name="range"/> units to either side of the launcher.</summary>
    public static bool InRange(Behaviour b, SceneObject hero, float range)
    {
        if (!Lookup.IsSet(hero)) return false;
        float x = b.Owner.Position.X, hx = hero.Position.X;
        return hx > x - range && hx < x + range;
    }
}
