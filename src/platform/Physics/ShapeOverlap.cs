using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Heliox.Platform;

/// <summary>
/// Whether two shapes touch, without allocating (the physics engine's own overlap test builds vertex lists on
/// every call). It runs the engine's contact routines into a reused manifold: shapes touch when it has points,
/// that is when they overlap or come within the engine's contact skin (a hundredth of a metre per polygon).
/// Edges have no inside: two edges never touch.
/// </summary>
internal sealed class ShapeOverlap
{
    private readonly EdgeShape edge = new(new Vector2(0, 0), new Vector2(1, 0));
    private readonly EdgeShape otherEdge = new(new Vector2(0, 0), new Vector2(1, 0));
    private Manifold manifold;

    public bool Test(Shape a, int childA, ref Transform xa, Shape b, int childB, ref Transform xb)
    {
        var ea = AsEdge(a, childA, edge);
        var eb = AsEdge(b, childB, otherEdge);
        manifold = default;
        if (ea != null && eb != null) return false;
        if (eb != null) return Test(b, childB, ref xb, a, childA, ref xa);
        switch (ea ?? a, b)
        {
            case (CircleShape ca, CircleShape cb): Collision.CollideCircles(ref manifold, ca, ref xa, cb, ref xb); break;
            case (PolygonShape pa, CircleShape cb): Collision.CollidePolygonAndCircle(ref manifold, pa, ref xa, cb, ref xb); break;
            case (CircleShape ca, PolygonShape pb): Collision.CollidePolygonAndCircle(ref manifold, pb, ref xb, ca, ref xa); break;
            case (PolygonShape pa, PolygonShape pb): Collision.CollidePolygons(ref manifold, pa, ref xa, pb, ref xb); break;
            case (EdgeShape e, CircleShape cb): Collision.CollideEdgeAndCircle(ref manifold, e, ref xa, cb, ref xb); break;
            case (EdgeShape e, PolygonShape pb): Collision.CollideEdgeAndPolygon(ref manifold, e, ref xa, pb, ref xb); break;
            default: return false;
        }
        return manifold.PointCount > 0;
    }

    /// <summary>One segment of a chain (in a reused edge shape), an edge itself, or null for solid shapes.</summary>
    private static EdgeShape AsEdge(Shape s, int child, EdgeShape into)
    {
        switch (s)
        {
            case EdgeShape e: return e;
            case ChainShape chain:
            {
                var v = chain.Vertices;
                into.Set(v[child], v[child + 1]);
                return into;
            }
            default: return null;
        }
    }
}
