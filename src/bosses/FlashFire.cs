using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The fire of the master's teleport flash: each time the flash is switched on, its collider (what hurts the hero)
/// is out while the sparks gather, and comes on when the fire bursts up (the flash's animation calls
/// <see cref="ignite"/> at that frame), so a hero who sees the sparks gather at his feet has a moment to step away.
/// </summary>
public sealed class FlashFire : Behaviour
{
    private Collider fire;

    protected override void OnFirstEnabled() => fire = Get<BoxCollider>();

    protected override void OnEnabled()
    {
        if (fire != null) fire.Enabled = false;
    }

    /// <summary>The fire bursts: its collider comes on until the flash switches itself off.</summary>
    public void ignite()
    {
        if (fire != null) fire.Enabled = true;
    }
}
