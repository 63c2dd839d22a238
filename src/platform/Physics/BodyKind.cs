namespace Heliox.Platform;

/// <summary>How a <see cref="Rigidbody"/> moves.</summary>
public enum BodyKind
{
    /// <summary>Moved by gravity, forces and collisions.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity and by code; pushes dynamic bodies and is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move by itself; follows its object when code moves it.</summary>
    Static,
}
