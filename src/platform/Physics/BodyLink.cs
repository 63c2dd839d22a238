using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// One body of the physics engine and the object whose place it is (its frame): the object of a
/// <see cref="Rigidbody"/>, or the object of a collider that has no Rigidbody (a static body of its own).
///
/// Per physics step, in this order (driven by <see cref="PhysicsWorld"/>):
/// <list type="number">
/// <item><see cref="ApplySettings"/> re-reads the Rigidbody's authored values, when some were set since the last step.</item>
/// <item><see cref="Sync"/>, when the frame or one of its parents moved since the last step: a dynamic body
///   moved by code is teleported (keeping its velocity); one carried by a moving parent gets the parent's motion
///   added to its velocity for the step; a static or kinematic body is swept to its object's new place by a
///   velocity for the step (so it pushes and carries dynamic bodies), or teleported when the move is longer than
///   <see cref="PhysicsWorld.TeleportDistance"/> or happens before its first step.</item>
/// <item>The engine steps.</item>
/// <item><see cref="AfterStep"/> takes the sweep velocity off again and writes the pose of a moving body to its object.</item>
/// </list>
/// When its Rigidbody (or its static collider) leaves the world the link is parked rather than destroyed: its
/// shapes are off it and its body is switched off in the engine (<see cref="Park"/>); <see cref="Revive"/> brings
/// it back at the frame's place for the next enable, and <see cref="Destroy"/> lets it go for good.
/// </summary>
internal sealed class BodyLink
{
    public readonly PhysicsWorld world;
    public readonly SceneObject frame;
    public readonly Rigidbody rb;
    public readonly Body body;
    public readonly List<Collider> colliders = new();
    public readonly ChainWatch watch;
    public int listIndex = -1;
    public int bodyListIndex = -1;

    public bool dirty;
    /// <summary>The Rigidbody's authored values were set since the last step (see <see cref="PhysicsWorld.MarkChanged(BodyLink)"/>).</summary>
    public bool changed;
    /// <summary>Code set the frame's own transform (not only a parent's) since the last sync.</summary>
    private bool selfMoved;
    /// <summary>True while this link writes its own frame's pose (the frame's change events are ours then).</summary>
    public bool writing;
    /// <summary>The world's step count when the body was made: until a step has run, a move is a placement, not a sweep.</summary>
    private long madeAtStep;

    /// <summary>Moves smaller than these are rounding between units and metres, not motion.</summary>
    private const float SamePlaceSquared = 1e-8f, SameTurn = 1e-3f;

    private bool hasMoveTarget;
    private Vector2 moveTarget;

    private bool carrying;
    private AVec carry;
    private float carryAngular;
    private bool snapAfterStep;
    private Vector2 snapPosition;
    private float snapRotation;

    /// <summary>The pose last taken from or written to the frame (world units, degrees).</summary>
    private Vector2 lastPosition;
    private float lastRotation;

    private bool reportedBadPlace, reportedBadMass;
    private BodyKind appliedKind;
    private float appliedMass = float.NaN, appliedGravityScale = float.NaN, appliedDrag = float.NaN;
    private bool appliedFreeze, appliedSimulated = true;

    public BodyLink(PhysicsWorld world, SceneObject frame, Rigidbody rb)
    {
        this.world = world;
        this.frame = frame;
        this.rb = rb;
        lastPosition = frame.Position;
        lastRotation = frame.Rotation;
        madeAtStep = world.StepsRun;
        appliedKind = rb?.bodyType ?? BodyKind.Static;
        body = world.aether.CreateBody(world.ToMetres(lastPosition), Radians(lastRotation), TypeOf(appliedKind));
        body.Tag = this;
        watch = new ChainWatch(OnMoved);
        watch.Watch(frame);
        if (rb != null)
        {
            rb.link = this;
            ApplySettings();
            if (rb.storedVelocity != Vector2.Zero) Velocity = rb.storedVelocity;
            if (rb.storedAngularVelocity != 0) AngularVelocity = rb.storedAngularVelocity;
        }
    }

    /// <summary>A dynamic Rigidbody's body (boxes on it get bevelled corners).</summary>
    public bool IsDynamic => rb != null && appliedKind == BodyKind.Dynamic;

    /// <summary>Static and kinematic bodies follow their objects; dynamic ones lead them.</summary>
    private bool Follows => rb == null || appliedKind != BodyKind.Dynamic;

    public bool Simulated => rb == null || appliedSimulated;

    /// <summary>The Rigidbody's object (its behaviours hear the touches of all the body's colliders), or null for a static collider's body.</summary>
    public SceneObject BodyObject => rb != null ? frame : null;

    public Vector2 Velocity
    {
        get => world.ToUnits(body.LinearVelocity);
        set
        {
            if (body.BodyType == BodyType.Static) return;
            body.LinearVelocity = world.ToMetres(value);
            if (value != Vector2.Zero) body.Awake = true;
        }
    }

    public float AngularVelocity
    {
        get => body.AngularVelocity * (180f / MathF.PI);
        set
        {
            if (body.BodyType == BodyType.Static) return;
            body.AngularVelocity = Radians(value);
            if (value != 0) body.Awake = true;
        }
    }

    public void AddForce(Vector2 force)
    {
        if (appliedSimulated && body.BodyType == BodyType.Dynamic) body.ApplyForce(world.ToMetres(force));
    }

    public void AddImpulse(Vector2 impulse)
    {
        if (appliedSimulated && body.BodyType == BodyType.Dynamic) body.ApplyLinearImpulse(world.ToMetres(impulse));
    }

    public void MoveTo(Vector2 position)
    {
        moveTarget = position;
        hasMoveTarget = true;
        world.MarkDirty(this);
    }

    private void OnMoved(SceneObject sender)
    {
        if (sender == frame)
        {
            if (writing) return;
            selfMoved = true;
        }
        world.MarkDirty(this);
    }

    /// <summary>Re-reads the Rigidbody's authored values and applies those that changed.</summary>
    public void ApplySettings()
    {
        if (rb == null) return;
        bool live = bodyListIndex >= 0;
        if (live) Count(-1);
        bool massChanged = false;
        if (rb.bodyType != appliedKind)
        {
            bool bevelChanges = (rb.bodyType == BodyKind.Dynamic) != (appliedKind == BodyKind.Dynamic);
            appliedKind = rb.bodyType;
            WakeTouching();
            body.BodyType = TypeOf(appliedKind);
            massChanged = true;
            if (bevelChanges)
                foreach (var c in colliders) world.MarkDirty(c);
        }
        if (rb.freezeRotation != appliedFreeze)
        {
            appliedFreeze = rb.freezeRotation;
            body.FixedRotation = appliedFreeze;
            massChanged = true;
        }
        if (rb.mass != appliedMass)
        {
            appliedMass = rb.mass;
            massChanged = true;
            if (!(appliedMass > 0) || !float.IsFinite(appliedMass))
            {
                if (!reportedBadMass) Log.Warn($"Rigidbody on '{PhysicsWorld.PathOf(frame)}' has mass {appliedMass}; a mass must be above 0, so it weighs almost nothing");
                reportedBadMass = true;
            }
        }
        if (massChanged) ApplyMass();
        if (rb.gravityScale != appliedGravityScale)
        {
            appliedGravityScale = rb.gravityScale;
            body.IgnoreGravity = appliedGravityScale != 1f;
            body.Awake = true;
        }
        if (rb.linearDrag != appliedDrag)
        {
            appliedDrag = rb.linearDrag;
            body.LinearDamping = MathF.Max(0, appliedDrag);
        }
        if (rb.simulated != appliedSimulated)
        {
            appliedSimulated = rb.simulated;
            body.Enabled = appliedSimulated;
            if (appliedSimulated) body.Awake = true;
        }
        if (live) Count(+1);
    }

    /// <summary>Adds this body to the world's counts of bodies with a gravity scale and of kinematic ones (or takes it off them).</summary>
    public void Count(int sign)
    {
        if (HasScaledGravity) world.scaledGravityLinks += sign;
        if (appliedKind == BodyKind.Kinematic) world.kinematicLinks += sign;
    }

    /// <summary>Sets the body's mass to the authored one whatever its shapes (their inertia scaled to match).</summary>
    public void ApplyMass()
    {
        if (body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        float m0 = body.Mass, i0 = body.Inertia;
        float m = rb != null && rb.mass > 1e-4f && float.IsFinite(rb.mass) ? rb.mass : 1e-4f;
        body.Mass = m;
        if (!appliedFreeze && m0 > 0) body.Inertia = i0 * (m / m0);
    }

    /// <summary>True when <see cref="ApplyScaledGravity"/> may have gravity to add.</summary>
    public bool HasScaledGravity => appliedGravityScale != 1f && appliedGravityScale != 0f;

    /// <summary>Gravity for a body whose scale is not 1 (the engine's own gravity is switched off for it).</summary>
    public void ApplyScaledGravity(AVec gravity)
    {
        if (!IsDynamic || !appliedSimulated || appliedGravityScale == 1f || appliedGravityScale == 0f || !body.Awake) return;
        float k = appliedGravityScale * body.Mass;
        body.ApplyForce(new AVec(gravity.X * k, gravity.Y * k));
    }

    /// <summary>Brings the body to where its object now is (see the class notes). Called before the step when dirty.</summary>
    public void Sync(float dt)
    {
        dirty = false;
        bool self = selfMoved;
        selfMoved = false;
        if (!watch.Matches(frame)) watch.Watch(frame);

        Vector2 position = frame.Position;
        float rotation = frame.Rotation;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotation))
        {
            if (!reportedBadPlace)
            {
                reportedBadPlace = true;
                Log.Warn($"'{PhysicsWorld.PathOf(frame)}' was moved to {position} turned {rotation}°, which is not a number; its body stays where it was");
            }
            return;
        }
        Vector2 bodyPosition = world.ToUnits(body.Position);
        float bodyRotation = body.Rotation * (180f / MathF.PI);

        if (hasMoveTarget)
        {
            hasMoveTarget = false;
            if (!self) position = moveTarget;
            self = false;
        }

        Vector2 delta = position - bodyPosition;
        float turn = DeltaDegrees(rotation, bodyRotation);
        if (delta.LengthSquared() < SamePlaceSquared && MathF.Abs(turn) < SameTurn)
        {
            lastPosition = position;
            lastRotation = rotation;
            return;
        }

        bool far = delta.LengthSquared() > PhysicsWorld.TeleportDistance * PhysicsWorld.TeleportDistance || MathF.Abs(turn) > 90f;
        bool stepped = world.StepsRun > madeAtStep;
        if (!stepped || far || (!Follows && self))
        {
            Teleport(position, rotation);
            return;
        }

        if (Follows)
        {
            if (body.BodyType == BodyType.Static)
            {
                // A static body that starts moving becomes kinematic, so it sweeps (pushes and carries) instead of jumping.
                WakeTouching();
                body.BodyType = BodyType.Kinematic;
            }
            StartCarry(world.ToMetres(delta) * (1f / dt), Radians(turn) / dt);
            snapAfterStep = true;
            snapPosition = position;
            snapRotation = rotation;
        }
        else
        {
            // Riding: the parent's motion is added to the body's own velocity for this step.
            if (MathF.Abs(turn) >= SameTurn) body.SetTransform(body.Position, Radians(rotation));
            StartCarry(world.ToMetres(delta) * (1f / dt), 0);
        }
        lastPosition = position;
        lastRotation = rotation;
    }

    private void StartCarry(AVec velocity, float angular)
    {
        carry = velocity;
        carryAngular = angular;
        carrying = true;
        body.LinearVelocity += carry;
        body.AngularVelocity += carryAngular;
        body.Awake = true;
        world.carried.Add(this);
    }

    private void Teleport(Vector2 position, float rotation)
    {
        body.SetTransform(world.ToMetres(position), Radians(rotation));
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        else WakeTouching();
        lastPosition = position;
        lastRotation = rotation;
    }

    /// <summary>Takes the sweep or ride velocity off the body again (called after the step for carried links).</summary>
    public void EndCarry()
    {
        if (!carrying) return;
        carrying = false;
        body.LinearVelocity -= carry;
        body.AngularVelocity -= carryAngular;
        if (snapAfterStep)
        {
            snapAfterStep = false;
            body.SetTransform(world.ToMetres(snapPosition), Radians(snapRotation));
            lastPosition = snapPosition;
            lastRotation = snapRotation;
        }
    }

    /// <summary>Writes a moving body's pose to its object (after the step).</summary>
    public void AfterStep()
    {
        if (rb == null || appliedKind == BodyKind.Static || !appliedSimulated || !body.Awake) return;
        Vector2 position = world.ToUnits(body.Position);
        float rotation = body.Rotation * (180f / MathF.PI);
        bool turn = !appliedFreeze && rotation != lastRotation;
        if (position == lastPosition && !turn) return;
        writing = true;
        frame.Position = position;
        if (turn) frame.Rotation = rotation;
        writing = false;
        lastPosition = position;
        if (turn) lastRotation = rotation;
    }

    /// <summary>Wakes the bodies touching this one (before it jumps, changes kind or stops being solid).</summary>
    public void WakeTouching()
    {
        for (var e = body.ContactList; e != null; e = e.Next)
            if (e.Other != null) e.Other.Awake = true;
    }

    /// <summary>
    /// Switches the body off in the physics engine while its owner is out of the world (its shapes have left it).
    /// The frame stays watched, so coming back subscribes nothing; moves meanwhile only mark the link.
    /// </summary>
    public void Park()
    {
        WakeTouching();
        body.Enabled = false;
        hasMoveTarget = carrying = snapAfterStep = selfMoved = false;
        if (rb != null && rb.link == this)
        {
            rb.link = null;
            rb.parked = this;
        }
    }

    /// <summary>
    /// Brings a parked body back as if new: at the frame's place and turn, with the Rigidbody's current settings
    /// and kept velocity (the first move after this is a placement, not a sweep).
    /// </summary>
    public void Revive()
    {
        if (!watch.Matches(frame)) watch.Watch(frame);
        lastPosition = frame.Position;
        lastRotation = frame.Rotation;
        madeAtStep = world.StepsRun;
        if (float.IsFinite(lastPosition.X) && float.IsFinite(lastPosition.Y) && float.IsFinite(lastRotation))
            body.SetTransform(world.ToMetres(lastPosition), Radians(lastRotation));
        if (rb == null)
        {
            if (body.BodyType != BodyType.Static) body.BodyType = BodyType.Static; // a static body that was moved became kinematic
            body.Enabled = true;
            return;
        }
        rb.parked = null;
        rb.link = this;
        ApplySettings();
        body.Enabled = appliedSimulated;
        if (body.BodyType != BodyType.Static)
        {
            body.LinearVelocity = world.ToMetres(rb.storedVelocity);
            body.AngularVelocity = Radians(rb.storedAngularVelocity);
        }
        body.Awake = true;
    }

    /// <summary>Takes the body out of the physics engine (the link is dropped afterwards).</summary>
    public void Destroy()
    {
        watch.Unwatch();
        WakeTouching();
        world.aether.Remove(body);
        body.Tag = null;
        if (rb != null && rb.link == this) rb.link = null;
        if (rb != null && rb.parked == this) rb.parked = null;
    }

    private static BodyType TypeOf(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/>, between −180 and 180 degrees.</summary>
    private static float DeltaDegrees(float to, float from)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
