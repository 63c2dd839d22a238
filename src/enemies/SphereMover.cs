using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A straight-flying enemy shot (the spread shooter's fan): each frame it moves 240 units a second towards its aim
/// point <see cref="attackPos"/>, a child ahead of it, so it flies on the way it faces. It bursts on a wall or floor
/// ("Solid"): the pool shows a sphere burst and destroys it (<see cref="ObjectPool.createExplosionEffect"/>); with no
/// pool it flies on. Either way it is destroyed 3 s after it appeared.
///
/// A shot sent by a spread shooter, or a boss's spore, is its maker's to send again (<see cref="Kept"/>): where it
/// would be destroyed it is switched off instead (a burst still shows its flash), and the maker reuses it for a
/// later fan, so a long fight makes no new shots.
///
/// Lifecycle: each time it is switched on it starts the 3 s timer.
/// </summary>
public sealed class SphereMover : Behaviour, IKeptCopy
{
    public const float LifeSeconds = 3f;

    /// <summary>The aim point, ahead of the shot; it moves with the shot.</summary>
    public SceneObject attackPos;

    private int atkSpeed = 240;
    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);

    /// <summary>Its maker (a spread shooter, a boss) reuses it: switched off, not destroyed, when its flight is over.</summary>
    public bool Kept { get; set; }

    /// <summary>Nothing to renew: the 3 s start again when it is switched on.</summary>
    public void Renew(Behaviour template) { }

    private Countdown destroyAfterNSec;

    protected override void OnEnabled() => destroyAfterNSec.Start(Time, LifeSeconds);

    protected override void Tick()
    {
        if (destroyAfterNSec.Done(Time))
        {
            if (!Kept) Scene.Destroy(Owner);
            else Owner.SetActive(false);
            return;
        }
        if (!Lookup.IsSet(attackPos)) return;
        var here = Owner.Position;
        var aim = attackPos.Position;
        if (!Motion.SamePoint(here, aim)) Owner.Position = Motion.MoveTowards(here, aim, atkSpeed * Time.Delta);
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (other.Owner.Tag != "Solid" || !IsLive) return;
        var p = pool.Get(Scene);
        if (p == null) return;
        if (!Kept) p.createExplosionEffect(Owner);
        else
        {
            p.showSphereEffect(Owner);
            Owner.SetActive(false);
        }
    }
}
