using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>The options panel of the title menu: the two sound switches and the statistics.</summary>
public class OptionsTests
{
    private const string Panel = "TitleMenu/Options/Panel/";

    private static HudRig.World Title(KeyValueStore store = null, string room = "scene_enter")
    {
        var w = HudRig.Start(new CodeRooms(), room, store, withRecord: room != "scene_enter");
        w.RunSeconds(1.1f);
        return w;
    }

    [Fact]
    public void A_fresh_process_shows_on_and_on_and_a_toggle_shows_off()
    {
        var w = Title();
        w.Click("TitleMenu/Menu/Options");
        Assert.True(w.Shown("TitleMenu/Options"));
        Assert.False(w.Shown("TitleMenu/Menu")); // keys cannot wander off to the menu behind
        Assert.Same(w.At(Panel + "Music"), w.Selected);
        Assert.Equal(("ON", "ON"), (w.Text(Panel + "Music/Value"), w.Text(Panel + "Effects/Value")));

        // The music switch by click: off, and the title theme falls at 0.8 per second.
        var music = w.Record.backgroundMusic;
        float before = music.volume;
        w.Click(Panel + "Music");
        Assert.Equal(("OFF", false), (w.Text(Panel + "Music/Value"), w.Record.soundActive));
        w.RunSeconds(0.5f);
        Assert.InRange(before - music.volume, 0.38f, 0.42f);

        // The effects switch by keys.
        w.Press(Key.Down);
        w.Press(Key.Enter);
        Assert.Equal(("OFF", false), (w.Text(Panel + "Effects/Value"), w.Record.fxActive));
        w.Press(Key.Space);
        Assert.Equal(("ON", true), (w.Text(Panel + "Effects/Value"), w.Record.fxActive));

        // Back: the menu returns with the selection on OPTIONS; opened again, the panel shows the switches as they stand.
        w.Press(Key.Down);
        w.Press(Key.Down);
        w.Press(Key.Down);
        Assert.Same(w.At(Panel + "Back"), w.Selected);
        w.Press(Key.Enter);
        Assert.Equal((false, true), (w.Shown("TitleMenu/Options"), w.Shown("TitleMenu/Menu")));
        Assert.Same(w.At("TitleMenu/Menu/Options"), w.Selected);
        w.Press(Key.Enter);
        Assert.Equal(("OFF", "ON"), (w.Text(Panel + "Music/Value"), w.Text(Panel + "Effects/Value")));
    }

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(360061, "100:01:01")]
    public void The_statistics_show_the_play_time_and_the_deaths_of_the_saved_game(int seconds, string shown)
    {
        var w = Title(room: "scene_enter_double");
        w.Store.SetInt("gametime", seconds);
        w.Store.SetInt("death", 3);
        w.Run(1);
        w.Click("TitleMenu/Menu/Options");
        Assert.Equal((shown, "3"), (w.Text(Panel + "PlayTime/Value"), w.Text(Panel + "Deaths/Value")));
        w.Store.SetInt("death", 4);
        w.Run(1);
        Assert.Equal("4", w.Text(Panel + "Deaths/Value"));
    }

    [Fact]
    public void The_game_clock_stands_while_an_options_panel_exists()
    {
        var store = new KeyValueStore();
        var w = HudRig.Start(new CodeRooms(), "scene_enter_double", store, setUp: r => r.startGameTimer());
        Assert.False(w.Record.activeTimer);
        w.RunSeconds(3);
        Assert.InRange(store.GetInt("gametime"), 0, 1); // the second already under way still counts
    }
}
