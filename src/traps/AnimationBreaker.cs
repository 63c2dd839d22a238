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
    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);

    protected override void OnFirstEnabled() => animator = Get<Animator>();

    public void StartBasicAttackEffect() => SetState(1);
    public void ExitBasicEnemyAttackEffect() => SetState(0);
    public void ExitSpecialEnemyAttackEffect() => SetState(3);
    public void ExitBasicWhipEffect() => SetState(0);
    public void ExitBasicAttackEffect() => SetState(0);

    public void hideWhipEffect() => Owner.SetActive(false);
    public void hideEffect() => Owner.SetActive(false);

    /// <summary>Hands the effect back to the pool as a hit flash; without a pool it stays as it is.</summary>
    public void hideEffectInPool() => pool.Get(Scene)?.disableArrowEffect(Owner);

    /// <summary>Hands the effect back to the pool as a sphere flash; without a pool it stays as it is.</summary>
    public void hideOrbEffectInPool() => pool.Get(Scene)?.disableSphereEffect(Owner);

    public void destroyEffect() => Scene.Destroy(Owner);

    private void SetState(int value) => animator?.SetInt("AnimState", value);
}
