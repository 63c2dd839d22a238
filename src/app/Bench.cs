using System.Diagnostics;
using System.Globalization;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The benchmark (<c>--bench [NAME]</c>): runs a room headless with frames of 1/60 s — the room of the
/// scenario NAME, else --room, else the default first room — for --warmup frames (default <see cref="WarmUpFrames"/>), then
/// measures --frames frames (default <see cref="DefaultFrames"/>) and prints one figure a line as
/// <c>name: value</c>: frames_per_second, frame_ms_mean, frame_ms_max, alloc_bytes_per_frame (bytes
/// allocated on the game's thread over the measured frames ÷ frames), then the figures of every
/// registered <see cref="IBenchProbe"/> (the physics figures of <see cref="PhysicsBenchProbe"/> always).
/// The store is kept in memory unless --save-dir is given. Built-in scenario: <c>physics</c>.
///
/// Scenarios and probes are registered before the benchmark runs (a module initializer or the
/// program's start-up); a scenario's room is built in code and named <c>bench_NAME</c>.
/// </summary>
public static class Bench
{
    public const int DefaultFrames = 1200;
    public const int WarmUpFrames = 120;
    public const float FrameTime = 1f / 60f;

    private static readonly List<IBenchProbe> probes = new() { new PhysicsBenchProbe() };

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
        lock (scenarios)
        {
            if (scenarios.ContainsKey(name)) throw new ArgumentException($"there already is a benchmark named '{name}'", nameof(name));
            scenarios[name] = build;
        }
    }

    public static bool HasScenario(string name)
    {
        lock (scenarios) return scenarios.ContainsKey(name);
    }

    public static IReadOnlyList<string> ScenarioNames
    {
        get { lock (scenarios) return scenarios.Keys.ToArray(); }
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
        int frames = options.Frames ?? DefaultFrames;
        var sessionOptions = options with
        {
            Headless = true,
            Frames = null,
            Room = options.BenchScenario != null ? RoomOf(options.BenchScenario) : options.Room,
        };
        GameSession session;
        try
        {
            session = new GameSession(sessionOptions, errors, keepStoreInMemory: options.SaveDir == null);
        }
        catch (SessionStartException e)
        {
            errors.WriteLine("heliox: " + e.Message);
            return 1;
        }

        IBenchProbe[] active;
        lock (probes) active = probes.ToArray();
        try
        {
            for (int i = 0, warmUp = options.WarmUp ?? WarmUpFrames; i < warmUp; i++)
            {
                session.RunFrame(FrameTime);
                if (session.Finished)
                {
                    errors.WriteLine($"heliox: the game quit during the warm-up (frame {i + 1}); nothing to measure");
                    return 1;
                }
            }

            var engine = session.Engine;
            foreach (var p in active) p.Begin(engine);
            long sum = 0, max = 0;
            int measured = 0;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (; measured < frames && !session.Finished; measured++)
            {
                long t0 = Stopwatch.GetTimestamp();
                session.RunFrame(FrameTime);
                long t = Stopwatch.GetTimestamp() - t0;
                sum += t;
                if (t > max) max = t;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

            double msPerTick = 1000.0 / Stopwatch.Frequency;
            Figure(output, "frames_measured", measured, 0);
            Figure(output, "frames_per_second", sum > 0 ? measured / (sum * msPerTick / 1000.0) : 0, 1);
            Figure(output, "frame_ms_mean", measured > 0 ? sum * msPerTick / measured : 0, 4);
            Figure(output, "frame_ms_max", max * msPerTick, 4);
            Figure(output, "alloc_bytes_per_frame", measured > 0 ? (double)allocated / measured : 0, 1);
            foreach (var p in active) p.End(engine, measured, (name, value) => Figure(output, name, value, 4));
            if (measured < frames) errors.WriteLine($"heliox: the game quit after {measured} of {frames} measured frames");
            return 0;
        }
        finally
        {
            session.Shutdown();
        }
    }

    /// <summary>Writes "name: value"; whole numbers without decimals.</summary>
    private static void Figure(TextWriter output, string name, double value, int decimals)
    {
        if (value == Math.Round(value) && Math.Abs(value) < 1e15) decimals = 0;
        output.WriteLine(name + ": " + value.ToString("F" + decimals, CultureInfo.InvariantCulture));
    }
}
