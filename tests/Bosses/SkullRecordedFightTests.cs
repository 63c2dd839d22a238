using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The skull fight won from the crypt's save station by a recorded input file
/// (tests/Playthrough/inputs/skull_fight.txt, recorded by <see cref="SkullBot"/>), replayed headless through the
/// program shell from a save in scene_22 that owns what the critical path gives by then: the gun, potions one and
/// three (three hearts), both keys, the double jump, the wall slide and the gas mask, with the drone, the larva
/// and the eggshell beaten and the master's cutscene seen.
/// </summary>
public class SkullRecordedFightTests
{
    public const string InputName = "skull_fight.txt";
    public const int Frames = 60 * 240;

    private static string InputFile => Heliox.Tests.Game.PlaythroughRig.InputFile(InputName);

    public static string Save() => """
        { "version": 1,
          "ints": { "gunActive": 1, "potionLvlOneActive": 1, "potionLvlThreeActive": 1, "doublejumpActive": 1, "climbActive": 1, "gasmaskActive": 1, "keyGreenActive": 1, "keyGreenUnlocked": 1, "keyBlueActive": 1, "keyBlueUnlocked": 1, "cutscene_0": 1, "cutscene_1": 1, "cutscene_2": 1, "cutscene_3": 1, "cutscene_4": 1, "cutscene_5": 1, "cutscene_6": 1, "cutscene_7": 1, "cutscene_gassmask": 1, "cutscene_intro": 1, "cutscene_intro_sec": 1, "cutscene_boss_drone": 1, "cutscene_boss_larva": 1, "cutscene_boss_eggshell": 1 },
          "strings": { "firstrun": "true", "roomname": "scene_22", "items": "gun,potion_lvl_one,green_key,double_jump,blue_key,wall_slide,potion_lvl_three,gas_mask", "boss_drone_defeated": "true", "boss_larva_defeated": "true", "boss_eggshell_defeated": "true" } }
        """;

    [Fact]
    public void The_recorded_fight_beats_the_skull_which_throws_out_its_gem_and_fades_to_the_terminal_room()
    {
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1")
            FightRecording.Record(InputFile, Save(), Frames, e => new SkullBot(e));

        using var rig = new BossRig("Scene_enter_restart", File.ReadAllText(InputFile), store: Save());
        BossSkullBehavior skull = null;
        float woke = -1, won = -1;
        int lowest = int.MaxValue;
        for (int i = 0; i < Frames && won < 0; i++)
        {
            rig.Run(1);
            if (rig.Engine.RoomName != "scene_22" || rig.Record == null) continue;
            skull ??= rig.Scene.Find("Boss")?.Get<BossSkullBehavior>();
            lowest = Math.Min(lowest, rig.Record.hearts);
            if (woke < 0 && skull is { Seeking: true }) woke = rig.Engine.Time.Now;
            if (skull is { Dead: true }) won = rig.Engine.Time.Now;
        }

        Assert.True(won > 0, "the skull was not beaten");
        Assert.InRange(lowest, 1, 6);
        rig.RunUntil(() => skull.ExplosionsLeft == 0, 60 * 10);
        Assert.True(rig.Scene.Find("Gem") != null, "no gem was thrown out");
        rig.RunUntil(() => rig.Engine.RoomName == "scene_23", 120);
        Console.WriteLine($"skull fight: {won - woke:0.0} s from the first phase to the killing hit, lowest health {lowest} of 6");
    }
}
