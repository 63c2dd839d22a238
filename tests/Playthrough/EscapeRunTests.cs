using Heliox.Game;
using Heliox.Tests.Bosses;
using Xunit;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// The escape as recorded runs (inputs/escape_*.txt), replayed headless through the program shell from the
/// command room's station (saves/escape.json): the disk, the dash for the ship against the clock, the ending
/// scenes, the last choice and each ending to the credits; and an escape that sits out the clock, fails and
/// continues in the command room, played from the start of the program (the start-up video and the title's
/// continue). Re-record after a room on the way changed: <c>HELIOX_RECORD_ESCAPE=good,bad,fail dotnet test --filter EscapeRun</c>.
/// </summary>
public class EscapeRunTests
{
    private static string Store => File.ReadAllText(CriticalPathTests.SavePath("escape"));

    /// <summary>Records a run when HELIOX_RECORD_ESCAPE names it, trying a room again with other pauses where the bot failed.</summary>
    private static void RecordIfAsked(string run, int frames, Func<Heliox.Platform.Engine, IReadOnlyList<int>, RouteBot> bot, string room = "Scene_enter_restart")
    {
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_ESCAPE")?.Split(',').Contains(run) != true) return;
        var seeds = new List<int>();
        string input = Heliox.Tests.Game.PlaythroughRig.InputFile($"escape_{run}.txt");
        for (int attempt = 0; ; attempt++)
        {
            RouteBot played = null;
            var (done, state) = FightRecording.Attempt(input, Store, frames, e => played = bot(e, seeds), Path.Combine(Path.GetTempPath(), $"escape_{run}.trace.jsonl"), room: room);
            if (done.Failure == null && done.Done) break;
            int at = Math.Max(0, played.RoomsEntered - 1);
            while (seeds.Count <= at) seeds.Add(0);
            seeds[at]++;
            Console.WriteLine($"escape {run}, attempt {attempt}: {done.Failure ?? "not finished"}; {state}; trying seed {seeds[at]} in room {at}");
            Assert.True(attempt < 100 && seeds[at] < 30, $"escape {run}: {done.Failure}; {state}");
        }
    }

    private static readonly string[] Route = { "scene_23", "scene_20", "scene_18", "scene_17", "scene_7", "scene_28", "scene_32" };

    private static BossRig Replay(string run, string room = "Scene_enter_restart") =>
        new(room, File.ReadAllText(Heliox.Tests.Game.PlaythroughRig.InputFile($"escape_{run}.txt")), store: Store);

    /// <summary>Plays the run until the trace's room is <paramref name="room"/> (or the frames run out); the rooms in the order entered.</summary>
    private static List<string> PlayTo(BossRig rig, string room, int frames, Action<BossRig> eachFrame = null)
    {
        var rooms = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            if (rooms.Count == 0 || rooms[^1] != rig.Engine.RoomName) rooms.Add(rig.Engine.RoomName);
            if (rig.Engine.RoomName == room) break;
            eachFrame?.Invoke(rig);
            rig.Run(1);
        }
        return rooms;
    }

    [Theory]
    [InlineData("good", EscapeBot.Ending.Good, "scene_master_maria_good_cutscene")]
    [InlineData("bad", EscapeBot.Ending.Bad, "scene_master_maria_bad_cutscene")]
    public void From_the_disk_the_escape_reaches_the_ship_in_time_and_the_choice_leads_to_its_ending_and_the_credits(string run, EscapeBot.Ending ending, string endingRoom)
    {
        RecordIfAsked(run, 60 * 400, (e, seeds) => new EscapeBot(e, seeds, ending));

        using var rig = Replay(run);
        float started = -1, boarded = -1;
        var rooms = PlayTo(rig, "scene_credits_1", 60 * 400, r =>
        {
            var countdown = r.Scene.FindEvenInactive("CanvasTimer")?.Get<CountdownTimeBehavior>();
            if (started < 0 && countdown is { Counting: true }) started = r.Engine.Time.Now;
            if (started >= 0 && boarded < 0 && countdown is { Counting: false }) boarded = r.Engine.Time.Now;
        });
        Assert.Equal(new[] { "Scene_enter_restart" }.Concat(Route).Concat(new[]
        {
            "scene_endgame_cutscene", "scene_maria_killing_cutscene", endingRoom, "scene_credits_1",
        }), rooms);
        // The clock started with the cutscene's close and stopped at the hatch with time to spare.
        float took = boarded - started;
        Assert.True(started > 0 && took is > 60 and < 150, $"the dash took {took:0.0} s of the 180");
        Console.WriteLine($"escape {run}: the dash from the command room to the ship took {took:0.0} s of the 180");
    }

    [Fact]
    public void An_escape_that_dawdles_fails_when_the_time_is_up_and_the_game_continues_in_the_command_room()
    {
        RecordIfAsked("fail", 60 * 400, (e, seeds) => new EscapeBot(e, seeds, dawdle: true), room: null);

        using var rig = Replay("fail", room: null);
        float started = -1, failed = -1;
        var rooms = PlayTo(rig, "never", 60 * 320, r =>
        {
            if (started < 0 && r.Scene.FindEvenInactive("CanvasTimer")?.Get<CountdownTimeBehavior>() is { Counting: true }) started = r.Engine.Time.Now;
            if (failed < 0 && r.Engine.RoomName == "scene_fail_cutscene") failed = r.Engine.Time.Now;
        });
        Assert.Equal(new[] { "scene_startup", "scene_enter", "scene_23", "scene_fail_cutscene", "Scene_enter_restart", "scene_23" }, rooms);
        // 180 ticks of a second from the cutscene's close, then the fade's second.
        Assert.InRange(failed - started, 180.9f, 181.2f);
        Assert.False(rig.Record.finalItem);
        Assert.DoesNotContain("disk", rig.Record.inventory.Split(','));
        Assert.False(rig.Scene.FindEvenInactive("TimerCountdown").ActiveSelf);
        Assert.NotNull(rig.Hero);
    }
}
