using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A warning sign at a guarded spot: when the player walks into the trigger area, <see cref="sign"/> shows for
/// 3 s with the <see cref="alert"/> sound. Touches while the sign is up do nothing; once it hides, the next
/// touch shows it again. The alert plays only when the record's sound-effect switch was on when the spot was
/// first enabled.
/// </summary>
public sealed class KeyRequired : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    public SceneObject sign;
    public AudioSource audio;
    public SoundClip alert;

    /// <summary>Seconds the sign stays up.</summary>
    public const float ShowTime = 3f;

    private bool isActive;
    private bool fx;

    /// <summary>The sign is up.</summary>
    public bool IsActive => isActive;

    protected override void OnFirstEnabled()
    {
        var record = WellKnown.HeroVariables.FindIn(Scene, ref variables);
        if (record != null) fx = record.fxActive;
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner?.Tag != "Player" || isActive) return;
        showSign();
    }

    /// <summary>Puts the sign up for 3 s, with the alert.</summary>
    public void showSign()
    {
        if (isActive) return;
        sign?.SetActive(true);
        isActive = true;
        soundAlert();
        StartRoutine(hideSign());
    }

    /// <summary>Plays the alert when sound effects are on.</summary>
    public void soundAlert()
    {
        if (!fx || audio == null) return;
        audio.clip = alert;
        audio.Play();
    }

    public IEnumerator<Wait> hideSign() => signHiding.Steps();

    private readonly KeptRoutine signHiding;

    public KeyRequired() => signHiding = new KeptRoutine(ShowTime, () =>
    {
        sign?.SetActive(false);
        isActive = false;
    });
}
