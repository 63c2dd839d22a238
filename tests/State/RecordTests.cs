/*
 * Checks how the live HeroVariables record and the KeyValueStore behind it stay in step, or are
 * meant to differ, across new game, save, death and continue. A typical test prepares a store,
 * starts a StateRig world on it, changes the record, calls StartNewGame, savePosition or
 * ContinueGame, and reads both sides. The store changes during the call, but the room changes only
 * after a fade of 60 frames, so key checks come before RunUntilRoomChanges where that order
 * matters. NewGameValues and StoredFlagFields are shared tables of keys, and a flag added to the
 * saved game belongs in both.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.State;

/// <summary>The game-state record: creation, new game, continue, saving, hearts and items, through real room loads.</summary>
public class RecordTests
{
    /// <summary>Every key a new game writes and the value it must hold afterwards (ints and strings apart).</summary>
    public static readonly (string key, object value)[] NewGameValues =
    {
        ("firstrun", "true"), ("roomname", "scene_0"), ("roomId", 0), ("position", ""), ("manualLeft", 0),
        ("gunActive", 1), ("potionLvlOneActive", 0), ("potionLvlTwoActive", 0), ("potionLvlThreeActive", 0),
        ("doublejumpActive", 0), ("climbActive", 0), ("dashActive", 0), ("gasmaskActive", 0),
        ("keyGreenActive", 0), ("keyGreenUnlocked", 0), ("keyBlueActive", 0), ("keyBlueUnlocked", 0),
        ("keyRedActive", 0), ("keyRedUnlocked", 0), ("items", "gun"),
        ("boss_drone_defeated", "false"), ("boss_larva_defeated", "false"), ("boss_eggshell_defeated", "false"),
        ("final_item", 0), ("visited_alpha", "0"), ("visited_beta", "0"), ("visited_gamma", "0"), ("door_trig_1", 0),
        ("cutscene_intro", 0), ("cutscene_intro_sec", 0), ("cutscene_0", 0), ("cutscene_1", 0), ("cutscene_2", 0),
        ("cutscene_3", 0), ("cutscene_4", 0), ("cutscene_5", 0), ("cutscene_6", 0), ("cutscene_7", 0),
        ("cutscene_gassmask", 0), ("cutscene_boss_drone", 0), ("cutscene_boss_larva", 0), ("cutscene_boss_eggshell", 0),
    };

    /// <summary>A saved game well under way, for a new game to overwrite.</summary>
    private static KeyValueStore GameInProgress()
    {
        // The values are chosen to differ from a new game's in many places, so a key that is not
        // overwritten shows up.
        var s = new KeyValueStore();
        s.SetString("firstrun", "true");
        s.SetString("roomname", "scene_15");
        s.SetInt("roomId", 15);
        s.SetString("position", "pos_12");
        s.SetInt("manualLeft", 1);
        foreach (var k in new[] { "potionLvlOneActive", "doublejumpActive", "climbActive", "keyGreenActive", "keyGreenUnlocked", "cutscene_intro", "cutscene_0", "cutscene_3", "door_trig_1" })
            s.SetInt(k, 1);
        s.SetString("items", "gun,potion,green_key,double_jump");
        // Boss flags are stored as the strings "true" and "false", unlike the other flags, which
        // are the ints 0 and 1.
        s.SetString("boss_drone_defeated", "true");
        s.SetString("visited_alpha", "0,1,4,2");
        s.SetString("visited_gamma", "0,12,15");
        return s;
    }

    /// <summary>
    /// The rooms a test may land in must be registered here: the title, the intro, the first room
    /// and two later ones that saves point to.
    /// </summary>
    private static CodeRooms TitleAndStory() => new CodeRooms()
        .Add("scene_enter", StateRig.Room("scene_enter"))
        .Add("scene_23", StateRig.Room("scene_23"))
        .Add("scene_intro_cutscene", StateRig.Room("scene_intro_cutscene"))
        .Add("scene_0", StateRig.Room("scene_0", "map_alpha", 0))
        .Add("scene_4", StateRig.Room("scene_4", "map_alpha", 4))
        .Add("scene_15", StateRig.Room("scene_15", "map_gamma", 15));

    private static void AssertNewGameKeys(KeyValueStore store)
    {
        foreach (var (key, value) in NewGameValues)
        {
            Assert.True(store.HasKey(key), $"new game did not write '{key}'");
            // The defaults -99 and "<int>" occur in no expected value, so a key stored as the
            // wrong kind fails with a telling message instead of passing by a default.
            if (value is int i) Assert.True(i == store.GetInt(key, -99), $"'{key}' holds {store.GetInt(key, -99)}, not {i}");
            else Assert.True((string)value == store.GetString(key, "<int>"), $"'{key}' holds '{store.GetString(key, "<int>")}', not '{value}'");
        }
    }

    [Fact]
    public void Creation_marks_the_record_to_survive_starts_the_main_theme_and_writes_the_start_up_keys()
    {
        var store = new KeyValueStore();
        store.SetInt("gametime", 512);
        store.SetInt("death", 3);
        store.SetInt("shots", 40);
        store.SetInt("lastrun", 5);
        store.SetInt("gunActive", 1);
        // The rig is told gunActive false while the store says 1, which sets the two sides against
        // each other before creation.
        var w = StateRig.Start(TitleAndStory(), "scene_23", store, gunActive: false); // a room that keeps the music
        var record = w.Record;

        // The run counters start over at creation, whatever the store held.
        Assert.Equal((0, 0, 0), (store.GetInt("gametime", -1), store.GetInt("death", -1), store.GetInt("shots", -1)));
        // An existing lastrun is left alone; the fresh store further down shows it is written as 0
        // only when absent.
        Assert.Equal(5, store.GetInt("lastrun"));
        Assert.Equal(0, store.GetInt("gunActive", -1));
        Assert.Equal("bgMain", w.Music.clip?.Name);
        Assert.True(w.Music.IsPlaying);
        Assert.Equal(1f, w.Music.volume);
        Assert.True(record.bgPlaying);

        w.Engine.LoadRoomNow("scene_4");
        // The same object, not an equal copy, has to come through the room load, because the
        // progress lives in its fields.
        Assert.Same(record, w.Record);

        var fresh = StateRig.Start(TitleAndStory(), "scene_enter");
        Assert.True(fresh.Store.HasKey("lastrun"));
        Assert.Equal(0, fresh.Store.GetInt("lastrun", -1));
    }

    [Fact]
    public void New_game_overwrites_the_saved_game_before_any_load_and_opens_the_intro_one_second_later()
    {
        var w = StateRig.Start(TitleAndStory(), "scene_enter", GameInProgress());
        w.Run(3);
        var record = w.Record;
        // Health, an item flag and a boss flag are dirtied on the record itself, since resetting
        // the store alone would leave them in play.
        record.hearts = 7;
        record.totalHearts = 8;
        record.potionLvlTwoActive = true;
        record.bossLarvaDefeated = true;

        record.StartNewGame();

        // No frame has run since the call, so the keys must have been written at once and not when
        // the room changes.
        AssertNewGameKeys(w.Store);
        Assert.Equal("scene_enter", w.Room);
        Assert.Equal(("gun", 2, 2, true, false, false), (record.inventory, record.hearts, record.totalHearts, record.gunActive, record.potionLvlTwoActive, record.bossLarvaDefeated));
        Assert.Equal(("0", "0", "0"), (record.visited_alpha, record.visited_beta, record.visited_gamma));

        // Sixty frames are one second. An earlier or later load would break the fade's timing.
        Assert.Equal(60, w.RunUntilRoomChanges());
        Assert.Equal("scene_intro_cutscene", w.Room);
        Assert.Same(record, w.Record);
    }

    [Fact]
    public void New_game_goes_straight_to_the_first_room_once_the_intro_was_watched_and_loads_nothing_without_a_fade()
    {
        var w = StateRig.Start(TitleAndStory(), "scene_enter");
        // The watched flag is set on the record alone; the store of this world is fresh.
        w.Record.cutscene_intro = true;
        w.Record.StartNewGame();
        w.RunUntilRoomChanges();
        Assert.Equal("scene_0", w.Room);

        // The bare room has an empty builder and so nothing to fade with.
        var rooms = new CodeRooms().Add("bare", _ => { }).Add("scene_intro_cutscene", StateRig.Room("scene_intro_cutscene"));
        var bare = StateRig.Start(rooms, "bare", GameInProgress());
        bare.Record.StartNewGame();
        AssertNewGameKeys(bare.Store);
        // A result of -1 means no room change within 180 frames, three times the usual wait. The
        // keys were written all the same, so the reset does not depend on the fade.
        Assert.Equal(-1, bare.RunUntilRoomChanges(limit: 180));
        Assert.Equal("bare", bare.Room);
    }

    [Fact]
    public void Continue_without_a_saved_game_is_exactly_a_new_game()
    {
        // Each call builds its own store. Sharing one would let the first world's new game hide
        // what the second does.
        static KeyValueStore Leftovers()
        {
            var s = GameInProgress();
            // Without firstrun the store counts as having no saved game, even though the other
            // keys are full of progress.
            s.DeleteKey("firstrun");
            return s;
        }
        var viaNew = StateRig.Start(TitleAndStory(), "scene_enter", Leftovers());
        var viaContinue = StateRig.Start(TitleAndStory(), "scene_enter", Leftovers());
        foreach (var w in new[] { viaNew, viaContinue })
        {
            // Both records are dirtied alike, so continue has to clear the live fields as well as
            // the keys.
            w.Record.hearts = 1;
            w.Record.climbActive = true;
        }

        viaNew.Record.StartNewGame();
        viaContinue.Record.ContinueGame();

        AssertNewGameKeys(viaContinue.Store);
        // The comparison takes in the whole store, including keys that NewGameValues does not
        // list.
        Assert.Equal(Dump(viaNew.Store), Dump(viaContinue.Store));
        Assert.Equal(RecordValues(viaNew.Record), RecordValues(viaContinue.Record));
        viaContinue.RunUntilRoomChanges();
        // The leftovers had the intro marked as watched, but the new game cleared that key, so the
        // intro is shown.
        Assert.Equal("scene_intro_cutscene", viaContinue.Room);
    }

    /// <summary>
    /// Health is counted in halves: 2 for the first heart and 2 for each potion, so three potions
    /// give 2 + 3 * 2 = 8. The third row shows that potions count by number and need not be taken
    /// in order.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2)]
    [InlineData(1, 0, 0, 4)]
    [InlineData(0, 0, 1, 4)]
    [InlineData(1, 1, 0, 6)]
    [InlineData(1, 1, 1, 8)]
    public void Continue_gives_one_heart_plus_one_per_saved_potion_at_full_health(int one, int two, int three, int expected)
    {
        var store = GameInProgress();
        store.SetInt("potionLvlOneActive", one);
        store.SetInt("potionLvlTwoActive", two);
        store.SetInt("potionLvlThreeActive", three);
        var w = StateRig.Start(TitleAndStory(), "scene_enter", store);
        // Low health beforehand shows that continuing refills it and does not merely set the
        // maximum.
        w.Record.hearts = 1;

        w.Record.ContinueGame();

        Assert.Equal((expected, expected, expected), (w.Record.totalHearts, w.Record.hearts, w.Record.defaultTotalHearts));
        Assert.Equal((one == 1, two == 1, three == 1), (w.Record.potionLvlOneActive, w.Record.potionLvlTwoActive, w.Record.potionLvlThreeActive));
    }

    /// <summary>
    /// Either flag is enough to skip the intro, the saved one or the record's. With neither set,
    /// the intro opens.
    /// </summary>
    [Theory]
    [InlineData(1, false, "scene_0", "0,3")]
    [InlineData(0, true, "scene_0", "0,3")]
    [InlineData(0, false, "scene_intro_cutscene", "0")]
    public void Continue_from_the_first_room_shows_the_intro_only_while_it_was_never_watched(int savedIntro, bool recordIntro, string expectedRoom, string expectedVisited)
    {
        var store = GameInProgress();
        store.SetString("roomname", "scene_0");
        store.SetInt("cutscene_intro", savedIntro);
        store.SetString("visited_alpha", "0,3");
        var w = StateRig.Start(TitleAndStory(), "scene_enter", store);
        w.Record.cutscene_intro = recordIntro;

        w.Record.ContinueGame();

        // When the intro is shown, the stored visits go back to "0".
        Assert.Equal(expectedVisited, store.GetString("visited_alpha"));
        // The record has the visits as they were saved in all three cases, so in the last one it
        // differs from the store on purpose of this check.
        Assert.Equal("0,3", w.Record.visited_alpha);
        Assert.Equal(60, w.RunUntilRoomChanges());
        Assert.Equal(expectedRoom, w.Room);
    }

    [Fact]
    public void Dying_and_continuing_returns_to_the_last_save()
    {
        var w = StateRig.Start(TitleAndStory(), "scene_enter");
        var hv = w.Record;
        hv.StartNewGame();
        w.RunUntilRoomChanges();

        // Before the save: the first potion, the wall slide, a watched cutscene, a beaten boss and a visit.
        hv.potionLvlOneActive = true;
        // Two halves for the first heart and two for the potion, which is also what continuing
        // will work out from the saved potion flag.
        hv.totalHearts = 4;
        hv.climbActive = true;
        hv.manageItems("potion");
        hv.cutscene_0 = true;
        hv.bossDroneDefeated = true;
        hv.visited_alpha = "0,4";
        // The final item is set to show that saving drops it from the record.
        hv.finalItem = true;
        hv.hearts = 1;
        // Written straight to the store, because savePosition takes only the room name and must
        // leave this key as it finds it.
        w.Store.SetString("position", "pos_1");
        w.Store.SetInt("keyRedActive", 1); // saved earlier; the record's false flag must not clear it

        hv.savePosition("scene_4");

        Assert.False(hv.finalItem);
        // Saving also heals: 1 is raised to the maximum of 4.
        Assert.Equal(4, hv.hearts);
        Assert.Equal("pos_1", w.Store.GetString("position"));
        Assert.Equal(1, w.Store.GetInt("keyRedActive"));
        Assert.Equal(("scene_4", "gun,potion", "true", "0,4"), (w.Store.GetString("roomname"), w.Store.GetString("items"), w.Store.GetString("boss_drone_defeated"), w.Store.GetString("visited_alpha")));
        // The double jump key is still 0 from the new game, as its flag was false at the save.
        Assert.Equal((1, 1, 1, 0), (w.Store.GetInt("potionLvlOneActive"), w.Store.GetInt("climbActive"), w.Store.GetInt("cutscene_0"), w.Store.GetInt("doublejumpActive")));

        // After the save: more gains, then the killing hit.
        hv.doubleJumpActive = true;
        hv.gasmaskActive = true;
        hv.bossLarvaDefeated = true;
        hv.cutscene_3 = true;
        hv.manageItems("double_jump");
        hv.visited_alpha = "0,4,2";
        hv.door_trig_1 = true;
        hv.hearts = 1;
        // One half is left, so this single hit brings health to 0 and sets death.
        hv.decreaseLifes();
        Assert.True(hv.death);

        hv.ContinueGame();
        Assert.Equal(60, w.RunUntilRoomChanges());

        Assert.Equal("scene_4", w.Room);
        Assert.False(hv.death);
        // The red key flag was never set on the record; it can come only from the store.
        Assert.Equal((true, true, true, true, true), (hv.potionLvlOneActive, hv.climbActive, hv.cutscene_0, hv.bossDroneDefeated, hv.keyRedActive));
        // These four were gained after the save, so continuing has to clear them on the record and
        // not just add what was saved.
        Assert.Equal((false, false, false, false), (hv.doubleJumpActive, hv.gasmaskActive, hv.bossLarvaDefeated, hv.cutscene_3));
        Assert.Equal(("gun,potion", "0,4"), (hv.inventory, hv.visited_alpha));
        Assert.Equal((4, 4), (hv.hearts, hv.totalHearts));
        Assert.True(hv.door_trig_1, "the bonfire flag keeps its value for the process");
        // Continuing empties the position that was still "pos_1" after the save.
        Assert.Equal("", w.Store.GetString("position"));
    }

    /// <summary>Every flag the saved game keeps, by the record's field name, and its key.</summary>
    public static TheoryData<string, string> StoredFlagFields => new()
    {
        { "gunActive", "gunActive" }, { "potionLvlOneActive", "potionLvlOneActive" }, { "potionLvlTwoActive", "potionLvlTwoActive" },
        { "potionLvlThreeActive", "potionLvlThreeActive" }, { "climbActive", "climbActive" }, { "doubleJumpActive", "doublejumpActive" },
        { "dashActive", "dashActive" }, { "gasmaskActive", "gasmaskActive" }, { "keyGreenActive", "keyGreenActive" },
        { "keyGreenUnlocked", "keyGreenUnlocked" }, { "keyBlueActive", "keyBlueActive" }, { "keyBlueUnlocked", "keyBlueUnlocked" },
        { "keyRedActive", "keyRedActive" }, { "keyRedUnlocked", "keyRedUnlocked" }, { "bossDroneDefeated", "boss_drone_defeated" },
        { "bossLarvaDefeated", "boss_larva_defeated" }, { "bossEggshellDefeated", "boss_eggshell_defeated" },
        { "cutscene_intro", "cutscene_intro" }, { "cutscene_intro_sec", "cutscene_intro_sec" }, { "cutscene_0", "cutscene_0" },
        { "cutscene_1", "cutscene_1" }, { "cutscene_2", "cutscene_2" }, { "cutscene_3", "cutscene_3" }, { "cutscene_4", "cutscene_4" },
        { "cutscene_5", "cutscene_5" }, { "cutscene_6", "cutscene_6" }, { "cutscene_7", "cutscene_7" },
        { "cutscene_gassmask", "cutscene_gassmask" }, { "cutscene_boss_drone", "cutscene_boss_drone" },
        { "cutscene_boss_larva", "cutscene_boss_larva" }, { "cutscene_boss_eggshell", "cutscene_boss_eggshell" },
    };

    /// <summary>
    /// Each row makes one flag true, saves, wipes it from the record and continues. A flag wired to
    /// a neighbour's key would fail either at the changed-key check or on the way back.
    /// </summary>
    [Theory, MemberData(nameof(StoredFlagFields))]
    public void Each_stored_flag_goes_to_its_own_key_at_a_save_and_comes_back_from_it_alone_on_a_continue(string field, string key)
    {
        var w = StateRig.Start(TitleAndStory(), "scene_enter");
        var hv = w.Record;
        var info = typeof(HeroVariables).GetField(field)!;
        hv.StartNewGame();
        w.RunUntilRoomChanges();
        // With the rest false, a write to another flag's key cannot be excused by that flag being
        // set.
        foreach (var (other, _) in StoredFlagFields.Select(r => ((string)r[0], (string)r[1]))) typeof(HeroVariables).GetField(other)!.SetValue(hv, false);
        info.SetValue(hv, true);
        // The test is on the start of the key, so cutscene_boss_drone and its like count as ints,
        // and only the three boss_ keys as strings.
        bool boss = key.StartsWith("boss_");
        if (boss) w.Store.SetString(key, "false"); else w.Store.SetInt(key, 0); // the gun's key holds 1 since the new game
        // The snapshot turns both kinds of value into text: asking an int key for a string gives
        // the null default, and GetInt then supplies the number.
        var before = w.Store.Keys.ToDictionary(k => k, k => w.Store.HasKey(k) ? (w.Store.GetString(k, null) ?? w.Store.GetInt(k).ToString()) : null);

        hv.savePosition("scene_4");
        Assert.Equal(boss ? "true" : "1", boss ? w.Store.GetString(key) : w.Store.GetInt(key).ToString());
        // The room name is left out because saving writes scene_4 to it. A key that did not exist
        // before counts as changed, so a save that adds a stray key fails too.
        var changed = w.Store.Keys.Where(k => k != "roomname" && (!before.TryGetValue(k, out var v) || v != (w.Store.GetString(k, null) ?? w.Store.GetInt(k).ToString()))).ToList();
        Assert.Equal(new[] { key }, changed);

        // Wiped on the record so that a true value after continuing can have come only from the
        // store.
        info.SetValue(hv, false);
        hv.ContinueGame();
        Assert.True((bool)info.GetValue(hv)!, $"{field} did not come back from '{key}'");
        // The gun is passed over because a new game already stores 1 for it, so it returns in
        // every row.
        foreach (var (other, _) in StoredFlagFields.Select(r => ((string)r[0], (string)r[1])))
            if (other != field && other != "gunActive") Assert.False((bool)typeof(HeroVariables).GetField(other)!.GetValue(hv)!, $"{other} came back with {field}");
    }

    /// <summary>
    /// The numbers are halves. A full heart at 2 of 2 raises both to 4, while at 3 of 6 it only
    /// heals to 5. At 7 of 6 the maximum becomes 8 and health stops there instead of reaching 9.
    /// The two add methods leave 8 of 8 alone, but increaseLifes goes on to 10. A half heart raises
    /// the maximum only when health equals it: 4 of 4 gives 5 of 5, while 8 of 6 stays put.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> HeartCases => new()
    {
        // method, hearts, total → hearts, total, death
        { "decreaseLifes", 2, 2, 1, 2, false },
        { "decreaseLifes", 5, 6, 4, 6, false },
        { "decreaseLifes", 1, 2, 0, 2, true },
        { "addFullHeart", 7, 6, 8, 8, false },
        { "addFullHeart", 2, 2, 4, 4, false },
        { "addFullHeart", 3, 6, 5, 6, false },
        { "addFullHeart", 8, 8, 8, 8, false },
        { "addHalfHeart", 8, 8, 8, 8, false },
        { "addHalfHeart", 8, 6, 8, 6, false },
        { "addHalfHeart", 4, 4, 5, 5, false },
        { "addHalfHeart", 2, 6, 3, 6, false },
        { "increaseLifes", 8, 8, 10, 10, false },
    };

    [Theory]
    [MemberData(nameof(HeartCases))]
    public void Heart_methods_keep_health_and_maximum_within_their_rules(string method, int hearts, int total, int expectedHearts, int expectedTotal, bool dies)
    {
        var w = StateRig.Start(TitleAndStory(), "scene_enter");
        var hv = w.Record;
        // The fields are set directly, which allows states such as 7 of 6 where health exceeds the
        // maximum.
        hv.hearts = hearts;
        hv.totalHearts = total;

        Assert.True(w.Find("HeroVariables").Send(method));

        Assert.Equal((expectedHearts, expectedTotal, dies), (hv.hearts, hv.totalHearts, hv.death));
    }

    [Fact]
    public void A_hit_costs_half_a_heart_with_the_damage_cue_and_the_last_one_blows_up_both_forms()
    {
        // Both forms stand in the room together, each with a DestroyProbe that counts how often it
        // was destroyed.
        var rooms = new CodeRooms().Add("scene_0", StateRig.Room("scene_0", more: s =>
        {
            s.Add(StateRig.Hero(default));
            s.Add(StateRig.Hero(default, "Cat"));
        }));
        var w = StateRig.Start(rooms, "scene_0");
        var hv = w.Record;
        var cues = hv.audio;

        hv.decreaseLifes();
        // A fresh record has 2 halves, so the first hit leaves 1 and the second is the last.
        Assert.Equal(1, hv.hearts);
        Assert.Equal("damage", cues.clip?.Name);
        Assert.True(cues.IsPlaying);
        Assert.Equal(0, w.Find("Hero").Get<DestroyProbe>().destroyed);

        hv.decreaseLifes();
        Assert.Equal((0, true), (hv.hearts, hv.death));
        // A count of exactly 1 rules out a form being blown up twice by the same death.
        Assert.Equal(1, w.Find("Hero").Get<DestroyProbe>().destroyed);
        Assert.Equal(1, w.Find("Cat").Get<DestroyProbe>().destroyed);
        // The explosion has to be the cue left on the shared source, after the damage cue of the
        // earlier hit.
        Assert.Equal("explode", cues.clip?.Name);

        // No hero at all: the record still takes the hit.
        var empty = StateRig.Start(new CodeRooms().Add("scene_0", StateRig.Room("scene_0")), "scene_0");
        empty.Record.hearts = 1;
        empty.Record.fxActive = false;
        empty.Record.decreaseLifes();
        Assert.Equal((0, true), (empty.Record.hearts, empty.Record.death));
        // With effects off even the fatal hit leaves the cue source without a clip.
        Assert.Null(empty.Record.audio.clip);
    }

    /// <summary>
    /// The first word gets no leading comma, and a word already present is added again, since the
    /// list is not a set.
    /// </summary>
    [Theory]
    [InlineData("", "potion", "potion")]
    [InlineData("gun", "potion", "gun,potion")]
    [InlineData("gun,potion", "potion", "gun,potion,potion")]
    public void manageItems_appends_a_word(string before, string word, string after)
    {
        var w = StateRig.Start(TitleAndStory(), "scene_enter");
        w.Record.inventory = before;
        w.Record.manageItems(word);
        Assert.Equal(after, w.Record.inventory);
    }

    [Fact]
    public void activateDoubleJump_reaches_the_saved_game_only_at_the_next_save()
    {
        var w = StateRig.Start(TitleAndStory(), "scene_enter");
        w.Record.StartNewGame();
        w.Record.activateDoubleJump();
        w.Run(2);
        Assert.True(w.Record.doubleJumpActive);
        // The new game stored 0 here, and running frames must not write the flag; until
        // savePosition, dying would lose the double jump.
        Assert.Equal(0, w.Store.GetInt("doublejumpActive"));
        w.Record.savePosition("scene_0");
        Assert.Equal(1, w.Store.GetInt("doublejumpActive"));
    }

    /// <summary>
    /// One line per key in the store's own order. GetString with a null default returns null for an
    /// int key, which is how the two kinds are told apart.
    /// </summary>
    private static string Dump(KeyValueStore s) =>
        string.Join("\n", s.Keys.Select(k => $"{k}={(s.GetString(k, null) ?? s.GetInt(k).ToString())}"));

    /// <summary>
    /// Private fields are included, so hidden state such as timers is compared too. Reference
    /// fields other than strings are skipped, because two worlds hold different objects there and
    /// their text would say nothing about equality.
    /// </summary>
    private static string RecordValues(HeroVariables hv) =>
        string.Join("\n", typeof(HeroVariables).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Where(f => f.FieldType.IsValueType || f.FieldType == typeof(string))
            .Select(f => $"{f.Name}={f.GetValue(hv)}"));
}
