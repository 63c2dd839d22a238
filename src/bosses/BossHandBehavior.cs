using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// One of the skull's two attacking hands (a child of the skull, so it drifts with it). It rests at
/// <see cref="idlePos"/> and strikes straight down to <see cref="attackPos"/> when the skull starts
/// <see cref="startAttack"/>: 1 s down, closed to hits ("AnimState" 2), then back up, open again ("AnimState" 0).
/// It moves towards its target at <see cref="speed"/> only while their heights differ. It counts "Weapon" and
/// "fireball" hits while open (a fireball goes back to the pool whatever the hand is doing): the hurt look
/// ("AnimState" 1) and blood, a life off with the hit sound, and with none left an explosion at
/// <see cref="idlePos"/>, the shared explosion sound and the hand switched off: a hand takes 9 hits. The skull
/// brings it back whole (<see cref="resetHands"/>) at every rest.
///
/// Lifecycle: before the first frame it takes its animation controller, looks up the record (taking its
/// sound-effect switch only then) and the pool while their fields are empty, aims at <see cref="idlePos"/> and
/// sets its lives to 8.
/// </summary>
public sealed class BossHandBehavior : Behaviour
{
    public SceneObject variables;
    [Template] public SceneObject explosion;
    public SceneObject objectPool;
    public SceneObject idlePos, attackPos;
    /// <summary>Units per second.</summary>
    public float speed = 160f;
    /// <summary>Hits the hand can still take before the one that destroys it.</summary>
    public int lifes;
    public AudioSource audio;
    public SoundClip hit;

    /// <summary>Lives of a whole hand.</summary>
    public const int DefaultLifes = 8;
    /// <summary>Seconds a strike stays down.</summary>
    public const float StrikeTime = 1f;

    private bool fx;
    private SceneObject target;
    private Animator animator;
    private bool vulnerable = true;
    private int defaultLifes = DefaultLifes;
    private int look;
    private ObjectPool pool;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>Open to hits (not striking).</summary>
    public bool Vulnerable => vulnerable;
    /// <summary>Where the hand is going: its rest, or the end of a strike.</summary>
    public SceneObject Target => target;

    protected override void OnFirstFrame()
    {
        animator = Get<Animator>();
        if (variables == null || variables.IsDestroyed) fx = record.Get(Scene, ref variables)?.fxActive ?? false;
        pool = WellKnown.ObjectPool.FindIn(Scene, ref objectPool);
        target = idlePos;
        lifes = defaultLifes;
    }

    protected override void Tick()
    {
        if (target == null || Owner.Position.Y == target.Position.Y) return;
        Owner.Position = Motion.MoveTowards(Owner.Position, target.Position, speed * Time.Delta);
    }

    /// <summary>Starts a strike.</summary>
    public void makeAttack() => StartRoutine(startAttack());

    public IEnumerator<Wait> startAttack() => strike.Steps();

    // The strike, kept and started again at every slam.
    private readonly KeptRoutine strike;

    public BossHandBehavior()
    {
        strike = new KeptRoutine(StrikeTime, () =>
        {
            SetAnim(0);
            vulnerable = true;
            target = idlePos;
        }, () =>
        {
            SetAnim(2);
            vulnerable = false;
            target = attackPos;
        });
    }

    /// <summary>Back to rest, whole.</summary>
    public void resetHands()
    {
        target = idlePos;
        lifes = defaultLifes;
    }

    public void soundHit() => EnemyHits.PlayIf(fx, audio, hit);

    private void SetAnim(int state)
    {
        look = state;
        animator?.SetInt("AnimState", state);
    }

    /// <summary>The end of the hurt flash (the last frame of its clip): the hand's look comes back.</summary>
    public void endHurtLook() => animator?.SetInt("AnimState", look);

    protected override void OnAreaEnter(Collider other)
    {
        var hit = HeroAttackHit.Take(other, pool, vulnerable, animator, Owner, ref lifes);
        if (hit == HitResult.LifeTaken) soundHit();
        if (hit != HitResult.Killing) return;
        if (explosion != null && idlePos != null) Scene.Instantiate(explosion, idlePos.Position).SetActive(true);
        record.Get(Scene)?.soundExplosion();
        Owner.SetActive(false);
    }
}
