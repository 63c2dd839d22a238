/*
 * Checks how the program reads its arguments and reports failures, by exit code and by output
 * stream. Bad arguments give 2 with the usage, failures at the start or while writing give 1 with
 * a single line, and help gives 0. Whole runs go through `AppRun.Run`, whose default window
 * callback throws, so a run that tried to open a window would fail its test; option parsing is
 * also checked directly on `RunOptions.Parse`. Files are made in a temporary folder per test.
 */
using Heliox.Game;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.CommandLine;

/// <summary>
/// Stays outside the `SharedRegistries` collection, so it may run beside other test classes; it
/// must not add probes, scenarios or trace fields.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row is a command line and a part of the message expected for it. The line is split at
    /// single spaces, so an argument in a row cannot itself contain a space. The long seed is 2^64,
    /// one more than a ulong holds. "--trace --headless" shows that a following option is not taken
    /// as the missing value, whereas "-5" after --frames is read as a value and then refused.
    /// </summary>
    public static TheoryData<string, string> BadArguments => new()
    {
        { "--fly", "unknown option '--fly'" },
        { "level1", "unexpected argument 'level1'" },
        { "--frames abc", "--frames 'abc' is not a whole number" },
        { "--frames 0", "--frames '0' is not a whole number from 1" },
        { "--frames -5", "--frames '-5' is not a whole number" },
        { "--seed -1", "--seed '-1' is not a whole number" },
        { "--seed 1.5", "--seed '1.5' is not a whole number" },
        { "--seed=18446744073709551616", "--seed '18446744073709551616'" },
        { "--room bad-name", "--room 'bad-name' is not a room name" },
        { "--trace", "--trace needs a value" },
        { "--trace --headless", "--trace needs a value" },
        { "--seed 3 --seed 4", "--seed is given more than once" },
        { "--headless=yes", "--headless takes no value" },
        { "--input a.txt --record a.txt", "--input and --record name the same file" },
        { "--bench --check-rooms", "cannot be used together" },
        { "--bench no_such_bench", "there is no benchmark named 'no_such_bench'" },
        { "--store-burst 10", "--store-burst needs --save-dir" },
        { "--warmup 600", "--warmup goes with --bench" },
        { "--bench --warmup 0", "--warmup '0'" },
        { "--tour 0", "--tour '0' is not a whole number" },
        { "--tour 5 --bench", "--tour goes with a game run" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_exit_2_with_a_clear_message_and_the_usage(string args, string message)
    {
        var r = AppRun.Run(args.Split(' '));
        Assert.Equal(2, r.Code);
        Assert.Contains(message, r.Errors);
        Assert.Contains("usage: heliox", r.Errors);
        // The usage belongs to the error stream here; normal output stays empty, so a caller
        // reading it gets nothing by mistake.
        Assert.Equal("", r.Output);
    }

    [Fact]
    public void Help_prints_the_usage_with_every_option_and_exits_0()
    {
        var r = AppRun.Run("--help");
        Assert.Equal(0, r.Code);
        // The space added to each name makes the match end there: "--seeds" in the text would not
        // pass for "--seed".
        foreach (var option in new[] { "--headless", "--frames", "--room", "--seed", "--input", "--record", "--save-dir",
                     "--trace", "--screenshot", "--touch", "--bench", "--warmup", "--check-rooms", "--content", "--help" })
            Assert.Contains(option + " ", r.Output);
        // The parser knows this option, as its row in `BadArguments` shows, but the help leaves it
        // out.
        Assert.DoesNotContain("--store-burst", r.Output);
        Assert.Equal("", r.Errors);
    }

    [Fact]
    public void Both_option_forms_parse_to_the_same_options()
    {
        // The four options that take a value each appear once as two words and once with "=", and
        // in a different order, so neither form nor order may affect the result.
        var a = RunOptions.Parse(new[] { "--seed", "7", "--room", "scene_1", "--bench", "physics", "--frames=30" });
        var b = RunOptions.Parse(new[] { "--seed=7", "--room=scene_1", "--frames", "30", "--bench=physics" });
        Assert.Equal(a, b);
        Assert.Equal((7UL, "scene_1", "physics", 30), (a.Seed, a.Room, a.BenchScenario, a.Frames));
        // No arguments at all still give a seed, 1, so a plain run is repeatable too.
        Assert.Equal(1UL, RunOptions.Parse(Array.Empty<string>()).Seed);
        Assert.Null(RunOptions.Parse(new[] { "--bench", "--headless" }).BenchScenario);
    }

    [Fact]
    public void Errors_at_start_exit_1_with_one_clear_message()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["bad.txt"], "1 Horizontal 1\n2 key:Nope 1\n");
        Directory.CreateDirectory(Path.Combine(dir["content"], "rooms"));
        File.WriteAllText(Path.Combine(dir["content"], "rooms", "broken.tmj"), "{ \"width\": ");
        Directory.CreateDirectory(Path.Combine(dir["content"], "settings"));
        // Without these settings a run in this folder would stop at the missing file and never
        // reach the broken room.
        File.Copy(Path.Combine(Heliox.Platform.Content.FindRoot(), "settings", "physics.json"), Path.Combine(dir["content"], "settings", "physics.json"));
        // The "nowhere" folder is never created, which makes it serve both as a missing content
        // folder and as a trace path that cannot be opened.
        var cases = new (string[] args, string message)[]
        {
            (new[] { "--room", "no_such_room" }, "there is no room named 'no_such_room'"),
            (new[] { "--input", dir["missing.txt"] }, "cannot read input script '" + dir["missing.txt"] + "'"),
            (new[] { "--input", dir["bad.txt"] }, dir["bad.txt"] + ":2: unknown key 'Nope'"),
            (new[] { "--content", dir["nowhere"] }, "the content folder '" + dir["nowhere"] + "' does not exist"),
            (new[] { "--content", dir["content"], "--room", "broken" }, "cannot load room 'broken': rooms/broken.tmj"),
            (new[] { "--trace", Path.Combine(dir["nowhere"], "t.jsonl") }, "cannot create the trace"),
            (new[] { "--content", dir["empty"] }, "the content folder '" + dir["empty"] + "' has no rooms"),
        };
        // Must exist before the loop runs, or the last case would report a missing folder instead
        // of one without rooms.
        Directory.CreateDirectory(dir["empty"]);
        foreach (var (args, message) in cases)
        {
            // The frame limit ends the run even if the expected error does not occur, so a failing
            // case cannot hang the test.
            var r = AppRun.Run(args.Concat(new[] { "--headless", "--frames", "5", "--save-dir", dir["save"] }).ToArray());
            Assert.True(r.Code == 1, string.Join(" ", args) + ": " + r.Errors);
            // Exactly one non-empty line: a stack trace or the usage text after the message would
            // fail here.
            var line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(message, line);
        }

        // A trace or recording on a full disk ends the run with 1 and one line, after the store is written.
        if (File.Exists("/dev/full"))
            foreach (var (option, what) in new[] { ("--trace", "trace"), ("--record", "recording") })
            {
                // A folder of its own for each option, so the store file found below can only come
                // from this run.
                var save = dir["full-" + what];
                var r = AppRun.Run(option, "/dev/full", "--room", "scene_4", "--headless", "--frames", "2000", "--save-dir", save);
                Assert.True(r.Code == 1, r.Errors);
                Assert.Contains($"heliox: cannot write the {what} '/dev/full'", Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
                Assert.True(File.Exists(Path.Combine(save, "store.json")), "the store was not written");
            }

        // Even the room built into the program needs the physics settings of the content folder: without them the
        // run stops at once, naming the file. The checker says a folder has no rooms.
        var bare = AppRun.Run("--content", dir["empty"], "--room", "code_test_room", "--headless", "--frames", "5", "--save-dir", dir["save"]);
        Assert.Equal(1, bare.Code);
        Assert.Contains(Path.Combine(dir["empty"], "settings", "physics.json") + ": missing", Assert.Single(bare.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var check = AppRun.Run("--check-rooms", "--content", dir["empty"]);
        Assert.Equal(1, check.Code);
        // The checker's findings are its result, so they go to normal output although the exit
        // code is 1.
        Assert.Contains("rooms: -: -: there are no rooms in this content folder", check.Output);
    }
}
