using System.Diagnostics;
using System.Globalization;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The benchmark (<c>--bench [NAME]</c>): first warms the runtime up on throwaway copies of the run for at
/// least <see cref="WarmUpSeconds"/> of wall-clock time, until its code is settled, then runs a room headless with frames of 1/60 s — the
/// room of the scenario NAME, else --room, else the default first room — for <see cref="WarmUpFrames"/>
/// frames, a player's first minute in the room (--warmup changes it): the room's pools fill over its first
/// seconds, so what is measured after it is steady play. Then it measures --frames frames (default
/// <see cref="DefaultFrames"/>) and prints one figure a line as <c>name: value</c>: frames_measured,
/// frames_per_second, frame_ms_mean, frame_ms_max, alloc_bytes_per_frame (bytes allocated on the game's thread
/// over the measured frames ÷ frames), then the figures of every registered <see cref="IBenchProbe"/> (the
/// physics figures of <see cref="PhysicsBenchProbe"/> and the calls by name of <see cref="NamedCallBenchProbe"/>
/// always), then what the per-frame figures leave out, so nothing allocated goes unseen: frames_warmed_in_room
/// and warmup_alloc_bytes (the run's frames before the measured ones and all they allocated), room_load_frames
/// and room_load_alloc_bytes (measured frames that loaded a room — the hero's death, a door — are a one-off
/// cost, not a frame's: they are counted here and left out of the time and byte figures per frame), and last
/// frames_warmed (the frames of the throwaway copy and of the run before the measured ones).
/// The store is kept in memory unless --save-dir is given. Built-in scenario: <c>physics</c>.
///
/// <c>--bench all</c> measures every room file of the content folder that way, one line per room;
/// <c>--bench physics N</c> compares a pile of N bodies in the game's physics with the physics engine alone
/// (<see cref="PhysicsPile"/>).
///
/// Scenarios and probes are registered before the benchmark runs (a module initializer or the
/// program's start-up); a scenario's room is built in code and named <c>bench_NAME</c>.
/// </summary>
public static class Bench
{
    public const int DefaultFrames = 1200;
    /// <summary>Frames played in the room before it is measured: one minute of play.</summary>
    public const int WarmUpFrames = 3600;
    /// <summary>Least wall-clock seconds the runtime is warmed up on a copy of the run before any frame is measured (see <see cref="WarmRuntime"/>).</summary>
    public static double WarmUpSeconds { get; internal set; } = 1.0;
    /// <summary>Steps measured by <c>--bench physics N</c> (--frames changes it).</summary>
    public const int PileSteps = 1000;
    public const float FrameTime = 1f / 60f;

    private static readonly List<IBenchProbe> probes = new() { new PhysicsBenchProbe(), new NamedCallBenchProbe() };

    // "physics": 200 bouncing balls in a pit of 1,000 static tiles, one box each.
    private static readonly SortedDictionary<string, Action<Scene>> scenarios = new(StringComparer.Ordinal)
    {
        ["physics"] = scene => PhysicsBench.Build(scene.Engine, mergeTiles: false),
    };

    /// <summary>Adds extra figures to every benchmark run.</summary>
    public static void AddProbe(IBenchProbe probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        lock (probes) probes.Add(probe);
    }

    public static bool RemoveProbe(IBenchProbe probe)
    {
        lock (probes) return probes.Remove(probe);
    }

    /// <summary>Adds a scenario: <c>--bench NAME</c> runs the room <paramref name="build"/> makes.</summary>
    public static void AddScenario(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!RoomNames.IsValid(name)) throw new ArgumentException($"benchmark name '{name}' must be letters, digits and '_'", nameof(name));
        if (name == RunOptions.AllRooms) throw new ArgumentException($"'{name}' means every room to --bench; pick another name", nameof(name));
        lock (scenarios)
        {
            if (scenarios.ContainsKey(name)) throw new ArgumentException($"there already is a benchmark named '{name}'", nameof(name));
            scenarios[name] = build;
        }
    }

    public static bool HasScenario(string name)
    {
        if (name == RoomLoadBench.Name) return true;
        lock (scenarios) return scenarios.ContainsKey(name);
    }

    public static IReadOnlyList<string> ScenarioNames
    {
        get { lock (scenarios) return scenarios.Keys.Append(RoomLoadBench.Name).Order(StringComparer.Ordinal).ToArray(); }
    }

    public static string RoomOf(string scenario) => "bench_" + scenario;

    /// <summary>The scenario rooms, for the session's room source.</summary>
    internal static IRoomSource ScenarioRooms()
    {
        var rooms = new CodeRooms();
        lock (scenarios)
            foreach (var (name, build) in scenarios) rooms.Add(RoomOf(name), build);
        return rooms;
    }

    /// <summary>Runs the benchmark and prints its figures; returns the exit status.</summary>
    internal static int Run(RunOptions options, TextWriter output, TextWriter errors)
    {
        if (options.BenchBodies is int bodies) return RunPile(options, bodies, output, errors);
        if (options.BenchAll) return RunAll(options, output, errors);
        if (options.BenchScenario == RoomLoadBench.Name) return RoomLoadBench.Run(options, output, errors);

        var sessionOptions = options with
        {
            Headless = true,
            Frames = null,
            Room = options.BenchScenario != null ? RoomOf(options.BenchScenario) : options.Room,
        };
        IBenchProbe[] active;
        lock (probes) active = probes.ToArray();
        var m = Measure(sessionOptions, options.Frames ?? DefaultFrames, options.SaveDir == null, active, output, errors);
        if (m == null) return 1;
        Figure(output, "frames_measured", m.Frames, 0);
        Figure(output, "frames_per_second", m.FramesPerSecond, 1);
        Figure(output, "frame_ms_mean", m.MeanMs, 4);
        Figure(output, "frame_ms_max", m.MaxMs, 4);
        Figure(output, "alloc_bytes_per_frame", m.BytesPerFrame, 1);
        foreach (var line in m.ProbeLines) output.WriteLine(line);
        Figure(output, "frames_warmed_in_room", m.WarmUpFrames, 0);
        Figure(output, "warmup_alloc_bytes", m.WarmUpBytes, 0);
        Figure(output, "room_load_frames", m.LoadFrames, 0);
        Figure(output, "room_load_alloc_bytes", m.LoadBytes, 0);
        Figure(output, "frames_warmed", m.FramesWarmed, 0);
        return 0;
    }

    /// <summary>
    /// The figures of one measured room. <see cref="Frames"/> counts every measured frame; the time and byte
    /// figures per frame are over those that loaded no room, the <see cref="LoadFrames"/> that did allocated
    /// <see cref="LoadBytes"/>; the <see cref="WarmUpFrames"/> played in the room before them allocated <see cref="WarmUpBytes"/>.
    /// <see cref="RoomMeasured"/> is the room the game was in at the end (a room that leads on by itself within the
    /// warm-up, a logo screen, is measured in the room it led to).
    /// </summary>
    private sealed record Measured(int Frames, double FramesPerSecond, double MeanMs, double MaxMs, double BytesPerFrame,
        long FramesWarmed, List<string> ProbeLines, int WarmUpFrames, long WarmUpBytes, int LoadFrames, long LoadBytes,
        string RoomMeasured);

    /// <summary>
    /// Warms the runtime up on a copy of the run (which writes no store, trace or recording) for at least
    /// <see cref="WarmUpSeconds"/>, so the measured frames run optimised code; then starts the run itself,
    /// plays <see cref="WarmUpFrames"/> frames and measures <paramref name="frames"/> frames. Null when the run
    /// could not start or quit during its warm-up (the reason is on <paramref name="errors"/>).
    /// </summary>
    private static Measured Measure(RunOptions sessionOptions, int frames, bool storeInMemory, IBenchProbe[] active,
        TextWriter output, TextWriter errors)
    {
        long warmed;
        try
        {
            warmed = WarmRuntime(sessionOptions with { TracePath = null, RecordPath = null });
        }
        catch (SessionStartException e)
        {
            errors.WriteLine("heliox: " + e.Message);
            return null;
        }

        GameSession session;
        try
        {
            session = new GameSession(sessionOptions, errors, keepStoreInMemory: storeInMemory);
        }
        catch (SessionStartException e)
        {
            errors.WriteLine("heliox: " + e.Message);
            return null;
        }

        try
        {
            int warmUp = sessionOptions.WarmUp ?? WarmUpFrames;
            long warmUpBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < warmUp; i++)
            {
                session.RunFrame(FrameTime);
                if (session.Finished)
                {
                    errors.WriteLine($"heliox: the game quit during the warm-up (frame {i + 1}); nothing to measure");
                    return null;
                }
            }
            long warmUpBytes = GC.GetAllocatedBytesForCurrentThread() - warmUpBefore;

            var engine = session.Engine;
            foreach (var p in active) p.Begin(engine);
            long sum = 0, max = 0, allocated = 0, loadBytes = 0;
            int measured = 0, steady = 0, loadFrames = 0;
            for (; measured < frames && !session.Finished; measured++)
            {
                int loads = engine.RoomLoads;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                session.RunFrame(FrameTime);
                long t = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (engine.RoomLoads != loads)
                {
                    loadFrames++;
                    loadBytes += bytes;
                    continue;
                }
                steady++;
                allocated += bytes;
                sum += t;
                if (t > max) max = t;
            }

            double msPerTick = 1000.0 / Stopwatch.Frequency;
            var probeLines = new List<string>();
            var lines = new StringWriter();
            foreach (var p in active) p.End(engine, measured, (name, value) => Figure(lines, name, value, 4));
            probeLines.AddRange(lines.ToString().Split(lines.NewLine, StringSplitOptions.RemoveEmptyEntries));
            if (measured < frames) errors.WriteLine($"heliox: the game quit after {measured} of {frames} measured frames");
            return new Measured(measured,
                sum > 0 ? steady / (sum * msPerTick / 1000.0) : 0,
                steady > 0 ? sum * msPerTick / steady : 0,
                max * msPerTick,
                steady > 0 ? (double)allocated / steady : 0,
                warmed + warmUp, probeLines, warmUp, warmUpBytes, loadFrames, loadBytes, engine.RoomName);
        }
        finally
        {
            session.Shutdown();
        }
    }

    /// <summary>
    /// Runs copies of the session, one after another when one ends, for at least <see cref="WarmUpSeconds"/> and
    /// then until the runtime has compiled no code for a quarter of that (at most twice as long in all);
    /// returns the frames run. The runtime replaces its first, quick translation of the code with the optimised
    /// one only once no new code has been needed for a moment; a room that keeps reaching new code (a second
    /// room in the same process, its enemies' rarer moves) would otherwise be measured half-translated.
    /// </summary>
    private static long WarmRuntime(RunOptions options)
    {
        long frames = 0;
        long start = Stopwatch.GetTimestamp();
        long least = start + (long)(WarmUpSeconds * Stopwatch.Frequency);
        long most = start + (long)(2 * WarmUpSeconds * Stopwatch.Frequency);
        long quiet = (long)(WarmUpSeconds / 4 * Stopwatch.Frequency);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(), lastCompiled = start;
        bool Done()
        {
            long now = Stopwatch.GetTimestamp();
            long count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled) { compiled = count; lastCompiled = now; }
            return now >= most || (now >= least && now - lastCompiled >= quiet);
        }
        while (!Done())
        {
            var session = new GameSession(options, TextWriter.Null, keepStoreInMemory: true);
            try
            {
                for (int i = 0; i < 100_000 && !session.Finished && (i % 64 != 0 || !Done()); i++)
                {
                    session.RunFrame(FrameTime);
                    frames++;
                }
            }
            finally
            {
                session.Shutdown();
            }
        }
        return frames;
    }

    /// <summary>
    /// <c>--bench all</c>: every room of the content folder, in name order, measured as <c>--bench --room NAME</c>
    /// would, one line per room (<c>--room NAME</c> keeps only that room). A room that cannot be measured gets a line
    /// saying why; the status is then 1. Run as the game's program, each room is measured in a fresh run of it (the
    /// same command line and <c>--room NAME</c>): the runtime tunes its optimised code to what it ran while warming
    /// up, and code tuned on the rooms before would make a room's figures depend on its place in the list
    /// (two to three times slower for some).
    /// </summary>
    private static int RunAll(RunOptions options, TextWriter output, TextWriter errors)
    {
        Content content;
        try { content = options.ContentDir != null ? new Content(options.ContentDir) : new Content(Content.FindRoot()); }
        catch (Exception e) when (e is IOException or ArgumentException) { errors.WriteLine("heliox: " + e.Message); return 1; }
        var names = new TiledRoomSource(content, GameCatalog.Behaviours).Names.OrderBy(n => n, StringComparer.Ordinal).ToList();
        if (names.Count == 0)
        {
            errors.WriteLine($"heliox: there are no rooms in the content folder {content.Root}");
            return 1;
        }
        if (options.Room != null)
        {
            if (!names.Contains(options.Room))
            {
                errors.WriteLine($"heliox: there is no room '{options.Room}' in the content folder {content.Root}");
                return 1;
            }
            names = new List<string> { options.Room };
        }
        string program = options.Room == null ? OwnProgram() : null;
        int frames = options.Frames ?? DefaultFrames;
        int width = Math.Max(4, names.Max(n => n.Length));
        output.WriteLine("room".PadRight(width) + "  frames_per_second  frame_ms_mean  frame_ms_max  alloc_bytes_per_frame  frames_warmed"
            + "  frames_warmed_in_room  warmup_alloc_bytes  room_load_frames  room_load_alloc_bytes  room_measured");
        int status = 0;
        foreach (var name in names)
        {
            if (program != null)
            {
                if (!MeasureApart(program, name, width, output)) status = 1;
                continue;
            }
            var why = new StringWriter();
            var m = Measure(options with { Headless = true, Frames = null, Room = name, BenchAll = false },
                frames, options.SaveDir == null, Array.Empty<IBenchProbe>(), output, why);
            if (m == null)
            {
                status = 1;
                output.WriteLine(name.PadRight(width) + "  not measured: " + why.ToString().Trim().Replace("heliox: ", "").Replace(Environment.NewLine, "; "));
                continue;
            }
            output.WriteLine(string.Join("  ",
                name.PadRight(width),
                Number(m.FramesPerSecond, 1).PadLeft(17),
                Number(m.MeanMs, 4).PadLeft(13),
                Number(m.MaxMs, 4).PadLeft(12),
                Number(m.BytesPerFrame, 1).PadLeft(21),
                Number(m.FramesWarmed, 0).PadLeft(13),
                Number(m.WarmUpFrames, 0).PadLeft(21),
                Number(m.WarmUpBytes, 0).PadLeft(18),
                Number(m.LoadFrames, 0).PadLeft(16),
                Number(m.LoadBytes, 0).PadLeft(21),
                m.RoomMeasured)
                + (m.Frames < frames ? $"  (the game left after {m.Frames} frames)" : ""));
        }
        return status;
    }

    /// <summary>The game's program, when this process is it (not a test host), else null.</summary>
    private static string OwnProgram()
    {
        var path = Environment.ProcessPath;
        return path != null && Path.GetFileNameWithoutExtension(path) == "heliox" ? path : null;
    }

    /// <summary>
    /// One line of <c>--bench all</c> from a fresh run of the program with this command line and <c>--room
    /// <paramref name="room"/></c>, its room column padded to <paramref name="width"/>; false when the room was not measured.
    /// </summary>
    private static bool MeasureApart(string program, string room, int width, TextWriter output)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in Environment.GetCommandLineArgs().Skip(1)) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--room");
        start.ArgumentList.Add(room);
        string lines, why;
        int code;
        try
        {
            using var run = Process.Start(start);
            var errorText = run.StandardError.ReadToEndAsync();
            lines = run.StandardOutput.ReadToEnd();
            run.WaitForExit();
            why = errorText.Result;
            code = run.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            lines = "";
            why = e.Message;
            code = 1;
        }
        int own = Math.Max(4, room.Length);
        var line = lines.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'))
            .FirstOrDefault(l => l.Length > own && l.StartsWith(room, StringComparison.Ordinal) && l[room.Length] == ' ');
        if (line == null)
        {
            var reason = why.Trim().Replace("heliox: ", "").Replace("\r", "").Replace("\n", "; ");
            output.WriteLine(room.PadRight(width) + "  not measured: " + (reason.Length > 0 ? reason : $"the run ended with status {code}"));
            return false;
        }
        output.WriteLine(room.PadRight(width) + line.Substring(own));
        return code == 0;
    }

    /// <summary><c>--bench physics N</c>: the pile of N bodies, through our engine and through the physics engine alone.</summary>
    private static int RunPile(RunOptions options, int bodies, TextWriter output, TextWriter errors)
    {
        Content content;
        try { content = options.ContentDir != null ? new Content(options.ContentDir) : new Content(Content.FindRoot()); }
        catch (Exception e) when (e is IOException or ArgumentException) { errors.WriteLine("heliox: " + e.Message); return 1; }
        // Short comparisons warm the runtime up (until its code is optimised); the one after them is printed.
        long end = Stopwatch.GetTimestamp() + (long)(WarmUpSeconds * 2 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end) PhysicsPile.Compare(bodies, warmUpSteps: 50, steps: 500, content: content);
        output.WriteLine(PhysicsPile.Compare(bodies, steps: options.Frames ?? PileSteps, content: content).ToString());
        return 0;
    }

    /// <summary>Writes "name: value"; whole numbers without decimals.</summary>
    private static void Figure(TextWriter output, string name, double value, int decimals)
        => output.WriteLine(name + ": " + Number(value, decimals));

    private static string Number(double value, int decimals)
    {
        if (value == Math.Round(value) && Math.Abs(value) < 1e15) decimals = 0;
        return value.ToString("F" + decimals, CultureInfo.InvariantCulture);
    }
}
