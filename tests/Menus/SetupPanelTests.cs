using Heliox.Platform;
using Heliox.Tests.CommandLine;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>The setup panel of the options: the settings without a switch of their own, changed by keys and followed at once.</summary>
[Collection(SharedRegistries.Name)]
public class SetupPanelTests
{
    private const string Panel = "TitleMenu/Setup/Panel/";

    [Fact]
    public void Volumes_step_by_ten_and_reach_the_music_and_the_effects_apart_and_the_switches_flip()
    {
        using var dir = new TempFolder();
        var r = new SessionPlayer(dir, "scene_enter_double");
        var device = (NullAudioBackend)r.Engine.Audio;
        r.Frames(70);
        float theme = device.VolumesOf("bgTitle").First();
        Assert.True(theme > 0.1f);

        for (int i = 0; i < 4; i++) r.Key(Key.Down);
        r.Key(Key.Enter);
        r.Key(Key.Down);
        r.Key(Key.Down);
        r.Key(Key.Right);
        Assert.Equal("Setup", r.Selected);
        r.Key(Key.Enter);
        Assert.Equal(("Music", "100%", "100%", "ON"), (r.Selected, r.Text(Panel + "Music/Value"), r.Text(Panel + "Effects/Value"), r.Text(Panel + "Shake/Value")));

        // Enter goes round from 100 to 0, right steps up, left down and never below 0.
        r.Key(Key.Enter);
        Assert.Equal("0%", r.Text(Panel + "Music/Value"));
        Assert.Equal(0f, device.VolumesOf("bgTitle").First());
        r.Key(Key.Right);
        r.Key(Key.Right);
        r.Key(Key.Right);
        r.Key(Key.Left);
        Assert.Equal(("20%", 20), (r.Text(Panel + "Music/Value"), r.Engine.Settings.MusicVolume));
        Assert.Equal(theme * 0.2f, device.VolumesOf("bgTitle").First(), 3);

        // The effects: down to 50; the menu's move cue (an effect) is started at half, the music stays at 20.
        r.Key(Key.Down);
        for (int i = 0; i < 5; i++) r.Key(Key.Left);
        Assert.Equal("50%", r.Text(Panel + "Effects/Value"));
        r.Key(Key.Down);
        Assert.Equal("Shake", r.Selected);
        float cue = device.VolumesOf("menu_move").FirstOrDefault(-1);
        Assert.InRange(cue, 0.01f, 0.5f);
        Assert.Equal(theme * 0.2f, device.VolumesOf("bgTitle").First(), 3);

        // Shake, ripple and touch flip; the host follows shake and ripple at once.
        r.Key(Key.Enter);
        r.Key(Key.Down);
        r.Key(Key.Enter);
        Assert.Equal(("OFF", "OFF", false, false), (r.Text(Panel + "Shake/Value"), r.Text(Panel + "Ripple/Value"), r.Engine.Host.ScreenShake, r.Engine.Host.Ripple));
        r.Session.Shutdown();

        var again = new SessionPlayer(dir, "scene_enter_double");
        Assert.Equal((20, 50, false), (again.Engine.Settings.MusicVolume, again.Engine.Settings.EffectsVolume, again.Engine.Settings.ScreenShake));
        again.Session.Shutdown();
    }
}
