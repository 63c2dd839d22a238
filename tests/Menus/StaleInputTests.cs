using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>
/// Menus answer only to input made for them: a direction held from the room before does not move the
/// title's selection, and a pointer resting over the window lights no button until it moves.
/// </summary>
public class StaleInputTests
{
    private const string Menu = "TitleMenu/Menu/";

    /// <summary>A room before the title (the tutorial's exit leads there), left with the player's input as set.</summary>
    private static HudRig.World TitleAfter(Action<MenuInput> held)
    {
        var rooms = new CodeRooms().Add("scene_tutorial", HudRig.CodeRoom("scene_tutorial"));
        var w = HudRig.Start(rooms, "scene_tutorial", withRecord: false);
        held(w.Input);
        w.Run(5);
        w.Engine.LoadRoom("scene_enter");
        w.Run(1);
        Assert.Equal("scene_enter", w.Room);
        return w;
    }

    private static List<string> Highlighted(HudRig.World w)
    {
        var buttons = new List<UIButton>();
        w.Find("TitleMenu").GetAllInChildren(buttons);
        return buttons.Where(b => b.IsLive && b.Owner.Get<UIText>() is { } t && t.stateTint == b.highlightedColor)
            .Select(b => b.Owner.Name).ToList();
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Down)]
    public void A_direction_held_through_the_room_change_moves_nothing_until_pressed_again(Key key)
    {
        var w = TitleAfter(i => i.Keys.Add(key));
        var start = w.At(Menu + "NewGame");
        w.RunSeconds(2f); // long past the first repeat
        Assert.Same(start, w.Selected);
        w.Input.Keys.Remove(key);
        w.Run(1);
        w.Press(Key.Down);
        Assert.Same(w.At(Menu + "Continue"), w.Selected);
    }

    [Fact]
    public void A_resting_pointer_lights_nothing_until_it_moves_then_only_the_button_under_it()
    {
        var w = TitleAfter(_ => { });
        w.RunSeconds(1.1f);
        var under = w.At(Menu + "Tutorial").Get<UIElement>().Rect.Centre;
        w.Input.X = under.X;
        w.Input.Y = under.Y;
        w.Engine.LoadRoom("scene_enter"); // the pointer rests there as the menu opens again
        w.Run(1);
        w.RunSeconds(1.1f);
        Assert.Equal(new[] { "NewGame" }, Highlighted(w));

        w.Input.X += 1;
        w.Run(1);
        Assert.Same(w.At(Menu + "Tutorial"), w.Selected);
        Assert.Equal(new[] { "Tutorial" }, Highlighted(w));

        w.Press(Key.Down); // the keys take over: the resting pointer no longer lights its button
        Assert.NotSame(w.At(Menu + "Tutorial"), w.Selected);
        Assert.Equal(new[] { w.Selected.Name }, Highlighted(w));
    }
}
