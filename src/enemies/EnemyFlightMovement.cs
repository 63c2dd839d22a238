using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A flying patrol between two bounds: it travels towards <see cref="eyelinePos"/> (a child ahead of it, at its own
/// height) at <see cref="speed"/> units a second and turns round when that point passes <see cref="maxX"/> on the
/// right or <see cref="minX"/> on the left. With <see cref="floating"/> it also bobs ±12.5 units about the height it
/// started at. <see cref="cantMove"/> holds it in place (it can still turn at the right bound).
///
/// The bounds are fixed points of the room (not children of the flyer). Lifecycle: when first enabled it remembers
/// its height; each frame: bob, turn, travel.
/// </summary>
public sealed class EnemyFlightMovement : Behaviour
{
    public SceneObject idlePos;
    [Required] public SceneObject eyelinePos;
    [Required] public SceneObject maxX;
    [Required] public SceneObject minX;
    public float speed;
    public bool floating;
    public bool cantMove;

    private float startY;
    private float duration = 1.6f;

    protected override void OnFirstEnabled()
    {
        startY = Owner.Position.Y;
    }

    protected override void Tick()
    {
        if (floating)
            Owner.Position = new Vector2(Owner.Position.X, startY + MathF.Cos(2f * duration * Time.Now) / 0.08f);
        if (eyelinePos == null || maxX == null || minX == null) return;
        float ex = eyelinePos.Position.X;
        if (ex > maxX.Position.X || (ex < minX.Position.X && !cantMove)) EnemyHits.TurnAround(Owner);
        var here = Owner.Position;
        var aim = eyelinePos.Position;
        if (!cantMove && !Motion.SamePoint(here, aim)) Owner.Position = Motion.MoveTowards(here, aim, speed * Time.Delta);
    }
}
