using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Reveals the title sequence's dialog: the first time it is enabled it hides the text box, its button and
/// its frame, and 3 s later shows all three again. <see cref="hideDialog"/> hides them (for a UI control).
/// </summary>
public sealed class introAnimationBehavior : Behaviour
{
    public SceneObject txtBox;
    public SceneObject invButton;
    public SceneObject dialogBox;

    /// <summary>Seconds from the room's start to the dialog's showing.</summary>
    public const float RevealDelay = 3f;

    protected override void OnFirstEnabled()
    {
        hideDialog();
        StartRoutine(Reveal());
    }

    private IEnumerator<Wait> Reveal()
    {
        yield return Wait.Seconds(RevealDelay);
        txtBox?.SetActive(true);
        invButton?.SetActive(true);
        dialogBox?.SetActive(true);
    }

    /// <summary>Hides the text box, its button and its frame.</summary>
    public void hideDialog()
    {
        txtBox?.SetActive(false);
        invButton?.SetActive(false);
        dialogBox?.SetActive(false);
    }
}
