using System.Numerics;

namespace Heliox.Platform;

/// <summary>What a line of the physics debug view shows (the host picks its colour by this).</summary>
public enum DebugLineKind : byte
{
    Solid,
    Trigger,
    OneWay,
    /// <summary>A line cast of this frame, from its start to what it hit.</summary>
    CastHit,
    /// <summary>A line cast of this frame that hit nothing, start to end.</summary>
    CastMiss,
}

/// <summary>One segment of the physics debug view, in world units.</summary>
public struct DebugLine
{
    public Vector2 A, B;
    public DebugLineKind Kind;

    public DebugLine(Vector2 a, Vector2 b, DebugLineKind kind)
    {
        A = a;
        B = b;
        Kind = kind;
    }
}
