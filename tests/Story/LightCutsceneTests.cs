/*
 * Runs rooms that hold only a story scene, frame by frame, and checks when the scene shows, which
 * flag it sets and whether the next room loads. Each test builds its rooms in code, starts a world
 * through StoryRig and advances it at 60 frames a second, so the frame counts stand for times. The
 * cases cover a first visit, a scene whose flag is already set, the countdown display, and a room
 * whose fade is taken away.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>Rooms that are only a story scene: their delay, their flag, and the fade to the room that follows.</summary>
public class LightCutsceneTests
{
    /// <summary>
    /// Looks the field up by name so one theory can cover several flags. Only a public field is
    /// found; a misspelt name gives null and the test fails with a null reference, not a false.
    /// </summary>
    private static bool Flag(HeroVariables hv, string name) => (bool)typeof(HeroVariables).GetField(name).GetValue(hv);

    [Theory]
    [InlineData("scene_intro_cutscene", "cutscene_intro", 3)]
    [InlineData("scene_intro_second_cutscene", "cutscene_intro_sec", 1)]
    [InlineData("scene_fail_cutscene", "cutscene_fail", 3)]
    [InlineData("scene_endgame_cutscene", "cutscene_endgame", 3)]
    public void The_scene_shows_after_its_delay_and_after_the_last_page_moves_on(string room, string flag, int delay)
    {
        var rooms = new CodeRooms()
            .Add(room, StoryRig.StoryRoom(room, "scene_next"))
            .Add("scene_next", StateRig.Room("scene_next"));
        // With a delay of 3 this runs 180 frames: the scene is due but still hidden, and frame 181
        // shows it.
        var w = StoryRig.Start(rooms, room);
        // Due from the first frame; shown <delay> seconds after it.
        w.Run(delay * 60);
        Assert.True(w.LightManager().showCutscene);
        Assert.False(w.CutsceneShown());
        w.Run(1);
        Assert.True(w.CutsceneShown());

        w.ReadToEnd();
        Assert.True(Flag(w.Record, flag));
        Assert.False(w.CutsceneShown());
        Assert.False(w.LightManager().showCutscene);

        // 0.4 s after the close the fade starts; the next room loads 1 s after that.
        var panel = w.FindEvenInactive("LocalFadeCanvas").FindChild("Panel");
        // 0.4 s is 24 frames, so after 22 the panel must still be off. The 2 left plus the 60 of
        // the load delay give the 60 to 63 counted below.
        w.Run(22);
        Assert.False(panel.ActiveInHierarchy);
        int frames = w.RunUntilRoomChanges();
        Assert.InRange(frames, 60, 63);
        Assert.Equal("scene_next", w.Room);
    }

    [Theory]
    [InlineData("scene_intro_cutscene", "cutscene_intro")]
    [InlineData("scene_intro_second_cutscene", "cutscene_intro_sec")]
    public void A_scene_already_seen_shows_nothing_and_never_moves_on(string room, string flag)
    {
        var rooms = new CodeRooms()
            .Add(room, StoryRig.StoryRoom(room, "scene_next"))
            .Add("scene_next", StateRig.Room("scene_next"));
        // The flag is set during start-up, before the first frame asserted on; the key press and
        // the 10 s, well past either delay, then have nothing to trigger.
        var w = StoryRig.Start(rooms, room, hv => typeof(HeroVariables).GetField(flag).SetValue(hv, true));
        w.Press(Key.Space);
        w.RunSeconds(10);
        Assert.Equal(room, w.Room);
        Assert.False(w.CutsceneShown());
        Assert.False(w.LightManager().showCutscene);
    }

    [Theory]
    [InlineData("scene_fail_cutscene", false)]
    [InlineData("scene_endgame_cutscene", false)]
    [InlineData("scene_intro_cutscene", true)]
    public void The_countdown_display_stays_off_during_the_ending_scenes(string room, bool stays)
    {
        var w = StoryRig.Start(new CodeRooms().Add(room, StoryRig.StoryRoom(room, "")), room);
        var timer = new SceneObject("CanvasTimer");
        new SceneObject("TimerCountdown").AttachTo(timer);
        w.Engine.Scene.Add(timer);
        w.Engine.Scene.KeepAcrossRooms(timer);
        var display = timer.FindChild("TimerCountdown");

        w.Run(1);
        Assert.Equal(stays, display.ActiveSelf);
        // Switching the display back on shows that the ending scenes keep turning it off, rather
        // than doing so once on entry.
        display.SetActive(true);
        w.RunSeconds(5);
        Assert.Equal(stays, display.ActiveSelf);
    }

    [Fact]
    public void Without_a_fade_the_scene_still_closes_and_sets_its_flag_but_stays()
    {
        var rooms = new CodeRooms().Add("scene_fail_cutscene", s =>
        {
            StoryRig.StoryRoom("scene_fail_cutscene", "scene_next")(s);
            s.Find("CutManager").Get<LightCutsceneBehavior>().warper = null;
        });
        var w = StoryRig.Start(rooms, "scene_fail_cutscene");
        w.RunSeconds(3.1f);
        w.ReadToEnd();
        // Longer than the 1.4 s that close, fade and load take together, so a room change would
        // have happened by now.
        w.RunSeconds(3);
        Assert.True(w.Record.cutscene_fail);
        Assert.Equal("scene_fail_cutscene", w.Room);
        Assert.False(w.CutsceneShown());
    }
}
