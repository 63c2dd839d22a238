using System.Diagnostics;
using System.Globalization;

namespace Heliox.Game;

/// <summary>
/// The program's memory as the system and the runtime see it: the resident set now and at its peak, the
/// managed heap by generation, and (where the system shows it, in <c>/proc/self/smaps</c>) the resident
/// memory of each mapped file, with everything not backed by a file counted as one "anonymous" line.
/// </summary>
public static class MemoryFigures
{
    private const double MB = 1024 * 1024;

    /// <summary>
    /// The resident set now and its peak so far, in bytes: from <c>/proc/self/status</c> where the system has it (the
    /// process library, which says the same, would itself add half a megabyte to what it measures), else from it.
    /// </summary>
    public static (long Now, long Peak) Resident()
    {
        if (FromStatus() is { } figures) return figures;
        using var p = Process.GetCurrentProcess();
        return (p.WorkingSet64, p.PeakWorkingSet64);
    }

    private static (long, long)? FromStatus()
    {
        const string status = "/proc/self/status";
        long now = -1, peak = -1;
        try
        {
            if (!File.Exists(status)) return null;
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kilobytes(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return now >= 0 && peak >= 0 ? (now, peak) : null;
    }

    /// <summary>"Name:   1234 kB" in bytes, or -1.</summary>
    private static long Kilobytes(string line)
    {
        var kb = line.AsSpan(line.IndexOf(':') + 1).Trim();
        int space = kb.IndexOf(' ');
        return space > 0 && long.TryParse(kb[..space], NumberStyles.None, CultureInfo.InvariantCulture, out long k) ? k * 1024 : -1;
    }

    /// <summary>One short line: resident now, peak, managed heap.</summary>
    public static string Line()
    {
        var (now, peak) = Resident();
        return $"resident_mb {Mb(now)}  peak_resident_mb {Mb(peak)}  managed_heap_mb {Mb(GC.GetTotalMemory(false))}";
    }

    /// <summary>The full account (see the class notes), one figure a line.</summary>
    public static void Write(TextWriter output)
    {
        var (now, peak) = Resident();
        output.WriteLine($"peak_resident_mb: {Mb(peak)}");
        output.WriteLine($"resident_mb: {Mb(now)}");
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        output.WriteLine($"managed_heap_mb: {Mb(info.HeapSizeBytes)} (committed {Mb(info.TotalCommittedBytes)})");
        string[] generations = { "gen0", "gen1", "gen2", "large", "pinned" };
        var gens = info.GenerationInfo;
        for (int i = 0; i < gens.Length && i < generations.Length; i++)
            output.WriteLine($"managed_{generations[i]}_mb: {Mb(gens[i].SizeAfterBytes)}");
        // The most new objects before the youngest generation is collected, as in force (the program's settings can change it).
        if (GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var budget) && budget is long or ulong or int)
            output.WriteLine($"managed_gen0_budget_mb: {Mb(Convert.ToInt64(budget, CultureInfo.InvariantCulture))}");
        foreach (var (name, rss) in Mappings(12)) output.WriteLine($"mapped_mb {Mb(rss)}  {name}");
        // Last, as it changes what it measures: what stays of the managed heap after a full collection.
        output.WriteLine($"managed_live_mb: {Mb(GC.GetTotalMemory(forceFullCollection: true))}");
    }

    /// <summary>The resident bytes of each mapping (by file; anonymous memory as one), largest first; empty where the system does not show them.</summary>
    public static IReadOnlyList<(string Name, long Bytes)> Mappings(int top)
    {
        const string smaps = "/proc/self/smaps";
        var sums = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(smaps)) return Array.Empty<(string, long)>();
            string current = "anonymous";
            foreach (var line in File.ReadLines(smaps))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    // "start-end perms offset dev inode [path]": the path is the sixth field, if any.
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    var path = fields.Length >= 6 ? fields[5].Trim() : "";
                    current = path.Length == 0 || path.StartsWith("[anon", StringComparison.Ordinal) || path == "[heap]" ? "anonymous"
                        : path.StartsWith('[') ? path : Path.GetFileName(path);
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal) && Kilobytes(line) is var bytes and >= 0)
                    sums[current] = sums.GetValueOrDefault(current) + bytes;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<(string, long)>(); }
        return sums.OrderByDescending(p => p.Value).Take(top).Select(p => (p.Key, p.Value)).ToArray();
    }

    private static string Mb(long bytes) => (bytes / MB).ToString("F1", CultureInfo.InvariantCulture);
}
