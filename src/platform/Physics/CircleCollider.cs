/*
 * Reduces a circle to three floats in body space: centre x, centre y, radius in metres. WriteShape
 * produces them, and MakeShape and TopOf read them back by position, so they need its successful
 * output.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Heliox.Platform;

/// <summary>A circle of <see cref="radius"/> around <see cref="offset"/> (object space, units); it grows with the larger scale axis.</summary>
public sealed class CircleCollider : Collider
{
    [field: Authored]
    public float radius { get; set { field = value; Changed(); } } = 8f;
    [field: Authored]
    public Vector2 offset { get; set { field = value; Changed(); } }

    private float lastRadius;
    private Vector2 lastOffset;

    internal override int WriteShape(in BodyFrame frame, ref float[] into, out string problem)
    {
        problem = null;
        var s = Owner.LossyScale;
        // Uneven scale still gives a circle: radius 8 at scale (-2, 1) becomes 16 units, then
        // metres.
        float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) * frame.ToMetres;
        // The negated comparison also rejects NaN; infinity passes it and is caught by the second
        // test.
        if (!(r > 1e-4f) || !float.IsFinite(r))
        {
            problem = $"has radius {radius} at scale {s}, which has no area";
            return -1;
        }
        var c = frame.ToBody(Owner.LocalToWorld(offset));
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y))
        {
            problem = $"lies at a place that is not a number (its object is at {Owner.Position})";
            return -1;
        }
        // Grow may swap in a new array without copying, so it must precede the writes.
        Grow(ref into, 3);
        into[0] = c.X;
        into[1] = c.Y;
        into[2] = r;
        return 3;
    }

    internal override Shape MakeShape(float[] values, int count) =>
        new CircleShape(values[2], 1f) { Position = new nkast.Aether.Physics2D.Common.Vector2(values[0], values[1]) };

    internal override float TopOf(float[] values, int count) => values[1] + values[2];

    /// <summary>
    /// Compares authored values only; a moved or rescaled object does not show here.
    /// </summary>
    internal override bool ShapeFieldsChanged() => radius != lastRadius || offset != lastOffset;

    internal override void RememberShapeFields()
    {
        lastRadius = radius;
        lastOffset = offset;
    }
}
