using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A straight-flying enemy shot (the spread shooter's fan): each frame it moves 240 units a second towards its aim
/// point <see cref="attackPos"/>, a child ahead of it, so it flies on the way it faces. It bursts on a wall or floor
/// ("Solid"): the pool shows a sphere burst and destroys it (<see cref="ObjectPool.createExplosionEffect"/>); with no
/// pool it flies on. Either way it is destroyed 3 s after it appeared.
///
/// Lifecycle: when first enabled it starts the 3 s timer.
/// </summary>
public sealed class SphereMover : Behaviour
{
    public const float LifeSeconds = 3f;

    /// <summary>The aim point, ahead of the shot; it moves with the shot.</summary>
    public SceneObject attackPos;

    private int atkSpeed = 240;
    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);

    protected override void OnFirstEnabled()
    {
        StartRoutine(destroyAfterNSec());
    }

    protected override void Tick()
    {
        if (!Lookup.IsSet(attackPos)) return;
        var here = Owner.Position;
        var aim = attackPos.Position;
        if (!Motion.SamePoint(here, aim)) Owner.Position = Motion.MoveTowards(here, aim, atkSpeed * Time.Delta);
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (other.Owner.Tag != "Solid") return;
        pool.Get(Scene)?.createExplosionEffect(Owner);
    }

    private IEnumerator<Wait> destroyAfterNSec()
    {
        yield return Wait.Seconds(LifeSeconds);
        Scene.Destroy(Owner);
    }
}
