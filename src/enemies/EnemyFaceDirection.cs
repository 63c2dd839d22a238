using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Keeps an enemy turned towards the hero: each frame, with the hero (<see cref="WellKnown.Hero"/>) to its left while it faces right it
/// takes the scale (−1, 1); to its right while it faces left, (1, 1). A hero straight above or below leaves the
/// facing as it is, and so does a room without a hero. The art of such enemies faces right.
/// </summary>
public sealed class EnemyFaceDirection : Behaviour
{
    public SceneObject hero;

    private readonly Known<SceneObject> heroLookup = new(WellKnown.Hero);

    protected override void Tick()
    {
        var h = hero = EnemyHits.ActiveHero(heroLookup, Scene);
        if (h == null) return;
        float hx = h.Position.X, x = Owner.Position.X, sx = Owner.LocalScale.X;
        if (hx < x && sx > 0) EnemyHits.Face(Owner, -1);
        else if (hx > x && sx < 0) EnemyHits.Face(Owner, 1);
    }
}
