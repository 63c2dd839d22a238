using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The restart offer after the ending (the credits room): a restart from the last save ("Scene_enter_restart") or
/// back to the title ("Scene_enter_double"). Each frame, while <see cref="buttons"/> is shown, the R key restarts too.
/// </summary>
public sealed class RestartGame : Behaviour
{
    /// <summary>The object holding the restart and quit buttons.</summary>
    public SceneObject buttons;

    /// <summary>Shows the buttons and hides the touch controls (<see cref="WellKnown.MobileGUI"/>).</summary>
    public void showButtons()
    {
        buttons?.SetActive(true);
        WellKnown.MobileGUI.FindIn(Scene)?.SetActive(false);
    }

    public void restartGame() => Engine.LoadRoom("Scene_enter_restart");

    public void quitToMain() => Engine.LoadRoom("Scene_enter_double");

    protected override void Tick()
    {
        if (buttons != null && buttons.ActiveInHierarchy && Input.KeyDown(Key.R)) restartGame();
    }
}
