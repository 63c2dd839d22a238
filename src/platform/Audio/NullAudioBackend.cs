namespace Heliox.Platform;

/// <summary>
/// The silent sound device of headless runs and of machines without sound. It plays nothing but keeps
/// the time of every voice, so a voice that does not loop ends when its clip would have ended: game code
/// that waits for a sound to finish behaves the same with and without speakers. A clip of unknown length
/// (0) ends at the first update after it started.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public int Handle;
        public double Position;
        public float Length;
        public float Pitch, Volume;
        public SoundClip Clip;
        public bool Loop, Paused, Fresh;
    }

    private readonly List<Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private int nextHandle = 1;

    /// <summary>How many voices are playing (paused ones included).</summary>
    public int VoiceCount => voices.Count;

    public int Start(SoundClip clip, float volume, float pitch, bool loop)
    {
        if (clip == null) return 0;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Handle = nextHandle++;
        v.Position = 0;
        v.Length = clip.Length;
        v.Pitch = AudioPitch.Clamp(pitch);
        v.Volume = volume;
        v.Clip = clip;
        v.Loop = loop;
        v.Paused = false;
        v.Fresh = true;
        voices.Add(v);
        return v.Handle;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        spare.Push(voices[i]);
        voices.RemoveAt(i);
    }

    public void Pause(int voice) { if (Find(voice) is { } v) v.Paused = true; }
    public void Resume(int voice) { if (Find(voice) is { } v) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (Find(voice) is { } v) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (Find(voice) is { } v) v.Pitch = AudioPitch.Clamp(pitch); }
    public void SetLoop(int voice, bool loop) { if (Find(voice) is { } v) v.Loop = loop; }
    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    /// <summary>The volume the device was last given for the voices playing <paramref name="clip"/>, loudest first (none: empty).</summary>
    public IEnumerable<float> VolumesOf(string clip) =>
        voices.Where(v => v.Clip?.Name == clip).Select(v => v.Volume).OrderByDescending(x => x);

    /// <summary>Seconds into its clip a voice is, or −1 when it is not playing.</summary>
    public double PositionOf(int voice) => Find(voice)?.Position ?? -1;

    public void Update(float realSeconds)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Fresh) { v.Fresh = false; continue; }
            if (v.Paused) continue;
            v.Position += (double)realSeconds * v.Pitch;
            if (v.Loop)
            {
                if (v.Length > 0 && v.Position >= v.Length) v.Position %= v.Length;
            }
            else if (v.Position >= v.Length - AudioPitch.TimeEpsilon)
            {
                spare.Push(v);
                voices.RemoveAt(i);
            }
        }
    }

    private int IndexOf(int handle)
    {
        if (handle <= 0) return -1;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Handle == handle) return i;
        return -1;
    }

    private Voice Find(int handle)
    {
        int i = IndexOf(handle);
        return i < 0 ? null : voices[i];
    }
}
