using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The eggshell and brain fight won from the hall's entry by a recorded input file
/// (tests/Playthrough/inputs/egg_fight.txt, recorded by <see cref="EggBot"/>), replayed headless through the program
/// shell from a save that owns what the critical path gives by then: the gun, potions one and three (three
/// hearts), both keys, the double jump, the wall slide and the gas mask, with the drone and the larva beaten.
/// </summary>
public class EggRecordedFightTests
{
    public const string InputName = "egg_fight.txt";
    public const int Frames = 60 * 240;

    private static string InputFile => Heliox.Tests.Game.PlaythroughRig.InputFile(InputName);

    public static string Save() => """
        { "version": 1,
          "ints": { "gunActive": 1, "potionLvlOneActive": 1, "potionLvlThreeActive": 1, "doublejumpActive": 1, "climbActive": 1, "gasmaskActive": 1, "keyGreenActive": 1, "keyGreenUnlocked": 1, "keyBlueActive": 1, "keyBlueUnlocked": 1, "cutscene_0": 1, "cutscene_1": 1, "cutscene_2": 1, "cutscene_3": 1, "cutscene_5": 1, "cutscene_6": 1, "cutscene_7": 1, "cutscene_gassmask": 1, "cutscene_intro": 1, "cutscene_intro_sec": 1, "cutscene_boss_drone": 1, "cutscene_boss_larva": 1 },
          "strings": { "firstrun": "true", "roomname": "scene_21", "items": "gun,potion_lvl_one,green_key,double_jump,blue_key,wall_slide,potion_lvl_three,gas_mask", "boss_drone_defeated": "true", "boss_larva_defeated": "true", "boss_eggshell_defeated": "false" } }
        """;

    [Fact]
    public void The_recorded_fight_beats_the_eggshell_and_the_brain_opens_the_gates_and_sets_the_flag()
    {
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1")
            FightRecording.Record(InputFile, Save(), Frames, e => new EggBot(e));

        using var rig = new BossRig("Scene_enter_restart", File.ReadAllText(InputFile), store: Save());
        var (woke, won, lowest) = FightRecording.Replay(rig, Frames, r => r.bossEggshellDefeated, r => r.cutscene_boss_eggshell);

        Assert.True(won > 0, "the brain was not beaten");
        Assert.Null(rig.Scene.Find("Boss"));
        Assert.Null(rig.Scene.Find("BossBrain"));
        Assert.All(new[] { "GateWest", "GateEast" }, n => Assert.True(rig.Scene.Find(n).Get<BoxCollider>().IsTrigger));
        Assert.InRange(lowest, 1, 6);
        Console.WriteLine($"eggshell and brain fight: {won - woke:0.0} s from the cutscene's end to the win, lowest health {lowest} of 6");
    }
}
