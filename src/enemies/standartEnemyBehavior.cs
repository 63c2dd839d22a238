using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The hit points of an ordinary enemy. Every "Weapon" or "fireball" collider that enters the enemy's trigger
/// area is a hit; there is no safe time between hits. A "fireball" (a hero shot handed out as one) goes back to
/// the pool at once, whether or not the hit kills. A hit that leaves a life plays <see cref="hit"/>, throws blood
/// and shows the hurt picture (state 1 of "AnimState", which returns to idle by itself); the hit that takes the
/// last life plays the shared explosion sound, blows the enemy up (with a screen ripple when special effects are
/// on), sets <see cref="dead"/> and destroys the enemy. Other behaviours of the same enemy (the archer, the
/// launchers) read <see cref="dead"/>.
///
/// Lifecycle: when first enabled it looks up <see cref="WellKnown.HeroVariables"/> unless <see cref="variables"/> is set, and takes its
/// animation controller. <see cref="WellKnown.ObjectPool"/> is looked up at each hit; without one the hits still count.
/// </summary>
public sealed class standartEnemyBehavior : Behaviour, IKeptCopy
{
    public SceneObject variables;
    public int lifes = 3;
    public bool dead;
    /// <summary>Where the hit sound plays.</summary>
    public AudioSource audio;
    public SoundClip hit;

    /// <summary>Its maker (a boss) reuses it: at its death it is switched off, not destroyed.</summary>
    public bool Kept { get; set; }

    /// <summary>Whole again: the template's lives, not dead.</summary>
    public void Renew(Behaviour template)
    {
        if (template is standartEnemyBehavior t) lifes = t.lifes;
        dead = false;
    }

    private bool fx;
    private Animator animator;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);

    protected override void OnFirstEnabled()
    {
        record.Get(Scene, ref variables);
        animator = Get<Animator>();
    }

    /// <summary>Plays the hit sound when the record's sound effects are on.</summary>
    public void soundHit() => fx = EnemyHits.Sound(record.Get(Scene, ref variables), audio, hit);

    protected override void OnAreaEnter(Collider other)
    {
        if (dead) return;
        var p = pool.Get(Scene);
        var tag = other.Owner.Tag;
        if (tag != "Weapon" && tag != "fireball") return;
        if (tag == "fireball") p?.disableFireball(other.Owner);

        EnemyHits.Take(this, ref lifes, ref dead, p, record.Get(Scene, ref variables), animator, 1, ripple: true, soundHit);
    }
}
