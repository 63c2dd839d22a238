using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// A convex polygon of 3 to 8 <see cref="points"/> (object space, units), in either winding: slopes, wedges.
/// Points that do not make a convex polygon are reported and their convex hull is used.
/// </summary>
public sealed class PolygonCollider : Collider
{
    /// <summary>Most points a polygon may have (the physics engine's limit).</summary>
    public const int MaxPoints = 8;

    [field: Authored]
    public Vector2[] points { get; set { field = value; Changed(); } } = [new(-8, -8), new(8, -8), new(8, 8)];

    private Vector2[] lastPoints;
    private int lastCount;

    internal override int WriteShape(in BodyFrame frame, ref float[] into, out string problem)
    {
        problem = null;
        int count = points?.Length ?? 0;
        if (count < 3 || count > MaxPoints)
        {
            problem = $"has {count} points; a polygon needs 3 to {MaxPoints}";
            return -1;
        }
        Grow(ref into, count * 2);
        int n = 0;
        foreach (var p in points)
        {
            var b = frame.ToBody(Owner.LocalToWorld(p));
            into[n++] = b.X;
            into[n++] = b.Y;
        }
        if (!AllFinite(into, n) || MakeCounterClockwise(into, n) < 1e-6f)
        {
            problem = "has points that enclose no area";
            return -1;
        }
        if (!IsConvex(into, n)) problem = "has points that are not convex; their convex hull is used";
        return n;
    }

    private static bool AllFinite(float[] v, int count)
    {
        for (int i = 0; i < count; i++)
            if (!float.IsFinite(v[i])) return false;
        return true;
    }

    private static bool IsConvex(float[] v, int count)
    {
        for (int i = 0; i < count; i += 2)
        {
            int j = (i + 2) % count, k = (i + 4) % count;
            float cross = (v[j] - v[i]) * (v[k + 1] - v[j + 1]) - (v[j + 1] - v[i + 1]) * (v[k] - v[j]);
            if (cross < -1e-9f) return false;
        }
        return true;
    }

    internal override Shape MakeShape(float[] values, int count) => MakePolygon(values, count);

    /// <summary>A polygon shape from counter-clockwise points in body space (the engine takes their convex hull).</summary>
    internal static Shape MakePolygon(float[] values, int count)
    {
        var v = new Vertices(count / 2);
        for (int i = 0; i < count; i += 2) v.Add(new nkast.Aether.Physics2D.Common.Vector2(values[i], values[i + 1]));
        return new PolygonShape(v, 1f);
    }

    internal override float TopOf(float[] values, int count) => MaxY(values, count);

    internal override bool ShapeFieldsChanged() => !ReferenceEquals(points, lastPoints) || (points?.Length ?? 0) != lastCount;

    internal override void RememberShapeFields()
    {
        lastPoints = points;
        lastCount = points?.Length ?? 0;
    }
}
