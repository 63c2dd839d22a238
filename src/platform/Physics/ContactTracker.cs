using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// Turns the touching pairs of each physics step into enter, stay and leave events.
///
/// A pair of colliders touches while one of the physics engine's contacts between their shapes touches and counts:
/// a trigger area's contact always counts, a solid one only while it is solved (not passing through a one-way
/// platform or over a seam). The tracker keeps the touching pairs from step to step and hears what can change them,
/// so a step where nothing begins or ends costs nothing, however many pairs touch:
/// <list type="bullet">
/// <item>the engine asks the world before solving each touching contact it looked at in the step (those of bodies
///   that are awake): the world tells <see cref="Touch"/> the ones that count and <see cref="Untouch"/> the others;</item>
/// <item>the engine reports a contact that stops touching or goes away (a shape or body left, was switched off,
///   jumped away, changed its layer or kind) to <see cref="Untouch"/>, within the step or outside it;</item>
/// <item>a collider that becomes or stops being a trigger area is told to <see cref="TriggerChanged"/>;</item>
/// <item>the overlaps of kinematic trigger areas, which the engine does not look for, are found each step and told
///   to <see cref="Query"/>.</item>
/// </list>
/// A contact the engine did not look at in a step (both bodies asleep) is as it was, and so is its pair. After the
/// step, <see cref="Collect"/> looks again at the pairs something happened to and not touched in the step: a pair
/// still touches when one of its contacts touches and counts. Pairs that are new enter, those that are gone leave
/// (also when a collider left the world because its object was switched off or destroyed), and a trigger pair that
/// goes on stays. Events are delivered in this order: every leave, then every enter, then every stay; within each,
/// by the pair's collider numbers (the order colliders joined the world), so a run is the same every time. Each
/// event goes first to the lower-numbered side, then to the other; a side's recipients are the live behaviours of
/// the collider's object, then those of its Rigidbody's object.
///
/// The pairs that touch stay in their slots from step to step, found again by a hash of their collider numbers.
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
        /// <summary>Found gone in this step: it leaves when the events are delivered.</summary>
        public bool Leaving;
        public Collider A, B;
        public SceneObject BodyA, BodyB;
        public AContact Source;
        /// <summary>Unit normal pointing from A towards B, and the touching point and B's velocity relative to A (units).</summary>
        public Vector2 Normal, Point, RelativeVelocity;
        /// <summary>The last step the pair was looked at again (the last step it was seen touching is kept by the slots).</summary>
        public int Checked;
    }

    private enum Kind : byte { AreaLeave, HitEnd, AreaEnter, HitBegin, AreaStay }

    private struct Event
    {
        public Kind Kind;
        public Pair Pair;
    }

    /// <summary>Two colliders, by their numbers when something happened to them (the pair's key without its trigger bit).</summary>
    private struct Candidate
    {
        public Collider A, B;
        public ulong Ids;
    }

    private readonly PhysicsWorld world;
    private readonly Contact contact = new();
    private readonly PairSlots slots = new();
    private int step;
    // The pairs new in this step, and those found gone; each with its key, to be put in key order.
    private int[] fresh = new int[64], leaving = new int[64];
    private ulong[] freshKeys = new ulong[64], leavingKeys = new ulong[64];
    private int freshCount, leavingCount;
    // The trigger pairs touching after the last step, in key order (each step they stay).
    private int[] triggers = new int[64], mergedTriggers = new int[64];
    private int triggerCount;
    // Pairs to look at again after the step; pairs found by the kinematic query in this step and the last.
    private Candidate[] looks = new Candidate[64], queried = new Candidate[16], lastQueried = new Candidate[16];
    private int lookCount, queriedCount, lastQueriedCount;
    // The slot each pair touched in the last step went to, in the order they were touched (only a guess: checked by key).
    private int[] lastSlots = new int[64];
    private int touchCount;
    private int lastLinkChanges;
    private Event[] events = new Event[64];
    private int eventCount;

    public ContactTracker(PhysicsWorld world) { this.world = world; }

    /// <summary>Pairs touching after the last step.</summary>
    public int Count => slots.Count;

    /// <summary>Starts a step (before the engine's, whose contacts are told to <see cref="Touch"/> and <see cref="Untouch"/>).</summary>
    public void BeginStep()
    {
        step++;
        touchCount = 0;
    }

    /// <summary>A touching contact that counts in this step (the same pair may be told more than once).</summary>
    public void Touch(Collider a, Collider b, bool trigger, AContact source)
    {
        if (a == b) return;
        if (a.id > b.id) (a, b) = (b, a);
        ulong key = (Ids(a, b) << 1) | (trigger ? 1UL : 0UL);
        // The engine looks at its contacts in the same order from step to step, so the n-th pair touched is most
        // often the one touched n-th last time: its slot is tried before the hash table (a freed slot's key is 0,
        // never a pair's).
        int n = touchCount++;
        if (n == lastSlots.Length) Array.Resize(ref lastSlots, n * 2);
        int s = lastSlots[n];
        if (slots.KeyAt(s) != key) s = slots.Find(key);
        if (s >= 0)
        {
            lastSlots[n] = s;
            slots.SeenAt(s) = step;
            return;
        }
        lastSlots[n] = Enter(key, trigger, a, b, trigger ? null : source);
    }

    /// <summary>A contact that stopped touching or counting, or went away: its pair is looked at again after the step.</summary>
    public void Untouch(Collider a, Collider b)
    {
        if (a == b) return;
        if (a.id > b.id) (a, b) = (b, a);
        ulong ids = Ids(a, b);
        // A pair that was not touching cannot start to by losing a contact.
        if (slots.Find(ids << 1) >= 0 || slots.Find((ids << 1) | 1) >= 0) LookAgain(a, b, ids);
    }

    /// <summary>A kinematic trigger area overlaps a static or kinematic collider in this step.</summary>
    public void Query(Collider a, Collider b)
    {
        if (a == b) return;
        if (a.id > b.id) (a, b) = (b, a);
        Touch(a, b, true, null);
        if (queriedCount == queried.Length) Array.Resize(ref queried, queriedCount * 2);
        queried[queriedCount++] = new Candidate { A = a, B = b, Ids = Ids(a, b) };
    }

    /// <summary>A collider became or stopped being a trigger area: the pairs its touching contacts make change their kind.</summary>
    public void TriggerChanged(Collider c)
    {
        var f = c.fixture;
        if (f == null) return;
        for (var e = f.Body.ContactList; e != null; e = e.Next)
        {
            var k = e.Contact;
            if (!k.IsTouching) continue;
            var other = k.FixtureA == f ? k.FixtureB : k.FixtureB == f ? k.FixtureA : null;
            if (other?.Tag is not Collider o || o == c) continue;
            if (c.id < o.id) LookAgain(c, o, Ids(c, o));
            else LookAgain(o, c, Ids(o, c));
        }
    }

    /// <summary>After the step (and the kinematic query): settles the pairs to look at again and orders the step's news.</summary>
    public void Collect()
    {
        // A pair the query found in the last step leaves unless something found it again in this one.
        for (int i = 0; i < lastQueriedCount; i++)
        {
            LookAgain(lastQueried[i].A, lastQueried[i].B, lastQueried[i].Ids);
            lastQueried[i] = default;
        }
        (queried, lastQueried) = (lastQueried, queried);
        lastQueriedCount = queriedCount;
        queriedCount = 0;

        for (int i = 0; i < lookCount; i++)
        {
            Settle(in looks[i]);
            looks[i] = default;
        }
        lookCount = 0;

        // A collider that changed bodies since the last step: the pairs that stay take their new body objects.
        if (world.linkChanges != lastLinkChanges)
        {
            lastLinkChanges = world.linkChanges;
            for (int s = 0; s < slots.Used; s++)
            {
                ref var p = ref slots[s];
                if (p.Key == 0 || p.Leaving) continue;
                var bodyA = p.A.link?.BodyObject;
                var bodyB = p.B.link?.BodyObject;
                if (p.BodyA != bodyA) p.BodyA = bodyA;
                if (p.BodyB != bodyB) p.BodyB = bodyB;
            }
        }

        if (freshCount > 1) KeyOrder.Sort(freshKeys, fresh, freshCount);
        if (leavingCount > 1) KeyOrder.Sort(leavingKeys, leaving, leavingCount);
    }

    /// <summary>Sends the events of the last step (see the class notes).</summary>
    public void Deliver()
    {
        if (leavingCount == 0 && freshCount == 0 && triggerCount == 0) return;
        eventCount = 0;
        for (int i = 0; i < leavingCount; i++)
        {
            int s = leaving[i];
            ref var p = ref slots[s];
            AddEvent(p.Trigger ? Kind.AreaLeave : Kind.HitEnd, p);
            slots.Remove(s);
        }
        // The trigger pairs that went on stay (a freed slot's key is 0).
        int kept = 0;
        for (int i = 0; i < triggerCount; i++)
            if (slots.KeyAt(triggers[i]) != 0) triggers[kept++] = triggers[i];
        triggerCount = kept;
        for (int i = 0; i < freshCount; i++)
        {
            ref var p = ref slots[fresh[i]];
            if (!p.Trigger) Measure(ref p);
            AddEvent(p.Trigger ? Kind.AreaEnter : Kind.HitBegin, p);
            p.Source = null;
        }
        for (int i = 0; i < triggerCount; i++) AddEvent(Kind.AreaStay, slots[triggers[i]]);
        MergeFreshTriggers();
        leavingCount = 0;
        freshCount = 0;

        // Leaves, then enters, then stays: the order they were added in.
        for (int k = 0; k < eventCount; k++) Send(events[k].Kind, in events[k].Pair);
        // Drop references to colliders that left, so they are not kept alive by old events.
        for (int k = 0; k < eventCount; k++) events[k].Pair = default;
        eventCount = 0;
    }

    /// <summary>Forgets every pair without events (a world that is cleared).</summary>
    public void Clear()
    {
        slots.Clear();
        freshCount = leavingCount = triggerCount = lookCount = queriedCount = lastQueriedCount = 0;
        Array.Clear(looks);
        Array.Clear(queried);
        Array.Clear(lastQueried);
    }

    private static ulong Ids(Collider a, Collider b) => ((ulong)(uint)a.id << 32) | (uint)b.id;

    private void LookAgain(Collider a, Collider b, ulong ids)
    {
        if (lookCount == looks.Length) Array.Resize(ref looks, lookCount * 2);
        looks[lookCount++] = new Candidate { A = a, B = b, Ids = ids };
    }

    /// <summary>
    /// Looks again at a pair something happened to: whether it still touches (when nothing in the step said so) and
    /// as which kind; a pair of the other kind, or one that no longer touches, leaves.
    /// </summary>
    private void Settle(in Candidate look)
    {
        Collider a = look.A, b = look.B;
        bool trigger = a.appliedTrigger || b.appliedTrigger;
        bool live = a.world == world && b.world == world && Ids(a, b) == look.Ids && a.fixture != null && b.fixture != null;
        AContact source = null;
        bool touching = live && Touching(a.fixture, b.fixture, trigger, out source);
        for (int kind = 0; kind < 2; kind++)
        {
            bool asTrigger = kind == 1;
            ulong key = (look.Ids << 1) | (ulong)kind;
            bool wanted = touching && asTrigger == trigger;
            int s = slots.Find(key);
            if (s < 0)
            {
                if (wanted) Enter(key, asTrigger, a, b, asTrigger ? null : source);
                continue;
            }
            ref var p = ref slots[s];
            if (slots.SeenAt(s) == step || p.Checked == step) continue;
            p.Checked = step;
            if (wanted) continue;
            p.Leaving = true;
            if (leavingCount == leaving.Length) { Array.Resize(ref leaving, leavingCount * 2); Array.Resize(ref leavingKeys, leaving.Length); }
            leaving[leavingCount] = s;
            leavingKeys[leavingCount++] = key;
        }
    }

    /// <summary>True when a contact between the two shapes touches and counts; <paramref name="source"/> is the first such.</summary>
    private static bool Touching(Fixture fa, Fixture fb, bool trigger, out AContact source)
    {
        // Walk the moving side's contacts: a floor's body may touch a great many things.
        var from = fa.Body.BodyType == BodyType.Static ? fb : fa;
        var to = from == fa ? fb : fa;
        for (var e = from.Body.ContactList; e != null; e = e.Next)
        {
            var k = e.Contact;
            if (!(k.FixtureA == from && k.FixtureB == to || k.FixtureA == to && k.FixtureB == from)) continue;
            if (k.IsTouching && (trigger || k.Enabled))
            {
                source = k;
                return true;
            }
        }
        source = null;
        return false;
    }

    /// <summary>A pair new in this step: takes its slot and notes it for the enter events.</summary>
    private int Enter(ulong key, bool trigger, Collider a, Collider b, AContact source)
    {
        int s = slots.Insert(key);
        slots[s] = new Pair
        {
            Key = key, Trigger = trigger, A = a, B = b,
            BodyA = a.link?.BodyObject, BodyB = b.link?.BodyObject,
            Source = source,
        };
        slots.SeenAt(s) = step;
        if (freshCount == fresh.Length) { Array.Resize(ref fresh, fresh.Length * 2); Array.Resize(ref freshKeys, fresh.Length); }
        fresh[freshCount] = s;
        freshKeys[freshCount++] = key;
        return s;
    }

    /// <summary>Puts the new trigger pairs into the key-ordered list of trigger pairs.</summary>
    private void MergeFreshTriggers()
    {
        int need = triggerCount + freshCount;
        if (mergedTriggers.Length < need) mergedTriggers = new int[Math.Max(need, mergedTriggers.Length * 2)];
        int i = 0, j = 0, n = 0;
        while (true)
        {
            while (j < freshCount && !slots[fresh[j]].Trigger) j++;
            if (j == freshCount)
            {
                while (i < triggerCount) mergedTriggers[n++] = triggers[i++];
                break;
            }
            if (i < triggerCount && slots.KeyAt(triggers[i]) < freshKeys[j]) mergedTriggers[n++] = triggers[i++];
            else mergedTriggers[n++] = fresh[j++];
        }
        (triggers, mergedTriggers) = (mergedTriggers, triggers);
        triggerCount = n;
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
