using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Keeps the whip's hit area (<see cref="whip"/>, an object tagged "Weapon") at its holder's position and
/// shows or hides it. Nothing in the game calls <see cref="showWhipCollider"/> and <see cref="hideWhipCollider"/>
/// but animation events. A torch destroys a "Weapon" object that touches it; from then on there is no whip
/// to move and the operations do nothing.
///
/// Lifecycle: when first enabled it hides the whip. Each physics step the whip, shown or not, is put at this
/// object's position.
/// </summary>
public sealed class whipCollider : Behaviour
{
    /// <summary>The whip's hit area.</summary>
    public SceneObject whip;
    /// <summary>The hero, whose facing the whip takes when it is shown.</summary>
    public SceneObject hero;

    protected override void OnFirstEnabled()
    {
        if (Lookup.IsSet(whip)) whip.SetActive(false);
    }

    /// <summary>Shows the whip here, facing as the hero faces.</summary>
    public void showWhipCollider()
    {
        if (!Lookup.IsSet(whip)) return;
        if (Lookup.IsSet(hero)) WorldScale.Set(whip, hero.LossyScale);
        whip.Position = Owner.Position;
        whip.SetActive(true);
    }

    public void hideWhipCollider()
    {
        if (Lookup.IsSet(whip)) whip.SetActive(false);
    }

    protected override void PhysicsStep()
    {
        if (Lookup.IsSet(whip)) whip.Position = Owner.Position;
    }
}
