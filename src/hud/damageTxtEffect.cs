using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>Puts its object back at a fixed place (<see cref="posX"/>, <see cref="posY"/>), for animation events; <see cref="posZ"/> is the depth, which the game does not draw by.</summary>
public sealed class damageTxtEffect : Behaviour
{
    public float posX, posY, posZ;

    /// <summary>Sets the object's world position to (<see cref="posX"/>, <see cref="posY"/>).</summary>
    public void restorePosition() => Owner.Position = new Vector2(posX, posY);
}
