using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The pooled bouncing sphere thrown by lobbers and bosses: its rigid body falls, bounces and rolls; after its
/// life time (2.0, 2.1 … 2.5 s, drawn each time it is handed out) or at once when it touches the hero ("Player"),
/// it bursts: the pool shows the burst with its sound and takes it back
/// (<see cref="ObjectPool.disableSphereProjectile"/>), or, with no pool, it destroys itself. Each time it lands on
/// a floor faster than <see cref="BounceSpeed"/> it plays its <see cref="bounce"/> sound, when sound effects are on;
/// slower touches (rolling, settling) stay quiet.
///
/// Lifecycle: when first enabled it looks up <see cref="WellKnown.ObjectPool"/>, copies the record's sound-effect
/// switch (off without a record) and starts its life; the pool calls
/// <see cref="restartLifeCicle"/> each time it hands the sphere out again. Each frame, while the pool is missing,
/// it looks it up again.
/// </summary>
public sealed class SphereBehavior : Behaviour
{
    /// <summary>Slowest vertical speed against a floor, in units a second, as the touch begins, that sounds as a bounce.</summary>
    public const float BounceSpeed = 20f;
    /// <summary>Least upward lean of a touch's normal for it to count as a floor.</summary>
    private const float FloorNormal = 0.7f;

    public SceneObject pool;
    public AudioSource audio;
    public SoundClip bounce;

    private bool fx;

    private float life_time;
    private readonly Known<ObjectPool> poolLookup = new(WellKnown.ObjectPool);
    private Countdown lifeCicle;

    /// <summary>Seconds this flight lasts.</summary>
    public float LifeTime => life_time;

    protected override void OnFirstEnabled()
    {
        poolLookup.Get(Scene, ref pool);
        var record = WellKnown.HeroVariables.FindIn(Scene);
        fx = record != null && record.fxActive;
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
        if (contact.OtherObject?.Tag == "Player")
        {
            Burst();
            return;
        }
        if (contact.Normal.Y >= FloorNormal && MathF.Abs(contact.RelativeVelocity.Y) >= BounceSpeed) EnemyHits.PlayIf(fx, audio, bounce);
    }

    private void Burst()
    {
        lifeCicle.Stop();
        var p = poolLookup.Get(Scene, ref pool);
        if (p != null) p.disableSphereProjectile(Owner);
        else Scene.Destroy(Owner);
    }
}
