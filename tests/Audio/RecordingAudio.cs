/*
 * Stands in for a sound device in tests: each command is written to Calls as a line of text and
 * passed to a NullAudioBackend, which supplies voice numbers, playing state and positions. Queries
 * and Update are passed on without being recorded, so Calls holds commands only, in the order they
 * came.
 */
using Heliox.Platform;

namespace Heliox.Tests.Audio;

/// <summary>A sound device that writes down every call the engine makes, and plays like the silent one.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly NullAudioBackend inner = new();
    /// <summary>
    /// Grows until a test clears it; tests compare the exact text, so the wording of the lines is
    /// part of the contract.
    /// </summary>
    public readonly List<string> Calls = new();

    public int Start(SoundClip clip, float volume, float pitch, bool loop)
    {
        // The inner device goes first here because the line needs the voice number it returns.
        int v = inner.Start(clip, volume, pitch, loop);
        Calls.Add($"start {clip?.Name} v{volume} p{pitch}{(loop ? " loop" : "")} #{v}");
        return v;
    }

    public void Stop(int voice) { Calls.Add($"stop #{voice}"); inner.Stop(voice); }
    public void Pause(int voice) { Calls.Add($"pause #{voice}"); inner.Pause(voice); }
    public void Resume(int voice) { Calls.Add($"resume #{voice}"); inner.Resume(voice); }
    public void SetVolume(int voice, float volume) { Calls.Add($"volume #{voice} {volume}"); inner.SetVolume(voice, volume); }
    public void SetPitch(int voice, float pitch) { Calls.Add($"pitch #{voice} {pitch}"); inner.SetPitch(voice, pitch); }
    public void SetLoop(int voice, bool loop) { Calls.Add($"loop #{voice} {loop}"); inner.SetLoop(voice, loop); }
    public bool IsPlaying(int voice) => inner.IsPlaying(voice);
    public void Update(float realSeconds) => inner.Update(realSeconds);
    public double PositionOf(int voice) => inner.PositionOf(voice);
}
