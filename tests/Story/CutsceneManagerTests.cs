/*
 * Plays small code-built rooms frame by frame and checks when a cutscene shows, which flag in the
 * hero's record reading it sets, and whether the hero and the HUD are given back. A test builds
 * its rooms, starts a run through StoryRig, often with a callback that presets the record,
 * advances a counted number of frames and then reads the state back from the run. Automatic
 * cutscenes need nothing but time, while the boss, escape and trigger-area ones are started by
 * showNotification or by a touch. Probe objects stand in the rooms and count the calls that reach
 * the HUD, the boss and the countdown.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>The cutscenes of playable rooms: when they show, what closing them sets and does, and the gas-room warp.</summary>
public class CutsceneManagerTests
{
    /// <summary>Frames from the first frame in a room to the frame that shows its automatic cutscene (1 s after it fell due).</summary>
    private const int ShowFrame = 61;

    /// <summary>
    /// Reflection lets a theory row name its flag as a string. GetField finds public fields, and
    /// for a misspelled name it returns null, so a typo fails with an exception instead of reading
    /// as "not set".
    /// </summary>
    private static bool Flag(HeroVariables hv, string name) => (bool)typeof(HeroVariables).GetField(name).GetValue(hv);

    private static void SetFlag(HeroVariables hv, string name) => typeof(HeroVariables).GetField(name).SetValue(hv, true);

    /// <summary>
    /// The rows differ in mobileUI alone: with it, closing the cutscene brings the touch controls
    /// back exactly once; without it, they are not asked for at all.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Scene_0_shows_its_cutscene_a_second_after_the_first_entry_and_reading_it_sets_the_flag_and_frees_the_hero(bool mobileUI, int controlsShown)
    {
        // scene_1 is there so that the hero can leave scene_0 and enter it a second time in the
        // same run, with the record kept.
        var rooms = new CodeRooms()
            .Add("scene_0", StoryRig.CutsceneRoom("scene_0"))
            .Add("scene_1", StoryRig.CutsceneRoom("scene_1"));
        var w = StoryRig.Start(rooms, "scene_0", hv => hv.mobileUI = mobileUI);

        // The hold and the hidden HUD begin on the first frame, when the cutscene falls due, and
        // not when the box appears a second later. Otherwise the player could walk off during the
        // wait.
        w.Run(1);
        Assert.True(w.HeroMovement().onhold);
        Assert.True(w.Manager().showCutscene);
        Assert.True(w.Hud().hidden > 0);
        // With the frame already run this makes 1 + 59 = 60 frames, the last one without the box;
        // the next Run(1) is frame 61, ShowFrame.
        w.Run(ShowFrame - 2);
        Assert.False(w.CutsceneShown());
        w.Run(1);
        Assert.True(w.CutsceneShown());
        Assert.True(w.HeroMovement().onhold);

        w.ReadToEnd();
        var record = w.Record;
        Assert.True(record.cutscene_0);
        Assert.False(w.CutsceneShown());
        Assert.False(w.Manager().showCutscene);
        Assert.False(w.HeroMovement().onhold);
        Assert.Equal(controlsShown, w.Hud().controlsShown);

        // It stays closed for the rest of the visit...
        w.RunSeconds(2);
        Assert.False(w.CutsceneShown());
        Assert.False(w.HeroMovement().onhold);

        // ...and a second entry shows nothing.
        w.Engine.LoadRoom("scene_1");
        w.Run(1);
        w.Engine.LoadRoom("scene_0");
        w.Run(1);
        // Three seconds are 180 frames, about three times the 61 a due cutscene needs, so a repeat
        // would have shown by now.
        w.RunSeconds(3);
        Assert.Equal("scene_0", w.Room);
        Assert.False(w.CutsceneShown());
        Assert.False(w.HeroMovement().onhold);
        // The first visit had already raised this count above 0, so the check relies on the
        // re-entered room having a HUD probe of its own.
        Assert.Equal(0, w.Hud().hidden);
    }

    /// <summary>
    /// scene_2 and scene_8 share cutscene_1, so reading it in one room also settles the other. Each
    /// row plays its room alone, which keeps the flags of other rooms out of the result.
    /// </summary>
    [Theory]
    [InlineData("scene_0", "cutscene_0")]
    [InlineData("scene_2", "cutscene_1")]
    [InlineData("scene_8", "cutscene_1")]
    [InlineData("scene_31", "cutscene_2")]
    [InlineData("scene_42", "cutscene_3")]
    [InlineData("scene_45", "cutscene_4")]
    [InlineData("scene_48", "cutscene_5")]
    [InlineData("scene_40", "cutscene_7")]
    public void Each_automatic_cutscene_sets_its_own_flag_and_does_not_show_once_it_is_set(string room, string flag)
    {
        var rooms = new CodeRooms().Add(room, StoryRig.CutsceneRoom(room));
        var w = StoryRig.Start(rooms, room);
        w.Run(ShowFrame);
        Assert.True(w.CutsceneShown());
        // The other flags are compared both before and after the reading, so a flag wrongly set by
        // showing is told apart from one wrongly set by closing.
        var before = StoryFlags.Where(f => f != flag && Flag(w.Record, f)).ToArray();
        Assert.Empty(before);

        w.ReadToEnd();
        Assert.True(Flag(w.Record, flag));
        Assert.Empty(StoryFlags.Where(f => f != flag && Flag(w.Record, f)));
        Assert.False(w.HeroMovement().onhold);

        // A separate run with the flag preset: the hero must not be held even for a moment's wait,
        // and the HUD must not be hidden once.
        var seen = StoryRig.Start(new CodeRooms().Add(room, StoryRig.CutsceneRoom(room)), room, hv => SetFlag(hv, flag));
        seen.RunSeconds(3);
        Assert.False(seen.CutsceneShown());
        Assert.False(seen.HeroMovement().onhold);
        Assert.Equal(0, seen.Hud().hidden);
    }

    /// <summary>
    /// The list against which stray flags are looked for. It is kept by hand: a story flag missing
    /// here, as the two intro flags are, can be set by the wrong cutscene without this test
    /// noticing.
    /// </summary>
    private static readonly string[] StoryFlags =
    {
        "cutscene_0", "cutscene_1", "cutscene_2", "cutscene_3", "cutscene_4", "cutscene_5", "cutscene_6", "cutscene_7",
        "cutscene_gassmask", "cutscene_boss_drone", "cutscene_boss_larva", "cutscene_boss_eggshell",
    };

    [Theory]
    [InlineData("scene_7", "", false)]                        // the gas warning has not been seen yet
    [InlineData("scene_7", "cutscene_gassmask", true)]
    [InlineData("scene_17", "gasmaskActive", false)]           // with the mask the gas room is just a room
    [InlineData("scene_2", "cutscene_1", false)]               // seen in scene_8 already
    [InlineData("scene_5", "", false)]                         // not a cutscene room
    [InlineData("scene_44_bossfight", "", false)]              // boss cutscenes come on request only
    public void Rooms_show_their_automatic_cutscene_only_when_it_is_due(string room, string setFlag, bool shows)
    {
        var w = StoryRig.Start(new CodeRooms().Add(room, StoryRig.CutsceneRoom(room)), room, hv =>
        {
            // An empty name means the record stays as it starts; passed on to SetFlag it would
            // match no field and throw.
            if (setFlag != "") SetFlag(hv, setFlag);
        });
        w.RunSeconds(2);
        Assert.Equal(shows, w.CutsceneShown());
        // The hold is expected to follow the cutscene both ways: a room with nothing due must
        // leave the hero free, since no closing would come to release him.
        Assert.Equal(shows, w.HeroMovement().onhold);
    }

    [Fact]
    public void Closing_the_gas_warning_fades_and_a_second_later_throws_the_hero_back_to_scene_7_where_its_own_cutscene_shows_once()
    {
        var rooms = new CodeRooms()
            .Add("scene_17", StoryRig.CutsceneRoom("scene_17"))
            .Add("scene_7", StoryRig.CutsceneRoom("scene_7"));
        var w = StoryRig.Start(rooms, "scene_17");
        // Both values differ from what the warp writes ("pos_3" and 0), so the checks after it
        // prove that they were overwritten.
        w.Store.SetString(SaveKeys.Position, "pos_17");
        w.Store.SetInt(SaveKeys.ManualLeft, 1);
        w.Run(ShowFrame);
        Assert.True(w.CutsceneShown());

        w.ReadToEnd();
        Assert.True(w.Record.cutscene_gassmask);
        Assert.False(w.CutsceneShown());
        var panel = w.FindEvenInactive("LocalFadeCanvas").FindChild("Panel");
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("scene_17", w.Room);
        // The warning does not come back while the screen goes black.
        w.Run(30);
        Assert.False(w.CutsceneShown());
        Assert.True(panel.Get<CanvasGroup>().alpha > 0.4f);

        int frames = w.RunUntilRoomChanges();
        // Thirty frames have run since the close, so about thirty of the sixty remain; the range
        // leaves two frames of slack on either side.
        Assert.InRange(frames, 28, 32); // 1 s after the close in all
        Assert.Equal("scene_7", w.Room);
        Assert.Equal("pos_3", w.Store.GetString(SaveKeys.Position));
        Assert.Equal(0, w.Store.GetInt(SaveKeys.ManualLeft));

        // scene_7's cutscene is due now because the warning's flag was set in scene_17; the second
        // counts from the arrival in the new room.
        w.Run(ShowFrame);
        Assert.True(w.CutsceneShown());
        w.ReadToEnd();
        Assert.True(w.Record.cutscene_6);

        // Each visit without the mask warns again, once.
        w.Engine.LoadRoom("scene_17");
        // cutscene_gassmask is already set here and the warning still shows: what keeps it away is
        // gasmaskActive, not its own flag.
        w.Run(1);
        w.Run(ShowFrame);
        Assert.True(w.CutsceneShown());
    }

    /// <summary>
    /// The last row has no Boss in the room: closing must still set the flag and must not fail on
    /// the missing object.
    /// </summary>
    [Theory]
    [InlineData("scene_44_bossfight", "cutscene_boss_drone", true)]
    [InlineData("scene_39_bossfight", "cutscene_boss_larva", true)]
    [InlineData("scene_21_bossfight", "cutscene_boss_eggshell", true)]
    [InlineData("scene_44_bossfight", "cutscene_boss_drone", false)]
    public void A_boss_cutscene_sets_its_flag_wakes_the_boss_once_and_leaves_the_hero_held(string room, string flag, bool withBoss)
    {
        var w = StoryRig.Start(new CodeRooms().Add(room, StoryRig.CutsceneRoom(room, more: s =>
        {
            if (!withBoss) return;
            var boss = new SceneObject("Boss");
            boss.AddBehaviour(new SetPieceProbe());
            s.Add(boss);
        })), room, hv => hv.mobileUI = true);
        w.Run(1);
        // A requested cutscene shows within the call itself, without the second an automatic one
        // waits; no frame runs before the next check.
        w.Manager().showNotification();
        Assert.True(w.CutsceneShown());
        Assert.True(w.HeroMovement().onhold);

        // The last press comes with a touch in the same frame: the boss still wakes once.
        w.RunSeconds(1.1f); // past the lead-in, when presses count
        w.Press(Key.Space); // completes page one
        w.Press(Key.Space); // page two
        w.Press(Key.Space); // completes page two
        w.Typewriter().TouchedScreen();
        w.Press(Key.Space);

        Assert.False(w.CutsceneShown());
        Assert.True(Flag(w.Record, flag));
        Assert.True(w.HeroMovement().onhold);
        // mobileUI is on in this run, so 0 means the controls were held back for the boss's
        // entrance and not merely that there were none to show.
        Assert.Equal(0, w.Hud().controlsShown);
        if (withBoss) Assert.Equal(1, w.Find("Boss").Get<SetPieceProbe>().activated);
    }

    /// <summary>
    /// Sound off silences the theme but the countdown still appears. Without a CanvasTimer the
    /// theme stays silent even with sound on, and the close must still free the hero.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Closing_the_escape_cutscene_starts_the_countdown_and_its_theme(bool soundActive, bool withTimer, int themeStarts)
    {
        var w = StoryRig.Start(new CodeRooms().Add("scene_23", StoryRig.CutsceneRoom("scene_23", more: s =>
        {
            if (!withTimer) return;
            var timer = new SceneObject("CanvasTimer");
            timer.AddBehaviour(new SetPieceProbe());
            s.Add(timer);
        })), "scene_23", hv => hv.soundActive = soundActive);
        w.Run(1);
        w.Manager().showNotification();
        w.ReadToEnd();

        Assert.Equal(themeStarts, w.Sounds().Count("escape_theme"));
        if (withTimer) Assert.Equal(1, w.Find("CanvasTimer").Get<SetPieceProbe>().timerShown);
        Assert.False(w.HeroMovement().onhold);
        Assert.False(w.CutsceneShown());
    }

    [Fact]
    public void A_trigger_area_shows_the_cutscene_once_per_visit_for_the_player_only()
    {
        // Finding CutManager here depends on the room having added it before the "more" callback
        // runs.
        SceneObject AddTrigger(Scene s)
        {
            var t = new SceneObject("Trigger");
            t.AddBehaviour(new SimpleCutsceneTrigger { cutsceneTrigger = s.Find("CutManager") });
            return s.Add(t);
        }
        var rooms = new CodeRooms()
            .Add("scene_12", StoryRig.CutsceneRoom("scene_12", more: s => AddTrigger(s)))
            .Add("scene_11", StoryRig.CutsceneRoom("scene_11"));
        var w = StoryRig.Start(rooms, "scene_12");
        w.Run(1);

        // Anything without the player's tag must neither show the cutscene nor use up the trigger,
        // which is why the trigger is looked up again afterwards.
        var crate = new SceneObject("Crate") { Tag = "Untagged" };
        w.Engine.Scene.Add(crate);
        StateRig.Touch(w.Find("Trigger"), crate);
        w.Run(1);
        Assert.False(w.CutsceneShown());
        Assert.NotNull(w.Find("Trigger"));

        StateRig.Touch(w.Find("Trigger"), w.Find("Hero"));
        Assert.True(w.CutsceneShown());
        Assert.True(w.HeroMovement().onhold);
        Assert.Equal(1, w.Hud().hidden);
        w.Run(1);
        // Looking among inactive objects too proves that the trigger was removed and not just
        // switched off.
        Assert.Null(w.FindEvenInactive("Trigger"));

        w.ReadToEnd();
        Assert.False(w.HeroMovement().onhold);
        // The trigger is gone, so the manager is asked directly: it must refuse a second showing
        // in the same visit without holding the hero, as no box would be there to release him.
        w.Manager().showNotification();
        Assert.False(w.CutsceneShown());
        Assert.False(w.HeroMovement().onhold);

        // A new visit shows it again.
        w.Engine.LoadRoom("scene_11");
        w.Run(1);
        w.Engine.LoadRoom("scene_12");
        w.Run(1);
        StateRig.Touch(w.Find("Trigger"), w.Find("Hero"));
        Assert.True(w.CutsceneShown());
    }
}
