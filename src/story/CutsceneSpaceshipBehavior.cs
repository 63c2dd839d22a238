using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The ship of the ending scenes, flying a path of two legs between markers: first to <see cref="currentTarget"/>
/// (set in the room data; none: the second leg at once), then to <see cref="target2"/>, where it stays. "AnimState" is 0
/// on the first leg and 1 on the second (2 and 3 with <see cref="revAnimation"/>, the ship seen the other way).
/// </summary>
public sealed class CutsceneSpaceshipBehavior : Behaviour
{
    /// <summary>The end of the first leg.</summary>
    public SceneObject target1;
    /// <summary>The end of the second leg.</summary>
    public SceneObject target2;
    /// <summary>The marker being flown to; the room data sets the first leg's end.</summary>
    public SceneObject currentTarget;
    /// <summary>Units a second.</summary>
    public float speed = 40f;
    /// <summary>Use the reversed animation pair.</summary>
    public bool revAnimation;

    private bool nextTarget;
    private Animator animator;

    /// <summary>The second leg has begun.</summary>
    public bool OnSecondLeg => nextTarget;

    protected override void OnFirstEnabled()
    {
        animator = Get<Animator>();
        animator?.SetInt("AnimState", revAnimation ? 2 : 0);
    }

    protected override void Tick()
    {
        if (currentTarget != null && !Motion.SamePoint(Position, currentTarget.Position))
        {
            Position = Motion.MoveTowards(Position, currentTarget.Position, speed * Time.Delta);
            return;
        }
        if (nextTarget) return;
        nextTarget = true;
        animator?.SetInt("AnimState", revAnimation ? 3 : 1);
        currentTarget = target2;
    }
}
