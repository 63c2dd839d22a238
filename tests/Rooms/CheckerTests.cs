/*
 * Runs the room checker over the real game content and over small broken folders built in
 * TempContent, and compares the report with exact lines. The checker is entered in two ways: Run
 * writes its report to a writer and returns an exit code, while Check hands back the lines and the
 * summary. Rules come from RoomRules.ForChecker, or from WithoutPendingOperations where the test
 * behaviours are to be known. The last two tests also ask the room source directly about names and
 * playability.
 */
using System.Text.Json;
using Heliox.Game;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

public class CheckerTests
{
    /// <summary>
    /// Uses the shipped content and the game's own rules, so a mistake in any real room fails here
    /// with the checker's report as the assertion message.
    /// </summary>
    [Fact]
    public void Every_room_of_the_game_passes_the_checker()
    {
        var output = new StringWriter();
        int code = RoomChecker.Run(TempContent.RealRoot, RoomRules.ForChecker(), output);
        Assert.True(code == 0, output.ToString());
        // Exit code 0 alone could come from a run that wrote nothing; the opening words show that
        // a summary was written.
        Assert.StartsWith("checked ", output.ToString());
    }

    /// <summary>The game's rules over the test behaviours, some of which stand in for operations the game has not built yet.</summary>
    private static readonly RoomCheckRules WithoutPendingOperations = new()
    {
        Catalog = TempContent.Catalog, RequiredObjects = RoomRules.RequiredObjects, IsPlayable = RoomRules.IsPlayable,
    };

    [Fact]
    public void The_checker_names_what_is_wrong_across_rooms_and_worlds()
    {
        using var c = new TempContent();
        // A sound room for the broken ones to point at: it has the entry point pos_start, so a
        // reference can fail on the entry alone.
        c.CopyRoom("test_room");
        c.WriteRoom("broken", Map(layers: new[]
        {
            Objects(
                Point(1, "Door", 0, 0, "", Behaviour("RoomProbe", new { target = 42, room = "nowhere" })),
                Point(2, "Gate", 0, 0, "", Behaviour("RoomProbe", new { room = "test_room", entry = "pos_missing" })),
                Point(3, "Good Gate", 0, 0, "", Behaviour("RoomProbe", new { room = "test_room", entry = "pos_start", anyEntry = "pos_start" })),
                Point(4, "Lost", 0, 0, "", Behaviour("RoomProbe", new { anyEntry = "pos_nowhere" }))),
        }));
        // This room has no Hero; the playable property makes it subject to the required objects,
        // of which it holds just the camera.
        c.WriteRoom("arena", Map(layers: new[] { Objects(Point(1, "Main Camera", 0, 0, "MainCamera")) }, properties: new[] { Prop("playable", "bool", true) }));
        c.Write("rooms/map_alpha.world", JsonSerializer.Serialize(new
        {
            type = "world",
            maps = new object[] { new { fileName = "test_room.tmj", x = 0, y = 0 }, new { fileName = "ghost.tmj", x = 512, y = 0 } },
        }));

        var output = new StringWriter();
        Assert.Equal(1, RoomChecker.Run(c.Content, WithoutPendingOperations, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var expected = new[]
        {
            "rooms/broken.tmj: 'Door' (id 1): RoomProbe.target: refers to object id 42, which is not in the room",
            "rooms/broken.tmj: 'Door' (id 1): RoomProbe.room: no room named 'nowhere'",
            "rooms/broken.tmj: 'Gate' (id 2): RoomProbe.entry: room 'test_room' has no entry point 'pos_missing'",
            "rooms/broken.tmj: 'Lost' (id 4): RoomProbe.anyEntry: no room has an entry point 'pos_nowhere'",
            "rooms/map_alpha.world: ghost.tmj: -: no room 'ghost' (rooms/ghost.tmj does not exist)",
        };
        foreach (var line in expected) Assert.Contains(line, lines);
        // The list is read from the rules, so a newly required object is expected here without
        // editing the test.
        foreach (var missing in RoomRules.RequiredObjects.Where(n => n != "Main Camera"))
            Assert.Contains($"rooms/arena.tmj: {missing}: -: missing: a playable room needs this object", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Good Gate") || l.Contains("test_room.tmj") || l.Contains("Main Camera: -: missing"));
        // Five listed problems, one for each required object but the camera, and the summary: with
        // 4 required objects that would be 5 + 3 + 1 = 9 lines, and the summary would say 8.
        Assert.Equal(expected.Length + RoomRules.RequiredObjects.Count - 1 + 1, lines.Length);
        Assert.EndsWith($"{lines.Length - 1} problem(s)", lines[^1]);
    }

    [Fact]
    public void The_same_problem_in_many_places_of_a_file_is_shown_a_few_times_then_counted()
    {
        using var c = new TempContent();
        // Forty objects with the same unknown template give forty places with one identical
        // problem text.
        c.WriteRoom("many", Map(layers: new[] { Objects(Enumerable.Range(1, 40).Select(i => Point(i, "T" + i, 0, 0, "Nope")).ToArray()) }));
        var (lines, summary) = RoomChecker.Check(c.Content, RoomRules.ForChecker(TempContent.Catalog));
        Assert.Equal(RoomChecker.MaxSameProblem, lines.Count(l => l.EndsWith("unknown template 'Nope' (no templates/Nope.json)")));
        Assert.Contains($"rooms/many.tmj: -: -: and {40 - RoomChecker.MaxSameProblem} more place(s) with the problem \"unknown template 'Nope' (no templates/Nope.json)\"", lines);
        // The last digit is left open for other problems in the folder, but the total must count
        // all forty places and not just the lines shown.
        Assert.Matches(@"4\d problem\(s\)$", summary);   // every place is counted
    }

    [Fact]
    public void Rooms_whose_names_differ_only_by_case_live_in_files_that_do_not()
    {
        var source = new TiledRoomSource(new Content(TempContent.RealRoot), GameCatalog.Behaviours);
        Assert.True(source.Has("Scene_enter_double") && source.Has("scene_enter_double"));
        Assert.NotEqual(source.FileOfRoom("Scene_enter_double").ToLowerInvariant(), source.FileOfRoom("scene_enter_double").ToLowerInvariant());
        // Room names are matched by exact case, so a third spelling finds neither room.
        Assert.False(source.Has("SCENE_ENTER_DOUBLE"));
        Assert.DoesNotContain("Scene_enter_double_capital", source.Names);

        // Two files that differ only by case are refused by the checker.
        using var c = new TempContent();
        // Needs a file system that tells case apart; otherwise the second write replaces the first
        // and there is no clash to find.
        c.WriteRoom("Twin", Map());
        c.WriteRoom("twin", Map());
        var (lines, _) = RoomChecker.Check(c.Content, WithoutPendingOperations);
        // Joined into one text so that a part of a line is enough to match; Contains on the list
        // would want the whole line.
        Assert.Contains("rooms/Twin.tmj: -: -: the file names rooms/Twin.tmj and rooms/twin.tmj differ only by case", string.Join("\n", lines));
        Assert.Equal(2, lines.Count(l => l.Contains("differ only by case")));
    }

    [Fact]
    public void A_room_with_an_object_named_Hero_is_playable()
    {
        using var c = new TempContent();
        c.WriteRoom("r", Map(layers: new[] { Objects(Point(1, "Hero", 0, 0)) }));
        Assert.True(RoomRules.IsPlayable(c.Source().Analyze("r")));
        c.WriteRoom("q", Map(layers: new[] { Objects(Point(1, "Someone", 0, 0)) }));
        Assert.False(RoomRules.IsPlayable(c.Source().Analyze("q")));
    }
}
