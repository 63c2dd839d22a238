using Heliox.Platform;

namespace Heliox.Game;

/// <summary>What a contact did to a boss (or a boss's hand) that counts both of the hero's attacks.</summary>
public enum HitResult { None, LifeTaken, Killing }

/// <summary>
/// The hit rule of the bosses hurt by both of the hero's attacks (the master, the skull and the skull's hands): a
/// collider tagged "Weapon" or "fireball" entering the trigger area; a "fireball" goes back to the pool first,
/// whatever the boss is doing; then, only while the boss is open to hits, its hurt look ("AnimState" 1) and blood
/// from the pool at it, and a life taken while it has any left, else the killing hit. The caller plays its hit
/// sound for a life taken and starts its death for the killing hit.
/// </summary>
public static class HeroAttackHit
{
    public static HitResult Take(Collider other, ObjectPool pool, bool open, Animator animator, SceneObject at, ref int lifes)
    {
        var o = other?.Owner;
        if (o == null || (o.Tag != "fireball" && o.Tag != "Weapon")) return HitResult.None;
        if (o.Tag == "fireball") pool?.disableFireball(o);
        if (!open) return HitResult.None;
        animator?.SetInt("AnimState", 1);
        pool?.createBloodDebris(at);
        if (lifes <= 0) return HitResult.Killing;
        lifes--;
        return HitResult.LifeTaken;
    }
}
