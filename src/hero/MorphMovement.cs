using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Moves the hero's small form, the object <see cref="WellKnown.Cat"/>: runs and turns with the horizontal input as the full-size
/// hero does (joystick dead zone 0.2, "AnimState" 0 idle, 1 running, 2 in the air), but with no gun, no wall
/// slide and no dash, and it turns even while held. Its feet stand only on "Platforms": one-way platforms are
/// not ground to it. <see cref="cantMorph"/> tells whether the standing-room line (from <see cref="idlePos"/>
/// up to <see cref="topEdge"/>) is blocked, for a change back to the full-size hero.
///
/// Lifecycle: when first enabled it takes the form's body and animation controller. Each frame, in this
/// order: clear last frame's input once a physics step has used it; the input step; the foot and eye lines;
/// the standing-room line; the horizontal speed (0 while held); the in-the-air state in open air.
/// Each physics step marks the input for clearing.
/// </summary>
public sealed class MorphMovement : Behaviour
{
    public float horizontal;
    public float speed = 50f;
    public bool standing;
    public bool eyeBlocking;
    public SceneObject leftFootStart, leftFootEnd;
    public SceneObject rightFootStart, rightFootEnd;
    public SceneObject eyelineStart, eyelineEnd;
    public SceneObject idlePos, topEdge;
    public OnScreenJoystick joystick;
    public bool onhold;
    public bool cantMorph;

    private bool readyToClear;
    private Rigidbody body2d;
    private Animator animator;
    private int animState = -1;
    private int platforms;

    protected override void OnFirstEnabled()
    {
        body2d = Get<Rigidbody>();
        animator = Get<Animator>();
        if (animator != null) animState = animator.ParameterIndex("AnimState");
        platforms = Engine.Physics.Layers.Mask("Platforms");
    }

    protected override void Tick()
    {
        ClearInput();
        ProcessInputs();

        standing = Cast(leftFootStart, leftFootEnd) || Cast(rightFootStart, rightFootEnd);
        eyeBlocking = Cast(eyelineStart, eyelineEnd);
        cantMorph = Cast(idlePos, topEdge);

        if (body2d != null)
            body2d.Velocity = new Vector2(onhold ? 0f : horizontal * speed, body2d.Velocity.Y);

        if (!standing && !eyeBlocking) SetAnim(2);
    }

    protected override void PhysicsStep() => readyToClear = true;

    /// <summary>Clears last frame's horizontal input once a physics step has passed since it was read.</summary>
    public void ClearInput()
    {
        if (!readyToClear) return;
        horizontal = 0;
        readyToClear = false;
    }

    /// <summary>The input step: the "Horizontal" axis and the on-screen joystick pick the run direction, the facing and the animation.</summary>
    public void ProcessInputs()
    {
        float h = Input.Horizontal;
        float j = joystick != null ? joystick.Horizontal : Input.Joystick;
        int d = j >= PlayerMovement.JoystickDeadZone ? 1 : j <= -PlayerMovement.JoystickDeadZone ? -1 : 0;

        if (d != 0)
        {
            if (h == 0)
            {
                Owner.LocalScale = new Vector2(d, 1);
                MovingRule();
                horizontal = d;
            }
            else horizontal = h;
        }
        else if (h == 1f || h == -1f)
        {
            Owner.LocalScale = new Vector2(h, 1);
            MovingRule();
            horizontal = h;
        }
        else if (h != 0) horizontal = h;
        else
        {
            SetAnim(standing ? 0 : 2);
            horizontal = 0;
        }
    }

    public void HoldHero() => onhold = true;

    public void UnholdHero() => onhold = false;

    private void MovingRule()
    {
        if (!standing) SetAnim(2);
        else if (eyeBlocking || onhold) SetAnim(0);
        else SetAnim(1);
    }

    private void SetAnim(int value) => animator?.SetInt(animState, value);

    private bool Cast(SceneObject from, SceneObject to)
    {
        if (from == null || to == null) return false;
        return Engine.Physics.LineCast(from.Position, to.Position, platforms);
    }
}
