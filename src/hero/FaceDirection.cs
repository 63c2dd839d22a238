using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Turns the hero left or right. Facing is the sign of the hero's horizontal scale: (1, 1) faces
/// right, (−1, 1) faces left, and every child (gun, line-cast markers, muzzle) mirrors with it.
///
/// Lifecycle: the first time the hero is enabled it takes the facing of <see cref="facingRight"/>;
/// after that only <see cref="faceLeft"/> and <see cref="faceRight"/> (room arrival) and the hero's
/// own movement turn it. Re-enabling the hero later does not reset the way it faces.
/// </summary>
public sealed class FaceDirection : Behaviour
{
    /// <summary>The facing taken when the hero is first enabled; room arrival keeps it in step.</summary>
    public bool facingRight = true;

    protected override void OnFirstEnabled()
    {
        if (facingRight) faceRight();
        else faceLeft();
    }

    /// <summary>Faces the hero left: scale (−1, 1).</summary>
    public void faceLeft() => Owner.LocalScale = new Vector2(-1, 1);

    /// <summary>Faces the hero right: scale (1, 1).</summary>
    public void faceRight() => Owner.LocalScale = new Vector2(1, 1);
}
