using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The hero's whip attack, kept for the whip's animation events: each frame it copies whether the gun is owned
/// (the record's <c>gunActive</c>) and whether the hero is held, and reads the fire button, but nothing starts
/// a lash from here, and <see cref="touchShoot"/> does nothing. The whip's hit area moves only through
/// <see cref="whipCollider"/>'s operations.
///
/// Lifecycle: when first enabled it takes the animation controller and looks up <see cref="WellKnown.HeroVariables"/> (again each
/// frame while it is missing).
/// </summary>
public sealed class WhipAttack : Behaviour
{
    public SceneObject variables;
    /// <summary>The whip object.</summary>
    public SceneObject whip;

    private Animator animator;
    private bool onhold;
    private bool whipActive;
    private bool canAttack;
    private PlayerMovement movement;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>The gun is owned: a lash would be allowed.</summary>
    public bool CanAttack => canAttack;

    /// <summary>The hero is held.</summary>
    public bool OnHold => onhold;

    /// <summary>A lash is under way (never, as nothing starts one).</summary>
    public bool WhipActive => whipActive;

    /// <summary>The fire button was down in the last frame.</summary>
    public bool FirePressed { get; private set; }

    protected override void OnFirstEnabled()
    {
        animator = Get<Animator>();
        movement = Get<PlayerMovement>();
        record.Get(Scene, ref variables);
    }

    protected override void Tick()
    {
        var hv = record.Get(Scene, ref variables);
        if (hv != null) canAttack = hv.gunActive;
        onhold = movement != null && movement.onhold;
        FirePressed = Input.ButtonHeld(Button.Fire3);
    }

    /// <summary>For an on-screen control: starts nothing.</summary>
    public void touchShoot() { }
}
