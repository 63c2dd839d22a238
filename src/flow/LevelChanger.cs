using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Goes to a given room behind the room's fade, for controls and events of the room data: the screen
/// covers through <see cref="WellKnown.LocalFadeCanvas"/> and the room loads 1 s after the call. In a room without that object
/// the room still loads 1 s later, without the fade.
/// </summary>
public sealed class LevelChanger : Behaviour
{
    /// <summary>Seconds from the call to the load.</summary>
    public const float LoadDelay = 1f;

    /// <summary>Goes to the room <paramref name="nextScene"/>.</summary>
    public void nextLevel(string nextScene) => StartRoutine(changeLevel(nextScene));

    /// <summary>Goes to "scene_1".</summary>
    public void sceneOne() => StartRoutine(changeLevel("scene_1"));

    public IEnumerator<Wait> changeLevel(string nextScene)
    {
        var fade = WellKnown.LocalFadeCanvas.FindIn(Scene);
        if (fade != null)
        {
            fade.panel?.SetActive(true);
            fade.SimpleFadeIn();
        }
        yield return Wait.Seconds(LoadDelay);
        Engine.LoadRoom(nextScene);
    }
}
