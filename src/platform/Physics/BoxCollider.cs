using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// A rectangle of <see cref="size"/> centred at <see cref="offset"/> (object space, units).
///
/// On a dynamic body the corners are cut by <see cref="bevel"/> units at 45°, so a jump that clips a ledge's
/// corner with the head or the feet glances off it instead of stopping dead. (Running over the seams of floors
/// made of separate tile boxes is handled by the world for every shape, see <see cref="SeamSmoothing"/>.)
/// Static and kinematic boxes keep square corners so floors built of them stay flat.
/// </summary>
public sealed class BoxCollider : Collider
{
    [field: Authored]
    public Vector2 size { get; set { field = value; Changed(); } } = new(16, 16);
    [field: Authored]
    public Vector2 offset { get; set { field = value; Changed(); } }

    /// <summary>Corner cut of boxes on dynamic bodies, in object units (at most a quarter of the shorter side).</summary>
    [field: Authored]
    public float bevel { get; set { field = value; Changed(); } } = 1f;

    private Vector2 lastSize, lastOffset;
    private float lastBevel;

    internal override int WriteShape(in BodyFrame frame, ref float[] into, out string problem)
    {
        problem = null;
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        if (!(w > 0) || !(h > 0) || !float.IsFinite(w + h))
        {
            problem = $"has size {size}, which has no area";
            return -1;
        }
        float cut = link != null && link.IsDynamic ? Math.Clamp(bevel, 0, 0.25f * MathF.Min(w, h)) : 0;
        float l = offset.X - w * 0.5f, r = offset.X + w * 0.5f, b = offset.Y - h * 0.5f, t = offset.Y + h * 0.5f;
        int n = 0;
        Grow(ref into, 16);
        if (cut > 0)
        {
            Put(frame, into, ref n, l + cut, b); Put(frame, into, ref n, r - cut, b);
            Put(frame, into, ref n, r, b + cut); Put(frame, into, ref n, r, t - cut);
            Put(frame, into, ref n, r - cut, t); Put(frame, into, ref n, l + cut, t);
            Put(frame, into, ref n, l, t - cut); Put(frame, into, ref n, l, b + cut);
        }
        else
        {
            Put(frame, into, ref n, l, b); Put(frame, into, ref n, r, b);
            Put(frame, into, ref n, r, t); Put(frame, into, ref n, l, t);
        }
        for (int i = 0; i < n; i++)
            if (!float.IsFinite(into[i]))
            {
                problem = $"lies at a place that is not a number (its object is at {Owner.Position})";
                return -1;
            }
        if (MakeCounterClockwise(into, n) < 1e-6f)
        {
            problem = "is squashed flat by its object's scale";
            return -1;
        }
        return n;
    }

    private void Put(in BodyFrame frame, float[] into, ref int n, float x, float y)
    {
        var p = frame.ToBody(Owner.LocalToWorld(new Vector2(x, y)));
        into[n++] = p.X;
        into[n++] = p.Y;
    }

    internal override Shape MakeShape(float[] values, int count) => PolygonCollider.MakePolygon(values, count);

    internal override float TopOf(float[] values, int count) => MaxY(values, count);

    internal override bool ShapeFieldsChanged() => size != lastSize || offset != lastOffset || bevel != lastBevel;

    internal override void RememberShapeFields()
    {
        lastSize = size;
        lastOffset = offset;
        lastBevel = bevel;
    }
}
