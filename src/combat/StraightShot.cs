using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A shot that flies straight for a short time and then goes back to the room's pool: the hero's shots
/// (<see cref="FireballBehavior"/>) and the enemies' arrows and bullets (<see cref="BulletBehavior"/>).
///
/// The room data puts the aim marker <see cref="target"/> as a child of the shot, ahead of it; each physics
/// step the shot moves <see cref="speed"/> × the step time towards it (away from it when the speed is
/// negative), and since the marker moves with the shot it keeps flying the way it faces — the pool gives it
/// its shooter's facing. After <see cref="lifeCicle"/> seconds, or when a trigger contact begins with an
/// object of one of its ending tags, it goes back to the pool; with no pool it destroys itself.
///
/// Lifecycle: at creation it takes its rigid body and looks up <see cref="WellKnown.ObjectPool"/> (again at each physics step
/// while there is none). Each physics step, in this order: look for the pool while it is missing; fly; end
/// the flight once more than <see cref="lifeCicle"/> seconds have passed; count the step's time. The pool
/// calls <see cref="resetProjectile"/> when it sends the shot out again.
/// </summary>
public abstract class StraightShot : Behaviour
{
    public SceneObject target;
    /// <summary>Units per second; a negative speed flies away from <see cref="target"/>.</summary>
    public int speed = 240;
    /// <summary>Seconds of flight before the shot returns itself.</summary>
    public float lifeCicle = 0.3f;
    public SceneObject pool;

    private float timeElapsed;
    private bool disabled;
    private Rigidbody myBody;
    private readonly Known<ObjectPool> poolLookup = new(WellKnown.ObjectPool);

    /// <summary>Seconds flown since the shot went out.</summary>
    public float TimeElapsed => timeElapsed;

    /// <summary>The shot's rigid body (it carries the shot's trigger area; the flight itself is done by moving the object).</summary>
    public Rigidbody Body => myBody;

    protected override void OnCreate()
    {
        myBody = Get<Rigidbody>();
        poolLookup.Get(Scene, ref pool);
    }

    /// <summary>Ready for a new flight: the clock at 0 and not yet returned.</summary>
    public void resetProjectile()
    {
        disabled = false;
        timeElapsed = 0;
    }

    protected override void PhysicsStep()
    {
        var p = poolLookup.Get(Scene, ref pool);

        if (target != null && !target.IsDestroyed)
        {
            var here = Owner.Position;
            var aim = target.Position;
            if (!Motion.SamePoint(here, aim)) Owner.Position = Motion.MoveTowards(here, aim, speed * Time.PhysicsDelta);
        }

        if (timeElapsed > lifeCicle)
        {
            if (p == null || disabled) Scene.Destroy(Owner);
            else
            {
                disabled = true;
                ReturnTo(p);
            }
        }

        timeElapsed += Time.PhysicsDelta;
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (!IsLive || !EndsOn(other.Owner.Tag)) return;
        var p = poolLookup.Get(Scene, ref pool);
        if (p == null) Scene.Destroy(Owner);
        else ReturnTo(p);
    }

    /// <summary>Whether touching an object with this tag ends the flight.</summary>
    protected abstract bool EndsOn(string tag);

    /// <summary>Hands the shot back to the pool (which shows a hit flash where it is).</summary>
    protected abstract void ReturnTo(ObjectPool p);
}
