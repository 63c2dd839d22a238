using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The short scene of a distant gate being unlocked (a room of its own, reached from a bonfire). When first
/// enabled it starts <see cref="trigTheDoor"/>: 2 s later the lock <see cref="gateLocked"/> vanishes,
/// <see cref="effect"/> shows, both gate parts (each with an <see cref="ObjectMoverBehavior"/>) are released
/// to slide to their targets and <see cref="unlock"/> plays; 2 s after that the room records itself and fades
/// back to <see cref="prev_lvl"/>, which loads 1 s later — about 5 s in all.
/// </summary>
public sealed class GateController : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    /// <summary>The object carrying the room's <see cref="LocalFadeEffect"/>; the room's <see cref="WellKnown.LocalFadeCanvas"/> when empty.</summary>
    public SceneObject fading;
    /// <summary>The lock shown while the gate is locked.</summary>
    public SceneObject gateLocked;
    public SceneObject gatePart_one;
    public SceneObject gatePart_two;
    public SceneObject effect;
    /// <summary>The room to return to; empty stays in this scene.</summary>
    [RoomName] public string prev_lvl = "";
    public SoundClip unlock;
    public AudioSource audio;

    /// <summary>Seconds before the unlocking, and again before the return.</summary>
    public const float StepDelay = 2f;

    protected override void OnFirstEnabled()
    {
        WellKnown.HeroVariables.FindIn(Scene, ref variables);
        StartRoutine(trigTheDoor());
    }

    public IEnumerator<Wait> trigTheDoor()
    {
        yield return Wait.Seconds(StepDelay);
        effect?.SetActive(true);
        gateLocked?.SetActive(false);
        Release(gatePart_one);
        Release(gatePart_two);
        var record = Lookup.IsSet(variables) ? variables.Get<HeroVariables>() : null; // as found when enabled
        if (record != null && record.fxActive) soundUnlock();
        StartRoutine(backToPreviousScene());
    }

    public IEnumerator<Wait> backToPreviousScene()
    {
        yield return Wait.Seconds(StepDelay);
        if (string.IsNullOrEmpty(prev_lvl)) yield break;
        WellKnown.LevelDetails.FindIn(Scene)?.saveRoomId();
        Fade()?.FadeInAndLoadLastSaved(prev_lvl);
    }

    /// <summary>Plays <see cref="unlock"/> on <see cref="audio"/>.</summary>
    public void soundUnlock()
    {
        if (audio == null) return;
        audio.clip = unlock;
        audio.Play();
    }

    private static void Release(SceneObject part)
    {
        var mover = part?.Get<ObjectMoverBehavior>();
        if (mover != null) mover.canMove = true;
    }

    private LocalFadeEffect Fade() => WellKnown.LocalFadeCanvas.FindIn(Scene, ref fading);
}
