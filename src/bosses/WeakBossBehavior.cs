using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The kneeling figure of "scene_22", standing where the skull will rise. <see cref="hideHero"/> sets the shadow
/// (<see cref="shadow"/>, <see cref="WellKnown.PuppetMaster"/> when left empty) walking off through its
/// <see cref="SimpleMovementBreaker"/> and, 2 s later (<see cref="moveHeroAway"/>), wakes the skull on
/// <see cref="boss"/> and shows the flash <see cref="effect"/> where the figure kneels.
///
/// In the room the figure is what the hero touches: the first touch of a "Player" holds the hero for the
/// scene (the skull frees him when its hands are out) and calls <see cref="hideHero"/>; later touches do
/// nothing.
///
/// Lifecycle: the record and the shadow are looked up when the behaviour is first enabled, while their fields are empty.
/// </summary>
public sealed class WeakBossBehavior : Behaviour
{
    public SceneObject variables;
    public SceneObject boss;
    public SceneObject shadow;
    public SceneObject effect;

    /// <summary>Seconds from the shadow's first step to the skull waking.</summary>
    public const float WakeDelay = 2f;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly HeroHold hold = new();
    private bool touched;

    /// <summary>The scene has been started by the hero's touch.</summary>
    public bool Touched => touched;

    protected override void OnFirstEnabled()
    {
        record.Get(Scene, ref variables);
        if (shadow == null) shadow = WellKnown.PuppetMaster.ObjectIn(Scene);
    }

    /// <summary>The shadow walks off; the skull wakes 2 s later.</summary>
    public void hideHero()
    {
        var breaker = shadow?.Get<SimpleMovementBreaker>();
        if (breaker != null) breaker.stopMovement = false;
        StartRoutine(moveHeroAway());
    }

    public IEnumerator<Wait> moveHeroAway()
    {
        yield return Wait.Seconds(WakeDelay);
        boss?.Get<BossSkullBehavior>()?.hideWeakHeroAndActivateBoss();
        if (effect != null)
        {
            effect.Position = Owner.Position;
            effect.SetActive(true);
        }
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (touched || other?.Owner == null || other.Owner.Tag != "Player") return;
        touched = true;
        hold.Set(other.Owner, true);
        hideHero();
    }
}
