/*
 * Checks that operations called by name, whether from room files, templates, animation events or
 * C# source, have a behaviour to receive them. Two tests run the checker on a temporary content
 * folder, one with planted mistakes and one with an outdated list of exceptions. The last test
 * works on the real game: it joins the calls a regex finds in the source tree with those found in
 * the content and tests them against one catalog. It also requires every listed exception to be
 * still called and still without a receiver.
 */
using System.Text.RegularExpressions;
using Heliox.Game;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

/// <summary>Every operation named anywhere has a receiver, or is on the game's list of operations not built yet.</summary>
public class OperationCheckTests
{
    [Fact]
    public void A_room_a_template_or_an_animation_event_naming_an_operation_nobody_has_fails_the_checker()
    {
        using var c = new TempContent();
        c.WriteTemplate("BadButton", new
        {
            behaviours = new object[] { new { @class = "ButtonCall", fields = new { target = ".", operation = "proceedToLvlOne" } } },
        });
        // Two of these buttons must fail: Jump Button names a lifecycle step as its release
        // operation, and Exit Button calls nextLevel without the argument it needs. The other two
        // must produce no line, which the exact comparison at the end proves.
        c.WriteRoom("menu", Map(layers: new[]
        {
            Objects(
                Point(1, "Jump Button", 0, 0, "", Behaviour("ButtonCall", new { targetName = "Hero", behaviour = "Jump", operation = "touchJump", releaseOperation = "OnEnabled" })),
                Point(2, "Exit Button", 0, 0, "", Behaviour("ButtonCall", new { targetName = "Exit", behaviour = "LevelChanger", operation = "nextLevel" })),
                Point(3, "Boss Button", 0, 0, "", Behaviour("ButtonCall", new { targetName = "Boss", operation = "activateBoss" })),
                Point(4, "Good Button", 0, 0, "", Behaviour("ButtonCall", new { targetName = "Canvas", operation = "toggleMap" }))),
        }));
        // Only the event on frame 1 is misspelt; the one on frame 0 must stay silent.
        c.Write("anims/boom.anim.json", """
            { "states": { "play": { "frames": ["fx:explosion_0", "fx:explosion_1"] } },
              "events": [ { "state": "play", "frame": 1, "call": "addToPoolImmediat" }, { "state": "play", "frame": 0, "call": "addToPoolImmediate" } ] }
            """);

        var output = new StringWriter();
        // Four faults still give 1, so the return value is a failure status and not a count.
        Assert.Equal(1, RoomChecker.Run(c.Content, RoomRules.ForChecker(), output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The message mentions the list of operations not built yet only while that list has names.
        string notListed = OperationsNotBuiltYet.Names.Count > 0 ? " (nor is it among the operations not built yet)" : "";
        var expected = new[]
        {
            $"templates/BadButton.json: BadButton: ButtonCall.operation: no behaviour has an operation 'proceedToLvlOne'{notListed}",
            "rooms/menu.tmj: 'Jump Button' (id 1): ButtonCall.releaseOperation: 'OnEnabled' is a lifecycle step of Jump, which is never called by name",
            "rooms/menu.tmj: 'Exit Button' (id 2): ButtonCall.operation: LevelChanger.nextLevel needs an argument",
            $"anims/boom.anim.json: state 'play' frame 1: call: no behaviour has an operation 'addToPoolImmediat'{notListed}",
        };
        // The last output line is not a fault line and is dropped. Both sides are sorted so that
        // the order in which files are checked does not matter.
        Assert.Equal(expected.OrderBy(l => l), lines[..^1].OrderBy(l => l));
    }

    [Fact]
    public void A_name_on_the_list_of_operations_not_built_yet_that_has_a_receiver_must_leave_the_list()
    {
        using var c = new TempContent();
        // Built by hand so that the list holds toggleMap, a name that already has a receiver. The
        // fault comes from the list itself, so no room has to be written.
        var stale = new RoomCheckRules
        {
            Catalog = GameCatalog.Behaviours, OperationsNotBuiltYet = new HashSet<string> { "toggleMap" }, OperationsNotBuiltYetPlace = OperationsNotBuiltYet.Place,
        };
        var (lines, _) = RoomChecker.Check(c.Content, stale);
        Assert.Contains($"{OperationsNotBuiltYet.Place}: toggleMap: -: gameOverBehavior has 'toggleMap' now: take it off the list of operations not built yet", lines);
    }

    // ---- the game itself --------------------------------------------------------------------------

    private static readonly string SourceRoot = Path.GetFullPath(Path.Combine(TempContent.RealRoot, "..", "src"));

    /// <summary>Calls by name in the game's code: a quoted name, or nameof(...), given to Send, the delayed calls or Call.</summary>
    private static readonly Regex CodeCall = new(
        @"\b(?<how>Send|CallLater|CallRepeating|CancelCalls|IsCallPending|Call)\(\s*(?:""(?<name>[A-Za-z_]\w*)""|nameof\((?:[\w.]+\.)?(?<name>[A-Za-z_]\w*)\))(?<arg>\s*,\s*[^)]*)?\)",
        RegexOptions.Compiled);

    /// <summary>
    /// Reads the sources as text, one line at a time, so a call is found only when its name and
    /// closing parenthesis share a line. A name passed in a variable does not match the pattern.
    /// </summary>
    private static List<OperationUse> CodeUses()
    {
        var uses = new List<OperationUse>();
        foreach (var path in Directory.GetFiles(SourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            // Relative to the folder above the source root, so places start with src/. The forward
            // slashes let the build folder test below work on Windows too.
            var rel = Path.GetRelativePath(Path.GetDirectoryName(SourceRoot)!, path).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            var lines = File.ReadAllLines(path);
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].TrimStart().StartsWith("//")) continue;
                foreach (Match m in CodeCall.Matches(lines[i]))
                {
                    // Send's second argument is a text argument when quoted or a variable of text; "this" is the caller.
                    var arg = m.Groups["arg"].Value.Trim().TrimStart(',').Trim();
                    // Send("open", 3) leaves arg as 3 and counts as having an argument, while
                    // Send("open", this) does not. For the other methods in the pattern a second
                    // value never counts.
                    bool withArgument = m.Groups["how"].Value == "Send" && arg.Length > 0 && arg != "this" && !arg.StartsWith("this,");
                    uses.Add(new OperationUse(new DataPlace($"{rel}:{i + 1}"), m.Groups["name"].Value, WithArgument: withArgument));
                }
            }
        }
        return uses;
    }

    [Fact]
    public void Every_operation_the_game_names_has_a_receiver_and_the_list_of_operations_not_built_yet_holds_exactly_the_missing_ones()
    {
        var rules = RoomRules.ForChecker();
        // The program shell's own behaviours (test rooms, the benchmark's probe) are called by name too.
        var catalog = new OperationCatalog(GameCatalog.With(typeof(Bench).Assembly));
        var code = CodeUses();
        var data = RoomChecker.OperationsIn(new Heliox.Platform.Content(TempContent.RealRoot), rules);
        // An empty scan would let the fault loop pass without looking at anything from that
        // source, for example after a change to the pattern.
        Assert.NotEmpty(code);
        Assert.NotEmpty(data);

        var faults = new List<string>();
        foreach (var use in code.Concat(data))
        {
            var problem = catalog.Problem(use, rules.OperationsNotBuiltYet);
            if (problem != null)
                faults.Add($"{use.Place}: '{use.Name}': {problem} — fix the name, build the operation, or add '{use.Name}' to {OperationsNotBuiltYet.Place}");
        }
        foreach (var (name, receiver) in catalog.BuiltSince(rules.OperationsNotBuiltYet))
            faults.Add($"'{name}' has a receiver now ({receiver.Name}): remove '{name}' from {OperationsNotBuiltYet.Place}");
        // Names from both sources count as in use, so a listed operation called only from a room
        // file keeps its entry.
        var named = code.Concat(data).Select(u => u.Name).ToHashSet();
        foreach (var name in rules.OperationsNotBuiltYet.Where(n => !named.Contains(n)))
            faults.Add($"'{name}' is no longer called anywhere: remove '{name}' from {OperationsNotBuiltYet.Place}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
