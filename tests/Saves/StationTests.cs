/*
 * Drives the station and the bonfire in small rooms built in code: the hero walks into reach by a
 * held key, a key press or touch acts, and frames are stepped by hand. Results are read from the
 * hero's record in memory, from the store that holds the saved game, and from which scene parts
 * are visible. Saving must change both record and store, while lighting the fire changes the
 * record alone, and several tests rest on that difference. Durations are measured as frame counts
 * at 60 a second, with one frame of tolerance.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Saves;

/// <summary>The save station and the bonfire, from their templates, with the hero walking up and the HUD of the game.</summary>
public class StationTests
{
    /// <summary>Where the station's on-screen button sits: the map button's place, top right.</summary>
    private static readonly Vector2 ButtonSpot = new(239, 16);

    /// <summary>Room 4 with a station at x = 60; an empty <paramref name="saveAs"/> saves the station's own room.</summary>
    private static CodeRooms StationRoom(string saveAs = "") => new CodeRooms().Add("scene_4", PropsRig.Room("scene_4", 4, s =>
    {
        var station = PropsRig.Template("SaveStation", new Vector2(60, 0));
        station.Get<SaveGameBehavior>().save_level = saveAs;
        s.Add(station);
    }));

    private static PropsRig.World AtStation(Action<HeroVariables> setUp = null)
    {
        // The set-up goes in with the start, so the record already has its values when the hero
        // walks up to the statue.
        var w = PropsRig.Start(StationRoom(), "scene_4", setUp);
        w.Hold(Key.Right, 0.8f); // 40 units: inside the statue's area
        return w;
    }

    /// <summary>
    /// A part counts as shown when its parents are active too, so hiding a parent hides it here as
    /// well.
    /// </summary>
    private static bool Shown(PropsRig.World w, string path) => w.Part(path).ActiveInHierarchy;

    [Fact]
    public void Saving_with_3_of_8_half_hearts_heals_to_full_at_once_writes_the_room_and_holds_the_hero_for_1_5_s()
    {
        var w = AtStation(r => { r.totalHearts = 8; r.hearts = 3; r.keyGreenActive = true; r.inventory = "gun,green_key"; });
        Assert.True(Shown(w, "SaveStation/ButtonCanvas/SaveButton"));
        // The key is held for exactly one frame, so the frame count read next belongs to the save
        // itself.
        w.Keys.Held.Add(Key.E);
        w.Run(1);
        w.Keys.Held.Remove(Key.E);
        long savedAt = w.Engine.Time.FrameCount;
        // Checked one frame after the press: the heal from 3 to 8 does not wait for the hold to
        // end.
        Assert.Equal(8, w.Record.hearts);
        Assert.Equal(("scene_4", 1, "gun,green_key"), (w.Store.GetString("roomname"), w.Store.GetInt("keyGreenActive"), w.Store.GetString("items")));
        Assert.True(w.Hero.Get<PlayerMovement>().onhold);
        Assert.True(Shown(w, "SaveStation/Sign") && Shown(w, "SaveStation/Beam"));
        Assert.False(Shown(w, "SaveStation/ButtonCanvas/SaveButton"));
        Assert.Equal(1, w.Sounds.Count("save"));

        // RunUntil answers -1 when the condition was not met in time; the limit of 120 leaves
        // slack over the expected 90.
        Assert.NotEqual(-1, w.RunUntil(() => !w.Hero.Get<PlayerMovement>().onhold, 120));
        // 1.5 s at 60 frames a second is 90 frames, so 89 to 91 pass.
        Assert.Equal(90, w.Engine.Time.FrameCount - savedAt, 1f);
        Assert.False(Shown(w, "SaveStation/Sign") || Shown(w, "SaveStation/Beam"));
        Assert.True(Shown(w, "SaveStation/ButtonCanvas/SaveButton")); // still standing at the statue
    }

    /// <summary>
    /// The prompt shows how to save with the device used last: the E key on a key cap, the gamepad's A as its glyph, or
    /// the on-screen button; after a rebinding of use, the new key or button at once.
    /// </summary>
    [Theory]
    [InlineData("keys", false, "E", "key_0")]
    [InlineData("pad", false, "", "pad_0")]
    [InlineData("keys", true, "LSHIFT", "key_0")]
    [InlineData("pad", true, "", "pad_3")]
    [InlineData("touch", false, null, null)]
    [InlineData("touch controls on", false, null, null)]
    public void The_prompt_shows_the_key_or_button_glyph_of_the_device_last_used(string device, bool rebound, string letter, string picture)
    {
        var w = AtStation(r => r.mobileUI = device == "touch controls on");
        // The "keys" case needs no step, since the walk with the Right key has made the keyboard
        // the last device; "touch controls on" was set in the record above.
        switch (device)
        {
            case "pad":
                w.Keys.Pads.Add(4); // a shoulder: not a save
                w.Run(1);
                w.Keys.Pads.Clear();
                break;
            case "touch": w.Touch(new Vector2(100, 60)); break;
        }
        w.Run(1);
        if (rebound)
        {
            // Key and pad button are both rebound in either case, so the prompt has to pick the
            // one for the current device. It is already on screen by now and gets a single frame
            // to change.
            Assert.True(w.Engine.Input.Bindings.BindKey(InputAction.Use, Key.LeftShift).Taken);
            Assert.True(w.Engine.Input.Bindings.BindPad(InputAction.Use, 3).Taken);
            w.Run(1);
        }
        Assert.True(Shown(w, "SaveStation/ButtonCanvas/SaveButton"));
        // The letter encodes three outcomes: null expects the touch picture, an empty text a pad
        // glyph with no letter on it, and other text a key cap bearing that text.
        Assert.Equal(letter == null, Shown(w, "SaveStation/ButtonCanvas/SaveButton/Touch"));
        Assert.Equal(letter != null, Shown(w, "SaveStation/ButtonCanvas/SaveButton/Key"));
        if (letter == null) return;
        Assert.Equal(letter, w.Part("SaveStation/ButtonCanvas/SaveButton/Key/Cap/Letter").Get<UIText>().text);
        Assert.EndsWith(picture, w.Part("SaveStation/ButtonCanvas/SaveButton/Key/Cap").Get<UIImage>().sprite.Name);
    }

    [Fact]
    public void Two_presses_within_1_5_s_save_twice_and_the_first_save_releases_the_hero()
    {
        var w = AtStation();
        w.Tap(Key.E);
        // The start is taken as one frame before the count at which Tap returns; the comparison
        // below allows a frame either way.
        long firstAt = w.Engine.Time.FrameCount - 1;
        w.RunSeconds(0.5f);
        // Lowered again so that the second save shows: without it the hearts would already be full
        // and the heal could not be seen.
        w.Record.hearts = 1;
        w.Tap(Key.E);
        Assert.Equal(2, w.Record.hearts);
        Assert.Equal(2, w.Sounds.Count("save"));
        Assert.NotEqual(-1, w.RunUntil(() => !w.Hero.Get<PlayerMovement>().onhold, 120));
        // The second press comes about 30 frames after the first. A hold restarted by it would end
        // near frame 120, so 90 shows that the first save's timer lets go of the hero.
        Assert.Equal(90, w.Engine.Time.FrameCount - firstAt, 1f);
        Assert.False(Shown(w, "SaveStation/Sign")); // the first routine hid them; the second hides them again later
    }

    [Theory]
    [InlineData(true, false)]  // after the final disk: no button and no saving
    [InlineData(false, true)]  // away from the statue: E does nothing
    public void No_save_after_the_final_disk_or_away_from_the_statue(bool finalItem, bool away)
    {
        // Hearts start at 1 of 4, so an unwanted save would show up as a heal.
        var w = PropsRig.Start(StationRoom(), "scene_4", r => { r.finalItem = finalItem; r.hearts = 1; r.totalHearts = 4; });
        if (!away) w.Hold(Key.Right, 0.8f);
        Assert.False(Shown(w, "SaveStation/ButtonCanvas/SaveButton"));
        w.Tap(Key.E);
        // The pointer is tried on the button's place as well as the key, so neither way of saving
        // may work.
        w.Keys.Pointer = ButtonSpot;
        w.Run(2);
        Assert.Equal(1, w.Record.hearts);
        // Relies on the store starting without a room name; any save would have written one.
        Assert.False(w.Store.HasKey("roomname"));
        Assert.False(w.Hero.Get<PlayerMovement>().onhold);
    }

    [Fact]
    public void With_touch_controls_the_save_button_takes_the_map_buttons_place_near_the_statue_and_saves_by_touch()
    {
        // The hero starts out of the statue's reach, so the map button is seen in its place before
        // the save button takes it over.
        var w = PropsRig.Start(StationRoom(), "scene_4", r => r.mobileUI = true);
        Assert.True(Shown(w, "Canvas/MapBtn"));
        w.Hold(Key.Right, 0.8f);
        Assert.False(Shown(w, "Canvas/MapBtn"));
        Assert.True(Shown(w, "SaveStation/ButtonCanvas/SaveButton"));

        w.Record.hearts = 1;
        w.Touch(ButtonSpot);
        Assert.Equal(2, w.Record.hearts);
        Assert.Equal("scene_4", w.Store.GetString("roomname"));
        Assert.False(Shown(w, "Canvas/MobileGUI")); // the HUD is hidden while saving
        w.RunSeconds(1.6f);
        Assert.True(Shown(w, "Canvas/MobileGUI")); // and the touch controls come back
        Assert.False(Shown(w, "Canvas/MapBtn"));   // the save button still has its place
        Assert.True(Shown(w, "SaveStation/ButtonCanvas/SaveButton"));

        // At the pace that covers 40 units in 0.8 s this is 75 units, which ends 35 units left of
        // where the hero started and out of the statue's reach.
        w.Hold(Key.Left, 1.5f);
        Assert.True(Shown(w, "Canvas/MapBtn"));
        Assert.False(Shown(w, "SaveStation/ButtonCanvas/SaveButton"));
    }

    // ---- bonfire ---------------------------------------------------------------------------------

    private static CodeRooms CampRooms() => new CodeRooms()
        .Add("scene_33", PropsRig.Room("scene_33", 33, s =>
        {
            // Fire and station stand on opposite sides, so the walking direction decides which one
            // the hero reaches.
            var fire = PropsRig.Template("Bonfire", new Vector2(60, 0));
            fire.Get<BonefireBehavior>().warplvlname = "scene_4_unlock";
            s.Add(fire);
            var station = PropsRig.Template("SaveStation", new Vector2(-60, 0));
            station.Get<SaveGameBehavior>().save_level = "scene_33";
            s.Add(station);
        }))
        .Add("scene_4_unlock", StateRig.Room("scene_4_unlock", "map_alpha", 4));

    [Fact]
    public void The_bonfire_lit_by_touch_burns_holds_the_hero_and_fades_to_its_scene_and_starts_lit_on_return()
    {
        var w = PropsRig.Start(CampRooms(), "scene_33", r => r.mobileUI = true);
        var button = "Bonfire/ButtonCanvas/LightButton";
        Assert.False(Shown(w, "Bonfire/Flame"));
        w.Hold(Key.Right, 0.8f);
        Assert.True(Shown(w, button));

        w.Touch(ButtonSpot);
        long litAt = w.Engine.Time.FrameCount - 1;
        Assert.True(w.Record.door_trig_1);
        Assert.True(Shown(w, "Bonfire/Flame") && Shown(w, "Bonfire/Sparks"));
        Assert.True(w.Hero.Get<PlayerMovement>().onhold);
        Assert.False(Shown(w, "Canvas/MobileGUI"));
        Assert.Equal(1, w.Sounds.Count("open"));
        Assert.Equal(0, w.Store.GetInt("door_trig_1")); // nothing is saved
        Assert.NotEqual(-1, w.RunUntil(() => w.Room == "scene_4_unlock", 240));
        Assert.Equal(150, w.Engine.Time.FrameCount - litAt, 1f); // 1.5 s, then the 1 s fade

        // Loading the room directly keeps the same record in memory, so door_trig_1 is still set
        // and the fire comes up burning.
        w.Engine.LoadRoomNow("scene_33");
        w.Run(1);
        Assert.True(Shown(w, "Bonfire/Flame"));
        w.Hold(Key.Right, 0.8f);
        // Touch controls are still on, so the missing button is due to the fire being lit already.
        Assert.False(Shown(w, button));
    }

    [Fact]
    public void A_bonfire_offers_no_button_without_touch_controls_and_is_unlit_again_after_a_restart_and_continue()
    {
        var w = PropsRig.Start(CampRooms(), "scene_33");
        w.Hold(Key.Right, 0.8f);
        Assert.False(Shown(w, "Bonfire/ButtonCanvas/LightButton"));
        // Touches the place where the button would be while in reach of the fire, to show that a
        // hidden button does nothing.
        w.Touch(ButtonSpot);
        Assert.False(w.Record.door_trig_1);

        // Lit by touch, saved at the station, then the process ends.
        w.Record.mobileUI = true;
        w.Find("Bonfire").Get<BonefireBehavior>().activateBonefire();
        // Lighting holds the hero, so the hold is lifted by hand to let him walk to the station.
        w.Hero.Get<PlayerMovement>().onhold = false;
        // The walk has to beat the fire's own change of room, about 150 frames after lighting. 2.4
        // s is 144 frames, so E is pressed just before it; a longer walk would miss the station.
        w.Hold(Key.Left, 2.4f);
        w.Tap(Key.E);
        Assert.Equal("scene_33", w.Store.GetString("roomname"));
        w.Store.SetString("firstrun", "true");

        // The second world shares the store but has a record of its own, so only what was saved
        // carries over. It starts in the other room, so reaching scene_33 must come from the
        // continue.
        var again = PropsRig.Start(CampRooms(), "scene_4_unlock", store: w.Store);
        again.Record.ContinueGame();
        Assert.NotEqual(-1, again.RunUntil(() => again.Room == "scene_33", 120));
        again.Run(1);
        Assert.False(again.Record.door_trig_1);
        Assert.False(Shown(again, "Bonfire/Flame"));
    }
}
