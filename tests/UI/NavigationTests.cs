/*
 * Drives a four-button menu with arrow keys and checks which button the event system ends up
 * selecting. Menu builds the room and returns the engine with its UIEventSystem; each test sets a
 * starting selection, feeds keys through the scripted player and reads the selected object's name.
 * Distances between the button rectangles decide the expected targets, so moving a button in Menu
 * can change the results.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

[Collection(LogLines.Name)]
public class NavigationTests
{
    /// <summary>
    /// A menu laid out as
    /// <code>
    ///   Play      Options
    ///   Credits
    ///
    ///             Quit
    /// </code>
    /// with an event system whose first selection is Play.
    /// </summary>
    private static (Heliox.Platform.Engine, UIEventSystem) Menu()
    {
        // Assigned inside the room callback, which runs while Build loads the room, so it is set
        // before Menu returns.
        UIEventSystem events = null;
        var e = UIWorld.Build(s =>
        {
            var canvas = s.Canvas();
            var play = canvas.Child("Play", UIWorld.At(20, 20, 40, 12), new UIImage(), new UIButton());
            canvas.Child("Options", UIWorld.At(120, 22, 40, 12), new UIImage(), new UIButton());
            canvas.Child("Credits", UIWorld.At(20, 50, 40, 12), new UIImage(), new UIButton());
            canvas.Child("Quit", UIWorld.At(120, 100, 40, 12), new UIImage(), new UIButton());
            var o = new SceneObject("EventSystem");
            events = (UIEventSystem)o.AddBehaviour(new UIEventSystem { firstSelected = play });
            s.Add(o);
        });
        return (e, events);
    }

    [Theory]
    [InlineData("Play", Key.Right, "Options")]
    [InlineData("Play", Key.Down, "Credits")]
    [InlineData("Credits", Key.Up, "Play")]
    [InlineData("Options", Key.Left, "Play")]     // the nearest in line, not Credits
    [InlineData("Options", Key.Down, "Quit")]     // straight below beats nearer but aside
    [InlineData("Play", Key.Left, "Play")]        // nothing that way: the selection stays
    [InlineData("Play", Key.Up, "Play")]
    public void Arrow_keys_move_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        // From Options, Quit is 78 pixels lower in the same column, while Credits is only 28 lower
        // but 100 to the side.
        var (e, events) = Menu();
        events.SetSelected(e.Scene.Find(from));
        e.Run();
        e.Tap(key);
        Assert.Equal(to, events.selected.Name);
    }

    [Fact]
    public void The_first_direction_selects_the_first_button_and_a_held_one_repeats()
    {
        var (e, events) = Menu();
        // Loading the room has already selected Play, so it is cleared here to start from no
        // selection.
        events.selected = null;
        e.Run();
        e.Tap(Key.Down);
        Assert.Equal("Play", events.selected.Name);

        // The key is added and not removed, unlike in Tap, so it stays held: one frame moves at
        // once, and 24 more at 60 a second make up the 0.4 s.
        e.Player().Keys.Add(Key.Down);
        e.Run();
        Assert.Equal("Credits", events.selected.Name); // at once
        e.Run(23);
        Assert.Equal("Credits", events.selected.Name); // inside the 0.4 s delay
        e.Run();
        Assert.Equal("Quit", events.selected.Name);    // 24 frames on, it moves again
    }

    [Fact]
    public void Buttons_that_cannot_be_used_are_passed_over()
    {
        var (e, events) = Menu();
        // With Options out, Quit is the only other button to the right of Play; Credits shares
        // Play's column.
        e.Scene.Find("Options").Get<UIButton>().interactable = false;
        events.SetSelected(e.Scene.Find("Play"));
        e.Run();
        e.Tap(Key.Right);
        Assert.Equal("Quit", events.selected.Name);
    }

    [Fact]
    public void Only_objects_with_a_button_can_be_selected()
    {
        // Opened before the engine is built and disposed at the end of the test, which puts the
        // previous log sink back.
        using var log = new UIWorld.LogCapture();
        var (e, events) = Menu();
        events.SetSelected(e.Scene.Find("EventSystem"));
        Assert.Equal("Play", events.selected.Name);
        Assert.True(log.Has("'EventSystem' has no UIButton and cannot be selected"));
    }
}
