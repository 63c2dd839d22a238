using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The small form's jump: one per take-off, from the ground only (one-way platforms are not ground to it), never
/// while held. The "Jump" button going down or <see cref="touchJump"/> sets the rising speed to
/// <see cref="jumpSpeed"/> and plays the record's jump cue.
///
/// Lifecycle: when first enabled it takes the form's body and movement and looks up <see cref="WellKnown.HeroVariables"/> (again
/// each frame while it is missing). Runs after <see cref="MorphMovement"/> on the form.
/// </summary>
public sealed class MorphJump : Behaviour
{
    public float jumpSpeed = 210f;
    /// <summary>Kept for the room data; a single jump per take-off never waits on it.</summary>
    public float jumpDelay = 0.1f;

    private int jumpCount = 1;
    private Rigidbody body2d;
    private MorphMovement movement;
    private SceneObject variables;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private float lastJumpTime;
    private int jumpsRemaining;

    /// <summary>Game time of the last jump.</summary>
    public float LastJumpTime => lastJumpTime;

    protected override void OnFirstEnabled()
    {
        body2d = Get<Rigidbody>();
        movement = Get<MorphMovement>();
        record.Get(Scene, ref variables);
    }

    protected override void Tick()
    {
        record.Get(Scene, ref variables);
        if (Input.ButtonDown(Button.Jump)) JumpAction();
    }

    /// <summary>The jump action, for an on-screen control.</summary>
    public void touchJump() => JumpAction();

    private void JumpAction()
    {
        if (movement == null || movement.onhold || !movement.standing) return;
        if (body2d != null) body2d.Velocity = new Vector2(body2d.Velocity.X, jumpSpeed);
        lastJumpTime = Time.Now;
        jumpsRemaining = jumpCount - 1;
        record.Get(Scene, ref variables)?.soundJump();
    }
}
