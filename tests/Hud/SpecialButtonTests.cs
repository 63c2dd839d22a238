/*
 * Checks the charging button's ready flag together with the fill of its icon, on a small canvas
 * built in the room. The states are stepped through in order: idle, made ready, then reset.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>The charging button: its icon's fill shows the charge; ready only when full.</summary>
public class SpecialButtonTests
{
    [Fact]
    public void Ready_stays_until_reset_and_the_icon_shows_the_charge()
    {
        SpecialButtonBehavior button = null;
        UIImage icon = null;
        var w = HudRig.Start(new CodeRooms().Add("scene_9", HudRig.CodeRoom("scene_9", s =>
        {
            var canvas = new SceneObject("Controls");
            canvas.AddBehaviour<Canvas>();
            var iconObject = new SceneObject("Icon");
            icon = (UIImage)iconObject.AddBehaviour(new UIImage { fillMethod = FillMethod.Vertical });
            iconObject.AttachTo(canvas);
            // The button is handed the icon's scene object, while the test keeps the UIImage on it
            // to read the fill.
            button = (SpecialButtonBehavior)canvas.AddBehaviour(new SpecialButtonBehavior { icon = iconObject });
            s.Add(canvas);
        })), "scene_9");

        // Nothing charges it by itself.
        w.RunSeconds(3);
        Assert.Equal((false, 0f), (button.ready, icon.fillAmount));

        button.readyState();
        // Two seconds pass before the check, so a charge that drained with time would show up
        // here.
        w.RunSeconds(2);
        Assert.Equal((true, 1f), (button.ready, icon.fillAmount));

        button.resetBtn();
        w.Run(1);
        Assert.Equal((false, 0f), (button.ready, icon.fillAmount));
    }
}
