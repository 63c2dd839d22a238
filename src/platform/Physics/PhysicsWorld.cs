using System.Diagnostics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// The 2D physics world of the engine: bodies (<see cref="Rigidbody"/>), their shapes (<see cref="Collider"/>),
/// contact events, line casts and overlap queries, over a physics engine that works in metres
/// (<see cref="UnitsPerMetre"/> world units each; our y is up like its own, so nothing is flipped).
///
/// The frame loop calls, once per due physics step (after the behaviours' physics-step callbacks):
/// <list type="number">
/// <item><see cref="Step"/>: apply the authored values of colliders and bodies set since the last step (setting one
///   marks it; nothing else is looked at); rebuild shapes whose object was
///   rescaled, mirrored or re-parented; bring bodies to objects that code moved (see <see cref="BodyLink"/>);
///   run the engine's step (telling the contact tracker what touches); write moving bodies' poses to their objects;
///   settle the touching pairs.</item>
/// <item><see cref="DeliverContacts"/>: send the enter, stay and leave events of that step (see <see cref="ContactTracker"/>).</item>
/// </list>
/// No game code runs while the engine steps (it forbids adding or removing bodies then): colliders and bodies
/// join and leave the world at once when behaviours are enabled and disabled, from any handler.
/// Leaving keeps the pieces for the next join, so objects that a pool switches off and on allocate nothing here:
/// a Rigidbody's body (and a static collider's own body) is parked, switched off in the engine, until the
/// behaviour is enabled again or destroyed; a collider keeps its last shape off any body and puts it back when it
/// joins with the same shape.
/// Settings (gravity, scale, layers, solver) come from <see cref="PhysicsSettings"/> of the engine's content.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A static or kinematic body whose object code moves further than this in one step (world units) jumps there
    /// instead of sweeping (a sweep that long would fling whatever it pushed); so does a body carried by a parent.
    /// </summary>
    public const float TeleportDistance = 16f;

    internal readonly AWorld aether;
    private readonly float unitsPerMetre, toMetres;
    private SolverIterations iterations;
    private readonly ContactTracker contacts;
    private readonly OneWayPlatforms oneWay;
    private readonly SeamSmoothing seams;
    private readonly int onewayLayer;

    private readonly List<Collider> colliders = new();
    private readonly List<BodyLink> links = new();
    private readonly List<BodyLink> bodyLinks = new();
    /// <summary>The engine's body of each of <see cref="bodyLinks"/>, at the same index.</summary>
    private Body[] bodies = new Body[64];
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<BodyLink> dirtyLinks = new();
    internal readonly List<BodyLink> carried = new();
    private readonly List<Collider> scratchColliders = new();
    private float[] scratchShape = new float[16];
    private int nextColliderId = 1;
    private Vector2 gravity;
    /// <summary>Bodies in the world whose gravity scale is neither 1 nor 0, and kinematic ones (most rooms have none).</summary>
    internal int scaledGravityLinks, kinematicLinks;
    // Colliders and bodies whose authored values were set since the last step, to be compared and applied in it.
    private readonly List<Collider> changedColliders = new(32);
    private readonly List<BodyLink> changedLinks = new(32);
    private static readonly Func<Collider, int> ColliderOrder = c => c.listIndex;
    private static readonly Func<BodyLink, int> BodyOrder = l => l.bodyListIndex;
    /// <summary>Counts colliders joining and leaving bodies (the contact tracker re-reads pairs' bodies when it moved).</summary>
    internal int linkChanges;

    static PhysicsWorld()
    {
        // Continuous collision allocates on every step, so it stays off: check small fast things with line casts.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    internal PhysicsWorld(Engine engine)
    {
        Engine = engine;
        Settings = PhysicsSettings.For(engine.Content);
        unitsPerMetre = Settings.UnitsPerMetre;
        toMetres = 1f / unitsPerMetre;
        gravity = Settings.Gravity;
        aether = new AWorld(ToMetres(gravity));
        iterations = new SolverIterations
        {
            VelocityIterations = Settings.VelocityIterations,
            PositionIterations = Settings.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        contacts = new ContactTracker(this);
        oneWay = new OneWayPlatforms(toMetres, GameTime.PhysicsStep);
        onewayLayer = Layers.Has("Oneway") ? Layers.Index("Oneway") : -1;
        seams = new SeamSmoothing(toMetres);
        aether.ContactManager.PreSolve = PreSolve;
        aether.ContactManager.EndContact = EndContact;
        kinematicQuery = KinematicOverlap;
        pointQuery = PointOverlap;
        boxQuery = BoxOverlap;
        rayQuery = RayReport;
    }

    public Engine Engine { get; }

    public PhysicsSettings Settings { get; }

    /// <summary>This world's layer table (the game's is also at <see cref="Heliox.Platform.Layers"/>).</summary>
    public LayerTable Layers => Settings.Layers;

    /// <summary>World units in one metre of the physics engine.</summary>
    public float UnitsPerMetre => unitsPerMetre;

    /// <summary>Gravity in world units per second squared (from the settings; may be changed at run time).</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            aether.Gravity = ToMetres(value);
            foreach (var l in bodyLinks) l.body.Awake = true;
        }
    }

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Physics bodies in the world (one per Rigidbody, one per collider without one).</summary>
    public int BodyCount => links.Count;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairs => contacts.Count;

    /// <summary>Physics steps run so far.</summary>
    public long StepsRun { get; private set; }

    /// <summary>Time spent in those steps (simulation and contact delivery), for benchmarks.</summary>
    public TimeSpan StepTime => TimeSpan.FromSeconds(stepTicks / (double)Stopwatch.Frequency);

    private long stepTicks, stepStart;

    // ---- the step ------------------------------------------------------------------------------

    /// <summary>Advances the simulation by one fixed step (see the class notes for what happens in it).</summary>
    internal void Step(float dt)
    {
        stepStart = Stopwatch.GetTimestamp();
        if (changedColliders.Count > 0) ApplyChangedColliders();
        if (changedLinks.Count > 0) ApplyChangedLinks();

        // Index loops: re-homing a collider may mark more of them.
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            if (c.world == this) Resettle(c);
        }
        dirtyColliders.Clear();
        for (int i = 0; i < dirtyLinks.Count; i++)
        {
            var l = dirtyLinks[i];
            if (l.listIndex >= 0) l.Sync(dt);
            else l.dirty = false;
        }
        dirtyLinks.Clear();

        // Most rooms have no body with its own gravity scale: then there is nothing to add.
        if (scaledGravityLinks > 0)
        {
            var g = ToMetres(gravity);
            for (int i = 0; i < bodyLinks.Count; i++) bodyLinks[i].ApplyScaledGravity(g);
        }

        oneWay.BeginStep(StepsRun);
        contacts.BeginStep();
        aether.Step(dt, ref iterations);
        oneWay.EndStep();
        StepsRun++;

        for (int i = 0; i < carried.Count; i++) carried[i].EndCarry();
        carried.Clear();
        // Only awake bodies moved: the engine's flag is read from a plain array of bodies before anything else.
        var all = bodies;
        for (int i = 0, n = bodyLinks.Count; i < n; i++)
            if (all[i].Awake) bodyLinks[i].AfterStep();

        CollectKinematicTriggers();
        contacts.Collect();
    }

    /// <summary>
    /// The engine asks before solving each touching contact. A trigger area's contact is never solved: trigger areas
    /// are ordinary fixtures to the engine (its sensors test overlaps in a way that allocates on every step), so their
    /// touches come from the same contact list as solid ones. Then one-way platforms, then tile seams (only a moving
    /// body against a still one has seams to cross). Each touching contact it looks at (those of awake bodies) is
    /// told to the contact tracker: as touching when it counts (a trigger area's, or a solid one that is solved), as
    /// not touching otherwise.
    /// </summary>
    private void PreSolve(AContact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        // Every fixture on a body is one of ours, tagged with its collider (only a spare one, off any body, has none).
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        object tagA = fa.Tag, tagB = fb.Tag;
        if (tagA == null || tagB == null) return;
        var a = Unsafe.As<Collider>(tagA);
        var b = Unsafe.As<Collider>(tagB);
        if (a.appliedTrigger || b.appliedTrigger)
        {
            contact.Enabled = false;
            if (contact.IsTouching) contacts.Touch(a, b, true, null);
            return;
        }
        if (a.isOneWay != b.isOneWay) oneWay.PreSolve(contact, ref oldManifold);
        if (contact.Enabled && (fa.Body.BodyType == BodyType.Dynamic) != (fb.Body.BodyType == BodyType.Dynamic))
            seams.PreSolve(contact);
        if (!contact.IsTouching) return;
        if (contact.Enabled) contacts.Touch(a, b, false, contact);
        else contacts.Untouch(a, b);
    }

    /// <summary>The engine's word that a contact stopped touching or went away (within a step or outside it).</summary>
    private void EndContact(AContact contact)
    {
        object tagA = contact.FixtureA?.Tag, tagB = contact.FixtureB?.Tag;
        if (tagA == null || tagB == null) return;
        contacts.Untouch(Unsafe.As<Collider>(tagA), Unsafe.As<Collider>(tagB));
    }

    /// <summary>Sends the contact events found by the last step to the behaviours of both objects.</summary>
    /// The step's time is counted from the start of <see cref="Step"/> to the end of this, which the frame loop
    /// calls right after it: one clock reading each side, as cheap as timing the engine's step alone.
    internal void DeliverContacts()
    {
        contacts.Deliver();
        if (stepStart != 0) stepTicks += Stopwatch.GetTimestamp() - stepStart;
        stepStart = 0;
    }

    /// <summary>Notes a collider whose authored values or object's layer were set, for the next step.</summary>
    internal void MarkChanged(Collider c)
    {
        if (c.changed) return;
        c.changed = true;
        changedColliders.Add(c);
    }

    /// <summary>Notes a body whose Rigidbody's authored values were set, for the next step.</summary>
    internal void MarkChanged(BodyLink l)
    {
        if (l.changed) return;
        l.changed = true;
        changedLinks.Add(l);
    }

    /// <summary>
    /// Applies the values set on colliders since the last step, in the order the colliders joined the world's list
    /// (the order in which their shapes are rebuilt), whatever order they were set in.
    /// </summary>
    private void ApplyChangedColliders()
    {
        SortBy(changedColliders, ColliderOrder);
        for (int i = 0; i < changedColliders.Count; i++)
        {
            var c = changedColliders[i];
            c.changed = false;
            if (c.world != this) continue;
            if (c.Owner.Layer != c.appliedLayer || c.isTrigger != c.appliedTrigger
                || c.friction != c.appliedFriction || c.bounciness != c.appliedBounciness)
                ApplyFilterAndMaterial(c);
            if (!c.dirty && c.ShapeFieldsChanged()) MarkDirty(c);
        }
        changedColliders.Clear();
    }

    /// <summary>Applies the values set on Rigidbodies since the last step, in the order of the world's list of bodies.</summary>
    private void ApplyChangedLinks()
    {
        SortBy(changedLinks, BodyOrder);
        for (int i = 0; i < changedLinks.Count; i++)
        {
            var l = changedLinks[i];
            l.changed = false;
            if (l.bodyListIndex >= 0) l.ApplySettings();
        }
        changedLinks.Clear();
    }

    /// <summary>Insertion sort (the lists are short, and it allocates nothing).</summary>
    private static void SortBy<T>(List<T> list, Func<T, int> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int at = order(item), j = i - 1;
            for (; j >= 0 && order(list[j]) > at; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    // ---- colliders and bodies joining and leaving ------------------------------------------------

    internal void Attach(Collider c)
    {
        if (c.world != null) return;
        c.world = this;
        c.id = nextColliderId++;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        c.reported = false;
        c.appliedLayer = c.Owner.Layer;
        c.warnedLayer = int.MinValue;
        c.watch ??= NewWatch(c);
        if (!c.watch.Matches(c.Owner)) c.watch.Watch(c.Owner);
        var rb = NearestLiveBody(c.Owner, null);
        var link = rb != null ? LinkOf(rb) : StaticLinkOf(c);
        Join(c, link);
    }

    /// <summary>
    /// Takes a collider out of the world. Its object stays watched (a move only marks it) so joining again
    /// subscribes nothing; its static body, if it has one, is parked for that join.
    /// </summary>
    internal void Detach(Collider c)
    {
        if (c.world != this) return;
        Leave(c, park: true);
        int i = c.listIndex;
        var last = colliders[^1];
        colliders[i] = last;
        last.listIndex = i;
        colliders.RemoveAt(colliders.Count - 1);
        c.listIndex = -1;
        c.world = null;
    }

    // Its own method: a lambda in Attach would make its closure on every call, not only the first.
    private ChainWatch NewWatch(Collider c) => new(sender => OnColliderMoved(c, sender));

    internal void AttachBody(Rigidbody rb)
    {
        var link = LinkOf(rb);
        TakeOver(rb.Owner, rb, link);
    }

    internal void DetachBody(Rigidbody rb)
    {
        var link = rb.link;
        if (link == null) return;
        rb.storedVelocity = link.Velocity;
        rb.storedAngularVelocity = link.AngularVelocity;
        scratchColliders.Clear();
        scratchColliders.AddRange(link.colliders);
        bool goingAway = !rb.Owner.ActiveInHierarchy;
        foreach (var c in scratchColliders)
        {
            if (goingAway)
            {
                // The whole subtree is being switched off: its colliders leave anyway.
                Detach(c);
                continue;
            }
            var other = NearestLiveBody(c.Owner, rb);
            Leave(c);
            Join(c, other != null ? LinkOf(other) : StaticLinkOf(c));
        }
        scratchColliders.Clear();
        ParkLink(link);
    }

    /// <summary>Lets go of a destroyed Rigidbody's or collider's parked body.</summary>
    internal void Release(BodyLink parked)
    {
        if (parked.listIndex < 0) parked.Destroy();
    }

    /// <summary>Moves colliders below <paramref name="o"/> whose nearest live body is now <paramref name="rb"/> onto its link.</summary>
    private void TakeOver(SceneObject o, Rigidbody rb, BodyLink link)
    {
        var list = o.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider c && c.world == this && c.link != link && NearestLiveBody(c.Owner, null) == rb)
            {
                Leave(c);
                Join(c, link);
            }
        }
        foreach (var child in o.children) TakeOver(child, rb, link);
    }

    private BodyLink LinkOf(Rigidbody rb) => rb.link ?? (rb.parked != null ? Revive(rb.parked) : NewLink(rb.Owner, rb));

    /// <summary>The own body of a collider without a Rigidbody: its parked one back, or a new one.</summary>
    private BodyLink StaticLinkOf(Collider c)
    {
        var parked = c.parkedLink;
        if (parked == null) return NewLink(c.Owner, null);
        c.parkedLink = null;
        return Revive(parked);
    }

    private BodyLink Revive(BodyLink link)
    {
        AddLink(link);
        link.Revive();
        return link;
    }

    private BodyLink NewLink(SceneObject frame, Rigidbody rb)
    {
        var link = new BodyLink(this, frame, rb);
        AddLink(link);
        return link;
    }

    private void AddLink(BodyLink link)
    {
        link.listIndex = links.Count;
        links.Add(link);
        if (link.rb != null)
        {
            link.bodyListIndex = bodyLinks.Count;
            bodyLinks.Add(link);
            if (bodies.Length < bodyLinks.Count) Array.Resize(ref bodies, bodies.Length * 2);
            bodies[link.bodyListIndex] = link.body;
            link.Count(+1);
        }
    }

    private void DropLink(BodyLink link)
    {
        if (link.listIndex < 0) return;
        link.Destroy();
        RemoveLink(link);
    }

    /// <summary>Takes a link off the world's lists and switches its body off, for its owner's next join.</summary>
    private void ParkLink(BodyLink link)
    {
        if (link.listIndex < 0) return;
        link.Park();
        RemoveLink(link);
    }

    private void RemoveLink(BodyLink link)
    {
        RemoveAt(links, link.listIndex, static (l, i) => l.listIndex = i);
        link.listIndex = -1;
        if (link.bodyListIndex >= 0)
        {
            link.Count(-1);
            int last = bodyLinks.Count - 1;
            bodies[link.bodyListIndex] = bodies[last];
            bodies[last] = null;
            RemoveAt(bodyLinks, link.bodyListIndex, static (l, i) => l.bodyListIndex = i);
            link.bodyListIndex = -1;
        }
    }

    private static void RemoveAt(List<BodyLink> list, int index, Action<BodyLink, int> setIndex)
    {
        var last = list[^1];
        list[index] = last;
        setIndex(last, index);
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>Puts a collider's shape on a body.</summary>
    private void Join(Collider c, BodyLink link)
    {
        linkChanges++;
        c.link = link;
        link.colliders.Add(c);
        BuildShape(c);
    }

    /// <summary>
    /// Takes a collider's shape off its body (kept as its spare); a static collider's own body goes with it, parked
    /// for the collider's next join when <paramref name="park"/>.
    /// </summary>
    private void Leave(Collider c, bool park = false)
    {
        var link = c.link;
        if (link == null) return;
        RemoveFixture(c);
        link.colliders.Remove(c);
        c.link = null;
        linkChanges++;
        if (link.rb != null) link.ApplyMass();
        else if (park && link.frame == c.Owner && c.parkedLink == null)
        {
            ParkLink(link);
            c.parkedLink = link;
        }
        else DropLink(link);
    }

    /// <summary>Takes the collider's shape off its body and keeps it as the spare for the next build of the same shape.</summary>
    private void RemoveFixture(Collider c)
    {
        if (c.fixture == null) return;
        c.link.WakeTouching();
        c.link.body.Remove(c.fixture);
        c.spareFixture = c.fixture;
        c.fixture = null;
    }

    /// <summary>The nearest live Rigidbody on the object or an ancestor, leaving out <paramref name="except"/>.</summary>
    private static Rigidbody NearestLiveBody(SceneObject o, Rigidbody except)
    {
        for (; o != null; o = o.Parent)
        {
            if (o.rigidbodies == 0) continue;
            var list = o.behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb != except && rb.IsLive) return rb;
        }
        return null;
    }

    // ---- keeping shapes up to date ---------------------------------------------------------------

    private void OnColliderMoved(Collider c, SceneObject sender)
    {
        var link = c.link;
        if (link != null && link.writing && sender == link.frame) return; // our own pose write: the shape is unchanged
        MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(BodyLink l)
    {
        if (l.dirty) return;
        l.dirty = true;
        dirtyLinks.Add(l);
    }

    /// <summary>After a collider or a parent moved: re-home it if its parents changed, and rebuild its shape if it changed.</summary>
    private void Resettle(Collider c)
    {
        if (!c.watch.Matches(c.Owner))
        {
            c.watch.Watch(c.Owner);
            var rb = NearestLiveBody(c.Owner, null);
            if (rb != c.link?.rb)
            {
                Leave(c);
                Join(c, rb != null ? LinkOf(rb) : StaticLinkOf(c));
                return;
            }
        }
        BuildShape(c);
    }

    internal void RebuildShape(Collider c)
    {
        if (c.world != this || c.link == null) return;
        BuildShape(c);
    }

    /// <summary>Writes the collider's shape in its body's space and replaces the fixture when the shape differs.</summary>
    private void BuildShape(Collider c)
    {
        var link = c.link;
        var at = link.frame.Position;
        float turn = link.frame.Rotation;
        // An object moved to a place that is not a number keeps its old shape (its body reports the move).
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(turn)) return;
        var frame = new BodyFrame(at, turn, toMetres);
        int n = c.WriteShape(frame, ref scratchShape, out string problem);
        c.RememberShapeFields();
        if (problem != null && !c.reported)
        {
            c.reported = true;
            Log.Warn($"{c.GetType().Name} on '{PathOf(c.Owner)}' {problem}" + (n < 0 ? "; it is left out of the physics" : ""));
        }
        if (n < 0)
        {
            RemoveFixture(c);
            DropSpare(c);
            link.ApplyMass();
            return;
        }
        bool same = SameShape(c.key, c.keyLength, scratchShape, n);
        if (c.fixture != null && same) return;

        Fixture f;
        if (same && c.spareFixture != null)
        {
            // The shape it had when it left: put that back.
            f = c.spareFixture;
            c.spareFixture = null;
            link.body.Add(f);
        }
        else
        {
            RemoveFixture(c);
            DropSpare(c);
            Collider.Grow(ref c.key, n);
            Array.Copy(scratchShape, c.key, n);
            c.keyLength = n;
            f = link.body.CreateFixture(c.MakeShape(c.key, n));
        }
        f.Tag = c;
        c.fixture = f;
        c.localTop = c.TopOf(c.key, n);
        ApplyFilterAndMaterial(c, fresh: true);
        link.ApplyMass();
        link.body.Awake = true;
    }

    private static void DropSpare(Collider c)
    {
        if (c.spareFixture != null) c.spareFixture.Tag = null;
        c.spareFixture = null;
        c.keyLength = 0;
    }

    private static bool SameShape(float[] a, int an, float[] b, int bn)
    {
        if (an != bn) return false;
        for (int i = 0; i < an; i++)
            if (MathF.Abs(a[i] - b[i]) > 1e-5f) return false;
        return true;
    }

    /// <summary>
    /// Applies the collider's layer, trigger switch and material to its fixture: those that changed, or all of
    /// them for a <paramref name="fresh"/> fixture.
    /// </summary>
    internal void ApplyFilterAndMaterial(Collider c, bool fresh = false)
    {
        int layer = c.Owner.Layer;
        bool layerChanged = fresh || layer != c.appliedLayer;
        bool triggerChanged = c.isTrigger != c.appliedTrigger;
        bool materialChanged = fresh || c.friction != c.appliedFriction || c.bounciness != c.appliedBounciness;
        if (layerChanged && (uint)layer >= (uint)Layers.Count && layer != c.warnedLayer)
        {
            c.warnedLayer = layer;
            Log.Warn($"'{PathOf(c.Owner)}' is on layer {layer}, which is not in {Layers.Source}; its colliders act as on 'Default'");
        }
        c.appliedLayer = layer;
        c.appliedTrigger = c.isTrigger;
        c.appliedFriction = c.friction;
        c.appliedBounciness = c.bounciness;
        var f = c.fixture;
        if (f == null) return;
        int l = Layers.Clamp(layer);
        if (layerChanged)
        {
            var category = (Category)(1 << l);
            var with = (Category)Layers.CollisionMask(l);
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
        c.isOneWay = !c.isTrigger && l == onewayLayer;
        if (materialChanged)
        {
            f.Friction = MathF.Max(0, c.friction);
            f.Restitution = Math.Clamp(c.bounciness, 0, 1);
            if (!fresh)
                for (var e = f.Body.ContactList; e != null; e = e.Next)
                {
                    e.Contact.ResetFriction();
                    e.Contact.ResetRestitution();
                }
        }
        if (!fresh && (layerChanged || triggerChanged)) c.link.WakeTouching();
        if (!fresh && triggerChanged) contacts.TriggerChanged(c);
    }

    // ---- units ---------------------------------------------------------------------------------

    internal AVec ToMetres(Vector2 v) => new(v.X * toMetres, v.Y * toMetres);

    internal Vector2 ToUnits(AVec v) => new(v.X * unitsPerMetre, v.Y * unitsPerMetre);

    internal static Vector2 Direction(AVec v) => new(v.X, v.Y);

    internal static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
