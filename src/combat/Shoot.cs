using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The hero's gun: decides when a shot may be fired and asks the room's pool for one at the muzzle
/// (<see cref="croschair"/>), facing the way the hero faces.
///
/// The fire rule: a shot goes out when <see cref="projectile"/> is set, the hero is not held
/// (<see cref="PlayerMovement.onhold"/>), the record (<see cref="WellKnown.HeroVariables"/>) says the hero is alive and owns the gun,
/// no wall lies on the aim line from <see cref="idlePosition"/> to the muzzle, and more than 0.4 s have passed
/// since the last shot. A shot resets that clock, plays the hero's shot sound (its <c>soundShoot</c>) and shows
/// the muzzle flash <see cref="effect"/> at the muzzle, from its first frame.
///
/// Input: the fire button (the X key or gamepad button 2, among the bindings of <see cref="Button.Fire3"/>)
/// or the on-screen fire button (<see cref="buttonPressed"/>, <see cref="buttonReleased"/>). Holding either
/// fires the first shot at once and then one each time more than 0.4 s have passed; releasing the fire
/// button also ends a hold of the on-screen button, and holding the hero ends any hold.
///
/// Lifecycle: when first enabled it takes the hero's movement and sounds and looks up <see cref="WellKnown.ObjectPool"/> (again at a shot
/// while there is none). Each frame, in this order: count the frame's time; cast the aim line against
/// "Platforms"; a press of the fire button starts a hold and applies the fire rule; a release ends the hold,
/// otherwise a hold ends while the hero is held and else applies the fire rule (<see cref="touchShoot"/>).
/// </summary>
public sealed class Shoot : Behaviour
{
    /// <summary>Start of the aim line, at the gun.</summary>
    public SceneObject idlePosition;
    /// <summary>End of the aim line: the muzzle point where shots appear.</summary>
    public SceneObject croschair;
    /// <summary>The shot's template; must be set for the gun to fire (the shot itself comes from the pool).</summary>
    [Template] public SceneObject projectile;
    /// <summary>The muzzle flash object.</summary>
    public SceneObject effect;

    private float shootDelay = 0.4f;
    private float timeElapsed;
    private bool obstacle;
    private bool statePressed;
    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private PlayerMovement movement;
    private soundBehavior sounds;
    private int platforms;

    /// <summary>A wall lay on the aim line this frame.</summary>
    public bool Obstacle => obstacle;

    /// <summary>A fire input is being held.</summary>
    public bool StatePressed => statePressed;

    protected override void OnFirstEnabled()
    {
        movement = Get<PlayerMovement>();
        sounds = Get<soundBehavior>();
        platforms = Engine.Physics.Layers.Mask("Platforms");
        pool.Get(Scene);
    }

    protected override void Tick()
    {
        timeElapsed += Time.Delta;

        obstacle = idlePosition != null && croschair != null
            && Engine.Physics.LineCast(idlePosition.Position, croschair.Position, platforms);

        if (Input.ButtonDown(Button.Fire3))
        {
            statePressed = true;
            TryFire();
        }

        if (Input.ButtonUp(Button.Fire3)) statePressed = false;
        else if (statePressed)
        {
            if (Held) statePressed = false;
            else touchShoot();
        }
    }

    /// <summary>The on-screen fire button went down.</summary>
    public void buttonPressed() => statePressed = true;

    /// <summary>The on-screen fire button came up.</summary>
    public void buttonReleased() => statePressed = false;

    /// <summary>Fires one shot if the fire rule allows it.</summary>
    public void touchShoot() => TryFire();

    /// <summary>Asks the pool for a hero shot at <paramref name="pos"/>, facing as the hero faces; nothing without a pool.</summary>
    public void CreateProjectile(SceneObject pos)
    {
        pool.Get(Scene)?.createFireballProjectile(pos, Owner);
    }

    private bool Held => movement != null && movement.onhold;

    private void TryFire()
    {
        if (projectile == null || Held) return;
        var hv = record.Get(Scene);
        if (hv == null || hv.death || !hv.gunActive) return;
        if (obstacle || !(timeElapsed > shootDelay)) return;

        timeElapsed = 0;
        CreateProjectile(croschair);
        sounds?.soundShoot();
        ShowFlash();
    }

    /// <summary>Puts the muzzle flash at the muzzle and plays it from its first frame (even if it still shows).</summary>
    private void ShowFlash()
    {
        if (!Lookup.IsSet(effect)) return;
        if (croschair != null) effect.Position = croschair.Position;
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
