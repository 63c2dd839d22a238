namespace Heliox.Platform;

/// <summary>
/// Puts a step's new or leaving pairs in the order of their keys, moving each pair's slot with its key. Written
/// out here rather than left to the library's sort, whose helpers for these array types compile the first time a
/// room's physics runs; this code is compiled ahead with the engine's. The keys of one step are all different, so
/// the order is the same as any sort's.
/// </summary>
internal static class KeyOrder
{
    /// <summary>Below this many pairs, insertion; above it, a heap (no recursion, nothing allocated).</summary>
    private const int Small = 24;

    public static void Sort(ulong[] keys, int[] items, int count)
    {
        if (count <= Small)
        {
            for (int i = 1; i < count; i++)
            {
                ulong k = keys[i];
                int v = items[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > k)
                {
                    keys[j + 1] = keys[j];
                    items[j + 1] = items[j];
                    j--;
                }
                keys[j + 1] = k;
                items[j + 1] = v;
            }
            return;
        }
        for (int i = count / 2 - 1; i >= 0; i--) SiftDown(keys, items, i, count);
        for (int end = count - 1; end > 0; end--)
        {
            (keys[0], keys[end]) = (keys[end], keys[0]);
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(keys, items, 0, end);
        }
    }

    private static void SiftDown(ulong[] keys, int[] items, int root, int count)
    {
        ulong k = keys[root];
        int v = items[root];
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= count) break;
            if (child + 1 < count && keys[child + 1] > keys[child]) child++;
            if (keys[child] <= k) break;
            keys[root] = keys[child];
            items[root] = items[child];
            root = child;
        }
        keys[root] = k;
        items[root] = v;
    }
}
