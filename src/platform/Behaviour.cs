using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// A piece of game logic attached to a <see cref="SceneObject"/>.
///
/// Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="OnRoomBuilt"/> — once, when the room the behaviour came with is put into the scene (a room
///   read from its file), for every behaviour of that room, switched on or not, before any of them wakes: the
///   place for reading content the behaviour will need later, so showing it then reads no file.</item>
/// <item><see cref="OnCreate"/> — once, when the object is first active in a scene (room load,
///   copy of a template, or activation of an object that was inactive until then).</item>
/// <item><see cref="OnFirstEnabled"/> — once, at the behaviour's first enable, just before that first
///   <see cref="OnEnabled"/> (a behaviour created switched off gets it when it is first switched on). The place
///   for fetching siblings and well-known objects once.</item>
/// <item><see cref="OnEnabled"/> — right after <see cref="OnCreate"/>, and again at every later
///   enable (the object or the behaviour switched back on).</item>
/// <item><see cref="OnFirstFrame"/> — once, before the behaviour's first physics step or frame step.</item>
/// <item>Each frame (see <see cref="Engine.RunFrame"/> for the whole order):
///   <see cref="PhysicsStep"/> once per due physics step, then the contact handlers,
///   then <see cref="Tick"/>, then its timed routines and delayed calls, then <see cref="AfterTick"/>.</item>
/// <item><see cref="OnDisabled"/> — when the object or the behaviour is switched off (its timed
///   routines end here), and before destruction of an enabled behaviour.</item>
/// <item><see cref="OnDestroyed"/> — once, when the object is removed at the end of a frame or by a room load.</item>
/// </list>
/// Only behaviours that override <see cref="Tick"/>, <see cref="AfterTick"/> or <see cref="PhysicsStep"/>
/// are put on those lists, so a behaviour pays only for the steps it uses.
///
/// Public fields are the per-object values authored in the room data; private fields are running state.
/// </summary>
public abstract class Behaviour
{
    private bool enabled = true;
    internal bool created;
    internal bool enabledOnce;
    internal bool started;
    internal bool wantsStart;
    internal RoutineSet routines;
    // The last operation asked of this behaviour by name, so that a name called again costs no look-up.
    private string lastName, lastNameWithArgument;
    private Action<Behaviour> lastOperation;
    private Action<Behaviour, string> lastOperationWithArgument;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject Owner { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The behaviour's own switch. A disabled behaviour gets no steps and no contacts.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var scene = Owner?.Scene;
            if (scene == null || !Owner.ActiveInHierarchy || !created) return;
            if (value) scene.EnableBehaviour(this);
            else scene.DisableBehaviour(this);
        }
    }

    /// <summary>Sets the switch of a behaviour that is not live yet, without callbacks.</summary>
    internal bool EnabledQuiet { set => enabled = value; }

    /// <summary>
    /// Called on a fresh copy after its authored fields were copied from <paramref name="source"/>.
    /// Override to carry anything else a copy needs; <paramref name="remap"/> turns references into
    /// the template into references into the copy.
    /// </summary>
    protected internal virtual void OnCopied(Behaviour source, Func<object, object> remap) { }

    /// <summary>True when the behaviour is enabled and its object active in the hierarchy.</summary>
    public bool IsLive => enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy;

    // ---- conveniences ------------------------------------------------------------------------

    public Scene Scene => Owner.Scene;
    public Engine Engine => Owner.Scene.Engine;
    public GameTime Time => Owner.Scene.Engine.Time;
    public InputState Input => Owner.Scene.Engine.Input;
    public KeyValueStore Store => Owner.Scene.Engine.Store;
    public GameRandom Random => Owner.Scene.Engine.Random;

    public Vector2 Position
    {
        get => Owner.Position;
        set => Owner.Position = value;
    }

    public T Get<T>() where T : class => Owner.Get<T>();

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject Find(string name) => Owner.Scene.Find(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject FindWithTag(string tag) => Owner.Scene.FindWithTag(tag);

    // ---- lifecycle hooks ---------------------------------------------------------------------

    protected internal virtual void OnRoomBuilt() { }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnFirstEnabled() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void Tick() { }
    protected internal virtual void AfterTick() { }
    protected internal virtual void PhysicsStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    // ---- contacts (delivered by the physics world after each physics step) --------------------

    /// <summary>Another collider began to overlap one of this object's trigger areas, or this object's collider entered one.</summary>
    protected internal virtual void OnAreaEnter(Collider other) { }
    /// <summary>Called once per physics step while the overlap lasts.</summary>
    protected internal virtual void OnAreaStay(Collider other) { }
    protected internal virtual void OnAreaLeave(Collider other) { }
    /// <summary>Two solid colliders began to touch.</summary>
    protected internal virtual void OnHitBegin(Contact contact) { }
    protected internal virtual void OnHitEnd(Contact contact) { }

    // ---- timed routines and delayed calls -----------------------------------------------------

    /// <summary>
    /// Starts a timed routine on this behaviour: its steps run at once up to the first wait.
    /// The routine ends when the object is deactivated or destroyed. Starting one never stops another.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> steps)
    {
        if (!IsLive) return null;
        routines ??= new RoutineSet(this);
        return routines.Start(steps);
    }

    /// <summary>Ends one routine of this behaviour (no-op when it is already over).</summary>
    public void StopRoutine(Routine routine) => routine?.Stop();

    /// <summary>Ends every routine of this behaviour.</summary>
    public void StopAllRoutines() => routines?.StopAll();

    /// <summary>Calls the operation named <paramref name="operation"/> (a method without arguments) after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string operation, float delay) => Scene.Engine.Calls.Add(this, operation, delay, -1);

    /// <summary>Calls the named operation after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string operation, float delay, float interval) => Scene.Engine.Calls.Add(this, operation, delay, interval);

    /// <summary>Cancels pending delayed calls of this behaviour (all of them, or those of one operation).</summary>
    public void CancelCalls(string operation = null) => Scene.Engine.Calls.Cancel(this, operation);

    public bool IsCallPending(string operation) => Scene.Engine.Calls.IsPending(this, operation);

    /// <summary>This behaviour's operation of that name (see <see cref="Operations.Find"/>), or null.</summary>
    internal Action<Behaviour> OperationNamed(string name)
    {
        if (!ReferenceEquals(name, lastName))
        {
            lastOperation = Operations.Find(GetType(), name);
            lastName = name;
        }
        return lastOperation;
    }

    /// <summary>This behaviour's operation of that name for a call with a text argument (see <see cref="Operations.FindWithArgument"/>), or null.</summary>
    internal Action<Behaviour, string> OperationNamedWithArgument(string name)
    {
        if (!ReferenceEquals(name, lastNameWithArgument))
        {
            lastOperationWithArgument = Operations.FindWithArgument(GetType(), name);
            lastNameWithArgument = name;
        }
        return lastOperationWithArgument;
    }

    /// <summary>Invokes the named operation on this behaviour at once, if it has one (a missing one is logged once). Returns whether it did.</summary>
    public bool Call(string operation)
    {
        Operations.CallsMade++;
        var op = OperationNamed(operation);
        if (op == null)
        {
            Engine.ReportUnknownOperation(this, Owner, operation, GetType().Name);
            return false;
        }
        op(this);
        return true;
    }
}
