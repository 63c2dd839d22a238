using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The drone fight won from the hangar's entry by a recorded input file (tests/Playthrough/inputs/drone_fight.txt,
/// recorded by <see cref="DroneBot"/>), replayed headless through the program shell from a save that owns what
/// the way to the hangar gives: the gun, potion one (three hearts) and the green key.
/// </summary>
public class DroneRecordedFightTests
{
    public const string InputName = "drone_fight.txt";
    public const int Frames = 60 * 150;

    private static string InputFile => Heliox.Tests.Game.PlaythroughRig.InputFile(InputName);

    [Fact]
    public void The_recorded_fight_beats_the_drone_opens_the_gates_and_sets_the_flag()
    {
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1") Record();

        using var rig = new BossRig("Scene_enter_restart", File.ReadAllText(InputFile), store: DroneFightTests.Save(false));
        int lowest = int.MaxValue;
        float woke = -1, won = -1;
        for (int i = 0; i < Frames && won < 0; i++)
        {
            rig.Run(1);
            if (rig.Record is { } r && rig.Engine.RoomName == "scene_44_bossfight") lowest = Math.Min(lowest, r.hearts);
            if (woke < 0 && rig.Record?.cutscene_boss_drone == true) woke = rig.Engine.Time.Now;
            if (rig.Record?.bossDroneDefeated == true) won = rig.Engine.Time.Now;
        }

        Assert.True(won > 0, "the drone was not beaten");
        Assert.Null(rig.Scene.Find("Boss"));
        Assert.All(new[] { "GateWest", "GateEast" }, n => Assert.True(rig.Scene.Find(n).Get<BoxCollider>().IsTrigger));
        Assert.InRange(lowest, 1, 4);
        Console.WriteLine($"drone fight: {won - woke:0.0} s from the cutscene's end to the win, lowest health {lowest} of 4");
    }

    private static void Record()
    {
        var save = Directory.CreateTempSubdirectory("heliox-record-");
        try
        {
            File.WriteAllText(Path.Combine(save.FullName, "store.json"), DroneFightTests.Save(false));
            var session = new GameSession(new RunOptions { Headless = true, RecordPath = InputFile, SaveDir = save.FullName, Room = "Scene_enter_restart", Seed = 5 }, TextWriter.Null);
            var bot = new DroneBot(session.Engine);
            session.InputSource = bot;
            for (int frame = 0; frame < Frames && !bot.Done; frame++) session.RunFrame(1f / 60f);
            var e = session.Engine;
            string state = $"room {e.RoomName}, drone lives {e.Scene.Find("Boss")?.Get<BossDroneBehavior>()?.lifes}, " +
                $"hearts {e.Scene.Find("HeroVariables")?.Get<HeroVariables>()?.hearts}, time {e.Time.Now:0.0}";
            session.Shutdown();
            Assert.True(bot.Failure == null, bot.Failure + "; " + state);
            Assert.True(bot.Done, "the bot did not finish the fight; " + state);
        }
        finally
        {
            save.Delete(recursive: true);
        }
    }
}
