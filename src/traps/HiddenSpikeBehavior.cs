using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Spikes that rise out of the floor while <see cref="reveal"/> is set (their trigger,
/// <see cref="HiddenSpikeTrigger"/>, sets it while the hero stands in it) and sink back when it is cleared,
/// moving between their two markers at <see cref="speed"/> units a second; a change of mind halfway sends them
/// straight the other way. Their "Enemy"-tagged area does the hurting. Without the marker they are heading for
/// they stay where they are.
/// </summary>
public sealed class HiddenSpikeBehavior : Behaviour
{
    /// <summary>Where the spikes are heading now.</summary>
    public SceneObject target;
    /// <summary>The hidden position.</summary>
    public SceneObject idlePos;
    /// <summary>The extended position.</summary>
    public SceneObject attackPos;
    /// <summary>Units per second.</summary>
    public float speed = 120f;
    /// <summary>Extended wanted.</summary>
    public bool reveal;

    protected override void OnFirstEnabled() => target = idlePos;

    protected override void Tick()
    {
        target = reveal ? attackPos : idlePos;
        if (target == null || Motion.SamePoint(Owner.Position, target.Position)) return;
        Owner.Position = Motion.MoveTowards(Owner.Position, target.Position, speed * Time.Delta);
    }
}
