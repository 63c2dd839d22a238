using System.Runtime.CompilerServices;

namespace Heliox.Platform;

/// <summary>
/// The engine: one scene, the clocks, the input snapshot, the store, the seeded random source, the
/// physics world, delayed calls and room loading. Everything runs on one thread, in
/// <see cref="RunFrame"/>.
/// </summary>
public sealed class Engine
{
    /// <summary>At most this many physics steps run in one frame; a longer stall is dropped, not caught up.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private string requestedRoom;
    internal readonly List<RoutineSet> RoutineOwners = new();
    private readonly List<IFrameSystem> systems = new();

    public Engine(IRoomSource rooms, KeyValueStore store = null, ulong seed = 1, IHostServices host = null, Content content = null)
    {
        Content = content ?? new Content(Heliox.Platform.Content.FindRoot());
        Content.ProblemReported = Messages.Show;
        Rooms = rooms ?? new CodeRooms();
        Store = store ?? new KeyValueStore();
        Random = new GameRandom(seed);
        Host = host ?? new HeadlessHost();
        Time = new GameTime();
        Input = new InputState();
        Calls = new DelayedCalls(Time);
        Scene = new Scene(this);
        Physics = new PhysicsWorld(this);
        Audio = new NullAudioBackend();
        Interpolation = new Interpolation(Time);
        AddSystem(Interpolation);
        Settings = new PlayerSettings(new KeyValueStore());
    }

    public Content Content { get; }
    public GameTime Time { get; }

    /// <summary>The player's own setup (volumes, bindings, window); in memory unless the program gives the one kept on disk.</summary>
    public PlayerSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? throw new ArgumentNullException(nameof(value));
            Input.Bindings = settings.Bindings; // rebinding in the options reaches the hero at once
        }
    }
    private PlayerSettings settings;

    /// <summary>Messages the player sees on screen about problems that matter to them (see <see cref="PlayerMessages"/>).</summary>
    public PlayerMessages Messages { get; } = new();
    /// <summary>The question asked before the game quits; while it is open the game stands still (see <see cref="QuitQuestion"/>).</summary>
    public QuitQuestion QuitQuestion { get; } = new();
    /// <summary>The room picker of debug runs (off unless <see cref="RoomPicker.Enabled"/>); while it is open the game stands still.</summary>
    public RoomPicker RoomPicker { get; } = new();
    public InputState Input { get; }
    public KeyValueStore Store { get; }
    public GameRandom Random { get; }
    public Scene Scene { get; }
    public PhysicsWorld Physics { get; }
    public DelayedCalls Calls { get; }
    public IRoomSource Rooms { get; }
    public IHostServices Host { get; }

    /// <summary>Where moving bodies are drawn between physics steps (drawing only).</summary>
    public Interpolation Interpolation { get; }

    /// <summary>The sound device (silent by default). The host sets its own before the first room loads.</summary>
    public IAudioBackend Audio { get; set; }

    /// <summary>Where the input of each frame comes from (the window, an input script, or nothing).</summary>
    public IInputSource InputSource { get; set; }

    /// <summary>Name of the room that is loaded ("" before the first load).</summary>
    public string RoomName { get; private set; } = "";

    /// <summary>Name of the room loaded before this one ("" for the first room).</summary>
    public string PreviousRoomName { get; private set; } = "";

    /// <summary>Counts room loads; lets a system notice that the room changed.</summary>
    public int RoomLoads { get; private set; }

    /// <summary>
    /// A frame after each room load, have the room source prepare the rooms that room leads to in the background
    /// (<see cref="IRoomSource.PrepareAhead"/>), so walking through a gate finds the next room's plan ready.
    /// Off by default; the window turns it on. It changes no run: a plan prepared ahead is the one a load makes.
    /// </summary>
    public bool PrepareRoomsAhead { get; set; }

    /// <summary>The last room-load error, or null.</summary>
    public string LastRoomError { get; private set; }

    /// <summary>Raised after a room has been built and woken.</summary>
    public event Action<string> RoomLoaded;

    /// <summary>Adds an engine system (drawing, sound, animation) that wants a call at fixed points of the frame.</summary>
    public void AddSystem(IFrameSystem system) => systems.Add(system);

    public T GetSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Asks for a room to be loaded at the end of this frame; asked for while a room is being built (its
    /// objects' creation and enable steps), the new room replaces that one at once, before its first frame.
    /// A bad or unknown name is logged as one clear error and the game stays where it is. Returns whether the
    /// request was accepted.
    /// </summary>
    public bool LoadRoom(string name)
    {
        if (!RoomNames.IsValid(name))
        {
            Fail($"cannot load room '{name}': a room name is letters, digits and '_' only");
            return false;
        }
        if (!Rooms.Has(name))
        {
            Fail($"cannot load room '{name}': there is no such room");
            return false;
        }
        requestedRoom = name;
        return true;
    }

    /// <summary>Loads a room right now, outside the frame loop (program start, tests); the rooms ahead start being prepared at once.</summary>
    public bool LoadRoomNow(string name)
    {
        if (!LoadRoom(name)) return false;
        bool loaded = DoRoomLoad();
        if (loaded && prepareAheadAfter >= 0) StartPreparingAhead();
        return loaded;
    }

    private void Fail(string message)
    {
        LastRoomError = message;
        Log.Error(message);
        Messages.Show(message);
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds. The order of work, fixed here and nowhere else:
    /// <list type="number">
    /// <item>Clocks: frame count +1; unscaled time += real delta; game time += delta × time scale; the player's messages age by the real delta.</item>
    /// <item>Input: the snapshot is taken once from <see cref="InputSource"/>; then the engine systems' input step
    ///   (<see cref="IFrameSystem.AfterInput"/>: the UI routes the pointer, moves the selection, presses buttons
    ///   and writes the on-screen joystick into the snapshot), so every behaviour of the frame sees its result.</item>
    /// <item>First-frame steps of behaviours that became live since the last frame.</item>
    /// <item>Physics, once per 0.02 s of accumulated game time (at most <see cref="MaxPhysicsStepsPerFrame"/>):
    ///   physics-step callbacks; the simulation step; contact handlers (enter, stay, leave);
    ///   routines waiting for the next physics step; the engine systems' after-step work
    ///   (<see cref="IFrameSystem.AfterPhysicsStep"/>: bodies' positions are recorded for drawing).
    ///   Then <see cref="GameTime.PhysicsAlpha"/> is set to the part of a step left in the accumulator.</item>
    /// <item>Per-frame steps (<see cref="Behaviour.Tick"/>) of live behaviours, in order of creation.</item>
    /// <item>Timed routines whose wait is over, then delayed calls that are due.</item>
    /// <item>After-update steps (<see cref="Behaviour.AfterTick"/>): the camera follows here.</item>
    /// <item>Animation advances (<see cref="Animator"/>, in order of creation), after every behaviour's
    ///   after-update step, so each frame's parameters are all set; its events fire here.</item>
    /// <item>Engine systems' end-of-frame work (the picture is gathered).</item>
    /// <item>Destruction asked for during the frame.</item>
    /// <item>The store is written if anything in it changed.</item>
    /// <item>A requested room load: everything but the survivors goes, the new room is built and woken. A load asked
    ///   for while that room is being built replaces it before its first frame (see <see cref="DoRoomLoad"/>). At the
    ///   end of the frame after a load, with <see cref="PrepareRoomsAhead"/>, the rooms ahead start being prepared.</item>
    /// </list>
    /// </summary>
    public void RunFrame(float realDelta)
    {
        // 1. Clocks.
        Time.FrameCount++;
        Time.UnscaledDelta = realDelta;
        Time.UnscaledTimeExact += realDelta;
        bool asking = QuitQuestion.IsOpen || RoomPicker.IsOpen;
        double scaled = asking ? 0 : (double)realDelta * Time.Scale;
        Time.Delta = (float)scaled;
        Time.GameTimeExact += scaled;
        Messages.Advance(realDelta);

        // 2. Input.
        Input.BeginFrame(InputSource, Time.FrameCount);
        foreach (var s in systems) s.AfterInput(this);
        if (asking)
        {
            // The game stands still under the quit question or the room picker: only they, the systems, the store and
            // a room the picker chose run.
            QuitQuestion.Update(this);
            RoomPicker.Update(this);
            foreach (var s in systems) s.EndOfFrame(this);
            if (Store.NeedsFlush) Store.Flush();
            LoadOrPrepareAhead();
            return;
        }
        RoomPicker.OpenIfAsked(this);

        // 3. First-frame steps.
        Scene.RunPendingStarts();

        // 4. Physics steps.
        Time.PhysicsAccumulator += scaled;
        int steps = 0;
        while (Time.PhysicsAccumulator >= GameTime.PhysicsStep - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            Time.PhysicsAccumulator -= GameTime.PhysicsStep;
            steps++;
            RunPhysicsStep();
        }
        if (steps == MaxPhysicsStepsPerFrame && Time.PhysicsAccumulator > GameTime.PhysicsStep)
            Time.PhysicsAccumulator = 0;
        Time.PhysicsAlpha = (float)Math.Clamp(Time.PhysicsAccumulator / GameTime.PhysicsStep, 0.0, 1.0);

        // 5. Per-frame steps.
        var tickers = Scene.tickers;
        int count = tickers.Count;
        for (int i = 0; i < count && i < tickers.Count; i++)
        {
            var b = tickers[i];
            if (b.started && b.IsLive) b.Tick();
        }

        // 6. Routines, then delayed calls.
        ResumeRoutines(afterPhysicsStep: false);
        Calls.RunDue();

        // 7. After-update steps.
        var after = Scene.afterTickers;
        count = after.Count;
        for (int i = 0; i < count && i < after.Count; i++)
        {
            var b = after[i];
            if (b.started && b.IsLive) b.AfterTick();
        }

        // 8. Animation.
        var animators = Scene.animators;
        count = animators.Count;
        for (int i = 0; i < count && i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.started && a.IsLive) a.Animate();
        }

        // 9. Engine systems.
        foreach (var s in systems) s.EndOfFrame(this);

        // 10. Destruction.
        Scene.FlushDestroyed();
        Calls.DropDestroyed();

        // 11. Store.
        if (Store.NeedsFlush) Store.Flush();

        // 12. Room load; or, a frame after one, the background preparation of the rooms it leads to.
        LoadOrPrepareAhead();
    }

    private void LoadOrPrepareAhead()
    {
        if (requestedRoom != null) DoRoomLoad();
        else if (prepareAheadAfter >= 0 && Time.FrameCount >= prepareAheadAfter) StartPreparingAhead();
    }

    private void StartPreparingAhead()
    {
        prepareAheadAfter = -1;
        Rooms.PrepareAhead(RoomName);
    }

    private long prepareAheadAfter = -1;

    private void RunPhysicsStep()
    {
        Time.InPhysicsStep = true;
        Time.PhysicsStepCount++;
        var list = Scene.physicsTickers;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (b.started && b.IsLive) b.PhysicsStep();
        }
        Physics.Step(GameTime.PhysicsStep);
        Physics.DeliverContacts();
        ResumeRoutines(afterPhysicsStep: true);
        Time.InPhysicsStep = false;
        foreach (var s in systems) s.AfterPhysicsStep(this);
        Scene.RunPendingStarts();
    }

    private void ResumeRoutines(bool afterPhysicsStep)
    {
        var owners = RoutineOwners;
        int write = 0;
        // Index loop: sets registered while resuming are appended and kept.
        for (int i = 0; i < owners.Count; i++)
        {
            var set = owners[i];
            if (set.Resume(afterPhysicsStep)) owners[write++] = set;
        }
        owners.RemoveRange(write, owners.Count - write);
    }

    /// <summary>At most this many rooms may replace one another while they are built (a longer chain is a loop in the room data).</summary>
    public const int MaxRoomReplacements = 4;

    /// <summary>
    /// Loads the requested room. A load asked for while the new room is being built (in a creation or enable
    /// step) replaces that room at once: the replaced room's objects go before any of them has had a first
    /// frame, its room-built and room-loaded notices are never raised, and no frame of it is run or drawn.
    /// When the replacement cannot be read, the room that asked for it stays (with the error logged).
    /// </summary>
    // Room loading code runs a few times a minute at most, so the runtime would keep its first, unoptimised
    // compile for many loads; it is compiled optimised at once instead (the code warming does that ahead of the first gate).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool DoRoomLoad()
    {
        bool built = false;
        for (int replacements = 0; requestedRoom != null; replacements++)
        {
            string name = requestedRoom;
            requestedRoom = null;
            if (replacements > MaxRoomReplacements)
            {
                Fail($"cannot load room '{name}': rooms replaced one another more than {MaxRoomReplacements} times while starting");
                break;
            }
            IRoomPlan plan;
            try
            {
                plan = Rooms.Prepare(name);
            }
            catch (RoomLoadException e)
            {
                Fail($"cannot load room '{name}': {e.Message}");
                break;
            }
            Scene.ClearForRoomLoad();
            Calls.DropDestroyed();
            foreach (var s in systems) s.RoomUnloaded(this);
            // A room replaced while it was built was never shown: the room before is the one the chain left.
            if (replacements == 0) PreviousRoomName = RoomName;
            RoomName = name;
            RoomLoads++;
            LastRoomError = null;
            building = true;
            try { plan.Build(Scene); }
            finally { building = false; }
            built = true;
        }
        requestedRoom = null;
        if (!built) return false;
        foreach (var s in systems) s.RoomBuilt(this);
        RoomLoaded?.Invoke(RoomName);
        // The rooms ahead are prepared from the end of the frame after this one: their compiling allocates and
        // compiles code on other threads, which would hold up this frame and the next (a collection, a method waited for).
        prepareAheadAfter = PrepareRoomsAhead ? Time.FrameCount + 1 : -1;
        return true;
    }

    private bool building;

    /// <summary>True while a room's objects are being created and woken (a load asked for now replaces that room at once).</summary>
    public bool BuildingRoom => building;

    /// <summary>Ends the program after this frame (through the host).</summary>
    private readonly HashSet<(Type, SceneObject, SceneObject, string, string)> unknownOperations = new();

    /// <summary>
    /// Logs, once per calling class and object, target object, name and room, that a call by name found no
    /// receiver: <c>Caller on 'Object': no behaviour on 'Target' has an operation 'name' (room 'scene_4')</c>.
    /// <paramref name="receiverClass"/> narrows the message when the call was meant for one class only.
    /// </summary>
    public void ReportUnknownOperation(Behaviour from, SceneObject target, string operation, string receiverClass = null)
    {
        if (!unknownOperations.Add((from?.GetType(), from?.Owner, target, operation, RoomName))) return;
        string caller = from == null ? "a call by name" : $"{from.GetType().Name} on '{from.Owner?.Name}'";
        string receiver = string.IsNullOrEmpty(receiverClass) ? "behaviour" : "behaviour " + receiverClass;
        Log.Warn($"{caller}: no {receiver} on '{target?.Name}' has an operation '{operation}' (room '{RoomName}')");
    }

    public void Quit() => Host.Quit();

    /// <summary>Opens the quit question; the game quits only when it is answered YES.</summary>
    public void AskToQuit() => QuitQuestion.Open();
}

/// <summary>An engine service with work at fixed points of the frame and of room loads.</summary>
public interface IFrameSystem
{
    /// <summary>Called right after the frame's input snapshot is taken, before any behaviour step.</summary>
    void AfterInput(Engine engine) { }
    /// <summary>Called at the end of every physics step, after its contact handlers and routines.</summary>
    void AfterPhysicsStep(Engine engine) { }
    /// <summary>Called after the after-update steps, before destruction.</summary>
    void EndOfFrame(Engine engine);
    void RoomUnloaded(Engine engine) { }
    void RoomBuilt(Engine engine) { }
}
