/*
 * Plays short scripted games from start to exit and checks what they leave behind: the trace with
 * one JSON line per frame, the store, the recording and the benchmark figures. Most tests write an
 * input script into a temporary folder, run the program headless through `AppRun` and read the
 * trace, where frame n is line n - 1 of the array. The window test passes a callback that drives
 * the session itself, and another test builds a `GameSession` directly to look into its engine.
 */
using System.Text.Json;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Input;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.CommandLine;

/// <summary>
/// In this collection because the benchmark test adds a probe to the static list in `Bench`, which
/// other runs would see.
/// </summary>
[Collection(SharedRegistries.Name)]
public class HeadlessRunTests
{
    /// <summary>
    /// Each line gives a frame, a control and its new value, which holds until the next line for
    /// that control. Horizontal is 1 from frame 10 up to 69, which makes 60 frames of walking;
    /// Space is down for frame 80 only.
    /// </summary>
    private const string Walk = """
        # walk right for a second, jump, walk back left
        10 Horizontal 1
        70 Horizontal 0
        80 key:Space 1
        81 key:Space 0
        120 Horizontal -1
        200 Horizontal 0
        """;

    /// <summary>
    /// Sends the store into the test's own folder, so runs start without a saved game and leave
    /// nothing outside it.
    /// </summary>
    private static string[] Headless(TempFolder dir, params string[] more) =>
        new[] { "--headless", "--room", BuiltInRooms.TestRoom, "--save-dir", dir["save"] }.Concat(more).ToArray();

    [Fact]
    public void A_headless_run_of_600_frames_writes_600_trace_lines_and_exits_0()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["walk.txt"], Walk);
        var r = AppRun.Run(Headless(dir, "--frames", "600", "--input", dir["walk.txt"], "--trace", dir["trace.jsonl"]));
        Assert.True(r.Code == 0, r.Errors);

        var lines = File.ReadAllLines(dir["trace.jsonl"]);
        Assert.Equal(600, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(1, first.GetProperty("frame").GetInt32());
        // The raw text is compared, so the number of decimals is checked too: 1/60 s is written as
        // 0.0167, and frame 600 ends at 10.0000.
        Assert.Equal("0.0167", first.GetProperty("time").GetRawText());
        Assert.Equal(BuiltInRooms.TestRoom, first.GetProperty("room").GetString());
        var hero = first.GetProperty("hero");
        Assert.Equal("64.0000", hero.GetProperty("x").GetRawText());
        Assert.Equal("1.0000", hero.GetProperty("scaleX").GetRawText());
        // --room creates the game-state record first, as the first room of a run would: a fresh hero has one heart.
        Assert.Equal(2, first.GetProperty("hearts").GetInt32());
        Assert.Equal(2, first.GetProperty("totalHearts").GetInt32());

        // Frame 69 has walked 60 frames at 60 px/s; in the air after the jump; facing left on the way back.
        var walked = JsonDocument.Parse(lines[68]).RootElement.GetProperty("hero");
        // One frame at 60 px/s is 1 px, so 60 frames from the start at 64 give 124. Frame 69 is
        // the last one before the script lets go.
        Assert.Equal(124.0, walked.GetProperty("x").GetDouble(), 3);
        Assert.Equal(1, walked.GetProperty("anim").GetInt32());
        // Index 85 is frame 86, six frames after Space went down, while the hero is still in the
        // air.
        var jumping = JsonDocument.Parse(lines[85]).RootElement.GetProperty("hero");
        Assert.True(jumping.GetProperty("y").GetDouble() > 16);
        Assert.Equal(2, jumping.GetProperty("anim").GetInt32());
        // Index 150 is frame 151, inside the walk to the left from 120 to 199.
        Assert.Equal("-1.0000", JsonDocument.Parse(lines[150]).RootElement.GetProperty("hero").GetProperty("scaleX").GetRawText());
        Assert.Equal("10.0000", JsonDocument.Parse(lines[599]).RootElement.GetProperty("time").GetRawText());
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_input_write_byte_identical_traces()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["walk.txt"], Walk);
        // Only the script and the file name differ between calls; seed, room and length are fixed,
        // so a difference in the bytes must come from the input or from something not repeatable.
        byte[] Trace(string name, string input)
        {
            var r = AppRun.Run(Headless(dir, "--frames", "300", "--seed", "42", "--input", input, "--trace", dir[name]));
            Assert.True(r.Code == 0, r.Errors);
            return File.ReadAllBytes(dir[name]);
        }

        var a = Trace("a.jsonl", dir["walk.txt"]);
        var b = Trace("b.jsonl", dir["walk.txt"]);
        Assert.Equal(a, b);

        File.WriteAllText(dir["still.txt"], "# no input\n");
        // The counter-check: a trace that ignored the input would also be identical in the first
        // two runs, but it would fail here.
        Assert.NotEqual(a, Trace("c.jsonl", dir["still.txt"]));
    }

    // Walks right the whole run; Escape (or the pad's Start) at frame 45 asks whether to quit, then the answer.
    [Theory]
    [InlineData("keyboard yes", "45 key:Escape 1|46 key:Escape 0|50 key:Left 1|51 key:Left 0|55 key:Enter 1", 55)]
    [InlineData("gamepad yes", "45 pad:7 1|46 pad:7 0|48 Horizontal 0|50 Horizontal -1|52 Horizontal 0|55 pad:0 1", 55)]
    [InlineData("mouse yes", "45 key:Escape 1|46 key:Escape 0|55 click:100,90", 55)]
    [InlineData("touch yes", "45 key:Escape 1|46 key:Escape 0|55 touch:1:101,89 1", 55)]
    [InlineData("Enter keeps the first choice, no", "45 key:Escape 1|46 key:Escape 0|55 key:Enter 1|56 key:Enter 0", 0)]
    [InlineData("Space answers too, no", "45 key:Escape 1|46 key:Escape 0|55 key:Space 1|56 key:Space 0", 0)]
    [InlineData("Escape again, no", "45 key:Escape 1|46 key:Escape 0|55 key:Escape 1|56 key:Escape 0", 0)]
    [InlineData("pad B, no", "45 pad:7 1|46 pad:7 0|55 pad:1 1|56 pad:1 0", 0)]
    [InlineData("right then Enter, no", "45 key:Escape 1|46 key:Escape 0|48 key:Left 1|49 key:Left 0|50 key:Right 1|51 key:Right 0|55 key:Enter 1", 0)]
    [InlineData("click on NO", "45 key:Escape 1|46 key:Escape 0|55 click:150,90", 0)]
    public void Escape_asks_before_quitting_and_the_game_stands_still_until_the_answer(string how, string answer, int quitFrame)
    {
        // The "|" in the test data stands for a line break, so each answer is a piece of script
        // that follows the walk to the right.
        using var dir = new TempFolder();
        File.WriteAllText(dir["quit.txt"], "10 Horizontal 1\n" + answer.Replace('|', '\n') + "\n");
        var r = AppRun.Run(Headless(dir, "--input", dir["quit.txt"], "--trace", dir["t.jsonl"], "--frames", "90"));
        Assert.True(r.Code == 0, how + ": " + r.Errors);
        var lines = File.ReadAllLines(dir["t.jsonl"]);
        // A `quitFrame` of 0 means the game was not left, so the full 90 frames are traced.
        // Otherwise the run ends in the frame of the answer, which still gets its line: 55 lines
        // for an answer at 55.
        Assert.Equal(quitFrame == 0 ? 90 : quitFrame, lines.Length);

        // Takes the frame number as the scripts use it, counted from 1, and turns it into the
        // array index.
        float HeroX(int frame) => JsonDocument.Parse(lines[frame - 1]).RootElement.GetProperty("hero").GetProperty("x").GetSingle();
        // Shows that the hero was walking before the question; without this, the standstill below
        // would prove nothing.
        Assert.True(HeroX(45) > HeroX(20), how);
        // From the frame after the question to the one before the answer. A game that went on
        // would move him 8 px in these 8 frames at walking speed.
        Assert.Equal(HeroX(46), HeroX(54));
        // Walking from frame 56 to 90 would cover about 34 px, so 5 leaves room for a slow start.
        // The runs that quit have no such frames to look at.
        if (quitFrame == 0) Assert.True(HeroX(90) > HeroX(56) + 5, how + ": the game goes on after NO");
    }

    [Fact]
    public void The_window_gets_a_session_whose_live_input_is_recorded_and_whose_store_is_written_at_exit()
    {
        using var dir = new TempFolder();
        GameSession seen = null;
        // Takes the place of the real window: it must run the frames itself until the session
        // reports that the limit of 30 is reached. The session is kept in `seen` because `Run`
        // hands back only the exit code and the texts.
        int Window(GameSession s)
        {
            seen = s;
            // Holds D down for frames 5 to 24, as a player would, with no input script involved.
            s.InputSource = new FakeDevices((f, raw) => raw.Keys[(int)Key.D] = f is >= 5 and < 25);
            while (!s.Finished) s.RunFrame(1f / 60f);
            s.Engine.Store.SetInt("window_frames", (int)s.FramesRun);  // changed after the last frame: only the exit flush writes it
            return 0;
        }

        var r = AppRun.Run(new[] { "--frames", "30", "--room", BuiltInRooms.TestRoom, "--save-dir", dir["save"], "--touch",
            "--record", dir["rec.txt"], "--seed", "5" }, Window);
        Assert.True(r.Code == 0, r.Errors);

        Assert.Equal(30, seen.FramesRun);
        Assert.True(seen.Engine.GetSystem<RenderSystem>().List.Count > 0, "the window's session builds a picture each frame");
        Assert.True(seen.Options.Touch);
        Assert.Same(seen, ((SessionHost)seen.Engine.Host).Session);
        // A new `FileStore` reads the folder again, so the value must have reached the disk and
        // not just the session's memory.
        Assert.Equal(30, new FileStore(dir["save"], _ => { }).GetInt("window_frames"));

        var recorded = InputScript.Load(dir["rec.txt"]);
        // The recording keeps changes, not states: twenty frames of a held key become two events,
        // the press at 5 and the release at 25.
        Assert.Equal(new[] { (5L, ScriptControl.Key, 1f), (25L, ScriptControl.Key, 0f) },
            recorded.Events.Select(e => (e.Frame, e.Control, e.Value)));
        // The recording also carries the seed and the room, without which the same input could
        // lead to a different run.
        Assert.Contains("--seed 5 --room " + BuiltInRooms.TestRoom, File.ReadAllText(dir["rec.txt"]));
    }

    [Fact]
    public void A_headless_session_builds_no_picture()
    {
        using var dir = new TempFolder();
        // Built without `App.Main`, so the engine can be examined afterwards; the test then has to
        // call `Shutdown` itself.
        var session = new GameSession(RunOptions.Parse(Headless(dir, "--frames", "30")), TextWriter.Null);
        while (!session.Finished) session.RunFrame(1f / 60f);
        session.Shutdown();
        Assert.Equal(0, session.Engine.GetSystem<RenderSystem>().List.Count);
    }

    [Fact]
    public void Screenshot_is_ignored_headless_with_a_note()
    {
        using var dir = new TempFolder();
        var r = AppRun.Run(Headless(dir, "--frames", "3", "--screenshot", dir["shot.png"]));
        Assert.Equal(0, r.Code);
        // Only a note: it goes to the error stream while the exit code stays 0 and no file is
        // made.
        Assert.Contains("--screenshot is ignored in headless mode", r.Errors);
        Assert.False(File.Exists(dir["shot.png"]));
    }

    /// <summary>
    /// Notes how often and at which engine frame the benchmark begins it, and adds one figure of
    /// its own through the callback given to `End`.
    /// </summary>
    private sealed class CountingProbe : IBenchProbe
    {
        public int begun, framesAtEnd;
        public long frameAtBegin;
        public void Begin(Heliox.Platform.Engine engine) { begun++; frameAtBegin = engine.Time.FrameCount; }
        public void End(Heliox.Platform.Engine engine, int frames, Action<string, double> figure)
        {
            framesAtEnd = frames;
            figure("probe_frames", frames);
        }
    }

    [Fact]
    public void The_benchmark_prints_its_figures_and_those_of_registered_probes()
    {
        var probe = new CountingProbe();
        Bench.AddProbe(probe);
        try
        {
            var r = AppRun.Run("--bench", "--room", BuiltInRooms.TestRoom, "--frames", "50");
            Assert.True(r.Code == 0, r.Errors);
            var figures = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split(": "))
                .ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            // The benchmark's own figures keep the first five places in this order; a probe's
            // figures may only come after them.
            Assert.Equal(new[] { "frames_measured", "frames_per_second", "frame_ms_mean", "frame_ms_max", "alloc_bytes_per_frame" },
                figures.Keys.Take(5));
            Assert.Contains("probe_frames", figures.Keys);
            Assert.Equal(50, figures["frames_measured"]);
            Assert.True(figures["frame_ms_max"] >= figures["frame_ms_mean"]);
            Assert.True(figures["frames_per_second"] > 0);
            // Begun once, so the warm-up copy does not call the probe, and only when this engine
            // has done its `WarmUpFrames`; what a probe counts from there on covers the 50
            // measured frames.
            Assert.Equal((1, Bench.WarmUpFrames, 50), (probe.begun, probe.frameAtBegin, probe.framesAtEnd));
            // The runtime was warmed up on a copy of the run before those frames: the figure says how long.
            Assert.Equal("frames_warmed", figures.Keys.Last());
            Assert.True(figures["frames_warmed"] > Bench.WarmUpFrames);
        }
        finally
        {
            // The list of probes is static, so a probe left in it after a failed check would add
            // its figure to later benchmark runs.
            Bench.RemoveProbe(probe);
        }
    }
}
