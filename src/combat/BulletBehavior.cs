namespace Heliox.Game;

/// <summary>
/// An enemy arrow or bullet: flies straight (<see cref="StraightShot"/>) and ends on walls and floors
/// ("Solid") and on "Enemy" objects, but passes through bosses; it goes back to the pool through
/// <see cref="ObjectPool.disableArrow"/>.
/// </summary>
public sealed class BulletBehavior : StraightShot
{
    protected override bool EndsOn(string tag) => tag is "Solid" or "Enemy";

    protected override void ReturnTo(ObjectPool p) => p.disableArrow(Owner);
}
