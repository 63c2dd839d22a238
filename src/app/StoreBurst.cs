using System.Globalization;
using System.Text;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The hidden <c>--store-burst N</c> mode, for the store's crash test: opens the store of --save-dir
/// and writes N changes as fast as it can, each a consistent set (a counter, copies of it under other
/// keys and a text made from it) followed by a flush. It prints "burst: started" after the first
/// write and "burst: done" at the end. Whatever moment the process is killed at, the store must load
/// with a consistent set (<see cref="IsConsistent"/>), the old one or a newer one.
/// </summary>
internal static class StoreBurst
{
    public const string CounterKey = "burst_counter";
    public const string TextKey = "burst_text";
    public const int CopyCount = 16;

    public static int Run(int changes, string folder, TextWriter output, TextWriter errors)
    {
        var store = new FileStore(folder, line => errors.WriteLine(line));
        int counter = store.GetInt(CounterKey);
        for (int i = 0; i < changes; i++)
        {
            Write(store, ++counter);
            store.Flush();
            if (store.WriteFailing) return 1;
            if (i == 0)
            {
                output.WriteLine("burst: started");
                output.Flush();
            }
        }
        output.WriteLine("burst: done");
        return 0;
    }

    public static void Write(KeyValueStore store, int counter)
    {
        store.SetInt(CounterKey, counter);
        for (int k = 0; k < CopyCount; k++) store.SetInt(CopyKey(k), counter);
        store.SetString(TextKey, TextFor(counter));
    }

    /// <summary>True when every key of the set agrees with the counter (an empty store is consistent too).</summary>
    public static bool IsConsistent(KeyValueStore store)
    {
        int counter = store.GetInt(CounterKey);
        if (counter == 0) return !store.HasKey(TextKey);
        for (int k = 0; k < CopyCount; k++)
            if (store.GetInt(CopyKey(k)) != counter) return false;
        return store.GetString(TextKey) == TextFor(counter);
    }

    private static string CopyKey(int k) => "burst_copy_" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>A text of a few kilobytes that changes length with the counter (so writes differ in size).</summary>
    public static string TextFor(int counter)
    {
        var sb = new StringBuilder();
        int repeats = 100 + counter % 400;
        for (int i = 0; i < repeats; i++) sb.Append(counter.ToString(CultureInfo.InvariantCulture)).Append('-');
        return sb.ToString();
    }
}
