using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Heliox.Platform;

/// <summary>
/// Floors made of separate boxes have seams, and a body sliding over one meets the next box's top corner a hair
/// before its bottom passes over it: the physics engine then pushes it back along a side normal and it catches
/// (stops dead, or hops). The room loader merges tiles into long boxes, which removes most seams; this removes the
/// rest, and smooths steps lower than <see cref="SeamHeight"/> units the same way.
///
/// A solid contact between a dynamic body and a static or kinematic polygon is dropped for the step when its normal
/// is not a floor normal (it points more than 37° away from straight up, and not down), every contact point lies at the polygon's
/// top (within <see cref="SeamHeight"/>), and the body's lowest point is no lower than that: the body is running
/// along the top, and what it met is a corner of the surface it stands on, not a wall. Walls, whose contacts lie
/// below their tops, still stop it. Runs after the one-way rule, in the engine's pre-solve step.
/// </summary>
internal sealed class SeamSmoothing
{
    /// <summary>How far below a top, in units, a corner still counts as part of the surface.</summary>
    public const float SeamHeight = 1f;

    /// <summary>Normals whose up part is at least this are floor contacts, left alone (cos 37°: a 45° corner cut is not a floor).</summary>
    private const float FloorNormal = 0.8f;

    private readonly float seam;

    public SeamSmoothing(float toMetres) { seam = SeamHeight * toMetres; }

    public void PreSolve(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        var ta = fa.Body.BodyType;
        var tb = fb.Body.BodyType;
        Fixture still, moving;
        if (ta == BodyType.Dynamic && tb != BodyType.Dynamic) { moving = fa; still = fb; }
        else if (tb == BodyType.Dynamic && ta != BodyType.Dynamic) { moving = fb; still = fa; }
        else return;
        if (still.Shape is not PolygonShape || still.Tag is not Collider surface) return;

        int n = contact.Manifold.PointCount;
        if (n == 0) return;
        var normal = NormalOf(contact);
        if (still == fb) normal = -normal; // from the still fixture towards the moving one

        var body = still.Body;
        float angle = body.Rotation;
        var up = new AVec(-MathF.Sin(angle), MathF.Cos(angle));
        float rise = normal.X * up.X + normal.Y * up.Y;
        if (rise >= FloorNormal || rise < -0.1f) return;

        // Most touches are floor touches and end above; only side touches need the points.
        contact.GetWorldManifold(out _, out FixedArray2<AVec> points);
        var p = body.Position;
        float top = p.X * up.X + p.Y * up.Y + surface.localTop;
        for (int i = 0; i < n; i++)
        {
            var q = points[i];
            if (q.X * up.X + q.Y * up.Y < top - seam) return;
        }
        if (OneWayPlatforms.LowestAlong(moving, up) < top - seam) return;
        contact.Enabled = false;
    }

    /// <summary>
    /// The contact's world normal, from A towards B: the same figure the engine's world manifold gives, worked out
    /// without its contact points for the face contacts a polygon always makes.
    /// </summary>
    private static AVec NormalOf(AContact contact)
    {
        ref var m = ref contact.Manifold;
        switch (m.Type)
        {
            case ManifoldType.FaceA:
            {
                contact.FixtureA.Body.GetTransform(out var xf);
                return Complex.Multiply(ref m.LocalNormal, ref xf.q);
            }
            case ManifoldType.FaceB:
            {
                contact.FixtureB.Body.GetTransform(out var xf);
                return -Complex.Multiply(ref m.LocalNormal, ref xf.q);
            }
            default:
                contact.GetWorldManifold(out var normal, out _);
                return normal;
        }
    }
}
