using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Continues the saved game as soon as its room opens: when enabled it calls <see cref="StartGame.ContinueGame"/>
/// of the <see cref="StartGame"/> on <see cref="manager"/>. The room must wake its <see cref="WellKnown.LocalFadeCanvas"/> and the record
/// before this object (put it after them in the room), since the continue covers the screen through that fade.
/// </summary>
public sealed class LoadSavedGane : Behaviour
{
    /// <summary>The object carrying the <see cref="StartGame"/>.</summary>
    public SceneObject manager;

    protected override void OnEnabled() => manager?.Get<StartGame>()?.ContinueGame();
}
