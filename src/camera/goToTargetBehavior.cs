using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Sends its object straight to <see cref="target"/>, as <see cref="LandscapeMover"/> does, at the speed the
/// room data gives: each frame at most <see cref="speed"/> × frame time, landing exactly on it.
/// </summary>
public sealed class goToTargetBehavior : Behaviour
{
    public SceneObject target;
    public float speed;

    protected override void Tick() => Towards.Step(Owner, target, speed * Time.Delta);
}
