using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The in-game HUD controller, on the HUD object <see cref="WellKnown.Canvas"/> (beside <see cref="MobileBehavior"/>): it hides the HUD for
/// scripted moments (<see cref="hideAll"/>: save stations, elevators, collapses, bosses, cutscenes, the escape),
/// opens and closes the map screen (the map action: M or gamepad B unless rebound; the map button), and shows the game-over screen at the
/// hero's death (<see cref="hideAllJustLeaveGameOver"/>) with its two ways on: back to the last save or to the title.
/// The death is seen first: the screen comes <see cref="showDelay"/> seconds after the hero blows apart and fades in
/// over <see cref="fadeTime"/> (through a <see cref="CanvasGroup"/> on the screen, when it has one).
///
/// Lifecycle: when enabled, and each frame while it has none, it looks the record up by <see cref="WellKnown.HeroVariables"/>. Each frame
/// the map key opens or closes the map unless the final disk is taken, the hero is dead or the room's cutscene
/// (<see cref="WellKnown.CutManager"/>) is showing. While the map is open the time scale is 0 (all motion and game-time waits stand);
/// closing it sets 1 again, and so does this behaviour going away with the map open (a room load), so the next room
/// never starts frozen.
/// </summary>
public sealed class gameOverBehavior : Behaviour
{
    /// <summary>The game-state record's object.</summary>
    public SceneObject variables;
    /// <summary>The HUD objects <see cref="hideAll"/> hides.</summary>
    public List<SceneObject> uiStuff = new();
    /// <summary>The controls hidden while the map screen is open.</summary>
    public List<SceneObject> allUiControls = new();
    /// <summary>Room data; not used.</summary>
    public List<SceneObject> necesseryUiControls = new();
    public SceneObject mapScreen;
    /// <summary>The object carrying the inventory screen (it fills its item slots when the map opens).</summary>
    public SceneObject inventory;
    /// <summary>The object carrying the map's position tracker (it reveals the visited rooms when the map opens).</summary>
    public SceneObject posTracker;
    /// <summary>The map screen is open.</summary>
    public bool map_active;
    public SceneObject gameOverScreen;
    /// <summary>The control selected when the game-over screen shows, so keys and the gamepad work on it.</summary>
    public SceneObject gameOverHighlight;
    /// <summary>Seconds of game time between the death and the game-over screen: the hero's pieces fly meanwhile.</summary>
    public float showDelay = 1.2f;
    /// <summary>Seconds the game-over screen takes to fade in.</summary>
    public float fadeTime = 0.5f;

    private readonly Known<HeroVariables> known = new(WellKnown.HeroVariables);
    private MobileBehavior mobile;

    protected override void OnEnabled() => Record();

    protected override void Tick()
    {
        if (Input.ActionDown(InputAction.Map) && MapAllowed()) toggleMap();
    }

    protected override void OnDisabled()
    {
        if (!map_active) return;
        map_active = false;
        Time.Scale = 1f;
    }

    /// <summary>Whether the map may open or close now (not after the final disk, not while dead with it closed, not in a cutscene).</summary>
    public bool MapAllowed()
    {
        var record = Record();
        if (record == null || record.finalItem) return false;
        if (!map_active && record.death) return false;
        var cutscenes = WellKnown.CutManager.FindIn(Scene);
        return cutscenes == null || !cutscenes.showCutscene;
    }

    /// <summary>Hides every object of <see cref="uiStuff"/>.</summary>
    public void hideAll()
    {
        foreach (var o in uiStuff) o?.SetActive(false);
    }

    /// <summary>The hero's death: hides the HUD; after <see cref="showDelay"/> the game-over screen fades in, its first button selected.</summary>
    public void hideAllJustLeaveGameOver()
    {
        hideAll();
        StartRoutine(ShowGameOver());
    }

    private IEnumerator<Wait> ShowGameOver()
    {
        if (showDelay > 0) yield return Wait.Seconds(showDelay);
        if (gameOverScreen == null || gameOverScreen.ActiveSelf) yield break;
        var group = gameOverScreen.Get<CanvasGroup>();
        if (group != null) group.alpha = fadeTime > 0 ? 0f : 1f;
        gameOverScreen.SetActive(true);
        if (gameOverHighlight != null) MenuUI.Select(Scene, gameOverHighlight);
        if (group == null) yield break;
        while (group.alpha < 1f)
        {
            yield return Wait.NextFrame;
            group.alpha = MathF.Min(1f, group.alpha + Time.Delta / fadeTime);
        }
    }

    /// <summary>Back to the last save (through the fade), once the record is known.</summary>
    public void proceedToRestart()
    {
        var record = Record();
        if (record == null) return;
        gameOverScreen?.SetActive(false);
        record.ContinueGame();
    }

    /// <summary>Back to the title menu.</summary>
    public void proceedToMain() => Engine.LoadRoom("scene_enter_double");

    /// <summary>Opens the map screen (freezing the game) or closes it (bringing the touch controls back when in use).</summary>
    public void toggleMap()
    {
        var record = Record();
        if (map_active)
        {
            map_active = false;
            mapScreen?.SetActive(false);
            if (record != null && record.mobileUI)
            {
                if (!Lookup.IsSet(mobile)) mobile = Get<MobileBehavior>();
                mobile?.showUIStuff();
            }
            Time.Scale = 1f;
            return;
        }
        map_active = true;
        mapScreen?.SetActive(true);
        foreach (var o in allUiControls) o?.SetActive(false);
        // The inventory screen and the map's tracker fill themselves in when they are in the game.
        inventory?.Send("manageItems");
        posTracker?.Send("manageItems");
        record?.soundInventory();
        Time.Scale = 0f;
    }

    private HeroVariables Record() => known.Get(Scene, ref variables);
}
