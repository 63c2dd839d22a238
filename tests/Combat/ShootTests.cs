using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Combat;

/// <summary>The hero's gun as the hero template wires it: when it fires, what a shot brings, and when it refuses.</summary>
public class ShootTests
{
    [Fact]
    public void Holding_fire_shoots_at_once_and_then_once_each_time_more_than_0_4_s_have_passed()
    {
        var rig = CombatRig.Start();
        rig.Settle(); // well over 0.4 s since the room started
        var shotFrames = new List<int>();
        rig.Keys.Fire = true;
        for (int frame = 1; frame <= 150; frame++)
        {
            rig.Run(1);
            if (rig.NewShots().Count > 0) shotFrames.Add(frame);
        }
        Assert.Equal(1, shotFrames[0]);
        // 0.4 s is 24 frames: each next shot comes in the first frame past it, never earlier.
        var gaps = shotFrames.Zip(shotFrames.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 24, 25));
        Assert.InRange(shotFrames.Count, 6, 7);

        // A release ends the hold; a new press fires at once once the delay is over.
        rig.Keys.Fire = false;
        rig.Run(30);
        Assert.Empty(rig.NewShots());
        rig.Keys.Fire = true;
        rig.Run(1);
        Assert.Single(rig.NewShots());
    }

    [Fact]
    public void A_shot_appears_at_the_muzzle_with_the_hero_s_facing_plays_the_shot_sound_and_the_muzzle_flash()
    {
        var rig = CombatRig.Start();
        rig.Settle();
        rig.Hero.LocalScale = new Vector2(-1, 1);
        rig.Keys.Fire = true;
        rig.Run(1);

        var shot = Assert.Single(rig.NewShots());
        var muzzle = rig.Hero.FindChild("Muzzle").Position;
        Assert.Equal(muzzle, shot.Position);
        Assert.True(muzzle.X < rig.Hero.Position.X); // the muzzle is on the left of a hero facing left
        Assert.Equal(new Vector2(-1, 1), shot.LossyScale);
        Assert.Equal("shoot", rig.GunSounds.clip?.Name);
        Assert.True(rig.GunSounds.IsPlaying);
        Assert.True(rig.MuzzleFlash.ActiveSelf);
        Assert.Equal(muzzle, rig.MuzzleFlash.Position);

        // The flash hides itself once its clip has played (3 frames at 24 per second).
        rig.Run(10);
        Assert.False(rig.MuzzleFlash.ActiveSelf);
    }

    public enum Refusal { Held, Dead, NoGun, MuzzleInWall }

    [Theory]
    [InlineData(Refusal.Held)]
    [InlineData(Refusal.Dead)]
    [InlineData(Refusal.NoGun)]
    [InlineData(Refusal.MuzzleInWall)]
    public void No_shot_sound_or_flash_while_the_hero_is_held_dead_without_the_gun_or_with_the_muzzle_in_a_wall(Refusal why)
    {
        // The wall's left face is 5 units right of the hero: between the gun point and the muzzle.
        var wall = why == Refusal.MuzzleInWall ? HeroRig.TileWall(6, 0, 2).ToArray() : Array.Empty<SceneObject>();
        var rig = CombatRig.Start(wall, gun: why != Refusal.NoGun);
        rig.Settle();
        if (why == Refusal.Held) rig.Movement.onhold = true;
        if (why == Refusal.Dead) rig.Record.death = true;
        rig.Keys.Fire = true;
        rig.Run(60);

        Assert.Empty(rig.All("HeroShot"));
        Assert.False(rig.GunSounds.IsPlaying);
        Assert.False(rig.MuzzleFlash.ActiveSelf);
        if (why == Refusal.MuzzleInWall) Assert.True(rig.Gun.Obstacle);
        if (why == Refusal.Held) Assert.False(rig.Gun.StatePressed); // a hold ends while the hero is held
    }

    [Fact]
    public void Without_a_pool_a_shot_still_sounds_and_flashes_but_none_flies()
    {
        var rig = CombatRig.Start(pool: false);
        rig.Settle();
        rig.Keys.Fire = true;
        rig.Run(1);
        Assert.Empty(rig.All("HeroShot"));
        Assert.True(rig.GunSounds.IsPlaying);
        Assert.True(rig.MuzzleFlash.ActiveSelf);
    }

    [Fact]
    public void The_on_screen_button_holds_fire_until_it_is_released_or_the_hero_is_held()
    {
        var rig = CombatRig.Start();
        rig.Settle();
        rig.Gun.buttonPressed();
        Assert.Equal(3, CountShots(rig, 60)); // frames 1, 25 or 26, 49 to 51

        rig.Gun.buttonReleased();
        Assert.Equal(0, CountShots(rig, 60));

        rig.Gun.buttonPressed();
        rig.Movement.onhold = true;
        rig.Run(1);
        rig.Movement.onhold = false;
        Assert.Equal(0, CountShots(rig, 60));
        Assert.False(rig.Gun.StatePressed);
    }

    private static int CountShots(CombatRig.Rig rig, int frames)
    {
        int shots = 0;
        for (int i = 0; i < frames; i++) { rig.Run(1); shots += rig.NewShots().Count; }
        return shots;
    }
}
