using System.Runtime.CompilerServices;
using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// The objects of the current room (and the survivors of earlier rooms), with their behaviours
/// sorted onto the step lists of the frame loop. Additions take effect at once; destruction is
/// collected and carried out at one point, the end of the frame, so no list changes while it is walked.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> objects = new();        // every live object, in order of creation
    internal readonly List<Behaviour> tickers = new();
    internal readonly List<Behaviour> afterTickers = new();
    internal readonly List<Behaviour> physicsTickers = new();
    internal readonly List<Animator> animators = new();
    internal readonly List<Behaviour> drawables = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private long serial;
    private bool listsNeedCompaction;

    internal Scene(Engine engine) { Engine = engine; }

    public Engine Engine { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every object in the scene, active or not, in order of creation.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Raised when an object becomes active in the hierarchy (after its behaviours are enabled).</summary>
    public event Action<SceneObject> ObjectTurnedOn;
    /// <summary>Raised when an object stops being active in the hierarchy or is destroyed.</summary>
    public event Action<SceneObject> ObjectTurnedOff;

    // ---- lookups -----------------------------------------------------------------------------

    /// <summary>Lookups made so far in this scene by name, tag or behaviour type (<see cref="Find(string)"/>,
    /// <see cref="FindWithTag(string)"/>, <see cref="FindAllWithTag"/>, <see cref="FindBehaviour{T}"/>,
    /// <see cref="SceneObject.FindChild"/>), for the benchmark's figures.</summary>
    public long LookupsMade => lookupsMade;

    internal long lookupsMade;

    /// <summary>The first object with this name that is active in the hierarchy, or null.</summary>
    public SceneObject Find(string name)
    {
        lookupsMade++;
        if (StillMissed(nameWatches, name)) return null;
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == name) return o;
        if (name != null) NoteMiss(WatchName(name));
        return null;
    }

    /// <summary>
    /// Like <see cref="Find(string)"/>, for a caller that asks every frame: while <paramref name="miss"/> holds
    /// (nothing of that name has become active since the last miss) it returns null without searching.
    /// </summary>
    public SceneObject Find(string name, ref LookupMiss miss)
    {
        if (miss.Holds(this, name)) return null;
        var o = Find(name);
        if (o == null && name != null) miss.Note(WatchName(name));
        return o;
    }

    /// <summary>Like <see cref="Find(string, ref LookupMiss)"/>, for <see cref="FindWithTag(string)"/>.</summary>
    public SceneObject FindWithTag(string tag, ref LookupMiss miss)
    {
        if (miss.Holds(this, tag)) return null;
        var o = FindWithTag(tag);
        if (o == null && tag != null) miss.Note(WatchTag(tag));
        return o;
    }

    /// <summary>The first active object carrying this tag, or null.</summary>
    public SceneObject FindWithTag(string tag)
    {
        lookupsMade++;
        if (StillMissed(tagWatches, tag)) return null;
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) return o;
        if (tag != null) NoteMiss(WatchTag(tag));
        return null;
    }

    /// <summary>
    /// A change of <paramref name="o"/> that can make a name or tag lookup find what it missed before: it joined
    /// the scene or became active, or its name or tag changed. It moves the watches of its name and tag only, so a
    /// lookup that missed is not searched again until something of that name or tag changes.
    /// </summary>
    internal void Changed(SceneObject o)
    {
        if (nameWatches.Count > 0 && o.Name != null && nameWatches.TryGetValue(o.Name, out var w)) w.Version++;
        if (tagWatches.Count > 0 && o.Tag != null && tagWatches.TryGetValue(o.Tag, out w)) w.Version++;
    }

    private readonly Dictionary<string, LookupWatch> nameWatches = new(StringComparer.Ordinal), tagWatches = new(StringComparer.Ordinal);

    /// <summary>
    /// The watch of a name: its <see cref="LookupWatch.Version"/> moves whenever an object of that name becomes
    /// active or is given the name, the only changes that can make a <see cref="Find"/> that missed find something.
    /// One per name, kept as long as the scene.
    /// </summary>
    internal LookupWatch WatchName(string name) => Watch(nameWatches, name);

    /// <summary>Like <see cref="WatchName"/>, for <see cref="FindWithTag"/>.</summary>
    internal LookupWatch WatchTag(string tag) => Watch(tagWatches, tag);

    private LookupWatch Watch(Dictionary<string, LookupWatch> watches, string key)
    {
        if (!watches.TryGetValue(key, out var w)) watches[key] = w = new LookupWatch(this, key);
        return w;
    }

    /// <summary>The last search for this name or tag found nothing, and nothing of it changed since.</summary>
    private static bool StillMissed(Dictionary<string, LookupWatch> watches, string key) =>
        key != null && watches.Count > 0 && watches.TryGetValue(key, out var w) && w.MissedAt == w.Version;

    private static void NoteMiss(LookupWatch w) => w.MissedAt = w.Version;

    /// <summary>Adds every active object with this tag to the list.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        lookupsMade++;
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) into.Add(o);
    }

    /// <summary>The first live behaviour of type T on an active object, or null.</summary>
    public T FindBehaviour<T>() where T : class
    {
        lookupsMade++;
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            var b = o.Get<T>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>An object of any activity with this name (for tools and tests, not for game logic).</summary>
    public SceneObject FindEvenInactive(string name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    // ---- adding objects ------------------------------------------------------------------------

    /// <summary>
    /// Puts a tree of new objects into the scene as a root (or under <paramref name="parent"/>) and wakes it:
    /// every active object's behaviours get their creation and enable steps, in tree order.
    /// </summary>
    public SceneObject Add(SceneObject root, SceneObject parent = null)
    {
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        AdoptTree(root);
        if (parent != null)
        {
            root.AttachQuiet(parent);
        }
        else roots.Add(root);
        WakeTree(root);
        return root;
    }

    /// <summary>Puts several trees in at once, wiring all of them before any wakes (a room's objects can refer to each other).</summary>
    // Room loading: compiled optimised at once (see Engine.DoRoomLoad).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddMany(IReadOnlyList<SceneObject> newRoots)
    {
        foreach (var r in newRoots)
        {
            if (r.Scene != null) throw new InvalidOperationException($"'{r.Name}' is already in a scene.");
            AdoptTree(r);
            roots.Add(r);
        }
        foreach (var r in newRoots) Prepare(r);
        foreach (var r in newRoots) WakeTree(r);
    }

    /// <summary>Every behaviour of a tree that came with a room, switched on or not, reads what it will need.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Prepare(SceneObject o)
    {
        // Index loops: preparing may add behaviours or children.
        for (int i = 0; i < o.behaviours.Count; i++) o.behaviours[i].OnRoomBuilt();
        for (int i = 0; i < o.children.Count; i++) Prepare(o.children[i]);
    }

    /// <summary>
    /// Copies a template (an object tree outside the scene, or one inside it) and puts the copy in the scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector2? position = null, SceneObject parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        if (position.HasValue)
        {
            // Place it in world terms, under its parent if there is one.
            copy.SetLocalQuiet(parent == null ? position.Value : parent.WorldToLocal(position.Value),
                copy.LocalRotation, copy.LocalScale, copy.ActiveSelf);
        }
        return Add(copy, parent);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AdoptTree(SceneObject o)
    {
        Changed(o);
        o.Scene = this;
        o.Serial = serial++;
        objects.Add(o);
        foreach (var b in o.behaviours) Register(b);
        foreach (var c in o.children) AdoptTree(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeTree(SceneObject o)
    {
        // Already switched on by a behaviour higher up (an enable step that shows a child): it and its
        // subtree are awake, and waking them again would run their enable steps twice.
        if (o.Woken) return;
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchy;
        o.SetActiveInHierarchyQuiet(false);
        if (o.ActiveSelf && parentActive)
        {
            o.SetActiveInHierarchyQuiet(true);
            ObjectActivated(o);
        }
        foreach (var c in o.children) WakeTree(c);
    }

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void Register(Behaviour b)
    {
        var kind = StepKinds.Of(b.GetType());
        if ((kind & StepKinds.Kind.Tick) != 0) tickers.Add(b);
        if ((kind & StepKinds.Kind.AfterTick) != 0) afterTickers.Add(b);
        if ((kind & StepKinds.Kind.Physics) != 0) physicsTickers.Add(b);
        if (b is Animator a) animators.Add(a);
        if (b is IDrawable) drawables.Add(b);
    }

    /// <summary>Behaviours that draw (<see cref="IDrawable"/>), live or not, in order of registration.</summary>
    public IReadOnlyList<Behaviour> Drawables => drawables;

    // ---- activation --------------------------------------------------------------------------

    internal void ObjectActivated(SceneObject o)
    {
        Changed(o);
        o.Woken = true;
        // Index loop: a creation step may add behaviours to its own object.
        for (int i = 0; i < o.behaviours.Count; i++)
        {
            var b = o.behaviours[i];
            if (b.IsDestroyed) continue;
            WakeBehaviour(b);
            if (!o.ActiveInHierarchy) return; // a behaviour switched its own object off
        }
        ObjectTurnedOn?.Invoke(o);
    }

    internal void WakeBehaviour(Behaviour b)
    {
        if (!b.created)
        {
            b.created = true;
            b.OnCreate();
        }
        if (b.Enabled && b.Owner.ActiveInHierarchy && !b.IsDestroyed) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (!b.enabledOnce)
        {
            b.enabledOnce = true;
            b.OnFirstEnabled();
        }
        b.OnEnabled();
        if (!b.started && !b.wantsStart)
        {
            b.wantsStart = true;
            pendingStart.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        b.routines?.StopAll();
        b.OnDisabled();
    }

    internal void ObjectDeactivated(SceneObject o)
    {
        foreach (var b in o.behaviours)
        {
            if (!b.created || b.IsDestroyed) continue;
            b.routines?.StopAll();
            if (b.Enabled) b.OnDisabled();
        }
        ObjectTurnedOff?.Invoke(o);
    }

    /// <summary>Runs the first-frame step of behaviours that are live and have not had it yet.</summary>
    internal void RunPendingStarts()
    {
        // Index loop: a first-frame step may create objects whose behaviours join the list.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || b.IsDestroyed) continue;
            if (!b.IsLive) { b.wantsStart = false; continue; } // will be queued again when enabled
            b.started = true;
            b.OnFirstFrame();
        }
        pendingStart.Clear();
    }

    // ---- survivors and destruction -------------------------------------------------------------

    /// <summary>Keeps a root object (and its children) alive across room loads.</summary>
    public void KeepAcrossRooms(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        MarkSurvivor(root);
    }

    private static void MarkSurvivor(SceneObject o)
    {
        o.SurvivesRoomLoad = true;
        foreach (var c in o.children) MarkSurvivor(c);
    }

    /// <summary>Asks for the object (and its children) to be removed at the end of this frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o == null || o.IsDestroyed || o.Scene != this) return;
        if (pendingDestroy.Contains(o)) return;
        pendingDestroy.Add(o);
    }

    /// <summary>Removes a behaviour at the end of the frame.</summary>
    public void Destroy(Behaviour b)
    {
        if (b == null || b.IsDestroyed) return;
        pendingBehaviourDestroy.Add(b);
    }

    private readonly List<Behaviour> pendingBehaviourDestroy = new();

    /// <summary>Carries out the destruction asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        // A destruction step may ask for more destruction: keep going until nothing is left.
        while (pendingDestroy.Count > 0 || pendingBehaviourDestroy.Count > 0)
        {
            for (int i = 0; i < pendingBehaviourDestroy.Count; i++)
            {
                var b = pendingBehaviourDestroy[i];
                if (b.IsDestroyed) continue;
                if (b.created && b.Enabled && b.Owner.ActiveInHierarchy) { b.routines?.StopAll(); b.OnDisabled(); }
                b.IsDestroyed = true;
                if (b.created) b.OnDestroyed();
                b.Owner.behaviours.Remove(b);
                b.Owner.BehavioursChanged++;
                if (b is Rigidbody) b.Owner.rigidbodies--;
                listsNeedCompaction = true;
            }
            pendingBehaviourDestroy.Clear();

            if (pendingDestroy.Count > 0)
            {
                var batch = pendingDestroy.ToArray();
                pendingDestroy.Clear();
                foreach (var o in batch) DestroyNow(o);
            }
        }
        if (listsNeedCompaction) CompactLists();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.ActiveInHierarchy)
        {
            // Switch the whole subtree off first: leave events and disable steps, children too.
            o.SetActiveInHierarchyFalseRecursive(this);
        }
        MarkDestroyed(o);
        if (o.Parent != null) o.Parent.children.Remove(o);
        else roots.Remove(o);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var b in o.behaviours)
        {
            if (b.IsDestroyed) continue;
            b.IsDestroyed = true;
            b.routines?.StopAll();
            if (b.created) b.OnDestroyed();
        }
        foreach (var c in o.children) MarkDestroyed(c);
        listsNeedCompaction = true;
    }

    private void CompactLists()
    {
        listsNeedCompaction = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        tickers.RemoveAll(static b => b.IsDestroyed);
        afterTickers.RemoveAll(static b => b.IsDestroyed);
        physicsTickers.RemoveAll(static b => b.IsDestroyed);
        animators.RemoveAll(static b => b.IsDestroyed);
        drawables.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>Removes every object that does not survive room loads, at once (used by the room loader).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ClearForRoomLoad()
    {
        pendingDestroy.Clear();
        foreach (var r in roots.ToArray())
            if (!r.SurvivesRoomLoad) DestroyNow(r);
        FlushDestroyed();
        CompactLists();
    }
}

/// <summary>Which optional steps a behaviour type uses, found once per type.</summary>
internal static class StepKinds
{
    [Flags] public enum Kind { None = 0, Tick = 1, AfterTick = 2, Physics = 4 }

    private static readonly Dictionary<Type, Kind> cache = new();

    public static Kind Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var k)) return k;
            k = Kind.None;
            if (Overrides(t, "Tick")) k |= Kind.Tick;
            if (Overrides(t, "AfterTick")) k |= Kind.AfterTick;
            if (Overrides(t, "PhysicsStep")) k |= Kind.Physics;
            cache[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
