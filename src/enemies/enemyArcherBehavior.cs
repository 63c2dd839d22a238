using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The archer: it stands, keeps turned to the hero — or to the hero's morph form (<see cref="WellKnown.Cat"/>) when that is out, which
/// wins — and every 4 s starts its shooting animation ("AnimState" 2). At its release frame the animation calls
/// <see cref="createProjectile"/>: a flash <see cref="effect"/>, an arrow from the pool at <see cref="target"/>
/// facing the archer's way, and its sound. Its hit points are the <see cref="standartEnemyBehavior"/> on the same
/// object; a dead archer looses no arrow.
///
/// Lifecycle: when first enabled it looks up <see cref="WellKnown.HeroVariables"/> (taking its sound switch) and <see cref="WellKnown.ObjectPool"/> where they
/// are not set, takes its controller and starts the 4 s timer for its whole life. Each frame it refreshes the sound
/// switch, looks up whatever is missing, turns, and copies the hit-point keeper's dead flag.
/// </summary>
public sealed class enemyArcherBehavior : Behaviour
{
    public const float Period = 4f;

    public SceneObject variables;
    public SceneObject pool;
    /// <summary>Where each arrow appears.</summary>
    [Required] public SceneObject target;
    public SceneObject effect;
    public SceneObject hero;
    public SceneObject cat;
    public AudioSource audio;
    public SoundClip sound;

    private Animator animator;
    private bool fx;
    private bool death;
    private standartEnemyBehavior keeper;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly Known<ObjectPool> poolLookup = new(WellKnown.ObjectPool);
    private readonly Known<SceneObject> heroLookup = new(WellKnown.Hero);
    private readonly Known<SceneObject> catLookup = new(WellKnown.Cat);

    protected override void OnFirstEnabled()
    {
        if (!Lookup.IsSet(variables))
        {
            var r = record.Get(Scene, ref variables);
            fx = r != null && r.fxActive;
        }
        poolLookup.Get(Scene, ref pool);
        keeper = Get<standartEnemyBehavior>();
        death = keeper != null && keeper.dead;
        animator = Get<Animator>();
        StartRoutine(fireProjectile());
    }

    private IEnumerator<Wait> fireProjectile()
    {
        while (true)
        {
            yield return Wait.Seconds(Period);
            animator?.SetInt("AnimState", 2);
        }
    }

    /// <summary>Looses one arrow from the pool at <see cref="target"/>, facing the archer's way (called by the shooting animation).</summary>
    public void createProjectile()
    {
        var p = poolLookup.Get(Scene, ref pool);
        if (p == null || death) return;
        effect?.SetActive(true);
        p.createArrowProjectile(target, Owner);
        if (fx) playSound();
    }

    /// <summary>Plays the release sound (the caller checks the sound switch).</summary>
    public void playSound()
    {
        if (audio == null) return;
        audio.clip = sound;
        audio.Play();
    }

    protected override void Tick()
    {
        var r = record.Get(Scene, ref variables);
        if (r != null) fx = r.fxActive;
        poolLookup.Get(Scene, ref pool);
        if (!Lookup.IsSet(hero) || !hero.ActiveInHierarchy) hero = EnemyHits.ActiveHero(heroLookup, Scene);
        if (hero != null) Face(hero);
        if (!Lookup.IsSet(cat) || !cat.ActiveInHierarchy) cat = EnemyHits.ActiveHero(catLookup, Scene);
        if (cat != null) Face(cat);
        death = keeper != null && keeper.dead;
    }

    private void Face(SceneObject who)
    {
        float wx = who.Position.X, x = Owner.Position.X;
        if (wx < x) EnemyHits.Face(Owner, -1);
        else if (wx > x) EnemyHits.Face(Owner, 1);
    }
}
