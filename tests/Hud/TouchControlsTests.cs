using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.Rooms;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Hud;

/// <summary>The touch controls of the HUD canvas: which show, when they come back, and what they press.</summary>
public class TouchControlsTests
{
    private static readonly string[] Managed = { "Canvas/Awatar", "Canvas/MobileGUI", "Canvas/MobileGUI/shootBtn", "Canvas/MapBtn" };

    private static HudRig.World Room(Action<HeroVariables> setUp, Action<Scene> more = null) =>
        HudRig.Start(new CodeRooms().Add("scene_9", HudRig.HudRoom("scene_9", more)), "scene_9", setUp: setUp);

    private static string ShownOf(HudRig.World w) => string.Join(" ", Managed.Where(w.Shown).Select(p => p[(p.LastIndexOf('/') + 1)..]));

    [Theory]
    [InlineData(false, true, false, "Awatar")]                            // a keyboard player: only the hearts
    [InlineData(true, true, false, "Awatar MobileGUI shootBtn MapBtn")]
    [InlineData(true, false, false, "Awatar MobileGUI MapBtn")]           // no gun yet: no fire button
    [InlineData(true, true, true, "Awatar MobileGUI shootBtn")]           // after the final disk: no map
    public void The_room_opens_with_the_controls_the_record_asks_for(bool touch, bool gun, bool finalItem, string shown)
    {
        var w = Room(r => { r.mobileUI = touch; r.gunActive = gun; r.finalItem = finalItem; });
        Assert.Equal(shown, ShownOf(w));
    }

    [Fact]
    public void A_scripted_moment_hides_the_controls_and_showUIStuff_brings_them_back_only_with_touch_controls()
    {
        var touch = Room(r => { r.mobileUI = true; r.gunActive = false; });
        touch.Find("Canvas").Send("hideAll");
        touch.Run(1);
        Assert.Equal("Awatar", ShownOf(touch)); // the hearts are never hidden by a scripted moment
        touch.Record.gunActive = true;          // the gun was taken meanwhile
        touch.Find("Canvas").Send("showUIStuff");
        Assert.Equal("Awatar MobileGUI shootBtn MapBtn", ShownOf(touch));

        var keys = Room(r => r.mobileUI = false);
        keys.Find("Canvas").Send("hideAll");
        keys.Find("Canvas").Send("showUIStuff");
        Assert.Equal("Awatar", ShownOf(keys));
    }

    [Fact]
    public void The_buttons_press_and_release_the_heros_jump_and_call_the_map_by_touch()
    {
        Jump jump = null;
        PressProbe other = null;
        var w = Room(r => r.mobileUI = true, s =>
        {
            var hero = new SceneObject("Hero") { Tag = "Player" };
            jump = (Jump)hero.AddBehaviour(new Jump { Enabled = false });
            other = hero.AddBehaviour<PressProbe>();
            s.Add(hero);
        });
        w.Run(1);

        w.Hold("Canvas/MobileGUI/JumpBtn");
        Assert.Equal((true, true), (jump.touchBtn, jump.btnState));
        w.Release();
        Assert.Equal((false, false), (jump.touchBtn, jump.btnState));
        // The gun's press has the same name as the jump's; the jump button reaches the jump only.
        Assert.Equal(0, other.pressed);

        w.Click("Canvas/MobileGUI/DashBtn");
        Assert.Equal(0, other.dashes); // only the hero's movement dashes, and this hero has none

        w.Hold("Canvas/MapBtn");
        Assert.True(w.Shown("Canvas/MapScreen"));
        w.Release();
        Assert.True(w.Shown("Canvas/MapScreen"));
    }

    [Theory]
    [InlineData("{ \"touchControls\": true }", true)]
    [InlineData("{ \"touchControls\": false }", false)]
    [InlineData("{ \"touchControls\": \"yes\" }", false)]  // not a switch: off
    [InlineData("{ touchControls: ", false)]               // broken: off
    [InlineData(null, false)]                               // no file: off
    public void The_controls_setting_switches_the_touch_controls_on(string settings, bool touch)
    {
        using var c = new TempContent();
        if (settings != null) c.Write("settings/controls.json", settings);
        else File.Delete(c.PathOf("settings/controls.json"));
        var w = HudRig.Start(new CodeRooms().Add("scene_9", HudRig.HudRoom("scene_9")), "scene_9", content: c.Content);
        Assert.Equal(touch, w.Record.mobileUI);
        Assert.Equal(touch, w.Shown("Canvas/MobileGUI"));
    }

    [Fact]
    public void The_touch_option_of_the_command_line_shows_the_controls()
    {
        using var c = new TempContent();
        c.WriteRoom("scene_9", Map(16, 9, layers: new[]
        {
            Objects(Point(1, "HeroVariables", 0, 0, "HeroVariables"), Point(2, "Canvas", 0, 0, "Canvas")),
        }));
        var options = new RunOptions { Headless = true, Touch = true, Room = "scene_9", ContentDir = c.Root };
        var session = new GameSession(options, TextWriter.Null, keepStoreInMemory: true);
        session.RunFrame(1f / 60f);
        var scene = session.Engine.Scene;
        Assert.True(scene.Find("HeroVariables").Get<HeroVariables>().mobileUI);
        Assert.NotNull(scene.Find("MobileGUI"));
        session.Shutdown();
    }
}

/// <summary>Counts presses of a second behaviour that shares the jump's operation names.</summary>
public sealed class PressProbe : Behaviour
{
    public int pressed, dashes;
    public void buttonPressed() => pressed++;
    public void buttonReleased() { }
    public void touchDash() => dashes++;
}
