using System.Numerics;
using System.Text.Json;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Bosses;
using Heliox.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// The first two legs of the critical path, recorded by <see cref="LegBot"/> along <see cref="OpeningLegs"/>
/// (re-record after a room on the way changes: <c>HELIOX_RECORD_LEGS=ab dotnet test --filter OpeningLegs</c>,
/// which also rewrites the save each leg ends with, saves/b.json and saves/c.json) and replayed headless through
/// the program shell. Each leg's end is checked (room, items, flags, health, the rooms it went through), the
/// saved game it wrote is the next leg's shipped save, and the map screen shows what was visited.
/// </summary>
public class OpeningLegsTests(ITestOutputHelper output)
{
    public const int LegAFrames = 19000;

    /// <summary>Recording leg <paramref name="leg"/> was asked for (HELIOX_RECORD_LEGS names the legs, "ab" both).</summary>
    private static bool Recording(string leg) => Environment.GetEnvironmentVariable("HELIOX_RECORD_LEGS")?.Contains(leg) == true;

    /// <summary>Plays the bot from <paramref name="room"/> (with <paramref name="store"/> as the saved game), records its input and writes the store it ends with to <paramref name="endSave"/>.</summary>
    private void Record(string inputName, string room, string store, IEnumerable<LegBot.Stay> route, int frames, string endSave)
    {
        var save = Directory.CreateTempSubdirectory("heliox-leg-");
        try
        {
            if (store != null) File.WriteAllText(Path.Combine(save.FullName, "store.json"), store);
            var session = new GameSession(new RunOptions { Headless = true, RecordPath = PlaythroughRig.InputFile(inputName), SaveDir = save.FullName, Room = room, Seed = 5 }, TextWriter.Null);
            var bot = new LegBot(session.Engine, route);
            session.InputSource = bot;
            string last = null;
            int frame = 0, hearts = -1;
            // HELIOX_LEG_DEBUG=FROM-TO shows where the hero was on those frames.
            var range = Environment.GetEnvironmentVariable("HELIOX_LEG_DEBUG")?.Split('-');
            (int from, int to)? debug = range is { Length: 2 } ? (int.Parse(range[0]), int.Parse(range[1])) : null;
            for (; frame < frames && !bot.Done; frame++)
            {
                session.RunFrame(1f / 60f);
                int now = bot.Record?.hearts ?? -1;
                if (now >= 0 && hearts >= 0 && now < hearts)
                {
                    var near = session.Engine.Scene.Objects.Where(o => o.ActiveInHierarchy && (o.Tag is "Enemy" or "Boss") && Vector2.Distance(o.Position, bot.At) < 60)
                        .Select(o => $"{o.Name} {o.Position.X:0},{o.Position.Y:0}");
                    output.WriteLine($"{frame}: hit at {bot.At.X:0},{bot.At.Y:0} ({bot.Place}) by one of: {string.Join("; ", near)}; enemies {bot.EnemiesNear(200)}");
                }
                hearts = now;
                if (debug is { } d && frame >= d.from && frame <= d.to)
                    output.WriteLine($"  {frame} {bot.At.X:0.0},{bot.At.Y:0.0} v {bot.Velocity.X:0},{bot.Velocity.Y:0} {bot.Place}");
                if (bot.Place != last) { output.WriteLine($"{frame}: {bot.Place} hero {bot.At.X:0.0},{bot.At.Y:0.0} hearts {bot.Record?.hearts}"); last = bot.Place; }
            }
            session.Shutdown();
            Assert.True(bot.Failure == null, bot.Failure);
            Assert.True(bot.Done, $"the bot did not finish in {frames} frames; at {bot.Place}");
            output.WriteLine($"recorded {frame} frames");
            File.WriteAllText(CriticalPathTests.SavePath(endSave), File.ReadAllText(Path.Combine(save.FullName, "store.json")));
        }
        finally
        {
            save.Delete(recursive: true);
        }
    }

    /// <summary>The map pieces the open map screen shows, by room number, or null while it is closed.</summary>
    private static string MapShown(BossRig rig)
    {
        var map = rig.Scene.Find("AreaMap");
        if (map == null) return null;
        return string.Join(",", map.Get<PositionTracker>().positions.Where(p => p.ActiveInHierarchy).Select(p => int.Parse(p.Name[4..])).Order());
    }

    /// <summary>Replays <paramref name="input"/> for <paramref name="frames"/> frames, noting the rooms and what the map showed in each room it was opened in.</summary>
    private static (List<string> rooms, Dictionary<string, string> maps) Replay(BossRig rig, int frames)
    {
        var rooms = new List<string>();
        var maps = new Dictionary<string, string>();
        for (int i = 0; i < frames; i++)
        {
            rig.Run(1);
            string room = rig.Engine.RoomName;
            if (rooms.Count == 0 || rooms[^1] != room) rooms.Add(room);
            if (MapShown(rig) is { } shown) maps[room] = shown;
        }
        return (rooms, maps);
    }

    private static string Opened(int frame) => $"\n{frame} key:M 1\n{frame + 1} key:M 0\n";

    [Fact]
    public void Leg_a_plays_a_new_game_through_the_drone_and_the_double_jump_to_the_station_in_15()
    {
        if (Recording("a"))
            Record("leg_a.txt", "scene_enter", null, OpeningLegs.LegA(), LegAFrames, "b");

        // The leg, and the map opened once more at its end.
        var input = File.ReadAllText(PlaythroughRig.InputFile("leg_a.txt")) + Opened(LegAFrames - 30);
        using var rig = new BossRig("scene_enter", input);
        var (rooms, maps) = Replay(rig, LegAFrames);

        Assert.Equal(new[]
        {
            "scene_enter", "scene_intro_cutscene", "scene_intro_second_cutscene", "scene_0", "scene_1", "scene_4",
            "scene_2", "scene_9", "scene_2", "scene_4", "scene_11", "scene_12", "scene_15", "scene_42",
            "scene_44_bossfight", "scene_43", "scene_15",
        }, rooms);
        var r = rig.Record;
        Assert.Equal("scene_15", rig.Engine.RoomName);
        Assert.Equal("gun,potion,green_key,double_jump", r.inventory);
        Assert.True(r.gunActive && r.potionLvlOneActive && r.keyGreenActive && r.keyGreenUnlocked && r.doubleJumpActive);
        Assert.False(r.keyBlueActive || r.climbActive || r.potionLvlTwoActive || r.gasmaskActive);
        Assert.True(r.bossDroneDefeated && r.cutscene_boss_drone && r.cutscene_0 && r.cutscene_1 && r.cutscene_3);
        Assert.Equal((4, 4), (r.hearts, r.totalHearts));   // healed by the station's save

        // The map: in the passage to gamma the alpha rooms seen so far, at the end the gamma rooms; no beta room.
        Assert.Equal("0,1,2,4,9,11", maps["scene_11"]);
        Assert.Equal("12,15,42,43,44", maps["scene_15"]);
        Assert.Equal(2, maps.Count);
        Assert.Equal("0", r.visited_beta);

        // The save it ends with is the one the next leg starts from.
        var saved = File.ReadAllText(rig.StorePath);
        Assert.Equal(CriticalPathTests.Progress(File.ReadAllText(CriticalPathTests.SavePath("b"))), CriticalPathTests.Progress(saved));
        Assert.Equal("scene_15", new FileStore(Path.GetDirectoryName(rig.StorePath), _ => { }).GetString("roomname"));
    }

    [Fact]
    public void A_continue_from_the_save_of_leg_a_shows_the_saved_visits_on_the_map()
    {
        // The continue takes the visited lists from the save, and the map in the pump hall shows gamma's.
        using var rig = new BossRig("Scene_enter_restart", Opened(90).TrimStart(), store: File.ReadAllText(CriticalPathTests.SavePath("b")));
        var (rooms, maps) = Replay(rig, 100);
        Assert.Equal("scene_15", rooms[^1]);
        Assert.Equal("12,15,42,43,44", maps["scene_15"]);
        Assert.Equal(("0,1,4,2,9,11", "0"), (rig.Record.visited_alpha, rig.Record.visited_beta));
    }

    public const int LegBFrames = 9500;

    [Fact]
    public void Leg_b_goes_back_through_alpha_to_the_beta_camp_takes_the_blue_key_in_the_vent_as_the_cat_and_saves_at_the_camp()
    {
        if (Recording("b"))
            Record("leg_b.txt", "Scene_enter_restart", File.ReadAllText(CriticalPathTests.SavePath("b")), OpeningLegs.LegB(), LegBFrames, "c");

        var input = File.ReadAllText(PlaythroughRig.InputFile("leg_b.txt")) + Opened(LegBFrames - 30);
        using var rig = new BossRig("Scene_enter_restart", input, store: File.ReadAllText(CriticalPathTests.SavePath("b")));
        var (rooms, maps) = Replay(rig, LegBFrames);

        Assert.Equal(new[]
        {
            "Scene_enter_restart", "scene_15", "scene_12", "scene_11", "scene_4", "scene_2", "scene_30", "scene_31",
            "scene_33", "scene_35", "scene_33",
        }, rooms);
        var r = rig.Record;
        Assert.Equal("gun,potion,green_key,double_jump,blue_key", r.inventory);
        Assert.True(r.keyBlueActive && r.doubleJumpActive && r.keyGreenUnlocked && r.bossDroneDefeated && r.cutscene_2);
        Assert.False(r.climbActive || r.bossLarvaDefeated || r.door_trig_1);
        Assert.Equal((4, 4), (r.hearts, r.totalHearts));
        // Back as the hero after the vent, at the camp's station.
        Assert.NotNull(rig.Hero);
        Assert.InRange(rig.Hero.Position.X, 392, 424);

        // The map at the end shows the beta rooms the leg went through (the vent, not the bridge).
        Assert.Equal("30,31,33,35", maps["scene_33"]);

        // The save it ends with is the one the next leg starts from.
        Assert.Equal(CriticalPathTests.Progress(File.ReadAllText(CriticalPathTests.SavePath("c"))), CriticalPathTests.Progress(File.ReadAllText(rig.StorePath)));
        Assert.Equal("scene_33", new FileStore(Path.GetDirectoryName(rig.StorePath), _ => { }).GetString("roomname"));
    }
}
