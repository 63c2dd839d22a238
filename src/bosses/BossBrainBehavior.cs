using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The brain, second form of the fight in "scene_21_bossfight": switched off in the room until the eggshell
/// dies and wakes it, then it runs the shared fight frame of <see cref="BossBehavior"/> by itself and ends the
/// whole fight (it frees the hero the eggshell left held, and its death opens the gates and sets
/// <c>bossEggshellDefeated</c>). It flies towards its target (<see cref="targetPos"/>) at <see cref="speed"/>
/// every frame. Its cycle: <see cref="releaseHero"/> once (1 s), then <see cref="spawnEnemies"/> (2 s, then
/// closed to hits), <see cref="spawnClimbers"/> (0.5 s: open again, the flashes and four climbers),
/// <see cref="goToCenter"/> (2 s: closed, off to the centre, a volley 1 s later), and one of its two patrol
/// paths drawn at random, 2.5 s a point, with an extra volley 1 s after the third point; then the cycle again.
/// Hits count only while it is open; its hurt look is "AnimState" 1, its normal look 2.
/// </summary>
public sealed class BossBrainBehavior : BossBehavior
{
    /// <summary>The first movement target, and the centre of the arena before each volley.</summary>
    public SceneObject idlePos, centerPos;
    /// <summary>The current movement target (set by the brain).</summary>
    public SceneObject targetPos;
    /// <summary>The two patrol paths, flown point by point.</summary>
    public List<SceneObject> mainPathPos = new(), altPathPos = new();
    /// <summary>Flying speed, units per second.</summary>
    public int speed = 60;
    /// <summary>Places of the two floor climbers and of both wall climbers.</summary>
    public SceneObject spawnerClc, spawnerCclc, spawnerWallClimber;
    /// <summary>The four climber templates.</summary>
    [Template] public SceneObject climberClc, climberCclc, wallClimberClc, wallClimberCclc;
    /// <summary>Where the spheres of a volley appear, one per template of <see cref="spheres"/>.</summary>
    public List<SceneObject> sphereTargets = new();
    [Template] public List<SceneObject> spheres = new();
    /// <summary>Flashes shown with the climbers.</summary>
    public List<SceneObject> shines = new();
    public SoundClip spherefx, deployfx;

    private int indexPos;
    private bool vulnerable;

    public bool Vulnerable => vulnerable;

    protected override int HitState => 1;

    protected override bool OpenToHits => vulnerable;

    protected override bool SweepsEnemies => true;

    protected override void OnFirstFrame()
    {
        SetUp();
        if (HeroExists) StartRoutine(releaseHero());
        targetPos = idlePos;
    }

    public void soundSpheres() => PlaySound(spherefx);
    public void soundDeploy() => PlaySound(deployfx);

    protected override void Tick()
    {
        if (targetPos != null && !death && !Motion.SamePoint(Owner.Position, targetPos.Position))
            Owner.Position = Motion.MoveTowards(Owner.Position, targetPos.Position, speed * Time.Delta);
        DeathStep();
    }

    // The cycle's timed routines, kept and started again every cycle.
    private readonly KeptRoutine release, summon, deploy, approach, centreVolley, pathChoice, mainPath, altPath, extraVolley;
    // The path drawn by the last pattern decision (0 the main path, 1 the other).
    private int chosenPath;

    public BossBrainBehavior()
    {
        release = new KeptRoutine(1f, () => { ReleaseOnce(); Continue(spawnEnemies()); }, () =>
        {
            if (isActive) return;
            SetAnim(2);
            vulnerable = true;
        });
        summon = new KeptRoutine(2f, () =>
        {
            vulnerable = false;
            SetAnim(2);
            Continue(spawnClimbers());
        });
        deploy = new KeptRoutine(0.5f, ReleaseClimbers);
        approach = new KeptRoutine(2f, () =>
        {
            vulnerable = false;
            targetPos = centerPos;
            SetAnim(2);
            StartRoutine(spawnSphereProjectiles());
            StartRoutine(makePatternDecision());
        });
        centreVolley = new KeptRoutine(1f, () =>
        {
            vulnerable = true;
            if (!death) singleSphereAttack();
        });
        pathChoice = new KeptRoutine(2f, () => Continue(chosenPath == 0 ? followMainPath() : followAlternatePath()), () =>
        {
            chosenPath = Random.Range(0, 2);
            indexPos = 0;
        });
        mainPath = new KeptRoutine(2.5f, () => PathPointReached(mainPathPos, true), () => ToPathPoint(mainPathPos));
        altPath = new KeptRoutine(2.5f, () => PathPointReached(altPathPos, false), () => ToPathPoint(altPathPos));
        extraVolley = new KeptRoutine(1f, () => { if (!death) singleSphereAttack(); });
    }

    public IEnumerator<Wait> releaseHero() => release.Steps();

    public IEnumerator<Wait> spawnEnemies() => summon.Steps();

    public IEnumerator<Wait> spawnClimbers() => deploy.Steps();

    private void ReleaseClimbers()
    {
        vulnerable = true;
        foreach (var s in shines) s?.SetActive(true);
        Copy(climberClc, spawnerClc);
        Copy(climberCclc, spawnerCclc);
        Copy(wallClimberClc, spawnerWallClimber);
        Copy(wallClimberCclc, spawnerWallClimber);
        soundDeploy();
        Continue(goToCenter());
    }

    private void Copy(SceneObject template, SceneObject at)
    {
        if (template != null && at != null) Copies.Place(Scene, template, at.Position);
    }

    public IEnumerator<Wait> goToCenter() => approach.Steps();

    public IEnumerator<Wait> spawnSphereProjectiles() => centreVolley.Steps();

    public IEnumerator<Wait> makePatternDecision() => pathChoice.Steps();

    public IEnumerator<Wait> followMainPath() => mainPath.Steps();

    public IEnumerator<Wait> followAlternatePath() => altPath.Steps();

    private void ToPathPoint(List<SceneObject> path)
    {
        if (indexPos < path.Count) targetPos = path[indexPos];
        if (indexPos == 2) StartRoutine(extraSphereAttack());
    }

    private void PathPointReached(List<SceneObject> path, bool main)
    {
        if (indexPos + 1 < path.Count)
        {
            indexPos++;
            Continue(main ? followMainPath() : followAlternatePath());
        }
        else Continue(spawnEnemies());
    }

    public IEnumerator<Wait> extraSphereAttack() => extraVolley.Steps();

    /// <summary>One volley: a copy of each sphere template at its target (a spent one reused), then the volley sound.</summary>
    public void singleSphereAttack()
    {
        Volley(spheres, sphereTargets);
        soundSpheres();
    }

    /// <summary>The brain's end: the sound, the ripple, the hero freed with his controls, then the fight won.</summary>
    protected override void EndOfDeath()
    {
        Record()?.soundExplosion();
        Ripple();
        HoldHero(false);
        ShowControls();
        WinFight();
    }

    protected override void SetDefeated(HeroVariables record) => record.bossEggshellDefeated = true;
}
