namespace Heliox.Platform;

/// <summary>
/// The engine's sound step. At the end of every frame (with the other engine systems, after the
/// after-update steps) the sources that have something playing, in the order they started, send changed
/// volume, pitch and loop values to the device (<see cref="Engine.Audio"/>); the device then updates by the
/// frame's real seconds; then each source notices an ended clip and moves its clock on as the device played.
/// The first <see cref="AudioSource"/> of an engine installs it.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> playing = new();

    /// <summary>Sources with a voice on the device.</summary>
    public int PlayingSources => playing.Count;

    /// <summary>Adds the audio system to the engine unless it has one, and returns the engine's.</summary>
    public static AudioSystem AddTo(Engine engine)
    {
        var existing = engine.GetSystem<AudioSystem>();
        if (existing != null) return existing;
        var s = new AudioSystem();
        engine.AddSystem(s);
        return s;
    }

    internal void Track(AudioSource source) => playing.Add(source);

    public void EndOfFrame(Engine engine)
    {
        float dt = engine.Time.UnscaledDelta;
        for (int i = 0; i < playing.Count; i++) playing[i].SendChanges();
        engine.Audio.Update(dt);
        int write = 0;
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            if (s.Advance(dt)) playing[write++] = s;
        }
        playing.RemoveRange(write, playing.Count - write);
    }
}
