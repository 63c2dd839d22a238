using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The fade of a playable room, on the object <see cref="WellKnown.LocalFadeCanvas"/>: a full-screen black panel whose group
/// opacity runs from 0 (room visible) to 1 (black). Covering the screen is a fade "in", uncovering it a fade "out".
///
/// Lifecycle: when enabled (room start) the panel is shown and uncovered at 1 per second, then switched off,
/// so a room that starts with its panel at opacity 1 is fully visible after about 1 s. Gates, elevators,
/// cutscenes, bosses and the game-state record ask it to cover the screen and load a room
/// (<see cref="DoFadeIn"/>: the room loads 1 s after the call). Every fade is a timed routine of this behaviour,
/// so it ends with the room; the next room's own canvas then uncovers the screen.
/// </summary>
public sealed class LocalFadeEffect : Behaviour
{
    /// <summary>The black panel, carrying a <see cref="CanvasGroup"/>.</summary>
    public SceneObject panel;

    /// <summary>Seconds from the start of a covering to the load of the next room.</summary>
    public const float LoadDelay = 1f;

    protected override void OnEnabled()
    {
        if (panel == null) return;
        panel.SetActive(true);
        StartRoutine(DoFadeOut());
    }

    /// <summary>Covers the screen and loads <paramref name="lvl_name"/> (bonfires, the gate-unlocking scene, bosses, the endings).</summary>
    public void FadeInAndLoadLastSaved(string lvl_name) => StartRoutine(DoFadeIn(lvl_name));

    /// <summary>Shows the panel from opacity 0, raises it to 1 at 1 per second, and loads <paramref name="lvl_name"/> 1 s after the start.</summary>
    public IEnumerator<Wait> DoFadeIn(string lvl_name)
    {
        var group = Group();
        if (group != null) group.alpha = 0f;
        panel?.SetActive(true);
        StartRoutine(LoadNextLevel(lvl_name));
        if (group == null) yield break;
        while (group.alpha < 1f)
        {
            group.alpha = MathF.Min(1f, group.alpha + Time.Delta);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Waits 1 s and loads the named room. A room that cannot be loaded (no such room, or a broken one) is
    /// reported by the engine and the game stays here: the screen is uncovered again rather than left black.
    /// </summary>
    public IEnumerator<Wait> LoadNextLevel(string lvl_name)
    {
        yield return Wait.Seconds(LoadDelay);
        Engine.LoadRoom(lvl_name);
        yield return Wait.NextFrame;
        StartRoutine(DoFadeOut());
    }

    /// <summary>Covers the screen without loading anything; the caller shows the panel and loads its room itself.</summary>
    public void SimpleFadeIn() => StartRoutine(JustFadeIn());

    /// <summary>Raises the panel's opacity to 1 at 1 per second, from wherever it is.</summary>
    public IEnumerator<Wait> JustFadeIn()
    {
        var group = Group();
        if (group == null) yield break;
        while (group.alpha < 1f)
        {
            group.alpha = MathF.Min(1f, group.alpha + Time.Delta);
            yield return Wait.NextFrame;
        }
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

    /// <summary>Continues the saved game through the record (a control of the room data); nothing without a record.</summary>
    public void ContinueGame() => WellKnown.HeroVariables.FindIn(Scene)?.ContinueGame();

    private CanvasGroup Group() => panel?.Get<CanvasGroup>();
}
