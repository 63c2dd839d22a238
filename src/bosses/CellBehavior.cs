using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// An enemy cell that a boss releases: it drifts towards the hero at <see cref="speed"/>, bobbing up and down, and
/// stays where it is while there is no hero. Its hits and death are its <see cref="standartEnemyBehavior"/>'s; its
/// collider, tagged "Enemy", hurts the hero, and a boss's death sweeps it away.
/// </summary>
public sealed class CellBehavior : Behaviour, IKeptCopy
{
    /// <summary>Units per second.</summary>
    public float speed = 18f;
    /// <summary>Height of the bobbing, in units.</summary>
    public float bob = 3f;

    private readonly Known<SceneObject> hero = new(WellKnown.Hero);
    private float phase;

    /// <summary>Its boss reuses it (the cell's end is its enemy keeper's, which switches it off).</summary>
    public bool Kept { get; set; }

    /// <summary>The bobbing starts over, as on a new cell.</summary>
    public void Renew(Behaviour template) => phase = 0;

    protected override void Tick()
    {
        var h = hero.Get(Scene);
        if (h == null) return;
        phase += Time.Delta * 3f;
        var goal = h.Position + new Vector2(0, 10 + MathF.Sin(phase) * bob);
        Owner.Position = Motion.MoveTowards(Owner.Position, goal, speed * Time.Delta);
    }
}
