namespace Heliox.Platform;

/// <summary>
/// Plays sound clips from an object: one main clip (<see cref="Play"/>), plus any number of one-shot
/// cues on top (<see cref="PlayOneShot"/>).
///
/// Lifecycle: when enabled, a source with <see cref="playOnEnable"/> starts its clip. Switching the source
/// or its object off, or destroying it, stops everything it plays — so a room load silences the sources of
/// the old room, while a source on an object kept across rooms (the game-state record's music) plays on.
///
/// The authored fields may be changed at any time while a clip plays (a music fade writes
/// <see cref="volume"/> every frame): the engine's audio system hands changed values to the sound device at
/// the end of the frame. Changing <see cref="clip"/> takes effect at the next <see cref="Play"/>.
/// Sound runs on real time: it goes on while the game's time scale is 0.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public SoundClip clip;
    /// <summary>0..1.</summary>
    public float volume = 1f;
    public bool loop;
    /// <summary>Start <see cref="clip"/> whenever the source is enabled (room start included).</summary>
    public bool playOnEnable;
    /// <summary>Playback rate: 1 as recorded, 2 an octave up (clamped to <see cref="AudioPitch.Min"/>..<see cref="AudioPitch.Max"/>).</summary>
    public float pitch = 1f;
    /// <summary>Plays on, silently.</summary>
    public bool mute;

    private IAudioBackend backend;     // the device the voices were started on
    private int voice;
    private SoundClip voiceClip;
    private bool paused;
    private double position;
    private bool fresh;             // started since the last end-of-frame update, which does not count as played
    private float sentVolume, sentPitch;
    private bool sentLoop;
    private List<int> oneShots;
    private bool tracked;
    private AudioSystem system;

    /// <summary>True while the main clip is sounding (not paused, not over).</summary>
    public bool IsPlaying => voice != 0 && !paused && backend.IsPlaying(voice);

    public bool IsPaused => voice != 0 && paused;

    /// <summary>Seconds into the main clip (following <see cref="pitch"/>; wrapped for a looping clip; 0 when nothing plays).</summary>
    public new float Time => (float)position;

    /// <summary>The clip the main voice is playing (which may differ from <see cref="clip"/> until the next <see cref="Play"/>).</summary>
    public SoundClip PlayingClip => voice != 0 ? voiceClip : null;

    private float EffectiveVolume => VolumeOf(voice != 0 ? voiceClip : clip);

    /// <summary>The volume sent for a clip: the source's, times the player's music or effects volume as the clip is one or the other.</summary>
    private float VolumeOf(SoundClip c)
    {
        if (mute) return 0f;
        float v = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        var settings = Engine?.Settings;
        if (settings == null) return v;
        return v * (c != null && c.IsMusic ? settings.MusicVolume : settings.EffectsVolume) * 0.01f;
    }

    protected internal override void OnCreate() => system = AudioSystem.AddTo(Engine);

    protected internal override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    /// <summary>Starts <see cref="clip"/> from the beginning, cutting whatever the main voice was playing.</summary>
    public void Play()
    {
        if (!CanSound("play")) return;
        if (backend != Engine.Audio) Stop();
        StopMain();
        if (clip == null)
        {
            Log.Warn($"AudioSource on '{Owner.Name}' has no clip to play");
            return;
        }
        backend = Engine.Audio;
        sentVolume = EffectiveVolume;
        sentPitch = AudioPitch.Clamp(pitch);
        sentLoop = loop;
        voice = backend.Start(clip, sentVolume, sentPitch, sentLoop);
        voiceClip = clip;
        paused = false;
        position = 0;
        fresh = true;
        Track();
    }

    /// <summary>Stops the main clip and every one-shot; <see cref="Time"/> goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots != null && backend != null)
        {
            foreach (var v in oneShots) backend.Stop(v);
            oneShots.Clear();
        }
    }

    /// <summary>Holds the main clip where it is.</summary>
    public void Pause()
    {
        if (voice == 0 || paused) return;
        paused = true;
        backend.Pause(voice);
    }

    /// <summary>Goes on with a paused main clip.</summary>
    public void UnPause()
    {
        if (voice == 0 || !paused) return;
        paused = false;
        backend.Resume(voice);
    }

    /// <summary>Plays a cue once on top of whatever plays, at the source's volume times <paramref name="volumeScale"/>; it is not looped.</summary>
    public void PlayOneShot(SoundClip cue, float volumeScale = 1f)
    {
        if (!CanSound("play a one-shot")) return;
        if (cue == null)
        {
            Log.Warn($"AudioSource on '{Owner.Name}' was given no clip to play once");
            return;
        }
        if (backend != Engine.Audio)
        {
            Stop();
            backend = Engine.Audio;
        }
        int v = backend.Start(cue, VolumeOf(cue) * Math.Clamp(volumeScale, 0f, 1f), AudioPitch.Clamp(pitch), false);
        if (v == 0) return;
        (oneShots ??= new List<int>(4)).Add(v);
        Track();
    }

    private bool CanSound(string what)
    {
        if (IsLive) return true;
        if (Owner != null) Log.Warn($"AudioSource on '{Owner.Name}' cannot {what} while it is switched off");
        return false;
    }

    private void StopMain()
    {
        if (voice != 0) backend.Stop(voice);
        voice = 0;
        voiceClip = null;
        paused = false;
        position = 0;
    }

    private void Track()
    {
        if (tracked) return;
        tracked = true;
        // A neighbour's creation step may play this source before its own creation step has run.
        system ??= AudioSystem.AddTo(Engine);
        system.Track(this);
    }

    /// <summary>End-of-frame work, first part: hands changed volume, pitch and loop values to the device, before its update.</summary>
    internal void SendChanges()
    {
        if (voice == 0 || !backend.IsPlaying(voice)) return;
        float v = EffectiveVolume, p = AudioPitch.Clamp(pitch);
        if (v != sentVolume) { sentVolume = v; backend.SetVolume(voice, v); }
        if (p != sentPitch) { sentPitch = p; backend.SetPitch(voice, p); }
        if (loop != sentLoop) { sentLoop = loop; backend.SetLoop(voice, loop); }
    }

    /// <summary>
    /// End-of-frame work, second part, after the device's update: notices a clip that has ended and moves
    /// <see cref="Time"/> on as the device played. Returns false once nothing plays.
    /// </summary>
    internal bool Advance(float realSeconds)
    {
        if (voice != 0)
        {
            if (!backend.IsPlaying(voice))
            {
                voice = 0;
                voiceClip = null;
                paused = false;
                position = 0;
            }
            else if (fresh) fresh = false;
            else if (!paused)
            {
                position += (double)realSeconds * sentPitch;
                float len = voiceClip.Length;
                if (len > 0 && position >= len) position = sentLoop ? position % len : len;
            }
        }
        if (oneShots != null)
        {
            for (int i = oneShots.Count - 1; i >= 0; i--)
                if (!backend.IsPlaying(oneShots[i])) oneShots.RemoveAt(i);
        }
        tracked = voice != 0 || (oneShots != null && oneShots.Count > 0);
        return tracked;
    }
}
