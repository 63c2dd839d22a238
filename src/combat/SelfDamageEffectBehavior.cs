using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The hurt flash the hero shows while it is safe after a hit: its animation's "AnimState" is 1 while it
/// flashes and 2 while it fades (0, nothing, at the start).
///
/// Lifecycle: takes its object's animation controller when first enabled.
/// </summary>
public sealed class SelfDamageEffectBehavior : Behaviour
{
    private Animator animator;
    private int animState = -1;

    protected override void OnFirstEnabled()
    {
        animator = Get<Animator>();
        if (animator != null) animState = animator.ParameterIndex("AnimState");
    }

    /// <summary>Starts the flash.</summary>
    public void showDamageEffect() => animator?.SetInt(animState, 1);

    /// <summary>Fades a flash that shows; does nothing otherwise.</summary>
    public void hideDamageEffect()
    {
        if (animator != null && animator.GetInt(animState) == 1) animator.SetInt(animState, 2);
    }
}
