using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The fade of the title and menu rooms, on the object <see cref="WellKnown.FadeCanvas"/>: a black panel whose group opacity
/// runs from 0 (visible) to 1 (black), and the room to go to next (<see cref="nextLevelName"/>, room data,
/// or set by the title screen and <see cref="proceedToLvl"/>).
///
/// Lifecycle: when enabled (room start) the panel is shown and uncovered at 1 per second, then switched off.
/// <see cref="FadeIn"/> raises the opacity and loads <see cref="nextLevelName"/> 0.5 s after the call, as it
/// reads then — the screen need not be black by then. Its routines end with the room.
/// </summary>
public sealed class Fading : Behaviour
{
    /// <summary>The black panel, carrying a <see cref="CanvasGroup"/>.</summary>
    public SceneObject panel;
    /// <summary>The room loaded at the end of a fade in.</summary>
    [RoomName] public string nextLevelName = "";

    /// <summary>Seconds from the start of a fade in to the load of the next room.</summary>
    public const float LoadDelay = 0.5f;

    protected override void OnEnabled()
    {
        if (panel == null) return;
        panel.SetActive(true);
        StartRoutine(DoFadeOut());
    }

    /// <summary>Covers the screen and goes to <see cref="nextLevelName"/>.</summary>
    public void FadeIn() => StartRoutine(DoFadeIn());

    /// <summary>Raises the opacity to 1 at 1 per second from where it is (the panel is neither reset nor shown) and loads the next room 0.5 s after the start.</summary>
    public IEnumerator<Wait> DoFadeIn()
    {
        var group = Group();
        StartRoutine(LoadNextLevel());
        if (group == null) yield break;
        while (group.alpha < 1f)
        {
            group.alpha = MathF.Min(1f, group.alpha + Time.Delta);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Waits 0.5 s, then loads the room <see cref="nextLevelName"/> names at that moment.</summary>
    public IEnumerator<Wait> LoadNextLevel()
    {
        yield return Wait.Seconds(LoadDelay);
        Engine.LoadRoom(nextLevelName);
        // Still here a frame later: the room could not be loaded (the engine told the player); uncover this one.
        yield return Wait.NextFrame;
        StartRoutine(DoFadeOut());
    }

    /// <summary>Uncovers the screen.</summary>
    public void FadeOut() => StartRoutine(DoFadeOut());

    /// <summary>Lowers the panel's opacity to 0 at 1 per second, then switches the panel off.</summary>
    public IEnumerator<Wait> DoFadeOut()
    {
        var group = Group();
        while (group != null && group.alpha > 0f)
        {
            group.alpha = MathF.Max(0f, group.alpha - Time.Delta);
            yield return Wait.NextFrame;
        }
        panel?.SetActive(false);
    }

    private CanvasGroup Group() => panel?.Get<CanvasGroup>();
}
