using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// On the hero: forwards an animation state to the hero's body and its gun, for animation events.
/// Both animation controllers are taken at creation (the gun's again later if it was missing).
/// </summary>
public sealed class PlayerManager : Behaviour
{
    /// <summary>The gun object, whose animation follows the hero's.</summary>
    public SceneObject Gun;

    private Animator animator;
    private Animator gunAnimator;

    protected override void OnCreate()
    {
        animator = Get<Animator>();
        gunAnimator = Gun?.Get<Animator>();
    }

    /// <summary>Sets "AnimState" to <paramref name="value"/> on the hero's and the gun's animation.</summary>
    public void ChangeAnimationState(int value)
    {
        animator ??= Get<Animator>();
        if (gunAnimator == null && Lookup.IsSet(Gun)) gunAnimator = Gun.Get<Animator>();
        animator?.SetInt("AnimState", value);
        gunAnimator?.SetInt("AnimState", value);
    }
}
