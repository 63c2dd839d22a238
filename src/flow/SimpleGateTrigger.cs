using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Shuts a boss arena's gates behind the hero, once: the first player collider entering its trigger area asks
/// <see cref="bossTrigger"/>'s arena controller to lock the gates (its "lockGates"), and the trigger's own
/// object is destroyed at the end of that frame.
/// </summary>
public sealed class SimpleGateTrigger : Behaviour
{
    /// <summary>The object carrying the arena's gate controller.</summary>
    public SceneObject bossTrigger;

    private bool fired;

    protected override void OnAreaEnter(Collider other)
    {
        if (fired || other?.Owner?.Tag != "Player") return;
        fired = true;
        bossTrigger?.Send("lockGates");
        Scene.Destroy(Owner);
    }
}
