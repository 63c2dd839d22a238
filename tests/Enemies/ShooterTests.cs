using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Enemies;

/// <summary>The gunner's sight box and fire rate, the flyer's notice and rhythm, and the archer's facing.</summary>
public class ShooterTests
{
    /// <summary>A room with the enemy and, in place of the hero, a bare marker named "Hero" that the test moves.</summary>
    private static (CombatRig.Rig rig, SceneObject hero) WithMarker(SceneObject enemy, Vector2 at, string name = "Hero")
    {
        var rig = CombatRig.Start(new[] { enemy }, heroAt: new Vector2(-150, 0));
        rig.Hero.SetActive(false);
        var marker = new SceneObject(name) { LocalPosition = at };
        rig.Scene.Add(marker);
        return (rig, marker);
    }

    [Theory]
    [InlineData(0f, 0f, false)]      // exactly at idlePos's x: never in the box
    [InlineData(112f, 0f, true)]     // exactly at maxX: in
    [InlineData(113f, 0f, false)]
    [InlineData(40f, -32f, true)]    // 32 below idlePos: in
    [InlineData(40f, -32.01f, false)]
    [InlineData(40f, 39.9f, true)]
    [InlineData(40f, 40f, false)]    // the top edge is out
    public void The_gunner_sights_the_hero_only_inside_its_box(float dx, float dy, bool sighted)
    {
        var gunner = CombatRig.Placed("Gunner", new Vector2(100, 8));
        var (rig, hero) = WithMarker(gunner, new Vector2(-150, 0));
        var idle = gunner.FindChild("IdlePos");
        hero.Position = idle.Position + new Vector2(dx, dy);
        rig.Run(1);
        Assert.Equal(sighted, gunner.Get<shootingEnemyBehavior>().Attacked);
        Assert.Equal(sighted ? 1 : 0, rig.All("EnemyBullet").Count);
    }

    [Fact]
    public void A_gunner_fires_at_once_then_every_120_frames_while_the_hero_is_in_sight_and_stands_2_s_before_walking_on()
    {
        var gunner = CombatRig.Placed("Gunner", new Vector2(100, 8));
        var (rig, hero) = WithMarker(gunner, new Vector2(160, 0));
        var shots = new List<int>();
        var shine = gunner.FindChild("Shine");
        bool was = false;
        for (int f = 1; f <= 300; f++)
        {
            rig.Run(1);
            if (shine.ActiveSelf && !was) shots.Add(f); // the muzzle flash comes on with each shot
            was = shine.ActiveSelf;
        }
        Assert.Equal(new[] { 1, 121, 241 }, shots);
        hero.Position = new Vector2(-150, 0); // out of sight
        var x = gunner.Position.X;
        rig.Run(118); // it stands 2 s after the hero has gone, and fires no more
        Assert.Equal(x, gunner.Position.X);
        Assert.False(shine.ActiveSelf);
        rig.Run(4);
        Assert.NotEqual(x, gunner.Position.X);
    }

    [Fact]
    public void A_gunner_facing_left_fires_a_bullet_that_faces_and_flies_left()
    {
        var gunner = CombatRig.Placed("Gunner", new Vector2(200, 8));
        gunner.LocalScale = new Vector2(-1, 1);
        var (rig, hero) = WithMarker(gunner, new Vector2(140, 0));
        rig.Run(1);
        var bullet = Assert.Single(rig.All("EnemyBullet"));
        Assert.Equal(-1f, bullet.LossyScale.X);
        Assert.Equal(150, bullet.Get<BulletBehavior>().speed);
        float x = bullet.Position.X;
        rig.Run(10);
        Assert.True(bullet.Position.X < x - 20);
    }

    [Fact]
    public void A_gunner_sends_its_spent_bullets_out_again()
    {
        var gunner = CombatRig.Placed("Gunner", new Vector2(100, 8));
        var (rig, _) = WithMarker(gunner, new Vector2(160, 0));
        rig.Run(121 * 4);
        Assert.InRange(rig.All("EnemyBullet").Count, 1, 2); // a bullet lives 1.2 s, a shot leaves every 2 s
    }

    /// <summary>The flyer placed, once the hero stands on the floor, so that the hero is (<paramref name="dx"/>, <paramref name="dy"/>) from it.</summary>
    private static (CombatRig.Rig rig, SceneObject flyer) Flyer(float dx, float dy)
    {
        var flyer = CombatRig.Placed("Flyer", new Vector2(2000, 0));
        var rig = CombatRig.Start(new[] { flyer }, heroAt: new Vector2(100, 0));
        rig.Settle();
        flyer.Position = rig.Hero.Position - new Vector2(dx, dy);
        return (rig, flyer);
    }

    [Theory]
    [InlineData(-100f, 20f, true)]
    [InlineData(-159.9f, -20f, true)]
    [InlineData(100f, 159.9f, true)]
    [InlineData(-160f, 20f, false)]  // 160 units to the side is too far
    [InlineData(-100f, 0f, false)]   // at exactly its height it takes no notice
    [InlineData(-100f, 160.1f, false)]
    public void A_flyer_notices_the_hero_within_160_units_to_the_side_and_above_or_below(float dx, float dy, bool notices)
    {
        var (rig, flyer) = Flyer(dx, dy);
        var at = flyer.Position;
        rig.Run(2);
        Assert.Equal(notices, flyer.Get<flyingEnemyBehavior>().Follow);
        rig.Run(30);
        Assert.Equal(notices, flyer.Position != at);
    }

    [Fact]
    public void A_noticed_hero_sees_the_flyer_dash_for_2_s_and_hover_for_2_s_in_turn()
    {
        var (rig, flyer) = Flyer(-150, 20);
        var moved = new List<bool>();
        var last = flyer.Position;
        for (int f = 0; f < 300; f++)
        {
            rig.Run(1);
            moved.Add(flyer.Position != last);
            last = flyer.Position;
        }
        Assert.All(moved.Skip(2).Take(115), Assert.True);    // dash
        Assert.All(moved.Skip(123).Take(115), Assert.False); // hover
        Assert.All(moved.Skip(243).Take(50), Assert.True);   // dash again
        Assert.Equal(1f, flyer.LocalScale.X); // the hero is to its left: its left-facing art as drawn
    }

    [Fact]
    public void A_flyer_whose_hero_goes_far_away_finishes_its_dash_and_then_hovers()
    {
        var flyer = CombatRig.Placed("Flyer", new Vector2(200, 80));
        var (rig, hero) = WithMarker(flyer, new Vector2(100, 100));
        rig.Run(30);
        hero.Position = new Vector2(-200, 100);
        rig.Run(100); // the dash runs out at 2 s
        var at = flyer.Position;
        rig.Run(240);
        Assert.Equal(at, flyer.Position);
        Assert.True(flyer.Get<flyingEnemyBehavior>().Hovering);
    }

    [Fact]
    public void An_archer_turns_to_the_morph_form_when_the_hero_is_switched_off_and_looses_arrows_every_4_s()
    {
        var archer = CombatRig.Placed("Archer", new Vector2(200, 8));
        var (rig, cat) = WithMarker(archer, new Vector2(120, 0), "Cat");
        rig.Run(1);
        Assert.Equal(-1f, archer.LocalScale.X);
        rig.Run(4 * 60 + 30); // the draw takes half a second
        var arrow = Assert.Single(rig.All("EnemyArrow"));
        Assert.Equal(-1f, arrow.LossyScale.X);
        Assert.Equal("arrow", archer.GetInChildren<AudioSource>().clip?.Name);
    }
}
