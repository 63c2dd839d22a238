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
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1")
            FightRecording.Record(InputFile, DroneFightTests.Save(false), Frames, e => new DroneBot(e));

        using var rig = new BossRig("Scene_enter_restart", File.ReadAllText(InputFile), store: DroneFightTests.Save(false));
        var (woke, won, lowest) = FightRecording.Replay(rig, Frames, r => r.bossDroneDefeated, r => r.cutscene_boss_drone);

        Assert.True(won > 0, "the drone was not beaten");
        Assert.Null(rig.Scene.Find("Boss"));
        Assert.All(new[] { "GateWest", "GateEast" }, n => Assert.True(rig.Scene.Find(n).Get<BoxCollider>().IsTrigger));
        Assert.InRange(lowest, 1, 4);
        Console.WriteLine($"drone fight: {won - woke:0.0} s from the cutscene's end to the win, lowest health {lowest} of 4");
    }
}
