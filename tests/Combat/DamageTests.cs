using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Combat;

/// <summary>The hero's damage and death as the hero template wires them, against real triggers and bodies.</summary>
public class DamageTests
{
    /// <summary>Runs frames until the hero first touches something that hurts; fails if it never does.</summary>
    private static void RunUntilContact(CombatRig.Rig rig)
    {
        for (int i = 0; i < 120 && !rig.Damage.Hit; i++) rig.Run(1);
        Assert.True(rig.Damage.Hit);
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns the ones (counted from 1) in which health went down.</summary>
    private static List<int> HitFrames(CombatRig.Rig rig, int frames)
    {
        var hits = new List<int>();
        int hearts = rig.Record.hearts;
        for (int frame = 1; frame <= frames; frame++)
        {
            rig.Run(1);
            if (rig.Record.hearts < hearts) hits.Add(frame);
            hearts = rig.Record.hearts;
        }
        return hits;
    }

    [Fact]
    public void Standing_in_spikes_for_300_frames_costs_three_half_hearts_in_frames_1_141_and_281()
    {
        var rig = CombatRig.Start(new[] { CombatRig.Placed("Spikes", Vector2.Zero) });
        RunUntilContact(rig);
        Assert.Equal(new[] { 1, 141, 281 }, HitFrames(rig, 300));
        Assert.Equal(5, rig.Record.hearts);
    }

    [Fact]
    public void A_hit_flashes_throws_blood_bounces_the_hero_up_shows_the_hurt_pose_and_the_flash_fades_once_safe()
    {
        var spikes = CombatRig.Placed("Spikes", Vector2.Zero);
        var rig = CombatRig.Start(new[] { spikes });
        RunUntilContact(rig);
        var flash = rig.Hero.FindChild("DamageEffect").Get<Animator>();
        rig.Run(1);
        Assert.Equal(7, rig.Record.hearts);
        Assert.Equal(1, flash.GetInt("AnimState"));
        Assert.Equal(6, rig.Hero.Get<Animator>().GetInt("AnimState"));
        Assert.Equal(new Vector2(0, 120), rig.Hero.Get<Rigidbody>().Velocity);
        Assert.InRange(rig.Active("BloodPiece").Count, 3, 5);

        spikes.SetActive(false); // the hero is safe from now on
        rig.Run(138);
        Assert.Equal(1, flash.GetInt("AnimState"));
        rig.Run(1);
        Assert.Equal(2, flash.GetInt("AnimState"));
        Assert.Equal(7, rig.Record.hearts);
    }

    [Fact]
    public void A_touch_of_one_frame_still_lands_one_hit_in_the_next_frame()
    {
        var spikes = CombatRig.Placed("Spikes", Vector2.Zero);
        var rig = CombatRig.Start(new[] { spikes });
        RunUntilContact(rig);
        spikes.SetActive(false);
        Assert.Equal(new[] { 1 }, HitFrames(rig, 300));
    }

    [Fact]
    public void Walking_from_one_strip_of_spikes_into_the_next_keeps_hurting()
    {
        // Two strips side by side; the hero stands where both overlap it, then the first one goes.
        var left = CombatRig.Placed("Spikes", new Vector2(-6, 0), "SpikesLeft");
        var right = CombatRig.Placed("Spikes", new Vector2(6, 0), "SpikesRight");
        var rig = CombatRig.Start(new[] { left, right });
        RunUntilContact(rig);
        rig.Run(10);
        left.SetActive(false);
        Assert.Equal(new[] { 131, 271 }, HitFrames(rig, 290));
    }

    public static TheoryData<string, bool, int> Contacts => new()
    {
        // tag of the other collider, trigger or solid, hits in 300 frames of contact
        { "Enemy", true, 3 },
        { "Boss", true, 3 },
        { "Enemy", false, 1 }, // a bump hurts for 0.2 s only
        { "Boss", false, 0 },
        { "Solid", true, 0 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void What_hurts_on_contact(string tag, bool trigger, int hits)
    {
        // A box the hero stands against (solid) or inside (trigger), on a layer the hero meets.
        var thing = new SceneObject("Thing") { Tag = tag, Layer = Layers.Index("Enemy"), LocalPosition = new Vector2(13, 11) };
        thing.AddBehaviour(new BoxCollider { size = new Vector2(14, 22), isTrigger = trigger });
        var rig = CombatRig.Start(new[] { thing }, heroAt: new Vector2(trigger ? 13 : 0, 0));
        int hearts = rig.Record.hearts;
        rig.Keys.Right = !trigger; // keep pushing against a solid box
        rig.Run(300);
        Assert.Equal(hits, hearts - rig.Record.hearts);
    }

    [Fact]
    public void While_the_map_is_open_the_countdown_stands_and_a_due_hit_lands_once()
    {
        var rig = CombatRig.Start(new[] { CombatRig.Placed("Spikes", Vector2.Zero) }, canvas: true);
        var hud = rig.Scene.Find("Canvas").Get<gameOverBehavior>();
        RunUntilContact(rig);
        hud.toggleMap(); // the hit is due in the next frame
        Assert.Equal(0f, rig.Engine.Time.Scale);
        rig.Run(300);
        Assert.Equal(7, rig.Record.hearts);
        Assert.Equal(140, rig.Damage.Timer);

        hud.toggleMap();
        Assert.Equal(new[] { 141 }, HitFrames(rig, 200));
    }

    [Fact]
    public void At_zero_health_the_hero_is_thrown_apart_the_game_over_screen_shows_and_the_death_is_counted()
    {
        var rig = CombatRig.Start(new[] { CombatRig.Placed("Spikes", Vector2.Zero) }, hearts: 1, canvas: true);
        var store = rig.Engine.Store;
        Assert.Equal(0, store.GetInt("death"));
        RunUntilContact(rig);
        rig.Run(1);
        var heroAt = rig.Hero.Position;

        Assert.True(rig.Record.death);
        Assert.Equal(0, rig.Record.hearts);
        Assert.False(rig.Hero.ActiveSelf);
        Assert.Equal(1, store.GetInt("death"));
        Assert.False(rig.Scene.FindEvenInactive("GameOver").ActiveSelf, "the death is seen before the game-over screen");
        var boom = Assert.Single(rig.Active("Explosion"));
        Assert.Equal(rig.Hero.Position, boom.Position);
        Assert.InRange(rig.All("BodyPart").Count, 5, 9);
        Assert.InRange(rig.All("BloodDrop").Count, 8, 15);
        Assert.Single(rig.All("Skull"));
        var thrown = rig.All("BodyPart").Concat(rig.All("BloodDrop")).Concat(rig.All("Skull")).ToList();
        Assert.All(thrown, p => Assert.Null(p.Parent));
        Assert.All(thrown, p => Assert.Equal(heroAt + new Vector2(0, 16), p.Position)); // before any physics step

        rig.Run(20);
        Assert.All(thrown, p => Assert.True(p.Position.Y > heroAt.Y + 16)); // thrown up
        Assert.True(thrown.Select(p => p.Position.X).Distinct().Count() > 10); // and apart

        // The pieces lie a while, then go; the hero never comes back by itself.
        rig.Run(6 * 60);
        Assert.Empty(rig.All("BodyPart").Concat(rig.All("BloodDrop")).Concat(rig.All("Skull")));
        Assert.False(rig.Hero.ActiveSelf);
        Assert.Equal(1, store.GetInt("death"));
    }

    [Fact]
    public void Without_a_pool_no_hit_lands()
    {
        var rig = CombatRig.Start(new[] { CombatRig.Placed("Spikes", Vector2.Zero) }, pool: false);
        RunUntilContact(rig);
        rig.Run(300);
        Assert.Equal(8, rig.Record.hearts);
    }
}
