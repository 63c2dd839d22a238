using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The engineer under the master's spell, in the last scenes: each operation is one beat of the scene, called
/// by the room's script (the cutscene's close, or events of the figure's own animation):
/// <list type="bullet">
/// <item><see cref="makeDumbAttack"/>: the hypnotised whip attack ("AnimState" 1); 0.6 s later the flash and the
///   hypnosis show, the gem vanishes and the metal rings;</item>
/// <item><see cref="showButtons"/>: the choice (<see cref="canvas"/>);</item>
/// <item><see cref="destroyCastle"/>: the castle's chain of explosions, with the sunburst 3 s in; the chain's last
///   explosion takes the castle and the sunburst away;</item>
/// <item><see cref="becomeQueen"/>: the queen appears in a flash, ripple and bang, and the figure steps 256 units down, out of the scene;</item>
/// <item><see cref="destroyDemon"/>: a flash and the demon's chain, which after its first explosion goes on as the castle's;</item>
/// <item><see cref="showSunburst"/>: the sunburst, 3 s later.</item>
/// </list>
/// The castle and demon chains (<see cref="ExplosionChain"/>) share one count of explosions left.
/// </summary>
public sealed class MariaDumbBehavior : Behaviour
{
    /// <summary>Units the figure moves down when it becomes the queen.</summary>
    public const float QueenDrop = 256f;

    /// <summary>The game-state object; looked up by name when left empty.</summary>
    public SceneObject variables;
    /// <summary>The choice buttons.</summary>
    public SceneObject canvas;
    public SceneObject whip, gem, castle, queen;
    public SceneObject effect, hypnoEffect, burstEffect;
    /// <summary>The explosion template.</summary>
    [Template] public SceneObject explosion;
    /// <summary>Where the explosions go.</summary>
    public List<SceneObject> explosionArray = new();
    public AudioSource audio;
    public SoundClip metal, explode;

    private bool fx;
    private int amount = 24;
    private float explosionDelay = 0.5f;
    private Animator animator;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly ExplosionChain chain = new();

    /// <summary>Explosions left in the castle and demon chains.</summary>
    public int Amount => amount;

    protected override void OnFirstEnabled()
    {
        animator = Get<Animator>();
        // The sound switch as the scene starts, whether the record was named in the room data or found by name.
        var hv = Record();
        fx = hv != null && hv.fxActive;
        chain.Prepare(Scene, explosion, amount);
    }

    public void showButtons() => canvas?.SetActive(true);

    public void makeDumbAttack()
    {
        animator?.SetInt("AnimState", 1);
        whip?.SetActive(true);
        StartRoutine(activateEffects());
    }

    public IEnumerator<Wait> activateEffects()
    {
        yield return Wait.Seconds(0.6f);
        effect?.SetActive(true);
        hypnoEffect?.SetActive(true);
        gem?.SetActive(false);
        ExplosionChain.Sound(fx, audio, metal);
    }

    public void destroyCastle()
    {
        StartRoutine(showExplosions());
        StartRoutine(destroyAfterNSec());
    }

    public IEnumerator<Wait> destroyAfterNSec()
    {
        yield return Wait.Seconds(3f);
        burstEffect?.SetActive(true);
    }

    public void becomeQueen()
    {
        queen?.SetActive(true);
        effect?.SetActive(true);
        var hv = Record();
        if (queen != null && hv != null && hv.specialFX) ExplosionChain.Ripple(this, queen);
        ExplosionChain.Sound(fx, audio, explode);
        Position -= new Vector2(0, QueenDrop);
    }

    public void destroyDemon()
    {
        effect?.SetActive(true);
        StartRoutine(showDemonExplosions());
    }

    public void showSunburst() => StartRoutine(activateBurstEffect());

    public IEnumerator<Wait> activateBurstEffect()
    {
        yield return Wait.Seconds(3f);
        burstEffect?.SetActive(true);
    }

    /// <summary>The castle's chain: its last explosion takes the castle and the sunburst away.</summary>
    public IEnumerator<Wait> showExplosions() => Chain(demon: false);

    /// <summary>The demon's chain: its first explosion, then the castle's chain (or, when the count is spent, its own last one).</summary>
    public IEnumerator<Wait> showDemonExplosions() => Chain(demon: true);

    private IEnumerator<Wait> Chain(bool demon)
    {
        SceneObject place;
        while (chain.Next(this, ref amount, explosion, explosionArray, out place))
        {
            ExplosionChain.Sound(fx, audio, explode);
            yield return Wait.Seconds(explosionDelay);
            demon = false;   // the chain goes on as the castle's
        }
        if (!demon)
        {
            castle?.SetActive(false);
            burstEffect?.SetActive(false);
        }
        ExplosionChain.Finish(this, Record(), place, fx, audio, explode);
    }

    private HeroVariables Record() => record.Get(Scene, ref variables);
}
