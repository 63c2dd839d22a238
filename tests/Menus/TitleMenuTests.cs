using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>The title room "scene_enter" as its room file builds it: the menu's buttons by pointer, keys and gamepad.</summary>
public class TitleMenuTests
{
    /// <summary>The places the title menu leads to, built in code so the tests see only the title room's own work.</summary>
    private static CodeRooms Targets() => new CodeRooms()
        .Add("scene_intro_cutscene", HudRig.CodeRoom("scene_intro_cutscene"))
        .Add("scene_15", HudRig.CodeRoom("scene_15"))
        .Add("scene_00", HudRig.CodeRoom("scene_00"))
        .Add("scene_tutorial", HudRig.CodeRoom("scene_tutorial"))
        .Add("scene_credits_1", HudRig.CodeRoom("scene_credits_1"));

    /// <summary>A store holding a game saved in "scene_15".</summary>
    private static KeyValueStore Saved()
    {
        // Continue follows roomname. No hearts are written here, and no cutscene_intro flag, so a
        // test that needs the intro seen sets it itself.
        var s = new KeyValueStore();
        s.SetString("firstrun", "true");
        s.SetString("roomname", "scene_15");
        s.SetString("items", "gun,potion");
        s.SetInt("gunActive", 1);
        s.SetInt("potionLvlOneActive", 1);
        return s;
    }

    private static HudRig.World Title(KeyValueStore store = null, Content content = null)
    {
        // A null store becomes a new, empty one, so a test that passes none starts without a saved
        // game.
        var w = HudRig.Start(Targets(), "scene_enter", store ?? new KeyValueStore(), withRecord: false, content: content);
        w.RunSeconds(1.1f); // the room's fades uncover it (they stop the pointer until then)
        return w;
    }

    private const string Menu = "TitleMenu/Menu/";

    /// <summary>The game's content with one file left out: a fresh copy of the real files (links out of a content folder are refused).</summary>
    private static Content ContentWithout(string missing)
    {
        var real = Content.FindRoot();
        var copy = Directory.CreateTempSubdirectory("heliox-content-").FullName;
        // The folders come first because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.GetDirectories(real, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(copy, Path.GetRelativePath(real, dir)));
        foreach (var file in Directory.GetFiles(real, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(real, file);
            // The file to leave out is named with forward slashes, as in 'rooms/scene_0.tmj', so
            // the separators are evened out before comparing.
            if (relative.Replace('\\', '/') == missing) continue;
            File.Copy(file, Path.Combine(copy, relative));
        }
        return new Content(copy);
    }


    public static readonly TheoryData<string, int, string, int> Buttons = new()
    {
        // button, presses of Down from NEW GAME, room it leads to, frames from the press to the load (about)
        { "NewGame", 0, "scene_intro_cutscene", 60 },   // no saved game: no question
        { "Continue", 1, "scene_15", 60 },
        { "Prologue", 2, "scene_00", 30 },              // through the title fade, 0.5 s
        { "Tutorial", 3, "scene_tutorial", 1 },
        { "Credits", 5, "scene_credits_1", 1 },
    };

    public static TheoryData<string, string, int> Clicks()
    {
        var d = new TheoryData<string, string, int>();
        // A click needs no count of Down presses, so column 1 is dropped: ("Prologue", 2,
        // "scene_00", 30) becomes ("Prologue", "scene_00", 30).
        foreach (var row in Buttons) d.Add((string)row[0], (string)row[2], (int)row[3]);
        return d;
    }

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Each_button_leads_to_its_room_by_click(string button, string room, int frames)
    {
        // Only Continue gets a saved game. With one present, NewGame would open its question
        // instead of leading to the room.
        var w = Title(button == "Continue" ? Saved() : null);
        w.Click(Menu + button);
        // The load may come up to two frames early but not late: 58 to 60 frames for NewGame, 28
        // to 30 for Prologue.
        Assert.InRange(w.RunUntilRoomChanges(), frames - 2, frames);
        Assert.Equal(room, w.Room);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_leads_to_its_room_by_keys(string button, int downs, string room, int frames)
    {
        var w = Title(button == "Continue" ? Saved() : null);
        Assert.Same(w.At(Menu + "NewGame"), w.Selected);
        // Each press moves the selection one button down from NewGame, so the counts in the table
        // depend on the order of the menu. Credits is reached with five.
        for (int i = 0; i < downs; i++) w.Press(Key.Down);
        Assert.Same(w.At(Menu + button), w.Selected);
        Assert.True(w.Shown("TitleMenu/Cursor"));
        // The cursor sits just left of the selected button, on its middle row.
        var cursor = w.At("TitleMenu/Cursor").Get<UIImage>().Rect;
        var target = w.At(Menu + button).Get<UIElement>().Rect;
        // Compares the vertical centres, Y plus half the height, and lets them differ by half a
        // unit for rounding.
        Assert.InRange(cursor.Y + cursor.H / 2 - (target.Y + target.H / 2), -0.5f, 0.5f);
        Assert.InRange(target.X - cursor.Right, 1, 6);
        w.Press(Key.Enter);
        Assert.InRange(w.RunUntilRoomChanges(), frames - 2, frames);
        Assert.Equal(room, w.Room);
    }

    [Fact]
    public void Continue_restores_the_saved_game_and_a_second_press_makes_no_second_room_change()
    {
        var w = Title(Saved());
        w.Press(Key.Down);
        w.Press(Key.Enter);
        w.Press(Key.Enter);
        w.PressPad(0);
        // Counted after the extra presses and before the wait. Continue takes about 60 frames to
        // load its room, so its one load falls after this count, and a second load caused by the
        // extra presses would make it two.
        int loads = w.Engine.RoomLoads;
        w.RunSeconds(2);
        Assert.Equal(("scene_15", loads + 1), (w.Room, w.Engine.RoomLoads));
        // The inventory comes from the store's items entry. The store has no hearts entry, so 4 of
        // 4 is what the record holds without one.
        Assert.Equal((4, 4, "gun,potion"), (w.Record.hearts, w.Record.totalHearts, w.Record.inventory));
    }

    [Theory]
    [InlineData(true, "scene_0")]      // the new game's room, the intro already seen
    [InlineData(false, "scene_enter")] // content without even that room: the title stays, uncovered again
    public void Continue_to_a_saved_room_that_does_not_exist_goes_to_the_new_game_room_and_keeps_the_save(bool firstRoomExists, string room)
    {
        var store = Saved();
        store.SetString("roomname", "scene_renamed");
        store.SetInt("cutscene_intro", 1);
        store.SetString("visited_alpha", "0,4,9");
        // scene_0 is not among Targets(), so it has to come from the content. Leaving out its file
        // makes the fallback fail as well, which is the second case.
        var w = HudRig.Start(Targets(), "scene_enter", store, withRecord: false, content: firstRoomExists ? null : ContentWithout("rooms/scene_0.tmj"));
        w.RunSeconds(1.1f);
        w.Click(Menu + "Continue");
        w.RunSeconds(3.5f);

        Assert.Equal(room, w.Room);
        Assert.Contains("the saved room 'scene_renamed' does not exist; continuing from the first room", w.Engine.Messages.History);
        // Falling back must not write the new place over the save: the missing room's name, the
        // items and the visited map cells all stay as they were stored.
        Assert.Equal(("scene_renamed", "gun,potion", "0,4,9"), (store.GetString("roomname"), store.GetString("items"), store.GetString("visited_alpha")));
        Assert.Equal("gun,potion", w.Record.inventory);
        if (!firstRoomExists)
        {
            Assert.Contains("cannot load room 'scene_0': there is no such room", w.Engine.Messages.History);
            // The failed load had already started a fade. The screen counts as uncovered when the
            // panel is inactive or when its alpha is back at 0.
            var fade = w.Engine.Scene.Find("LocalFadeCanvas").Get<LocalFadeEffect>();
            Assert.False(fade.panel.ActiveSelf && fade.panel.Get<CanvasGroup>().alpha > 0, "the screen is left covered");
        }
    }

    [Fact]
    public void New_game_over_a_saved_game_asks_first_and_no_keeps_the_save()
    {
        var store = Saved();
        var w = Title(store);
        w.Press(Key.Enter);
        Assert.True(w.Shown("TitleMenu/Confirm"));
        Assert.False(w.Shown("TitleMenu/Menu"));
        Assert.Same(w.At("TitleMenu/Confirm/Panel/No"), w.Selected); // a stray second press answers no

        w.Press(Key.Enter);
        Assert.False(w.Shown("TitleMenu/Confirm"));
        Assert.Same(w.At(Menu + "NewGame"), w.Selected);
        // Two seconds are longer than the 60 frames a new game takes to load, so a load started in
        // spite of the No would show here.
        w.RunSeconds(2);
        Assert.Equal(("scene_enter", "scene_15", "gun,potion"), (w.Room, store.GetString("roomname"), store.GetString("items")));

        // The No put the selection back on NewGame, so Enter opens the question a second time.
        w.Press(Key.Enter);
        w.Click("TitleMenu/Confirm/Panel/Yes");
        // Read before the room changes: the Yes itself resets the store, from "gun,potion" to
        // "gun" and from an active potion to 0.
        Assert.Equal(("scene_0", "gun", 0), (store.GetString("roomname"), store.GetString("items"), store.GetInt("potionLvlOneActive")));
        w.RunUntilRoomChanges();
        Assert.Equal("scene_intro_cutscene", w.Room);
    }

    [Fact]
    public void Without_the_prologue_room_the_prologue_button_leaves_the_menu_usable()
    {
        // Targets() is not used here because it would supply scene_00 from code and hide the
        // missing file.
        var rooms = new CodeRooms().Add("scene_intro_cutscene", HudRig.CodeRoom("scene_intro_cutscene"));
        var content = ContentWithout("rooms/scene_00.tmj");
        try
        {
            var w = HudRig.Start(rooms, "scene_enter", withRecord: false, content: content);
            w.RunSeconds(1.1f);
            w.Click(Menu + "Prologue");
            w.RunSeconds(1);
            Assert.Equal("scene_enter", w.Room);
            Assert.False(w.At("FadeCanvas/Panel").ActiveInHierarchy); // not covered in black
            // A working NewGame shows that the failed load left neither the input blocked nor the
            // menu stuck in its leaving state.
            w.Click(Menu + "NewGame");
            w.RunUntilRoomChanges();
            Assert.Equal("scene_intro_cutscene", w.Room);
        }
        finally { Directory.Delete(content.Root, recursive: true); } // the links only, not the files they lead to
    }

    /// <summary>The sky lives (frames 170, 300 and 900 differ: stars, the planet's light, the drifting station); no text moves.</summary>
    [Fact]
    public void The_title_sky_moves_and_the_menu_and_logo_stay_put()
    {
        var w = HudRig.Start(Targets(), "scene_enter", new KeyValueStore(), withRecord: false);
        var sky = w.Find("TitleSky");
        var satellite = sky.FindChild("Satellite");
        var stars = sky.FindChild("StarsA").Get<SpriteRenderer>();
        var light = sky.FindChild("PlanetLight").Get<SpriteRenderer>();
        var menu = w.At(Menu + "NewGame").Get<UIElement>();
        var logo = w.Find("Logo");
        var seen = new List<(System.Numerics.Vector2 at, float stars, float light)>();
        // A set keeps equal entries once, so a single entry at the end means that neither the
        // button nor the logo moved between the samples.
        var fixedParts = new HashSet<(float, float, float, float)>();
        foreach (int frame in new[] { 170, 300, 900 })
        {
            // The frame numbers are absolute, so only the difference is run: up to 170, then 130
            // more, then 600 more.
            w.Run(frame - (int)w.Engine.Time.FrameCount);
            seen.Add((satellite.Position, stars.color.A, light.color.A));
            fixedParts.Add((menu.Rect.X, menu.Rect.Y, logo.Position.X, logo.Position.Y));
        }
        Assert.Equal(3, seen.Select(s => s.at).Distinct().Count());
        Assert.Equal(3, seen.Select(s => s.stars).Distinct().Count());
        Assert.Equal(3, seen.Select(s => s.light).Distinct().Count());
        // The satellite is drawn at whole units: its position must equal its own rounding at each
        // sample.
        Assert.All(seen, s => Assert.Equal(s.at, new System.Numerics.Vector2(MathF.Round(s.at.X), MathF.Round(s.at.Y))));
        Assert.Single(fixedParts);
    }

    [Fact]
    public void The_title_room_plays_the_title_theme()
    {
        var w = Title();
        w.Run(5);
        Assert.Equal("bgTitle", w.Record.backgroundMusic.clip?.Name);
        // Opening the menu selects NewGame without a sound; the move cue belongs to a change of
        // selection by the player.
        Assert.True(w.Sounds.Count("menu_move") == 0);
        w.Press(Key.Down);
        Assert.Equal(1, w.Sounds.Count("menu_move"));
    }
}
