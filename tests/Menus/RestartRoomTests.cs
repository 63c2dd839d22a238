/*
 * Checks the ways back into a saved game and what outlives a change of room. Saved makes the store
 * that a continued game is read from, and Credits opens the credits on such a store. Most tests
 * then let frames run or send a key, click or pad press, and compare the name of the room the
 * engine ends in. Destinations are given as rooms in code, so a run can be checked where it lands.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>The rooms that continue the saved game as soon as they open, and the restart offer of the credits.</summary>
public class RestartRoomTests
{
    /// <summary>
    /// Holds the room and items that a continued game must come back with; the first test compares
    /// against scene_23 and this item list.
    /// </summary>
    private static KeyValueStore Saved()
    {
        var s = new KeyValueStore();
        s.SetString("firstrun", "true");
        s.SetString("roomname", "scene_23");
        s.SetString("items", "gun,potion,disk");
        return s;
    }

    /// <summary>A room in code that continues through <see cref="LoadSavedGane"/>, its objects in the order a room must wake them.</summary>
    private static Action<Scene> LoadSavedRoom => s =>
    {
        s.Add(StateRig.LocalFade(1f));
        var menu = new SceneObject("Menu");
        menu.AddBehaviour<StartGame>();
        s.Add(menu);
        // LoadSavedGane is handed the menu object, the one carrying StartGame, so the menu has to
        // be made before the loader.
        var loader = new SceneObject("Loader");
        loader.AddBehaviour(new LoadSavedGane { manager = menu });
        s.Add(loader);
    };

    [Theory]
    [InlineData("Scene_enter_restart")] // the room file, with restartFromLastSaved
    [InlineData("load_saved")]          // LoadSavedGane
    public void The_room_continues_the_saved_game_as_soon_as_it_opens(string room)
    {
        var rooms = new CodeRooms().Add("scene_23", HudRig.CodeRoom("scene_23")).Add("load_saved", LoadSavedRoom);
        // finalItem is set on the live record and is not in the store, so finding it false
        // afterwards shows that continuing clears what the earlier run had set.
        var w = HudRig.Start(rooms, room, Saved(), setUp: r => r.finalItem = true);
        Assert.InRange(w.RunUntilRoomChanges(), 57, 60); // the room opened one frame ago
        Assert.Equal("scene_23", w.Room);
        Assert.Equal(("gun,potion,disk", false), (w.Record.inventory, w.Record.finalItem));
    }

    private static HudRig.World Credits()
    {
        // The room file of Scene_enter_restart would move on to scene_23 by itself after about a
        // second, as the test above shows; a room in code lets the tests see the restart choice
        // arrive.
        var rooms = new CodeRooms()
            .Add("Scene_enter_restart", HudRig.CodeRoom("Scene_enter_restart"))
            .Add("Scene_enter_double", HudRig.CodeRoom("Scene_enter_double"));
        var w = HudRig.Start(rooms, "scene_credits_1", Saved());
        w.RunSeconds(1.1f);
        return w;
    }

    /// <summary>
    /// The first text picks the input in the test's switch, the second is the room it must lead to.
    /// A text without a case there would send no input, and the room check would fail.
    /// </summary>
    public static readonly TheoryData<string, string> CreditChoices = new()
    {
        { "R", "Scene_enter_restart" },
        { "Enter", "Scene_enter_restart" },   // the restart is selected when the room opens
        { "click restart", "Scene_enter_restart" },
        { "click title", "Scene_enter_double" },
        { "down and pad A", "Scene_enter_double" },
    };

    [Theory]
    [MemberData(nameof(CreditChoices))]
    public void The_credits_offer_the_last_save_again_or_the_title(string how, string room)
    {
        var w = Credits();
        switch (how)
        {
            case "R": w.Press(Key.R); break;
            case "Enter": w.Press(Key.Enter); break;
            case "click restart": w.Click("CreditsScreen/Buttons/Restart"); break;
            case "click title": w.Click("CreditsScreen/Buttons/ToTitle"); break;
            // Down moves the selection from the restart to the title button, and pad button 0 then
            // presses it.
            case "down and pad A": w.Press(Key.Down); w.PressPad(0); break;
        }
        Assert.Equal(room, w.Room);
    }

    [Theory]
    [InlineData("scene_enter_double", "THANKS FOR LOOKING IN!")]
    [InlineData("scene_master_maria_good_cutscene", "THANK YOU FOR PLAYING!")]
    public void The_closing_line_fits_where_the_credits_were_opened_from(string from, string line)
    {
        // The rows differ in the room the credits are opened from, so the closing line has to be
        // chosen by that room's name.
        var rooms = new CodeRooms().Add(from, HudRig.CodeRoom(from));
        var w = HudRig.Start(rooms, from, Saved());
        w.Engine.LoadRoom("scene_credits_1");
        // LoadRoom only asks for the change; frames must run before the credits are there to be
        // read.
        w.Run(2);
        Assert.Equal(line, w.Text("CreditsScreen/Closing"));
    }

    [Fact]
    public void The_R_key_restarts_only_while_the_buttons_are_shown()
    {
        var w = Credits();
        var buttons = w.At("CreditsScreen/Buttons");
        buttons.SetActive(false);
        // Added after the credits have opened, so showButtons has to hide an object that was not
        // there when the room was built.
        var controls = new SceneObject("MobileGUI");
        w.Engine.Scene.Add(controls);
        w.Press(Key.R);
        Assert.Equal("scene_credits_1", w.Room);

        w.Find("CreditsScreen").Get<RestartGame>().showButtons();
        Assert.Equal((true, false), (buttons.ActiveInHierarchy, controls.ActiveSelf));
        w.Press(Key.R);
        Assert.Equal("Scene_enter_restart", w.Room);
    }

    [Fact]
    public void An_object_with_DontDestroy_outlives_the_room_that_made_it()
    {
        var rooms = new CodeRooms()
            .Add("first", s =>
            {
                var timer = new SceneObject("CanvasTimer");
                timer.AddBehaviour<DontDestroy>();
                // DontDestroy sits on the child, while only its parent is added to the scene. Both
                // must survive the change, so keeping the child keeps the tree it hangs in. Plain
                // has no such behaviour, and its absence shows that the first room was really
                // cleared.
                timer.AttachTo(new SceneObject("Holder"));
                s.Add(timer.Parent);
                s.Add(new SceneObject("Plain"));
            })
            .Add("second", s => { });
        var w = HudRig.Start(rooms, "first", withRecord: false);
        w.Engine.LoadRoom("second");
        w.Run(1);
        Assert.Equal(("second", true, true), (w.Room, w.Find("CanvasTimer") != null, w.Find("Holder") != null));
        Assert.Null(w.Find("Plain"));
    }
}
