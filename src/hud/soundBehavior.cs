using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The hero's own sounds, on the hero: steps, jump and dash share <see cref="audio_f"/> (each cuts off the one
/// before), shots play on <see cref="audio_s"/>. Every sound is silent while the record's sound-effect switch
/// (<c>fxActive</c>) is off.
///
/// Lifecycle: when enabled it looks the record up by <see cref="WellKnown.HeroVariables"/> if it has none and takes the switch; each
/// frame it copies the switch again (or looks the record up while it has none). The dash and the gun call
/// <see cref="soundDash"/> and <see cref="soundShoot"/>; animation events call <see cref="soundSteps"/> and
/// <see cref="soundJump"/>.
/// </summary>
public sealed class soundBehavior : Behaviour
{
    /// <summary>The game-state record's object.</summary>
    public SceneObject variables;
    /// <summary>Plays the steps, the jump and the dash.</summary>
    public AudioSource audio_f;
    /// <summary>Plays the shots.</summary>
    public AudioSource audio_s;
    public SoundClip steps;
    public SoundClip jump;
    public SoundClip dash;
    public SoundClip shoot;

    /// <summary>Copy of the record's sound-effect switch.</summary>
    private bool fx;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    protected override void OnEnabled() => TakeSwitch();

    protected override void Tick() => TakeSwitch();

    private void TakeSwitch()
    {
        var hv = record.Get(Scene, ref variables);
        if (hv != null) fx = hv.fxActive;
    }

    public void soundSteps() => Play(audio_f, steps);
    public void soundJump() => Play(audio_f, jump);
    public void soundDash() => Play(audio_f, dash);
    public void soundShoot() => Play(audio_s, shoot);

    private void Play(AudioSource source, SoundClip clip)
    {
        if (!fx || source == null) return;
        source.clip = clip;
        source.Play();
    }
}
