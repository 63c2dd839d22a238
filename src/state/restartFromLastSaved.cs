using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Continues the saved game as soon as its room opens ("Scene_enter_restart", reached after a failed escape and
/// from the credits): when enabled it calls <see cref="StartGame.ContinueGame"/> of the <see cref="StartGame"/> on
/// <see cref="restartGame"/>. Put it after the room's <see cref="WellKnown.LocalFadeCanvas"/> so that fade is awake when it runs.
/// </summary>
public sealed class restartFromLastSaved : Behaviour
{
    /// <summary>The object carrying the <see cref="StartGame"/>.</summary>
    public SceneObject restartGame;

    protected override void OnEnabled() => restartGame?.Get<StartGame>()?.ContinueGame();
}
