using Heliox.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Heliox.Desktop;

/// <summary>
/// The desktop program's sound device, on MonoGame's sound effects.
///
/// Lifecycle: <see cref="Create"/> checks once that the machine can play sound; when MonoGame reports no
/// sound hardware, or OpenAL fails to start, it logs one line and hands back the silent
/// <see cref="NullAudioBackend"/> instead. It then starts reading the sound effects' WAVs under content/sounds on
/// a background thread, so no sound ever holds up a frame. A voice started before its file has been read
/// waits (it counts as playing) and starts at the end of a later frame; each file becomes a
/// <see cref="SoundEffect"/> once, on the game's thread — one a frame ahead of need, or at its first play —
/// and stays for the whole run, while the file's bytes are let go. Music (the clips of kind "music") is
/// never held whole: each voice of it streams its file (<see cref="MusicStream"/>). Every voice has its
/// volume, pitch (our rate turned into MonoGame's octaves) and loop flag; a looping effect loops inside the
/// sound device and looping music reads on from its start, so neither has a gap or click at the seam.
///
/// Trouble later on is never fatal: a file that cannot be read or decoded, a voice beyond the device's
/// limit, or an OpenAL error is logged once, and the voices concerned go on silently, timed by their
/// clip's length as on the silent device (after an OpenAL error, all voices do).
/// </summary>
public sealed class MonoGameAudio : IAudioBackend, IDisposable
{
    /// <summary>A sound file: its bytes as read in the background, then the effect made from them.</summary>
    private sealed class Sound
    {
        /// <summary>The file's bytes while they are read and until the effect is made from them (then dropped).</summary>
        public Task<byte[]> Bytes;
        public SoundEffect Effect;
        public bool Failed;
        /// <summary>The file, for music (played by <see cref="MusicStream"/>, never read whole).</summary>
        public string File;
    }

    private sealed class Voice
    {
        public int Handle;
        public SoundClip Clip;
        public Sound Sound;
        public SoundEffectInstance Instance;
        public MusicStream Stream;
        public float Volume, Pitch;
        public bool Loop, Paused;
        /// <summary>Played without sound, timed by the clip's length.</summary>
        public bool Silent;
        public double Position;
        public bool Fresh;
    }

    private readonly Content content;
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    private readonly List<Voice> voices = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private int nextHandle = 1;
    private bool broken;

    private MonoGameAudio(Content content)
    {
        this.content = content;
    }

    /// <summary>The sound device for this machine: this one, or the silent one when sound cannot start.</summary>
    public static IAudioBackend Create(Content content)
    {
        try
        {
            // Making a tiny effect and a voice of it brings OpenAL up, or fails the way playing would.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var voice = probe.CreateInstance();
        }
        catch (Exception e)
        {
            Log.Warn($"sound is off: {(e is NoAudioHardwareException ? "no sound hardware" : "the sound device did not start")} ({e.GetType().Name}: {e.Message})");
            return new NullAudioBackend();
        }
        var audio = new MonoGameAudio(content);
        audio.ReadAllInBackground();
        return audio;
    }

    private void ReadAllInBackground()
    {
        string folder;
        try { folder = content.PathOf("sounds"); }
        catch (InvalidDataException) { return; }
        if (!Directory.Exists(folder)) return;
        var music = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in content.Clips) if (clip.IsMusic && clip.Path != null) music.Add(clip.Path);
        foreach (var file in Directory.GetFiles(folder, "*.wav").OrderBy(f => f, StringComparer.Ordinal))
        {
            var path = "sounds/" + Path.GetFileName(file);
            SoundOf(path, music.Contains(path));
        }
    }

    private Sound SoundOf(string path, bool music)
    {
        if (sounds.TryGetValue(path, out var s)) return s;
        string full;
        try { full = content.PathOf(path); }
        catch (InvalidDataException e) { full = null; Report(path, e.Message); }
        if (music) s = new Sound { File = full, Failed = full == null };
        else s = new Sound { Bytes = full == null ? Task.FromResult<byte[]>(null) : Task.Run(() => File.ReadAllBytes(full)) };
        sounds[path] = s;
        return s;
    }

    public int Start(SoundClip clip, float volume, float pitch, bool loop)
    {
        if (clip == null) return 0;
        var v = new Voice
        {
            Handle = nextHandle++,
            Clip = clip,
            Sound = SoundOf(clip.Path ?? $"sounds/{clip.Name}.wav", clip.IsMusic),
            Volume = Math.Clamp(volume, 0f, 1f),
            Pitch = AudioPitch.Clamp(pitch),
            Loop = loop,
            Silent = broken,
            Fresh = true,
        };
        voices.Add(v);
        if (!v.Silent) TryBegin(v);
        return v.Handle;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = voices[i];
        voices.RemoveAt(i);
        Release(v);
    }

    public void Pause(int voice)
    {
        var v = Find(voice);
        if (v == null || v.Paused) return;
        v.Paused = true;
        if (v.Instance == null || broken) return;
        try { v.Instance.Pause(); }
        catch (Exception e) { Fail(e); }
    }

    public void Resume(int voice)
    {
        var v = Find(voice);
        if (v == null || !v.Paused) return;
        v.Paused = false;
        if (v.Instance == null || broken) return;
        try { v.Instance.Resume(); }
        catch (Exception e) { Fail(e); }
    }

    public void SetVolume(int voice, float volume)
    {
        var v = Find(voice);
        if (v == null) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.Instance == null || broken) return;
        try { v.Instance.Volume = v.Volume; }
        catch (Exception e) { Fail(e); }
    }

    public void SetPitch(int voice, float pitch)
    {
        var v = Find(voice);
        if (v == null) return;
        v.Pitch = AudioPitch.Clamp(pitch);
        if (v.Instance == null || broken) return;
        try { v.Instance.Pitch = Octaves(v.Pitch); }
        catch (Exception e) { Fail(e); }
    }

    public void SetLoop(int voice, bool loop)
    {
        var v = Find(voice);
        if (v == null) return;
        v.Loop = loop;
        if (v.Stream != null) { v.Stream.Loop = loop; return; }
        if (v.Instance == null || broken) return;
        try { v.Instance.IsLooped = loop; }
        catch (InvalidOperationException) { /* this device fixes the loop flag at the start: it keeps the old one */ }
        catch (Exception e) { Fail(e); }
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void Update(float realSeconds)
    {
        MakeOneAhead();
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            bool fresh = v.Fresh;
            v.Fresh = false;
            if (v.Silent)
            {
                if (fresh || v.Paused) continue;
                v.Position += (double)realSeconds * v.Pitch;
                float len = v.Clip.Length;
                if (v.Loop) { if (len > 0 && v.Position >= len) v.Position %= len; }
                else if (v.Position >= len - 1e-7)
                {
                    voices.RemoveAt(i);
                }
                continue;
            }
            if (v.Instance == null)
            {
                TryBegin(v);
                continue;
            }
            bool over;
            try
            {
                if (v.Stream != null)
                {
                    v.Stream.Pump();
                    over = v.Stream.Finished && !v.Paused;
                }
                else over = v.Instance.State == SoundState.Stopped && !v.Paused;
            }
            catch (Exception e) { Fail(e); continue; }
            if (over)
            {
                voices.RemoveAt(i);
                Release(v);
            }
        }
    }

    private readonly List<Sound> waiting = new();
    private int aheadAt;

    /// <summary>
    /// Makes the effect of one sound whose file has been read and that no voice has played yet, so the first
    /// play of a sound does not make it in that frame; one a frame, so no frame does much of this.
    /// </summary>
    private void MakeOneAhead()
    {
        if (broken) return;
        if (aheadAt == 0 && waiting.Count == 0) foreach (var s in sounds.Values) if (s.File == null) waiting.Add(s);
        while (aheadAt < waiting.Count)
        {
            var s = waiting[aheadAt];
            if (s.Effect != null || s.Failed) { aheadAt++; continue; }
            if (!s.Bytes.IsCompleted) return;
            aheadAt++;
            MakeEffect(s, null);
            return;
        }
    }

    /// <summary>Starts the voice's sound once its file is ready; before that it waits.</summary>
    private void TryBegin(Voice v)
    {
        var s = v.Sound;
        if (s.File != null && !s.Failed && !broken)
        {
            BeginStream(v);
            return;
        }
        if (s.Effect == null && !s.Failed)
        {
            if (!s.Bytes.IsCompleted) return;
            MakeEffect(s, v.Clip.Path);
        }
        if (s.Failed || broken)
        {
            v.Silent = true;
            return;
        }
        try
        {
            var instance = s.Effect.CreateInstance();
            instance.Volume = v.Volume;
            instance.Pitch = Octaves(v.Pitch);
            instance.IsLooped = v.Loop; // before Play: the device loops the buffer itself
            instance.Play();
            if (v.Paused) instance.Pause();
            v.Instance = instance;
        }
        catch (InstancePlayLimitException)
        {
            v.Silent = true;
            Report("limit", "too many sounds at once; the extra ones are silent");
        }
        catch (Exception e)
        {
            Fail(e);
            v.Silent = true;
        }
    }

    /// <summary>Starts a piece of music from its file (see <see cref="MusicStream"/>).</summary>
    private void BeginStream(Voice v)
    {
        try
        {
            var stream = MusicStream.Open(v.Sound.File);
            stream.Loop = v.Loop;
            var instance = stream.Instance;
            instance.Volume = v.Volume;
            instance.Pitch = Octaves(v.Pitch);
            stream.Pump();
            instance.Play();
            if (v.Paused) instance.Pause();
            v.Stream = stream;
            v.Instance = instance;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            v.Sound.Failed = true;
            v.Silent = true;
            Report(v.Clip.Path ?? v.Clip.Name, $"cannot play {v.Clip.Path}: {e.Message}");
        }
        catch (InstancePlayLimitException)
        {
            v.Silent = true;
            Report("limit", "too many sounds at once; the extra ones are silent");
        }
        catch (Exception e) when (e is not NoAudioHardwareException)
        {
            Fail(e);
            v.Silent = true;
        }
    }

    private static float Octaves(float rate) => Math.Clamp(MathF.Log2(rate), -1f, 1f);

    /// <summary>Makes a sound's effect from its file's bytes, then lets the bytes go (the effect holds the sound).</summary>
    private void MakeEffect(Sound s, string path)
    {
        try
        {
            var bytes = s.Bytes.Result;
            if (bytes == null) s.Failed = true;
            else
            {
                using var stream = new MemoryStream(bytes, writable: false);
                s.Effect = SoundEffect.FromStream(stream);
            }
        }
        catch (Exception e) when (e is not NoAudioHardwareException)
        {
            s.Failed = true;
            var name = path ?? sounds.FirstOrDefault(p => p.Value == s).Key;
            Report(name ?? "sound", $"cannot play {name}: {(e is AggregateException a ? a.InnerException?.Message : e.Message)}");
        }
        s.Bytes = Task.FromResult<byte[]>(null);
    }

    private void Release(Voice v)
    {
        var instance = v.Instance;
        var stream = v.Stream;
        v.Instance = null;
        v.Stream = null;
        if (stream != null)
        {
            try { stream.Dispose(); }
            catch (Exception e) { Fail(e); }
            return;
        }
        if (instance == null) return;
        try
        {
            instance.Stop(true);
            instance.Dispose();
        }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>An error of the device: it is switched off for the rest of the run and every voice goes on silently.</summary>
    private void Fail(Exception e)
    {
        if (broken) return;
        broken = true;
        Log.Error($"sound device failed ({e.GetType().Name}: {e.Message}); the game goes on without sound");
        foreach (var v in voices)
        {
            var instance = v.Instance;
            var stream = v.Stream;
            v.Instance = null;
            v.Stream = null;
            v.Silent = true;
            try { if (stream != null) stream.Dispose(); else instance?.Dispose(); } catch { /* the device is gone already */ }
        }
    }

    private void Report(string key, string message)
    {
        if (reported.Add(key)) Log.Warn("sound: " + message);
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

    /// <summary>Stops every voice and frees the effects (at exit).</summary>
    public void Dispose()
    {
        foreach (var v in voices) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values)
        {
            try { s.Effect?.Dispose(); } catch { /* exiting */ }
        }
        sounds.Clear();
    }
}
