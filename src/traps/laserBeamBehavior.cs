using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A fixed laser: after a start delay of 2 or 3 whole seconds its beam is on for 3 s and off for 3 s, for as
/// long as the room lives. The beam object carries the "Enemy"-tagged trigger area, so switching it off takes
/// the danger away with it. Each firing also switches the two glow objects on (they are never switched off)
/// and plays the firing sound while sound effects are on.
///
/// Lifecycle: when first enabled it takes the record's sound-effect switch (the record found by the name
/// <see cref="WellKnown.HeroVariables"/> unless <see cref="variables"/> is set) and starts the delay; each frame it looks the record
/// up while it is missing and moves the cycle on. The cycle ends when the object is switched off.
/// </summary>
public sealed class laserBeamBehavior : Behaviour
{
    public SceneObject variables;
    /// <summary>The beam: dangerous while active.</summary>
    public SceneObject beam;
    /// <summary>The glows at the two ends, switched on with each firing.</summary>
    public SceneObject effectFirst, effectSecond;
    /// <summary>Room data; the laser does not read it.</summary>
    public float speed;
    public AudioSource audio;
    public SoundClip sound;

    /// <summary>Seconds the beam is on, and then off.</summary>
    public const float OnTime = 3f, OffTime = 3f;

    private bool fx;
    private bool on;
    private CycleTimer wait;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>The beam is in its on half (false also while the start delay runs).</summary>
    public bool BeamOn => on;

    protected override void OnFirstEnabled()
    {
        fx = record.Get(Scene, ref variables)?.fxActive ?? false;
        beamDelay();
    }

    protected override void Tick()
    {
        record.Get(Scene, ref variables);
        if (!wait.Step(Time.Delta, Time.FrameCount)) return;
        if (on) reactivateBeam();
        else activateBeam();
    }

    /// <summary>The start delay: 2 or 3 whole seconds.</summary>
    private void beamDelay() => wait.Start(Random.Range(2, 4), Time.FrameCount);

    /// <summary>Beam and glows on, the sound, then 3 s of firing.</summary>
    private void activateBeam()
    {
        on = true;
        beam?.SetActive(true);
        effectFirst?.SetActive(true);
        effectSecond?.SetActive(true);
        soundBeam();
        wait.Start(OnTime, Time.FrameCount);
    }

    /// <summary>Beam off (the glows stay), then 3 s of rest.</summary>
    private void reactivateBeam()
    {
        on = false;
        beam?.SetActive(false);
        wait.Start(OffTime, Time.FrameCount);
    }

    /// <summary>Takes the sound-effect switch again and, when it is on, plays the firing sound.</summary>
    public void soundBeam()
    {
        fx = record.Get(Scene, ref variables)?.fxActive ?? false;
        if (!fx || audio == null) return;
        audio.clip = sound;
        audio.Play();
    }
}
