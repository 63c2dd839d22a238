namespace Heliox.Platform;

/// <summary>
/// The sound device as the engine sees it: voices, each one clip being played, known by a handle.
/// Handles are positive and never reused; 0 means "no voice" (the clip could not be started), and every
/// call with a handle that is over or unknown does nothing.
///
/// Lifecycle of a voice: <see cref="Start"/> begins it at once (a backend may still be loading the clip and
/// start the sound a moment later); it plays until <see cref="Stop"/>, or until its clip ends when it does
/// not loop. <see cref="Update"/> is called once at the end of every frame with the real seconds of the
/// frame; the first update after a voice starts does not count as played (a sound started during a frame is
/// heard from the next one), and the engine's clock of the source follows the same rule.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice. <paramref name="volume"/> is 0..1; <paramref name="pitch"/> is a rate (1 = as recorded). Returns its handle, or 0.</summary>
    int Start(SoundClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    /// <summary>Continues a paused voice from where it was.</summary>
    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>True from <see cref="Start"/> until the voice is stopped or its clip has ended; a paused voice still counts.</summary>
    bool IsPlaying(int voice);

    /// <summary>End-of-frame work: voices that ended are let go.</summary>
    void Update(float realSeconds);
}
