/*
 * Checks what a hit does to an enemy, from the blood and hurt picture to the last life. Each test
 * places an enemy and a parked trigger, starts a rig, then moves the trigger onto the enemy and
 * runs a few frames so that the overlap is noticed. The outcome is read from the lives left, from
 * the objects showing in the scene and from the pool's lists. The cases vary the template, the
 * hitter's tag and whether a pool exists.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Enemies;

/// <summary>Hits on the game's enemy templates: blood and the hurt picture, then the explosion, its sound and the ripple.</summary>
public class HitPointTests
{
    /// <summary>A blade ("Weapon") pushed into the enemy for a few frames and pulled out again.</summary>
    private static void Stab(CombatRig.Rig rig, SceneObject blade, SceneObject enemy)
    {
        // Two frames inside count as one hit, since the lives fall by one per stab. The two frames
        // at the parking place end the overlap, so that the next stab is a new contact.
        blade.Position = enemy.Position;
        rig.Run(2);
        blade.Position = new Vector2(-140, 100);
        rig.Run(2);
    }

    [Theory]
    [InlineData("Walker", "idle", true)]
    [InlineData("Archer", "idle", true)]
    [InlineData("Flyer", "fly", false)] // it chases the hero, out of the gun's line: the blade again
    [InlineData("Gunner", "stand", true)]
    public void Two_blade_hits_and_a_third_weapon_hit_kill_a_three_life_enemy_with_blood_the_hurt_picture_then_the_explosion_its_sound_and_the_ripple(
        string template, string back, bool gun)
    {
        var enemy = CombatRig.Placed(template, new Vector2(60, 8), "Target");
        var blade = EnemyFixtures.Weapon(new Vector2(-140, 100));
        var rig = CombatRig.Start(new[] { enemy, blade, CombatRig.Template("MainCamera") }, heroAt: new Vector2(20, 0));
        rig.Record.specialFX = true;
        var animator = enemy.Get<Animator>();
        var pool = rig.Pool;

        // Three lives: these two stabs leave one, and the hit after the loop takes it.
        for (int hit = 1; hit <= 2; hit++)
        {
            // Pieces from the first hit may still be showing at the second, so the new ones are
            // counted as a difference.
            int bloodBefore = rig.Active("BloodPiece").Count;
            Stab(rig, blade, enemy);
            Assert.InRange(rig.Active("BloodPiece").Count - bloodBefore, 3, 5);
            Assert.Equal("hurt", animator.CurrentState);
            Assert.Equal("enemy_hit", enemy.GetInChildren<AudioSource>().clip?.Name);
            rig.Run(20); // the hurt clip (0.2 s) returns by itself
            Assert.Equal(back, animator.CurrentState);
        }
        Assert.Empty(rig.Active("Explosion"));

        SceneObject shot = null;
        if (gun)
        {
            // A scale of one faces the hero right, from x 20 towards the enemy at 60. The key is
            // down for a single frame, so exactly one shot leaves.
            rig.Hero.LocalScale = Vector2.One;
            rig.Keys.Fire = true;
            rig.Run(1);
            rig.Keys.Fire = false;
            shot = Assert.Single(rig.NewShots());
            // The loop stops on the frame the enemy goes, while the explosion is still showing and
            // its sound is still the record's last clip.
            for (int i = 0; i < 30 && !enemy.IsDestroyed; i++) rig.Run(1);
        }
        else Stab(rig, blade, enemy);
        Assert.True(enemy.IsDestroyed);
        Assert.Single(rig.Active("Explosion"));
        Assert.Equal("explode", rig.Record.audio.clip?.Name);
        Assert.Equal(template == "Gunner" ? 0 : 1, rig.Scene.Find("Main Camera").Get<ScreenRipple>().ActiveCount); // the gunner has no ripple
        if (!gun) return;
        Assert.False(shot.ActiveSelf); // the shot is spent on the hit
        Assert.Contains(shot, pool.fireballPool);
    }

    [Theory]
    [InlineData("fireball", 2, 1, false)]
    [InlineData("fireball", 1, 0, true)]
    [InlineData("Weapon", 3, 2, false)]
    [InlineData("Untagged", 3, 3, false)]
    [InlineData("Enemy", 3, 3, false)]
    public void A_hit_counts_only_for_weapons_and_a_fireball_goes_back_to_the_pool_at_once(string tag, int lifes, int left, bool dies)
    {
        var enemy = EnemyFixtures.Body("Target", new Vector2(60, 8), lifes);
        var hitter = EnemyFixtures.Weapon(new Vector2(-140, 100));
        // Only the tag changes from case to case; the layer stays "Weapon", so a case that loses
        // no life differs by its tag alone.
        hitter.Tag = tag;
        var rig = CombatRig.Start(new[] { enemy, hitter }, heroAt: new Vector2(-100, 0));
        var keeper = enemy.Get<standartEnemyBehavior>();
        hitter.Position = enemy.Position;
        rig.Run(2);
        Assert.Equal(left, keeper.lifes);
        Assert.Equal(dies, enemy.IsDestroyed);
        Assert.Equal(dies, keeper.dead);
        // The hitter never came from the pool, yet the "fireball" tag is enough to have it listed
        // there and switched off. With 2 lives this leaves 1, with 1 life it also kills.
        Assert.Equal(tag == "fireball", rig.Pool.fireballPool.Contains(hitter));
        Assert.Equal(tag == "fireball", !hitter.ActiveSelf);
    }

    [Fact]
    public void Without_a_pool_hits_still_count_and_the_killing_hit_still_removes_the_enemy()
    {
        var enemy = CombatRig.Placed("Walker", new Vector2(60, 8));
        var blade = EnemyFixtures.Weapon(new Vector2(-140, 100));
        // With no pool there is no blood or explosion to look for, so the lives tell the story: 3
        // to 2 after the first stab, then two more to zero.
        var rig = CombatRig.Start(new[] { enemy, blade }, heroAt: new Vector2(-100, 0), pool: false);
        Stab(rig, blade, enemy);
        Assert.Equal(2, enemy.Get<standartEnemyBehavior>().lifes);
        Stab(rig, blade, enemy);
        Stab(rig, blade, enemy);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void Gunners_and_flyers_ignore_fireball_hits()
    {
        var gunner = CombatRig.Placed("Gunner", new Vector2(60, 8));
        var flyer = CombatRig.Placed("Flyer", new Vector2(160, 60));
        var ball = EnemyFixtures.Weapon(new Vector2(-140, 100));
        ball.Tag = "fireball";
        var rig = CombatRig.Start(new[] { gunner, flyer, ball }, heroAt: new Vector2(-150, 0));
        foreach (var e in new[] { gunner, flyer })
        {
            // A fireball can be switched off by what it touches, so it is switched on again for
            // each enemy; otherwise the flyer might never be tested.
            ball.SetActive(true);
            ball.Position = e.Position;
            rig.Run(2);
            ball.Position = new Vector2(-140, 100);
            rig.Run(2);
        }
        Assert.Equal(3, gunner.Get<shootingEnemyBehavior>().Lifes);
        Assert.Equal(3, flyer.Get<flyingEnemyBehavior>().Lifes);
    }
}
