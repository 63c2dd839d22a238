using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The spread shooter: every 5 s, when the hero stands less than 192 units to either side, it readies a fan of
/// straight shots and 0.5 s later shows its flash <see cref="effect"/> and releases one copy of
/// <see cref="spheres"/>[i] at each launch point <see cref="targets"/>[i], each facing the way the shooter faces,
/// then plays its sound. Nothing is released once the enemy's <see cref="standartEnemyBehavior"/> is dead, and
/// the timer ends with it. The room data gives one template per launch point; extra points without a template
/// are passed over.
///
/// Lifecycle: as <see cref="EnemyProjectileBehavior"/> (the record, the pool and the hero), and it takes its own
/// animation controller; then it starts the timer. The shots of a fan that have ended (switched off) are sent
/// out again in later fans, each from its own launch point, before any new copy is made.
/// </summary>
public sealed class EnemySpreadProjectileBehavior : Behaviour
{
    public const float Range = 192f;
    public const float Period = 5f;
    /// <summary>From the decision to fire to the release.</summary>
    public const float WindUp = 0.5f;

    public SceneObject variables;
    public SceneObject hero;
    public SceneObject pool;
    /// <summary>The release flash, switched on at each fan (it hides itself).</summary>
    public SceneObject effect;
    public AudioSource audio;
    public SoundClip deploy;
    /// <summary>The launch points, in the order the shots leave.</summary>
    public SceneObject[] targets = Array.Empty<SceneObject>();
    /// <summary>The shot templates, one for each launch point.</summary>
    [Template] public SceneObject[] spheres = Array.Empty<SceneObject>();

    private bool fx;
    private bool lookups;
    private Animator animator;
    private standartEnemyBehavior enemy;
    private readonly List<(int point, SceneObject shot)> made = new();

    protected override void OnFirstEnabled()
    {
        lookups = LauncherSetup.Find(this, ref variables, ref pool, ref hero, ref fx);
        animator = Get<Animator>();
        enemy = Get<standartEnemyBehavior>();
        StartRoutine(deployProjectile());
    }

    /// <summary>Plays the release sound when sound effects are on.</summary>
    public void soundDeploy() => EnemyHits.PlayIf(fx, audio, deploy);

    private bool Dead => enemy != null && enemy.dead;

    private IEnumerator<Wait> deployProjectile()
    {
        // The fan leaves 0.5 s after a check, while the 5 s to the next check run on.
        float untilCheck = Period;
        do
        {
            yield return Wait.Seconds(untilCheck);
            untilCheck = Period;
            LauncherSetup.Refind(this, lookups, ref pool, ref hero);
            if (!LauncherSetup.InRange(this, hero, Range)) continue;
            yield return Wait.Seconds(WindUp);
            untilCheck = Period - WindUp;
            specialAnimation();
        } while (!Dead);
    }

    /// <summary>The release of a fan: the flash, then, unless the shooter is dead by now, one shot per launch point and the sound.</summary>
    private void specialAnimation()
    {
        effect?.SetActive(true);
        if (Dead) return;
        var facing = new System.Numerics.Vector2(Owner.LossyScale.X, 1f);
        int n = Math.Min(targets.Length, spheres.Length);
        for (int i = 0; i < n; i++)
        {
            if (targets[i] == null || spheres[i] == null) continue;
            var shot = Spent(i);
            if (shot != null) shot.Position = targets[i].Position;
            else
            {
                shot = Scene.Instantiate(spheres[i], targets[i].Position);
                var mover = shot.Get<SphereMover>();
                if (mover != null) mover.Kept = true;
                made.Add((i, shot));
            }
            shot.Rotation = 0;
            shot.LocalScale = facing;
            shot.SetActive(true);
        }
        soundDeploy();
    }

    /// <summary>A shot this shooter made for launch point <paramref name="point"/> that has ended, or null.</summary>
    private SceneObject Spent(int point)
    {
        for (int k = made.Count - 1; k >= 0; k--)
        {
            var (p, shot) = made[k];
            if (!Lookup.IsSet(shot)) { made.RemoveAt(k); continue; }
            if (p == point && !shot.ActiveSelf) return shot;
        }
        return null;
    }
}
