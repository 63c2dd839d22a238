/*
 * Drives the map screen of the HUD canvas by key, pad, button and tap, and reads map_active, the
 * screen's visibility and the engine's time scale together as one state. Room() starts a world
 * with a HUD room, and Do() turns a word of the theory data into the matching input. The tests
 * cover opening and closing, the states in which the key is ignored, and leaving a room while time
 * is frozen.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>The map screen of the HUD canvas: the map key freezes the game and resumes it.</summary>
public class MapScreenTests
{
    /// <summary>
    /// Adds scene_9 to the caller's rooms when given, so a test can bring a second room to move on
    /// to.
    /// </summary>
    private static HudRig.World Room(Action<HeroVariables> setUp = null, CodeRooms rooms = null) =>
        HudRig.Start((rooms ?? new CodeRooms()).Add("scene_9", HudRig.HudRoom("scene_9")), "scene_9", setUp: setUp);

    private static gameOverBehavior Hud(HudRig.World w) => w.Find("Canvas").Get<gameOverBehavior>();

    public static readonly TheoryData<string, string> OpenAndClose = new()
    {
        { "key", "key" },
        { "pad", "pad" },
        { "touch", "click" },   // the map button opens, a tap on the map closes
    };

    /// <summary>
    /// An unknown word matches no case and presses nothing, so a misspelt row fails at the asserts
    /// after the call.
    /// </summary>
    private static void Do(HudRig.World w, string how)
    {
        switch (how)
        {
            case "key": w.Press(Key.M); break;
            case "pad": w.PressPad(1); break;
            case "touch": w.Click("Canvas/MapBtn"); break;
            case "click": w.Click("Canvas/MapScreen"); break;
        }
    }

    [Theory]
    [MemberData(nameof(OpenAndClose))]
    public void The_map_freezes_the_game_and_closing_it_resumes_at_normal_speed(string open, string close)
    {
        var w = Room(r => r.mobileUI = true);
        w.Engine.Time.Scale = 0.5f; // whatever it was before: closing gives 1
        w.Run(1);
        Do(w, open);
        Assert.Equal((true, true, 0f), (Hud(w).map_active, w.Shown("Canvas/MapScreen"), w.Engine.Time.Scale));
        Assert.Equal(1, w.Sounds.Count("backpack"));
        Assert.False(w.Shown("Canvas/MobileGUI"));
        Assert.False(w.Shown("Canvas/MapBtn"));

        // Game time stands while the map is open: a wait in game time does not end.
        float before = w.Engine.Time.Now;
        // At scale 0 a frame adds nothing to Now, so the two readings can be compared for exact
        // equality.
        w.RunSeconds(2);
        Assert.Equal(before, w.Engine.Time.Now);

        Do(w, close);
        Assert.Equal((false, false, 1f), (Hud(w).map_active, w.Shown("Canvas/MapScreen"), w.Engine.Time.Scale));
        Assert.True(w.Shown("Canvas/MobileGUI")); // the touch controls are back
        Assert.True(w.Shown("Canvas/MapBtn"));
        w.Run(1);
        Assert.True(w.Engine.Time.Now > before);
    }

    [Theory]
    [InlineData("final disk")]
    [InlineData("cutscene")]
    [InlineData("dead")]
    [InlineData("no record")]
    public void The_map_key_does_nothing_after_the_final_disk_during_a_cutscene_or_after_death(string why)
    {
        // This case needs its own start without a record; its word then matches nothing in the
        // switch below, which would otherwise touch w.Record.
        var w = why == "no record"
            ? HudRig.Start(new CodeRooms().Add("scene_9", HudRig.HudRoom("scene_9")), "scene_9", withRecord: false)
            : Room();
        switch (why)
        {
            case "final disk": w.Record.finalItem = true; break;
            case "cutscene": w.Find("CutManager").Get<CutsceneManager>().showCutscene = true; break;
            case "dead": w.Record.death = true; break;
        }
        w.Press(Key.M);
        Assert.Equal((false, false, 1f), (Hud(w).map_active, w.Shown("Canvas/MapScreen"), w.Engine.Time.Scale));
        Assert.Equal(0, w.Sounds.Count("backpack"));
    }

    [Fact]
    public void Without_touch_controls_closing_the_map_leaves_them_hidden()
    {
        var w = Room(r => r.mobileUI = false);
        w.Press(Key.M);
        w.Press(Key.M);
        Assert.Equal(1f, w.Engine.Time.Scale);
        Assert.False(w.Shown("Canvas/MobileGUI"));
        // The hearts being shown tells that the canvas itself is visible, so MobileGUI is hidden
        // because mobileUI is false.
        Assert.True(w.Shown("Canvas/Awatar"));
    }

    [Fact]
    public void A_room_left_with_the_map_open_does_not_leave_the_next_room_frozen()
    {
        var w = Room(rooms: new CodeRooms().Add("scene_enter_double", HudRig.CodeRoom("scene_enter_double")));
        w.Press(Key.M);
        Assert.Equal(0f, w.Engine.Time.Scale);
        w.Engine.LoadRoom("scene_enter_double");
        // No second press closes the map here: the scale of 1 has to come from the room change
        // alone.
        w.Run(1);
        Assert.Equal(("scene_enter_double", 1f), (w.Room, w.Engine.Time.Scale));
    }
}
