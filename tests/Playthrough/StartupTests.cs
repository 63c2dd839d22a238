using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Playthrough;

/// <summary>The game as a player starts it, with no room named: the logo video, the title, a new game (inputs/startup_new_game.txt).</summary>
public class StartupTests
{
    [Fact]
    public void The_logo_video_plays_then_the_title_starts_a_new_game()
    {
        using var run = PlaythroughRig.Play("startup_new_game.txt", room: null, frames: 600);

        Assert.Equal(new[] { "scene_startup", "scene_enter", "scene_intro_cutscene" }, run.Rooms());
        // The 3 s clip plays to its end. It starts as its room is built, before the first frame, so the title
        // loads at the end of the 179th.
        Assert.Equal(179, run.Visit("scene_startup").Count);
        Assert.Null(run.Visit("scene_startup")[0].Hero);
        // The title's record and achievements link live on into the game, one of each.
        Assert.Single(run.Engine.Scene.Objects, o => o.Name == "HeroVariables");
        Assert.Single(run.Engine.Scene.Objects, o => o.Name == "AchievementServices");
        var saved = new FileStore(run.SaveDir, _ => { });
        Assert.Equal(("scene_0", "gun"), (saved.GetString("roomname"), saved.GetString("items")));
    }

    [Fact]
    public void The_title_logo_shines_two_seconds_in_and_every_ten_seconds_after()
    {
        var content = new Content(Content.FindRoot());
        var engine = new Heliox.Platform.Engine(new TiledRoomSource(content, GameCatalog.Behaviours), new KeyValueStore(), content: content);
        Assert.True(engine.LoadRoomNow("scene_enter"), engine.LastRoomError);
        var logo = engine.Scene.Find("Logo").Get<Animator>();
        var shone = new List<long>();
        for (int f = 1; f <= 60 * 13; f++)
        {
            string before = logo.CurrentState;
            engine.RunFrame(StateRig.Frame);
            if (logo.CurrentState == "shine" && before != "shine") shone.Add(engine.Time.FrameCount);
        }
        Assert.Equal(2, shone.Count);
        Assert.InRange(shone[0], 120, 122);
        Assert.InRange(shone[1] - shone[0], 599, 601);
        Assert.Equal("idle", logo.CurrentState);                    // the shine's last frame puts it back
    }
}
