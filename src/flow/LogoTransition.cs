using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Plays the title logo's animation: 2 s after it is enabled, and every 10 s after that, "AnimState" goes
/// to 1; <see cref="backToIdle"/> (an event at the end of the logo's clip) puts it back to 0.
/// </summary>
public sealed class LogoTransition : Behaviour
{
    public const float FirstDelay = 2f;
    public const float Interval = 10f;

    private Animator animator;

    protected override void OnEnabled()
    {
        animator = Get<Animator>();
        // Enabled again later, the logo keeps one schedule, not two.
        CancelCalls(nameof(changeAnimationState));
        CallRepeating(nameof(changeAnimationState), FirstDelay, Interval);
    }

    public void changeAnimationState() => animator?.SetInt("AnimState", 1);

    public void backToIdle() => animator?.SetInt("AnimState", 0);
}
