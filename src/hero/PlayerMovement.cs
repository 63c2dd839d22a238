using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Moves the hero: reads the horizontal input, turns the hero to the way it runs, sets the horizontal
/// speed, senses ground, walls and ceiling with six short line casts, picks the animation state
/// ("AnimState": 0 idle, 1 running, 2 in the air, 3 wall slide, 4 dashing), clings to walls (the wall
/// slide, once the climb ability is owned), flies the air dash, and honours the hold flag
/// <see cref="onhold"/> through which set pieces freeze the hero.
///
/// Lifecycle: when first enabled it takes the hero's body and animator and looks up the record
/// (<see cref="WellKnown.HeroVariables"/>, again each frame while it is missing).
/// Each frame, in this order: copy the climb and dash abilities from the record; clear last frame's
/// input if a physics step has passed; the input step (<see cref="ProcessInputs"/>, which sees last
/// frame's sensing); the six line casts; the in-the-air and dash animation; the horizontal speed.
/// The feet stand on "Platforms", and on "Oneway" platforms unless the hero is rising through one
/// faster than it moves (a lift carrying the hero up is still ground).
/// Each physics step: mark the input for clearing, and while a dash lasts fly level at
/// <see cref="dashSpeed"/> the way the hero faces (this also runs while held).
/// On the hero the per-frame steps run in the order BetterJump, PlayerMovement, Jump, so a jump or
/// a wall jump decides the frame's final speed and the wall slide's −2 is not undone by extra gravity.
/// </summary>
public sealed class PlayerMovement : Behaviour
{
    /// <summary>Joystick values at or beyond this count as full speed; inside it they are nothing.</summary>
    public const float JoystickDeadZone = 0.2f;

    /// <summary>Fall speed of the wall slide, units per second.</summary>
    public const float WallSlideSpeed = 2f;

    /// <summary>Rising faster than this (units per second) through a one-way platform is not standing on it.</summary>
    private const float OnewayRiseTolerance = 0.5f;

    /// <summary>Dash time left below this after a step counts as none.</summary>
    private const float DashTimeTolerance = 1e-5f;

    /// <summary>A fall of less than this in a step needs no landing check (world units).</summary>
    private const float LandingCheckDrop = 1f;

    public SceneObject variables;
    public float horizontal;
    public float speed = 50f;
    public float dashSpeed = 200f;
    public float startDashTime = 0.2f;
    public bool standing;
    public bool eyeBlocking;
    public bool headBlocking;
    public bool crunching;
    public bool canCrunch = true;
    public SceneObject leftFootStart, leftFootEnd;
    public SceneObject rightFootStart, rightFootEnd;
    public SceneObject eyelineStart, eyelineEnd;
    public SceneObject headStart, headEnd;
    public OnScreenJoystick joystick;
    public bool onhold;
    public SceneObject gun;

    private bool readyToClear;
    private float dashTime;
    private bool isDashing;
    private bool canClimb;
    private bool canDash;
    private Rigidbody body2d;
    private Animator animator;
    private int animState = -1;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private GunMovement gunMovement;
    private SceneObject gunOwner;
    private EffectBehavior effect;
    private int platforms, oneway; // layer masks of the casts

    /// <summary>Seconds of dash left; a dash is under way while it is above 0.</summary>
    public float DashTimeLeft => dashTime;

    /// <summary>A dash has been made since the hero last stood or slid on a wall.</summary>
    public bool HasDashed => isDashing;

    protected override void OnFirstEnabled()
    {
        body2d = Get<Rigidbody>();
        animator = Get<Animator>();
        if (animator != null) animState = animator.ParameterIndex("AnimState");
        effect = Get<EffectBehavior>();
        platforms = Engine.Physics.Layers.Mask("Platforms");
        oneway = Engine.Physics.Layers.Mask("Oneway");
        record.Get(Scene, ref variables);
    }

    protected override void Tick()
    {
        // 1. Abilities from the record.
        var hv = record.Get(Scene, ref variables);
        if (hv != null)
        {
            canClimb = hv.climbActive;
            canDash = hv.dashActive;
        }

        // 2. Last frame's input is over once a physics step has used it.
        ClearInput();

        // 3. Input (sees the sensing of the previous frame).
        ProcessInputs();

        // 4. Sensing.
        bool ground = Cast(leftFootStart, leftFootEnd, platforms) || Cast(rightFootStart, rightFootEnd, platforms);
        if (!ground)
        {
            var hit = Cast(leftFootStart, leftFootEnd, oneway);
            if (!hit) hit = Cast(rightFootStart, rightFootEnd, oneway);
            // A plank carries only feet that are on it: a cast that starts inside it (the hero passing
            // up through it, or at the top of a jump inside it) is not ground.
            ground = hit && hit.Fraction > 0 && !RisingThrough(hit.Collider);
        }
        eyeBlocking = Cast(eyelineStart, eyelineEnd, platforms);
        headBlocking = Cast(headStart, headEnd, platforms);

        // 5. Standing re-arms the dash; in open air the hero shows its in-the-air state.
        if (ground)
        {
            standing = true;
            isDashing = false;
        }
        else
        {
            standing = false;
            if (!eyeBlocking && !headBlocking) SetState(2);
        }

        // 6. Dashing.
        if (dashTime > 0) SetAnim(4);

        // 7. Horizontal speed; a held hero stands still but keeps falling. A dash keeps the velocity it
        // flies with, so what the body reports between steps is the motion it really has.
        if (body2d != null)
        {
            if (dashTime > 0) FlyDash();
            else body2d.Velocity = new Vector2(onhold ? 0f : horizontal * speed, body2d.Velocity.Y);
        }
    }

    protected override void PhysicsStep()
    {
        readyToClear = true;
        if (dashTime <= 0)
        {
            LandOnSurface();
            return;
        }
        isDashing = true;
        dashTime -= Time.PhysicsDelta;
        // A whole number of steps ends the dash on its last one, not a hair later (0.2 − 10 × 0.02 ≠ 0 in floats).
        if (dashTime > 0 && dashTime < DashTimeTolerance) dashTime = 0;
        if (body2d != null) FlyDash();
    }

    /// <summary>
    /// A falling hero whose coming step would carry its feet below a floor or plank (a fall covers up to
    /// 5 units a step, and the solver only pushes a body out once it is in) falls just far enough that the
    /// step ends with its feet on the surface. Only in the air: a hero that stands is left to the contacts.
    /// </summary>
    private void LandOnSurface()
    {
        if (standing || body2d == null || !body2d.InWorld) return;
        float dt = Time.PhysicsDelta;
        var v = body2d.Velocity;
        float vAfter = v.Y + Engine.Physics.Gravity.Y * body2d.gravityScale * dt;
        float drop = -vAfter * dt;
        if (drop <= LandingCheckDrop) return;
        float feet = Owner.Position.Y;
        float surface = float.NegativeInfinity;
        SurfaceBelow(leftFootStart, feet - drop, ref surface);
        SurfaceBelow(rightFootStart, feet - drop, ref surface);
        if (surface <= feet - drop || surface > feet) return;
        body2d.Velocity = new Vector2(v.X, (surface - feet) / dt - Engine.Physics.Gravity.Y * body2d.gravityScale * dt);
    }

    /// <summary>The highest floor or plank top under <paramref name="start"/> down to <paramref name="bottom"/>, when above <paramref name="surface"/>.</summary>
    private void SurfaceBelow(SceneObject start, float bottom, ref float surface)
    {
        if (start == null) return;
        var from = start.Position;
        var hit = Engine.Physics.LineCast(from, new Vector2(from.X, bottom), platforms | oneway);
        if (hit && hit.Fraction > 0 && hit.Point.Y > surface) surface = hit.Point.Y;
    }

    /// <summary>The dash's flight: level at <see cref="dashSpeed"/> the way the hero faces.</summary>
    private void FlyDash()
    {
        float sx = Owner.LocalScale.X;
        if (sx != 1f && sx != -1f) return;
        double r = Owner.Rotation * Math.PI / 180.0;
        var right = new Vector2((float)Math.Cos(r), (float)Math.Sin(r));
        body2d.Velocity = right * (sx * dashSpeed);
    }

    /// <summary>Clears last frame's horizontal input once a physics step has passed since it was read.</summary>
    public void ClearInput()
    {
        if (!readyToClear) return;
        horizontal = 0;
        readyToClear = false;
    }

    /// <summary>
    /// The input step: the raw "Horizontal" axis and the on-screen joystick choose the run direction,
    /// the facing and the running or resting animation; then the wall slide is checked.
    /// </summary>
    public void ProcessInputs()
    {
        float h = Input.Horizontal;
        float j = joystick != null ? joystick.Horizontal : Input.Joystick;
        int d = j >= JoystickDeadZone ? 1 : j <= -JoystickDeadZone ? -1 : 0;

        if (d != 0)
        {
            if (h == 0)
            {
                if (!onhold) Owner.LocalScale = new Vector2(d, 1);
                MovingRule();
                horizontal = d;
            }
            else horizontal = h;
        }
        else if (h == 1f || h == -1f)
        {
            if (!onhold) Owner.LocalScale = new Vector2(h, 1);
            MovingRule();
            horizontal = h;
        }
        else if (h != 0) horizontal = h;
        else
        {
            SetState(standing ? 0 : 2);
            horizontal = 0;
        }

        // The wall slide: in the air against a wall with the climb ability.
        if (eyeBlocking && !standing && canClimb)
        {
            if (canCrunch)
            {
                crunching = true;
                isDashing = false;
                SetState(3);
                if (body2d != null && body2d.Velocity.Y < 0)
                    body2d.Velocity = new Vector2(body2d.Velocity.X, -WallSlideSpeed);
            }
        }
        else crunching = false;
    }

    /// <summary>Starts an air dash when the dash ability is owned, the hero is in the air and has not dashed since it last stood or slid.</summary>
    public void touchDash()
    {
        var hv = record.Get(Scene, ref variables);
        if (isDashing || hv == null || hv.death || standing || !canDash) return;
        effect ??= Get<EffectBehavior>();
        effect?.dashEffect();
        dashTime = startDashTime;
        Owner.Send("soundDash");
    }

    /// <summary>Holds the hero: input no longer turns or moves it (it still falls and finishes a dash).</summary>
    public void HoldHero() => onhold = true;

    public void UnholdHero() => onhold = false;

    /// <summary>Keeps the wall slide from starting for half a second.</summary>
    public void crunchDelay()
    {
        canCrunch = false;
        StartRoutine(reactivateCrunch());
    }

    private IEnumerator<Wait> reactivateCrunch() => crunchBack.Steps();

    private readonly KeptRoutine crunchBack;

    public PlayerMovement() => crunchBack = new KeptRoutine(0.5f, () => canCrunch = true);

    // ---- helpers ---------------------------------------------------------------------------------

    /// <summary>
    /// True while the hero moves up through a one-way platform faster than the platform itself: its feet
    /// pass the platform's top on the way up, which is not standing on it (and must not hand out a ground jump).
    /// </summary>
    private bool RisingThrough(Collider platform)
    {
        if (body2d == null) return false;
        float carried = platform?.AttachedRigidbody?.Velocity.Y ?? 0f;
        return body2d.Velocity.Y - carried > OnewayRiseTolerance;
    }

    /// <summary>Running into the air shows the in-the-air state; pushing a wall or held in place, idle; else running.</summary>
    private void MovingRule()
    {
        if (!standing) SetState(2);
        else if (eyeBlocking || onhold) SetState(0);
        else SetState(1);
    }

    /// <summary>Sets the hero's "AnimState" and, while the gun is shown, the gun's matching state.</summary>
    private void SetState(int value)
    {
        SetAnim(value);
        if (gun == null || !gun.ActiveInHierarchy) return;
        if (gunOwner != gun)
        {
            gunOwner = gun;
            gunMovement = gun.Get<GunMovement>();
        }
        if (gunMovement == null) return;
        switch (value)
        {
            case 0: gunMovement.animationIdle(); break;
            case 1: gunMovement.animationRunning(); break;
            case 2: gunMovement.animationJump(); break;
            case 3: gunMovement.animationCrunch(); break;
        }
    }

    private void SetAnim(int value) => animator?.SetInt(animState, value);

    private LineHit Cast(SceneObject from, SceneObject to, int mask)
    {
        if (from == null || to == null) return default;
        return Engine.Physics.LineCast(from.Position, to.Position, mask);
    }
}
