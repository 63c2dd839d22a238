using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A fixed nozzle that idles for 4 s and fires for 2 s, over and over, after a start delay of 1 or 2 whole
/// seconds. Firing sets "AnimState" 1 (0 when idle again), shows the nozzle's <see cref="effect"/> and sends
/// a chain of flame puffs from the pool, one every 0.1 s, <see cref="default_ammount"/> per burst, each at
/// <see cref="target"/> facing as the nozzle faces, with the puff sound while sound effects are on. The puffs,
/// not the nozzle, hurt the hero. A burst longer than the firing time goes on beside the next one.
///
/// Lifecycle: when first enabled it takes the record and its sound-effect switch (unless
/// <see cref="variables"/> is set), the pool (<see cref="WellKnown.ObjectPool"/>) and its animation controller, fills the burst and
/// starts the delay; each frame it looks the record and the pool up while missing and moves the cycle on.
/// </summary>
public sealed class FlamethroverBehavior : Behaviour
{
    public SceneObject variables;
    public SceneObject pool;
    /// <summary>The nozzle mouth: where each puff appears.</summary>
    public SceneObject target;
    /// <summary>Puffs left in the current burst.</summary>
    public int ammount;
    /// <summary>Puffs per burst.</summary>
    public int default_ammount;
    /// <summary>The nozzle's fire effect, switched on at each burst (its own animation ends it).</summary>
    public SceneObject effect;
    public AudioSource audio;
    public SoundClip sound;
    /// <summary>Use the alternate puff look.</summary>
    public bool alternate;

    /// <summary>Seconds idle, firing, and between two puffs.</summary>
    public const float IdleTime = 4f, FireTime = 2f, PuffInterval = 0.1f;

    /// <summary>Chains of puffs running side by side (a burst that outlasts the firing time meets the next).</summary>
    private const int MaxChains = 4;

    private Animator animator;
    private int animState = -1;
    private int start_time;
    private bool fx;
    private bool started;
    private bool firing;
    private CycleTimer cycle;
    private readonly CycleTimer[] chains = new CycleTimer[MaxChains];
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly Known<ObjectPool> poolLookup = new(WellKnown.ObjectPool);

    /// <summary>The firing half of the cycle is under way.</summary>
    public bool Firing => firing;

    protected override void OnFirstEnabled()
    {
        TakeRecord();
        poolLookup.Get(Scene, ref pool);
        ammount = default_ammount;
        animator = Get<Animator>();
        if (animator != null) animState = animator.ParameterIndex("AnimState");
        start_time = Random.Range(1, 3);
        cycle.Start(start_time, Time.FrameCount);
    }

    protected override void OnDisabled()
    {
        cycle.Stop();
        for (int i = 0; i < MaxChains; i++) chains[i].Stop();
    }

    protected override void Tick()
    {
        TakeRecord();
        poolLookup.Get(Scene, ref pool);

        long frame = Time.FrameCount;
        float dt = Time.Delta;
        for (int i = 0; i < MaxChains; i++)
            if (chains[i].Step(dt, frame)) createChain(i);

        if (!cycle.Step(dt, frame)) return;
        if (!started)
        {
            // activateAfterDelay: the delay is over, the first idle half begins.
            started = true;
            cycle.Start(IdleTime, frame);
        }
        else if (firing) deactivateSelf();
        else activateSelf();
    }

    /// <summary>The idle half ends: the firing animation, the effect, and a new chain of puffs.</summary>
    private void activateSelf()
    {
        firing = true;
        animator?.SetInt(animState, 1);
        effect?.SetActive(true);
        for (int i = 0; i < MaxChains; i++)
        {
            if (chains[i].Running) continue;
            chains[i].Start(PuffInterval, Time.FrameCount);
            break;
        }
        cycle.Start(FireTime, Time.FrameCount);
    }

    /// <summary>One puff of chain <paramref name="i"/>, and the next one 0.1 s later while the burst lasts.</summary>
    private void createChain(int i)
    {
        var p = poolLookup.Get(Scene, ref pool);
        if (p == null || ammount - 1 < 0) return;
        ammount -= 1;
        if (alternate) p.createAlterFlameProjectile(target, Owner);
        else p.createFlameProjectile(target, Owner);
        chains[i].Start(PuffInterval, Time.FrameCount);
        if (fx) playSound();
    }

    /// <summary>The firing half ends: idle animation, the burst refilled, 4 s of rest.</summary>
    private void deactivateSelf()
    {
        firing = false;
        animator?.SetInt(animState, 0);
        ammount = default_ammount;
        cycle.Start(IdleTime, Time.FrameCount);
    }

    /// <summary>Finds the record while it is missing, taking its sound-effect switch when it is found.</summary>
    private void TakeRecord()
    {
        if (Lookup.IsSet(variables)) return;
        fx = record.Get(Scene, ref variables)?.fxActive ?? false;
    }

    /// <summary>Plays the puff sound (the caller checks the sound-effect switch).</summary>
    public void playSound()
    {
        if (audio == null) return;
        audio.clip = sound;
        audio.Play();
    }
}
