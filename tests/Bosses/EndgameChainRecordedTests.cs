using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The endgame's two fights and the disk in one recorded run (tests/Playthrough/inputs/master_skull_disk.txt,
/// recorded by <see cref="EndgameChainBot"/>; <c>HELIOX_RECORD_BOSSES=1 dotnet test --filter EndgameChainRecorded</c>),
/// replayed headless through the program shell from the save in the master's hall: the master beaten and its
/// fade to the crypt, the skull beaten and its fade to the terminal room, and the disk taken there.
/// </summary>
public class EndgameChainRecordedTests
{
    public const string InputName = "master_skull_disk.txt";
    public const int Frames = 60 * 480;

    private static string InputFile => Heliox.Tests.Game.PlaythroughRig.InputFile(InputName);

    [Fact]
    public void From_the_masters_hall_through_the_master_and_the_skull_to_the_disk_in_the_terminal_room()
    {
        var save = MasterFightTests.Save(cutsceneSeen: true);
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_BOSSES") == "1")
            FightRecording.Record(InputFile, save, Frames, e => new EndgameChainBot(e));

        using var rig = new BossRig("Scene_enter_restart", File.ReadAllText(InputFile), store: save);
        var rooms = new List<string>();
        int lowest = int.MaxValue;
        float diskAt = -1;
        for (int i = 0; i < Frames && diskAt < 0; i++)
        {
            rig.Run(1);
            if (rooms.Count == 0 || rooms[^1] != rig.Engine.RoomName) rooms.Add(rig.Engine.RoomName);
            var r = rig.Record;
            if (r == null || rig.Hero == null) continue;
            lowest = Math.Min(lowest, r.hearts);
            if (r.finalItem) diskAt = rig.Engine.Time.Now;
        }

        Assert.True(diskAt > 0, $"the disk was not taken; rooms {string.Join(" -> ", rooms)}");
        Assert.Equal(new[] { "scene_45", "scene_22", "scene_23" }, rooms.SkipWhile(n => n != "scene_45"));
        Assert.Contains(FinalTerminalBehavior.Disk, rig.Record.inventory.Split(','));
        Assert.InRange(lowest, 1, 6);
        // The disk's sign, then the escape cutscene 3 s later.
        var cut = rig.Scene.Find("CutManager").Get<CutsceneManager>();
        rig.RunUntil(() => cut.showCutscene, 60 * 4);
        Console.WriteLine($"master, skull and disk: the disk taken {diskAt:0.0} s into the run, lowest health {lowest} of 6");
    }
}
