using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The elevator's platform: the hero (<see cref="WellKnown.Hero"/>, tagged "Player") stepping into its trigger area becomes a child
/// of the platform and rides with it; whatever leaves the area is set loose from any parent.
/// </summary>
public sealed class ElevatorBehavior : Behaviour
{
    protected override void OnAreaEnter(Collider other)
    {
        var o = other?.Owner;
        if (o == null || o.Tag != "Player" || o.Name != WellKnown.Hero.Name) return;
        o.SetParent(Owner);
    }

    protected override void OnAreaLeave(Collider other)
    {
        var o = other?.Owner;
        if (o == null || o.IsDestroyed || o.Parent == null) return;
        o.SetParent(null);
    }
}
