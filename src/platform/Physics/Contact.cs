using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// A touch between two solid colliders as seen from one side, handed to <see cref="Behaviour.OnHitBegin"/> and
/// <see cref="Behaviour.OnHitEnd"/>. The engine fills and reuses one instance: read it during the call and copy
/// what you want to keep.
/// </summary>
public sealed class Contact
{
    /// <summary>This side's collider (on the receiving object or on one of its children).</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The collider touched.</summary>
    public Collider Other { get; internal set; }

    public SceneObject OtherObject => Other?.Owner;

    /// <summary>
    /// Unit vector pointing from the other collider towards this one (for a body standing on a floor it is (0, 1)).
    /// At the end of a touch it is the last one known.
    /// </summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>Where they touch, in world units.</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>Velocity of the other collider's body relative to this one's when the touch began, in units per second.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public override string ToString() => $"{Collider?.Owner?.Name} touches {Other?.Owner?.Name} at {Point}, normal {Normal}";
}
