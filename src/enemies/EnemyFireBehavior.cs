using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The fire creature: it paces towards <see cref="targetPos"/> (a child ahead of it) at <see cref="speed"/> units a
/// second, turning left once it is more than 16 units past <see cref="posX"/> and right once more than 16 units short
/// of <see cref="negX"/>, and breathes fire on a timer its animation drives: each idle period begins with the
/// animation calling <see cref="resetFire"/> ("AnimState" 0), and 4 s later "AnimState" 1 starts the breath (whose
/// animation sends the flames and goes back to idle).
///
/// The bounds are fixed points of the room, not children of the creature.
/// </summary>
public sealed class EnemyFireBehavior : Behaviour
{
    public const float Overshoot = 16f;
    public const float IdleSeconds = 4f;

    [Required] public SceneObject posX;
    [Required] public SceneObject negX;
    [Required] public SceneObject targetPos;
    public int speed;

    private Animator animator;
    private Countdown startFireTimer;

    protected override void OnFirstEnabled()
    {
        animator = Get<Animator>();
    }

    protected override void Tick()
    {
        if (startFireTimer.Done(Time)) animator?.SetInt("AnimState", 1);
        if (targetPos == null || posX == null || negX == null) return;
        var here = Owner.Position;
        var aim = targetPos.Position;
        if (here.X == aim.X) return;
        if (here.X > posX.Position.X + Overshoot) EnemyHits.Face(Owner, -1);
        else if (here.X < negX.Position.X - Overshoot) EnemyHits.Face(Owner, 1);
        aim = targetPos.Position;
        if (!Motion.SamePoint(here, aim)) Owner.Position = Motion.MoveTowards(here, aim, speed * Time.Delta);
    }

    /// <summary>Begins an idle period: "AnimState" 0, and the breath 4 s later (bound to the creature's idle animation).</summary>
    public void resetFire()
    {
        animator?.SetInt("AnimState", 0);
        startFireTimer.Start(Time, IdleSeconds);
    }
}
