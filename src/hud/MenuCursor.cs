using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Points at the menu button the keyboard or gamepad has selected: after every frame's steps it puts
/// <see cref="cursor"/> (a UI object with a <see cref="UIRect"/>, directly under a full-screen canvas) beside the
/// selected button of the event system (<see cref="WellKnown.EventSystem"/>), its middle on the button's middle row, <see cref="offset"/>
/// from the button's left edge; with nothing selected the cursor is hidden.
/// </summary>
public sealed class MenuCursor : Behaviour
{
    public SceneObject cursor;
    /// <summary>From the selected button's left edge and middle row to the cursor's right edge and middle, in pixels (y down).</summary>
    public Vector2 offset = new(-3, 0);

    private readonly Known<UIEventSystem> events = new(WellKnown.EventSystem);
    private UIRect rect;

    protected override void AfterTick()
    {
        if (cursor == null) return;
        var button = events.Get(Scene)?.SelectedButton;
        if (button == null)
        {
            if (cursor.ActiveSelf) cursor.SetActive(false);
            return;
        }
        if (!Lookup.IsSet(rect)) rect = cursor.Get<UIRect>();
        if (rect == null) return;
        var r = button.Rect;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(1f, 0.5f);
        rect.position = new Vector2(r.X + offset.X, r.Y + r.H * 0.5f + offset.Y);
        if (!cursor.ActiveSelf) cursor.SetActive(true);
    }
}
