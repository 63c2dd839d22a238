using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Mirrors the hero's animation state on the gun object, so the gun idles, runs, jumps and clings
/// with the hero. The hero's movement calls these operations whenever it sets its own "AnimState"
/// to 0–3, and only while the gun is shown.
///
/// The gun sheet has no dash or hurt poses, so while the hero's own "AnimState" is 4 (dashing) or
/// 6 (hurt) the gun's picture is hidden, and it shows again with the next state.
///
/// Lifecycle: takes the gun's animator and renderer, and the hero's animator (its parent's), when
/// first enabled; checks the hero's state after every frame's steps.
/// </summary>
public sealed class GunMovement : Behaviour
{
    private const int Dashing = 4, Hurt = 6;

    private Animator animator;
    private int animState = -1;
    private SpriteRenderer picture;
    private Animator heroAnimator;
    private int heroState = -1;

    protected override void OnFirstEnabled()
    {
        animator = Get<Animator>();
        if (animator != null) animState = animator.ParameterIndex("AnimState");
        picture = Get<SpriteRenderer>();
        heroAnimator = Owner.Parent?.Get<Animator>();
        if (heroAnimator != null) heroState = heroAnimator.ParameterIndex("AnimState");
    }

    protected override void AfterTick()
    {
        if (picture == null || heroAnimator == null || heroState < 0) return;
        int s = heroAnimator.GetInt(heroState);
        picture.Enabled = s != Dashing && s != Hurt;
    }

    public void animationIdle() => Set(0);
    public void animationRunning() => Set(1);
    public void animationJump() => Set(2);
    public void animationCrunch() => Set(3);

    private void Set(int value) => animator?.SetInt(animState, value);
}
