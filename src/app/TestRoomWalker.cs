using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The hero of the built-in <c>code_test_room</c>: walks with the horizontal axis, jumps with the jump
/// button, falls back to the floor at <see cref="floorY"/>, faces where it walks (horizontal scale ±1)
/// and sets the "AnimState" of its animation (0 standing, 1 walking, 2 in the air) when it has one.
/// It moves in its per-frame step by the frame's game time, so a run is the same for the same input.
/// </summary>
public sealed class TestRoomWalker : Behaviour
{
    public float speed = 60f;
    public float jumpSpeed = 140f;
    public float gravity = 400f;
    public float floorY = 16f;

    /// <summary>Current speed in units per second.</summary>
    public Vector2 velocity;

    private Animator animator;
    private int animState = -1;

    protected override void OnFirstFrame()
    {
        animator = Get<Animator>();
        if (animator != null) animState = animator.ParameterIndex("AnimState");
    }

    protected override void Tick()
    {
        float dt = Time.Delta;
        var p = Owner.LocalPosition;
        bool grounded = p.Y <= floorY;
        velocity.X = Input.Horizontal * speed;
        if (grounded)
        {
            velocity.Y = Input.ButtonDown(Button.Jump) ? jumpSpeed : 0f;
        }
        else velocity.Y -= gravity * dt;

        p += velocity * dt;
        if (p.Y < floorY) { p.Y = floorY; velocity.Y = 0; }
        p.X = Math.Clamp(p.X, 8f, ScreenSize.Width - 8f);
        Owner.LocalPosition = p;

        if (velocity.X != 0)
            Owner.LocalScale = new Vector2(velocity.X < 0 ? -1f : 1f, Owner.LocalScale.Y);
        if (animState >= 0)
            animator.SetInt(animState, p.Y > floorY ? 2 : velocity.X != 0 ? 1 : 0);
    }
}
