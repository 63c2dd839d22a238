using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The doors of the three boss arenas, walked through the program shell: each door leads to its neighbour at the
/// entry point named after the arena, in the ordinary room once the boss is beaten and in the fight version only
/// while its gates stand open; shut, the gate keeps the hero off the exit behind it.
/// </summary>
public class ArenaDoorsTests
{
    /// <summary>A save in <paramref name="room"/>, the way there done (its cutscenes seen), the boss beaten or not.</summary>
    private static string Save(string room, string bossKey, bool beaten) => $$"""
        { "version": 1,
          "ints": { "gunActive": 1, "cutscene_0": 1, "cutscene_1": 1, "cutscene_3": 1, "cutscene_7": 1, "cutscene_intro": 1, "cutscene_intro_sec": 1, "manualLeft": 0 },
          "strings": { "firstrun": "true", "roomname": "{{room}}", "{{bossKey}}": "{{(beaten ? "true" : "false")}}" } }
        """;

    public static TheoryData<string, string, string, int, string, string> Doors() => new()
    {
        { "scene_44", SaveKeys.BossDroneDefeated, "pos_42", -1, "scene_42", "pos_44" },
        { "scene_44", SaveKeys.BossDroneDefeated, "pos_43", 1, "scene_43", "pos_44" },
        { "scene_39", SaveKeys.BossLarvaDefeated, "pos_38", -1, "scene_38", "pos_39" },
        { "scene_39", SaveKeys.BossLarvaDefeated, "pos_40", 1, "scene_40", "pos_39" },
        { "scene_21", SaveKeys.BossEggshellDefeated, "pos_20", -1, "scene_20", "pos_21" },
    };

    /// <summary>The room with the hero on the entry point by the door, set to walk toward it (<paramref name="way"/>) from frame 120.</summary>
    private static BossRig Walk(string room, string bossKey, bool beaten, string entry, int way, Action<BossRig> atStart = null)
    {
        // A continue of the save (the ordinary room, replaced by the fight version while the boss lives), the hero
        // then set down on the entry point by the door.
        var rig = new BossRig("Scene_enter_restart", $"120 Horizontal {way}\n", store: Save(room.Split("_bossfight")[0], bossKey, beaten));
        rig.RunUntil(() => rig.Engine.RoomName == room, 100);
        rig.Hero.Position = rig.Scene.Find(entry).Position + new Vector2(0, 0.5f);
        atStart?.Invoke(rig);
        return rig;
    }

    private static void AssertArrived(BossRig rig, string to, string at)
    {
        rig.RunUntil(() => rig.Engine.RoomName == to, 600);
        rig.Run(1);
        var entry = rig.Scene.Find(at).Position;
        Assert.True(MathF.Abs(rig.Hero.Position.X - entry.X) < 2f, $"{to}: the hero arrived at {rig.Hero.Position}, {at} is at {entry}");
    }

    [Theory]
    [MemberData(nameof(Doors))]
    public void Once_the_boss_is_beaten_each_door_of_the_ordinary_room_leads_to_its_neighbour_at_the_arenas_entry_point(
        string room, string bossKey, string entry, int way, string to, string at)
    {
        using var rig = Walk(room, bossKey, true, entry, way);
        Assert.Equal(room, rig.Engine.RoomName);
        AssertArrived(rig, to, at);
    }

    [Theory]
    [MemberData(nameof(Doors))]
    public void In_the_fight_version_a_shut_gate_keeps_the_hero_off_the_door_and_the_opened_gate_lets_him_through(
        string room, string bossKey, string entry, int way, string to, string at)
    {
        string fight = room + "_bossfight";
        using var rig = Walk(fight, bossKey, false, entry, way,
            r => r.Scene.Find("BossTrigger").Get<BossGateController>().lockGates());
        rig.Run(240);
        Assert.Equal(fight, rig.Engine.RoomName);
        Assert.False(rig.HeroHeld, "the hero was held: he reached the door behind the shut gate");
        var gate = rig.Scene.Find(way < 0 ? "GateWest" : "GateEast");
        Assert.InRange(MathF.Abs(rig.Hero.Position.X - gate.Position.X), 0f, 16f);   // he walked up to it

        // The boss's death opens the gates.
        rig.Scene.Find("BossTrigger").Get<BossGateController>().unlockGates();
        AssertArrived(rig, to, at);
    }

    [Fact]
    public void Gates_given_no_sounds_still_shut_and_open_and_neither_warn_nor_cut_a_sound_playing_on_their_source()
    {
        using var rig = new BossRig("scene_44_bossfight");
        rig.Run(2);
        var audio = new Heliox.Tests.Audio.RecordingAudio();
        rig.Engine.Audio = audio;
        var controller = rig.Scene.Find("BossTrigger").Get<BossGateController>();
        Assert.True(rig.Record.fxActive);
        controller.open = controller.close = null;
        controller.audio.clip = rig.Scene.Find("Boss").Get<BossDroneBehavior>().hit;
        controller.audio.Play();
        var lines = new List<string>();
        var before = Log.Sink;
        Log.Sink = l => { lock (lines) lines.Add(l); };
        try
        {
            controller.lockGates();
            Assert.All(controller.gates, g => Assert.Equal((false, 1), (g.Get<BoxCollider>().IsTrigger, g.Get<Animator>().GetInt("AnimState"))));
            controller.unlockGates();
            Assert.All(controller.gates, g => Assert.Equal((true, 2), (g.Get<BoxCollider>().IsTrigger, g.Get<Animator>().GetInt("AnimState"))));
        }
        finally { Log.Sink = before; }
        Assert.Single(audio.Calls, c => c.StartsWith("start"));
        Assert.DoesNotContain(audio.Calls, c => c.StartsWith("stop"));
        Assert.DoesNotContain(lines, l => l.Contains("BossTrigger"));
    }
}
