using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// A chain of line segments through <see cref="points"/> (object space, units): thin floors, slopes, outlines.
/// Both sides are solid; bodies slide along the joints without catching. Points closer together than the
/// physics engine can tell apart are merged.
/// </summary>
public sealed class EdgeCollider : Collider
{
    [field: Authored]
    public Vector2[] points { get; set { field = value; Changed(); } } = [new(-8, 0), new(8, 0)];

    private Vector2[] lastPoints;
    private int lastCount;

    internal override int WriteShape(in BodyFrame frame, ref float[] into, out string problem)
    {
        problem = null;
        int count = points?.Length ?? 0;
        Grow(ref into, count * 2);
        int n = 0;
        float minGap = 2f * nkast.Aether.Physics2D.Settings.LinearSlop;
        foreach (var p in points ?? Array.Empty<Vector2>())
        {
            var b = frame.ToBody(Owner.LocalToWorld(p));
            if (!float.IsFinite(b.X) || !float.IsFinite(b.Y)) { problem = $"has a point {p} that is not a number"; return -1; }
            if (n >= 2 && Vector2.Distance(b, new Vector2(into[n - 2], into[n - 1])) < minGap) continue;
            into[n++] = b.X;
            into[n++] = b.Y;
        }
        if (n < 4)
        {
            problem = $"has {count} points and needs at least 2 apart from each other";
            return -1;
        }
        return n;
    }

    internal override Shape MakeShape(float[] values, int count)
    {
        var v = new Vertices(count / 2);
        for (int i = 0; i < count; i += 2) v.Add(new nkast.Aether.Physics2D.Common.Vector2(values[i], values[i + 1]));
        return new ChainShape(v, false);
    }

    internal override float TopOf(float[] values, int count) => MaxY(values, count);

    internal override bool ShapeFieldsChanged() => !ReferenceEquals(points, lastPoints) || (points?.Length ?? 0) != lastCount;

    internal override void RememberShapeFields()
    {
        lastPoints = points;
        lastCount = points?.Length ?? 0;
    }
}
