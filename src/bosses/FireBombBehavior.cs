using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// One of the skull's fire bombs: thrown up by the skull, it falls, and where it first meets a floor or a plank
/// (the only things its body touches) it goes out and lights its <see cref="fire"/> ("damageFire_1" or "damageFire_2" in the room)
/// on that spot; the fire burns for its clip and switches itself off. The bomb and the fire hurt the hero
/// through their colliders tagged "Enemy"; the skull's death puts both out.
/// </summary>
public sealed class FireBombBehavior : Behaviour
{
    /// <summary>The fire lit where the bomb lands; switched off in the room until then.</summary>
    public SceneObject fire;

    /// <summary>Where the bomb landed last (for tests).</summary>
    public System.Numerics.Vector2 LandedAt { get; private set; }

    protected override void OnHitBegin(Contact contact)
    {
        if (contact?.OtherObject == null || !IsLive) return;
        LandedAt = Owner.Position;
        if (fire != null)
        {
            fire.SetActive(false);
            fire.Position = Owner.Position;
            fire.SetActive(true);
        }
        Owner.SetActive(false);
    }
}
