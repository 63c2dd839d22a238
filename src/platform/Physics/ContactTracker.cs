using nkast.Aether.Physics2D.Common;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// Turns the touching pairs of each physics step into enter, stay and leave events.
///
/// After every step the world lists the pairs of colliders that touch (<see cref="Begin"/>, <see cref="Add"/>,
/// <see cref="End"/>); <see cref="Deliver"/> compares them with the previous step's list. A pair that is new
/// enters, one that is gone leaves (also when a collider left the world because its object was switched off or
/// destroyed), and a trigger pair that goes on stays. Events are delivered in this order: every leave, then every
/// enter, then every stay; within each, by the pair's collider numbers (the order colliders joined the world), so
/// a run is the same every time. Each event goes first to the lower-numbered side, then to the other; a side's
/// recipients are the live behaviours of the collider's object, then those of its Rigidbody's object.
///
/// All events of a step are worked out before the first handler runs, so handlers may switch objects off,
/// destroy, copy or move them; what they change shows in the next step's events. Nothing is allocated once the
/// lists have grown to the room's needs.
/// </summary>
internal sealed class ContactTracker
{
    internal struct Pair
    {
        public long Key;
        public bool Trigger;
        public Collider A, B;
        public SceneObject BodyA, BodyB;
        public AContact Source;
        /// <summary>Unit normal pointing from A towards B, and the touching point and B's velocity relative to A (units).</summary>
        public Vector2 Normal, Point, RelativeVelocity;
    }

    private enum Kind : byte { AreaLeave, HitEnd, AreaEnter, HitBegin, AreaStay }

    private struct Event
    {
        public Kind Kind;
        public Pair Pair;
    }

    private readonly PhysicsWorld world;
    private readonly Contact contact = new();
    private static readonly Comparison<Pair> ByKey = Compare;
    private Pair[] current = new Pair[64], previous = new Pair[64];
    private int currentCount, previousCount;
    private Event[] events = new Event[64];
    private int eventCount;

    public ContactTracker(PhysicsWorld world) { this.world = world; }

    /// <summary>Pairs touching after the last step.</summary>
    public int Count => previousCount;

    public void Begin() => currentCount = 0;

    /// <summary>Notes one touching pair (the same pair may be noted more than once).</summary>
    public void Add(Collider a, Collider b, bool trigger, AContact source)
    {
        if (a == b) return;
        if (a.id > b.id) (a, b) = (b, a);
        if (currentCount == current.Length) Array.Resize(ref current, current.Length * 2);
        current[currentCount++] = new Pair
        {
            Key = ((long)a.id << 32) | (uint)b.id,
            Trigger = trigger,
            A = a, B = b,
            BodyA = a.link?.BodyObject, BodyB = b.link?.BodyObject,
            Source = source,
        };
    }

    public void End()
    {
        if (currentCount < 2) return;
        current.AsSpan(0, currentCount).Sort(ByKey);
        int write = 1;
        for (int i = 1; i < currentCount; i++)
            if (Compare(current[i], current[write - 1]) != 0) current[write++] = current[i];
        currentCount = write;
    }

    /// <summary>Sends the events of the last step (see the class notes).</summary>
    public void Deliver()
    {
        eventCount = 0;
        int i = 0, j = 0;
        while (i < previousCount || j < currentCount)
        {
            int cmp = i >= previousCount ? 1 : j >= currentCount ? -1 : Compare(previous[i], current[j]);
            if (cmp < 0)
            {
                AddEvent(previous[i].Trigger ? Kind.AreaLeave : Kind.HitEnd, previous[i]);
                i++;
            }
            else if (cmp > 0)
            {
                if (!current[j].Trigger) Measure(ref current[j]);
                AddEvent(current[j].Trigger ? Kind.AreaEnter : Kind.HitBegin, current[j]);
                j++;
            }
            else
            {
                current[j].Normal = previous[i].Normal;
                current[j].Point = previous[i].Point;
                current[j].RelativeVelocity = previous[i].RelativeVelocity;
                if (current[j].Trigger) AddEvent(Kind.AreaStay, current[j]);
                i++;
                j++;
            }
        }
        (previous, current) = (current, previous);
        previousCount = currentCount;
        currentCount = 0;
        for (int k = 0; k < previousCount; k++) previous[k].Source = null;

        // Leaves, then enters, then stays.
        for (int phase = 0; phase < 3; phase++)
            for (int k = 0; k < eventCount; k++)
            {
                var kind = events[k].Kind;
                int p = kind is Kind.AreaLeave or Kind.HitEnd ? 0 : kind is Kind.AreaEnter or Kind.HitBegin ? 1 : 2;
                if (p == phase) Send(kind, in events[k].Pair);
            }
        // Drop references to colliders that left, so they are not kept alive by old events.
        for (int k = 0; k < eventCount; k++) events[k].Pair = default;
        eventCount = 0;
    }

    /// <summary>Forgets every pair without events (a world that is cleared).</summary>
    public void Clear()
    {
        Array.Clear(previous, 0, previousCount);
        previousCount = 0;
        currentCount = 0;
    }

    private void AddEvent(Kind kind, in Pair pair)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount].Kind = kind;
        events[eventCount].Pair = pair;
        eventCount++;
    }

    /// <summary>Reads the normal, point and relative velocity of a new solid touch from the physics engine's contact.</summary>
    private void Measure(ref Pair p)
    {
        var c = p.Source;
        if (c == null) return;
        c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
        int n = Math.Clamp(c.Manifold.PointCount, 0, 2);
        var point = n == 2 ? (points[0] + points[1]) * 0.5f : points[0];
        bool aIsFirst = c.FixtureA.Tag == p.A;
        var n2 = PhysicsWorld.Direction(normal);
        p.Normal = aIsFirst ? n2 : -n2;
        p.Point = n > 0 ? world.ToUnits(point) : Vector2.Zero;
        var bodyA = (aIsFirst ? c.FixtureA : c.FixtureB).Body;
        var bodyB = (aIsFirst ? c.FixtureB : c.FixtureA).Body;
        p.RelativeVelocity = world.ToUnits(bodyB.GetLinearVelocityFromWorldPoint(point) - bodyA.GetLinearVelocityFromWorldPoint(point));
    }

    private void Send(Kind kind, in Pair p)
    {
        bool hit = kind is Kind.HitBegin or Kind.HitEnd;
        if (hit) Fill(p.A, p.B, -p.Normal, p.Point, p.RelativeVelocity);
        SendTo(p.A.Owner, kind, p.B);
        if (p.BodyA != null && p.BodyA != p.A.Owner) SendTo(p.BodyA, kind, p.B);

        if (hit) Fill(p.B, p.A, p.Normal, p.Point, -p.RelativeVelocity);
        SendTo(p.B.Owner, kind, p.A);
        if (p.BodyB != null && p.BodyB != p.B.Owner) SendTo(p.BodyB, kind, p.A);
    }

    private void Fill(Collider self, Collider other, Vector2 normal, Vector2 point, Vector2 relative)
    {
        contact.Collider = self;
        contact.Other = other;
        contact.Normal = normal;
        contact.Point = point;
        contact.RelativeVelocity = relative;
    }

    private void SendTo(SceneObject o, Kind kind, Collider other)
    {
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return;
        var list = o.behaviours;
        // Index loop: a handler may add behaviours to its own object.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsLive) continue;
            switch (kind)
            {
                case Kind.AreaEnter: b.OnAreaEnter(other); break;
                case Kind.AreaStay: b.OnAreaStay(other); break;
                case Kind.AreaLeave: b.OnAreaLeave(other); break;
                case Kind.HitBegin: b.OnHitBegin(contact); break;
                case Kind.HitEnd: b.OnHitEnd(contact); break;
            }
        }
    }

    private static int Compare(Pair x, Pair y)
    {
        int c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Trigger.CompareTo(y.Trigger);
    }
}
