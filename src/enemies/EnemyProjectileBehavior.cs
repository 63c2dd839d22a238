using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The sphere lobber: every 4 s, when the hero stands less than 128 units to either side, it plays its throw
/// sound, shows its launch flash <see cref="effect"/> and has the pool throw a bouncing sphere from
/// <see cref="sphereTarget"/> (<see cref="ObjectPool.createSphereProjectile"/>). The timer keeps running while
/// the hero is out of range, and ends once the enemy's <see cref="standartEnemyBehavior"/> is dead (the killing
/// hit destroys the object with its timers).
///
/// Lifecycle: when first enabled, if <see cref="variables"/> is not set, it looks up <see cref="WellKnown.HeroVariables"/> (and takes
/// its sound-effect switch), <see cref="WellKnown.ObjectPool"/> and <see cref="WellKnown.Hero"/>; when the room data sets <see cref="variables"/>, it must set
/// <see cref="pool"/> and <see cref="hero"/> too, and the sound stays off. Then it starts the throw timer.
/// </summary>
public sealed class EnemyProjectileBehavior : Behaviour
{
    /// <summary>Half the width of the strip, centred on the lobber, where the hero draws a throw.</summary>
    public const float Range = 128f;
    public const float Period = 4f;

    public SceneObject variables;
    public SceneObject hero;
    public SceneObject pool;
    /// <summary>Where the spheres are thrown from.</summary>
    public SceneObject sphereTarget;
    /// <summary>The launch flash, switched on at each throw (it hides itself).</summary>
    public SceneObject effect;
    public AudioSource audio;
    public SoundClip deploy;

    private bool fx;
    private bool lookups;
    private standartEnemyBehavior enemy;

    protected override void OnFirstEnabled()
    {
        lookups = LauncherSetup.Find(this, ref variables, ref pool, ref hero, ref fx);
        enemy = Get<standartEnemyBehavior>();
        StartRoutine(deployProjectile());
    }

    /// <summary>Plays the throw sound when sound effects are on.</summary>
    public void soundDeploy() => EnemyHits.PlayIf(fx, audio, deploy);

    private IEnumerator<Wait> deployProjectile()
    {
        do
        {
            yield return Wait.Seconds(Period);
            LauncherSetup.Refind(this, lookups, ref pool, ref hero);
            if (LauncherSetup.InRange(this, hero, Range))
            {
                soundDeploy();
                effect?.SetActive(true);
                if (Lookup.IsSet(pool)) pool.Get<ObjectPool>()?.createSphereProjectile(sphereTarget);
            }
        } while (enemy == null || !enemy.dead);
    }
}
