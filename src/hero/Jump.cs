using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Turns the jump input into jumps: from the ground, in the air (the double jump once owned), away
/// from a wall during the wall slide, and — with no jump left — a request for the air dash.
///
/// The jump input is the "Jump" button going down, the on-screen button held (<see cref="touchBtn"/>,
/// repeating as soon as <see cref="jumpDelay"/> allows) and <see cref="touchJump"/>. A held hero
/// ignores all of them.
///
/// Lifecycle: at creation it takes the hero's body and looks up the record (<see cref="WellKnown.HeroVariables"/>; the double
/// jump, if owned, gives two jumps per take-off). Each frame, in this order: mirror the trail with the
/// hero; look the record up while missing; the jump action on input; the wall jump's push while it
/// lasts (0.16 s); take up a double jump picked up during play. Runs after <see cref="PlayerMovement"/>
/// on the hero, so it reads this frame's sensing and its speeds are the frame's last word.
/// </summary>
public sealed class Jump : Behaviour
{
    /// <summary>Speed of the wall jump's push, away from the wall and up, units per second.</summary>
    public const float WallJumpPush = 120f;

    /// <summary>Seconds the wall jump's push lasts.</summary>
    public const float WallJumpTime = 0.16f;

    /// <summary>Seconds the trail of a double jump shows.</summary>
    public const float TrailTime = 0.5f;

    public ParticleEmitter trail;
    public float jumpSpeed = 210f;
    public float jumpDelay = 0.1f;
    public bool touchBtn;
    public bool btnState;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private int jumpCount = 1;
    private float lastJumpTime;
    private int jumpsRemaining = 1;
    private Rigidbody body2d;
    private PlayerMovement movement;
    private bool dashed;
    private bool changes;
    private float direction;
    private bool makeWallJump;

    /// <summary>Jumps per take-off: 1, or 2 once the double jump is owned.</summary>
    public int JumpCount => jumpCount;

    /// <summary>Air jumps left.</summary>
    public int JumpsRemaining => jumpsRemaining;

    /// <summary>A wall jump's push is under way.</summary>
    public bool WallJumping => makeWallJump;

    protected override void OnCreate()
    {
        body2d = Get<Rigidbody>();
        movement = Get<PlayerMovement>();
        if (record.Get(Scene)?.doubleJumpActive == true) jumpCount = 2;
    }

    protected override void Tick()
    {
        // 1. The trail mirrors with the hero.
        trail?.Flip(Owner.LocalScale.X != 1f);

        // 2. The record.
        var hv = record.Get(Scene);

        // 3. Jump input.
        if (Input.ButtonDown(Button.Jump) || touchBtn) JumpAction();

        // 4. The wall jump's push.
        if (makeWallJump && body2d != null) body2d.Velocity = new Vector2(direction * WallJumpPush, WallJumpPush);

        // 5. A double jump picked up during play counts from the next take-off.
        hv = record.Get(Scene);
        if (!changes && hv != null && hv.doubleJumpActive && jumpCount != 2)
        {
            changes = true;
            jumpCount = 2;
        }
    }

    /// <summary>The jump action, for an on-screen control.</summary>
    public void touchJump() => JumpAction();

    public void touchJumpPressed() => touchBtn = true;
    public void TouchJumpReleased() => touchBtn = false;
    public void buttonPressed() => btnState = true;
    public void buttonReleased() => btnState = false;

    /// <summary>Ends the wall jump's push.</summary>
    public void setWallJumpToFalse() => makeWallJump = false;

    public void trailEffect() => trail?.Play();
    public void deactivateTrailEffect() => trail?.Stop();

    private void JumpAction()
    {
        if (movement == null || movement.onhold) return;
        float now = Time.Now;

        if (movement.standing)
        {
            dashed = false;
            SetVerticalSpeed(jumpSpeed);
            lastJumpTime = now;
            jumpsRemaining = jumpCount - 1;
            SoundJump();
            return;
        }

        if (movement.crunching)
        {
            jumpsRemaining = 1;
            lastJumpTime = now;
            makeWallJump = true;
            // A wall jump made while an earlier one still pushes gets its own full push.
            CancelCalls(nameof(setWallJumpToFalse));
            CallLater(nameof(setWallJumpToFalse), WallJumpTime);
            direction = Owner.LocalScale.X == 1f ? -1f : 1f;
            Owner.LocalScale = new Vector2(direction, 1);
            SoundJump();
        }

        if (jumpsRemaining > 0)
        {
            if (now - lastJumpTime > jumpDelay)
            {
                SetVerticalSpeed(jumpSpeed);
                lastJumpTime = now;
                jumpsRemaining--;
                if (record.Get(Scene)?.doubleJumpActive == true)
                {
                    trailEffect();
                    CancelCalls(nameof(deactivateTrailEffect));
                    CallLater(nameof(deactivateTrailEffect), TrailTime);
                }
                SoundJump();
            }
            return;
        }

        if (!dashed)
        {
            dashed = true;
            movement.touchDash();
        }
    }

    private void SetVerticalSpeed(float vy)
    {
        if (body2d != null) body2d.Velocity = new Vector2(body2d.Velocity.X, vy);
    }

    private void SoundJump() => record.Get(Scene)?.soundJump();
}
