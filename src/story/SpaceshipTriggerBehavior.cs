using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The escape ship's boarding point in the hangar. With the final disk taken (the record's <c>finalItem</c>),
/// the player standing at the hatch starts the engines with gamepad button 0 (E on a keyboard) or the on-screen
/// <see cref="button"/>: the countdown on <see cref="WellKnown.CanvasTimer"/> stops, the HUD is hidden, the hero
/// held, and the room fades to "scene_endgame_cutscene". Without the disk the ship does not answer.
///
/// Lifecycle: when first enabled it looks the record up unless <see cref="variables"/> is set, and again each
/// frame while it has none; each frame it reads the use press.
/// </summary>
public sealed class SpaceshipTriggerBehavior : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    /// <summary>The on-screen button for starting the engines.</summary>
    public SceneObject button;

    /// <summary>The room the departure leads to.</summary>
    public const string EndingRoom = "scene_endgame_cutscene";

    private bool nearShip;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>The player stands at the hatch with the disk.</summary>
    public bool NearShip => nearShip;

    protected override void OnFirstEnabled() => Record();

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner?.Tag != "Player" || !FinalItem()) return;
        nearShip = true;
        button?.SetActive(true);
    }

    protected override void OnAreaLeave(Collider other)
    {
        nearShip = false;
        button?.SetActive(false);
    }

    protected override void Tick()
    {
        if (Input.UseDown && nearShip && FinalItem()) startEngines();
    }

    /// <summary>Stops the countdown, hides the HUD, holds the hero and fades to the ending.</summary>
    public void startEngines()
    {
        WellKnown.CanvasTimer.ObjectIn(Scene)?.Get<CountdownTimeBehavior>()?.stopTimer();
        WellKnown.Canvas.FindIn(Scene)?.hideAll();
        // The engines start once: the press is not read again while the departure runs.
        nearShip = false;
        button?.SetActive(false);
        var hero = WellKnown.Hero.ObjectIn(Scene);
        if (hero == null) return;
        var movement = hero.Get<PlayerMovement>();
        if (movement != null) movement.onhold = true;
        WellKnown.LocalFadeCanvas.FindIn(Scene)?.FadeInAndLoadLastSaved(EndingRoom);
    }

    private HeroVariables Record() => record.Get(Scene, ref variables);

    private bool FinalItem() => Record()?.finalItem ?? false;
}
