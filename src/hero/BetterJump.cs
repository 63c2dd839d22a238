using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Shapes the jump arc: extra gravity while falling (<see cref="fallMultiplier"/>) and while rising
/// without the jump input held (<see cref="lowJumpMultiplier"/>), so a short press gives a low jump.
/// The extra pull is the world's gravity times (multiplier − 1) times the frame time; the body's
/// gravity scale does not enter it.
///
/// Lifecycle: takes the hero's body and <see cref="Jump"/> at creation; works each frame. Runs first
/// of the hero's movement behaviours, so the wall slide and the jumps set the frame's final speed.
/// </summary>
public sealed class BetterJump : Behaviour
{
    public float fallMultiplier = 2.8f;
    public float lowJumpMultiplier = 2f;

    private Rigidbody body2d;
    private Jump jump;

    protected override void OnCreate()
    {
        body2d = Get<Rigidbody>();
        jump = Get<Jump>();
    }

    protected override void Tick()
    {
        if (body2d == null) return;
        var v = body2d.Velocity;
        float g = Engine.Physics.Gravity.Y;
        if (v.Y < 0)
            body2d.Velocity = new Vector2(v.X, v.Y + g * (fallMultiplier - 1f) * Time.Delta);
        else if (v.Y > 0 && !(jump != null && jump.btnState) && !Input.ButtonHeld(Button.Jump))
            body2d.Velocity = new Vector2(v.X, v.Y + g * (lowJumpMultiplier - 1f) * Time.Delta);
    }
}
