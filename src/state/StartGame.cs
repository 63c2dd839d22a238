using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The title screen's buttons: new game, continue, the options panel, the prologue, the tutorial, the credits
/// and the two web links. The buttons call these operations (see <see cref="ButtonCall"/>); the restart rooms
/// call <see cref="ContinueGame"/> through <see cref="LoadSavedGane"/> and <see cref="restartFromLastSaved"/>.
///
/// Lifecycle: at creation it looks the record up by <see cref="WellKnown.HeroVariables"/> (and again whenever an operation needs it
/// while it has none: in the title room the record may wake after this object) and reads the web addresses
/// (<see cref="WebLinks"/>). New game and continue do nothing until a record exists; both go to the saved room
/// through the room's <see cref="WellKnown.LocalFadeCanvas"/>. Once a new game, a continue or the prologue is under way, the room is
/// being left and further presses of those three are ignored.
/// </summary>
public sealed class StartGame : Behaviour
{
    /// <summary>The game-state record's object.</summary>
    public SceneObject variables;
    /// <summary>The control selected when the options open.</summary>
    public SceneObject optionsBtnHighlight;
    /// <summary>The options panel.</summary>
    public SceneObject optionsPannel;
    /// <summary>Text fields that show "ON" or "OFF" for the music and the sound effects.</summary>
    public SceneObject soundBtnText;
    public SceneObject fxBtnText;
    /// <summary>The title menu's own buttons, hidden while the options or the new-game question are open (so keys cannot reach them).</summary>
    public SceneObject mainMenu;
    /// <summary>The question shown before a new game overwrites a saved game, and its control selected first ("NO").</summary>
    public SceneObject confirmPannel;
    public SceneObject confirmBtnHighlight;
    /// <summary>The control selected when the question closes without a new game.</summary>
    public SceneObject mainBtnHighlight;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private WebLinks links;
    /// <summary>A new game, a continue or the prologue is under way: further choices are ignored, so one press makes one room change.</summary>
    private bool leaving;

    protected override void OnCreate()
    {
        Record();
        links = WebLinks.For(Engine.Content);
    }

    /// <summary>Closes the options and starts a new game: the saved game is overwritten at once.</summary>
    public void StartNewGame()
    {
        optionsPannel?.SetActive(false);
        confirmPannel?.SetActive(false);
        if (leaving || Record() is not { } r) return;
        leaving = true;
        r.StartNewGame();
    }

    /// <summary>
    /// The new-game button: with a saved game in the store ("firstrun") and a question panel, asks first, so a saved
    /// game is never overwritten by one stray press; otherwise starts the new game at once.
    /// </summary>
    public void AskNewGame()
    {
        if (confirmPannel == null || !Store.HasKey(SaveKeys.FirstRun))
        {
            StartNewGame();
            return;
        }
        mainMenu?.SetActive(false);
        confirmPannel.SetActive(true);
        MenuUI.Select(Scene, confirmBtnHighlight);
    }

    /// <summary>"NO" to the question: back to the title menu, the saved game untouched.</summary>
    public void CancelNewGame()
    {
        confirmPannel?.SetActive(false);
        mainMenu?.SetActive(true);
        MenuUI.Select(Scene, mainBtnHighlight);
    }

    /// <summary>Continues from the last save (a new game when there is none).</summary>
    public void ContinueGame()
    {
        if (leaving || Record() is not { } r) return;
        leaving = true;
        r.ContinueGame();
    }

    /// <summary>Opens the options panel with the selection on <see cref="optionsBtnHighlight"/> and the switches as they stand.</summary>
    public void ShowOptions()
    {
        mainMenu?.SetActive(false);
        optionsPannel?.SetActive(true);
        MenuUI.Select(Scene, optionsBtnHighlight);
        var r = Record();
        if (r == null) return;
        MenuUI.SetText(soundBtnText, MenuUI.OnOff(r.soundActive));
        MenuUI.SetText(fxBtnText, MenuUI.OnOff(r.fxActive));
    }

    public const string PrologueRoom = "scene_00";

    /// <summary>The prologue: through the title fade (<see cref="WellKnown.FadeCanvas"/>) to "scene_00"; nothing in a room without that fade.</summary>
    public void proceedToLVLOne()
    {
        var fading = WellKnown.FadeCanvas.FindIn(Scene);
        if (fading == null || leaving) return;
        // A missing room would leave the title covered in black for good: say so and stay on the menu.
        if (!Engine.Rooms.Has(PrologueRoom))
        {
            Log.Warn($"StartGame: the prologue room '{PrologueRoom}' is not in the game; the title menu stays");
            return;
        }
        leaving = true;
        fading.nextLevelName = PrologueRoom;
        fading.FadeIn();
    }

    public void proceedToMain() => Engine.LoadRoom("scene_enter_double");

    public void proceedToCredits() => Engine.LoadRoom("scene_credits_1");

    public void tutorialScene() => Engine.LoadRoom("scene_tutorial");

    /// <summary>Opens the "moreGames" address of the settings in the system browser.</summary>
    public void MoreGames() => WebLinks.Open(Engine, "moreGames", Links.MoreGames);

    /// <summary>Opens the "likeUs" address of the settings in the system browser.</summary>
    public void LikeUs() => WebLinks.Open(Engine, "likeUs", Links.LikeUs);

    private WebLinks Links => links ??= WebLinks.For(Engine.Content);

    private HeroVariables Record() => record.Get(Scene, ref variables);
}
