using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The walking gunner. Undisturbed it walks 3 s and stands 2 s, turning at walls and ledges as a walker does
/// (probes from <see cref="idlePos"/> to <see cref="eyelinePos"/> and <see cref="groundPos"/>, "Platforms" only).
/// When the hero comes into its sight box — ahead of <see cref="idlePos"/> up to <see cref="maxX"/> (the near edge
/// excluded, the far edge included), from 32 units below <see cref="idlePos"/> up to <see cref="maxY"/> — it stands,
/// turns to the hero and fires a copy of <see cref="projectile"/> from <see cref="eyelinePos"/> every 120 frames
/// (the first at once when the last countdown has run out), with its muzzle flash <see cref="shine"/>. When the hero
/// leaves the box, it stands 2 s and walks on. "AnimState": 0 walking, 1 standing, 2 hurt.
///
/// Its own hit points: three "Weapon" hits (the hero's pooled shots are "Weapon" too); the first two bleed and show
/// the hurt picture, the third blows it up with the shared explosion sound.
///
/// A bullet flies the way the gunner faces: it takes the gunner's scale, which mirrors its aim marker, and keeps its
/// own speed. Spent bullets go back to the pool's arrows; the gunner sends its own spent ones out again before it
/// copies a new one, so a long fight does not pile up bullets.
///
/// Lifecycle: when first enabled it looks up <see cref="WellKnown.HeroVariables"/> (unless set) and takes its controller, then starts the
/// walk–pause rhythm (<c>stopMovement</c>). Each frame, in this order: the rhythm's waits, probes and turns, walking,
/// sighting, shooting.
/// Without a hero (after the hero's death) it keeps its rhythm and, if it was attacking, goes on shooting.
/// </summary>
public sealed class shootingEnemyBehavior : Behaviour
{
    public const int ShootFrames = 120;
    public const float WalkSeconds = 3f, StandSeconds = 2f;
    /// <summary>How far below <see cref="idlePos"/> the sight box reaches.</summary>
    public const float Below = 32f;

    public SceneObject variables;
    [Required] public SceneObject idlePos;
    [Required] public SceneObject eyelinePos;
    [Required] public SceneObject groundPos;
    [Required] public SceneObject maxX;
    [Required] public SceneObject maxY;
    public SceneObject shine;
    [Template, Required] public SceneObject projectile;
    public float speed;
    public AudioSource audio;
    public SoundClip hit;
    public SoundClip shoot;

    private bool fx;
    private Animator animator;
    private bool cantMove;
    private bool attacked;
    private int shootNow = ShootFrames;
    private int shootTimer;
    private int lifes = 3;
    private bool dead;
    private int platforms;
    private Countdown stopping, starting;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly Known<SceneObject> hero = new(WellKnown.Hero);
    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);
    private readonly List<SceneObject> bullets = new();

    public int Lifes => lifes;
    public bool Attacked => attacked;

    protected override void OnFirstEnabled()
    {
        record.Get(Scene, ref variables);
        animator = Get<Animator>();
        platforms = Layers.Mask("Platforms");
        stopMovement();
    }

    protected override void Tick()
    {
        if (stopping.Done(Time)) StopWalking();
        if (starting.Done(Time)) StartWalking();

        if (idlePos == null || eyelinePos == null || groundPos == null) return;
        var physics = Engine.Physics;
        var from = idlePos.Position;
        bool wall = physics.LineCast(from, eyelinePos.Position, platforms);
        bool floor = physics.LineCast(from, groundPos.Position, platforms);
        if (wall) Turn();
        if (!floor) Turn();

        var here = Owner.Position;
        var aim = eyelinePos.Position;
        if (!Motion.SamePoint(here, aim) && !cantMove && !attacked)
            Owner.Position = Motion.MoveTowards(here, aim, speed * Time.Delta);

        var h = EnemyHits.ActiveHero(hero, Scene);
        if (h != null && maxX != null && maxY != null) Sight(h.Position);

        if (attacked && shootTimer == 0)
        {
            shootTimer = shootNow;
            shootHero();
        }
        if (shootTimer > 0) shootTimer--;
    }

    private void Sight(Vector2 h)
    {
        var i = idlePos.Position;
        float mx = maxX.Position.X, my = maxY.Position.Y;
        bool inX = (i.X < h.X && h.X <= mx) || (mx <= h.X && h.X < i.X);
        bool inY = i.Y - Below <= h.Y && h.Y < my;
        if (inX && inY && !attacked)
        {
            animator?.SetInt("AnimState", 1);
            cantMove = true;
            attacked = true;
            starting.Stop();
        }
        float sx = Owner.LocalScale.X;
        if (attacked && ((h.X > mx && sx == 1) || (h.X < mx && sx == -1) || h.Y > my || h.Y < i.Y - Below))
        {
            attacked = false;
            startMovement();
        }
        if (attacked && h.X < i.X) EnemyHits.Face(Owner, -1);
        else if (attacked && h.X > i.X) EnemyHits.Face(Owner, 1);
    }

    private void Turn() => EnemyHits.TurnAround(Owner);

    /// <summary>Shows the muzzle flash and fires a bullet from <see cref="eyelinePos"/>.</summary>
    public void shootHero()
    {
        shine?.SetActive(true);
        if (eyelinePos != null) CreateProjectile(eyelinePos.Position);
    }

    /// <summary>Plays the shot sound and sends a bullet out from <paramref name="pos"/>, facing the gunner's way.</summary>
    public void CreateProjectile(Vector2 pos)
    {
        soundShoot();
        if (projectile == null) return;
        var scale = Owner.LossyScale;
        var bullet = SpentBullet();
        if (bullet != null)
        {
            bullet.Position = pos;
            bullet.Rotation = 0;
            bullet.Get<StraightShot>()?.resetProjectile();
        }
        else
        {
            bullet = Scene.Instantiate(projectile, pos);
            bullet.Rotation = 0;
            bullets.Add(bullet);
        }
        bullet.LocalScale = scale;
        bullet.SetActive(true);
    }

    /// <summary>One of this gunner's bullets that has gone back to the pool, taken off the pool's list; null when none.</summary>
    private SceneObject SpentBullet()
    {
        var p = pool.Get(Scene);
        for (int k = bullets.Count - 1; k >= 0; k--)
        {
            var b = bullets[k];
            if (!Lookup.IsSet(b)) { bullets.RemoveAt(k); continue; }
            if (b.ActiveSelf) continue;
            if (p != null && !p.arrowPool.Remove(b)) continue; // an archer has it now
            return b;
        }
        return null;
    }

    public void soundHit() => fx = EnemyHits.Sound(record.Get(Scene, ref variables), audio, hit);

    public void soundShoot() => fx = EnemyHits.Sound(record.Get(Scene, ref variables), audio, shoot);

    /// <summary>Walks on for 3 s, then stands (the rhythm's walking half).</summary>
    private void stopMovement() => stopping.Start(Time, WalkSeconds);

    /// <summary>Stands for 2 s, then walks on unless the hero is in sight (the rhythm's standing half).</summary>
    private void startMovement() => starting.Start(Time, StandSeconds);

    private void StopWalking()
    {
        animator?.SetInt("AnimState", 1);
        cantMove = true;
        if (!attacked) startMovement();
    }

    private void StartWalking()
    {
        if (attacked)
        {
            animator?.SetInt("AnimState", 1);
            cantMove = true;
            return;
        }
        cantMove = false;
        animator?.SetInt("AnimState", 0);
        stopMovement();
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (dead || other.Owner.Tag != "Weapon") return;
        var p = pool.Get(Scene);
        EnemyHits.Take(this, ref lifes, ref dead, p, record.Get(Scene, ref variables), animator, 2, ripple: false, soundHit);
    }
}
