namespace Heliox.Game;

/// <summary>
/// The hero's shot: flies straight (<see cref="StraightShot"/>) and ends on walls and floors ("Solid"),
/// enemies ("Enemy") and bosses ("Boss"), going back to the pool through <see cref="ObjectPool.disableFireball"/>.
/// </summary>
public sealed class FireballBehavior : StraightShot
{
    protected override bool EndsOn(string tag) => tag is "Solid" or "Enemy" or "Boss";

    protected override void ReturnTo(ObjectPool p) => p.disableFireball(Owner);
}
