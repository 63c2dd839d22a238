using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// One gate of a boss arena: locked, its box collider is solid (it blocks the hero) and its "AnimState" is 1
/// (shut); unlocked, the collider is a trigger (the hero passes) and "AnimState" is 2 (open). Until the first
/// lock or unlock the gate is as the room data authored it. The arena's <see cref="BossGateController"/>
/// switches all gates together.
/// </summary>
public sealed class BossGatesBehavior : Behaviour
{
    private BoxCollider bc;
    private Animator animator;
    private bool taken;

    protected override void OnFirstFrame() => Take();

    private void Take()
    {
        if (taken) return;
        taken = true;
        bc = Get<BoxCollider>();
        animator = Get<Animator>();
    }

    /// <summary>Shuts the gate: a solid collider, "AnimState" 1.</summary>
    public void lockScene()
    {
        Take();
        if (bc != null) bc.IsTrigger = false;
        animator?.SetInt("AnimState", 1);
    }

    /// <summary>Opens the gate: a trigger collider, "AnimState" 2.</summary>
    public void unlockScene()
    {
        Take();
        if (bc != null) bc.IsTrigger = true;
        animator?.SetInt("AnimState", 2);
    }
}
