using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A climbing projectile of a boss arena: from wherever it is put it crawls along its <see cref="rail"/> (markers
/// along the floor, up a wall and over the ceiling) at <see cref="speed"/>, turned to face the way it goes, and
/// switches itself off at the rail's end. Switched on again (the boss does it every cycle) it starts the rail
/// over; put back on its spawner while still under way it crawls on from there. Its collider, tagged "Enemy",
/// hurts the hero. A climber copied by a boss crawls its <see cref="steps"/> instead and is destroyed at their end,
/// or switched off there when the boss keeps it for reuse (<see cref="Kept"/>; put back, it starts with the
/// template's turn).
/// </summary>
public sealed class RailClimber : Behaviour, IKeptCopy
{
    /// <summary>The markers crawled along, in order.</summary>
    public List<SceneObject> rail = new();
    /// <summary>Without a rail: the way to crawl as steps from where it was switched on (a copy a boss makes has no markers of the room).</summary>
    public List<Vector2> steps = new();
    /// <summary>Units per second.</summary>
    public float speed = 50f;
    /// <summary>At the end of its way it is destroyed (a copy) instead of switched off (an object the boss reuses).</summary>
    public bool destroyAtEnd;

    /// <summary>Its maker reuses it: switched off, not destroyed, at the end of its way.</summary>
    public bool Kept { get; set; }

    /// <summary>Nothing to renew: the way starts again from where it is switched on (its maker restores its turn).</summary>
    public void Renew(Behaviour template) { }

    private int next;
    private Vector2 origin;

    protected override void OnEnabled()
    {
        next = 0;
        origin = Owner.Position;
    }

    private int Count => rail.Count > 0 ? rail.Count : steps.Count;

    private Vector2? Point(int i)
    {
        if (rail.Count > 0) return rail[i] != null ? rail[i].Position : null;
        var p = origin;
        for (int k = 0; k <= i; k++) p += steps[k];
        return p;
    }

    protected override void Tick()
    {
        while (next < Count && (Point(next) is not { } p || Motion.SamePoint(Owner.Position, p))) next++;
        if (next >= Count)
        {
            if (destroyAtEnd && !Kept) Scene.Destroy(Owner);
            else Owner.SetActive(false);
            return;
        }
        var goal = Point(next).Value;
        var at = Owner.Position;
        var step = Motion.MoveTowards(at, goal, speed * Time.Delta);
        var d = step - at;
        // Its back to the surface it crawls on: the way it goes is its right.
        if (d.LengthSquared() > 1e-8f) Owner.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        Owner.Position = step;
    }
}
