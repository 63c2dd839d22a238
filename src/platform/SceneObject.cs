using System.Runtime.CompilerServices;
using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// An object of a room: a name, a tag, a layer, an active flag, a 2D transform, a parent and
/// children, and the behaviours attached to it.
///
/// Transform: position in world units (y up), rotation in degrees about the screen axis
/// (counter-clockwise), and a scale. A child's world transform is its local transform composed
/// with its parent's, so a negative horizontal scale on a parent mirrors every child
/// (its markers, its gun, its aim points).
///
/// Active flag: <see cref="ActiveSelf"/> is the object's own flag; <see cref="ActiveInHierarchy"/>
/// is true only when the object and all its ancestors are active. Only objects active in the
/// hierarchy run their behaviours, own physics colliders and are found by lookups.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> children = new();
    internal readonly List<Behaviour> behaviours = new();

    /// <summary>Counts behaviours added to and taken off this object (a sender that resolved them once knows to look again).</summary>
    internal int BehavioursChanged;
    /// <summary>How many of <see cref="behaviours"/> are rigid bodies: the physics world skips the rest of a long list.</summary>
    internal int rigidbodies;

    private SceneObject parent;
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    public string Name
    {
        get => name;
        set { name = value; Scene?.Changed(this); }
    }

    /// <summary>The tag ("Player", "Enemy", "Solid"...); "Untagged" when none is set.</summary>
    public string Tag
    {
        get => tag;
        set { tag = value; Scene?.Changed(this); }
    }

    private string name, tag = "Untagged";

    /// <summary>Index of the object's layer in the project's layer table (0 is "Default").</summary>
    public int Layer
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            // The object's colliders in the physics world take the new layer at the next physics step.
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is Collider c && c.world != null) c.world.MarkChanged(c);
        }
    }

    /// <summary>The scene this object lives in, or null for a template that is not placed.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Kept across room loads (the game-state record, the timer canvas).</summary>
    public bool SurvivesRoomLoad { get; internal set; }

    /// <summary>Set when destruction has been requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the object has been woken (its behaviours have had their creation step).</summary>
    internal bool Woken { get; set; }

    /// <summary>Order of creation; keeps lookups and iteration deterministic.</summary>
    internal long Serial { get; set; }

    public SceneObject Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    // ---- transform -------------------------------------------------------------------------

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; TransformChanged(); }
    }

    /// <summary>Rotation in degrees about the screen axis, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; TransformChanged(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; TransformChanged(); }
    }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => parent == null ? localPosition : parent.LocalToWorld(localPosition);
        set
        {
            localPosition = parent == null ? value : parent.WorldToLocal(value);
            TransformChanged();
        }
    }

    /// <summary>World rotation in degrees (a mirrored parent turns its children the other way).</summary>
    public float Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            return parent.Rotation + (parent.IsMirrored ? -localRotation : localRotation);
        }
        set
        {
            if (parent == null) { localRotation = value; }
            else
            {
                float rel = value - parent.Rotation;
                localRotation = parent.IsMirrored ? -rel : rel;
            }
            TransformChanged();
        }
    }

    /// <summary>World scale: the product of the scales up the chain of parents.</summary>
    public Vector2 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>True when an odd number of axis flips lies on the chain (the object is drawn mirrored).</summary>
    public bool IsMirrored
    {
        get
        {
            var s = LossyScale;
            return (s.X < 0) != (s.Y < 0);
        }
    }

    /// <summary>Raised after any change of this object's transform (not its parents').</summary>
    internal TransformWatchers TransformWatchers;

    private void TransformChanged() => TransformWatchers?.Raise(this);

    /// <summary>Turns a point of this object's local space into world space.</summary>
    public Vector2 LocalToWorld(Vector2 p)
    {
        var scaled = p * localScale;
        var rotated = Rotate(scaled, localRotation);
        var inParent = rotated + localPosition;
        return parent == null ? inParent : parent.LocalToWorld(inParent);
    }

    /// <summary>Turns a world point into this object's local space.</summary>
    public Vector2 WorldToLocal(Vector2 p)
    {
        var inParent = parent == null ? p : parent.WorldToLocal(p);
        var rotated = Rotate(inParent - localPosition, -localRotation);
        return new Vector2(
            localScale.X == 0 ? 0 : rotated.X / localScale.X,
            localScale.Y == 0 ? 0 : rotated.Y / localScale.Y);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        double r = degrees * Math.PI / 180.0;
        float c = (float)Math.Cos(r), s = (float)Math.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>
    /// Makes <paramref name="newParent"/> this object's parent (null: a root of the scene).
    /// With <paramref name="keepWorld"/> the object stays where it is on screen.
    /// </summary>
    public void SetParent(SceneObject newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'.");

        Vector2 worldPos = Position;
        float worldRot = Rotation;
        Vector2 worldScale = LossyScale;

        bool wasActive = activeInHierarchy;
        parent?.children.Remove(this);
        if (parent == null) Scene?.RemoveRoot(this);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else Scene?.AddRoot(this);

        if (keepWorld)
        {
            if (parent == null)
            {
                localPosition = worldPos; localRotation = worldRot; localScale = worldScale;
            }
            else
            {
                var ps = parent.LossyScale;
                localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
                localPosition = parent.WorldToLocal(worldPos);
                float rel = worldRot - parent.Rotation;
                localRotation = parent.IsMirrored ? -rel : rel;
            }
        }
        TransformChanged();
        RefreshActive(wasActive);
    }

    /// <summary>
    /// Puts this object under <paramref name="newParent"/>, keeping its local transform. Used to build
    /// trees before they go into a scene; for live objects it is <see cref="SetParent"/> without keeping the world position.
    /// </summary>
    public SceneObject AttachTo(SceneObject newParent)
    {
        if (Scene == null && newParent.Scene == null)
        {
            if (parent != null) parent.children.Remove(this);
            AttachQuiet(newParent);
        }
        else SetParent(newParent, keepWorld: false);
        return this;
    }

    /// <summary>The first child with this name (active or not), or null.</summary>
    public SceneObject FindChild(string childName)
    {
        if (Scene != null) Scene.lookupsMade++;
        foreach (var c in children)
            if (c.Name == childName) return c;
        return null;
    }

    /// <summary>A descendant found by a path of names ("Gun/Muzzle"), or null.</summary>
    public SceneObject FindByPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    // ---- behaviours ------------------------------------------------------------------------

    /// <summary>Attaches a new behaviour. If the object is already live, it is woken at once.</summary>
    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Behaviour b)
    {
        if (b.Owner != null) throw new InvalidOperationException($"Behaviour {b.GetType().Name} is already attached to '{b.Owner.Name}'.");
        b.Owner = this;
        behaviours.Add(b);
        BehavioursChanged++;
        if (b is Rigidbody) rigidbodies++;
        if (Scene != null)
        {
            Scene.Register(b);
            if (activeInHierarchy) Scene.WakeBehaviour(b);
        }
        return b;
    }

    /// <summary>The first behaviour of type T on this object, or null.</summary>
    public T Get<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T found) where T : class => (found = Get<T>()) != null;

    /// <summary>The first behaviour of type T on this object or any descendant (active or not).</summary>
    public T GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var f = c.GetInChildren<T>();
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Adds every behaviour of type T on this object and its descendants to the list.</summary>
    public void GetAllInChildren<T>(List<T> into) where T : class
    {
        foreach (var b in behaviours)
            if (b is T t && !b.IsDestroyed) into.Add(t);
        foreach (var c in children) c.GetAllInChildren(into);
    }

    /// <summary>The first behaviour of type T on this object or an ancestor.</summary>
    public T GetInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var f = o.Get<T>();
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Calls the named operation (see <see cref="Operations"/>) on every behaviour of this object that has one:
    /// animation events, buttons, and calls between behaviours that know each other only by name. Returns whether
    /// any behaviour had it. When none has it, that is logged once per caller, object, name and room, naming
    /// <paramref name="from"/> (the calling behaviour) when it is given.
    /// </summary>
    public bool Send(string operation, Behaviour from = null)
    {
        Operations.CallsMade++;
        bool any = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            var op = b.OperationNamed(operation);
            if (op == null) continue;
            op(b);
            any = true;
        }
        if (!any) Scene?.Engine.ReportUnknownOperation(from, this, operation);
        return any;
    }

    /// <summary>Like <see cref="Send(string, Behaviour)"/>, with one argument given as text.</summary>
    public bool Send(string operation, string argument, Behaviour from = null)
    {
        Operations.CallsMade++;
        bool any = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            var op = b.OperationNamedWithArgument(operation);
            if (op == null) continue;
            op(b, argument);
            any = true;
        }
        if (!any) Scene?.Engine.ReportUnknownOperation(from, this, operation);
        return any;
    }

    // ---- activation ------------------------------------------------------------------------

    /// <summary>
    /// Sets the object's own active flag. Behaviours in the subtree whose effective state changes
    /// get their enable or disable step; a first activation wakes them.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        RefreshActive(was);
    }

    internal void RefreshActive(bool was)
    {
        bool now = activeSelf && (parent == null ? Scene != null : parent.activeInHierarchy);
        if (now == was && now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        if (Scene != null && now != was)
        {
            if (now) Scene.ObjectActivated(this);
            else Scene.ObjectDeactivated(this);
        }
        foreach (var c in children)
        {
            bool childWas = c.activeInHierarchy;
            c.RefreshActive(childWas);
        }
    }

    /// <summary>Sets the effective flag without callbacks (used while a scene is built).</summary>
    internal void SetActiveInHierarchyQuiet(bool value)
    {
        activeInHierarchy = value;
        if (value) Scene?.Changed(this);
    }

    /// <summary>Switches a live subtree off for destruction: disable steps and leave events, parents first.</summary>
    // Room loading: compiled optimised at once (see Engine.DoRoomLoad).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetActiveInHierarchyFalseRecursive(Scene scene)
    {
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            scene.ObjectDeactivated(this);
        }
        foreach (var c in children) c.SetActiveInHierarchyFalseRecursive(scene);
    }

    /// <summary>Sets the local transform and own flag of an object that is not yet in a scene.</summary>
    internal void SetLocalQuiet(Vector2 position, float rotation, Vector2 scale, bool active)
    {
        localPosition = position; localRotation = rotation; localScale = scale; activeSelf = active;
    }

    /// <summary>Links a child under a parent while neither is live (template copies, room building).</summary>
    internal void AttachQuiet(SceneObject newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
    }

    public override string ToString() => Name;
}
