using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The floating eye: each physics step, while the hero stands within a box of 256 units on every side of it (the
/// edges included), it drifts straight at the hero at <see cref="speed"/> units a second; otherwise it stays put.
/// Lifecycle: when first enabled it looks <see cref="WellKnown.Hero"/> up unless <see cref="hero"/> is set; without a hero it stays put.
/// </summary>
public sealed class EnemyEyeballBehavior : Behaviour
{
    public const float Reach = 256f;

    public SceneObject hero;
    public float speed;
    public bool range;


    protected override void OnFirstEnabled()
    {
        WellKnown.Hero.FindIn(Scene, ref hero);
    }

    protected override void PhysicsStep()
    {
        if (!Lookup.IsSet(hero)) return;
        var h = hero.Position;
        var here = Owner.Position;
        range = h.X >= here.X - Reach && h.X <= here.X + Reach && h.Y >= here.Y - Reach && h.Y <= here.Y + Reach;
        if (range && !Motion.SamePoint(here, h)) Owner.Position = Motion.MoveTowards(here, h, speed * Time.PhysicsDelta);
    }
}
