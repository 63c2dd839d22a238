using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Heliox.Platform;

/// <summary>
/// Solid colliders on the "Oneway" layer hold bodies that come down onto their top and let everything else
/// through (jumping up from below, walking in from the side).
///
/// The physics engine asks before solving each touching contact, every step (it switches every contact back on
/// at the start of a step). A contact with a one-way platform is kept only when the other body is not rising
/// relative to the platform and its lowest point was at or above the platform's top one step ago (its lowest
/// point now, less the last step's relative motion: a fast fall has already sunk into the top when the contact
/// first shows). "Up" is the platform's own up, so a tilted platform works too; its top is its highest point
/// along that axis. Once a contact holds a body it goes on holding it, even while the body still sits sunk in the
/// top after a fast landing (the engine lifts it out over a few steps), until the body moves up off the platform.
/// A disabled contact is no touch: it gives no hit events.
///
/// Per step: <see cref="BeginStep"/>, the engine's step (which calls <see cref="PreSolve"/>), <see cref="EndStep"/>.
/// </summary>
internal sealed class OneWayPlatforms
{
    private struct Hold
    {
        public Fixture A, B;
        public long Step;
    }

    private readonly float tolerance;
    private readonly float riseTolerance;
    private readonly float releaseSpeed;
    private readonly float dt;
    private readonly Dictionary<AContact, Hold> holding = new(ReferenceEqualityComparer.Instance);
    private readonly List<AContact> ended = new();
    private long step;

    /// <param name="toMetres">The world's metres per unit.</param>
    public OneWayPlatforms(float toMetres, float dt)
    {
        tolerance = 0.5f * toMetres;       // half a unit of give, more than the engine's resting overlap
        riseTolerance = 0.5f * toMetres;   // half a unit per second counts as not rising (resting jitter)
        releaseSpeed = 20f * toMetres;     // a held body lets go when it moves up faster than this (a jump)
        this.dt = dt;
    }

    public void BeginStep(long stepNumber) => step = stepNumber;

    /// <summary>Forgets the contacts that did not hold in this step.</summary>
    public void EndStep()
    {
        if (holding.Count == 0) return;
        foreach (var pair in holding)
            if (pair.Value.Step != step) ended.Add(pair.Key);
        foreach (var c in ended) holding.Remove(c);
        ended.Clear();
    }

    public void PreSolve(AContact contact, ref Manifold oldManifold)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        bool aOneWay = fa.Tag is Collider ca && ca.isOneWay;
        bool bOneWay = fb.Tag is Collider cb && cb.isOneWay;
        if (aOneWay == bOneWay) return;

        var platform = aOneWay ? fa : fb;
        var other = aOneWay ? fb : fa;
        var pb = platform.Body;
        var ob = other.Body;

        float angle = pb.Rotation;
        var up = new AVec(-MathF.Sin(angle), MathF.Cos(angle));
        var pp = pb.Position;
        float top = pp.X * up.X + pp.Y * up.Y + ((Collider)platform.Tag).localTop;

        var rel = ob.LinearVelocity - pb.LinearVelocity;
        float rise = rel.X * up.X + rel.Y * up.Y;
        float bottomBefore = LowestAlong(other, up) - rise * dt;

        bool held = holding.TryGetValue(contact, out var hold) && hold.Step == step - 1 && hold.A == fa && hold.B == fb;
        bool keep = held ? rise <= releaseSpeed : rise <= riseTolerance && bottomBefore >= top - tolerance;
        if (keep) holding[contact] = new Hold { A = fa, B = fb, Step = step };
        else contact.Enabled = false;
    }

    /// <summary>The lowest point of a fixture's shape along <paramref name="up"/> (world, metres).</summary>
    internal static float LowestAlong(Fixture f, AVec up)
    {
        f.Body.GetTransform(out var xf);
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                var c = Transform.Multiply(circle.Position, ref xf);
                return c.X * up.X + c.Y * up.Y - circle.Radius;
            }
            case PolygonShape polygon:
                return Lowest(polygon.Vertices, ref xf, up);
            case ChainShape chain:
                return Lowest(chain.Vertices, ref xf, up);
            case EdgeShape edge:
            {
                var a = Transform.Multiply(edge.Vertex1, ref xf);
                var b = Transform.Multiply(edge.Vertex2, ref xf);
                return MathF.Min(a.X * up.X + a.Y * up.Y, b.X * up.X + b.Y * up.Y);
            }
            default:
                return float.MaxValue;
        }
    }

    private static float Lowest(Vertices vertices, ref Transform xf, AVec up)
    {
        float low = float.MaxValue;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = Transform.Multiply(vertices[i], ref xf);
            low = MathF.Min(low, v.X * up.X + v.Y * up.Y);
        }
        return low;
    }
}
