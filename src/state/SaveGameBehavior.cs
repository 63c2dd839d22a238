using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A save station (a statue). While the hero (<see cref="WellKnown.Hero"/>, tagged "Player") stands in its trigger area, E, gamepad
/// button 0 or the on-screen <see cref="button"/> saves: the hero is held for 1.5 s, the HUD hidden, the
/// <see cref="sign"/> and <see cref="effect"/> shown, the progress written to the save store under
/// <see cref="save_level"/> and the hero healed to full (<see cref="HeroVariables.savePosition"/>).
///
/// Lifecycle: when first enabled it finds the record (<see cref="WellKnown.HeroVariables"/>), copies its touch-controls switch and
/// finds the map button <see cref="WellKnown.MapBtn"/>, whose place on screen the save button takes while the hero is near. Each
/// frame it looks for the record again while it has none, then saves on a key. Nothing is saved once the final
/// disk has been taken. <see cref="deactivateEffects"/> ends each save: it hides the sign and effect, releases
/// the hero and, with touch controls, brings them back; every save starts its own.
/// </summary>
public sealed class SaveGameBehavior : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    /// <summary>The hero; the room's <see cref="WellKnown.Hero"/> when empty.</summary>
    public SceneObject hero;
    /// <summary>The HUD canvas (hidden while saving, touch controls brought back after); the room's <see cref="WellKnown.Canvas"/> when empty.</summary>
    public SceneObject gui;
    /// <summary>The on-screen save button, shown while the hero is near.</summary>
    public SceneObject button;
    /// <summary>The "saved" sign.</summary>
    public SceneObject sign;
    public SceneObject effect;
    /// <summary>The room name saved; empty saves the station's own room.</summary>
    [RoomName] public string save_level = "";
    public AudioSource audio;
    public SoundClip sound;

    /// <summary>Seconds the hero is held by a save.</summary>
    public const float HoldTime = 1.5f;

    private bool mobile;
    private bool nearStatue;
    private SceneObject mapBtn;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private HeroVariables seen;

    /// <summary>The hero is inside the trigger area.</summary>
    public bool NearStatue => nearStatue;

    protected override void OnFirstEnabled()
    {
        Seen(Record());
        mapBtn = WellKnown.MapBtn.FindIn(Scene);
    }

    /// <summary>Takes the touch-controls switch from a record met for the first time.</summary>
    private void Seen(HeroVariables hv)
    {
        if (hv == null || hv == seen) return;
        seen = hv;
        mobile = hv.mobileUI;
    }

    protected override void OnAreaEnter(Collider other)
    {
        bool finalItem = Record()?.finalItem ?? false;
        var o = other?.Owner;
        if (o == null || o.Tag != "Player" || o.Name != WellKnown.Hero.Name) return;
        nearStatue = true;
        if (finalItem) return;
        button?.SetActive(true);
        if (mapBtn != null && mobile) mapBtn.SetActive(false);
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (other?.Owner?.Tag != "Player") return;
        nearStatue = false;
        button?.SetActive(false);
        bool finalItem = Record()?.finalItem ?? false;
        if (!finalItem && mapBtn != null && mobile) mapBtn.SetActive(true);
    }

    protected override void Tick()
    {
        var hv = Record();
        if (hv == null) return;
        Seen(hv);
        if (Input.UseDown && !hv.finalItem && nearStatue) SaveGame();
    }

    /// <summary>Saves: holds the hero, hides the HUD, shows the sign and effect, writes the game and heals the hero.</summary>
    public void SaveGame()
    {
        var hv = Record();
        if (hv == null) return;
        var movement = Hero()?.Get<PlayerMovement>();
        if (movement != null) movement.onhold = true;
        WellKnown.Canvas.FindIn(Scene, ref gui)?.hideAll();
        button?.SetActive(false);
        sign?.SetActive(true);
        effect?.SetActive(true);
        StartRoutine(deactivateEffects());
        // An empty room name would be a saved game that cannot be continued: the station saves its own room.
        hv.savePosition(string.IsNullOrEmpty(save_level) ? Engine.RoomName : save_level);
        if (hv.fxActive) playFx();
    }

    /// <summary>Plays the save sound.</summary>
    public void playFx()
    {
        if (audio == null) return;
        audio.clip = sound;
        audio.Play();
    }

    /// <summary>1.5 s after a save: hides the sign and effect, releases the hero, brings back touch controls and the button.</summary>
    public IEnumerator<Wait> deactivateEffects() => effectsEnd.Steps();

    private readonly KeptRoutine effectsEnd;

    public SaveGameBehavior() => effectsEnd = new KeptRoutine(HoldTime, EndEffects);

    private void EndEffects()
    {
        sign?.SetActive(false);
        effect?.SetActive(false);
        var movement = Hero()?.Get<PlayerMovement>();
        if (movement != null) movement.onhold = false;
        var hv = WellKnown.HeroVariables.FindIn(Scene);
        if (hv != null && hv.mobileUI) WellKnown.CanvasControls.FindIn(Scene, ref gui)?.showUIStuff();
        if (nearStatue)
        {
            button?.SetActive(true);
            mapBtn?.SetActive(false);
        }
    }

    private HeroVariables Record() => record.Get(Scene, ref variables);

    private SceneObject Hero() => WellKnown.Hero.FindIn(Scene, ref hero);
}
