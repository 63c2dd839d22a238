using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>The game-over screen of the HUD canvas: shown at the hero's death, it goes back to the last save or to the title.</summary>
public class GameOverTests
{
    /// <summary>A game saved in "scene_15" with the first potion, then played on: the double jump taken since, and the killing hit.</summary>
    private static HudRig.World DeadAfterASave()
    {
        var store = new KeyValueStore();
        store.SetString("firstrun", "true"); // a game was started once
        var rooms = new CodeRooms()
            .Add("scene_15", HudRig.HudRoom("scene_15"))
            .Add("scene_18", HudRig.HudRoom("scene_18"))
            .Add("scene_enter_double", HudRig.CodeRoom("scene_enter_double"));
        var w = HudRig.Start(rooms, "scene_18", store, setUp: r =>
        {
            r.gunActive = true;
            r.potionLvlOneActive = true;
            r.totalHearts = 4;
            r.inventory = "gun,potion";
            r.visited_gamma = "0,12,15";
            r.savePosition("scene_15");
            r.doubleJumpActive = true;
            r.mobileUI = true;
            r.hearts = 1;
        });
        w.Record.decreaseLifes(); // the killing hit: no hero here, so the death screen comes as the hero's death calls it
        w.Find("Canvas").Get<gameOverBehavior>().hideAllJustLeaveGameOver();
        w.Run(1);
        Assert.False(w.Shown("Canvas/GameOver"));
        w.RunSeconds(1.3f);
        return w;
    }

    /// <summary>
    /// The death is seen before the screen: it stays away for 1.2 s, then fades in over 0.5 s with
    /// continue selected; the pressed button's sound plays even though the press hides the screen.
    /// </summary>
    [Fact]
    public void The_screen_waits_for_the_death_then_fades_in_and_its_buttons_sound()
    {
        var store = new KeyValueStore();
        var rooms = new CodeRooms().Add("scene_18", HudRig.HudRoom("scene_18"));
        var w = HudRig.Start(rooms, "scene_18", store, setUp: r => { r.savePosition("scene_18"); r.hearts = 1; });
        var over = w.Find("Canvas").Get<gameOverBehavior>();
        w.Record.decreaseLifes();
        over.hideAllJustLeaveGameOver();
        int hidden = 0;
        while (!w.Shown("Canvas/GameOver") && hidden < 200)
        {
            w.Run(1);
            hidden++;
        }
        Assert.InRange(hidden, 71, 73);
        var group = w.At("Canvas/GameOver").Get<CanvasGroup>();
        Assert.InRange(group.alpha, 0f, 0.1f);
        Assert.Same(w.At("Canvas/GameOver/Panel/Continue"), w.Selected);
        w.RunSeconds(0.25f);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        w.RunSeconds(0.3f);
        Assert.Equal(1f, group.alpha);

        w.Press(Key.Enter);
        Assert.False(w.Shown("Canvas/GameOver"));
        var audio = w.At("Canvas/MenuAudio").Get<AudioSource>();
        Assert.Equal(("menu_select", true), (audio.PlayingClip?.Name, audio.IsPlaying));
    }

    [Fact]
    public void The_death_hides_the_controls_and_shows_the_screen_with_continue_selected()
    {
        var w = DeadAfterASave();
        Assert.True(w.Record.death);
        Assert.True(w.Shown("Canvas/GameOver"));
        Assert.False(w.Shown("Canvas/MobileGUI"));
        Assert.False(w.Shown("Canvas/MapBtn"));
        Assert.Same(w.At("Canvas/GameOver/Panel/Continue"), w.Selected);
        Assert.True(w.Shown("Canvas/GameOver/Cursor"));
    }

    public static readonly TheoryData<string> Presses = new() { "click", "Enter", "Space", "pad A" };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Continue_reloads_the_last_save_behind_the_fade(string how)
    {
        var w = DeadAfterASave();
        switch (how)
        {
            case "click": w.Click("Canvas/GameOver/Panel/Continue"); break;
            case "Enter": w.Press(Key.Enter); break;
            case "Space": w.Press(Key.Space); break;
            case "pad A": w.PressPad(0); break;
        }
        Assert.False(w.Shown("Canvas/GameOver"));
        Assert.Equal("scene_18", w.Room);
        int frames = w.RunUntilRoomChanges();
        Assert.InRange(frames, 58, 60); // 1 s after the press (a key fires as it goes down, a click as it comes up)
        Assert.Equal("scene_15", w.Room);

        var r = w.Record;
        Assert.Equal((false, 4, 4), (r.death, r.hearts, r.totalHearts));
        Assert.True(r.potionLvlOneActive);
        Assert.False(r.doubleJumpActive); // taken after the save: lost
        Assert.Equal("gun,potion", r.inventory);
        Assert.False(w.Find("Canvas").Get<gameOverBehavior>().gameOverScreen.ActiveSelf);
    }

    [Fact]
    public void The_title_button_goes_to_the_title_room_by_key_after_moving_down()
    {
        var w = DeadAfterASave();
        w.Press(Key.Down);
        Assert.Same(w.At("Canvas/GameOver/Panel/ToTitle"), w.Selected);
        w.Press(Key.Enter);
        Assert.Equal("scene_enter_double", w.Room);
    }
}
