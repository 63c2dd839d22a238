/*
 * Measures the bytes allocated on the current thread over 300 frames of the HUD or the options
 * menu, and expects none. Each case first brings its screen up and runs it for two seconds, so
 * one-time allocations fall before the first reading.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>The HUD and the menus in steady play: once warmed up, their frames allocate nothing.</summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class SteadyPlayTests
{
    [Theory]
    [InlineData("hud", true)]
    [InlineData("hud", false)]
    [InlineData("options", false)]
    public void Frames_allocate_nothing_once_warmed_up(string screen, bool touch)
    {
        HudRig.World w;
        if (screen == "hud")
        {
            w = HudRig.Start(new CodeRooms().Add("scene_9", HudRig.HudRoom("scene_9")), "scene_9", setUp: r => r.mobileUI = touch);
            w.Input.X = 20; w.Input.Y = 120; w.Input.Held = true; // a thumb on the stick
        }
        else
        {
            w = HudRig.Start(new CodeRooms(), "scene_enter_double");
            w.RunSeconds(1.1f);
            w.Click("TitleMenu/Menu/Options");
            w.Store.SetInt("gametime", 75);
        }
        w.RunSeconds(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Hearts go from 1 to 5, changing at frames 0, 60, 120, 180 and 240, so picture
            // changes are measured too.
            if (screen == "hud" && i % 60 == 0) w.Record.hearts = 1 + i / 60; // the bar changes picture
            w.Engine.RunFrame(HudRig.Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
