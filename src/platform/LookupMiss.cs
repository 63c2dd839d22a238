namespace Heliox.Platform;

/// <summary>
/// A lookup by name or tag that found nothing, remembered by whoever asks again each frame
/// (<see cref="Scene.Find(string, ref LookupMiss)"/>, <see cref="Scene.FindWithTag(string, ref LookupMiss)"/>).
/// It holds until an object of that name or tag becomes active in the scene or takes the name or tag on — the
/// only changes that can make the lookup find something — so until then asking again searches nothing.
/// Keep one per looked-up name in a field; a default value remembers nothing.
/// </summary>
public struct LookupMiss
{
    private LookupWatch watch;
    private int version;

    internal bool Holds(Scene scene, string key) =>
        watch != null && watch.Scene == scene && watch.Version == version && string.Equals(watch.Key, key, StringComparison.Ordinal);

    internal void Note(LookupWatch w)
    {
        watch = w;
        version = w.Version;
    }

    /// <summary>Forgets the miss: the next lookup searches.</summary>
    public void Clear() => watch = null;
}

/// <summary>The count of changes to one name or tag in one scene (<see cref="Scene.WatchName"/>).</summary>
internal sealed class LookupWatch
{
    public LookupWatch(Scene scene, string key) { Scene = scene; Key = key; }

    public Scene Scene { get; }
    public string Key { get; }
    public int Version;
    /// <summary>The version at the scene's last search that missed (-1: none), so the scene skips searching again.</summary>
    public int MissedAt = -1;
}
