using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The flying drone fought in "scene_44_bossfight", on the object "Boss". It runs the shared fight frame of
/// <see cref="BossBehavior"/> (hurt by "Weapon" hits in every phase, hurt look "AnimState" 3) and a cycle of
/// 37.5 s driven by a chain of timed routines that each wait first, then act, then start the next one while the
/// hero is there and the drone lives:
/// <list type="number">
/// <item><see cref="activateBoss"/>: target <see cref="idlePos"/>; the boss theme once per fight; <see cref="releaseHero"/>.</item>
/// <item><see cref="releaseHero"/> (3 s): the hero freed the first time; "AnimState" 0 (flying); a patrol end
///   drawn at random; eight sphere bombs, one every 1.5 s (<see cref="launchSphereProjectile"/>), the patrol going
///   back and forth between <see cref="breakNegX"/> and <see cref="breakPosX"/>.</item>
/// <item><see cref="hideHimself"/>: straight up to the hiding height; 2 s later put at <see cref="hidePos"/>; 2 s later
///   down to <see cref="laserPos"/> ("AnimState" 1); 2 s later the laser on; 1 s later the sweep between
///   <see cref="laserBreakNegX"/> and <see cref="laserBreakPosX"/> for 10 s; then up again, laser off, and 4 s
///   later back at <see cref="hidePos"/> and <see cref="activateBoss"/> again.</item>
/// </list>
/// Each frame: three line casts from <see cref="sphereTarget"/> against "Platforms" pick the beam that shows
/// while the laser is on (the nearer the platform, the shorter the beam; with no platform within the long probe
/// the beam stays as it was), then the drone moves towards its target (at <see cref="boostSpeed"/> to
/// <see cref="idlePos"/> and the hiding height, <see cref="speed"/> on patrol, both towards
/// <see cref="laserPos"/>), patrol ends turn it round, and the death sequence runs.
/// </summary>
public sealed class BossDroneBehavior : BossBehavior
{
    /// <summary>The hiding place; its height is the height of every withdrawal.</summary>
    public SceneObject hidePos;
    /// <summary>Where the drone flies at the start of each cycle.</summary>
    public SceneObject idlePos;
    /// <summary>Where the drone goes before the laser is switched on.</summary>
    public SceneObject laserPos;
    /// <summary>The two ends of the bombing patrol.</summary>
    public SceneObject breakNegX, breakPosX;
    /// <summary>The two ends of the laser sweep.</summary>
    public SceneObject laserBreakNegX, laserBreakPosX;
    /// <summary>The current movement target (set by the drone: <see cref="hidePos"/> before the first frame).</summary>
    public SceneObject currentPos;
    /// <summary>A marker the drone moves itself, to rise straight to the hiding height.</summary>
    public SceneObject dynamicPos;
    /// <summary>Patrol and sweep speed, units per second.</summary>
    public float speed = 40f;
    /// <summary>Fast travel speed, units per second.</summary>
    public float boostSpeed = 90f;
    /// <summary>Launch point of the sphere bombs and start of the platform probes.</summary>
    public SceneObject sphereTarget;
    /// <summary>Ends of the three platform probes, at increasing distance along the beam.</summary>
    public SceneObject rayPosShort, rayPosMed, rayPosLong;
    /// <summary>The three laser beams of matching lengths.</summary>
    public SceneObject shortRay, mediumRay, longRay;
    /// <summary>Flash shown at each bomb launch and when the laser starts (it switches itself off).</summary>
    public SceneObject effect;
    /// <summary>Laser start and bomb launch sounds.</summary>
    public SoundClip laser, bomb;

    private int totalSpheres;
    private int maxSpheres = 8;
    private bool rayShort, rayMed, rayLong;
    private bool laserActive;
    private int platformMask;

    /// <summary>The laser is on (for tests and the trace).</summary>
    public bool LaserActive => laserActive;

    protected override int HitState => 3;

    protected override void OnFirstFrame()
    {
        SetUp();
        currentPos = hidePos;
        platformMask = Layers.Mask("Platforms");
    }

    /// <summary>Starts the fight (the cutscene's end) and every later cycle (the drone itself).</summary>
    public void activateBoss()
    {
        laserActive = false;
        currentPos = idlePos;
        if (HeroExists && !death) StartRoutine(releaseHero());
        StartBossTheme();
    }

    public void soundLaser() => PlaySound(laser);

    public void soundBomb() => PlaySound(bomb);

    private void Next(IEnumerator<Wait> routine)
    {
        if (HeroExists && !death) StartRoutine(routine);
    }

    // The cycle's timed routines, kept and started again every cycle (each waits first, then acts).
    private readonly KeptRoutine release, bombing, teleport, toLaser, laserOn, sweep, withdraw, backToHiding;

    public BossDroneBehavior()
    {
        release = new KeptRoutine(3f, AfterRelease);
        bombing = new KeptRoutine(1.5f, DropBomb);
        teleport = new KeptRoutine(2f, () => { PutAtHidePos(); Next(moveToLaserPos()); });
        toLaser = new KeptRoutine(2f, () => { currentPos = laserPos; SetAnim(1); Next(activateLaser()); });
        laserOn = new KeptRoutine(2f, SwitchLaserOn);
        sweep = new KeptRoutine(1f, () =>
        {
            currentPos = Random.Range(0, 2) == 0 ? laserBreakNegX : laserBreakPosX;
            Next(hideHimselfAndRestart());
        });
        withdraw = new KeptRoutine(10f, () => { laserActive = false; RiseToHidingHeight(); Next(teleportToHidePosAndRestart()); });
        backToHiding = new KeptRoutine(4f, () => { PutAtHidePos(); if (HeroExists && !death) activateBoss(); });
    }

    public IEnumerator<Wait> releaseHero() => release.Steps();

    private void AfterRelease()
    {
        ReleaseOnce();
        SetAnim(0);
        currentPos = Random.Range(0, 2) == 0 ? breakNegX : breakPosX;
        totalSpheres = 0;
        Next(launchSphereProjectile());
    }

    public IEnumerator<Wait> launchSphereProjectile() => bombing.Steps();

    private void DropBomb()
    {
        if (objectPool == null || !HeroExists) return;
        if (totalSpheres < maxSpheres)
        {
            totalSpheres++;
            soundBomb();
            effect?.SetActive(true);
            objectPool.createSphereProjectile(sphereTarget);
            if (!death) StartRoutine(launchSphereProjectile());
        }
        else if (HeroExists && !death) hideHimself();
    }

    /// <summary>The retreat after the bombing: straight up to the hiding height.</summary>
    public void hideHimself()
    {
        RiseToHidingHeight();
        Next(teleportToHidePos());
    }

    private void RiseToHidingHeight()
    {
        if (dynamicPos != null && hidePos != null)
            dynamicPos.Position = new Vector2(Owner.Position.X, hidePos.Position.Y);
        currentPos = dynamicPos;
    }

    private void PutAtHidePos()
    {
        currentPos = hidePos;
        if (hidePos != null) Owner.Position = hidePos.Position;
    }

    public IEnumerator<Wait> teleportToHidePos() => teleport.Steps();

    public IEnumerator<Wait> moveToLaserPos() => toLaser.Steps();

    public IEnumerator<Wait> activateLaser() => laserOn.Steps();

    private void SwitchLaserOn()
    {
        soundLaser();
        laserActive = true;
        effect?.SetActive(true);
        Next(seekingWithLaser());
    }

    public IEnumerator<Wait> seekingWithLaser() => sweep.Steps();

    public IEnumerator<Wait> hideHimselfAndRestart() => withdraw.Steps();

    public IEnumerator<Wait> teleportToHidePosAndRestart() => backToHiding.Steps();

    protected override void Tick()
    {
        Probe();
        ChooseBeam();
        if (HeroExists && !death) Move();
        Turn(breakNegX, breakPosX);
        Turn(laserBreakNegX, laserBreakPosX);
        DeathStep();
    }

    private void Probe()
    {
        if (sphereTarget == null) return;
        var from = sphereTarget.Position;
        var physics = Engine.Physics;
        rayLong = rayPosLong != null && physics.LineCast(from, rayPosLong.Position, platformMask).Hit;
        rayMed = rayPosMed != null && physics.LineCast(from, rayPosMed.Position, platformMask).Hit;
        rayShort = rayPosShort != null && physics.LineCast(from, rayPosShort.Position, platformMask).Hit;
    }

    private void ChooseBeam()
    {
        if (!laserActive)
        {
            Show(false, false, false);
            return;
        }
        if (death || !rayLong) return;
        if (!rayMed && !rayShort) Show(false, false, true);
        else if (rayMed && !rayShort) Show(false, true, false);
        else if (rayMed && rayShort) Show(true, false, false);
    }

    private void Show(bool shortOn, bool mediumOn, bool longOn)
    {
        Switch(shortRay, shortOn);
        Switch(mediumRay, mediumOn);
        Switch(longRay, longOn);
    }

    private static void Switch(SceneObject beam, bool on)
    {
        if (beam != null && beam.ActiveSelf != on) beam.SetActive(on);
    }

    private void Move()
    {
        if (currentPos == null) return;
        float dt = Time.Delta;
        if (currentPos == idlePos) Step(boostSpeed * dt);
        if (currentPos == laserPos) Step(boostSpeed * dt);
        if (currentPos != idlePos && currentPos != dynamicPos) Step(speed * dt);
        if (currentPos == dynamicPos) Step(boostSpeed * dt);
    }

    private void Step(float distance)
    {
        var at = Owner.Position;
        var goal = currentPos.Position;
        if (Motion.SamePoint(at, goal)) return;
        Owner.Position = Motion.MoveTowards(at, goal, distance);
    }

    private void Turn(SceneObject a, SceneObject b)
    {
        if (currentPos == null || a == null || b == null) return;
        if (!Motion.SamePoint(Owner.Position, currentPos.Position)) return;
        if (currentPos == a) currentPos = b;
        else if (currentPos == b) currentPos = a;
    }

    protected override void SetDefeated(HeroVariables record) => record.bossDroneDefeated = true;
}
