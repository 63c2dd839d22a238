/*
 * Runs whole headless game sessions against one temporary folder to check the settings file kept
 * beside the saved game. Start opens a session on the folder and Play steps it and shuts it down,
 * so a second Start acts as the next run of the game. Between sessions the tests read or overwrite
 * settings.json and store.json directly. The two files must stay independent: damage to the
 * settings may cost the settings, but not the saved game.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.CommandLine;
using Xunit;

namespace Heliox.Tests.Store;

/// <summary>The player's settings file beside the saved game: kept across runs, repaired or set aside when bad.</summary>
[Collection(SharedRegistries.Name)]
public class PlayerSettingsTests
{
    /// <summary>
    /// Each call makes a new session on the same save folder, so what carries over between two
    /// calls went through the disk. Error output is dropped; the tests look at the message history
    /// instead.
    /// </summary>
    private static GameSession Start(TempFolder dir) =>
        new(new RunOptions { Headless = true, Room = BuiltInRooms.TestRoom, SaveDir = dir["save"] }, TextWriter.Null);

    /// <summary>
    /// Ends the session for good, because it shuts down after the last frame. With 0 frames it only
    /// shuts down.
    /// </summary>
    private static void Play(GameSession s, int frames)
    {
        for (int i = 0; i < frames; i++) s.RunFrame(1f / 60f);
        s.Shutdown();
    }

    [Fact]
    public void Settings_survive_a_restart_in_their_own_file_and_the_saved_game_holds_none_of_them()
    {
        using var dir = new TempFolder();
        var first = Start(dir);
        Assert.False(first.Host.TouchControls);
        var s = first.Settings;
        // Each value set here differs from its default, so a setting that was not saved cannot
        // pass by accident in the second session.
        s.Fullscreen = true;
        s.WindowScale = 3;
        s.TouchControls = true;
        s.MusicVolume = 40;
        s.EffectsVolume = 0;
        s.ScreenShake = false;
        s.Ripple = false;
        first.Engine.Store.SetInt("hearts", 5);
        Play(first, 10);

        var saved = File.ReadAllText(dir["save/store.json"]);
        // The keys are looked for in the raw text of the saved game, which catches them in
        // whatever section they might turn up.
        foreach (var key in new[] { "fullscreen", "window_scale", "touch_controls", "music_volume", "effects_volume", "screen_shake", "ripple" })
            Assert.DoesNotContain(key, saved);

        var again = Start(dir);
        var r = again.Settings;
        Assert.Equal((true, 3, true, 40, 0, false, false),
            (r.Fullscreen, r.WindowScale, r.TouchControls, r.MusicVolume, r.EffectsVolume, r.ScreenShake, r.Ripple));
        // Starting the session has to apply the stored setting to the host; the first session
        // began with touch controls off.
        Assert.True(again.Host.TouchControls);
        Assert.Equal(5, again.Engine.Store.GetInt("hearts"));
        Assert.Empty(again.Engine.Messages.History);
        Play(again, 1);
    }

    [Fact]
    public void Defaults_without_a_file_and_hand_edited_values_out_of_range_read_as_the_nearest_good_one()
    {
        using var dir = new TempFolder();
        var fresh = Start(dir);
        var d = fresh.Settings;
        Assert.Equal((false, 0, false, 100, 100, true, true),
            (d.Fullscreen, d.WindowScale, d.TouchControls, d.MusicVolume, d.EffectsVolume, d.ScreenShake, d.Ripple));
        d.MusicVolume = 140;
        // An out-of-range value set by code is limited just like one from the file: 140 reads back
        // as 100.
        Assert.Equal(100, d.MusicVolume);
        Play(fresh, 1);
        Assert.False(File.Exists(dir["save/settings.json.tmp"]));

        File.WriteAllText(dir["save/settings.json"],
            """{ "version": 1, "ints": { "music_volume": 250, "effects_volume": -7, "window_scale": 99, "ripple": 0 }, "strings": {} }""");
        var edited = Start(dir).Settings;
        // 250 comes down to 100, -7 goes up to 0 and 99 drops to MaxWindowScale, while the stored
        // 0 for ripple reads as false.
        Assert.Equal((100, 0, PlayerSettings.MaxWindowScale, false), (edited.MusicVolume, edited.EffectsVolume, edited.WindowScale, edited.Ripple));
        edited.Dispose();
    }

    [Fact]
    public void A_corrupt_settings_file_is_set_aside_with_a_message_on_screen_the_defaults_are_used_and_the_save_is_untouched()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir["save"]);
        File.WriteAllText(dir["save/store.json"], """{ "version": 1, "ints": { "hearts": 4 }, "strings": { "room": "scene_1" } }""");
        // Cut off in the middle of a key, as an interrupted write would leave it, so none of it
        // can be parsed.
        File.WriteAllText(dir["save/settings.json"], "{ \"version\": 1, \"ints\": { \"music_vol");

        var session = Start(dir);
        var message = Assert.Single(session.Engine.Messages.History);
        Assert.StartsWith("settings:", message);
        Assert.Contains("settings.json", message);
        var aside = Assert.Single(Directory.GetFiles(dir["save"], "settings.json.corrupt-*"));
        Assert.StartsWith("{ \"version\": 1, \"ints\": { \"music_vol", File.ReadAllText(aside));
        Assert.Equal(100, session.Settings.MusicVolume);
        Assert.Equal(4, session.Engine.Store.GetInt("hearts"));

        // The setting changed after the recovery must be saved normally, and the next session has
        // to find it together with the untouched hearts value.
        session.Settings.EffectsVolume = 30;
        Play(session, 5);
        var later = Start(dir);
        Assert.Equal((4, 30), (later.Engine.Store.GetInt("hearts"), later.Settings.EffectsVolume));
        Assert.Empty(Directory.GetFiles(dir["save"], "store.json.corrupt-*"));
        Play(later, 0);
    }

    /// <summary>
    /// Three actions cover three cases. Jump has an unknown key name and falls back to its
    /// defaults, although its pad entry is readable. Fire is valid and keeps L and pad button 5.
    /// Map names no key at all, which would leave it unusable from the keyboard, so it gets M back.
    /// The two bad actions give one message each.
    /// </summary>
    [Fact]
    public void A_hand_edited_binding_that_cannot_be_read_is_reported_and_only_that_action_takes_its_defaults()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir["save"]);
        File.WriteAllText(dir["save/settings.json"],
            """{ "version": 1, "ints": {}, "strings": { "keys_jump": "Spcae", "pad_jump": "0", "keys_fire": "L", "pad_fire": "5", "keys_map": "", "pad_map": "1" } }""");
        var s = Start(dir);
        var lines = s.Engine.Messages.History;
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("jump") && l.Contains("'Spcae'") && l.Contains("settings.json"));
        Assert.Contains(lines, l => l.Contains("map") && l.Contains("no key"));
        var b = s.Engine.Input.Bindings;
        Assert.Equal(("Space,Z,K,W,Up", "L", "5", "M"), (b.KeysText(InputAction.Jump), b.KeysText(InputAction.Fire), b.PadsText(InputAction.Fire), b.KeysText(InputAction.Map)));
        Play(s, 1);
    }
}
