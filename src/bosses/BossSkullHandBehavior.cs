using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A hand that only shows (the skull's bony hands resting by the kneeling figure): before the first frame it
/// takes its animation controller and sets "AnimState" 1 (lying still); <see cref="reactivateHand"/> (bound to an
/// animation key frame or a scripted call) sets "AnimState" 0 (the hand stirs) with its shine shown on it.
/// </summary>
public sealed class BossSkullHandBehavior : Behaviour
{
    public SceneObject shineEffect;

    private Animator animator;

    protected override void OnFirstFrame()
    {
        animator = Get<Animator>();
        animator?.SetInt("AnimState", 1);
    }

    public void reactivateHand()
    {
        if (shineEffect != null)
        {
            shineEffect.Position = Owner.Position;
            shineEffect.SetActive(true);
        }
        animator?.SetInt("AnimState", 0);
    }
}
