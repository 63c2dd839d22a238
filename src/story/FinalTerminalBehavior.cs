using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The final terminal, where the hero takes the data disk. While the hero (<see cref="WellKnown.Hero"/>; the
/// morph form does not count) stands at it and the disk is still there, E, gamepad button 0 or the on-screen
/// <see cref="button"/> (shown with touch controls, in the map button's place) takes it: the hero is held, the HUD hidden, the record's
/// <c>finalItem</c> set and "disk" added to the items, the terminal turns to its taken state and the
/// <see cref="sign"/> shows for 3 s, after which the room's cutscene is asked for (<see cref="cutscene"/>'s
/// <see cref="CutsceneManager.showNotification"/>), whose close starts the escape.
///
/// Lifecycle: when first enabled it fetches its animator and, unless <see cref="variables"/> is set, the
/// record (<see cref="WellKnown.HeroVariables"/>), and starts in its taken state when the disk is already
/// taken; then it no longer reacts. Each frame it looks for the record again while it has none and reads the use press.
/// </summary>
public sealed class FinalTerminalBehavior : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    /// <summary>The sign shown for 3 s once the disk is taken.</summary>
    public SceneObject sign;
    /// <summary>The object carrying the room's <see cref="CutsceneManager"/>; the room's <see cref="WellKnown.CutManager"/> when empty.</summary>
    public SceneObject cutscene;
    /// <summary>The on-screen button for taking the disk.</summary>
    public SceneObject button;
    /// <summary>The hero; the room's <see cref="WellKnown.Hero"/> when empty.</summary>
    public SceneObject hero;
    /// <summary>Plays <see cref="sound"/> as the disk is taken, while sound effects are on.</summary>
    public AudioSource audio;
    public SoundClip sound;

    /// <summary>Seconds the sign shows before the room's cutscene.</summary>
    public const float SignTime = 3f;
    /// <summary>The item word the disk adds to the inventory.</summary>
    public const string Disk = "disk";

    private bool mobile;
    private bool nearTerminal;
    private bool activated;
    private Animator animator;
    private SceneObject mapBtn;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private HeroVariables seen;

    /// <summary>The hero stands at the terminal.</summary>
    public bool NearTerminal => nearTerminal;

    /// <summary>The disk has been taken.</summary>
    public bool Activated => activated;

    protected override void OnFirstEnabled()
    {
        animator = Get<Animator>();
        Seen(Record());
    }

    /// <summary>Takes the touch-controls switch and the disk's state from a record met for the first time.</summary>
    private void Seen(HeroVariables hv)
    {
        if (hv == null || hv == seen) return;
        seen = hv;
        mobile = hv.mobileUI;
        activated = hv.finalItem;
        animator?.SetInt("AnimState", activated ? 1 : 0);
    }

    protected override void OnAreaEnter(Collider other)
    {
        var o = other?.Owner;
        if (o == null || o.Tag != "Player") return;
        var hv = Record();
        if (hv != null) activated = hv.finalItem;
        if (o.Name != WellKnown.Hero.Name || activated) return;
        nearTerminal = true;
        if (!mobile) return;
        // The button takes the map button's place on screen while the hero is here.
        button?.SetActive(true);
        MapButton()?.SetActive(false);
    }

    protected override void OnAreaLeave(Collider other)
    {
        nearTerminal = false;
        button?.SetActive(false);
        if (mobile && !(Record()?.finalItem ?? false)) MapButton()?.SetActive(true);
    }

    private SceneObject MapButton()
    {
        if (!Lookup.IsSet(mapBtn)) mapBtn = WellKnown.MapBtn.ObjectIn(Scene);
        return mapBtn;
    }

    protected override void Tick()
    {
        Seen(Record());
        if (nearTerminal && Input.UseDown) activateTerminal();
    }

    /// <summary>Takes the disk (once): holds the hero, hides the HUD, sets the final item, adds "disk" and shows the sign.</summary>
    public void activateTerminal()
    {
        if (activated) return;
        var hv = Record();
        WellKnown.Hero.FindIn(Scene, ref hero)?.Get<PlayerMovement>()?.HoldHero();
        WellKnown.Canvas.FindIn(Scene)?.hideAll();
        button?.SetActive(false);
        nearTerminal = false;
        activated = true;
        if (hv != null)
        {
            hv.finalItem = true;
            hv.manageItems(Disk);
        }
        animator?.SetInt("AnimState", 1);
        showSign();
        if (hv != null && hv.fxActive && audio != null)
        {
            audio.clip = sound;
            audio.Play();
        }
        if (hv != null && hv.specialFX) ScreenRipples.At(Scene, Owner.Position);
    }

    /// <summary>Shows the sign and starts <see cref="hideSign"/>.</summary>
    public void showSign()
    {
        sign?.SetActive(true);
        StartRoutine(hideSign());
    }

    /// <summary>3 s later: hides the sign and asks the room's cutscene manager for its cutscene.</summary>
    public IEnumerator<Wait> hideSign()
    {
        yield return Wait.Seconds(SignTime);
        sign?.SetActive(false);
        WellKnown.CutManager.FindIn(Scene, ref cutscene)?.showNotification();
    }

    private HeroVariables Record() => record.Get(Scene, ref variables);
}
