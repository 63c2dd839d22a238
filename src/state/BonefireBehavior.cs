using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A bonfire: the other kind of station, lit by the hero with the on-screen <see cref="button"/> (it has no
/// key). The bonfire named "door_trig_1" records in the game-state record that it is lit — which opens the
/// rubble of the same name in another room — and a bonfire with a <see cref="warplvlname"/> then fades to that
/// room 1.5 s later. Lighting holds the hero and hides the HUD for good: the room change ends the scene, so every
/// bonfire that can be lit needs a <see cref="warplvlname"/>.
///
/// Lifecycle: when first enabled it finds the record, copies its touch-controls switch and checks whether the
/// bonfire was lit before (<see cref="checkPresence"/>): a lit bonfire burns from the start and offers no button.
/// The button shows only with touch controls, while the hero is near. The lit flag is kept for the process and
/// never saved, so after a restart and a continue the bonfire is unlit again.
/// </summary>
public sealed class BonefireBehavior : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    /// <summary>The hero; the room's <see cref="WellKnown.Hero"/> when empty.</summary>
    public SceneObject hero;
    /// <summary>The HUD canvas; the room's <see cref="WellKnown.Canvas"/> when empty.</summary>
    public SceneObject gui;
    /// <summary>The fire, shown once lit.</summary>
    public SceneObject flame;
    /// <summary>The lighting effect.</summary>
    public SceneObject effect;
    /// <summary>The object carrying the room's <see cref="LocalFadeEffect"/>; the room's <see cref="WellKnown.LocalFadeCanvas"/> when empty.</summary>
    public SceneObject fading;
    /// <summary>The on-screen button shown near the bonfire.</summary>
    public SceneObject button;
    /// <summary>The bonfire's name; "door_trig_1" ties it to the record's <c>door_trig_1</c>.</summary>
    public string name = "";
    /// <summary>The room to go to after lighting; empty for none.</summary>
    [RoomName] public string warplvlname = "";
    public SoundClip sound;
    public AudioSource audio;

    /// <summary>Seconds from lighting to the fade towards <see cref="warplvlname"/>.</summary>
    public const float WarpDelay = 1.5f;

    private bool activated;
    private bool mobile;
    private bool nearChest;
    private bool unlocked;

    /// <summary>The bonfire burns.</summary>
    public bool Activated => activated;

    protected override void OnFirstEnabled()
    {
        var record = Record();
        if (record != null) mobile = record.mobileUI;
        checkPresence();
    }

    /// <summary>Starts the bonfire lit when its flag in the record is already set.</summary>
    public void checkPresence()
    {
        var record = Record();
        if (name == "door_trig_1" && record != null) unlocked = record.door_trig_1;
        if (!unlocked) return;
        flame?.SetActive(true);
        activated = true;
    }

    protected override void OnAreaEnter(Collider other)
    {
        var o = other?.Owner;
        if (o == null || o.Tag != "Player" || o.Name != WellKnown.Hero.Name) return;
        nearChest = true;
        if (mobile && !unlocked) button?.SetActive(true);
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (other?.Owner?.Tag != "Player") return;
        nearChest = false;
        button?.SetActive(false);
    }

    /// <summary>Lights the bonfire: holds the hero, hides the HUD, sets the flag and leaves for <see cref="warplvlname"/>.</summary>
    public void activateBonefire()
    {
        WellKnown.Hero.FindIn(Scene, ref hero)?.Get<PlayerMovement>()?.HoldHero();
        WellKnown.Canvas.FindIn(Scene, ref gui)?.hideAll();
        if (name == "door_trig_1")
        {
            var record = Record();
            if (record != null) record.door_trig_1 = true;
            flame?.SetActive(true);
            effect?.SetActive(true);
            activated = true;
            if (record != null && record.fxActive) playSound();
        }
        if (!string.IsNullOrEmpty(warplvlname)) StartRoutine(warpToCutsceneLevel());
    }

    /// <summary>Plays the lighting sound.</summary>
    public void playSound()
    {
        if (audio == null) return;
        audio.clip = sound;
        audio.Play();
    }

    /// <summary>Waits 1.5 s, then covers the screen and loads <see cref="warplvlname"/> 1 s later.</summary>
    public IEnumerator<Wait> warpToCutsceneLevel()
    {
        yield return Wait.Seconds(WarpDelay);
        Fade()?.FadeInAndLoadLastSaved(warplvlname);
    }

    private HeroVariables Record() => WellKnown.HeroVariables.FindIn(Scene, ref variables);

    private LocalFadeEffect Fade() => WellKnown.LocalFadeCanvas.FindIn(Scene, ref fading);
}
