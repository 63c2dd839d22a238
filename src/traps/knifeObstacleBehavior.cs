using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A blade that thrusts out of its housing and pulls back every 2 s. It starts extended; after a start delay
/// of 1 or 2 whole seconds and 2 s more it pulls back, then alternates 2 s in and 2 s out, with the blade
/// sound at every change and a spurt of blood from the pool (<see cref="WellKnown.ObjectPool"/>) at every thrust. The blade moves
/// between its two markers at 240 units a second; its "Enemy"-tagged trigger area does the hurting.
///
/// Lifecycle: when first enabled, with <see cref="knife"/>, <see cref="idle"/> and <see cref="target"/> all
/// set, it puts the blade out and starts the cycle (without them it does nothing at all); it takes the
/// record's sound-effect switch unless <see cref="variables"/> was set. Each frame: the blade moves, the record
/// is looked up while missing, and the cycle moves on. Switching the object off ends the cycle.
/// </summary>
public sealed class knifeObstacleBehavior : Behaviour
{
    public SceneObject variables;
    /// <summary>The blade that moves.</summary>
    public SceneObject knife;
    /// <summary>The blade's retracted position.</summary>
    public SceneObject idle;
    /// <summary>The blade's extended position.</summary>
    public SceneObject target;
    public AudioSource audio;
    public SoundClip sound;

    /// <summary>Seconds between two changes of the blade.</summary>
    public const float Cycle = 2f;

    private bool fx;
    private SceneObject targetPos;
    private bool reveal;
    private int speed = 240;
    private int timeStart;
    private CycleTimer wait;
    private int step; // 0 start delay, 1 out (pulls back next), 2 in (thrusts next)
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);

    /// <summary>True while the blade is meant to be out.</summary>
    public bool Revealed => reveal;

    protected override void OnFirstEnabled()
    {
        reveal = true;
        targetPos = target;
        timeStart = Random.Range(1, 3);
        if (knife != null && idle != null && target != null)
        {
            knife.Position = target.Position;
            step = 0;
            wait.Start(timeStart, Time.FrameCount);
        }
        if (Lookup.IsSet(variables)) return;
        fx = record.Get(Scene, ref variables)?.fxActive ?? false;
    }

    protected override void OnDisabled() => wait.Stop();

    protected override void Tick()
    {
        targetPos = reveal ? target : idle;
        if (knife != null && targetPos != null && !Motion.SamePoint(knife.Position, targetPos.Position))
            knife.Position = Motion.MoveTowards(knife.Position, targetPos.Position, speed * Time.Delta);
        record.Get(Scene, ref variables);

        if (!wait.Step(Time.Delta, Time.FrameCount)) return;
        switch (step)
        {
            case 0: // startDelay over: 2 s more out
                step = 1;
                wait.Start(Cycle, Time.FrameCount);
                break;
            case 1: // restartCicle: the blade pulls back
                reveal = false;
                soundSword();
                step = 2;
                wait.Start(Cycle, Time.FrameCount);
                break;
            default: // startCicle: the blade thrusts out
                reveal = true;
                pool.Get(Scene)?.createBloodDebris(Owner);
                soundSword();
                step = 1;
                wait.Start(Cycle, Time.FrameCount);
                break;
        }
    }

    /// <summary>Takes the sound-effect switch again and, when it is on, plays the blade sound.</summary>
    public void soundSword()
    {
        var hv = record.Get(Scene, ref variables);
        if (hv != null) fx = hv.fxActive;
        if (!fx || audio == null) return;
        audio.clip = sound;
        audio.Play();
    }
}
