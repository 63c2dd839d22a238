using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Handlers that effect and attack animations call at their key frames (animation events; no code calls them):
/// set the object's "AnimState", switch the effect off, hand it back to the object pool, or destroy it.
/// The object's own animation controller is fetched when the behaviour is first enabled.
/// </summary>
public sealed class AnimationBreaker : Behaviour
{
    private Animator animator;

    protected override void OnEnabled()
    {
        animator ??= Get<Animator>();
    }

    public void StartBasicAttackEffect() => SetState(1);
    public void ExitBasicEnemyAttackEffect() => SetState(0);
    public void ExitSpecialEnemyAttackEffect() => SetState(3);
    public void ExitBasicWhipEffect() => SetState(0);
    public void ExitBasicAttackEffect() => SetState(0);

    public void hideWhipEffect() => Owner.SetActive(false);
    public void hideEffect() => Owner.SetActive(false);

    /// <summary>Hands the effect back to the pool as a hit flash; without an "ObjectPool" it stays as it is.</summary>
    public void hideEffectInPool() => Find("ObjectPool")?.Get<ObjectPool>()?.disableArrowEffect(Owner);

    /// <summary>Hands the effect back to the pool as a sphere flash; without an "ObjectPool" it stays as it is.</summary>
    public void hideOrbEffectInPool() => Find("ObjectPool")?.Get<ObjectPool>()?.disableSphereEffect(Owner);

    public void destroyEffect() => Scene.Destroy(Owner);

    private void SetState(int value) => animator?.SetInt("AnimState", value);
}
