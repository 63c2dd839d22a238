/*
 * Checks how an Animator chooses states, steps clips, fires events and reports bad controller
 * data. Most tests build a one-object world from the "walker" fixture, set the "AnimState"
 * parameter or call Play, run a counted number of frames at 60 a second and compare the state and
 * the sprite shown. Parameter changes take effect when a frame runs, whereas Play shows its
 * picture at once. The last tests parse controller text directly, first broken samples and then
 * the game's own files.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

using Engine = Heliox.Platform.Engine;

public class AnimatorTests
{
    /// <summary>
    /// Extra behaviours are added after the renderer and the animator, so they are created later
    /// and sit at index 2 and up in the object's list, which the event test relies on.
    /// </summary>
    private static (Engine e, Animator anim, SpriteRenderer sr, SceneObject obj) Walker(params Behaviour[] extra)
    {
        SceneObject obj = null;
        var e = GfxWorld.Build(s =>
        {
            var list = new List<Behaviour> { new SpriteRenderer(), new Animator { controller = "walker" } };
            list.AddRange(extra);
            obj = s.Add("Walker", list.ToArray());
        });
        return (e, obj.Get<Animator>(), obj.Get<SpriteRenderer>(), obj);
    }

    private static string Shown(SpriteRenderer sr) => sr.sprite?.Name;

    /// <summary>Sets the walker's "AnimState" in its after-update step, as a camera-side or late behaviour might.</summary>
    private sealed class LateRunner : Behaviour
    {
        public bool run;
        /// <summary>
        /// The parameter is written here, after the ordinary update, so the animator has to
        /// evaluate its transitions later than this step for the change to show in the same frame.
        /// </summary>
        protected internal override void AfterTick()
        {
            if (run) Owner.Get<Animator>().SetInt("AnimState", 1);
        }
    }

    [Fact]
    public void A_parameter_set_in_any_after_update_step_shows_in_the_same_frame_whatever_the_order_of_creation()
    {
        // The late runner is created after the animator, so its after-update step comes after the animator's place.
        var late = new LateRunner();
        var (e, anim, sr, _) = Walker(late);
        // One frame with the runner idle comes first, so the switch below cannot be mistaken for
        // the start state.
        e.Run(1);
        late.run = true;
        e.Run(1);
        Assert.Equal("run", anim.CurrentState);
        Assert.Equal("dots:d2", Shown(sr));
    }

    [Fact]
    public void Parameter_change_switches_the_clip_and_clips_step_at_their_fps()
    {
        var (e, anim, sr, _) = Walker();
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal("dots:d0", Shown(sr)); // set when enabled, before any frame

        e.Run(9);
        Assert.Equal("dots:d0", Shown(sr));
        e.Run(1); // 10 frames = 1/6 s: idle's second frame
        Assert.Equal("dots:d1", Shown(sr));

        anim.SetInt("AnimState", 1);
        e.Run(1);
        Assert.Equal("run", anim.CurrentState);
        Assert.Equal("dots:d2", Shown(sr));
        // 12 fps at 60 frames a second: a new picture every 5 frames, wrapping after the third.
        var seen = new List<string>();
        // The switching frame already showed d2 once, so four more follow and the fifth entry is
        // d3. Likewise entry 9 is d4, and entry 14 is back at d2.
        for (int i = 0; i < 15; i++) { e.Run(1); seen.Add(Shown(sr)); }
        Assert.Equal(new[] { "dots:d2", "dots:d2", "dots:d2", "dots:d2", "dots:d3" }, seen.Take(5));
        Assert.Equal("dots:d4", seen[9]);
        Assert.Equal("dots:d2", seen[14]);

        // The same parameter, set through its index.
        int idx = anim.ParameterIndex("AnimState");
        // Indices count from 0 and an unknown name gives -1, so a caller that caches an index
        // should test for that.
        Assert.Equal(0, idx);
        anim.SetInt(idx, 3);
        e.Run(1);
        Assert.Equal("die", anim.CurrentState);
        Assert.Equal(3, anim.GetInt("AnimState"));
        Assert.Equal(-1, anim.ParameterIndex("NoSuchParameter"));

        // The parameter leads out of "die" too, although that clip does not loop and has no state
        // to follow it.
        anim.SetInt("AnimState", 0);
        e.Run(1);
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal("dots:d0", Shown(sr));
    }

    [Fact]
    public void Once_clip_goes_to_its_then_state_and_one_without_then_holds_its_last_frame()
    {
        var (e, anim, sr, _) = Walker();
        anim.SetInt("AnimState", 5); // no transition matches 5: only the clips decide
        anim.Play("hurt");
        Assert.Equal("dots:d5", Shown(sr));

        e.Run(5);
        Assert.Equal("dots:d5", Shown(sr));
        e.Run(1); // 0.1 s: second frame of a 10 fps clip
        Assert.Equal("dots:d6", Shown(sr));
        // Half of the 0.2 s clip has been played, hence 0.5.
        Assert.Equal(0.5f, anim.NormalizedTime, 3);
        e.Run(5);
        Assert.Equal("hurt", anim.CurrentState);
        e.Run(1); // 0.2 s: the clip has ended
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal("dots:d0", Shown(sr));
        // AnimState is still 5 here, so no transition pulls the animator out of the state that the
        // clip led to.
        e.Run(30);
        Assert.Equal("idle", anim.CurrentState);

        anim.Play("die");
        e.Run(120);
        Assert.Equal("die", anim.CurrentState);
        Assert.Equal("dots:d7", Shown(sr));
        // Two seconds have passed, far more than the clip's length, but the time of a held clip
        // stops at 1 and does not go on growing.
        Assert.Equal(1f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void Play_of_the_playing_state_keeps_its_time_unless_a_start_point_is_given()
    {
        var (e, anim, sr, _) = Walker();
        anim.SetInt("AnimState", 5);
        anim.Play("spin");
        e.Run(6); // 0.3 of a 0.2 s clip... frame 2 of 4
        Assert.Equal("dots:d2", Shown(sr));
        // Asking again for the state already playing is harmless, so a behaviour may do so each
        // frame; a restart would show d0 here.
        anim.Play("spin");
        Assert.Equal("dots:d2", Shown(sr));
        anim.Play("spin", 0f);
        Assert.Equal("dots:d0", Shown(sr));
        // The start point is a fraction of the clip: 0.75 of four pictures is picture 3. It shows
        // without a frame being run.
        anim.Play("spin", 0.75f);
        Assert.Equal("dots:d3", Shown(sr));
        // An unknown state name is ignored: nothing is thrown and the current state plays on.
        anim.Play("no_such_state");
        Assert.Equal("spin", anim.CurrentState);
    }

    public static TheoryData<string, int, int, int> EventCases => new()
    {
        // state, frames run, booms expected, gones expected
        { "spin", 5, 0, 0 },    // frame 2 of a 20 fps clip is reached at 0.1 s = 6 frames
        { "spin", 6, 1, 0 },
        { "spin", 17, 1, 0 },   // one pass lasts 12 frames
        { "spin", 18, 2, 0 },
        { "spin", 66, 6, 0 },    // at 6, 18, 30, 42, 54 and 66
        { "whirl", 10, 10, 0 }, // 240 fps: a whole pass per game frame, frames skipped, the event still once a pass
        { "die", 120, 1, 1 },   // a once-clip fires each event once, and not again while it holds
    };

    [Theory, MemberData(nameof(EventCases))]
    public void Events_fire_once_per_pass_when_their_frame_is_reached(string state, int frames, int booms, int gones)
    {
        // Two counters on one object show that an event reaches each listener and not just the
        // first one found.
        var (e, anim, _, obj) = Walker(new EventCounter(), new EventCounter());
        // 5 matches no transition. With the starting value of 0, the animator could be led back to
        // "idle" and away from the state under test.
        anim.SetInt("AnimState", 5);
        anim.Play(state);
        e.Run(frames);
        foreach (var counter in new[] { (EventCounter)obj.Behaviours[2], (EventCounter)obj.Behaviours[3] })
        {
            Assert.Equal(booms, counter.booms);
            Assert.Equal(gones, counter.gones);
        }
    }

    [Fact]
    public void Events_reach_only_their_own_object_and_fire_in_the_frame_loop_not_while_drawing()
    {
        var other = new EventCounter();
        SceneObject obj = null;
        var e = GfxWorld.Build(s =>
        {
            obj = s.Add("Walker", new SpriteRenderer(), new Animator { controller = "walker" }, new EventCounter());
            s.Add("Bystander", other);
        });
        var anim = obj.Get<Animator>();
        anim.SetInt("AnimState", 5);
        anim.Play("spin");
        e.Run(6);
        // The entry names the event and the frame it fired in, which ties it to the frame loop:
        // "spin" reaches its picture 2 on frame 6.
        Assert.Equal(new[] { "boom@6" }, obj.Get<EventCounter>().calls);
        Assert.Empty(other.calls);

        // Gathering the picture again moves nothing and fires nothing.
        var rs = e.GetSystem<RenderSystem>();
        // No frame is run in this loop, so a second event could only come from the gathering
        // itself.
        for (int i = 0; i < 20; i++) rs.Gather(e);
        Assert.Single(obj.Get<EventCounter>().calls);
    }

    [Fact]
    public void Clips_stand_still_at_time_scale_zero_and_follow_speed()
    {
        var (e, anim, sr, obj) = Walker(new EventCounter());
        anim.SetInt("AnimState", 5);
        anim.Play("spin");
        // With game time stopped, 100 frames add nothing to the clip's time, so neither the
        // picture nor the events move on.
        e.Time.Scale = 0;
        e.Run(100);
        Assert.Equal("dots:d0", Shown(sr));
        Assert.Equal(0, obj.Get<EventCounter>().booms);

        e.Time.Scale = 1;
        anim.speed = 2f;
        // 3 frames at double speed are 0.1 s of clip time, the same point that normal speed
        // reaches after 6. The event follows clip time as well and fires once.
        e.Run(3); // twice as fast: frame 2 at 3 frames
        Assert.Equal("dots:d2", Shown(sr));
        Assert.Equal(1, obj.Get<EventCounter>().booms);
    }

    [Fact]
    public void Enabling_again_restarts_from_the_start_state_with_start_values()
    {
        var (e, anim, sr, obj) = Walker();
        anim.SetInt("AnimState", 1);
        e.Run(7);
        Assert.Equal("run", anim.CurrentState);
        // Switching the object off and on enables the animator anew, which puts back both the
        // state and the parameter values.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal(0, anim.GetInt("AnimState"));
        Assert.Equal("dots:d0", Shown(sr));
        // The further frame matters: a leftover AnimState of 1 would send the animator to "run"
        // again here.
        e.Run(1);
        Assert.Equal("idle", anim.CurrentState);
    }

    [Fact]
    public void Template_copies_share_the_controller_but_not_the_playing_state()
    {
        var (e, anim, sr, obj) = Walker();
        anim.SetInt("AnimState", 1);
        e.Run(3);
        // The copy is taken from a walker in mid-run, so anything of its playing state that was
        // carried over would show.
        var copy = e.Scene.Instantiate(obj);
        var copyAnim = copy.Get<Animator>();
        Assert.Same(anim.Controller, copyAnim.Controller);
        Assert.Equal("idle", copyAnim.CurrentState);
        // If the copy had taken over AnimState 1, this frame would switch it to "run".
        e.Run(1);
        Assert.Equal("run", anim.CurrentState);
        Assert.Equal("idle", copyAnim.CurrentState);
        Assert.Equal("dots:d0", copy.Get<SpriteRenderer>().sprite.Name);
    }

    /// <summary>Something other than a sprite renderer that shows the animator's frames (as a UI image does).</summary>
    public sealed class FrameHolder : Behaviour, ISpriteTarget
    {
        /// <summary>
        /// Keeps the last sprite handed over, so the test can read what would be on display.
        /// </summary>
        public Sprite shown;
        public void ShowSprite(Sprite sprite) => shown = sprite;
    }

    [Fact]
    public void Without_a_sprite_renderer_the_frames_go_to_another_sprite_target()
    {
        SceneObject obj = null;
        // There is no sprite renderer on this object, so the animator has to find the holder
        // through ISpriteTarget. Ten frames bring the second "idle" picture.
        var e = GfxWorld.Build(s => obj = s.Add("Logo", new Animator { controller = "walker" }, new FrameHolder()));
        e.Run(10);
        Assert.Equal("dots:d1", obj.Get<FrameHolder>().shown?.Name);
    }

    [Fact]
    public void Missing_controller_leaves_the_animator_inert()
    {
        SceneObject obj = null;
        var e = GfxWorld.Build(s => obj = s.Add("Lost", new SpriteRenderer(), new Animator { controller = "no_such_controller" }));
        var anim = obj.Get<Animator>();
        Assert.Null(anim.Controller);
        // Setting a parameter, playing a state and running frames must not throw without a
        // controller, so a missing file costs the object its picture and not the whole scene.
        anim.SetInt("AnimState", 1);
        anim.Play("run");
        e.Run(3);
        // The state name is an empty string and not null, so callers can compare it without a null
        // check.
        Assert.Equal("", anim.CurrentState);
        Assert.Null(obj.Get<SpriteRenderer>().sprite);
    }

    /// <summary>
    /// Each row pairs a controller text holding one mistake with the piece of the message that must
    /// name it. For example, an event on frame 3 of a one-picture clip is refused because its only
    /// frame is 0.
    /// </summary>
    public static TheoryData<string, string> BrokenControllers => new()
    {
        { "{ \"states\": ", "not valid JSON" },
        { "{ }", "'states' is missing" },
        { """{ "states": { "a": { "frames": ["dots:nope"], "fps": 5 } } }""", "'dots:nope' is not a sprite" },
        { """{ "states": { "a": { "frames": [], "fps": 5 } } }""", "state 'a' has no frames" },
        { """{ "states": { "a": { "frames": ["dots:d0"], "fps": 0 } } }""", "fps must be above 0" },
        { """{ "states": { "a": { "frames": ["dots:d0"], "loop": false, "then": "b" } } }""", "names state 'b'" },
        { """{ "start": "zz", "states": { "a": { "frames": ["dots:d0"] } } }""", "'start' names state 'zz'" },
        { """{ "states": { "a": { "frames": ["dots:d0"] } }, "transitions": [ { "to": "a", "when": { "Speed": 1 } } ] }""", "parameter 'Speed'" },
        { """{ "states": { "a": { "frames": ["dots:d0"] } }, "events": [ { "state": "a", "frame": 3, "call": "x" } ] }""", "frame 3, but state 'a' has frames 0 to 0" },
        { """{ "parameters": { "P": "one" }, "states": { "a": { "frames": ["dots:d0"] } } }""", "parameter 'P'" },
    };

    [Theory, MemberData(nameof(BrokenControllers))]
    public void Broken_controller_is_refused_with_the_file_and_the_bad_value(string json, string expected)
    {
        var content = new Content(GfxWorld.FixtureContent);
        // The text is passed in directly and the path serves for the message, so no such file has
        // to exist. GetSprite lets the parser check the sprite names.
        var ex = Assert.Throws<InvalidDataException>(() => AnimationController.Parse(json, "anims/broken.anim.json", "broken", content.GetSprite));
        Assert.StartsWith("anims/broken.anim.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Every_controller_of_the_game_reads_with_the_game_sprites()
    {
        var content = new Content(GfxWorld.RealContent);
        var files = Directory.GetFiles(Path.Combine(content.Root, "anims"), "*.anim.json");
        // Without this check an empty folder would let the loop pass having tested nothing.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            // The whole double ending is cut off; removing just the last extension would leave
            // ".anim" in the name.
            var name = Path.GetFileName(f)[..^".anim.json".Length];
            var c = AnimationController.Parse(File.ReadAllText(f), f, name, content.GetSprite);
            Assert.NotEmpty(c.States);
        }
    }
}
