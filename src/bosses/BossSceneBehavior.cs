using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The start of a boss room: before the first frame it hides the UI objects of <see cref="uiStuff"/> (the map
/// button has no place in a fight) and, when it had to find the record itself, plays its entry sound if sound
/// effects are on. A record set in the room data means no sound.
/// </summary>
public sealed class BossSceneBehavior : Behaviour
{
    /// <summary>The record's object; found by <see cref="WellKnown.HeroVariables"/> when left empty.</summary>
    public SceneObject variables;
    /// <summary>UI objects switched off when the room starts.</summary>
    public List<SceneObject> uiStuff = new();
    public AudioSource audio;
    /// <summary>The entry sound.</summary>
    public SoundClip sound;

    protected override void OnFirstFrame()
    {
        if (variables == null)
        {
            variables = WellKnown.HeroVariables.ObjectIn(Scene);
            var hv = variables?.Get<HeroVariables>();
            if (hv != null && hv.fxActive && audio != null)
            {
                audio.clip = sound;
                audio.Play();
            }
        }
        hideUiStuff();
    }

    /// <summary>Switches off every object of <see cref="uiStuff"/>.</summary>
    public void hideUiStuff()
    {
        foreach (var o in uiStuff)
            if (Lookup.IsSet(o)) o.SetActive(false);
    }
}
