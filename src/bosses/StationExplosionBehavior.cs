using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The station breaking up behind the escaping ship (and around it, when the time ran out): when its object
/// starts, a chain of <see cref="ExplosionChain"/> sets off <c>amount</c> explosions at random markers of
/// <see cref="explosionArray"/>, one every <c>explosionDelay</c> seconds; the last one ripples the screen, plays the
/// pool's sphere-collapse bang (when there is an object named "ObjectPool") and removes this object.
/// </summary>
public sealed class StationExplosionBehavior : Behaviour
{
    /// <summary>The game-state object; looked up by name when left empty.</summary>
    public SceneObject variables;
    /// <summary>The explosion template.</summary>
    [Template] public SceneObject explosion;
    /// <summary>Where the explosions go.</summary>
    public List<SceneObject> explosionArray = new();
    public AudioSource audio;
    public SoundClip explode;

    private bool fx;
    private int amount = 24;
    private float explosionDelay = 0.5f;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly ExplosionChain chain = new();

    /// <summary>Explosions left in the chain.</summary>
    public int Amount => amount;

    protected override void OnFirstEnabled()
    {
        var hv = record.Get(Scene, ref variables);
        if (hv != null) fx = hv.fxActive;
        chain.Prepare(Scene, explosion, amount);
        StartRoutine(showExplosions());
    }

    /// <summary>The station's chain, one step after another.</summary>
    public IEnumerator<Wait> showExplosions()
    {
        SceneObject place;
        while (chain.Next(this, ref amount, explosion, explosionArray, out place))
        {
            ExplosionChain.Sound(fx, audio, explode);
            yield return Wait.Seconds(explosionDelay);
        }
        ExplosionChain.Finish(this, record.Get(Scene, ref variables), place, fx, audio, explode);
        WellKnown.ObjectPool.FindIn(Scene)?.soundSphereCollapse();
        Scene.Destroy(Owner);
    }
}
