using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The pooled bouncing sphere thrown by lobbers and bosses: its rigid body falls, bounces and rolls; after its
/// life time (2.0, 2.1 … 2.5 s, drawn each time it is handed out) or at once when it touches the hero ("Player"),
/// it bursts: the pool shows the burst with its sound and takes it back
/// (<see cref="ObjectPool.disableSphereProjectile"/>), or, with no pool, it destroys itself.
///
/// Lifecycle: when first enabled it looks up <see cref="WellKnown.ObjectPool"/> and starts its life; the pool calls
/// <see cref="restartLifeCicle"/> each time it hands the sphere out again. Each frame, while the pool is missing,
/// it looks it up again.
/// </summary>
public sealed class SphereBehavior : Behaviour
{
    public SceneObject pool;

    private float life_time;
    private readonly Known<ObjectPool> poolLookup = new(WellKnown.ObjectPool);
    private Countdown lifeCicle;

    /// <summary>Seconds this flight lasts.</summary>
    public float LifeTime => life_time;

    protected override void OnFirstEnabled()
    {
        poolLookup.Get(Scene, ref pool);
        restartLifeCicle();
    }

    /// <summary>Draws a new life time and starts the life over from now.</summary>
    public void restartLifeCicle()
    {
        life_time = MathF.Round(Random.Range(0f, 0.5f) * 10f) / 10f + 2f;
        lifeCicle.Start(Time, life_time);
    }

    protected override void Tick()
    {
        poolLookup.Get(Scene, ref pool);
        if (lifeCicle.Done(Time)) Burst();
    }

    protected override void OnHitBegin(Contact contact)
    {
        if (contact.OtherObject?.Tag == "Player") Burst();
    }

    private void Burst()
    {
        lifeCicle.Stop();
        var p = poolLookup.Get(Scene, ref pool);
        if (p != null) p.disableSphereProjectile(Owner);
        else Scene.Destroy(Owner);
    }
}
