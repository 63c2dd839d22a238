using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The life timer of a pooled blood piece: 2 s after it appears it goes back to the room's pool
/// (<see cref="ObjectPool.disableBloodDebris"/>), or destroys itself when there is no pool.
///
/// Lifecycle: when first enabled it looks up <see cref="WellKnown.ObjectPool"/> and starts the timer; the pool calls
/// <see cref="restartLifeCicle"/> each time it takes the piece again. Switching the piece off ends the timer.
/// At the end of the timer a pool that was missing is looked for once more.
/// </summary>
public sealed class BloodBehavior : Behaviour
{
    /// <summary>How long a piece stays out, in seconds.</summary>
    public const float LifeSeconds = 2f;

    public SceneObject pool;

    private readonly Known<ObjectPool> poolLookup = new(WellKnown.ObjectPool);
    private CycleTimer life;

    protected override void OnFirstEnabled()
    {
        poolLookup.Get(Scene, ref pool);
        restartLifeCicle();
    }

    protected override void OnDisabled() => life.Stop();

    /// <summary>Starts the 2 s life timer again from now.</summary>
    public void restartLifeCicle() => life.Start(LifeSeconds, Time.FrameCount);

    protected override void Tick()
    {
        if (!life.Step(Time.Delta, Time.FrameCount)) return;
        var p = poolLookup.Get(Scene, ref pool);
        if (p != null) p.disableBloodDebris(Owner);
        else Scene.Destroy(Owner);
    }
}
