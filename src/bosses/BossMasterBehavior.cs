using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The master, fought in "scene_45" on the object "Boss": a swordsman who vanishes and shows up again at fixed
/// attack places. <see cref="battleMode"/> (the room's fight trigger) starts the cycle, which repeats every 8 s
/// (7.5 s from the middle and ground places):
/// <list type="number">
/// <item>hidden at <see cref="hidePos"/> for 3 s, then an attack place drawn at random, never the one before
///   (0 the high left place, 1 the high right one, 2 the middle, 3 one of <see cref="groundPos"/>);</item>
/// <item>from a high place, 1 s later: three homing swords thrown at the targets of that side, or a fire chain at
///   <see cref="flameTarget"/>; from the middle, 0.5 s later, the orb; from the ground, 0.5 s later, a dash with the
///   sword drawn (0.6 s, closed to hits) or a fire chain;</item>
/// <item>4 s after the pattern began it vanishes again (unless it is dead).</item>
/// </list>
/// The teleport flash (<see cref="effect"/>) shows wherever it appears or vanishes and at the fire chain's target.
/// Hits: a "fireball" touching it always goes back to the pool; a "fireball" or a "Weapon" counts while it is open
/// (hurt look "AnimState" 1, blood), taking one of <see cref="lifes"/>, or, with none left, killing it. It never
/// holds or frees the hero for its fight and opens no gate; it dies where it is (the hero held), 16 explosions 0.5 s
/// apart, then the explosion sound, the ripple and a fade to <see cref="next_scene"/>. Its looks ("AnimState"): 0
/// hovering, 1 hurt, 2 dashing, 3 dying, 4 casting (from a pattern's start until it vanishes or dashes). Its movement and its death run
/// in the physics step; its waits are countdowns, so a cycle makes no new objects, and the swords it throws are
/// kept and thrown again.
/// </summary>
public sealed class BossMasterBehavior : Behaviour
{
    /// <summary>The room's pool; <see cref="WellKnown.ObjectPool"/> when left empty.</summary>
    public SceneObject objectPool;
    /// <summary>Carries the fade (<see cref="LocalFadeEffect"/>) of the end.</summary>
    public SceneObject levelChanger;
    /// <summary>The hero, held during the death sequence (set in the room; the room's <see cref="WellKnown.Hero"/> when left empty).</summary>
    public SceneObject hero;
    /// <summary>The teleport flash, moved to a place and switched on.</summary>
    public SceneObject effect;
    public SceneObject hidePos;
    /// <summary>The two high attack places, left and right.</summary>
    public SceneObject negativeAtkPos, positiveAtkPos;
    /// <summary>The orb's place.</summary>
    public SceneObject middleAtkPos;
    /// <summary>The ground attack places, one drawn at random.</summary>
    public List<SceneObject> groundPos = new();
    /// <summary>A thrown sword (its flight is its <see cref="EnemySwordBehavior"/>).</summary>
    [Template] public SceneObject swordProjectile;
    /// <summary>Where the three swords appear.</summary>
    public List<SceneObject> swordPos = new();
    /// <summary>The swords' targets when thrown from the left and the right place.</summary>
    public List<SceneObject> negativeTargetPos = new(), positiveTargetPos = new();
    /// <summary>Where the fire chain's flash shows.</summary>
    public SceneObject flameTarget;
    /// <summary>Fire-chain steps still to come.</summary>
    public int ammount;
    /// <summary>The fire chain's length.</summary>
    public int default_ammount = 5;
    /// <summary>The drawn sword, switched on only during a dash.</summary>
    public SceneObject sword;
    /// <summary>Past these the dash turns round.</summary>
    public SceneObject negativeBorder, positiveBorder;
    /// <summary>What the dash runs towards.</summary>
    public SceneObject dashTarget;
    /// <summary>Dash speed, units per second.</summary>
    public float dashSpeed = 300f;
    /// <summary>Hits it can still take before the killing hit.</summary>
    public int lifes;
    /// <summary>Copied at <see cref="explosionArray"/> during the death sequence.</summary>
    [Template] public SceneObject explosion;
    public List<SceneObject> explosionArray = new();
    /// <summary>The room its death fades to.</summary>
    [RoomName] public string next_scene = "";
    public AudioSource audio;
    public SoundClip hit, knifes, fire, orb, scream;

    /// <summary>Seconds hidden before each attack place, and from a pattern's start until it vanishes.</summary>
    public const float HiddenSeconds = 3f, AttackSeconds = 4f;
    /// <summary>Seconds of a dash (closed to hits), and between the steps of a fire chain.</summary>
    public const float DashSeconds = 0.6f, ChainSeconds = 0.2f;

    private SceneObject variables;
    private bool fx;
    private Animator animator;
    private bool candash;
    private bool vulnerable = true;
    private bool death;
    private int amount = BossBehavior.DeathExplosions;
    private float explosionDelay = 0.5f;
    private float lastExplosionTime;
    private int prev_atk = 9;
    private bool explosionSound, call_next_lvl;

    private ObjectPool pool;
    private PlayerMovement movement;
    private int look;
    private int pattern;
    private Countdown prepare, choice, chain, dash, swordSound, restore;
    private readonly List<SceneObject> swords = new();

    /// <summary>The attack place drawn last (9 before the first).</summary>
    public int PrevAttack => prev_atk;
    /// <summary>Attack places drawn so far.</summary>
    public int Attacks { get; private set; }
    public bool Vulnerable => vulnerable;
    public bool Dead => death;
    public bool Dashing => candash;
    public int ExplosionsLeft => amount;

    protected override void OnFirstFrame()
    {
        variables = WellKnown.HeroVariables.ObjectIn(Scene);
        var hv = variables?.Get<HeroVariables>();
        fx = hv != null && hv.fxActive;
        if (!Lookup.IsSet(objectPool)) objectPool = WellKnown.ObjectPool.ObjectIn(Scene);
        pool = objectPool?.Get<ObjectPool>();
        animator = Get<Animator>();
        if (!Lookup.IsSet(hero)) hero = WellKnown.Hero.ObjectIn(Scene);
        movement = hero?.Get<PlayerMovement>();
    }

    /// <summary>Starts the fight: a flash where it stands, then it hides and its first attack place comes 3 s later.</summary>
    public void battleMode()
    {
        ShowFlash(Owner.Position);
        Owner.Position = At(hidePos);
        prepareToRegularAttack();
    }

    public void soundHit() => Play(hit);

    /// <summary>The end of the hurt flash (the last frame of its clip): the look before it comes back.</summary>
    public void endHurtLook() => animator?.SetInt("AnimState", look);

    // ---- the attack cycle: each step a countdown, checked every frame --------------------------------------

    /// <summary>3 s hidden, then the next attack place.</summary>
    public void prepareToRegularAttack() => prepare.Start(Time, HiddenSeconds);

    private void ChooseAttackPlace()
    {
        int r = Random.Range(0, 4);
        if (r == prev_atk) r = r + 1 > 3 ? r - 1 : r + 1;
        prev_atk = r;
        Attacks++;
        SetLook(0);
        switch (r)
        {
            case 0:
                ShowFlash(At(negativeAtkPos));
                Owner.Position = At(negativeAtkPos);
                Owner.LocalScale = new Vector2(1, 1);
                StartPattern(0, 1f);
                break;
            case 1:
                ShowFlash(At(positiveAtkPos));
                Owner.Position = At(positiveAtkPos);
                Owner.LocalScale = new Vector2(-1, 1);
                StartPattern(0, 1f);
                break;
            case 2:
                Owner.Position = At(middleAtkPos);
                ShowFlash(Owner.Position);
                StartPattern(1, 0.5f);
                break;
            default:
                if (groundPos.Count > 0) Owner.Position = At(groundPos[Random.Range(0, groundPos.Count)]);
                ShowFlash(Owner.Position);
                FaceHero(strictly: false);
                StartPattern(2, 0.5f);
                break;
        }
    }

    /// <summary>The pattern of the place (0 high, 1 middle, 2 ground) after its wait: ChoiseFlyingAttackPattern, ChoiseOrbAttackPattern, ChoiseGroundAttackPattern.</summary>
    private void StartPattern(int which, float wait)
    {
        pattern = which;
        choice.Start(Time, wait);
    }

    private void RunPattern()
    {
        if (pattern == 0)
        {
            SetLook(4);
            if (Random.Range(0, 2) == 1) createChain();
            else ThrowSwords();
        }
        else if (pattern == 1)
        {
            SetLook(4);
            Play(orb);
        }
        else if (Random.Range(0, 2) == 1)
        {
            ShowFlash(Owner.Position);
            FaceHero(strictly: true);
            candash = true;
            dashTime();
        }
        else
        {
            SetLook(4);
            createChain();
        }
        restoreAttackPattern();
    }

    /// <summary>Starts a fire chain of <see cref="default_ammount"/> steps, its flash at <see cref="flameTarget"/>.</summary>
    private void createChain()
    {
        ammount = default_ammount;
        if (flameTarget != null) ShowFlash(flameTarget.Position);
        chain.Start(Time, ChainSeconds);
    }

    private void NextChainStep()
    {
        if (!Lookup.IsSet(objectPool) || ammount - 1 < 0) return;
        ammount--;
        chain.Start(Time, ChainSeconds);
        Play(fire);
    }

    /// <summary>Three swords from <see cref="swordPos"/>, each given the target of the side it stands on.</summary>
    private void ThrowSwords()
    {
        bool right = positiveAtkPos != null && Owner.Position == positiveAtkPos.Position;
        bool left = !right && negativeAtkPos != null && Owner.Position == negativeAtkPos.Position;
        for (int k = 0; k < 3 && k < swordPos.Count; k++)
        {
            var thrown = Sword(At(swordPos[k]));
            if (thrown == null) continue;
            var side = right ? positiveTargetPos : left ? negativeTargetPos : null;
            if (side != null && k < side.Count) thrown.Get<EnemySwordBehavior>()?.setTarget(side[k]);
        }
        if (fx) swordSound.Start(Time, 0.4f);
    }

    /// <summary>A sword at <paramref name="at"/>: one thrown before and burst, or a new copy of <see cref="swordProjectile"/>.</summary>
    private SceneObject Sword(Vector2 at)
    {
        for (int i = 0; i < swords.Count; i++)
        {
            var s = swords[i];
            if (s.IsDestroyed || s.ActiveSelf) continue;
            s.Get<EnemySwordBehavior>()?.Rearm();
            s.Position = at;
            s.SetActive(true);
            return s;
        }
        if (swordProjectile == null) return null;
        var copy = Scene.Instantiate(swordProjectile, at);
        copy.Get<EnemySwordBehavior>()?.Rearm();
        copy.SetActive(true);
        swords.Add(copy);
        return copy;
    }

    /// <summary>The dash: 0.6 s closed to hits with the sword drawn, running at <see cref="dashTarget"/>.</summary>
    private void dashTime()
    {
        vulnerable = false;
        Play(scream);
        SetLook(2);
        candash = true;
        sword?.SetActive(true);
        dash.Start(Time, DashSeconds);
    }

    private void EndDash()
    {
        vulnerable = true;
        sword?.SetActive(false);
        candash = false;
        SetLook(0);
    }

    /// <summary>4 s after a pattern began: unless dead, a flash, then hidden again and the next 3 s wait.</summary>
    private void restoreAttackPattern() => restore.Start(Time, AttackSeconds);

    private void Restore()
    {
        if (death) return;
        ShowFlash(Owner.Position);
        Owner.Position = At(hidePos);
        prepareToRegularAttack();
    }

    protected override void Tick()
    {
        if (prepare.Done(Time)) ChooseAttackPlace();
        if (choice.Done(Time)) RunPattern();
        if (chain.Done(Time)) NextChainStep();
        if (dash.Done(Time)) EndDash();
        if (swordSound.Done(Time)) Play(knifes);
        if (restore.Done(Time)) Restore();
    }

    // ---- movement, death and hits --------------------------------------------------------------------------

    protected override void PhysicsStep()
    {
        if (candash && !death && dashTarget != null && !Motion.SamePoint(Owner.Position, dashTarget.Position))
        {
            if (positiveBorder != null && Owner.Position.X > positiveBorder.Position.X) Owner.LocalScale = new Vector2(-1, 1);
            else if (negativeBorder != null && Owner.Position.X < negativeBorder.Position.X) Owner.LocalScale = new Vector2(1, 1);
            Owner.Position = Motion.MoveTowards(Owner.Position, dashTarget.Position, dashSpeed * Time.PhysicsDelta);
        }
        if (death) DeathStep();
    }

    private void DeathStep()
    {
        if (amount >= 1)
        {
            if (movement != null) movement.onhold = true;
            if (Time.Now > lastExplosionTime + explosionDelay)
            {
                lastExplosionTime = Time.Now;
                amount--;
                soundHit();
                pool?.createBloodDebris(Owner);
                if (explosion != null)
                {
                    var at = explosionArray.Count > 0 ? At(explosionArray[Random.Range(0, explosionArray.Count)]) : Owner.Position;
                    Scene.Instantiate(explosion, at).SetActive(true);
                }
                WellKnown.MainCamera.ObjectIn(Scene)?.Get<CameraShake>()?.StartShake();
            }
            return;
        }
        if (!explosionSound)
        {
            explosionSound = true;
            var hv = Lookup.IsSet(variables) ? variables.Get<HeroVariables>() : null;
            hv?.soundExplosion();
            if (hv != null && hv.specialFX) ScreenRipples.At(Scene, Owner.Position);
        }
        // A hero who fell meanwhile (a sword still in flight) gets the game-over screen, not the next room.
        var record = Lookup.IsSet(variables) ? variables.Get<HeroVariables>() : null;
        if (!call_next_lvl && record is not { death: true })
        {
            call_next_lvl = true;
            levelChanger?.Get<LocalFadeEffect>()?.FadeInAndLoadLastSaved(next_scene);
        }
    }

    protected override void OnAreaEnter(Collider other)
    {
        var hit = HeroAttackHit.Take(other, pool, vulnerable, animator, Owner, ref lifes);
        if (hit == HitResult.LifeTaken) soundHit();
        else if (hit == HitResult.Killing)
        {
            death = true;
            // The hurt flash gives way to the dying look. A dying master harms no one: the held hero may hang
            // against it while it bursts.
            look = 3;
            Owner.Tag = "Untagged";
        }
    }

    // ---- small pieces ---------------------------------------------------------------------------------------

    private void ShowFlash(Vector2 at)
    {
        if (effect == null) return;
        effect.Position = at;
        // Switched off and on, so a flash still playing starts again where it is wanted now.
        effect.SetActive(false);
        effect.SetActive(true);
    }

    /// <summary>Faces the hero; <paramref name="strictly"/>: unchanged when level with him (the dash), else left then.</summary>
    private void FaceHero(bool strictly)
    {
        if (hero == null) return;
        float hx = hero.Position.X, x = Owner.Position.X;
        if (hx > x) Owner.LocalScale = new Vector2(1, 1);
        else if (!strictly || hx < x) Owner.LocalScale = new Vector2(-1, 1);
    }

    /// <summary>Sets its look; once it is dying it keeps the dying look, whatever its patterns still do.</summary>
    private void SetLook(int state)
    {
        look = death ? 3 : state;
        animator?.SetInt("AnimState", look);
    }

    private void Play(SoundClip clip)
    {
        if (!fx || audio == null || clip == null) return;
        audio.clip = clip;
        audio.Play();
    }

    private Vector2 At(SceneObject marker) => marker != null ? marker.Position : Owner.Position;
}
