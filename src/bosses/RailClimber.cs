using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A climbing projectile of a boss arena: from wherever it is put it crawls along its <see cref="rail"/> (markers
/// along the floor, up a wall and over the ceiling) at <see cref="speed"/>, turned to face the way it goes, and
/// switches itself off at the rail's end. Switched on again (the boss does it every cycle) it starts the rail
/// over; put back on its spawner while still under way it crawls on from there. Its collider, tagged "Enemy",
/// hurts the hero.
/// </summary>
public sealed class RailClimber : Behaviour
{
    /// <summary>The markers crawled along, in order.</summary>
    public List<SceneObject> rail = new();
    /// <summary>Units per second.</summary>
    public float speed = 50f;

    private int next;

    protected override void OnEnabled() => next = 0;

    protected override void Tick()
    {
        while (next < rail.Count && (rail[next] == null || Motion.SamePoint(Owner.Position, rail[next].Position))) next++;
        if (next >= rail.Count)
        {
            Owner.SetActive(false);
            return;
        }
        var goal = rail[next].Position;
        var at = Owner.Position;
        var step = Motion.MoveTowards(at, goal, speed * Time.Delta);
        var d = step - at;
        // Its back to the surface it crawls on: the way it goes is its right.
        if (d.LengthSquared() > 1e-8f) Owner.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        Owner.Position = step;
    }
}
