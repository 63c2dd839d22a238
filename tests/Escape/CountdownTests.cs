using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Escape;

/// <summary>
/// The escape countdown, played in the game's rooms: started by the close of the command room's cutscene,
/// carried through every door of the route with the escape theme and without saving or the map, run out into
/// the failure scene, stopped by the ship only with the disk, hidden by a death; and a continue after a death
/// that gives the disk back to its terminal.
/// </summary>
public class CountdownTests
{
    /// <summary>What the escape asks of the hero: the wall slide, the double jump, the gas mask and the blue key.</summary>
    private static void Equipped(HeroVariables hv)
    {
        hv.climbActive = hv.doubleJumpActive = hv.gasmaskActive = true;
        hv.keyBlueActive = hv.keyGreenActive = true;
        hv.cutscene_gassmask = hv.cutscene_6 = true;
        hv.inventory = "gun,green_key,double_jump,blue_key,wall_slide,gas_mask";
    }

    /// <summary>The command room with the disk taken and its cutscene read: the countdown has just started.</summary>
    private static EscapeRig Escaping(Action<HeroVariables> more = null)
    {
        var rig = EscapeRig.Start("scene_23", hv => { Equipped(hv); more?.Invoke(hv); });
        rig.PutAt(rig.Find("Terminal"));
        rig.Tap(Key.E);
        rig.ReadCutscene();
        return rig;
    }

    /// <summary>The game asked for <paramref name="room"/>: it loaded, or (while it is not built) its load was refused by name.</summary>
    private static bool AskedFor(EscapeRig rig, string room) =>
        rig.Room == room || (rig.Engine.LastRoomError?.Contains($"'{room}'") ?? false);

    [Fact]
    public void Closing_the_escape_cutscene_starts_the_theme_and_180_ticks_of_a_second_that_end_in_the_fail_scene()
    {
        using var rig = Escaping();
        Assert.True(rig.Display.ActiveSelf);
        Assert.Equal("03:00", rig.Clock);
        Assert.Equal("escape_theme", rig.Music);
        Assert.False(rig.Hero.Get<PlayerMovement>().onhold);

        // Seconds after the close, and the face of the clock then (a tick lands on each whole second).
        var faces = new (float At, string Face)[]
        {
            (0.5f, "03:00"), (1.05f, "02:59"), (55.05f, "02:05"), (60.05f, "02:00"), (61.05f, "01:59"),
            (170.05f, "00:10"), (171.05f, "00:09"), (179.05f, "00:01"),
        };
        float t = 0;
        foreach (var (at, face) in faces)
        {
            rig.RunSeconds(at - t);
            t = at;
            Assert.True(face == rig.Clock, $"{at} s: the clock shows {rig.Clock}, not {face}");
        }
        Assert.False(rig.Hero.Get<PlayerMovement>().onhold);
        Assert.False(AskedFor(rig, "scene_fail_cutscene"));

        // The 180th tick: 00:00, the hero held, and 1 s of fade later the failure scene.
        rig.RunSeconds(1f);
        Assert.Equal("00:00", rig.Clock);
        Assert.False(rig.Countdown.Counting);
        Assert.True(rig.Hero.Get<PlayerMovement>().onhold);
        Assert.NotEqual(-1, rig.RunUntil(() => AskedFor(rig, "scene_fail_cutscene"), 70));
    }

    [Fact]
    public void A_door_taken_in_the_last_second_does_not_outrun_the_clock()
    {
        using var rig = Escaping();
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Countdown.SecondsLeft == 1, 180 * 60));
        rig.RunSeconds(0.4f);
        // Into the door to the core labs: its room loads half a second after the clock runs out, before the
        // failure fade that began in the command room could load its scene.
        rig.PutAt(rig.Engine.Scene.Objects.First(o => o.Get<GateBehavior>()?.nextLevelName == "scene_20"));
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Room == "scene_20", 120));
        Assert.Equal("00:00", rig.Clock);
        // There the failure fade is asked for again, and it loads.
        Assert.NotEqual(-1, rig.RunUntil(() => AskedFor(rig, "scene_fail_cutscene"), 90));
    }

    [Fact]
    public void The_countdown_runs_on_through_every_door_of_the_route_to_the_hangar_under_the_escape_theme_with_no_saving_or_map()
    {
        using var rig = Escaping();
        var countdown = rig.Countdown;
        int left = countdown.SecondsLeft;
        string saved = rig.Engine.Store.GetString(SaveKeys.RoomName);

        foreach (var room in new[] { "scene_20", "scene_18", "scene_17", "scene_7", "scene_28", "scene_32" })
        {
            rig.TakeGateTo(room);
            Assert.Same(countdown, rig.Countdown);
            Assert.True(countdown.Counting && rig.Display.ActiveInHierarchy, $"{room}: the countdown is not running on screen");
            Assert.True(countdown.SecondsLeft < left, $"{room}: the clock stood still at {rig.Clock}");
            left = countdown.SecondsLeft;
            Assert.True(rig.Music == "escape_theme", $"{room} plays {rig.Music}");
            Assert.False(rig.Cutscenes.showCutscene, $"{room} shows a cutscene");

            // The map key does nothing.
            rig.Tap(Key.M);
            Assert.False(rig.Find("Canvas").Get<gameOverBehavior>().map_active, $"{room}: the map opened");
            Assert.Equal(1f, rig.Engine.Time.Scale);

            // And a save station does not save.
            var station = rig.Engine.Scene.Objects.FirstOrDefault(o => o.Name == "SaveStation");
            if (station == null) continue;
            rig.PutAt(station);
            rig.Tap(Key.E);
            Assert.False(station.FindChild("Sign").ActiveSelf, $"{room}: the station saved");
            Assert.Equal(saved, rig.Engine.Store.GetString(SaveKeys.RoomName));
        }
    }

    [Fact]
    public void The_ship_answers_only_with_the_disk_and_its_engines_stop_the_clock_where_it_stands()
    {
        // Without the disk, in the hangar: the hatch neither prompts nor starts.
        using (var rig = EscapeRig.Start("scene_32", Equipped))
        {
            var hatch = rig.Find("Ship").FindChild("Hatch");
            rig.PutAt(hatch);
            Assert.False(hatch.Get<SpaceshipTriggerBehavior>().NearShip);
            Assert.False(rig.FindEvenInactive("BoardButton").ActiveSelf);
            rig.Tap(Key.E);
            rig.TapPad(0);
            rig.RunSeconds(1.5f);
            Assert.Equal("scene_32", rig.Room);
            Assert.False(rig.Hero.Get<PlayerMovement>().onhold);
        }

        // With it, at the end of the escape: gamepad button 0 stops the clock and leaves for the ending.
        using (var rig = Escaping())
        {
            foreach (var room in new[] { "scene_20", "scene_18", "scene_17", "scene_7", "scene_28", "scene_32" }) rig.TakeGateTo(room);
            var hatch = rig.Find("Ship").FindChild("Hatch");
            rig.PutAt(hatch);
            Assert.True(rig.FindEvenInactive("BoardButton").ActiveSelf);
            rig.TapPad(0);
            string face = rig.Clock;
            Assert.False(rig.Countdown.Counting);
            Assert.True(rig.Hero.Get<PlayerMovement>().onhold);
            rig.RunSeconds(3f);
            Assert.Equal(face, rig.Clock);
            Assert.True(AskedFor(rig, "scene_endgame_cutscene"));
        }
    }

    [Fact]
    public void A_death_in_the_escape_hides_the_clock_and_the_continue_returns_to_the_command_room_with_the_disk_in_its_terminal()
    {
        using var rig = EscapeRig.Start("scene_23", Equipped);
        // A game under way (a new game marks the store so), saved by the spawn before the disk: where a continue comes back to.
        rig.Engine.Store.SetString(SaveKeys.FirstRun, "true");
        rig.PutAt(rig.Find("SaveStation"));
        rig.Tap(Key.E);
        rig.RunSeconds(2f);
        string items = rig.Record.inventory;
        rig.PutAt(rig.Find("Terminal"));
        rig.Tap(Key.E);
        rig.ReadCutscene();
        rig.TakeGateTo("scene_20");
        Assert.True(rig.Display.ActiveSelf);

        // Health runs out.
        var hv = rig.Record;
        while (hv.hearts > 0) { hv.decreaseLifes(); rig.Run(1); }
        Assert.False(rig.Display.ActiveSelf);
        Assert.False(rig.Countdown.Counting);
        int left = rig.Countdown.SecondsLeft;
        rig.RunSeconds(3f);
        Assert.Equal(left, rig.Countdown.SecondsLeft);

        // The game-over screen's continue: back at the command room's spawn, the disk back in the terminal.
        rig.Find("Canvas").Get<gameOverBehavior>().proceedToRestart();
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Room == "scene_23" && rig.Hero != null, 300));
        rig.Run(70);
        Assert.False(rig.Record.finalItem);
        Assert.Equal(items, rig.Record.inventory);
        Assert.False(rig.Display.ActiveSelf);
        var terminal = rig.Find("Terminal");
        Assert.Equal(0, terminal.Get<Animator>().GetInt("AnimState"));
        rig.PutAt(terminal);
        rig.Tap(Key.E);
        Assert.True(rig.Record.finalItem);
    }
}
