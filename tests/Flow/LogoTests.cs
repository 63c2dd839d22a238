/*
 * Builds a room with only an animated logo and steps an engine at 1/60 s to check when
 * LogoTransition raises the animator's AnimState to 1. The times are approached from below, with
 * one check shortly before the change is due and one after it. The message backToIdle stands in
 * for the animation's own event and starts the ten-second wait.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Rooms;
using Xunit;

namespace Heliox.Tests.Flow;

/// <summary>The title logo's animation schedule.</summary>
public class LogoTests
{
    [Fact]
    public void The_logo_shines_2_s_after_it_appears_and_every_10_s_after_returning_to_idle()
    {
        using var c = new TempContent();
        // Both states show the same looping frame, so only AnimState decides which one is current.
        c.Write("anims/logo_probe.anim.json", """
            { "parameters": { "AnimState": 0 }, "start": "idle",
              "states": { "idle": { "frames": ["title:logo_0"], "fps": 1, "loop": true },
                          "shine": { "frames": ["title:logo_0"], "fps": 1, "loop": true } },
              "transitions": [ { "to": "idle", "when": { "AnimState": 0 } }, { "to": "shine", "when": { "AnimState": 1 } } ] }
            """);
        var rooms = new CodeRooms().Add("scene_enter", s =>
        {
            var logo = new SceneObject("Logo");
            logo.AddBehaviour(new Animator { controller = "logo_probe" });
            logo.AddBehaviour<LogoTransition>();
            s.Add(logo);
        });
        var e = new Heliox.Platform.Engine(rooms, content: c.Content);
        Assert.True(e.LoadRoomNow("scene_enter"));
        var animator = e.Scene.Find("Logo").Get<Animator>();
        void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) e.RunFrame(1f / 60f); }

        // 1.9 s is 114 frames, just short of the two seconds; the next 12 frames pass them.
        Run(1.9f);
        Assert.Equal(0, animator.GetInt("AnimState"));
        Run(0.2f);
        Assert.Equal((1, "shine"), (animator.GetInt("AnimState"), animator.CurrentState));

        e.Scene.Find("Logo").Send("backToIdle"); // the event at the end of the shine
        // 588 frames, and the next 12 make 600, which is ten seconds. The 0 read in between also
        // shows that the message reset the state.
        Run(9.8f);
        Assert.Equal(0, animator.GetInt("AnimState"));
        Run(0.2f);
        Assert.Equal(1, animator.GetInt("AnimState"));

        // Switched off and on again, the logo keeps one schedule.
        var logoObject = e.Scene.Find("Logo");
        logoObject.SetActive(false);
        logoObject.SetActive(true);
        // Being switched on again must not queue a second call beside the pending one, which would
        // make this 2.
        Assert.Equal(1, e.Calls.Count);
    }
}
