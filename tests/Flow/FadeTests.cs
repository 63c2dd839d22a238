/*
 * Runs small rooms built in code frame by frame and checks how their fade panels darken or clear,
 * and which room is loaded when. A test starts a world, usually runs it past the room's own
 * uncovering so that the panel begins switched off, then triggers a fade by method, message or
 * behaviour and counts frames to the load. At 1/60 s a frame, 60 frames stand for one second. The
 * local fade loads after a full second, the title fade after half of one. FadeLogTests borrows the
 * same rooms but also swaps the log's sink, so it sits in a test collection of its own.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Flow;

/// <summary>The fades that cover every room change: their timings, and where they lead.</summary>
public class FadeTests
{
    /// <summary>
    /// Builds a new set on each call, so a test can add its own rooms without touching another's.
    /// "scene_00" is empty and serves only as a destination; "scene_enter" holds just the title
    /// fade, preset to lead to "scene_1".
    /// </summary>
    internal static CodeRooms Rooms() => new CodeRooms()
        .Add("scene_0", StateRig.Room("scene_0"))
        .Add("scene_1", StateRig.Room("scene_1"))
        .Add("scene_00", _ => { })
        .Add("scene_enter", s => s.Add(StateRig.TitleFade("scene_1")));

    /// <summary>
    /// The canvas is looked up even when inactive because one test keeps it switched off until
    /// after the first frames.
    /// </summary>
    private static CanvasGroup Panel(StateRig.World w, string canvas) => w.FindEvenInactive(canvas).FindChild("Panel").Get<CanvasGroup>();

    [Fact]
    public void A_room_entered_with_its_panel_black_is_uncovered_in_about_a_second_and_the_panel_switched_off()
    {
        var w = StateRig.Start(Rooms(), "scene_0");
        var panel = Panel(w, "LocalFadeCanvas");
        Assert.True(panel.Owner.ActiveInHierarchy);
        Assert.InRange(panel.alpha, 0.98f, 1f); // black at first (one frame has run)

        w.RunSeconds(0.5f);
        Assert.InRange(panel.alpha, 0.45f, 0.55f);
        Assert.True(panel.Owner.ActiveInHierarchy);

        // Brings the total to 1.05 s, just past the one-second uncovering, so alpha must be
        // exactly 0 and no longer merely near it.
        w.RunSeconds(0.55f);
        Assert.Equal(0f, panel.alpha);
        Assert.False(panel.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row multiplies out to one second (60 × 1/60, 10 × 0.1, 4 × 0.25), so the load must
    /// follow elapsed time and not a number of frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 4)]
    public void DoFadeIn_shows_the_panel_from_clear_to_black_and_loads_the_room_one_second_after_the_call(float frame, int framesToLoad)
    {
        var w = StateRig.Start(Rooms(), "scene_0");
        w.RunSeconds(1.5f);
        var fade = w.Find("LocalFadeCanvas").Get<LocalFadeEffect>();
        var panel = Panel(w, "LocalFadeCanvas");
        Assert.False(panel.Owner.ActiveInHierarchy);

        // The routine runs up to its first wait inside this call, which is why the panel is
        // already on before another frame has run.
        fade.StartRoutine(fade.DoFadeIn("scene_1"));
        Assert.True(panel.Owner.ActiveInHierarchy);
        Assert.InRange(panel.alpha, 0f, 1f / 60f + 1e-4f); // the first step runs at once

        int frames = 0;
        // The cap of 200 ends the loop if the room never loads; the frame count below then fails
        // instead of the test hanging.
        while (w.Room == "scene_0" && frames < 200)
        {
            w.Engine.RunFrame(frame);
            frames++;
            // Samples the panel around the half-second mark; with 0.25 s frames only frame 2 (0.5
            // s) falls in the window. The 1e-4 absorbs float rounding, and the room check skips
            // the panel once its room has been left.
            if (w.Room == "scene_0" && frames * frame >= 0.5f - 1e-4f && frames * frame < 0.6f)
                Assert.InRange(panel.alpha, 0.45f, 0.65f);
        }
        Assert.Equal(framesToLoad, frames);
        Assert.Equal("scene_1", w.Room);
    }

    [Fact]
    public void Named_operations_of_the_local_fade_cover_load_uncover_and_continue()
    {
        var w = StateRig.Start(Rooms(), "scene_0");
        w.RunSeconds(1.5f);
        var canvas = w.Find("LocalFadeCanvas");
        var panel = Panel(w, "LocalFadeCanvas");

        // Covering without a load: the panel must be shown by the caller, and nothing loads.
        panel.Owner.SetActive(true);
        canvas.Send("SimpleFadeIn");
        w.RunSeconds(1.2f);
        Assert.Equal(("scene_0", 1f), (w.Room, panel.alpha));

        canvas.Send("FadeOut");
        w.RunSeconds(1.2f);
        Assert.Equal(0f, panel.alpha);
        Assert.False(panel.Owner.ActiveInHierarchy);

        Assert.True(canvas.Send("FadeInAndLoadLastSaved", "scene_1"));
        Assert.Equal(60, w.RunUntilRoomChanges());
        Assert.Equal("scene_1", w.Room);

        // ContinueGame goes through the record: without a saved game it is a new game.
        w.Find("LocalFadeCanvas").Send("ContinueGame");
        // No frame runs between the message and this check, so the record must write the store
        // during the call itself. The canvas was looked up again because the earlier one belonged
        // to "scene_0".
        Assert.Equal("true", w.Store.GetString("firstrun"));
    }

    [Fact]
    public void The_title_fade_loads_its_room_half_a_second_after_FadeIn_while_the_panel_is_still_grey()
    {
        var w = StateRig.Start(Rooms(), "scene_enter", withRecord: false);
        var panel = Panel(w, "FadeCanvas");
        // Lets the title fade's own uncovering finish, so the alpha measured at the end comes from
        // FadeIn alone.
        w.RunSeconds(1.2f);
        Assert.False(panel.Owner.ActiveInHierarchy);
        panel.Owner.SetActive(true);

        w.Find("FadeCanvas").Get<Fading>().FadeIn();
        w.Find("FadeCanvas").Get<Fading>().nextLevelName = "scene_0"; // read when the load happens

        Assert.Equal(30, w.RunUntilRoomChanges());
        Assert.Equal("scene_0", w.Room);
        // The variable still refers to the panel of the room just left, so it shows the alpha
        // reached at the load: 30 frames are half of a one-second fade, hence about 0.5.
        Assert.InRange(panel.alpha, 0.45f, 0.55f);
    }

    [Fact]
    public void proceedToLvl_keeps_the_title_fade_on_its_room_whatever_a_button_sets()
    {
        var rooms = Rooms().Add("scene_enter_double", s =>
        {
            var lvl = new SceneObject("Prologue");
            lvl.AddBehaviour(new proceedToLvl { level = "scene_00" });
            s.Add(lvl); // before the fade canvas exists: found on a later frame
            s.Add(StateRig.TitleFade("scene_1"));
        });
        var w = StateRig.Start(rooms, "scene_enter_double", withRecord: false);
        var fading = w.Find("FadeCanvas").Get<Fading>();
        w.Run(2);
        Assert.Equal("scene_00", fading.nextLevelName);

        fading.nextLevelName = "scene_1"; // a title button
        fading.FadeIn();
        // The title fade reads the name only when it loads, so "scene_1" has to be replaced by
        // "scene_00" again during the half second before that.
        w.RunUntilRoomChanges();
        Assert.Equal("scene_00", w.Room);
    }

    /// <summary>
    /// One uncovering takes a second and leaves the panel on after 0.6 s; two together take about
    /// half a second, so by then it is off. The flag says which of the two a room should show.
    /// </summary>
    [Theory]
    [InlineData("title_only", true)]
    [InlineData("with_fade_in", false)]
    [InlineData("with_fade_out", false)]
    public void FadeIn_and_FadeOut_behaviours_start_one_more_uncovering_of_the_title_fade(string room, bool stillCovered)
    {
        var rooms = new CodeRooms()
            .Add("title_only", s => s.Add(StateRig.TitleFade()))
            .Add("with_fade_in", s =>
            {
                s.Add(StateRig.TitleFade());
                s.Add(new SceneObject("Starter")).AddBehaviour<FadeIn>();
            })
            .Add("with_fade_out", s =>
            {
                // The canvas is found on a later frame, once it is there.
                s.Add(new SceneObject("Starter")).AddBehaviour<FadeOut>();
                var late = StateRig.TitleFade();
                // Switched off before it joins the scene, so the starter's first frames pass
                // without a canvas to find.
                late.SetActive(false);
                s.Add(late);
            });
        var w = StateRig.Start(rooms, room, withRecord: false);
        w.Run(3);
        w.FindEvenInactive("FadeCanvas").SetActive(true);
        var panel = Panel(w, "FadeCanvas");

        // Fading uncovers by itself; a second uncovering beside it clears the panel in half the time.
        w.RunSeconds(0.6f);
        Assert.Equal(stillCovered, panel.Owner.ActiveInHierarchy);

        // Each behaviour starts its uncovering once: once all are over, covering again stays covered.
        w.RunSeconds(0.6f);
        panel.Owner.SetActive(true);
        panel.alpha = 1f;
        w.RunSeconds(0.5f);
        // An uncovering still running would have lowered alpha during this half second, so exactly
        // 1 shows that none is left.
        Assert.Equal(1f, panel.alpha);
    }

    [Fact]
    public void FadeIn_does_nothing_without_a_title_fade()
    {
        var rooms = new CodeRooms().Add("no_canvas", s => s.Add(new SceneObject("Starter")).AddBehaviour<FadeIn>());
        var w = StateRig.Start(rooms, "no_canvas", withRecord: false);
        w.Run(2);
        Assert.Null(w.Find("Starter").Get<FadeIn>().fadeCanvas);
    }

    [Fact]
    public void LevelChanger_covers_the_screen_and_loads_its_room_a_second_later()
    {
        var rooms = Rooms().Add("scene_tutorial", StateRig.Room("scene_tutorial", more: s =>
            s.Add(new SceneObject("Exit")).AddBehaviour<LevelChanger>()));
        var w = StateRig.Start(rooms, "scene_tutorial");
        w.RunSeconds(1.5f);
        var panel = Panel(w, "LocalFadeCanvas");

        w.Find("Exit").Send("sceneOne");
        // Checked before a frame runs: the message itself must switch the panel on.
        Assert.True(panel.Owner.ActiveInHierarchy);
        Assert.Equal(60, w.RunUntilRoomChanges());
        Assert.Equal("scene_1", w.Room);

        // Goes back without a fade to try the message that takes a room name. The room's own
        // uncovering is not waited out this time, so only the destination is checked.
        w.Engine.LoadRoomNow("scene_tutorial");
        w.Find("Exit").Send("nextLevel", "scene_0");
        w.RunUntilRoomChanges();
        Assert.Equal("scene_0", w.Room);
    }
}

/// <summary>Fades whose outcome shows in the log, run with the other tests that read log lines.</summary>
[Collection(Heliox.Tests.UI.LogLines.Name)]
public class FadeLogTests
{
    [Fact]
    public void A_room_name_no_room_bears_is_refused_by_the_loader_and_the_game_stays()
    {
        var w = StateRig.Start(FadeTests.Rooms(), "scene_0");
        var fade = w.Find("LocalFadeCanvas").Get<LocalFadeEffect>();
        var lines = new List<string>();
        var before = Log.Sink;
        // The sink is shared by the whole process and may be called from other threads, hence the
        // lock around the list and the restore in the finally block, which runs even if the fade
        // throws.
        Log.Sink = l => { lock (lines) lines.Add(l); };
        try
        {
            fade.FadeInAndLoadLastSaved("scene_404");
            // Outlasts the one-second fade, so the load of the unknown room has been tried before
            // the assertions.
            w.RunSeconds(1.5f);
        }
        finally { Log.Sink = before; }
        Assert.Equal("scene_0", w.Room);
        Assert.Contains(lines, l => l.Contains("scene_404"));
    }
}
