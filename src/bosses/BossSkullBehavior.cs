using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The skull of "scene_22", on the object "Boss": a floating skull with two attacking hands
/// (<see cref="BossHandBehavior"/>). It lies dormant below the floor until the kneeling figure wakes it
/// (<see cref="hideWeakHeroAndActivateBoss"/>): 1 s later it rises towards <see cref="middlePos"/>, 2 s after
/// that its hands show with a roar and the hero is freed (<see cref="battleMode"/>), and 1 s later the first
/// phase begins.
///
/// A phase (<see cref="prepareForAttack"/>): for 24 s it drifts left and right near the hero at 30 units a second
/// (the drift target <see cref="followPos"/> re-aimed every 3 s, kept between <see cref="negBreak"/> and
/// <see cref="posBreak"/>) and every 3 s makes one of four attacks, never the same twice running: a slam of the
/// left or the right hand (whichever still lives), the electric beam at one of <see cref="beamPos"/>, or the two
/// fire bombs thrown up from beside it. Then it sinks to the height of <see cref="hidePos"/>, rests 5 s, stands at
/// <see cref="hidePos"/>, gets both hands back whole and, 0.5 s later, starts the next phase.
///
/// Its hero reference (<see cref="hero"/>) follows the form every frame: <see cref="Cat"/> while the room's
/// <see cref="HeroesManager"/> has <c>morphing</c>, else <see cref="Maria"/>. It counts "Weapon" and
/// "fireball" hits at all times (a fireball goes back to the pool first); with no lives left the next hit kills it.
/// Its death (each frame while <see cref="Dead"/>): the hands explode once, the beam and the bombs go out, 16
/// explosions 0.5 s apart with the hero held, the gem thrown out at the third; then the explosion sound and the
/// ripple, and the fade of <see cref="levelChanger"/> loads <see cref="next_scene"/>. It sets no flag and stays
/// until the room changes.
///
/// Lifecycle: before the first frame it takes its animation controller and looks up the record (taking its
/// sound-effect switch only then: a record set in the room data leaves the skull silent), the pool, the room's
/// fade and the HUD while their fields are empty. Each frame, in this order: the hero's form; the rise; the death
/// sequence (and nothing else once dead); the drift; the sinking; the drift target kept within its limits.
/// </summary>
public sealed class BossSkullBehavior : Behaviour
{
    public SceneObject variables;
    public SceneObject objectPool;
    /// <summary>Carries the room's fade (<see cref="LocalFadeEffect"/>); the room's <see cref="WellKnown.LocalFadeCanvas"/> when left empty.</summary>
    public SceneObject levelChanger;
    /// <summary>The gem thrown out at the third death explosion (it has a rigid body).</summary>
    public SceneObject gemstone;
    /// <summary>The current hero: <see cref="Maria"/> or <see cref="Cat"/>, chosen every frame.</summary>
    public SceneObject hero;
    /// <summary>The HUD with the touch controls; the room's <see cref="WellKnown.Canvas"/> when left empty.</summary>
    public SceneObject gui;
    public SceneObject Maria, Cat;
    public SceneObject leftHand, rightHand;
    /// <summary>The beam's emitter (<see cref="ElectricLaserBehavior"/>), switched off until an attack places it.</summary>
    public SceneObject electricBeam;
    public List<SceneObject> beamPos = new();
    /// <summary>The two fire bombs, each with a rigid body.</summary>
    public SceneObject fireAttackFirst, fireAttackSecond;
    /// <summary>The kneeling figure the skull takes the place of.</summary>
    public SceneObject weakHero;
    public SceneObject hidePos, middlePos, followPos, negBreak, posBreak;
    public SceneObject gemPos, lHandPos, rHandPos;
    /// <summary>Rise and sink speed, units per second.</summary>
    public float extraSpeed = 80f;
    public int lifes;
    [Template] public SceneObject explosion;
    public List<SceneObject> explosionArray = new();
    [RoomName] public string next_scene = "";
    public AudioSource audio;
    public SoundClip hit, gem, roar;

    /// <summary>Seconds of a phase's drift, of the rest, between attacks (and re-aims), and from the revival to the next phase.</summary>
    public const float PhaseTime = 24f, RestTime = 5f, AttackTime = 3f, NextPhaseTime = 0.5f;
    /// <summary>How far beside the skull the drift target goes.</summary>
    public const float FollowStep = 8f;
    /// <summary>Explosions of the death sequence; the gem comes out when this many are left.</summary>
    public const int DeathExplosions = 16, GemAt = 13;

    private bool fx;
    private float seekingSpeed = 30f;
    private bool unhide;
    private bool morphing;
    private bool seeking;
    private bool hiding;
    private bool dead;
    private int prev_atk = 9;
    private Animator animator;
    private bool vulnerable = true;
    private int amount = DeathExplosions;
    private float explosionDelay = 0.5f;
    private float lastExplosionTime;
    private bool handExplosions, explosionSound, call_next_lvl;

    private int look;
    private ObjectPool pool;
    private BossHandBehavior left, right;
    private readonly Known<HeroesManager> heroes = new(WellKnown.HeroesManager);
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly HeroHold hold = new();
    private readonly Known<SceneObject> fire1 = new(WellKnown.DamageFire1), fire2 = new(WellKnown.DamageFire2);

    public bool Dead => dead;
    public bool Risen => unhide;
    public bool Seeking => seeking;
    public bool Hiding => hiding;
    public bool Morphing => morphing;
    /// <summary>The attack chosen last: 0 left hand, 1 right hand, 2 beam, 3 fire bombs (9 before the first).</summary>
    public int PrevAttack => prev_atk;
    /// <summary>Attacks chosen so far (one each 3 s of a phase's drift; the one chosen as the skull sinks is not made).</summary>
    public int Choices { get; private set; }
    public int ExplosionsLeft => amount;

    protected override void OnFirstFrame()
    {
        if (animator == null) animator = Get<Animator>();
        if (variables == null || variables.IsDestroyed)
        {
            fx = record.Get(Scene, ref variables)?.fxActive ?? false;
        }
        pool = WellKnown.ObjectPool.FindIn(Scene, ref objectPool);
        if (levelChanger == null) levelChanger = WellKnown.LocalFadeCanvas.ObjectIn(Scene);
        if (gui == null) gui = WellKnown.Canvas.ObjectIn(Scene);
        left = leftHand?.Get<BossHandBehavior>();
        right = rightHand?.Get<BossHandBehavior>();
        ChooseHero();
    }

    // ---- sounds ---------------------------------------------------------------------------------

    public void soundHit() => EnemyHits.PlayIf(fx, audio, hit);
    public void soundGem() => EnemyHits.PlayIf(fx, audio, gem);
    public void soundRoar() => EnemyHits.PlayIf(fx, audio, roar);

    private void SetAnim(int state)
    {
        look = state;
        animator?.SetInt("AnimState", state);
    }

    /// <summary>The end of the hurt flash (the last frame of its clip): the skull's look comes back.</summary>
    public void endHurtLook()
    {
        if (!dead) animator?.SetInt("AnimState", look);
    }

    // ---- the entrance ---------------------------------------------------------------------------

    /// <summary>Woken by the kneeling figure: the figure goes, the roar, and the rise begins 1 s later.</summary>
    public void hideWeakHeroAndActivateBoss()
    {
        weakHero?.SetActive(false);
        soundRoar();
        StartRoutine(showYourself());
    }

    // The timed routines, kept and started again every phase (and every fight after a continue).
    private readonly KeptRoutine rise, reveal, release, reaim, attack, rest, revive, nextPhase;

    public BossSkullBehavior()
    {
        rise = new KeptRoutine(1f, () =>
        {
            unhide = true;
            hiding = false;
            StartRoutine(revealBossHands());
        });
        reveal = new KeptRoutine(2f, () =>
        {
            leftHand?.SetActive(true);
            rightHand?.SetActive(true);
            SetAnim(2);
            soundRoar();
            StartRoutine(battleMode());
        });
        release = new KeptRoutine(1f, prepareForAttack, FreeHero);
        reaim = new KeptRoutine(AttackTime, ReAim);
        attack = new KeptRoutine(AttackTime, ChooseAttack);
        rest = new KeptRoutine(PhaseTime, () =>
        {
            if (dead) return;
            seeking = false;
            hiding = true;
            StartRoutine(restoreHands());
        });
        revive = new KeptRoutine(RestTime, Revive);
        nextPhase = new KeptRoutine(NextPhaseTime, () => { if (!dead) prepareForAttack(); });
    }

    public IEnumerator<Wait> showYourself() => rise.Steps();

    public IEnumerator<Wait> revealBossHands() => reveal.Steps();

    /// <summary>The hero freed (and the touch controls shown when the record has them on); the first phase 1 s later.</summary>
    public IEnumerator<Wait> battleMode() => release.Steps();

    private void FreeHero()
    {
        hold.Set(hero, false);
        var hv = WellKnown.HeroVariables.FindIn(Scene);
        if (hv != null && hv.mobileUI) gui?.Get<MobileBehavior>()?.showUIStuff();
    }

    // ---- a phase ----------------------------------------------------------------------------------

    /// <summary>The start of a phase: the drift target beside the skull on the hero's side, then the drift, the attacks and the rest's clock.</summary>
    public void prepareForAttack()
    {
        if (dead) return;
        float x = Owner.Position.X;
        bool heroRight = Lookup.IsSet(hero) && hero.Position.X >= x;
        PlaceFollow(heroRight ? x + FollowStep : x - FollowStep);
        seeking = true;
        StartRoutine(changeDirectionByTime());
        StartRoutine(prepareGroundAttack());
        StartRoutine(prepareForRest());
    }

    public IEnumerator<Wait> changeDirectionByTime() => reaim.Steps();

    private void ReAim()
    {
        int r = Random.Range(0, 2);
        if (followPos != null)
        {
            float fx0 = followPos.Position.X;
            if (r == 1 && posBreak != null && posBreak.Position.X > fx0 + FollowStep) PlaceFollow(Owner.Position.X + FollowStep);
            else if (r == 0 && negBreak != null && negBreak.Position.X < fx0 - FollowStep) PlaceFollow(Owner.Position.X - FollowStep);
        }
        if (!dead && seeking) StartRoutine(changeDirectionByTime());
    }

    public IEnumerator<Wait> prepareGroundAttack() => attack.Steps();

    private void ChooseAttack()
    {
        int r = Random.Range(0, 4);
        if (r == prev_atk) r = r + 1 > 3 ? r - 1 : r + 1;
        prev_atk = r;
        Choices++;
        if (!hiding)
        {
            SetAnim(2);
            switch (r)
            {
                case 0: Slam(left, right); break;
                case 1: Slam(right, left); break;
                case 2: Beam(); break;
                default: FireBombs(); break;
            }
        }
        if (!dead && seeking && !hiding) StartRoutine(prepareGroundAttack());
    }

    /// <summary>A slam of the first hand that still lives, else of the other; with both gone, nothing strikes.</summary>
    private void Slam(BossHandBehavior first, BossHandBehavior second)
    {
        if (first != null && first.lifes > 0) first.makeAttack();
        else if (second != null && second.lifes > 0) second.makeAttack();
    }

    private void Beam()
    {
        if (electricBeam == null) return;
        if (beamPos.Count > 0)
        {
            var at = beamPos[Random.Range(0, beamPos.Count)];
            if (at != null) electricBeam.Position = at.Position;
        }
        electricBeam.SetActive(true);
        if (Lookup.IsSet(hero))
        {
            float hx = hero.Position.X, x = Owner.Position.X;
            if (hx < x) electricBeam.LocalScale = new Vector2(-1, 1);
            else if (hx > x) electricBeam.LocalScale = new Vector2(1, 1);
        }
        electricBeam.Get<ElectricLaserBehavior>()?.activateBeam();
    }

    private void FireBombs()
    {
        Throw(fireAttackFirst);
        Throw(fireAttackSecond);
    }

    private void Throw(SceneObject bomb)
    {
        if (bomb == null) return;
        bomb.Position = new Vector2(Owner.Position.X + FollowStep, Owner.Position.Y);
        bomb.SetActive(true);
        var body = bomb.Get<Rigidbody>();
        int side = Random.Range(-3000, 3000);
        int up = Random.Range(5000, 7000);
        if (body == null) return;
        body.Velocity = Vector2.Zero;
        body.AddForce(new Vector2(side, 0));
        body.AddForce(new Vector2(0, up));
    }

    public IEnumerator<Wait> prepareForRest() => rest.Steps();

    public IEnumerator<Wait> restoreHands() => revive.Steps();

    private void Revive()
    {
        if (hidePos != null) Owner.Position = hidePos.Position;
        hiding = false;
        Restore(left, leftHand);
        Restore(right, rightHand);
        StartRoutine(callNextPhase());
    }

    private static void Restore(BossHandBehavior hand, SceneObject handObject)
    {
        hand?.resetHands();
        handObject?.SetActive(true);
    }

    public IEnumerator<Wait> callNextPhase() => nextPhase.Steps();

    /// <summary>The drift target past a limit goes back to the skull's other side.</summary>
    public void reverceMovement()
    {
        if (followPos == null) return;
        float x = Owner.Position.X, f = followPos.Position.X;
        if (negBreak != null && f < negBreak.Position.X) PlaceFollow(x + FollowStep);
        else if (posBreak != null && f > posBreak.Position.X) PlaceFollow(x - FollowStep);
    }

    private void PlaceFollow(float x)
    {
        if (followPos != null) followPos.Position = new Vector2(x, Owner.Position.Y);
    }

    // ---- each frame -------------------------------------------------------------------------------

    private void ChooseHero()
    {
        var manager = heroes.Get(Scene);
        morphing = manager != null && manager.morphing;
        hero = morphing ? Cat : Maria;
    }

    protected override void Tick()
    {
        ChooseHero();
        var at = Owner.Position;
        float dt = Time.Delta;
        if (unhide && !hiding && middlePos != null && at.Y != middlePos.Position.Y)
            Owner.Position = at = Motion.MoveTowards(at, middlePos.Position, extraSpeed * dt);
        if (dead)
        {
            DeathStep();
            return;
        }
        if (seeking && followPos != null && at.X != followPos.Position.X)
            Owner.Position = at = Motion.MoveTowards(at, followPos.Position, seekingSpeed * dt);
        if (!seeking && hiding && hidePos != null && at.Y != hidePos.Position.Y)
            Owner.Position = Motion.MoveTowards(at, new Vector2(at.X, hidePos.Position.Y), extraSpeed * dt);
        if (followPos != null && ((negBreak != null && followPos.Position.X < negBreak.Position.X) || (posBreak != null && followPos.Position.X > posBreak.Position.X)))
            reverceMovement();
    }

    // ---- hits and death ---------------------------------------------------------------------------

    protected override void OnAreaEnter(Collider other)
    {
        var hit = HeroAttackHit.Take(other, pool, vulnerable, animator, Owner, ref lifes);
        if (hit == HitResult.LifeTaken) soundHit();
        else if (hit == HitResult.Killing && !dead)
        {
            dead = true;
            // A dying skull harms no one: the held hero may hang against it while it bursts.
            Owner.Tag = "Untagged";
        }
    }

    private void DeathStep()
    {
        animator?.SetInt("AnimState", 3);
        if (!handExplosions)
        {
            handExplosions = true;
            Explode(lHandPos);
            Explode(rHandPos);
            leftHand?.SetActive(false);
            rightHand?.SetActive(false);
        }
        electricBeam?.SetActive(false);
        fireAttackFirst?.SetActive(false);
        fireAttackSecond?.SetActive(false);
        PutOutFires();

        if (amount >= 1)
        {
            hold.Set(hero, true);
            if (Time.Now > lastExplosionTime + explosionDelay)
            {
                lastExplosionTime = Time.Now;
                amount--;
                if (amount == GemAt) ThrowGem();
                else soundHit();
                pool?.createBloodDebris(gemPos ?? Owner);
                if (explosionArray.Count > 0) Explode(explosionArray[Random.Range(0, explosionArray.Count)]);
                WellKnown.MainCamera.ObjectIn(Scene)?.Get<CameraShake>()?.StartShake();
            }
            return;
        }
        var hv = record.Get(Scene);
        if (!explosionSound)
        {
            explosionSound = true;
            hv?.soundExplosion();
            if (hv != null && hv.specialFX) ScreenRipples.At(Scene, Owner.Position);
        }
        // A hero who fell meanwhile goes to the game-over screen, not on to the next room.
        if (!call_next_lvl && hv is not { death: true })
        {
            call_next_lvl = true;
            levelChanger?.Get<LocalFadeEffect>()?.FadeInAndLoadLastSaved(next_scene);
        }
    }

    private void ThrowGem()
    {
        if (gemstone != null)
        {
            if (gemPos != null) gemstone.Position = gemPos.Position;
            gemstone.SetActive(true);
            int side = Random.Range(-2000, 2000);
            int up = Random.Range(5000, 10000);
            var body = gemstone.Get<Rigidbody>();
            body?.AddForce(new Vector2(side, 0));
            body?.AddForce(new Vector2(0, up));
        }
        var hv = record.Get(Scene);
        if (hv != null && hv.specialFX) ScreenRipples.At(Scene, (gemPos ?? Owner).Position);
        soundGem();
    }

    /// <summary>The fires the bombs left burning on the floor go out.</summary>
    private void PutOutFires()
    {
        fire1.Object(Scene)?.SetActive(false);
        fire2.Object(Scene)?.SetActive(false);
    }

    private void Explode(SceneObject at)
    {
        if (explosion != null && at != null) Scene.Instantiate(explosion, at.Position).SetActive(true);
    }
}
