namespace Heliox.Game;

/// <summary>
/// The pooled flame puff of the flamethrowers and the fire creature: it flies straight (<see cref="StraightShot"/>,
/// 240 units a second for 0.3 s by default) and goes back to the pool through
/// <see cref="ObjectPool.disableFlameProjectile"/> on the first physics step after its time is up, or destroys
/// itself when there is no pool. Nothing it touches ends it early: it burns through the hero and past walls.
/// </summary>
public sealed class FlameProjectileBehavior : StraightShot
{
    protected override bool EndsOn(string tag) => false;

    protected override void ReturnTo(ObjectPool p) => p.disableFlameProjectile(Owner);
}
