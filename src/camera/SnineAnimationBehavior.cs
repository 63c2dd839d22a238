using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A recurring shine sweep over a statue or a key: every 5 s the glint <see cref="shine"/> jumps back to
/// <see cref="idlePos"/> and sweeps to <see cref="targetPos"/> at <see cref="speed"/> units a second.
/// Lifecycle: when first enabled the glint is put at the end of its sweep and the 5 s wait starts.
/// </summary>
public sealed class SnineAnimationBehavior : Behaviour
{
    public SceneObject shine;
    public float speed;
    public SceneObject idlePos, targetPos;

    /// <summary>Seconds between two sweeps.</summary>
    public const float Interval = 5f;

    private CycleTimer wait;

    protected override void OnFirstEnabled()
    {
        if (shine != null && targetPos != null) shine.Position = targetPos.Position;
        wait.Start(Interval, Time.FrameCount);
    }

    protected override void Tick()
    {
        if (wait.Step(Time.Delta, Time.FrameCount))
        {
            if (shine != null && idlePos != null) shine.Position = idlePos.Position;
            wait.Start(Interval, Time.FrameCount);
        }
        if (shine != null) Towards.Step(shine, targetPos, speed * Time.Delta);
    }
}
