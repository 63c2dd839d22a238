using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The master's fight won from its hall's station by a recorded input file (tests/Playthrough/inputs/master_fight.txt,
/// recorded by <see cref="MasterBot"/>), replayed headless through the program shell from a save in scene_45 that owns
/// what the critical path gives by then: the gun, potions one and three (three hearts), both keys, the double jump,
/// the wall slide and the gas mask, with the drone, the larva and the eggshell beaten and the hall's cutscene seen.
/// </summary>
public class MasterRecordedFightTests
{
    public const string InputName = "master_fight.txt";
    public const int Frames = 60 * 240;

    private static string InputFile => Heliox.Tests.Game.PlaythroughRig.InputFile(InputName);

    [Fact]
    public void The_recorded_fight_beats_the_master_and_its_fall_fades_to_the_skulls_room()
    {
        var save = MasterFightTests.Save(cutsceneSeen: true);
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1")
            FightRecording.Record(InputFile, save, Frames, e => new MasterBot(e));

        using var rig = new BossRig("Scene_enter_restart", File.ReadAllText(InputFile), store: save);
        rig.RunUntil(() => rig.Engine.RoomName == "scene_45" && rig.Scene.Find("Boss") != null, 600);
        var master = rig.Scene.Find("Boss").Get<BossMasterBehavior>();
        float woke = -1, won = -1;
        int lowest = int.MaxValue, hits = master.lifes + 1;
        for (int i = 0; i < Frames && won < 0; i++)
        {
            rig.Run(1);
            if (woke < 0 && master.Attacks > 0) woke = rig.Engine.Time.Now;
            if (rig.Record != null) lowest = Math.Min(lowest, rig.Record.hearts);
            if (master.Dead) won = rig.Engine.Time.Now;
        }
        Assert.True(won > 0, $"the master was not beaten (lifes left {master.lifes}, lowest health {lowest})");
        Assert.InRange(lowest, 1, 6);
        rig.Run(60 * 10);
        Assert.Equal("scene_22", rig.Engine.RoomName);
        Console.WriteLine($"master fight: {won - woke:0.0} s from its first attack place to the killing hit ({hits} hits), lowest health {lowest} of 6");
    }

    /// <summary>
    /// The benchmark's input (master_bench.txt: dodging only, from the same save, seed 1): the hero lives through the
    /// warm-up and the measured frames, and the master goes on attacking.
    /// </summary>
    [Fact]
    public void The_benchmark_input_keeps_the_hero_alive_through_the_fight_it_measures()
    {
        const int frames = BenchWarmup + BenchFrames + 200;
        string bench = Heliox.Tests.Game.PlaythroughRig.InputFile("master_bench.txt");
        var save = MasterFightTests.Save(cutsceneSeen: true);
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1")
            FightRecording.Record(bench, save, frames + 1000, e => new MasterBot(e, shoot: false, frames: frames), seed: 1);

        using var rig = Bench();
        rig.Run(frames);
        var master = rig.Scene.Find("Boss").Get<BossMasterBehavior>();
        Assert.NotNull(rig.Hero);
        Assert.True(rig.Record.hearts > 0 && !master.Dead && master.Attacks >= 20, $"hearts {rig.Record.hearts}, attacks {master.Attacks}");
    }

    /// <summary>The benchmark's run: the save continued, seed 1, the benchmark's input.</summary>
    public static BossRig Bench() => new("Scene_enter_restart", File.ReadAllText(Heliox.Tests.Game.PlaythroughRig.InputFile("master_bench.txt")), seed: 1, store: MasterFightTests.Save(cutsceneSeen: true));

    /// <summary>
    /// The benchmark's warm-up and measured frames: with the save (tests/Playthrough/inputs/master_save.json) copied as
    /// store.json into DIR, --bench --room Scene_enter_restart --save-dir DIR --input master_bench.txt --warmup 9000 --frames 2400.
    /// </summary>
    public const int BenchWarmup = 9000, BenchFrames = 2400;

    [Fact]
    public void The_benchmarks_save_file_is_the_save_the_tests_fight_from()
    {
        var file = Heliox.Tests.Game.PlaythroughRig.InputFile("master_save.json");
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1") File.WriteAllText(file, MasterFightTests.Save(cutsceneSeen: true));
        Assert.Equal(MasterFightTests.Save(cutsceneSeen: true), File.ReadAllText(file));
    }
}
