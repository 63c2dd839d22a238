using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Hurts the hero (on <see cref="WellKnown.Hero"/> and on its morph form <see cref="WellKnown.Cat"/>) while it touches something dangerous: nothing in
/// the game deals damage itself, dangerous colliders only carry the tag "Enemy" or "Boss". A hit takes half a
/// heart through the record's <see cref="HeroVariables.decreaseLifes"/>, starts the hurt flash, throws blood
/// from the pool, bounces the hero straight up and shows its hurt pose; the next hit can land 140 frames later.
/// When health runs out the record calls <see cref="destroyHero"/>, which blows the hero apart and asks the HUD
/// (<see cref="WellKnown.Canvas"/>) for the game-over screen.
///
/// What hurts: being inside a trigger area tagged "Enemy" or "Boss" (for as long as the hero is inside any of
/// them), and a solid bump with an "Enemy" body (for 0.2 s after it began). Solid "Boss" bodies do not hurt.
///
/// The countdown counts frames: a touch noticed in frame N starts it (140) in frame N, the hit lands in frame
/// N + 1, and while the touch lasts the next one lands 140 frames after that. It stands still while the HUD's
/// map screen is open (<see cref="gameOverBehavior.map_active"/>), and a hit lands once however long that lasts.
/// The hurt flash fades in the first frame at 0 with nothing hurting. Without a pool no hit lands.
///
/// Lifecycle: when first enabled it takes the hero's body and animation controller and looks up
/// <see cref="WellKnown.HeroVariables"/> and <see cref="WellKnown.ObjectPool"/> (again each frame while either is missing). Each frame, in this order:
/// the lookups; the map screen's state, from the HUD on <see cref="WellKnown.Canvas"/>; a hit due lands; the countdown moves on; a
/// touch starts a new countdown; with the countdown at 0 the hurt flash fades. Switching the hero off forgets
/// what it was touching.
/// </summary>
public sealed class DamageBehavior : Behaviour
{
    public SceneObject variables;
    public SceneObject pool;
    /// <summary>The hurt-flash object, with a <see cref="SelfDamageEffectBehavior"/>.</summary>
    public SceneObject damageEffect;
    /// <summary>Template of the skull thrown out at death.</summary>
    [Template] public SceneObject scull;
    /// <summary>Template of the body pieces thrown out at death.</summary>
    [Template] public SceneObject bodyParts;
    /// <summary>Template of the blood drops thrown out at death (not the pool's blood).</summary>
    [Template] public SceneObject blood;

    private int timer;
    private int delayTime = 140;
    private Vector2 jumpVelocity = new(0, 120);
    private Animator animator;

    private readonly List<Collider> hurtingAreas = new(4);
    private bool bumped;
    private bool landed;
    private int animState = -1;
    private Rigidbody body;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly Known<ObjectPool> poolLookup = new(WellKnown.ObjectPool);
    private readonly Known<gameOverBehavior> hud = new(WellKnown.Canvas);
    private SceneObject effectOwner;
    private SelfDamageEffectBehavior effect;

    /// <summary>Frames left of the countdown; 0 when the hero can be hurt.</summary>
    public int Timer => timer;

    /// <summary>The hero is touching something that hurts.</summary>
    public bool Hit => hurtingAreas.Count > 0 || bumped;

    protected override void OnFirstEnabled()
    {
        body = Get<Rigidbody>();
        animator = Get<Animator>();
        if (animator != null) animState = animator.ParameterIndex("AnimState");
        record.Get(Scene, ref variables);
        poolLookup.Get(Scene, ref pool);
    }

    protected override void OnDisabled()
    {
        hurtingAreas.Clear();
        bumped = false;
    }

    protected override void Tick()
    {
        record.Get(Scene, ref variables);
        var p = poolLookup.Get(Scene, ref pool);
        bool paused = MapOpen();

        if (timer > 0)
        {
            if (timer == delayTime && !landed && p != null) Land(p);
            if (!paused) timer -= 1;
        }

        if (Hit && timer == 0)
        {
            timer = delayTime;
            landed = false;
        }

        if (timer == 0) Effect()?.hideDamageEffect();
    }

    /// <summary>The hit: flash, blood, a bounce straight up, the hurt pose and half a heart less.</summary>
    private void Land(ObjectPool p)
    {
        landed = true;
        Effect()?.showDamageEffect();
        p.createBloodDebris(Owner);
        if (body != null) body.Velocity = jumpVelocity;
        animator?.SetInt(animState, 6);
        record.Get(Scene, ref variables)?.decreaseLifes();
    }

    /// <summary>The HUD (<see cref="WellKnown.Canvas"/>) has its map screen open, which pauses the game.</summary>
    private bool MapOpen()
    {
        var hudOf = hud.Get(Scene);
        return hudOf != null && hudOf.map_active;
    }

    private SelfDamageEffectBehavior Effect()
    {
        if (!Lookup.IsSet(damageEffect)) return null;
        if (effectOwner != damageEffect)
        {
            effectOwner = damageEffect;
            effect = damageEffect.Get<SelfDamageEffectBehavior>();
        }
        return effect;
    }

    // ---- contacts --------------------------------------------------------------------------------

    private static bool Hurts(string tag) => tag is "Enemy" or "Boss";

    protected override void OnAreaEnter(Collider other)
    {
        if (Hurts(other.Owner.Tag) && !hurtingAreas.Contains(other)) hurtingAreas.Add(other);
    }

    protected override void OnAreaLeave(Collider other) => hurtingAreas.Remove(other);

    protected override void OnHitBegin(Contact contact)
    {
        if (contact.OtherObject?.Tag != "Enemy") return;
        bumped = true;
        StartRoutine(exitHitCollider());
    }

    /// <summary>A bump hurts for 0.2 s, whether or not the bodies part.</summary>
    private IEnumerator<Wait> exitHitCollider() => bumpEnd.Steps();

    private readonly KeptRoutine bumpEnd;

    public DamageBehavior() => bumpEnd = new KeptRoutine(0.2f, () => bumped = false);

    // ---- death -------------------------------------------------------------------------------------

    /// <summary>
    /// The hero's death (called by the record when health runs out): an explosion, 5 to 9 body pieces,
    /// 8 to 15 blood drops and the skull thrown from 16 units above the hero, the escape countdown hidden, the
    /// hero switched off, the game-over screen asked for, and one more death counted in the save store.
    /// Nothing happens without a pool.
    /// </summary>
    public void destroyHero()
    {
        var p = poolLookup.Get(Scene, ref pool);
        if (p == null) return;

        p.createExplosion(Owner);
        var from = Owner.Position + new Vector2(0, 16);
        int n = Random.Range(5, 10);
        for (int i = 0; i < n; i++) Throw(bodyParts, from, 5000);
        int m = Random.Range(8, 16);
        for (int i = 0; i < m; i++) Throw(blood, from, 5000);
        Throw(scull, from, 3000);

        WellKnown.CanvasTimer.FindIn(Scene)?.Send("hideTimer");
        Owner.SetActive(false);
        hud.Get(Scene)?.hideAllJustLeaveGameOver();
        Store.SetInt(SaveKeys.Death, Store.GetInt(SaveKeys.Death) + 1);
    }

    /// <summary>A new copy of <paramref name="template"/> at <paramref name="at"/>, pushed sideways (up to <paramref name="side"/>) and up.</summary>
    private void Throw(SceneObject template, Vector2 at, int side)
    {
        int r1 = Random.Range(-side, side);
        int r2 = Random.Range(5000, 10000);
        if (template == null) return;
        var piece = Scene.Instantiate(template, at);
        piece.Rotation = 0;
        var rb = piece.Get<Rigidbody>();
        if (rb == null) return;
        rb.AddForce(new Vector2(r1, 0));
        rb.AddForce(new Vector2(0, r2));
    }
}
