using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Makes its object follow <see cref="target"/> inside a fixed rectangle of the room: every frame ends with the
/// object at the target's position limited to [<see cref="minX"/>, <see cref="maxX"/>] ×
/// [<see cref="minY"/>, <see cref="maxY"/>], so it stops at the room's edges while the target goes on (a
/// backdrop that keeps to the room). The mode flags only decide what is written before the two limits; a target
/// exactly on a bound leaves that coordinate as it was. Without a target the object stays put.
/// </summary>
public sealed class SceneRuller : Behaviour
{
    public SceneObject target;
    public float minX, maxX, minY, maxY;
    public bool onlyX, onlyY, botchXY;

    private bool deploy;

    protected override void Tick()
    {
        if (target == null || target.IsDestroyed) return;
        var t = target.Position;
        var o = Owner.Position;

        if (onlyX)
        {
            if (minX <= t.X && t.X <= maxX) o.X = t.X;
        }
        else if (onlyY)
        {
            if (minY <= t.Y && t.Y <= maxY) o.Y = t.Y;
            if (t.Y <= minY && !deploy)
            {
                deploy = true;
                o.Y = minY;
            }
        }
        else if (botchXY)
        {
            if (minX <= t.X && t.X <= maxX) o.X = t.X;
            if (minY <= t.Y && t.Y <= maxY) o.Y = t.Y;
        }

        if (t.X < minX) o.X = minX;
        else if (t.X > maxX) o.X = maxX;
        else if (minX < t.X && t.X < maxX) o.X = t.X;

        if (t.Y < minY) o.Y = minY;
        else if (t.Y > maxY) o.Y = maxY;
        else if (minY < t.Y && t.Y < maxY) o.Y = t.Y;

        if (o != Owner.Position) Owner.Position = o;
    }
}
