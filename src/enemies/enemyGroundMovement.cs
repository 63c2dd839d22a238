using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Walks an enemy along the ground, turning at walls and at ledges. Each frame it casts a wall probe from
/// <see cref="idlePos"/> (inside the body) to <see cref="eyelinePos"/> (ahead, at body height) against "Platforms",
/// and a ledge probe from <see cref="idlePos"/> to <see cref="groundPos"/> (ahead, below the feet) against
/// "Platforms" and against "Oneway". A wall hit turns it around; no floor on either ledge probe turns it around;
/// both tests use this frame's probes, so a frame that meets a wall and a ledge at once turns twice and keeps its
/// facing. Then it steps towards <see cref="eyelinePos"/> by <see cref="speed"/> × the frame time; the point is a
/// child ahead of the body, so it keeps walking forwards, and after a turn the point lies on the other side.
///
/// The room data keeps <see cref="eyelinePos"/> at the height of the enemy's own position, so it walks level.
/// Lifecycle: the layer masks are taken at creation; without its three points it stands still.
/// </summary>
public sealed class enemyGroundMovement : Behaviour
{
    [Required] public SceneObject idlePos;
    [Required] public SceneObject eyelinePos;
    [Required] public SceneObject groundPos;
    public float speed;

    private int platforms, oneway;

    protected override void OnCreate()
    {
        platforms = Layers.Mask("Platforms");
        oneway = Layers.Mask("Oneway");
    }

    protected override void Tick()
    {
        if (idlePos == null || eyelinePos == null || groundPos == null) return;
        var from = idlePos.Position;
        var physics = Engine.Physics;
        bool wall = physics.LineCast(from, eyelinePos.Position, platforms);
        var ledgeEnd = groundPos.Position;
        bool floor = physics.LineCast(from, ledgeEnd, platforms) || physics.LineCast(from, ledgeEnd, oneway);
        if (wall) EnemyHits.TurnAround(Owner);
        if (!floor) EnemyHits.TurnAround(Owner);

        var here = Owner.Position;
        var aim = eyelinePos.Position;
        if (!Motion.SamePoint(here, aim)) Owner.Position = Motion.MoveTowards(here, aim, speed * Time.Delta);
    }
}
