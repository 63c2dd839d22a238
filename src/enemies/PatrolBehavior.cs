using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Moves an object towards one point, <see cref="targetPos"/>, at <see cref="speed"/> units a second, and leaves
/// it there. With <see cref="shortPeriod"/> the object lives briefly: it moves for 0.3 s, stops where it is, and is
/// destroyed 0.6 s later, 0.9 s after it appeared.
///
/// Lifecycle: when first enabled with <see cref="shortPeriod"/> it starts that life (<c>lifeCicle</c>, then
/// <c>destroyObject</c>). <see cref="idlePos"/> is not read.
/// </summary>
public sealed class PatrolBehavior : Behaviour
{
    public const float MoveSeconds = 0.3f, StopSeconds = 0.6f;

    public SceneObject idlePos;
    public SceneObject targetPos;
    public int speed;
    public bool shortPeriod;

    private bool cantMove;

    protected override void OnFirstEnabled()
    {
        if (shortPeriod) StartRoutine(lifeCicle());
    }

    protected override void Tick()
    {
        if (cantMove || targetPos == null) return;
        var here = Owner.Position;
        var aim = targetPos.Position;
        if (!Motion.SamePoint(here, aim)) Owner.Position = Motion.MoveTowards(here, aim, speed * Time.Delta);
    }

    private IEnumerator<Wait> lifeCicle()
    {
        yield return Wait.Seconds(MoveSeconds);
        cantMove = true;
        StartRoutine(destroyObject());
    }

    private IEnumerator<Wait> destroyObject()
    {
        yield return Wait.Seconds(StopSeconds);
        Scene.Destroy(Owner);
    }
}
