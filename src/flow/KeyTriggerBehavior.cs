using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A coloured lock. When the hero (<see cref="WellKnown.Hero"/>, tagged "Player") walks into its trigger area holding the key of
/// <see cref="key_name"/>, the lock object <see cref="locked"/> vanishes, <see cref="effect"/> shows and
/// <see cref="sound"/> plays, and the record notes that this colour's lock is open — one flag per colour, so
/// every lock of that colour is open from then on, here and in other rooms. Without the key the room's
/// notification cutscene (<see cref="cutscene"/>'s <see cref="CutsceneManager"/>) says a key is needed.
///
/// Lifecycle: at creation a lock whose key is owned and whose colour was opened before starts open. The open
/// flag reaches the saved game at the next save; a death before that closes the lock again on continue.
///
/// | key_name    | owned flag       | open flag          |
/// |-------------|------------------|--------------------|
/// | "key_green" | keyGreenActive   | keyGreenUnlocked   |
/// | "key_blue"  | keyBlueActive    | keyBlueUnlocked    |
/// | "key_red"   | keyRedActive     | keyRedUnlocked     |
/// Any other name does nothing. No item grants the red key.
/// </summary>
public sealed class KeyTriggerBehavior : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    /// <summary>The object carrying the notification cutscene; the room's <see cref="WellKnown.CutManager"/> when empty.</summary>
    public SceneObject cutscene;
    /// <summary>The lock object.</summary>
    public SceneObject locked;
    /// <summary>Shown when the lock opens.</summary>
    public SceneObject effect;
    /// <summary>"key_green", "key_blue" or "key_red".</summary>
    public string key_name = "";
    public AudioSource audio;
    public SoundClip sound;

    protected override void OnCreate()
    {
        Record();
        manageLocksAtStart();
    }

    /// <summary>Hides the lock when its key is owned and its colour is already open.</summary>
    public void manageLocksAtStart()
    {
        var record = Record();
        if (record == null || !Flags(record, out bool owned, out bool open)) return;
        if (owned && open) locked?.SetActive(false);
    }

    protected override void OnAreaEnter(Collider other)
    {
        var o = other?.Owner;
        if (o == null || o.Tag != "Player" || o.Name != WellKnown.Hero.Name) return;
        manageCutscene();
    }

    /// <summary>The hero's touch: the notification without the key, else the opening (once per colour).</summary>
    public void manageCutscene()
    {
        var record = Record();
        if (record == null || !Flags(record, out bool owned, out bool open)) return;
        if (!owned)
        {
            WellKnown.CutManager.FindIn(Scene, ref cutscene)?.showNotification();
            return;
        }
        if (open) return;
        SetOpen(record);
        locked?.SetActive(false);
        effect?.SetActive(true);
        if (record.fxActive && audio != null)
        {
            audio.clip = sound;
            audio.Play();
        }
    }

    private HeroVariables Record() => WellKnown.HeroVariables.FindIn(Scene, ref variables);

    private bool Flags(HeroVariables r, out bool owned, out bool open)
    {
        switch (key_name)
        {
            case "key_green": owned = r.keyGreenActive; open = r.keyGreenUnlocked; return true;
            case "key_blue": owned = r.keyBlueActive; open = r.keyBlueUnlocked; return true;
            case "key_red": owned = r.keyRedActive; open = r.keyRedUnlocked; return true;
            default: owned = open = false; return false;
        }
    }

    private void SetOpen(HeroVariables r)
    {
        switch (key_name)
        {
            case "key_green": r.keyGreenUnlocked = true; break;
            case "key_blue": r.keyBlueUnlocked = true; break;
            case "key_red": r.keyRedUnlocked = true; break;
        }
    }
}
