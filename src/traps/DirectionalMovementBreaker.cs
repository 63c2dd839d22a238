using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Slides its object to <see cref="target"/>'s position unless held: each frame, while
/// <see cref="stopMovement"/> is clear and the object is not there yet, it moves straight towards the target
/// by at most <see cref="speed"/> × frame time, landing exactly on it. The elevator clears
/// <see cref="stopMovement"/> to send its car off; the mover never changes the flag itself.
/// </summary>
public sealed class DirectionalMovementBreaker : Behaviour
{
    /// <summary>The marker to go to.</summary>
    public SceneObject target;
    /// <summary>World units per second.</summary>
    public float speed;
    /// <summary>Moving is held.</summary>
    public bool stopMovement;

    protected override void Tick()
    {
        if (stopMovement || target == null) return;
        var goal = target.Position;
        var at = Owner.Position;
        if (Motion.SamePoint(at, goal)) return;
        Owner.Position = Motion.MoveTowards(at, goal, speed * Time.Delta);
    }
}
