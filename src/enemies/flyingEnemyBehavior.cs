using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The flyer: it hovers until the hero comes within 160 units to its left or right and within 160 units above or
/// below (at exactly its height or its x it takes no notice), then chases the hero's position at 45 units a second
/// in 2 s dashes separated by 2 s hovers. Once the hero is 160 or more units away to the side (or straight above or
/// below it), the phase under way runs out and it stays hovering. It turns to face the hero; its art faces left.
///
/// Its own hit points: three "Weapon" hits; the first two bleed and show the hurt picture ("AnimState" 1), the
/// third blows it up with the shared explosion sound and, with special effects on, a screen ripple.
///
/// A new notice starts a new dash at once, whatever phase is under way.
///
/// Lifecycle: each frame, the phase that has run out ends first; then, while it has no hero it looks <see cref="WellKnown.Hero"/> up and does nothing else; once found it keeps the
/// reference, and while the hero object is switched off it chases its last place. It looks <see cref="WellKnown.HeroVariables"/> up
/// while it has none.
/// </summary>
public sealed class flyingEnemyBehavior : Behaviour
{
    public const float NoticeRange = 160f;
    public const float PhaseSeconds = 2f;

    public SceneObject variables;
    public AudioSource audio;
    public SoundClip hit;

    private bool fx;
    private readonly Known<SceneObject> hero = new(WellKnown.Hero);
    private int lifes = 3;
    private Animator animator;
    private int initSpeed = 45;
    private bool follow;
    private bool dead;
    private bool cantMove = true;
    private Countdown dashing, hovering;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);

    public int Lifes => lifes;
    public bool Follow => follow;
    public bool Hovering => cantMove;

    protected override void OnFirstEnabled()
    {
        animator = Get<Animator>();
    }

    protected override void Tick()
    {
        if (dashing.Done(Time)) { if (follow) stopMovement(); else cantMove = true; }
        if (hovering.Done(Time)) { if (follow) startMovement(); else cantMove = true; }
        var h = hero.Held;
        if (h == null) hero.Get(Scene);
        else Chase(h.Position);
        record.Get(Scene, ref variables);
    }

    private void Chase(Vector2 h)
    {
        var here = Owner.Position;
        if (!dead)
        {
            if (h.X < here.X) EnemyHits.Face(Owner, 1);
            else if (h.X > here.X) EnemyHits.Face(Owner, -1);
        }

        float dx = MathF.Abs(h.X - here.X);
        if (dx < NoticeRange && h.X != here.X)
        {
            bool above = h.Y > here.Y && h.Y <= here.Y + NoticeRange;
            bool below = h.Y < here.Y && h.Y >= here.Y - NoticeRange;
            if ((above || below) && !follow)
            {
                follow = true;
                startMovement();
            }
        }
        else follow = false;

        var goal = new Vector2(h.X, h.Y);
        if (!cantMove && !Motion.SamePoint(here, goal)) Owner.Position = Motion.MoveTowards(here, goal, initSpeed * Time.Delta);
    }

    /// <summary>A 2 s dash; after it, a hover if the hero is still noticed.</summary>
    private void startMovement()
    {
        cantMove = false;
        dashing.Start(Time, PhaseSeconds);
    }

    /// <summary>A 2 s hover; after it, a dash if the hero is still noticed.</summary>
    private void stopMovement()
    {
        cantMove = true;
        hovering.Start(Time, PhaseSeconds);
    }

    public void soundHit() => fx = EnemyHits.Sound(record.Get(Scene, ref variables), audio, hit);

    protected override void OnAreaEnter(Collider other)
    {
        if (dead) return;
        var p = pool.Get(Scene);
        if (other.Owner.Tag != "Weapon") return;
        EnemyHits.Take(this, ref lifes, ref dead, p, record.Get(Scene, ref variables), animator, 1, ripple: true, soundHit);
    }
}
