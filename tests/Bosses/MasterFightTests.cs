using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The master's hall, played through the program shell: the cutscene at the first arrival, then the fight that the
/// trigger a few steps in starts on every visit; the attack places that never come twice in a row; the hits of
/// both of the hero's tags, and none while it dashes; its attack sounds, none with the sound effects off; its death where it stands, with the hero held, and the fade
/// to the skull's room; and a death in the fight, after which a continue brings it back whole without the cutscene.
/// </summary>
public class MasterFightTests
{
    public static string Save(bool cutsceneSeen) => $$"""
        { "version": 1,
          "ints": { "gunActive": 1, "potionLvlOneActive": 1, "potionLvlThreeActive": 1, "doublejumpActive": 1, "climbActive": 1, "gasmaskActive": 1, "keyGreenActive": 1, "keyGreenUnlocked": 1, "keyBlueActive": 1, "keyBlueUnlocked": 1, "cutscene_0": 1, "cutscene_1": 1, "cutscene_2": 1, "cutscene_3": 1, "cutscene_4": {{(cutsceneSeen ? 1 : 0)}}, "cutscene_5": 1, "cutscene_6": 1, "cutscene_7": 1, "cutscene_gassmask": 1, "cutscene_intro": 1, "cutscene_intro_sec": 1, "cutscene_boss_drone": 1, "cutscene_boss_larva": 1, "cutscene_boss_eggshell": 1 },
          "strings": { "firstrun": "true", "roomname": "scene_45", "items": "gun,potion_lvl_one,green_key,double_jump,blue_key,wall_slide,potion_lvl_three,gas_mask", "boss_drone_defeated": "true", "boss_larva_defeated": "true", "boss_eggshell_defeated": "true" } }
        """;

    private static BossMasterBehavior Master(BossRig rig) => rig.Scene.Find("Boss")?.Get<BossMasterBehavior>();

    /// <summary>The hero put just past the fight trigger (as walking there would).</summary>
    private static void WalkIn(BossRig rig)
    {
        var trigger = rig.Scene.Find("FightTrigger");
        Assert.NotNull(trigger);
        rig.Hero.Position = new Vector2(trigger.Position.X + 4, rig.Hero.Position.Y);
        rig.Run(3);
    }

    /// <summary>The hall from the new game's start in it: the cutscene read, the hero tough enough for a long fight, the fight started.</summary>
    private static BossRig Fight()
    {
        var rig = new BossRig("scene_45");
        rig.ReadCutscene();
        rig.Record.hearts = 1000;
        WalkIn(rig);
        return rig;
    }

    [Fact]
    public void The_master_shows_up_somewhere_new_every_8_s_never_holds_the_hero_and_keeps_the_swords_it_throws()
    {
        using var rig = Fight();
        var master = Master(rig);
        var hidePos = rig.Scene.Find("HidePos").Position;
        Assert.False(rig.Scene.Find("GateWest").Get<BoxCollider>().IsTrigger);
        Assert.Equal(hidePos, master.Owner.Position);

        var places = new List<int>();
        var times = new List<float>();
        int seen = 0, swordsSeen = 0;
        for (int i = 0; i < 60 * 200; i++)
        {
            rig.Run(1);
            Assert.False(rig.HeroHeld, $"the hero held at {rig.Engine.Time.Now:0.00} s");
            if (master.Attacks != seen)
            {
                seen = master.Attacks;
                places.Add(master.PrevAttack);
                times.Add(rig.Engine.Time.Now);
                Assert.NotEqual(hidePos, master.Owner.Position);
            }
            swordsSeen = Math.Max(swordsSeen, rig.All("HomingSword").Count(s => s.ActiveSelf));
        }
        Assert.InRange(places.Count, 24, 27);
        for (int i = 1; i < places.Count; i++)
        {
            Assert.NotEqual(places[i - 1], places[i]);
            // 3 s hidden after 4 s from the pattern's start, which comes 1 s (high) or 0.5 s (middle, ground) after showing up.
            float cycle = times[i] - times[i - 1];
            Assert.InRange(cycle, places[i - 1] < 2 ? 7.95f : 7.45f, places[i - 1] < 2 ? 8.05f : 7.55f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, places.Distinct().Order());
        // Three swords a throw; the burst ones are thrown again, so the hall never holds more than two throws' worth.
        Assert.Equal(3, swordsSeen);
        Assert.InRange(rig.All("HomingSword").Count, 3, 6);
    }

    [Fact]
    public void Weapon_and_fireball_hits_count_while_it_is_open_and_a_fireball_always_goes_back_to_the_pool()
    {
        using var rig = Fight();
        var master = Master(rig);
        var pool = rig.Scene.Find("ObjectPool").Get<ObjectPool>();
        rig.RunUntil(() => master.Dashing, 60 * 400);
        int lifes = master.lifes;
        var during = rig.Touch(master.Owner.Position, "fireball");
        rig.Touch(master.Owner.Position, "Weapon");
        Assert.Equal(lifes, master.lifes);
        Assert.False(during.ActiveSelf);
        Assert.Contains(during, pool.fireballPool);

        rig.RunUntil(() => !master.Dashing, 60);
        Assert.True(master.Vulnerable);
        var fireball = rig.Touch(master.Owner.Position, "fireball");
        Assert.Equal(lifes - 1, master.lifes);
        Assert.Contains(fireball, pool.fireballPool);
        rig.Run(30);
        rig.Touch(master.Owner.Position, "Weapon");
        Assert.Equal(lifes - 2, master.lifes);
        Assert.Equal("hit", master.Owner.Get<Animator>().CurrentState);
        rig.Run(30);
        rig.Touch(master.Owner.Position, "Enemy");
        Assert.Equal(lifes - 2, master.lifes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_sound_effects_off_none_of_its_attacks_makes_a_sound(bool fxOn)
    {
        using var rig = new BossRig("scene_45");
        rig.Record.fxActive = fxOn;
        rig.ReadCutscene();
        rig.Record.hearts = 1000;
        WalkIn(rig);
        var master = Master(rig);
        var heard = new HashSet<string>();
        for (int i = 0; i < 60 * 120; i++)
        {
            rig.Run(1);
            if (master.audio.clip != null) heard.Add(master.audio.clip.Name);
        }
        Assert.True(master.Attacks >= 14);
        if (fxOn) Assert.True(heard.IsSupersetOf(new[] { "swish", "flame", "master_orb", "master_scream" }), string.Join(", ", heard));
        else Assert.Empty(heard);
    }

    [Fact]
    public void Killed_while_hidden_it_shows_up_once_more_dies_there_with_the_hero_held_and_fades_to_the_skulls_room()
    {
        using var rig = Fight();
        var master = Master(rig);
        var hidePos = rig.Scene.Find("HidePos").Position;
        rig.RunUntil(() => master.Attacks == 1, 60 * 4);
        rig.RunUntil(() => master.Owner.Position == hidePos, 60 * 9);
        master.lifes = 0;
        rig.Touch(master.Owner.Position, "Weapon");
        Assert.True(master.Dead);

        // The next place still comes (its choice does not look at the death); the master dies there, never vanishing.
        rig.RunUntil(() => master.Attacks == 2, 60 * 4);
        var place = master.Owner.Position;
        Assert.NotEqual(hidePos, place);
        Assert.Equal("dying", master.Owner.Get<Animator>().CurrentState);
        var fade = rig.Scene.Find("LocalFadeCanvas").Get<LocalFadeEffect>();
        for (int i = 0; i < 60 * 6 && master.ExplosionsLeft > 0; i++)
        {
            rig.Run(1);
            Assert.True(rig.HeroHeld);
        }
        Assert.Equal(0, master.ExplosionsLeft);
        Assert.Equal(place, master.Owner.Position);
        Assert.InRange(rig.All("Explosion").Count, 16, 40);
        rig.Run(2);
        Assert.True(fade.panel.ActiveSelf);
        Assert.False(rig.Scene.Find("GateWest").Get<BoxCollider>().IsTrigger);
        Assert.True(rig.HeroHeld);

        rig.Run(70);
        Assert.Equal("scene_22", rig.Engine.RoomName);
    }

    [Fact]
    public void The_dying_master_harms_no_one_and_a_hero_who_falls_meanwhile_gets_the_game_over_screen()
    {
        using var rig = Fight();
        var master = Master(rig);
        rig.RunUntil(() => master.Attacks == 1, 60 * 4);
        master.lifes = 0;
        rig.Touch(master.Owner.Position, "Weapon");
        Assert.True(master.Dead);
        rig.RunUntil(() => master.ExplosionsLeft < BossBehavior.DeathExplosions, 60 * 4);

        // The held hero put against the bursting body keeps his health.
        int hearts = rig.Record.hearts;
        rig.Hero.Position = master.Owner.Position;
        rig.Run(10);
        Assert.Equal(hearts, rig.Record.hearts);

        // Struck down by something else before the last explosion: no fade to the next room.
        rig.Record.hearts = 1;
        rig.Record.decreaseLifes();
        rig.RunUntil(() => master.ExplosionsLeft == 0, 60 * 10);
        rig.Run(60 * 3);
        Assert.Equal("scene_45", rig.Engine.RoomName);
        Assert.True(rig.Record.death);
    }

    [Fact]
    public void A_death_in_the_fight_and_a_continue_bring_the_master_back_whole_without_the_cutscene()
    {
        using var rig = new BossRig("Scene_enter_restart", store: Save(cutsceneSeen: false));
        rig.RunUntil(() => rig.Engine.RoomName == "scene_45" && rig.Hero != null, 600);
        rig.ReadCutscene();
        Assert.True(rig.Record.cutscene_4);
        var master = Master(rig);
        int whole = master.lifes;
        var waiting = master.Owner.Position;
        WalkIn(rig);
        rig.RunUntil(() => master.Attacks == 1, 60 * 4);
        master.lifes -= 5;
        while (!rig.Record.death) rig.Record.decreaseLifes();
        rig.Run(60);

        rig.Record.ContinueGame();
        rig.RunUntil(() => rig.Engine.RoomName == "scene_45" && rig.Hero != null && rig.Engine.RoomLoads > 2, 600);
        rig.Run(90);
        master = Master(rig);
        Assert.Equal(whole, master.lifes);
        Assert.Equal(waiting, master.Owner.Position);
        Assert.Equal(0, master.Attacks);
        var cut = rig.Scene.Find("CutManager").Get<CutsceneManager>();
        Assert.False(cut.showCutscene);
        Assert.False(rig.HeroHeld);

        WalkIn(rig);
        rig.RunUntil(() => master.Attacks == 1, 60 * 4);
        Assert.False(cut.showCutscene);
        Assert.False(rig.Scene.Find("GateWest").Get<BoxCollider>().IsTrigger);
    }
}

/// <summary>
/// The master's fight in steady play allocates nothing per frame: the benchmark's input (the hero dodging, from the
/// hall's station) is played through its warm-up of two and a half minutes, in which the master's swords and the
/// pool's blood, flashes and explosions are made, and the benchmark's 40 s are counted. What they may allocate at
/// all is a list of the engine's growing once to a size it never needed before (96 bytes, once, in this run): less
/// than a byte a frame, where anything made every frame, or every attack, would show as thousands.
/// </summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class MasterSteadyPlayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void The_masters_fight_allocates_nothing_per_frame_once_its_swords_are_made()
    {
        using var rig = MasterRecordedFightTests.Bench();
        rig.Run(MasterRecordedFightTests.BenchWarmup);
        var master = rig.Scene.Find("Boss").Get<BossMasterBehavior>();
        int attacks = master.Attacks;

        const int frames = MasterRecordedFightTests.BenchFrames;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"master_fight_alloc_bytes_per_frame: {bytes / (double)frames:0.###} ({bytes} bytes over {frames} frames)");
        Assert.True(rig.Hero != null && master.Attacks >= attacks + 4, "the fight did not go on");
        Assert.InRange(bytes, 0, frames);
    }
}
