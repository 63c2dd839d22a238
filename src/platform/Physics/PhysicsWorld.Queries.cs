using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// Line casts and overlap queries. They only count colliders of the asked layers (a mask with bit
/// <c>1 &lt;&lt; layer</c> per layer) and, unless asked otherwise, only solid ones. When several colliders tie,
/// the one that joined the world first wins, so answers do not depend on the engine's internal order.
/// Queries allocate nothing (an overlap box of a new size makes one shape). Shapes count as overlapping from
/// the physics engine's contact skin on (a hundredth of a metre per polygon side).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate kinematicQuery, pointQuery, boxQuery;
    private readonly RayCastReportFixtureDelegate rayQuery;
    private readonly ShapeOverlap overlap = new();

    private int queryMask;
    private bool queryTriggers;
    private AVec queryPoint;
    private Collider queryBest;
    private float queryFraction;
    private AVec queryHitPoint, queryHitNormal;
    private List<Collider> queryInto;
    private int queryStamp;
    private PolygonShape queryBox;
    private Vector2 queryBoxSize;
    private Transform queryBoxTransform;
    private Fixture queryFixture;
    private int queryChild;

    /// <summary>
    /// The first solid collider of the layers in <paramref name="layerMask"/> along the line from
    /// <paramref name="from"/> to <paramref name="to"/> (world units). Trigger areas are passed through. A line
    /// that starts inside such a collider hits it at its start (fraction 0), so nothing fires out of a wall.
    /// </summary>
    public LineHit LineCast(Vector2 from, Vector2 to, int layerMask)
    {
        var hit = Cast(from, to, layerMask);
        RecordCast(from, to, hit);
        return hit;
    }

    /// <summary>Like <see cref="LineCast(Vector2, Vector2, int)"/> for one layer by name (an unknown name is reported once and hits nothing).</summary>
    public LineHit LineCast(Vector2 from, Vector2 to, string layerName) => LineCast(from, to, Layers.Mask(layerName));

    private LineHit Cast(Vector2 from, Vector2 to, int layerMask)
    {
        if (layerMask == 0 || !Finite(from, "line cast") || !Finite(to, "line cast")) return default;
        var start = PointQuery(from, layerMask, false);
        if (start != null)
        {
            var back = from - to;
            var normal = back == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(back);
            return new LineHit(from, normal, 0, start);
        }
        if (from == to) return default;
        queryMask = layerMask;
        queryTriggers = false;
        queryBest = null;
        queryFraction = float.MaxValue;
        aether.RayCast(rayQuery, ToMetres(from), ToMetres(to));
        var best = queryBest;
        queryBest = null;
        return best == null ? default : new LineHit(ToUnits(queryHitPoint), Direction(queryHitNormal), queryFraction, best);
    }

    private float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, out var c)) return -1; // filter it out, go on
        if (fraction < queryFraction || (fraction == queryFraction && c.id < queryBest.id))
        {
            queryBest = c;
            queryFraction = fraction;
            queryHitPoint = point;
            queryHitNormal = normal;
        }
        return fraction; // only look for closer ones from now on
    }

    /// <summary>The collider of the layers in the mask that contains the point (world units), or null.</summary>
    public Collider OverlapPoint(Vector2 point, int layerMask, bool includeTriggers = false) =>
        layerMask == 0 || !Finite(point, "point query") ? null : PointQuery(point, layerMask, includeTriggers);

    private bool reportedBadQuery;

    /// <summary>Queries at places that are not numbers find nothing (reported once per world: a caller has a bug).</summary>
    private bool Finite(Vector2 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        if (!reportedBadQuery)
        {
            reportedBadQuery = true;
            Log.Warn($"a {what} was asked at {v}, which is not a number; it finds nothing");
        }
        return false;
    }

    private Collider PointQuery(Vector2 point, int layerMask, bool includeTriggers)
    {
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryPoint = ToMetres(point);
        queryBest = null;
        var d = new AVec(1e-4f, 1e-4f);
        var box = new AABB(queryPoint - d, queryPoint + d);
        aether.QueryAABB(pointQuery, ref box);
        var best = queryBest;
        queryBest = null;
        return best;
    }

    private bool PointOverlap(Fixture f)
    {
        if (Accepts(f, out var c) && (queryBest == null || c.id < queryBest.id) && f.TestPoint(ref queryPoint)) queryBest = c;
        return true;
    }

    /// <summary>The first collider (by joining order) of the layers in the mask that overlaps the axis-aligned box, or null.</summary>
    public Collider OverlapBox(Vector2 center, Vector2 size, int layerMask, bool includeTriggers = false)
    {
        scratchColliders.Clear();
        int n = OverlapBoxAll(center, size, layerMask, scratchColliders, includeTriggers);
        var first = n > 0 ? scratchColliders[0] : null;
        scratchColliders.Clear();
        return first;
    }

    /// <summary>Adds every collider of the layers in the mask that overlaps the axis-aligned box to the list (by joining order); returns how many.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, int layerMask, List<Collider> into, bool includeTriggers = false)
    {
        float hw = MathF.Abs(size.X) * 0.5f * toMetres, hh = MathF.Abs(size.Y) * 0.5f * toMetres;
        if (layerMask == 0 || !(hw > 0) || !(hh > 0) || !float.IsFinite(hw + hh) || !Finite(center, "box query")) return 0;
        if (queryBox == null || size != queryBoxSize)
        {
            queryBox = new PolygonShape(PolygonTools.CreateRectangle(hw, hh), 0f);
            queryBoxSize = size;
        }
        var c = ToMetres(center);
        queryBoxTransform = new Transform(c, 0f);
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryInto = into;
        queryStamp++;
        int before = into.Count;
        var box = new AABB(c - new AVec(hw, hh), c + new AVec(hw, hh));
        aether.QueryAABB(boxQuery, ref box);
        queryInto = null;
        int added = into.Count - before;
        // Insertion sort by joining order: few items, and no allocation.
        for (int i = before + 1; i < into.Count; i++)
        {
            var item = into[i];
            int j = i - 1;
            while (j >= before && into[j].id > item.id) { into[j + 1] = into[j]; j--; }
            into[j + 1] = item;
        }
        return added;
    }

    private bool BoxOverlap(Fixture f)
    {
        if (!Accepts(f, out var c) || c.queryStamp == queryStamp) return true;
        f.Body.GetTransform(out var xf);
        for (int k = 0; k < f.Shape.ChildCount; k++)
        {
            if (overlap.Test(queryBox, 0, ref queryBoxTransform, f.Shape, k, ref xf))
            {
                c.queryStamp = queryStamp;
                queryInto.Add(c);
                break;
            }
        }
        return true;
    }

    private bool Accepts(Fixture f, out Collider c)
    {
        c = f.Tag as Collider;
        return c != null && (queryTriggers || !c.appliedTrigger) && ((int)f.CollisionCategories & queryMask) != 0;
    }

    internal bool TestPoint(Collider c, Vector2 point)
    {
        if (c.fixture == null || !c.fixture.Body.Enabled) return false;
        var p = ToMetres(point);
        return c.fixture.TestPoint(ref p);
    }

    // ---- triggers on kinematic bodies ----------------------------------------------------------

    /// <summary>
    /// The physics engine only looks for touches where one side is dynamic. A kinematic Rigidbody's trigger areas
    /// (and its solid colliders meeting trigger areas) must still see static and kinematic colliders: moving
    /// hazards, shots flown by code. Those overlaps are found here, after the step, and join the step's pairs.
    /// </summary>
    private void CollectKinematicTriggers()
    {
        // Most rooms have no kinematic body in a step: then there is nothing to look for.
        if (kinematicLinks == 0) return;
        for (int i = 0; i < bodyLinks.Count; i++)
        {
            var link = bodyLinks[i];
            if (link.rb.bodyType != BodyKind.Kinematic || !link.Simulated) continue;
            for (int j = 0; j < link.colliders.Count; j++)
            {
                var f = link.colliders[j].fixture;
                if (f == null) continue;
                queryFixture = f;
                // The fixture's own stored box is not kept up to date for kinematic bodies: work it out.
                f.Body.GetTransform(out var xf);
                for (int k = 0; k < f.Shape.ChildCount; k++)
                {
                    queryChild = k;
                    f.Shape.ComputeAABB(out var box, ref xf, k);
                    aether.QueryAABB(kinematicQuery, ref box);
                }
            }
        }
        queryFixture = null;
    }

    private bool KinematicOverlap(Fixture o)
    {
        var f = queryFixture;
        if (o.Body == f.Body || o.Body.BodyType == BodyType.Dynamic) return true;
        if (f.Tag is not Collider a || o.Tag is not Collider b) return true;
        if (!a.appliedTrigger && !b.appliedTrigger) return true;
        if ((f.CollidesWith & o.CollisionCategories) == 0 || (o.CollidesWith & f.CollisionCategories) == 0) return true;
        f.Body.GetTransform(out var xfA);
        o.Body.GetTransform(out var xfB);
        for (int k = 0; k < o.Shape.ChildCount; k++)
        {
            if (overlap.Test(f.Shape, queryChild, ref xfA, o.Shape, k, ref xfB))
            {
                contacts.Query(a, b);
                break;
            }
        }
        return true;
    }
}
