/*
 * Runs small code-built rooms in a StateRig world and checks the record's sound as time passes.
 * The usual path is to start in one room, set flags, clip or volume on the record, load another
 * room, run some frames and then read the clip and volume. Music and cues use separate sources,
 * and soundActive governs the first while fxActive governs the cues and the boss and escape
 * themes. Expected volumes are start plus or minus rate times seconds at 60 frames a second, with
 * a tolerance for a frame more or less. The last tests cover Escape and the game clock, which has
 * to outlive a room change.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.State;

/// <summary>The record's music by room name, its fades, the shared cues, the game clock and the quit question on Escape.</summary>
public class MusicTests
{
    private static CodeRooms Rooms(params string[] names)
    {
        // The no_details room gets an empty builder, so it holds no descriptor. It is present in
        // every set, which lets tests start there without naming it.
        var rooms = new CodeRooms().Add("no_details", _ => { });
        foreach (var n in names) rooms.Add(n, StateRig.Room(n));
        return rooms;
    }

    [Fact]
    public void Entering_the_first_room_switches_from_the_main_theme_to_the_alpha_theme_at_the_same_volume_then_fades_in()
    {
        var w = StateRig.Start(Rooms("scene_intro_cutscene", "scene_0"), "scene_intro_cutscene");
        w.Run(10);
        Assert.Equal("bgMain", w.Music.clip.Name);
        w.Music.volume = 0.5f;

        w.Engine.LoadRoomNow("scene_0");
        // The load itself leaves the old clip playing; the switch comes with the next frame that
        // runs.
        Assert.Equal("bgMain", w.Music.clip.Name);
        w.Run(1);
        Assert.Equal("alpha_intro", w.Music.clip.Name);
        Assert.True(w.Music.IsPlaying);
        // One frame of fading adds 0.4 / 60, about 0.0067, so the switch must carry on from 0.5
        // and not restart from 0 or 1.
        Assert.InRange(w.Music.volume, 0.5f, 0.5f + 0.4f / 60 + 1e-4f);

        w.RunSeconds(0.25f);
        Assert.InRange(w.Music.volume, 0.5f + 0.4f * 0.25f - 0.01f, 0.5f + 0.4f * 0.26f + 0.01f);
        w.RunSeconds(2f);
        // Fading in stops at the first frame that reaches 0.7, so the volume may pass it by up to
        // one step, to about 0.7067.
        Assert.InRange(w.Music.volume, 0.7f, 0.7f + 0.4f / 60 + 1e-4f);
    }

    [Fact]
    public void With_music_off_the_clip_stays_and_the_volume_falls_at_0_8_per_second_and_comes_back_to_0_7()
    {
        var w = StateRig.Start(Rooms("scene_0", "scene_30"), "scene_0");
        w.Run(1);
        w.Record.soundActive = false;
        w.Engine.LoadRoom("scene_30");
        w.RunSeconds(0.5f);
        Assert.Equal("scene_30", w.Room);
        // With soundActive false the new room's theme is not chosen, although the room has already
        // changed.
        Assert.Equal("alpha_intro", w.Music.clip.Name);
        // The volume starts at 1, so half a second at 0.8 leaves 0.6.
        Assert.InRange(w.Music.volume, 1f - 0.8f * 0.5f - 0.02f, 1f - 0.8f * 0.5f + 0.02f);
        w.RunSeconds(1f);
        // After 1.5 seconds the fall would be 1.2, more than the starting 1, so the volume must
        // stop at exactly 0.
        Assert.Equal(0f, w.Music.volume);

        w.Record.soundActive = true;
        // One frame is enough to pick the theme that was held back, without loading the room
        // again.
        w.Run(1);
        Assert.Equal("beta_intro", w.Music.clip.Name);
        w.RunSeconds(3f);
        Assert.InRange(w.Music.volume, 0.7f, 0.7f + 0.4f / 60 + 1e-4f);
    }

    [Fact]
    public void A_room_without_a_descriptor_fades_the_music_out_at_0_4_per_second()
    {
        var w = StateRig.Start(Rooms(), "no_details");
        w.RunSeconds(1f);
        Assert.Equal("bgMain", w.Music.clip.Name);
        // The record starts its music at 1, and one second at 0.4 leaves 0.6.
        Assert.InRange(w.Music.volume, 0.6f - 0.02f, 0.6f + 0.02f);
    }

    /// <summary>
    /// The before column is a field name on HeroVariables, while the expected column is a clip
    /// name. Rows that repeat a room show the order of the choices: in scene_17 the gas mask gives
    /// research_inside, but the final item wins over it with escape_theme. The title and intro rows
    /// show rooms where the final item changes nothing.
    /// </summary>
    public static TheoryData<string, string, string, Action<HeroVariables>> RoomCases => new()
    {
        // room, clip playing before, clip expected after a second, record setup
        { "scene_enter", "bgMain", "bgTitle", null },
        { "scene_enter_double", "alpha_intro", "bgTitle", hv => hv.finalItem = true },
        { "scene_intro_cutscene", "bgTitle", "bgMain", hv => hv.finalItem = true },
        { "scene_28", "bgTitle", "bgMain", null },
        { "scene_11", "bgMain", "alpha_intro", null },
        { "scene_41", "bgMain", "beta_intro", null },
        { "scene_56", "bgMain", "gamma_intro", null },
        { "scene_57", "bgMain", "gamma_inside", null },
        { "scene_22", "bgMain", "research_inside", null },
        { "scene_12", "gamma_intro", "escape_theme", hv => hv.finalItem = true },
        { "scene_17", "alpha_intro", "alpha_intro", null },
        { "scene_17", "alpha_intro", "research_inside", hv => hv.gasmaskActive = true },
        { "scene_17", "alpha_intro", "escape_theme", hv => { hv.gasmaskActive = true; hv.finalItem = true; } },
        { "scene_23", "gamma_intro", "gamma_intro", null },
        { "scene_45", "research_inside", "research_inside", null },
    };

    [Theory]
    [MemberData(nameof(RoomCases))]
    public void Each_room_name_picks_its_theme(string room, string before, string expected, Action<HeroVariables> setup)
    {
        var w = StateRig.Start(Rooms(room), "no_details");
        var hv = w.Record;
        setup?.Invoke(hv);
        // The clip is put in place before the load, so a room that should leave the music alone
        // has something to keep.
        w.Music.clip = Clip(hv, before);
        // Starting at 0.3 makes the three outcomes distinct after one second: 0.7 when fading in,
        // 0.3 when untouched and 0 when fading out.
        w.Music.volume = 0.3f;
        w.Engine.LoadRoomNow(room);
        w.RunSeconds(1f);
        Assert.Equal(expected, w.Music.clip.Name);
        float expectedVolume = room switch
        {
            "scene_23" => 0.3f,          // unlisted: left alone
            "scene_45" => 0.3f - 0.4f,   // fades out
            _ => 0.3f + 0.4f,            // fades in
        };
        // The fade-out case works out at 0.3 - 0.4 = -0.1, so it is raised to 0, where the real
        // volume stops.
        Assert.InRange(w.Music.volume, Math.Max(0, expectedVolume) - 0.02f, Math.Max(0, expectedVolume) + 0.02f);
    }

    /// <summary>
    /// The rate is the fall per second and end is the volume after 3.5 seconds. Before the boss
    /// theme, 1 falls to 0.8 in half a second; while the boss theme plays it stays at 1. With the
    /// boss beaten the fall is 0.4 if the theme was started and 0.8 if it was not.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.4f, 0f)]
    [InlineData(true, false, 0f, 1f)]
    [InlineData(true, true, 0.4f, 0f)]
    [InlineData(false, true, 0.8f, 0f)]
    public void A_boss_room_silences_the_music_until_the_boss_theme_and_lets_it_die_away_after_the_boss(bool bossTheme, bool beaten, float rate, float end)
    {
        var w = StateRig.Start(Rooms("scene_44_bossfight"), "no_details");
        var hv = w.Record;
        hv.bossDroneDefeated = beaten;
        w.Engine.LoadRoomNow("scene_44_bossfight");
        // Set after the load so that the measured fall begins at a known 1.
        w.Music.volume = 1f;
        if (bossTheme) hv.soundBossTheme();
        w.RunSeconds(0.5f);
        Assert.InRange(w.Music.volume, 1f - rate * 0.5f - 0.02f, 1f - rate * 0.5f + 0.02f);
        w.RunSeconds(3f);
        Assert.Equal(end, w.Music.volume);
    }

    [Fact]
    public void Boss_and_escape_themes_start_at_full_volume_only_with_sound_effects_on()
    {
        var w = StateRig.Start(Rooms("scene_44_bossfight"), "scene_44_bossfight");
        var hv = w.Record;
        // At 0.4 per second the fall from 1 takes 2.5 seconds, so silence is certain before the
        // themes are tried.
        w.RunSeconds(3f);
        Assert.Equal(0f, w.Music.volume);

        hv.fxActive = false;
        hv.soundBossTheme();
        hv.soundEscapeTheme();
        // With effects off both calls leave clip and volume as they were, so neither theme
        // replaces the silent main theme.
        Assert.Equal(("bgMain", 0f), (w.Music.clip.Name, w.Music.volume));

        hv.fxActive = true;
        // Cleared by hand so that the check below proves the call sets it again.
        hv.bgPlaying = false;
        hv.soundEscapeTheme();
        Assert.Equal(("escape_theme", 1f, true), (w.Music.clip.Name, w.Music.volume, hv.bgPlaying));
        hv.soundBossTheme();
        Assert.Equal(("bossfight_theme", 1f), (w.Music.clip.Name, w.Music.volume));
    }

    [Theory]
    [InlineData("soundDamage", "damage")]
    [InlineData("soundExplosion", "explode")]
    [InlineData("soundJump", "jump")]
    [InlineData("soundCollected", "collected")]
    [InlineData("soundOpen", "open")]
    [InlineData("soundMorph", "morph")]
    [InlineData("soundInventory", "backpack")]
    public void A_cue_plays_its_clip_on_the_shared_source_cutting_off_the_one_before_and_nothing_with_effects_off(string method, string clip)
    {
        var w = StateRig.Start(Rooms(), "no_details");
        var hv = w.Record;
        var record = w.Find("HeroVariables");

        hv.fxActive = false;
        // The cue method is called by name through the record's object, which lets one test body
        // cover the whole list.
        record.Send(method);
        Assert.Null(hv.audio.clip);
        Assert.False(hv.audio.IsPlaying);

        hv.fxActive = true;
        // A different cue goes first, so the final clip can come only from the method under test;
        // soundJump needs another forerunner than itself.
        record.Send(method == "soundJump" ? "soundDamage" : "soundJump");
        record.Send(method);
        Assert.Equal(clip, hv.audio.clip.Name);
        Assert.True(hv.audio.IsPlaying);
        // The cue must not disturb the music, which has its own source.
        Assert.Equal("bgMain", hv.backgroundMusic.clip.Name);
    }

    [Theory]
    [InlineData("no_details")]
    [InlineData("scene_enter")]
    [InlineData("scene_44_bossfight")]
    public void Escape_asks_whether_to_quit_in_every_room(string room)
    {
        var w = StateRig.Start(Rooms("scene_enter", "scene_44_bossfight"), room);
        // The key is booked for the fifth frame from now: four frames must leave the question
        // closed and the fifth must open it.
        w.Keys.Press(w.Engine.Time.FrameCount + 5, Key.Escape);
        w.Run(4);
        Assert.False(w.Engine.QuitQuestion.IsOpen);
        w.Run(1);
        Assert.True(w.Engine.QuitQuestion.IsOpen);
        // Opening the question is not yet a request to quit.
        Assert.False(w.Host.QuitRequested);
    }

    [Fact]
    public void The_game_clock_counts_seconds_into_the_saved_game_across_rooms_and_stops_after_its_last_second()
    {
        var w = StateRig.Start(Rooms("scene_0", "scene_4"), "scene_0");
        var hv = w.Record;
        // A stale 99 shows that starting the clock resets the saved value, and the -1 default
        // below tells a stored 0 from a missing key.
        w.Store.SetInt("gametime", 99);
        hv.startGameTimer();
        Assert.Equal(0, w.Store.GetInt("gametime", -1));
        w.RunSeconds(2.5f);
        w.Engine.LoadRoom("scene_4");
        w.RunSeconds(1f);
        // 2.5 and 1 seconds make 3.5, of which three whole seconds count. Losing the half second
        // at the room change would give 2 at first and fail.
        Assert.Equal((3, 3), (hv.gameTimer, w.Store.GetInt("gametime")));

        hv.startGameTimer(); // already running: nothing changes
        Assert.Equal(3, hv.gameTimer);

        hv.stopGameTimer();
        // The clock was stopped halfway through its fourth second. That second still completes,
        // giving 4, and the remaining time adds nothing.
        w.RunSeconds(3f);
        Assert.Equal((4, false), (hv.gameTimer, hv.activeTimer));
        Assert.Equal(4, w.Store.GetInt("gametime"));
    }

    [Fact]
    public void A_clock_restarted_within_its_last_second_counts_once_per_second()
    {
        var w = StateRig.Start(Rooms("scene_0"), "scene_0");
        var hv = w.Record;
        hv.startGameTimer();
        w.RunSeconds(1.5f);
        hv.stopGameTimer();
        hv.startGameTimer();
        // The restart at 1.5 seconds begins again from 0 and ticks after 1, 2 and 3 seconds,
        // giving 3. If the stopped count also went on, its own ticks would push the number higher.
        w.RunSeconds(3.75f);
        Assert.Equal(3, hv.gameTimer);
    }

    /// <summary>
    /// GetField finds public fields only; a name that matches none gives null and the call throws,
    /// so a mistyped row fails loudly.
    /// </summary>
    private static SoundClip Clip(HeroVariables hv, string field) => (SoundClip)typeof(HeroVariables).GetField(field).GetValue(hv);
}
