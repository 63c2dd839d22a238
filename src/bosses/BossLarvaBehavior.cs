using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The larva fought in "scene_39_bossfight", on the object "Boss": a creature that never moves and fills its
/// arena in a fixed cycle of timed routines, each started only while it lives (the shared fight frame of
/// <see cref="BossBehavior"/>: "Weapon" hits, hurt look "AnimState" 2, the enemy sweep at its death):
/// <list type="number">
/// <item><see cref="releaseHero"/>: "AnimState" 1 and, 1 s later, the hero freed (the first time only);</item>
/// <item><see cref="spawnClimbers"/>, 0.5 s later: the flashes, and the two climbers put back on their spawners and
///   switched on (the same two objects every cycle);</item>
/// <item><see cref="spawnCells"/>, 3 s later: a flash and a new enemy cell at each spawner;</item>
/// <item><see cref="specialAnimation"/>, 4 s later: "AnimState" 1;</item>
/// <item><see cref="spawnSphereProjectiles"/>, 1 s later: a volley (new copies of the sphere templates at their
///   targets), every third time a burst of three volleys 0.3 s apart;</item>
/// <item><see cref="nextPhase"/>, 2 s after the last volley: the release step again.</item>
/// </list>
/// A cycle lasts 11.5 s (12.1 s with a burst). Cells and spheres are left to their own behaviours and pile up
/// while the hero does not clear them.
/// </summary>
public sealed class BossLarvaBehavior : BossBehavior
{
    /// <summary>Start places of the two climbers.</summary>
    public SceneObject spawnerClc, spawnerCclc;
    /// <summary>The two climbing projectiles, placed and switched on anew each cycle.</summary>
    public SceneObject projClc, projCclc;
    /// <summary>Flashes shown with the climbers.</summary>
    public List<SceneObject> shines = new();
    /// <summary>Where the spheres of a volley appear, one per template of <see cref="spheres"/>.</summary>
    public List<SceneObject> targets = new();
    /// <summary>The sphere templates of a volley.</summary>
    [Template] public List<SceneObject> spheres = new();
    /// <summary>Where the enemy cells appear, one per flash of <see cref="cellShine"/>.</summary>
    public List<SceneObject> spawners = new();
    public List<SceneObject> cellShine = new();
    /// <summary>The enemy cell copied at each spawner.</summary>
    [Template] public SceneObject enemyCell;
    /// <summary>Volley, deployment (climbers and cells) sounds.</summary>
    public SoundClip spherefx, deployfx;

    private int cicle;

    protected override int HitState => 2;

    protected override bool SweepsEnemies => true;

    /// <summary>Starts the fight at the cutscene's end; does nothing without a hero or once dead.</summary>
    public void activateBoss()
    {
        if (!HeroExists || death) return;
        StartRoutine(releaseHero());
        StartBossTheme();
    }

    public void soundSpheres() => PlaySound(spherefx);

    public void soundDeploy() => PlaySound(deployfx);

    // The cycle's timed routines, kept and started again every cycle.
    private readonly KeptRoutine release, climbers, cells, charge, spheresDue, secondVolley, thirdVolley, pause;

    public BossLarvaBehavior()
    {
        release = new KeptRoutine(1f, () => { ReleaseOnce(); Continue(spawnClimbers()); }, () => { if (!isActive) SetAnim(1); });
        climbers = new KeptRoutine(0.5f, PlaceClimbers);
        cells = new KeptRoutine(3f, ReleaseCells);
        charge = new KeptRoutine(4f, () => { SetAnim(1); Continue(spawnSphereProjectiles()); });
        spheresDue = new KeptRoutine(1f, Volleys);
        secondVolley = new KeptRoutine(0.3f, () => Continue(createThirdSpherePhase()), singleSphereAttack);
        thirdVolley = new KeptRoutine(0.3f, () =>
        {
            if (death) return;
            singleSphereAttack();
            StartRoutine(nextPhase());
        }, singleSphereAttack);
        pause = new KeptRoutine(2f, () => Continue(releaseHero()));
    }

    public IEnumerator<Wait> releaseHero() => release.Steps();

    public IEnumerator<Wait> spawnClimbers() => climbers.Steps();

    private void PlaceClimbers()
    {
        foreach (var s in shines) Show(s);
        if (projClc != null && spawnerClc != null)
        {
            projClc.Position = spawnerClc.Position;
            projClc.SetActive(true);
        }
        if (projCclc != null && spawnerCclc != null)
        {
            projCclc.Position = spawnerCclc.Position;
            projCclc.SetActive(true);
        }
        soundDeploy();
        Continue(spawnCells());
    }

    public IEnumerator<Wait> spawnCells() => cells.Steps();

    private void ReleaseCells()
    {
        for (int k = 0; k < cellShine.Count; k++)
        {
            Show(cellShine[k]);
            if (enemyCell != null && k < spawners.Count && spawners[k] != null)
                Copies.Place(Scene, enemyCell, spawners[k].Position);
        }
        soundDeploy();
        Continue(specialAnimation());
    }

    public IEnumerator<Wait> specialAnimation() => charge.Steps();

    public IEnumerator<Wait> spawnSphereProjectiles() => spheresDue.Steps();

    private void Volleys()
    {
        int n = cicle + 1;
        if (n > 2)
        {
            cicle = 0;
            if (!death) multipleSphereAttack();
        }
        else
        {
            cicle = n;
            if (!death)
            {
                singleSphereAttack();
                StartRoutine(nextPhase());
            }
        }
    }

    /// <summary>The burst of three volleys.</summary>
    public void multipleSphereAttack()
    {
        if (!death) StartRoutine(createSecondSpherePhase());
    }

    public IEnumerator<Wait> createSecondSpherePhase() => secondVolley.Steps();

    public IEnumerator<Wait> createThirdSpherePhase() => thirdVolley.Steps();

    public IEnumerator<Wait> nextPhase() => pause.Steps();

    /// <summary>One volley: a copy of each sphere template at its target (a spent one reused), then the volley sound.</summary>
    public void singleSphereAttack()
    {
        Volley(spheres, targets);
        soundSpheres();
    }

    private static void Show(SceneObject flash)
    {
        if (flash == null) return;
        // A flash plays from its start each time: off and on again.
        flash.SetActive(false);
        flash.SetActive(true);
    }

    protected override void Tick() => DeathStep();

    protected override void SetDefeated(HeroVariables record) => record.bossLarvaDefeated = true;
}
