using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Carries a piece of scenery straight to <see cref="target"/>: each frame, while it is not there, it moves
/// towards the target's position by at most <see cref="speed"/> × frame time, landing exactly on it; a target
/// that moves is followed.
/// </summary>
public sealed class LandscapeMover : Behaviour
{
    public SceneObject target;
    public float speed = 100f;

    protected override void Tick() => Towards.Step(Owner, target, speed * Time.Delta);
}
