/*
 * Runs the benchmark in this process through `AppRun` and checks its exit code and the text it
 * prints. `Quick` shortens the timed warm-up for a run, and `Figures` reads the "name: value" form
 * of the output, while the one-line-per-room table is split by hand. A scenario that reloads its
 * own room is registered by the static constructor before a test runs. The warm-up time and the
 * scenario list are static state of `Bench`, so the class belongs to the collection that runs
 * alone.
 */
using System.Globalization;
using Heliox.Game;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.CommandLine;

/// <summary>The benchmark's forms: every room of a content folder, and the physics pile against the physics engine alone.</summary>
[Collection(SharedRegistries.Name)]
public class BenchTests
{
    /// <summary>
    /// Puts the static warm-up time back even when the run throws; otherwise later benchmark tests
    /// in this process would run with 0.05 s.
    /// </summary>
    private static AppRun.Result Quick(params string[] args)
    {
        var before = Bench.WarmUpSeconds;
        Bench.WarmUpSeconds = 0.05;
        try { return AppRun.Run(args); }
        finally { Bench.WarmUpSeconds = before; }
    }

    /// <summary>
    /// A line without ": " or a name printed twice throws here, so the parsing also checks the
    /// format. "frames_measured: 40" becomes the key frames_measured with 40; the invariant culture
    /// keeps the decimal point independent of the machine.
    /// </summary>
    private static Dictionary<string, double> Figures(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => l.Split(": ")).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

    [Fact]
    public void The_count_after_physics_and_the_word_all_pick_the_new_forms_and_the_old_forms_mean_what_they_did()
    {
        // With a count behind it, "physics" is no longer a scenario name: the scenario stays null
        // and 60 lands in `BenchBodies`.
        var pile = RunOptions.Parse(new[] { "--bench", "physics", "60", "--frames", "30" });
        Assert.Equal((true, null, 60, false), (pile.Bench, pile.BenchScenario, pile.BenchBodies, pile.BenchAll));
        var all = RunOptions.Parse(new[] { "--bench", "all" });
        Assert.Equal((true, null, null, true), (all.Bench, all.BenchScenario, all.BenchBodies, all.BenchAll));
        // The next word is an option and not a count, so "physics" is read as a scenario name.
        var scene = RunOptions.Parse(new[] { "--bench", "physics", "--frames", "30" });
        Assert.Equal(("physics", (int?)null), (scene.BenchScenario, scene.BenchBodies));

        var r = AppRun.Run("--bench", "physics", "0");
        Assert.Equal(2, r.Code);
        Assert.Contains("--bench physics '0' is not a whole number", r.Errors);
        // The command line takes "all" to mean the rooms, so a scenario of that name could not be
        // picked and is refused.
        Assert.Throws<ArgumentException>(() => Bench.AddScenario("all", _ => { }));
    }

    [Fact]
    public void Bench_all_prints_one_line_per_room_file_in_name_order_and_says_why_a_room_could_not_be_measured()
    {
        using var dir = new TempFolder();
        var rooms = Path.Combine(dir["content"], "rooms");
        Directory.CreateDirectory(rooms);
        const string empty = """{"width":4,"height":3,"tilewidth":16,"tileheight":16,"orientation":"orthogonal","type":"map","layers":[]}""";
        // Written b before a, so the name order expected below does not simply follow the order of
        // creation.
        File.WriteAllText(Path.Combine(rooms, "room_b.tmj"), empty);
        File.WriteAllText(Path.Combine(rooms, "room_a.tmj"), empty);
        // JSON cut off in the middle: this room must fail to load while the other two are still
        // measured.
        File.WriteAllText(Path.Combine(rooms, "room_c.tmj"), "{ \"width\": ");
        Directory.CreateDirectory(Path.Combine(dir["content"], "settings"));
        File.Copy(Path.Combine(Heliox.Platform.Content.FindRoot(), "settings", "physics.json"), Path.Combine(dir["content"], "settings", "physics.json"));

        var r = Quick("--bench", "all", "--content", dir["content"], "--frames", "20");
        // One room that cannot be measured is enough for exit code 1, even though the table is
        // printed.
        Assert.Equal(1, r.Code);
        var lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "room", "frames_per_second", "frame_ms_mean", "frame_ms_max", "alloc_bytes_per_frame", "frames_warmed",
                "frames_warmed_in_room", "warmup_alloc_bytes", "room_load_frames", "room_load_alloc_bytes", "room_measured" },
            lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(new[] { "room_a", "room_b", "room_c" }, lines.Skip(1).Select(l => l.Split(' ')[0]));
        foreach (var line in lines.Skip(1).Take(2))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(words[0], words[^1]);
            // Without the room name at both ends, cell i belongs to header i + 1: 0 is
            // frames_per_second, 1 and 2 the mean and maximum time, 3 the bytes per frame, 4
            // frames_warmed, 5 frames_warmed_in_room, 7 and 8 the room-load figures.
            var cells = words.Skip(1).SkipLast(1).Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            Assert.True(cells[0] > 0 && cells[2] >= cells[1] && cells[3] == 0 && cells[4] >= Bench.WarmUpFrames, line);
            Assert.Equal((3600.0, 0.0, 0.0), (cells[5], cells[7], cells[8]));
        }
        Assert.Contains("not measured: cannot load room 'room_c': rooms/room_c.tmj", lines[3]);

        // --room keeps one room of the list (each room's own run when the program measures them apart).
        var one = Quick("--bench", "all", "--content", dir["content"], "--frames", "20", "--room", "room_b");
        // The broken room_c is still in the folder; leaving it out of the selection brings the
        // exit code back to 0.
        Assert.True(one.Code == 0, one.Errors);
        Assert.Equal(new[] { "room", "room_b" }, one.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[0]));
        Assert.Contains("no room 'room_z'", Quick("--bench", "all", "--content", dir["content"], "--room", "room_z").Errors);
    }

    /// <summary>A room that loads itself again every tenth frame, allocating a list as it does.</summary>
    private sealed class Reloader : Heliox.Platform.Behaviour
    {
        private int frames;
        private List<int> kept;
        protected internal override void Tick()
        {
            if (++frames % 10 != 0) return;
            // 1000 ints take at least 4000 bytes, the unit of the allocation checks in the test
            // below.
            kept = new List<int>(1000);
            Engine.LoadRoom(Engine.RoomName);
        }
    }

    private const string ReloadScenario = "reload_test";

    /// <summary>
    /// Runs once per process, although xUnit creates a new instance of the class for each test, so
    /// the scenario is added only once.
    /// </summary>
    static BenchTests()
    {
        Bench.AddScenario(ReloadScenario, scene =>
        {
            var o = new Heliox.Platform.SceneObject("reloader");
            o.AddBehaviour(new Reloader());
            scene.Add(o);
        });
    }

    [Fact]
    public void Frames_that_load_a_room_are_left_out_of_the_per_frame_figures_and_counted_with_their_bytes_last()
    {
        var r = Quick("--bench", ReloadScenario, "--warmup", "25", "--frames", "40");
        Assert.True(r.Code == 0, r.Errors);
        // The run has 25 + 40 = 65 frames. The four measured frames that load a room still count
        // in frames_measured, which therefore stays 40.
        var f = Figures(r.Output);
        // Warm-up frames 10 and 20 loaded a room, then 30, 40, 50 and 60 of the measured ones.
        Assert.Equal((40.0, 25.0, 4.0), (f["frames_measured"], f["frames_warmed_in_room"], f["room_load_frames"]));
        Assert.True(f["warmup_alloc_bytes"] >= 2 * 4000, r.Output);
        Assert.True(f["room_load_alloc_bytes"] >= 4 * 4000, r.Output);
        // Zero only because the loading frames are left out; a single one would bring in 4000
        // bytes or more.
        Assert.Equal(0, f["alloc_bytes_per_frame"]);
    }

    [Fact]
    public void Physics_with_a_count_steps_the_same_pile_in_both_and_prints_both_costs_and_their_ratio()
    {
        var r = Quick("--bench", "physics", "30", "--frames", "100");
        Assert.True(r.Code == 0, r.Errors);
        var f = Figures(r.Output);
        Assert.Equal((30, 100), (f["physics_bodies"], f["steps_measured"]));
        // Speeds depend on the machine, so the costs need only be positive; the ratio is checked
        // against the two printed costs with 1% of slack.
        Assert.True(f["heliox_ms_per_step"] > 0 && f["aether_ms_per_step"] > 0);
        Assert.Equal(f["heliox_ms_per_step"] / f["aether_ms_per_step"], f["ratio_to_aether"], 0.01 * f["ratio_to_aether"]);
        // The same pile: as many touching pairs and, on average, as many bodies awake in both.
        Assert.Equal(f["aether_touching_pairs"], f["heliox_touching_pairs"], 0.1 * f["aether_touching_pairs"] + 1);
        Assert.True(f["aether_touching_pairs"] > 30, "the balls lie on each other and on the floor");
        Assert.Equal(f["aether_awake_bodies_mean"], f["heliox_awake_bodies_mean"], 0.2 * f["aether_awake_bodies_mean"] + 1);
        Assert.Equal(0, f["heliox_alloc_bytes_per_step"]);
    }
}
