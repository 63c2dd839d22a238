/*
 * Runs the drone's arena headless, one frame at a time, and checks the fight from entry to win,
 * death and continue. Each test builds its own BossRig, either from the walk-in keys or from a
 * stored save, moves the hero by setting his position, and reads the live scene and the record
 * afterwards. The order matters: the hero must be held before the cutscene is read, and its end
 * wakes the drone, the moment most timings count from. Frame counts assume 60 frames a second,
 * while the time checks use the engine's own clock.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The drone's arena, played through the program shell: the warp from scene_44, the fight's start (gates, hold,
/// cutscene, boss theme, release), what counts as a hit, the death sequence and its end, and the drone's cycle
/// with the beam that follows the arena's three heights.
/// </summary>
public class DroneFightTests
{
    /// <summary>Walks off the west ledge into the fight trigger.</summary>
    private const string WalkIn = "10 Horizontal 1\n80 Horizontal 0\n";

    /// <summary>A save in scene_44 (a continue starts at the room's spawn on the west ledge), owning what the way there gives (gun, potion one, green key).</summary>
    public static string Save(bool droneDefeated) => $$"""
        { "version": 1,
          "ints": { "gunActive": 1, "potionLvlOneActive": 1, "keyGreenActive": 1, "keyGreenUnlocked": 1, "cutscene_0": 1, "cutscene_1": 1, "cutscene_3": 1, "cutscene_intro": 1, "cutscene_intro_sec": 1, "manualLeft": 0 },
          "strings": { "firstrun": "true", "roomname": "scene_44", "items": "gun,potion_lvl_one,green_key", "boss_drone_defeated": "{{(droneDefeated ? "true" : "false")}}" } }
        """;

    /// <summary>
    /// Looked up anew on each call, because a room load replaces the boss object; null once the
    /// drone has been removed.
    /// </summary>
    private static BossDroneBehavior Drone(BossRig rig) => rig.Scene.Find("Boss")?.Get<BossDroneBehavior>();

    /// <summary>
    /// Returns the rig just after the cutscene, with the drone awake and the hero still held for
    /// about 3 s. A test that needs him free must wait for that itself, and the caller disposes the
    /// rig.
    /// </summary>
    private static BossRig Fight()
    {
        var rig = new BossRig("scene_44", WalkIn);
        rig.RunUntil(() => rig.HeroHeld, 200);
        rig.ReadCutscene();
        return rig;
    }

    /// <summary>
    /// The save's defeated flag alone decides which version of the room is shown; the rest of the
    /// save is the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "scene_44_bossfight")]
    [InlineData(true, "scene_44")]
    public void Entering_the_hangar_shows_the_fight_version_from_its_first_frame_while_the_drone_lives(bool defeated, string shown)
    {
        using var rig = new BossRig("Scene_enter_restart", store: Save(defeated));
        var rooms = new List<string>();
        var loaded = new List<string>();
        // Sampling the name after each frame would miss a room that is loaded and replaced within
        // one frame, so the load events are gathered too.
        rig.Engine.RoomLoaded += loaded.Add;
        for (int i = 0; i < 300; i++)
        {
            rig.Run(1);
            // The room each frame ran and was traced in.
            if (rooms.Count == 0 || rooms[^1] != rig.Engine.RoomName) rooms.Add(rig.Engine.RoomName);
        }
        Assert.Equal(shown, rooms[^1]);
        if (!defeated) Assert.DoesNotContain("scene_44", rooms.Concat(loaded));
        // Both versions share the map, the spawn and the number.
        Assert.Equal(new Vector2(152, 144), rig.Hero.Position with { Y = MathF.Round(rig.Hero.Position.Y) });
        Assert.Equal(44, rig.Scene.Find("LevelDetails").Get<LevelDetails>().currentLevelNum);
        Assert.Equal(!defeated, rig.Scene.Find("Boss") != null);
        Assert.Null(rig.Scene.Find("SaveStation"));
    }

    /// <summary>
    /// Builds the rig itself instead of calling Fight, since the gates and the music must be looked
    /// at before the cutscene is read.
    /// </summary>
    [Fact]
    public void The_fight_trigger_locks_the_gates_with_their_sound_the_cutscene_wakes_the_drone_and_the_drone_frees_the_hero_3_s_later()
    {
        using var rig = new BossRig("scene_44", WalkIn);
        var gates = new[] { rig.Scene.Find("GateWest"), rig.Scene.Find("GateEast") };
        // A gate whose collider is a trigger lets the hero through; shutting it makes the collider
        // solid.
        Assert.All(gates, g => Assert.True(g.Get<BoxCollider>().IsTrigger));

        rig.RunUntil(() => rig.HeroHeld, 200);
        rig.Run(2);
        Assert.All(gates, g => Assert.False(g.Get<BoxCollider>().IsTrigger));
        Assert.All(gates, g => Assert.Equal(1, g.Get<Animator>().GetInt("AnimState")));
        var gateSound = rig.Scene.Find("BossTrigger").Get<AudioSource>();
        Assert.Equal("gate_shut", gateSound.clip?.Name);
        // The null check is only a way to carry a message: the value is null unless the boss theme
        // is already playing, and then the text shows in the failure.
        Assert.Null(rig.Record.backgroundMusic.clip == rig.Record.bossfight_theme ? "theme before the cutscene" : null);

        rig.ReadCutscene();
        Assert.True(rig.Record.cutscene_boss_drone);
        Assert.Equal("bossfight_theme", rig.Record.backgroundMusic.clip?.Name);
        var woken = rig.Engine.Time.Now;
        // While the drone has not freed him yet, the fight area holds him on every entry.
        var movement = rig.Hero.Get<PlayerMovement>();
        // Releases the hero by hand and puts him inside the area, so that being held again can
        // only come from the area itself.
        movement.onhold = false;
        rig.Hero.Position = new Vector2(300, 81);
        rig.Run(2);
        Assert.True(rig.HeroHeld);
        rig.RunUntil(() => !rig.HeroHeld, 400);
        Assert.InRange(rig.Engine.Time.Now - woken, 2.95f, 3.1f);

        // Walking into the fight area again once the drone has freed him does not hold him again.
        rig.Hero.Position = new Vector2(200, 144.5f);
        // Ten frames at the ledge come first, so that the next move counts as a fresh entry.
        rig.Run(10);
        rig.Hero.Position = new Vector2(300, 81);
        rig.Run(10);
        Assert.False(rig.HeroHeld);
    }

    /// <summary>
    /// The probes differ only in their tag. Each sits on the drone for three frames, yet a counted
    /// one must take exactly one life, not one per frame.
    /// </summary>
    [Theory]
    [InlineData("Weapon", true)]
    [InlineData("fireball", false)]
    [InlineData("Player", false)]
    [InlineData("Enemy", false)]
    public void Only_colliders_tagged_Weapon_take_a_life(string tag, bool counts)
    {
        using var rig = Fight();
        var drone = Drone(rig);
        int before = drone.lifes;
        var shot = new SceneObject("Probe") { Tag = tag, Position = drone.Owner.Position };
        shot.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic, gravityScale = 0 });
        shot.AddBehaviour(new BoxCollider { size = new Vector2(6, 6), isTrigger = true });
        rig.Scene.Add(shot);
        rig.Run(3);
        Assert.Equal(counts ? before - 1 : before, drone.lifes);
        Assert.False(drone.death);
    }

    [Fact]
    public void The_killing_hit_plays_16_explosions_then_opens_the_gates_sets_the_flag_and_removes_the_drone_and_scene_44_stays_ordinary()
    {
        using var rig = Fight();
        rig.RunUntil(() => !rig.HeroHeld, 400);
        var drone = Drone(rig);
        // Setting the lives to 0 does not kill the drone; the next counted hit does, so one shot
        // is enough.
        drone.lifes = 0;
        var shot = new SceneObject("Shot") { Tag = "Weapon", Position = drone.Owner.Position };
        shot.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic, gravityScale = 0 });
        shot.AddBehaviour(new BoxCollider { size = new Vector2(6, 6), isTrigger = true });
        rig.Scene.Add(shot);
        rig.RunUntil(() => drone.death, 5);
        float died = rig.Engine.Time.Now;

        rig.Run(60);
        Assert.True(rig.HeroHeld);
        // One second in, two or three of the 16 explosions are spent, about one each half second.
        // At that pace the whole sequence takes about 8 s, which the range below checks.
        Assert.InRange(drone.ExplosionsLeft, 13, 14);
        Assert.False(rig.Record.bossDroneDefeated);

        rig.RunUntil(() => rig.Scene.Find("Boss") == null, 600);
        Assert.InRange(rig.Engine.Time.Now - died, 7.5f, 8.2f);
        Assert.True(rig.Record.bossDroneDefeated);
        Assert.False(rig.HeroHeld);
        foreach (var name in new[] { "GateWest", "GateEast" })
        {
            var g = rig.Scene.Find(name);
            Assert.True(g.Get<BoxCollider>().IsTrigger);
            Assert.Equal(2, g.Get<Animator>().GetInt("AnimState"));
        }

        // With the flag now set, loading the room by name must no longer lead to the fight
        // version.
        rig.Engine.LoadRoom("scene_44");
        rig.Run(3);
        Assert.Equal("scene_44", rig.Engine.RoomName);
        Assert.Null(rig.Scene.Find("Boss"));
    }

    [Fact]
    public void A_cycle_bombs_eight_times_then_sweeps_with_a_beam_as_long_as_the_gap_to_the_ledges_the_shelters_or_the_floor()
    {
        using var rig = Fight();
        var drone = Drone(rig);
        float woken = rig.Engine.Time.Now;
        int bombs = 0;
        // Counts bombs as they are turned on, not as they are made, so a bomb reused from the pool
        // counts again.
        rig.Scene.ObjectTurnedOn += o => { if (o.Get<SphereBehavior>() != null) bombs++; };
        var beams = new[] { "ShortBeam", "MediumBeam", "LongBeam" }.Select(n => rig.Scene.FindEvenInactive(n)).ToArray();
        var seen = new HashSet<(string beam, string over)>();
        // -1 means not seen yet; only the laser's first start and first stop are kept.
        float laserOn = -1, laserOff = -1;
        // Hide the hero under the west shelter so that the fight goes on without him being hurt.
        rig.Hero.Position = new Vector2(248, 80.5f);

        for (int frame = 0; frame < 60 * 38; frame++)
        {
            rig.Run(1);
            float t = rig.Engine.Time.Now - woken;
            if (drone.LaserActive && laserOn < 0) laserOn = t;
            if (!drone.LaserActive && laserOn >= 0 && laserOff < 0) laserOff = t;
            var on = beams.Where(b => b.ActiveSelf).ToList();
            Assert.True(on.Count <= 1, $"{on.Count} beams at once at {t:0.00} s");
            if (!drone.LaserActive || on.Count == 0) continue;
            float x = drone.Owner.Position.X;
            // The arena's columns: ledges 8-11 and 28-31, shelters 14-16 and 23-25 (16 units a column).
            string over = x is > 128 + 8 and < 192 - 8 or > 448 + 8 and < 512 - 8 ? "ledge"
                : x is > 224 + 6 and < 272 - 6 or > 368 + 6 and < 416 - 6 ? "shelter"
                : x is > 272 + 6 and < 368 - 6 ? "floor" : null;
            // Near a column's edge the beam may be changing length, so those strips give null and
            // are not judged: x = 150 is a ledge and 248 a shelter, but 270 lies between the
            // shelter's 266 and the floor's 278 and is skipped.
            if (over != null) seen.Add((on[0].Name, over));
        }

        // Eight bombs, 1.5 s apart from 4.5 s (the release at 3 s), then the laser from 22.5 s to 33.5 s.
        Assert.Equal(8, bombs);
        Assert.InRange(laserOn, 22.45f, 22.6f);
        Assert.InRange(laserOff, 33.45f, 33.6f);
        Assert.Contains(("ShortBeam", "ledge"), seen);
        Assert.Contains(("MediumBeam", "shelter"), seen);
        Assert.Contains(("LongBeam", "floor"), seen);
        // The set keeps each pair seen, so a single frame with one of these wrong beams fails the
        // test.
        Assert.DoesNotContain(seen, s => s is ("LongBeam", "shelter") or ("LongBeam", "ledge") or ("MediumBeam", "floor") or ("ShortBeam", "floor"));
        // 37.5 s after waking, back from its hiding place towards the patrol start.
        Assert.Equal(drone.idlePos, drone.currentPos);
    }

    [Fact]
    public void A_death_in_the_fight_and_a_continue_bring_the_drone_back_whole_without_the_cutscene()
    {
        using var rig = new BossRig("Scene_enter_restart", store: Save(false));
        rig.RunUntil(() => rig.Engine.RoomName == "scene_44_bossfight" && rig.Hero != null, 600);
        rig.Run(10);
        // Just past the end of the west ledge at x = 192, which starts the fight without any
        // walking keys.
        rig.Hero.Position = new Vector2(200, 144.5f);
        rig.RunUntil(() => rig.HeroHeld, 200);
        rig.ReadCutscene();
        rig.RunUntil(() => !rig.HeroHeld, 400);
        int whole = Drone(rig).lifes;
        // Wounds the drone first, so that damage carried over the continue would show in the
        // comparison with the whole count.
        Drone(rig).lifes -= 4;
        while (!rig.Record.death) rig.Record.decreaseLifes();
        rig.Run(60);

        rig.Record.ContinueGame();
        // The room's name is the same before and after the continue, so the load count is what
        // tells the new room from the old one.
        rig.RunUntil(() => rig.Engine.RoomName == "scene_44_bossfight" && rig.Hero != null && rig.Engine.RoomLoads > 3, 600);
        rig.Run(10);
        Assert.Equal(whole, Drone(rig).lifes);
        Assert.False(rig.Record.bossDroneDefeated);

        rig.Hero.Position = new Vector2(200, 144.5f);
        rig.RunUntil(() => rig.HeroHeld, 200);
        var cut = rig.Scene.Find("CutManager").Get<CutsceneManager>();
        // No cutscene is read this time, so the 3 s to the release run from the moment the hero is
        // held.
        float woken = rig.Engine.Time.Now;
        rig.RunUntil(() => !rig.HeroHeld, 400);
        Assert.InRange(rig.Engine.Time.Now - woken, 2.9f, 3.2f);
        Assert.False(cut.showCutscene);
        Assert.Null(rig.Scene.Find("DialogBox"));
        Assert.False(rig.Scene.Find("GateWest").Get<BoxCollider>().IsTrigger);
    }
}
