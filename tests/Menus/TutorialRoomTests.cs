using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>The tutorial room as its file builds it, played through with the keyboard.</summary>
public class TutorialRoomTests
{
    [Fact]
    public void A_run_through_the_tutorial_shows_each_panel_and_the_far_end_leads_back_to_the_title()
    {
        var rooms = new CodeRooms().Add("scene_enter_double", HudRig.CodeRoom("scene_enter_double"));
        var w = HudRig.Start(rooms, "scene_tutorial");

        Assert.DoesNotContain(w.Engine.Scene.Objects, o => o.Behaviours.Any(b => b.GetType().Name is "ItemBehavior" or "ItemsManager")); // nothing to collect
        string[] panels = { "Panel_run", "Panel_jump", "Panel_oneway", "Panel_keys", "Panel_exit" };
        var seen = new HashSet<string>();

        // Run right all the way, jumping the step, the wall, into and out of the pit and onto the first thin platform.
        var jumps = new long[] { 180, 255, 312, 396, 450 }; // frames of the engine, as an input script counts them
        int frame = 1;
        for (; frame < 1200 && w.Room == "scene_tutorial"; frame++)
        {
            long next = w.Engine.Time.FrameCount + 1;
            if (next == 30) w.Input.Keys.Add(Key.D);
            if (jumps.Contains(next)) w.Input.Keys.Add(Key.Space);
            if (jumps.Contains(next - 12)) w.Input.Keys.Remove(Key.Space);
            w.Run(1);
            if (w.Room != "scene_tutorial") break;
            foreach (var p in panels)
            {
                if (!w.At(p + "/Hint").ActiveInHierarchy) continue;
                seen.Add(p);
                // The hint never covers the hero: the hero's box on the 256 x 144 screen (y down) stays clear of the panel's.
                var hero = w.Find("Hero").Position;
                var cam = w.Find("Main Camera").Position;
                float left = 128 + hero.X - cam.X - 6, feet = 72 - (hero.Y - cam.Y);
                var box = w.At(p + "/Hint/Box").Get<UIElement>().Rect;
                bool apart = left + 12 <= box.X || left >= box.Right || feet <= box.Y || feet - 22 >= box.Y + box.H;
                Assert.True(apart, $"{p}'s hint covers the hero at frame {w.Engine.Time.FrameCount}");
            }
            if (w.Engine.Time.FrameCount == 490) Assert.True(w.Find("Hero").Position.Y > 130, "the hero did not land on the first thin platform");
        }
        Assert.Equal(panels, panels.Where(seen.Contains));
        Assert.Equal("scene_enter_double", w.Room);
        Assert.InRange(frame, 800, 1000);
    }

    [Fact]
    public void The_signs_name_the_players_own_key_or_the_gamepad_button_of_the_device_used_last()
    {
        var w = HudRig.Start(new CodeRooms(), "scene_tutorial");
        string Jump() => w.At("Panel_jump/Hint/Box/Text").Get<UIText>().text;
        string Keys() => w.At("Panel_keys/Hint/Box/Text").Get<UIText>().text;
        foreach (var p in new[] { "Panel_run", "Panel_jump", "Panel_keys" }) w.At(p + "/Hint").SetActive(true); // as the hero standing by them
        w.Run(1);
        Assert.Equal(("SPACE: JUMP\nHOLD IT TO JUMP HIGHER", "X: SHOOT - M: MAP\nESC: QUIT THE GAME"), (Jump(), Keys()));
        Assert.Equal("RUN WITH ← →\nTOUCH: THE STICK", w.At("Panel_run/Hint/Box/Text").Get<UIText>().text);

        w.PressPad(4);
        Assert.Equal(("A: JUMP\nHOLD IT TO JUMP HIGHER", "X: SHOOT - B: MAP\nSTART: QUIT THE GAME"), (Jump(), Keys()));
        Assert.True(w.Engine.Input.Bindings.BindPad(InputAction.Jump, 3).Taken);
        w.Run(1);
        Assert.StartsWith("Y: JUMP", Jump());

        Assert.True(w.Engine.Input.Bindings.BindKey(InputAction.Jump, Key.L).Taken);
        w.Press(Key.F1);
        Assert.Equal(("L: JUMP\nHOLD IT TO JUMP HIGHER", "RUN WITH ← →\nTOUCH: THE STICK"), (Jump(), w.At("Panel_run/Hint/Box/Text").Get<UIText>().text));
        Assert.Equal("{nothing}: SPACE", BindingText.Fill("{nothing}: {jump}", new InputBindings(), false));
    }
}
