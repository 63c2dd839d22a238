using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Slides its object to <see cref="target"/>'s position once released: each frame, while <see cref="canMove"/>
/// is set and the object is not there yet, it moves straight towards the target by at most
/// <see cref="speed"/> × frame time, landing exactly on it. The gate-unlocking scene sets <see cref="canMove"/>;
/// the mover never changes it itself, and it follows the target if the target moves.
/// </summary>
public sealed class ObjectMoverBehavior : Behaviour
{
    /// <summary>The marker to go to.</summary>
    public SceneObject target;
    /// <summary>World units per second.</summary>
    public float speed;
    /// <summary>Moving is allowed.</summary>
    public bool canMove;

    protected override void Tick()
    {
        if (!canMove || target == null) return;
        var goal = target.Position;
        var at = Owner.Position;
        if (Motion.SamePoint(at, goal)) return;
        Owner.Position = Motion.MoveTowards(at, goal, speed * Time.Delta);
    }
}
