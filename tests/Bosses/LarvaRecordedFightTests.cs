using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The larva fight won from the burrow's entry by a recorded input file (tests/Playthrough/inputs/larva_fight.txt,
/// recorded by <see cref="LarvaBot"/>), replayed headless through the program shell from a save that owns what the
/// critical path gives by then: the gun, potion one, the green and blue keys and the double jump, without the
/// optional potion two (two hearts).
/// </summary>
public class LarvaRecordedFightTests
{
    public const string InputName = "larva_fight.txt";
    public const int Frames = 60 * 150;

    private static string InputFile => Heliox.Tests.Game.PlaythroughRig.InputFile(InputName);

    public static string Save() => """
        { "version": 1,
          "ints": { "gunActive": 1, "potionLvlOneActive": 1, "doublejumpActive": 1, "keyGreenActive": 1, "keyGreenUnlocked": 1, "keyBlueActive": 1, "keyBlueUnlocked": 1, "cutscene_0": 1, "cutscene_1": 1, "cutscene_2": 1, "cutscene_3": 1, "cutscene_intro": 1, "cutscene_intro_sec": 1, "cutscene_boss_drone": 1 },
          "strings": { "firstrun": "true", "roomname": "scene_39", "items": "gun,potion_lvl_one,green_key,double_jump,blue_key", "boss_drone_defeated": "true", "boss_larva_defeated": "false" } }
        """;

    [Fact]
    public void The_recorded_fight_beats_the_larva_opens_the_gates_and_sets_the_flag()
    {
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1")
            FightRecording.Record(InputFile, Save(), Frames, e => new LarvaBot(e));

        using var rig = new BossRig("Scene_enter_restart", File.ReadAllText(InputFile), store: Save());
        var (woke, won, lowest) = FightRecording.Replay(rig, Frames, r => r.bossLarvaDefeated, r => r.cutscene_boss_larva);

        Assert.True(won > 0, "the larva was not beaten");
        Assert.Null(rig.Scene.Find("Boss"));
        Assert.All(new[] { "GateWest", "GateEast" }, n => Assert.True(rig.Scene.Find(n).Get<BoxCollider>().IsTrigger));
        Assert.InRange(lowest, 1, 4);
        Console.WriteLine($"larva fight: {won - woke:0.0} s from the cutscene's end to the win, lowest health {lowest} of 4");
    }
}
