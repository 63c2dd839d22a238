using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The eggshell, first form of the fight in "scene_21_bossfight", on the object "Boss": it never moves and, after
/// each pause, picks one of four attacks at random, never the same twice in a row (a repeated 3 becomes 2, any
/// other repeat the next number; the first is never the spheres). It runs the shared fight frame of
/// <see cref="BossBehavior"/>, but hits count only while it is open (<see cref="vulnerable"/>): shut until its first
/// release; each choice shuts it and the attack it starts opens it again in the same frame, so from then on it
/// can always be hit. Its looks change at 25 lives: whole
/// ("AnimState" 1, hurt 2), then cracked (5, hurt 4). A cycle: <see cref="releaseHero"/> (1 s; the hero freed the
/// first time), <see cref="spawnEnemies"/> (2 s; the choice), then the attack — a pair of sphere bombs (2 s), a
/// run of flame jets 0.2 s apart (3 s), the two climbers (0.5 s) or two cells (0.5 s) — and back to the release.
/// Its death sweeps the arena and ends in the explosion sound and the ripple, then wakes its second form (the
/// brain, <see cref="secondForm"/>) and removes itself: the hero stays held, the gates shut, no flag is set.
/// </summary>
public sealed class BossEggBehavior : BossBehavior
{
    /// <summary>Where the pair of sphere bombs is thrown from.</summary>
    public SceneObject sphereTarget;
    /// <summary>The brain, switched off in the room until the eggshell dies.</summary>
    public SceneObject secondForm;
    /// <summary>The flame jets, switched on one after another.</summary>
    public List<SceneObject> flameBlows = new();
    /// <summary>The climbers and their spawners, as the larva's.</summary>
    public SceneObject spawnerClc, spawnerCclc, projClc, projCclc;
    /// <summary>The two places where cells appear.</summary>
    public SceneObject spawnerf, spawners;
    [Template] public SceneObject enemyCell;
    /// <summary>Flashes shown with the cells; the first two belong to the two cell places.</summary>
    public List<SceneObject> cellShines = new();
    public SoundClip spherefx, deployfx, blowfx;

    /// <summary>Lives at which the looks change.</summary>
    public const int CrackedAt = 26;

    private int currentFlame;
    private int totalFlames;
    private int prevAttack;
    private bool vulnerable;

    /// <summary>Hits count now (for tests and the trace).</summary>
    public bool Vulnerable => vulnerable;

    /// <summary>The attack chosen last: 0 spheres, 1 flames, 2 climbers, 3 cells.</summary>
    public int PrevAttack => prevAttack;

    /// <summary>Attacks chosen so far in this fight.</summary>
    public int Choices { get; private set; }

    protected override int HitState => lifes < CrackedAt ? 4 : 2;

    protected override bool OpenToHits => vulnerable;

    protected override bool SweepsEnemies => true;

    public void activateBoss()
    {
        if (!HeroExists || death) return;
        StartBossTheme();
        StartRoutine(releaseHero());
    }

    public void soundSpheres() => PlaySound(spherefx);
    public void soundDeploy() => PlaySound(deployfx);
    public void soundBlow() => PlaySound(blowfx);

    // The cycle's timed routines, kept and started again every cycle.
    private readonly KeptRoutine release, choice, sphere, flames, flameJet, climbers, cells;

    public BossEggBehavior()
    {
        release = new KeptRoutine(1f, () => { ReleaseOnce(); Continue(spawnEnemies()); }, () =>
        {
            if (isActive) return;
            SetAnim(1);
            vulnerable = true;
        });
        choice = new KeptRoutine(2f, ChooseAttack);
        sphere = new KeptRoutine(2f, () => Continue(releaseHero()), () =>
        {
            vulnerable = true;
            objectPool?.createDoubleSphereProjectile(sphereTarget);
            soundSpheres();
        });
        flames = new KeptRoutine(3f, () => Continue(releaseHero()), () =>
        {
            vulnerable = true;
            currentFlame = 0;
            totalFlames = flameBlows.Count;
            StartRoutine(activateFlameWithDelay());
        });
        flameJet = new KeptRoutine(0.2f, NextFlame, () =>
        {
            vulnerable = true;
            if (currentFlame < totalFlames) flameBlows[currentFlame]?.SetActive(true);
        });
        climbers = new KeptRoutine(0.5f, () =>
        {
            Place(projClc, spawnerClc);
            Place(projCclc, spawnerCclc);
            soundDeploy();
            Continue(releaseHero());
        }, () => vulnerable = true);
        cells = new KeptRoutine(0.5f, ReleaseCells, () => vulnerable = true);
    }

    public IEnumerator<Wait> releaseHero() => release.Steps();

    public IEnumerator<Wait> spawnEnemies() => choice.Steps();

    private void ChooseAttack()
    {
        vulnerable = false;
        SetAnim(lifes >= CrackedAt ? 1 : 5);
        int r = Random.Range(0, 4);
        if (r == prevAttack) r = r + 1 < 4 ? r + 1 : r - 1;
        prevAttack = r;
        Choices++;
        if (death) return;
        switch (r)
        {
            case 0: StartRoutine(launchSphereProjectile()); break;
            case 1: StartRoutine(launchFlameProjectiles()); break;
            case 2: StartRoutine(spawnClimbers()); break;
            default: StartRoutine(spawnCells()); break;
        }
    }

    public IEnumerator<Wait> launchSphereProjectile() => sphere.Steps();

    public IEnumerator<Wait> launchFlameProjectiles() => flames.Steps();

    public IEnumerator<Wait> activateFlameWithDelay() => flameJet.Steps();

    private void NextFlame()
    {
        if (currentFlame + 1 < totalFlames)
        {
            currentFlame++;
            soundBlow();
            StartRoutine(activateFlameWithDelay());
        }
    }

    public IEnumerator<Wait> spawnClimbers() => climbers.Steps();

    public IEnumerator<Wait> spawnCells() => cells.Steps();

    private void ReleaseCells()
    {
        for (int k = 0; k < cellShines.Count; k++)
        {
            cellShines[k]?.SetActive(true);
            var at = k == 0 ? spawnerf : k == 1 ? spawners : null;
            if (at != null && enemyCell != null) Copies.Place(Scene, enemyCell, at.Position);
        }
        soundDeploy();
        Continue(releaseHero());
    }

    private static void Place(SceneObject climber, SceneObject spawner)
    {
        if (climber == null || spawner == null) return;
        climber.Position = spawner.Position;
        climber.SetActive(true);
    }

    protected override void Tick() => DeathStep();

    /// <summary>The eggshell's end: the sound and the ripple, then the brain wakes and the shell goes.</summary>
    protected override void EndOfDeath()
    {
        Record()?.soundExplosion();
        Ripple();
        if (!HeroExists) return;
        secondForm?.SetActive(true);
        Scene.Destroy(Owner);
    }
}
