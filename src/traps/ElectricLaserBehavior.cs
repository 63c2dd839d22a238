using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A travelling emitter (the skull boss moves it about and arms it). It travels towards <see cref="target"/>,
/// a marker ahead of it that mirrors with it, so it keeps going and turns back at its two bounds: beyond
/// <see cref="posBreak"/> it faces left, short of <see cref="negBreak"/> right. Once armed with
/// <see cref="activateBeam"/> it warns for 3 s, fires its "Enemy"-tagged beam for 2 s with the zap sound, and
/// then switches its own object off; arming it again needs the object switched on first.
///
/// Lifecycle: when first enabled it takes the record's sound-effect switch (the record found by the name
/// <see cref="WellKnown.HeroVariables"/> unless <see cref="variables"/> is set). Each frame, in this order: the record while it is
/// missing; turning at the bounds; travel; the armed wait. Switching the object off ends the wait.
/// </summary>
public sealed class ElectricLaserBehavior : Behaviour
{
    public SceneObject variables;
    /// <summary>The beam: dangerous while active.</summary>
    public SceneObject beam;
    /// <summary>Left and right turning bounds.</summary>
    public SceneObject negBreak, posBreak;
    /// <summary>The point the emitter travels towards, ahead of it.</summary>
    public SceneObject target;
    /// <summary>Travel speed, units per second.</summary>
    public float speed = 20f;
    public AudioSource audio;
    public SoundClip sound;

    /// <summary>Seconds from arming to firing, and of firing.</summary>
    public const float WarnTime = 3f, FireTime = 2f;

    private bool fx;
    private bool firing;
    private CycleTimer wait;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>Armed and not yet done (warning or firing).</summary>
    public bool Armed => wait.Running;

    protected override void OnFirstEnabled() => fx = record.Get(Scene, ref variables)?.fxActive ?? false;

    protected override void OnDisabled() => wait.Stop();

    protected override void Tick()
    {
        record.Get(Scene, ref variables);

        float x = Owner.Position.X;
        if (posBreak != null && x > posBreak.Position.X) Owner.LocalScale = new Vector2(-1, 1);
        else if (negBreak != null && x < negBreak.Position.X) Owner.LocalScale = new Vector2(1, 1);

        if (target != null && Owner.Position.X != target.Position.X)
            Owner.Position = Motion.MoveTowards(Owner.Position, target.Position, speed * Time.Delta);

        if (!wait.Step(Time.Delta, Time.FrameCount)) return;
        if (firing) EndBeam();
        else FireBeam();
    }

    /// <summary>Arms the emitter: the beam fires 3 s from now.</summary>
    public void activateBeam()
    {
        if (!IsLive) return;
        firing = false;
        wait.Start(WarnTime, Time.FrameCount);
    }

    /// <summary>The beam on, with the zap sound, for 2 s.</summary>
    private void FireBeam()
    {
        firing = true;
        beam?.SetActive(true);
        if (fx && audio != null)
        {
            audio.clip = sound;
            audio.Play();
        }
        wait.Start(FireTime, Time.FrameCount);
    }

    private void EndBeam()
    {
        firing = false;
        beam?.SetActive(false);
        Owner.SetActive(false);
    }
}
