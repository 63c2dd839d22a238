using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The gates of a boss arena, on the object <see cref="WellKnown.BossTrigger"/>: <see cref="lockGates"/> (from the arena's gate
/// trigger) shuts them all, <see cref="unlockGates"/> (from the boss at the end of its death) opens them, each
/// with its sound first. The sound-effect switch is copied from the record before the first frame (silent
/// without a record); with it off the gates still move, without a sound.
/// </summary>
public sealed class BossGateController : Behaviour
{
    /// <summary>The arena's gates, each with a <see cref="BossGatesBehavior"/>, switched in list order.</summary>
    public List<SceneObject> gates = new();
    public AudioSource audio;
    /// <summary>Played when the gates open.</summary>
    public SoundClip open;
    /// <summary>Played when the gates close.</summary>
    public SoundClip close;

    private SceneObject variables;
    private bool fx;
    private bool started;

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (started) return;
        started = true;
        variables = WellKnown.HeroVariables.ObjectIn(Scene);
        var hv = variables?.Get<HeroVariables>();
        fx = hv != null && hv.fxActive;
    }

    /// <summary>The close sound, then every gate shut.</summary>
    public void lockGates()
    {
        Begin();
        soundClose();
        foreach (var g in gates)
            if (Lookup.IsSet(g)) g.Get<BossGatesBehavior>()?.lockScene();
    }

    /// <summary>The open sound, then every gate opened.</summary>
    public void unlockGates()
    {
        Begin();
        soundOpen();
        foreach (var g in gates)
            if (Lookup.IsSet(g)) g.Get<BossGatesBehavior>()?.unlockScene();
    }

    public void soundOpen() => Play(open);

    public void soundClose() => Play(close);

    /// <summary>A gate without a sound of its own is silent: the source is left as it is, playing or not.</summary>
    private void Play(SoundClip clip)
    {
        if (!fx || audio == null || clip == null) return;
        audio.clip = clip;
        audio.Play();
    }
}
