using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Heliox.Platform;

/// <summary>
/// A collision shape on an object: solid, or a trigger area that reports overlaps and pushes nothing.
///
/// Lifecycle: the collider exists in the physics world while it is live — it joins when enabled (its object
/// active in the hierarchy, the behaviour switched on) and leaves when disabled or destroyed; its touches then
/// end with leave events at the next physics step. It belongs to the nearest live <see cref="Rigidbody"/> on its
/// object or an ancestor; without one it is static and follows its object whenever code moves it.
///
/// Its shape is taken from the object's world transform: it scales with the object's lossy scale (sizes by the
/// absolute value) and mirrors with it. Authored values read at run time: <see cref="isTrigger"/>, the material,
/// the object's layer and the shape values (size, offset, radius, points) take effect at the next physics step
/// after they are set, except that a points list edited in place needs <see cref="Refresh"/>. Setting one tells
/// the world, so a step where nothing was set looks at no collider (room data and copies fill them in before the
/// collider joins the world, which reads them all then).
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger area reports overlaps (<see cref="Behaviour.OnAreaEnter"/>...) but pushes nothing.</summary>
    [field: Authored]
    public bool isTrigger { get; set { field = value; Changed(); } }

    /// <summary>Surface friction, 0 (ice) and up; two colliders' frictions combine as their geometric mean.</summary>
    [field: Authored]
    public float friction { get; set { field = value; Changed(); } } = 0.4f;

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed; two colliders' values combine as the larger.</summary>
    [field: Authored]
    public float bounciness { get; set { field = value; Changed(); } }

    internal PhysicsWorld world;
    internal BodyLink link;
    /// <summary>The shape on its body while the collider is in the world.</summary>
    internal Fixture fixture;
    /// <summary>
    /// The last shape, kept off any body after the collider left its body (switched off, re-homed), with its values
    /// still in <see cref="key"/>: joining again with the same shape puts it back instead of making a new one.
    /// </summary>
    internal Fixture spareFixture;
    /// <summary>A static collider's own body, kept (switched off) while the collider is out of the world.</summary>
    internal BodyLink parkedLink;
    /// <summary>Number given when the collider joins the world (anew at every join); orders contact delivery.</summary>
    internal int id;
    internal int listIndex = -1;
    internal float[] key = new float[16];
    internal int keyLength;
    internal bool dirty;
    internal ChainWatch watch;
    internal int appliedLayer;
    internal int warnedLayer = int.MinValue;
    /// <summary>Marks the collider as already found by the running overlap query.</summary>
    internal int queryStamp;
    internal bool appliedTrigger;
    internal float appliedFriction, appliedBounciness;
    internal bool isOneWay;
    /// <summary>Highest point of the shape along its body's up axis, in body space (metres): the top of a one-way platform.</summary>
    internal float localTop;
    /// <summary>A problem with the shape was reported since the collider joined (reported once, not every step).</summary>
    internal bool reported;
    /// <summary>An authored value or the object's layer was set since the last physics step (the world looks at it then).</summary>
    internal bool changed;

    /// <summary>Tells the world that an authored value was set: the next physics step compares and applies them.</summary>
    private protected void Changed() => world?.MarkChanged(this);

    /// <summary>The trigger switch. Setting it takes effect at once; bodies resting on the collider wake up.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            world?.ApplyFilterAndMaterial(this);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody AttachedRigidbody => link?.rb;

    /// <summary>True while the collider has a shape in the physics world.</summary>
    public bool InWorld => fixture != null;

    /// <summary>The layer the collider is on (its object's).</summary>
    public int Layer => Owner.Layer;

    /// <summary>Re-reads the shape values now (use it after editing a points list in place).</summary>
    public void Refresh() => world?.RebuildShape(this);

    /// <summary>Whether the point (world units) lies inside the shape. Edges have no inside.</summary>
    public bool OverlapPoint(Vector2 point) => world != null && world.TestPoint(this, point);

    protected internal override void OnEnabled() => Engine.Physics.Attach(this);

    protected internal override void OnDisabled() => Engine.Physics.Detach(this);

    protected internal override void OnDestroyed()
    {
        spareFixture = null;
        if (world == null) watch?.Unwatch();
        parkedLink?.world.Release(parkedLink);
        parkedLink = null;
    }

    // ---- shape, implemented by each kind ---------------------------------------------------------

    /// <summary>
    /// Writes the shape into <paramref name="into"/> in the body's space (metres), growing it when needed, and
    /// returns the number of values written, or −1 when the shape cannot be built (the reason goes to
    /// <paramref name="problem"/>).
    /// </summary>
    internal abstract int WriteShape(in BodyFrame frame, ref float[] into, out string problem);

    /// <summary>Makes the physics engine's shape from values written by <see cref="WriteShape"/>.</summary>
    internal abstract Shape MakeShape(float[] values, int count);

    /// <summary>Highest y of the shape written by <see cref="WriteShape"/> (body space).</summary>
    internal abstract float TopOf(float[] values, int count);

    /// <summary>True when an authored shape value changed since <see cref="RememberShapeFields"/>.</summary>
    internal abstract bool ShapeFieldsChanged();

    internal abstract void RememberShapeFields();

    /// <summary>
    /// Writes a polygon's points counter-clockwise (mirroring reverses them), starting from the lowest of the
    /// leftmost points so the same polygon always reads the same (a symmetric shape that turns around is not
    /// rebuilt), and returns its doubled area.
    /// </summary>
    internal static float MakeCounterClockwise(float[] v, int count)
    {
        float area2 = Orient(v, count);
        int first = 0;
        for (int i = 2; i < count; i += 2)
        {
            float dx = v[i] - v[first];
            if (dx < -1e-5f || (dx <= 1e-5f && v[i + 1] < v[first + 1])) first = i;
        }
        if (first > 0)
        {
            // Rotate the values left by `first` (an even number, so points stay whole): reverse both parts, then the whole.
            Array.Reverse(v, 0, first);
            Array.Reverse(v, first, count - first);
            Array.Reverse(v, 0, count);
        }
        return area2;
    }

    private static float Orient(float[] v, int count)
    {
        float area2 = 0;
        for (int i = 0; i < count; i += 2)
        {
            int j = (i + 2) % count;
            area2 += v[i] * v[j + 1] - v[j] * v[i + 1];
        }
        if (area2 < 0)
        {
            for (int i = 0, j = count - 2; i < j; i += 2, j -= 2)
            {
                (v[i], v[j]) = (v[j], v[i]);
                (v[i + 1], v[j + 1]) = (v[j + 1], v[i + 1]);
            }
            area2 = -area2;
        }
        return area2;
    }

    internal static float MaxY(float[] v, int count)
    {
        float top = float.MinValue;
        for (int i = 1; i < count; i += 2) top = MathF.Max(top, v[i]);
        return top;
    }

    internal static void Grow(ref float[] into, int needed)
    {
        if (into.Length < needed) into = new float[Math.Max(needed, into.Length * 2)];
    }
}
