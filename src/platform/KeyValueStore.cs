namespace Heliox.Platform;

/// <summary>
/// The persistent store of integers and strings (the saved game and the start-up keys).
/// A missing integer reads 0 and a missing string reads "". Changes are kept in memory and written
/// to the backing file by <see cref="Flush"/> (the engine flushes at the end of every frame that
/// changed something, and at exit).
/// </summary>
public class KeyValueStore
{
    protected readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    protected readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last flush.</summary>
    public bool Dirty { get; protected set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        Dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        ints.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (ints.Count + strings.Count == 0) return;
        ints.Clear();
        strings.Clear();
        Dirty = true;
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(strings.Keys).OrderBy(k => k, StringComparer.Ordinal);

    /// <summary>True when <see cref="Flush"/> has work: a change to write, or (for a file store) news of a write to tell.</summary>
    public virtual bool NeedsFlush => Dirty;

    /// <summary>Writes pending changes to the backing file. The in-memory store has none.</summary>
    public virtual void Flush() { Dirty = false; }
}
