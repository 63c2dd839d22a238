using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The title menu of the first room ("scene_enter"): a "New game" and a "Continue" button, chosen with the
/// mouse or a touch, or with the arrow keys, WASD, the d-pad or the stick and then Enter, Space or gamepad A
/// (the room's <see cref="UIEventSystem"/> moves the selection and presses the selected button).
/// A choice calls the record's <see cref="HeroVariables.StartNewGame"/> or <see cref="HeroVariables.ContinueGame"/>,
/// which cover the screen and load the next room a second later.
///
/// Lifecycle: when first enabled it hooks itself to the two buttons' clicks. The first choice that finds the
/// record ("HeroVariables") switches both buttons off for presses, so the menu asks for one room change only;
/// a press while the room has no record changes nothing and is reported in the log.
/// </summary>
public sealed class TitleMenu : Behaviour
{
    public UIButton newGameButton;
    public UIButton continueButton;

    private bool hooked;
    private bool chosen;

    /// <summary>A choice has been made; the buttons no longer take presses.</summary>
    public bool Chosen => chosen;

    protected override void OnEnabled()
    {
        if (hooked) return;
        hooked = true;
        if (newGameButton != null) newGameButton.Clicked += NewGame;
        if (continueButton != null) continueButton.Clicked += Continue;
    }

    /// <summary>Starts a new game (the saved game is overwritten at once).</summary>
    public void NewGame() => Choose()?.StartNewGame();

    /// <summary>Continues the saved game (a store without one starts a new game instead).</summary>
    public void Continue() => Choose()?.ContinueGame();

    private HeroVariables Choose()
    {
        if (chosen) return null;
        var record = Lookup.Record(Scene);
        if (record == null)
        {
            Log.Warn($"TitleMenu on '{Owner.Name}': there is no game-state record (an object 'HeroVariables') in this room");
            return null;
        }
        chosen = true;
        if (newGameButton != null) newGameButton.interactable = false;
        if (continueButton != null) continueButton.interactable = false;
        return record;
    }
}
