using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// What a line cast found: the nearest solid collider of the asked layers along the line, or nothing.
/// Converts to <c>bool</c> (true when something was hit), so <c>if (Physics.LineCast(a, b, mask))</c> reads naturally.
/// </summary>
public readonly struct LineHit
{
    internal LineHit(Vector2 point, Vector2 normal, float fraction, Collider collider)
    {
        Hit = true;
        Point = point;
        Normal = normal;
        Fraction = fraction;
        Collider = collider;
    }

    public bool Hit { get; }

    /// <summary>Where the line meets the collider, in world units (the start when it starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>The collider's surface normal at <see cref="Point"/> (against the line's direction when it starts inside).</summary>
    public Vector2 Normal { get; }

    /// <summary>How far along the line the hit lies: 0 at the start, 1 at the end.</summary>
    public float Fraction { get; }

    public Collider Collider { get; }

    public static implicit operator bool(LineHit hit) => hit.Hit;

    public override string ToString() => Hit ? $"hit {Collider?.Owner?.Name} at {Point} ({Fraction:0.###})" : "no hit";
}
