using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// One run of the game, built from the command line: the engine with its store, rooms, content, seed,
/// host services and input source, the trace and the input recording.
///
/// Lifecycle:
/// <list type="number">
/// <item>The constructor builds everything and loads the first room (--room, else the default first
///   room of <see cref="GameRooms"/>). With --room, the game-state record is created first (unless that
///   room holds it) and then <see cref="BeforeFirstRoom"/> runs, so the room starts as it would in a normal run. Any failure (an
///   unreadable input script, a room that cannot be loaded) throws <see cref="SessionStartException"/>
///   with one clear message, after closing what was already opened.</item>
/// <item>With --tour, the session walks through every room (<see cref="RoomTour"/>), starting in the first
///   room file (or --room) as --room would.</item>
/// <item>The host calls <see cref="RunFrame"/> once per frame (the window with its real frame time,
///   headless runs with exactly 1/60 s) until <see cref="Finished"/>.</item>
/// <item>The host calls <see cref="Shutdown"/> once at exit (more calls do nothing): the store and the settings are
///   written and the trace and recording files are closed.</item>
/// </list>
/// Input: an input script (--input) drives the game when given, and then whatever the window sets as
/// <see cref="InputSource"/> is ignored; otherwise the window's source is used. With --record, the
/// source in use is recorded.
/// </summary>
public sealed class GameSession
{
    /// <summary>
    /// Game code that prepares a start in an arbitrary room (--room): it runs once, after the engine
    /// is built and before that room loads. It does not run for a normal start.
    /// </summary>
    public static Action<Engine> BeforeFirstRoom;

    private readonly ScriptedInput script;
    private readonly InputRecorder recorder;
    private readonly TraceWriter trace;
    private readonly SessionHost host;
    private readonly RoomWatch watch;
    private readonly RoomTour tour;
    private IInputSource live;
    private bool stopRequested;
    private bool shutDown;

    /// <param name="options">The parsed command line.</param>
    /// <param name="messages">Where the store and the session report problems (default: standard error).</param>
    /// <param name="keepStoreInMemory">Use a store that is never written (benchmarks).</param>
    public GameSession(RunOptions options, TextWriter messages = null, bool keepStoreInMemory = false)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        messages ??= Console.Error;
        // Store problems go to the log and, once the engine exists, to the player's screen.
        // Lines from before the engine exists (the files read at start) are shown as soon as it does.
        PlayerMessages shown = null;
        var early = new List<string>();
        Action<string> report = line =>
        {
            messages.WriteLine(line);
            if (shown != null) shown.Show(line);
            else early.Add(line);
        };

        var content = OpenContent(options);
        var rooms = GameRooms.For(content);
        string saveDir = options.SaveDir ?? StoreFolder.Default(GameInfo.FolderName);
        // In a window the store is written off the game's thread, so a frame that saves does not wait for the disk.
        KeyValueStore store = keepStoreInMemory ? new KeyValueStore() : new FileStore(saveDir, report) { WriteBehind = !options.Headless };
        Settings = keepStoreInMemory ? new PlayerSettings(new KeyValueStore()) : PlayerSettings.Open(saveDir, report);
        // Beside the saved game; its file problems reach the screen as the store's do. Benchmarks keep none.
        Achievements = keepStoreInMemory ? null : new AchievementClient(() => saveDir, ServiceSettings.For(content), report);
        host = new SessionHost(this);
        try { Engine = new Engine(rooms, store, options.Seed, host, content); }
        catch (InvalidDataException e) { throw new SessionStartException(e.Message, e); } // a missing or broken settings file
        Engine.Settings = Settings;
        Engine.RoomPicker.Enabled = options.Debug;
        shown = Engine.Messages;
        foreach (var line in early) shown.Show(line);
        // Headless runs draw nothing, so they build no picture either. In a window, the rooms a room leads to
        // are prepared in the background while it is played.
        RenderSystem.AddTo(Engine).GatherEachFrame = !options.Headless;
        Engine.PrepareRoomsAhead = !options.Headless;

        try
        {
            if (options.InputPath != null)
            {
                try { script = new ScriptedInput(InputScript.Load(options.InputPath)); }
                catch (InputScriptException e) { throw new SessionStartException(e.Message, e); }
            }
            if (options.RecordPath != null)
            {
                try { recorder = InputRecorder.Create(options.RecordPath, RecordingHeader(options)); }
                catch (IOException e) { throw new SessionStartException(e.Message, e); }
                recorder.Inner = script;
            }
            Engine.InputSource = (IInputSource)recorder ?? script;

            if (options.TracePath != null)
            {
                try { trace = TraceWriter.Create(options.TracePath); }
                catch (IOException e) { throw new SessionStartException(e.Message, e); }
            }

            if (options.TourFrames is int perRoom)
            {
                var builtIn = BuiltInRooms.Create().Names.Concat(Bench.ScenarioRooms().Names).ToHashSet(StringComparer.Ordinal);
                var files = rooms.Names.Where(n => !builtIn.Contains(n)).OrderBy(n => n, StringComparer.Ordinal).ToArray();
                tour = new RoomTour(files, options.Room ?? files.FirstOrDefault(), perRoom, options.Frames != null, options.Seed);
            }
            string first = options.Room ?? (tour != null ? tour.Rooms.FirstOrDefault() : GameRooms.DefaultFirstRoom(rooms))
                ?? throw new SessionStartException($"there are no rooms to start in (content folder {content.Root})");
            CheckRoom(rooms, first);
            if (options.Room != null || tour != null)
            {
                // Started in a chosen room: the game-state record comes first, as the first room of a run would make it.
                try { RecordBootstrap.PrepareRun(Engine, first); }
                catch (RoomLoadException e) { throw new SessionStartException(e.Message, e); }
                BeforeFirstRoom?.Invoke(Engine);
            }
            if (!Engine.LoadRoomNow(first))
                throw new SessionStartException(Engine.LastRoomError ?? $"cannot load room '{first}'");
            if (options.Watch) watch = new RoomWatch(Engine);
        }
        catch
        {
            recorder?.Dispose();
            trace?.Dispose();
            throw;
        }
    }

    public RunOptions Options { get; }

    /// <summary>The walk through every room of --tour, or null.</summary>
    public RoomTour Tour => tour;

    /// <summary>The room watch of --watch, or null.</summary>
    public RoomWatch Watch => watch;

    public Engine Engine { get; }

    /// <summary>The player's own setup, kept beside the saved game (see <see cref="PlayerSettings"/>).</summary>
    public PlayerSettings Settings { get; }

    /// <summary>The player's achievements, in the save folder; null in benchmarks.</summary>
    public AchievementClient Achievements { get; }

    /// <summary>The session's host services (the window sets <see cref="SessionHost.UrlOpener"/> on it).</summary>
    public SessionHost Host => host;

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// The player's devices, set by the window. Ignored while an input script plays; recorded with --record.
    /// </summary>
    public IInputSource InputSource
    {
        get => live;
        set
        {
            live = value;
            if (script != null) return;
            if (recorder != null) recorder.Inner = value;
            else Engine.InputSource = value;
        }
    }

    /// <summary>True when --frames frames have run, the game asked to quit, <see cref="Stop"/> was called, or the trace or recording failed.</summary>
    public bool Finished => stopRequested || host.QuitRequested || (Options.Frames is int n && FramesRun >= n) || tour is { Done: true };

    /// <summary>Runs one frame of the engine and writes its trace line. Does nothing once finished or shut down.</summary>
    public void RunFrame(float dt)
    {
        if (shutDown || Finished) return;
        watch?.Look();
        Engine.RunFrame(dt);
        FramesRun++;
        trace?.WriteFrame(Engine);
        tour?.AfterFrame(Engine);
        if (tour != null && Finished) tour.Finish();
        if (WriteError != null) stopRequested = true;
    }

    /// <summary>
    /// Why the trace or the recording could not be written (a full disk), or null. The session ends after the
    /// frame it happened in; the store is still written at <see cref="Shutdown"/>, and the program exits with 1.
    /// </summary>
    public string WriteError => trace?.Failure ?? recorder?.Failure;

    /// <summary>Ends the session after the current frame (Ctrl+C in a headless run).</summary>
    public void Stop() => stopRequested = true;

    /// <summary>Writes the store and closes the trace and the recording. Call once at exit; later calls do nothing.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        Engine.Store.Flush();
        (Engine.Store as IDisposable)?.Dispose();
        Settings.Flush();
        Settings.Dispose();
        recorder?.Dispose();
        trace?.Dispose();
    }

    /// <summary>
    /// The content folder of the run. A folder without rooms is an error (the game would start in the dark),
    /// unless the room asked for by name is one built in code.
    /// </summary>
    private static Content OpenContent(RunOptions options)
    {
        if (options.ContentDir != null && !Directory.Exists(options.ContentDir))
            throw new SessionStartException($"the content folder '{options.ContentDir}' does not exist");
        var root = options.ContentDir ?? Content.FindRoot();
        bool builtIn = options.Room != null && (BuiltInRooms.Create().Has(options.Room) || Bench.ScenarioRooms().Has(options.Room));
        if (!builtIn && !Content.HasRooms(root))
            throw new SessionStartException(options.ContentDir != null
                ? $"the content folder '{options.ContentDir}' has no rooms (no {Path.Combine(options.ContentDir, "rooms")}{Path.DirectorySeparatorChar}*.tmj)"
                : $"no content folder found ({Content.WhereFindRootLooks()}); give one with --content DIR or $HELIOX_CONTENT");
        return new Content(root);
    }

    private static void CheckRoom(IRoomSource rooms, string name)
    {
        if (!rooms.Has(name))
        {
            var known = rooms.Names.Take(12).ToList();
            string list = known.Count == 0 ? "there are none" : "rooms: " + string.Join(", ", known) + (rooms.Names.Count() > known.Count ? ", ..." : "");
            throw new SessionStartException($"there is no room named '{name}' ({list})");
        }
        // Read the room once here so a broken file is reported by this session, in one line.
        try { rooms.Prepare(name); }
        catch (RoomLoadException e) { throw new SessionStartException($"cannot load room '{name}': {e.Message}", e); }
    }

    private static string RecordingHeader(RunOptions o) =>
        $"{GameInfo.Name} input recording\nreplay: --input FILE --seed {o.Seed}" + (o.Room != null ? $" --room {o.Room}" : "");
}
