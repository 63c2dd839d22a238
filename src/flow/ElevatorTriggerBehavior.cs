using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The elevator's call spot. While the hero (<see cref="WellKnown.Hero"/>) stands on it, the use press (gamepad button 0, or its
/// keyboard alias E) or the on-screen <see cref="button"/> (shown only with touch controls, the map button then
/// hidden until the hero leaves, unless the final disk is taken) starts the ride: the platform's mover is let
/// go towards its target, the hero is held, the HUD hidden, the screen goes black and 1 s later
/// <see cref="nextLevelName"/> loads, with the entry point and facing written like a gate's.
///
/// Lifecycle: when first enabled it finds the record (<see cref="WellKnown.HeroVariables"/>), copies its sound-effect and
/// touch-control switches and finds the map button (<see cref="WellKnown.MapBtn"/>); an empty hero or fade is the room's <see cref="WellKnown.Hero"/> or
/// <see cref="WellKnown.LocalFadeCanvas"/> when the ride starts; each frame it looks the record up again while
/// it is missing and reads the use press.
/// </summary>
public sealed class ElevatorTriggerBehavior : Behaviour
{
    /// <summary>The platform, carrying a <see cref="DirectionalMovementBreaker"/> held by its <c>stopMovement</c>.</summary>
    public SceneObject elevator;
    /// <summary>The on-screen elevator button.</summary>
    public SceneObject button;
    /// <summary>The hero; the room's <see cref="WellKnown.Hero"/> when empty.</summary>
    public SceneObject hero;
    /// <summary>The object carrying the room's <see cref="LocalFadeEffect"/>; the room's <see cref="WellKnown.LocalFadeCanvas"/> when empty.</summary>
    public SceneObject levelChanger;
    /// <summary>Plays <see cref="sound"/> as the car sets off, while sound effects are on.</summary>
    public AudioSource audio;
    public SoundClip sound;
    [RoomName] public string nextLevelName = "";
    [EntryPoint(nameof(nextLevelName))] public string nextLevelPosition = "";
    /// <summary>Arrive facing left.</summary>
    public bool manualLeft;

    /// <summary>Seconds from the start of the ride to the load.</summary>
    public const float LoadDelay = 1f;

    private SceneObject variables;
    private bool fx;
    private bool mobile;
    private bool nearElevator;
    private SceneObject mapBtn;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>The hero stands on the call spot.</summary>
    public bool NearElevator => nearElevator;

    protected override void OnFirstEnabled()
    {
        TakeRecord();
        mobile = record.Get(Scene, ref variables)?.mobileUI ?? false;
        mapBtn = WellKnown.MapBtn.ObjectIn(Scene);
    }

    protected override void OnAreaEnter(Collider other)
    {
        var o = other?.Owner;
        if (o == null || o.Tag != "Player") return;
        bool finalItem = FinalItem();
        if (o.Name != WellKnown.Hero.Name) return;
        nearElevator = true;
        if (!mobile) return;
        button?.SetActive(true);
        if (!finalItem && Lookup.IsSet(mapBtn)) mapBtn.SetActive(false);
    }

    protected override void OnAreaLeave(Collider other)
    {
        nearElevator = false;
        button?.SetActive(false);
        if (!FinalItem() && Lookup.IsSet(mapBtn)) mapBtn.SetActive(true);
    }

    protected override void Tick()
    {
        if (!Lookup.IsSet(variables)) TakeRecord();
        if (Input.UseDown && nearElevator) activateElevator();
    }

    /// <summary>Starts the ride (once: a platform already on its way starts no second one), holds the hero and hides the HUD.</summary>
    public void activateElevator()
    {
        var mover = Lookup.IsSet(elevator) ? elevator.Get<DirectionalMovementBreaker>() : null;
        if (mover != null && mover.stopMovement)
        {
            mover.stopMovement = false;
            if (fx && audio != null)
            {
                audio.clip = sound;
                audio.Play();
            }
            StartRoutine(warpToNextLevel());
        }
        WellKnown.Hero.FindIn(Scene, ref hero);
        if (Lookup.IsSet(hero)) hero.Get<PlayerMovement>()?.HoldHero();
        WellKnown.Canvas.FindIn(Scene)?.hideAll();
        button?.SetActive(false);
    }

    public IEnumerator<Wait> warpToNextLevel()
    {
        RoomExit.Cover(WellKnown.LocalFadeCanvas.FindIn(Scene, ref levelChanger));
        yield return Wait.Seconds(LoadDelay);
        RoomExit.Go(Engine, nextLevelName, nextLevelPosition, manualLeft);
    }

    private void TakeRecord() => fx = record.Get(Scene, ref variables)?.fxActive ?? false;

    private bool FinalItem() => record.Get(Scene, ref variables)?.finalItem ?? false;
}
