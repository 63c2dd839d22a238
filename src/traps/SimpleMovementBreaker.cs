using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Walks its object sideways to <see cref="target"/>'s x at its own height unless held (the shadow figure of
/// the final encounter). Each frame, while <see cref="stopMovement"/> is clear: unless <see cref="facing"/> is
/// set it first turns towards the target (scale (1, 1) when the target lies to the right, (−1, 1) to the left,
/// unchanged straight above or below), then moves towards (target x, own y) by at most
/// <see cref="speed"/> × frame time, so it stops under or over a target that is higher or lower.
/// </summary>
public sealed class SimpleMovementBreaker : Behaviour
{
    /// <summary>The marker whose x to go to.</summary>
    public SceneObject target;
    /// <summary>World units per second.</summary>
    public float speed;
    /// <summary>Moving is held.</summary>
    public bool stopMovement;
    /// <summary>Keep the current facing (do not turn).</summary>
    public bool facing;

    protected override void Tick()
    {
        if (stopMovement || target == null) return;
        var at = Owner.Position;
        float goalX = target.Position.X;
        if (!facing)
        {
            if (goalX > at.X) Owner.LocalScale = new Vector2(1, 1);
            else if (goalX < at.X) Owner.LocalScale = new Vector2(-1, 1);
        }
        var goal = new Vector2(goalX, at.Y);
        if (Motion.SamePoint(at, goal)) return;
        Owner.Position = Motion.MoveTowards(at, goal, speed * Time.Delta);
    }
}
