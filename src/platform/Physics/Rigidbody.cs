using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// Puts its object under the physics engine: a body that gravity, forces and collisions move (dynamic), or that
/// moves only by its velocity and code (kinematic), or that stays put unless code moves it (static).
/// Colliders on the object and on its children (down to the next Rigidbody) are the body's shape.
///
/// Lifecycle: the body exists while the behaviour is live (enabled on an active object) and
/// <see cref="Simulated"/>. Switched off, the body is kept out of the world (its touches end) and comes back at
/// the next enable where the object then is, with the velocity it had or was given meanwhile; so objects reused
/// from a pool allocate nothing in the physics. It is let go when the behaviour is destroyed. After every physics step the body's position (and rotation, unless
/// <see cref="freezeRotation"/>) is written to the object. Code that sets the object's position teleports the
/// body there, keeping its velocity; a kinematic or static body that code moves by small steps is swept there
/// instead, pushing what it meets. A body whose object is made a child of a moving object moves with that object
/// (and keeps its own velocity on top); taken off again it stays where it is.
/// The authored values take effect at the next physics step after they are set (setting one tells the world, so a
/// step where nothing was set looks at no body).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [field: Authored]
    public BodyKind bodyType { get; set { field = value; Changed(); } } = BodyKind.Dynamic;

    /// <summary>Multiplies the world's gravity for this body (0: it floats).</summary>
    [field: Authored]
    public float gravityScale { get; set { field = value; Changed(); } } = 1f;

    /// <summary>Mass, however the colliders are shaped.</summary>
    [field: Authored]
    public float mass { get; set { field = value; Changed(); } } = 1f;

    [field: Authored]
    public bool freezeRotation { get; set { field = value; Changed(); } }

    /// <summary>Slows the body down: each second the velocity loses about this fraction of itself.</summary>
    [field: Authored]
    public float linearDrag { get; set { field = value; Changed(); } }

    /// <summary>Whether the body takes part in the simulation (see <see cref="Simulated"/>).</summary>
    [field: Authored]
    public bool simulated { get; set { field = value; Changed(); } } = true;

    internal BodyLink link;
    /// <summary>The body kept (switched off in the physics engine) while this Rigidbody is not live, for its next enable.</summary>
    internal BodyLink parked;
    private bool reportedBadValue;
    /// <summary>Velocity kept while the body is out of the world (units per second).</summary>
    internal Vector2 storedVelocity;
    internal float storedAngularVelocity;

    /// <summary>Tells the world that an authored value was set: the next physics step compares and applies them.</summary>
    private void Changed()
    {
        if (link != null) link.world.MarkChanged(link);
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => link != null ? link.Velocity : storedVelocity;
        set
        {
            if (!Finite(value, "a velocity")) return;
            storedVelocity = value;
            if (link != null) link.Velocity = value;
        }
    }

    /// <summary>Spin in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => link != null ? link.AngularVelocity : storedAngularVelocity;
        set
        {
            if (!Finite(new Vector2(value, 0), "a spin")) return;
            storedAngularVelocity = value;
            if (link != null) link.AngularVelocity = value;
        }
    }

    /// <summary>
    /// Switches the body in and out of the simulation. Out of it the body keeps its velocity but does not
    /// move, touch or get found by casts; its touches end with leave events at the next physics step.
    /// </summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            simulated = value;
            link?.ApplySettings();
        }
    }

    /// <summary>True while the body is in the physics world (live and simulated).</summary>
    public bool InWorld => link != null && simulated;

    /// <summary>True when the physics engine has put the body to rest; any push or velocity wakes it.</summary>
    public bool IsSleeping => link != null && !link.body.Awake;

    /// <summary>
    /// Pushes the body with a force (mass × units per second squared) during the next physics step:
    /// its velocity changes by <c>force × step ÷ mass</c>, so (0, 7500) on a mass of 1 adds 150 units/s up.
    /// </summary>
    public void AddForce(Vector2 force)
    {
        if (Finite(force, "a force")) link?.AddForce(force);
    }

    /// <summary>Changes the velocity at once by <c>impulse ÷ mass</c> (impulse in mass × units per second).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Finite(impulse, "an impulse")) link?.AddImpulse(impulse);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> (world units) over the next physics step, sweeping it there so
    /// it pushes what lies in the way; its own velocity is kept. For moving kinematic bodies by code.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (Finite(position, "a position")) link?.MoveTo(position);
    }

    /// <summary>A value that is not a number would spread through the whole simulation: it is refused (reported once per body).</summary>
    private bool Finite(Vector2 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        if (!reportedBadValue)
        {
            reportedBadValue = true;
            Log.Warn($"Rigidbody on '{(Owner != null ? PhysicsWorld.PathOf(Owner) : "?")}' was given {what} of {v}, which is not a number; it is ignored");
        }
        return false;
    }

    protected internal override void OnEnabled() => Engine.Physics.AttachBody(this);

    protected internal override void OnDisabled() => Engine.Physics.DetachBody(this);

    protected internal override void OnDestroyed()
    {
        parked?.world.Release(parked);
        parked = null;
    }
}
