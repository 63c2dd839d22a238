namespace Heliox.Platform;

/// <summary>
/// The last few names (or tags) a scene lookup searched for and did not find, valid while the scene's count of
/// changes stays where it was; a behaviour that looks for a missing object every frame then costs a few string
/// comparisons, not a walk over every object. Nothing is allocated.
/// </summary>
internal sealed class MissedLookups
{
    private const int Size = 8;
    private readonly string[] missed = new string[Size];
    private int count, next, version = -1;

    public bool Missed(string key, int changes)
    {
        if (changes != version || key == null) return false;
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(missed[i], key) || string.Equals(missed[i], key, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Miss(string key, int changes)
    {
        if (key == null) return;
        if (changes != version)
        {
            Array.Clear(missed);
            count = next = 0;
            version = changes;
        }
        missed[next] = key;
        next = (next + 1) % Size;
        if (count < Size) count++;
    }
}
