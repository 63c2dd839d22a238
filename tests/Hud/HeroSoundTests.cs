/*
 * Checks which of two audio sources plays each hero sound, when running sets off footsteps, and
 * that the record's fxActive switch mutes them. Two tests build a bare hero with Hero() and call
 * its sound methods directly; the third runs a template-built hero over a floor by holding a key.
 * They read the sources for what is playing now and w.Sounds for what was started.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>The hero's own sounds: two sources, silent while the sound-effect switch is off.</summary>
public class HeroSoundTests
{
    private static (HudRig.World, soundBehavior, AudioSource, AudioSource) Hero()
    {
        // The room builder below fills these locals while HudRig.Start loads the room, so they can
        // be read only after Start has returned.
        soundBehavior sounds = null;
        AudioSource feet = null, gun = null;
        var w = HudRig.Start(new CodeRooms().Add("scene_9", HudRig.CodeRoom("scene_9", s =>
        {
            var hero = new SceneObject("Hero");
            feet = hero.AddBehaviour<AudioSource>();
            var gunObject = new SceneObject("GunSound");
            gun = gunObject.AddBehaviour<AudioSource>();
            gunObject.AttachTo(hero);
            var c = s.Engine.Content;
            sounds = (soundBehavior)hero.AddBehaviour(new soundBehavior
            {
                audio_f = feet, audio_s = gun,
                steps = c.GetClip("steps"), jump = c.GetClip("hero_jump"), dash = c.GetClip("dash"), shoot = c.GetClip("shoot"),
            });
            s.Add(hero);
        })), "scene_9");
        return (w, sounds, feet, gun);
    }

    /// <summary>The hero as its template builds it, running on a floor: its run cycle sounds the steps, two a cycle.</summary>
    [Fact]
    public void Running_sounds_a_footstep_as_each_foot_comes_down_and_standing_is_silent()
    {
        var w = HudRig.Start(new CodeRooms().Add("scene_9", HudRig.CodeRoom("scene_9", s =>
        {
            foreach (var tile in HeroRig.TileFloor(-160, 960)) s.Add(tile);
            s.Add(HeroRig.BuildHero());
        })), "scene_9");
        w.RunSeconds(1f);
        Assert.Equal(0, w.Sounds.Count("steps"));
        w.Input.Keys.Add(Key.Right);
        w.RunSeconds(2f);
        // Two seconds at 4 steps a second make 8, with one either way for where the cycle begins
        // and ends.
        Assert.InRange(w.Sounds.Count("steps"), 7, 9); // a cycle of 6 frames at 12 a second: 4 steps a second
        w.Input.Keys.Remove(Key.Right);
        // The release gets two frames to take effect before the count is read, so a last step
        // inside them is not blamed on the standing hero.
        w.Run(2);
        int after = w.Sounds.Count("steps");
        w.RunSeconds(1f);
        Assert.Equal(after, w.Sounds.Count("steps"));
    }

    [Fact]
    public void Steps_jump_and_dash_share_one_source_and_shots_have_their_own()
    {
        var (w, sounds, feet, gun) = Hero();
        sounds.soundSteps();
        sounds.soundShoot();
        sounds.soundJump();
        sounds.soundDash(); // cuts the jump off
        w.Run(1);
        Assert.Equal(("dash", true), (feet.PlayingClip?.Name, feet.IsPlaying));
        Assert.Equal(("shoot", true), (gun.PlayingClip?.Name, gun.IsPlaying));
        // Started keeps the jump although the dash replaced it on the same source before any frame
        // ran.
        Assert.Equal(new[] { "steps", "shoot", "hero_jump", "dash" }, w.Sounds.Started.Where(n => n is "steps" or "shoot" or "hero_jump" or "dash"));
    }

    [Fact]
    public void With_sound_effects_off_the_hero_is_silent_from_the_next_frame()
    {
        var (w, sounds, feet, gun) = Hero();
        w.Record.fxActive = false;
        w.Run(1);
        sounds.soundSteps();
        sounds.soundShoot();
        w.Run(1);
        Assert.Equal((false, false), (feet.IsPlaying, gun.IsPlaying));
        Assert.Equal(0, w.Sounds.Count("steps") + w.Sounds.Count("shoot"));

        w.Record.fxActive = true;
        w.Run(1);
        sounds.soundDash();
        Assert.Equal(1, w.Sounds.Count("dash"));
    }
}
