using System.Globalization;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>A command line that cannot be used. The message names the option or value at fault.</summary>
public sealed class RunOptionsException : Exception
{
    public RunOptionsException(string message) : base(message) { }
}

/// <summary>
/// The parsed command line. Options take their value as the next argument or after '=':
/// <c>--seed 7</c> and <c>--seed=7</c> are the same. Each option may be given once.
/// </summary>
public sealed record RunOptions
{
    /// <summary>No window and no audio device; frames of exactly 1/60 s, as fast as they run.</summary>
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames (null: run until the game quits). With --bench: frames measured.</summary>
    public int? Frames { get; init; }
    /// <summary>With --bench: frames played before the measured ones (null: <see cref="Bench.WarmUpFrames"/>).</summary>
    public int? WarmUp { get; init; }
    /// <summary>The room to start in (null: the default first room).</summary>
    public string Room { get; init; }
    /// <summary>The seed of the game's random source.</summary>
    public ulong Seed { get; init; } = 1;
    /// <summary>An input script to play instead of the player's devices.</summary>
    public string InputPath { get; init; }
    /// <summary>Where to record the session's input as an input script.</summary>
    public string RecordPath { get; init; }
    /// <summary>The folder of the saved game (null: the user's data folder).</summary>
    public string SaveDir { get; init; }
    /// <summary>Where to write one JSON line per frame.</summary>
    public string TracePath { get; init; }
    /// <summary>Where the window writes its last frame as a PNG (window only).</summary>
    public string ScreenshotPath { get; init; }
    /// <summary>Show the on-screen touch controls.</summary>
    public bool Touch { get; init; }
    /// <summary>Run the benchmark instead of the game.</summary>
    public bool Bench { get; init; }
    /// <summary>The benchmark scenario (null: the start room or --room).</summary>
    public string BenchScenario { get; init; }
    /// <summary><c>--bench all</c>: every room of the content folder, one line each.</summary>
    public bool BenchAll { get; init; }
    /// <summary><c>--bench physics N</c>: a pile of N bodies through our engine and through the physics engine alone.</summary>
    public int? BenchBodies { get; init; }
    /// <summary>Check every room file and exit.</summary>
    public bool CheckRooms { get; init; }
    /// <summary>The content folder (null: found from the program's folder).</summary>
    public string ContentDir { get; init; }
    /// <summary>Load the current room again when its file, a template or an animation file changes (room designers).</summary>
    public bool Watch { get; init; }
    /// <summary>Debug helpers for designers and testers: the room picker (F6).</summary>
    public bool Debug { get; init; }
    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }
    /// <summary>Hidden: write this many store changes as fast as possible (for the store's crash test).</summary>
    public int? StoreBurst { get; init; }
    /// <summary>Walk through every room, this many frames in each (see <see cref="RoomTour"/>), then print the memory figures.</summary>
    public int? TourFrames { get; init; }
    /// <summary>Hidden: the window writes the time of every frame's update and drawing to this file at exit (for measuring room switches).</summary>
    public string FrameTimesPath { get; init; }

    /// <summary>The name after --bench that measures every room.</summary>
    public const string AllRooms = "all";

    /// <summary>The scenario that, followed by a count, compares the game's physics with the physics engine alone.</summary>
    public const string PileScenario = "physics";

    public const string Usage =
        """
        usage: heliox [options]

          --headless          run without a window or sound; frames of exactly 1/60 s, as fast as possible
          --frames N          stop after N frames (with --bench: the number of frames measured, default 1200)
          --warmup N          with --bench: frames played before the measured ones (default 3600, a minute)
          --room NAME         start in room NAME
          --seed N            seed of the game's random numbers (default 1)
          --input FILE        play the input script FILE instead of the keyboard, pad and pointer
          --record FILE       record this session's input to FILE as an input script
          --save-dir DIR      keep the saved game in DIR (default: $XDG_DATA_HOME/heliox or ~/.local/share/heliox)
          --trace FILE        write one JSON line per frame to FILE (frame, time, room, hero, hearts)
          --screenshot FILE   write the last frame to FILE as a PNG when the window closes (window only)
          --touch             show the on-screen touch controls
          --bench [NAME]      measure frame times and allocations headless (NAME: a benchmark scene)
          --bench all         measure every room of the content folder, one line per room (with --room: that one)
          --bench physics N   step a pile of N bodies through the game's physics and the physics engine alone
          --check-rooms       check every room file, print the problems and exit
          --content DIR       read the game's content from DIR
          --watch             load the current room again when its file, a template or an animation changes
          --tour N            walk through every room, N frames in each, printing the memory used after each room
          --debug             debug helpers: F6 opens the room picker (every room; Enter goes there)
          --help              print this help and exit

        """;

    /// <summary>Parses the arguments. Throws <see cref="RunOptionsException"/> with a clear message on any fault.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new RunOptionsException($"unexpected argument '{arg}' (options start with --)");
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (!seen.Add(name)) throw new RunOptionsException($"{name} is given more than once");

            string Value()
            {
                if (inline != null)
                {
                    if (inline.Length == 0) throw new RunOptionsException($"{name} needs a value");
                    return inline;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new RunOptionsException($"{name} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inline != null) throw new RunOptionsException($"{name} takes no value");
            }

            switch (name)
            {
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--touch": NoValue(); o = o with { Touch = true }; break;
                case "--check-rooms": NoValue(); o = o with { CheckRooms = true }; break;
                case "--help": NoValue(); o = o with { Help = true }; break;
                case "--watch": NoValue(); o = o with { Watch = true }; break;
                case "--debug": NoValue(); o = o with { Debug = true }; break;
                case "--frames": o = o with { Frames = PositiveInt(name, Value()) }; break;
                case "--warmup": o = o with { WarmUp = PositiveInt(name, Value()) }; break;
                case "--store-burst": o = o with { StoreBurst = PositiveInt(name, Value()) }; break;
                case "--tour": o = o with { TourFrames = PositiveInt(name, Value()) }; break;
                case "--frame-times": o = o with { FrameTimesPath = Value() }; break;
                case "--seed": o = o with { Seed = ParseSeed(Value()) }; break;
                case "--room":
                    var room = Value();
                    if (!RoomNames.IsValid(room))
                        throw new RunOptionsException($"--room '{room}' is not a room name (letters, digits and '_' only)");
                    o = o with { Room = room };
                    break;
                case "--input": o = o with { InputPath = Value() }; break;
                case "--record": o = o with { RecordPath = Value() }; break;
                case "--save-dir": o = o with { SaveDir = Value() }; break;
                case "--trace": o = o with { TracePath = Value() }; break;
                case "--screenshot": o = o with { ScreenshotPath = Value() }; break;
                case "--content": o = o with { ContentDir = Value() }; break;
                case "--bench":
                    string scenario = inline;
                    if (scenario == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        scenario = args[++i];
                    if (scenario != null && !RoomNames.IsValid(scenario))
                        throw new RunOptionsException($"--bench '{scenario}' is not a benchmark name (letters, digits and '_' only)");
                    if (scenario == AllRooms) { o = o with { Bench = true, BenchAll = true }; break; }
                    int? bodies = null;
                    if (scenario == PileScenario && inline == null && i + 1 < args.Count && args[i + 1].Length > 0 && char.IsAsciiDigit(args[i + 1][0]))
                        bodies = PositiveInt("--bench physics", args[++i]);
                    o = o with { Bench = true, BenchScenario = bodies == null ? scenario : null, BenchBodies = bodies };
                    break;
                default:
                    throw new RunOptionsException($"unknown option '{name}'");
            }
        }

        if (o.Watch && (o.Bench || o.CheckRooms)) throw new RunOptionsException("--watch goes with a game run, not --bench or --check-rooms");
        if (o.TourFrames != null && (o.Bench || o.CheckRooms)) throw new RunOptionsException("--tour goes with a game run, not --bench or --check-rooms");
        if (o.WarmUp != null && !o.Bench) throw new RunOptionsException("--warmup goes with --bench");
        if (o.Bench && o.CheckRooms) throw new RunOptionsException("--bench and --check-rooms cannot be used together");
        if (o.InputPath != null && o.RecordPath != null && SamePath(o.InputPath, o.RecordPath))
            throw new RunOptionsException($"--input and --record name the same file '{o.InputPath}'");
        if (o.StoreBurst != null && o.SaveDir == null)
            throw new RunOptionsException("--store-burst needs --save-dir (it must not touch the real saved game)");
        return o;
    }

    private static int PositiveInt(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new RunOptionsException($"{name} '{text}' is not a whole number from 1 to {int.MaxValue}");
        return n;
    }

    private static ulong ParseSeed(string text)
    {
        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n))
            throw new RunOptionsException($"--seed '{text}' is not a whole number from 0 to {ulong.MaxValue}");
        return n;
    }

    private static bool SamePath(string a, string b)
    {
        try { return Path.GetFullPath(a) == Path.GetFullPath(b); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }
}
