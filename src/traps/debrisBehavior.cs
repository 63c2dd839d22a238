using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The end of an explosion or a piece of debris, bound to the end of its animation (an animation event; no
/// code calls it): a pooled explosion (<see cref="tag"/> "explosion") goes back to the room's pool, anything
/// else — or an explosion in a room without a pool — is destroyed.
///
/// Lifecycle: looks up <see cref="WellKnown.ObjectPool"/> when first enabled and again whenever it is missing.
/// </summary>
public sealed class debrisBehavior : Behaviour
{
    public SceneObject pool;
    /// <summary>"explosion" for pooled explosions; anything else is destroyed at the end.</summary>
    public string tag = "";

    private readonly Known<ObjectPool> poolLookup = new(WellKnown.ObjectPool);

    protected override void OnFirstEnabled() => poolLookup.Get(Scene, ref pool);

    /// <summary>Hands the object back to the pool, or destroys it.</summary>
    public void addToPoolImmediate()
    {
        if (tag == "explosion")
        {
            var p = poolLookup.Get(Scene, ref pool);
            if (p != null)
            {
                p.disableExplosionDebris(Owner);
                return;
            }
        }
        Scene.Destroy(Owner);
    }
}
