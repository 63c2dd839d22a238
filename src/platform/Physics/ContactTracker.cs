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
/// The pairs that touch stay in their slots from step to step, found again by a hash of their collider
/// numbers; the list in collider-number order is kept from the last step, and only the pairs new in a step are
/// sorted and merged into it, so a step where nothing begins or ends sorts nothing.
///
/// All events of a step are worked out before the first handler runs, so handlers may switch objects off,
/// destroy, copy or move them; what they change shows in the next step's events. Nothing is allocated once the
/// lists have grown to the room's needs.
/// </summary>
internal sealed class ContactTracker
{
    internal struct Pair
    {
        /// <summary>The pair's place in the delivery order: the two collider numbers, then solid before trigger.</summary>
        public ulong Key;
        public bool Trigger;
        public Collider A, B;
        public SceneObject BodyA, BodyB;
        public AContact Source;
        /// <summary>Unit normal pointing from A towards B, and the touching point and B's velocity relative to A (units).</summary>
        public Vector2 Normal, Point, RelativeVelocity;
        /// <summary>The last step the pair was noted in.</summary>
        public int Seen;
    }

    private enum Kind : byte { AreaLeave, HitEnd, AreaEnter, HitBegin, AreaStay }

    private struct Event
    {
        public Kind Kind;
        public Pair Pair;
    }

    private readonly PhysicsWorld world;
    private readonly Contact contact = new();
    private readonly PairSlots slots = new();
    // Slots of the pairs touching after the last step, in key order; the pairs new in this step; the merge of both.
    private int[] touching = new int[64], fresh = new int[64], merged = new int[64];
    private ulong[] freshKeys = new ulong[64];
    private int touchingCount, freshCount, seenCount, triggerCount;
    private int step;
    // The slot each pair noted in the last step went to, in the order they were noted (only a guess: checked by key).
    private int[] lastSlots = new int[64];
    private int addCount;
    private int lastLinkChanges;
    private bool linksMoved = true;
    private Event[] events = new Event[64];
    private int eventCount;

    public ContactTracker(PhysicsWorld world) { this.world = world; }

    /// <summary>Pairs touching after the last step.</summary>
    public int Count => touchingCount;

    public void Begin()
    {
        step++;
        addCount = 0;
        // Every known pair was noted in the last step; unless a collider changed bodies since, its bodies are the same.
        linksMoved = world.linkChanges != lastLinkChanges;
        lastLinkChanges = world.linkChanges;
        freshCount = 0;
        seenCount = 0;
    }

    /// <summary>Notes one touching pair (the same pair may be noted more than once).</summary>
    public void Add(Collider a, Collider b, bool trigger, AContact source)
    {
        if (a == b) return;
        if (a.id > b.id) (a, b) = (b, a);
        ulong key = ((((ulong)(uint)a.id << 32) | (uint)b.id) << 1) | (trigger ? 1UL : 0UL);
        // The engine's contact list keeps its order from step to step, so the n-th pair noted is most often the
        // one noted n-th last time: its slot is tried before the hash table (a freed slot's key is 0, never a pair's).
        int n = addCount++;
        if (n == lastSlots.Length) Array.Resize(ref lastSlots, n * 2);
        int s = lastSlots[n];
        if (slots[s].Key != key) s = slots.Find(key);
        if (s >= 0)
        {
            lastSlots[n] = s;
            // A pair that goes on: only its step, and its bodies when they changed (a write costs more than a look).
            ref var known = ref slots[s];
            if (known.Seen == step) return;
            known.Seen = step;
            seenCount++;
            if (!linksMoved) return;
            var bodyA = a.link?.BodyObject;
            var bodyB = b.link?.BodyObject;
            if (known.BodyA != bodyA) known.BodyA = bodyA;
            if (known.BodyB != bodyB) known.BodyB = bodyB;
            return;
        }
        s = slots.Insert(key);
        lastSlots[n] = s;
        slots[s] = new Pair
        {
            Key = key, Trigger = trigger, A = a, B = b,
            BodyA = a.link?.BodyObject, BodyB = b.link?.BodyObject,
            Source = source, Seen = step,
        };
        if (freshCount == fresh.Length) { Array.Resize(ref fresh, fresh.Length * 2); Array.Resize(ref freshKeys, fresh.Length); }
        fresh[freshCount] = s;
        freshKeys[freshCount++] = key;
    }

    /// <summary>Puts the pairs new in this step in key order.</summary>
    public void End()
    {
        if (freshCount > 1) Array.Sort(freshKeys, fresh, 0, freshCount);
    }

    /// <summary>Sends the events of the last step (see the class notes).</summary>
    public void Deliver()
    {
        eventCount = 0;
        if (freshCount == 0 && seenCount == touchingCount)
        {
            // Nothing began or ended: only the trigger pairs that go on have news.
            if (triggerCount > 0)
                for (int i = 0; i < touchingCount; i++)
                {
                    ref var p = ref slots[touching[i]];
                    if (p.Trigger) AddEvent(Kind.AreaStay, p);
                }
        }
        else Merge();
        freshCount = 0;
        seenCount = 0;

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

    /// <summary>Walks the last step's pairs and the new ones together, in key order, noting every event and keeping the pairs that touch.</summary>
    private void Merge()
    {
        int need = touchingCount + freshCount;
        if (merged.Length < need) merged = new int[Math.Max(need, merged.Length * 2)];
        int i = 0, j = 0, kept = 0;
        triggerCount = 0;
        while (i < touchingCount || j < freshCount)
        {
            bool takeOld = j >= freshCount || (i < touchingCount && slots[touching[i]].Key < freshKeys[j]);
            int s = takeOld ? touching[i++] : fresh[j++];
            ref var p = ref slots[s];
            if (takeOld)
            {
                if (p.Seen != step)
                {
                    AddEvent(p.Trigger ? Kind.AreaLeave : Kind.HitEnd, p);
                    slots.Remove(s);
                    continue;
                }
                if (p.Trigger) AddEvent(Kind.AreaStay, p);
            }
            else
            {
                if (!p.Trigger) Measure(ref p);
                AddEvent(p.Trigger ? Kind.AreaEnter : Kind.HitBegin, p);
                p.Source = null;
            }
            if (p.Trigger) triggerCount++;
            merged[kept++] = s;
        }
        (touching, merged) = (merged, touching);
        touchingCount = kept;
    }

    /// <summary>Forgets every pair without events (a world that is cleared).</summary>
    public void Clear()
    {
        slots.Clear();
        touchingCount = 0;
        freshCount = 0;
        seenCount = 0;
        triggerCount = 0;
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
}
