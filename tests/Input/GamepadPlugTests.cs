/*
 * Plays a scripted session in which the gamepad goes away and comes back, and checks the map
 * screen, the time scale, the messages and the hero's position at chosen frames.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.CommandLine;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.Input;

/// <summary>Unplugging the gamepad during play pauses the game with the map screen and a message; plugging it in goes on.</summary>
[Collection(SharedRegistries.Name)]
public class GamepadPlugTests
{
    [Fact]
    public void An_unplugged_gamepad_opens_the_map_with_its_freeze_and_a_message_and_plugging_it_in_resumes()
    {
        using var dir = new TempFolder();
        // Each line gives a frame, an input and its value. The Frames calls below add up against
        // it: 38 is just before the unplugging, 40 is on it, 90 is inside the pause, 100 is on the
        // return and 120 is after it.
        File.WriteAllText(dir["pad.txt"], "1 gamepad 1\n30 Horizontal 1\n40 gamepad 0\n100 gamepad 1\n");
        var s = new GameSession(new RunOptions { Headless = true, Room = "scene_4", InputPath = dir["pad.txt"], SaveDir = dir["save"] }, TextWriter.Null);
        void Frames(int n) { for (int i = 0; i < n; i++) s.RunFrame(1f / 60f); }
        var hud = s.Engine.Scene.Find("Canvas").Get<gameOverBehavior>();

        Frames(38);
        Assert.False(hud.map_active);
        Assert.Empty(s.Engine.Messages.History);
        Frames(2);
        Assert.True(hud.map_active);
        Assert.Equal(0f, s.Engine.Time.Scale);
        Assert.Equal(PadUnplugPause.Unplugged, s.Engine.Messages.History.Last());
        var hero = s.Engine.Scene.Find("Hero");
        float x = hero.Position.X;
        Frames(50);
        Assert.Equal(x, hero.Position.X);   // held still though right is held

        Frames(10);
        Assert.False(hud.map_active);
        Assert.Equal(1f, s.Engine.Time.Scale);
        Assert.Equal(PadUnplugPause.PluggedIn, s.Engine.Messages.History.Last());
        Frames(20);
        // The script never releases Horizontal, so the hero moves again without new input.
        Assert.True(hero.Position.X > x + 4, "the hero runs on once the pad is back");
        s.Shutdown();
    }
}
