namespace Heliox.Platform;

/// <summary>
/// The touching pairs of the contact tracker, each in a slot that keeps its place while the pair touches, found
/// by its key through an open-addressing hash table (linear probing; a removal shifts the entries behind it back,
/// so no tombstones pile up). Freed slots are used again. Nothing is allocated once the arrays have grown.
/// </summary>
internal sealed class PairSlots
{
    private ContactTracker.Pair[] pairs = new ContactTracker.Pair[64];
    // Each slot's key (0 when free) and the last step its pair was seen, kept apart from the pairs so the checks
    // made for every touching contact read a few packed values instead of a pair each.
    private ulong[] slotKeys = new ulong[64];
    private int[] seen = new int[64];
    private int[] free = new int[64];
    private int freeCount, used;
    // Hash table: the key and slot + 1 of each entry (0: an empty entry).
    private ulong[] keys = new ulong[128];
    private int[] entries = new int[128];
    private int count;

    public ref ContactTracker.Pair this[int slot] => ref pairs[slot];

    /// <summary>The key of the pair in a slot, or 0 when the slot is free.</summary>
    public ulong KeyAt(int slot) => slotKeys[slot];

    /// <summary>The last step the pair in a slot was seen touching.</summary>
    public ref int SeenAt(int slot) => ref seen[slot];

    /// <summary>Pairs in the table.</summary>
    public int Count => count;

    /// <summary>Slots ever taken (the pairs are in slots below this; a free one's key is 0).</summary>
    public int Used => used;

    /// <summary>The slot of the pair with this key, or -1.</summary>
    public int Find(ulong key)
    {
        int mask = keys.Length - 1;
        for (int h = Hash(key) & mask; ; h = (h + 1) & mask)
        {
            int e = entries[h];
            if (e == 0) return -1;
            if (keys[h] == key) return e - 1;
        }
    }

    /// <summary>Takes a slot for a key that is not in the table yet.</summary>
    public int Insert(ulong key)
    {
        if ((count + 1) * 2 > keys.Length) Grow();
        int slot;
        if (freeCount > 0) slot = free[--freeCount];
        else
        {
            if (used == pairs.Length)
            {
                Array.Resize(ref pairs, pairs.Length * 2);
                Array.Resize(ref slotKeys, pairs.Length);
                Array.Resize(ref seen, pairs.Length);
            }
            slot = used++;
        }
        slotKeys[slot] = key;
        Place(key, slot);
        count++;
        return slot;
    }

    /// <summary>Frees a slot and takes its key out of the table.</summary>
    public void Remove(int slot)
    {
        ulong key = slotKeys[slot];
        pairs[slot] = default;
        slotKeys[slot] = 0;
        int mask = keys.Length - 1;
        int h = Hash(key) & mask;
        while (entries[h] != slot + 1) h = (h + 1) & mask;
        // Shift back the entries of the same probe run that hashed at or before the freed place.
        for (int next = (h + 1) & mask; entries[next] != 0; next = (next + 1) & mask)
        {
            int home = Hash(keys[next]) & mask;
            bool between = h <= next ? home > h && home <= next : home > h || home <= next;
            if (between) continue;
            keys[h] = keys[next];
            entries[h] = entries[next];
            h = next;
        }
        entries[h] = 0;
        keys[h] = 0;
        count--;
        if (freeCount == free.Length) Array.Resize(ref free, free.Length * 2);
        free[freeCount++] = slot;
    }

    public void Clear()
    {
        Array.Clear(pairs, 0, used);
        Array.Clear(slotKeys, 0, used);
        Array.Clear(entries);
        used = freeCount = count = 0;
    }

    private void Place(ulong key, int slot)
    {
        int mask = keys.Length - 1;
        int h = Hash(key) & mask;
        while (entries[h] != 0) h = (h + 1) & mask;
        keys[h] = key;
        entries[h] = slot + 1;
    }

    private void Grow()
    {
        var oldKeys = keys;
        var oldEntries = entries;
        keys = new ulong[oldKeys.Length * 2];
        entries = new int[oldKeys.Length * 2];
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldEntries[i] != 0) Place(oldKeys[i], oldEntries[i] - 1);
    }

    private static int Hash(ulong key) => (int)((key * 0x9E37_79B9_7F4A_7C15UL) >> 33);
}
