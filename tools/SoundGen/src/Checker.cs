/*
 * Audits a rendered sound folder against its manifest and returns 0 only when nothing failed. Run
 * loads sounds.json into a dictionary, then decodes and measures the WAV files in name order,
 * striking off the entry of a listed file as it goes, so whatever remains at the end is listed but
 * absent. Problems holds the pass rules and does no I/O; Run adds to its list when sox is
 * installed and disagrees. A file that breaks a rule does not stop the rest from being checked.
 */
using System.Diagnostics;
using System.Globalization;

namespace SoundGen;

/// <summary>
/// The --check mode: reads back every WAV in the sound folder and its sounds.json, and
/// judges each file by the rules the game relies on.
/// </summary>
internal static class Checker
{
    /// <summary>
    /// Lowest accepted RMS in dBFS. At -45 a cue still passes, while music is reported as silent.
    /// </summary>
    public const double SilentMusicDb = -40;
    public const double SilentCueDb = -50;
    public const double MinMusicSeconds = 30, MaxMusicSeconds = 60;
    /// <summary>
    /// At 22050 samples per second a one-shot may hold 441 to 33075 samples; a looping cue has only
    /// an upper limit, 88200.
    /// </summary>
    public const double MinCueSeconds = 0.02, MaxCueSeconds = 1.5, MaxLoopCueSeconds = 4;

    /// <summary>Everything wrong with one file; empty when it is fine.</summary>
    public static List<string> Problems(ManifestEntry entry, WavStats stats, int sampleRate)
    {
        var problems = new List<string>();
        // Length is counted at the renderer's rate, not the file's own: 44100 samples are 2 s here
        // even if the header says 44100 Hz, and the differing rate is reported separately.
        double seconds = (double)stats.Count / Renderer.SampleRate;
        if (sampleRate != Renderer.SampleRate) problems.Add($"sample rate {sampleRate}, expected {Renderer.SampleRate}");
        if (stats.Count != entry.Samples) problems.Add($"{stats.Count} samples, sounds.json says {entry.Samples}");
        if (stats.Clipped > 0) problems.Add($"{stats.Clipped} clipped samples");

        double silentDb = entry.Kind == SoundKind.Music ? SilentMusicDb : SilentCueDb;
        if (stats.RmsDb < silentDb) problems.Add($"RMS {stats.RmsDb:F1} dBFS is below {silentDb} dBFS: silent");

        if (entry.Kind == SoundKind.Music)
        {
            if (!entry.Loop) problems.Add("music must loop");
            if (seconds < MinMusicSeconds || seconds > MaxMusicSeconds)
                problems.Add($"{seconds:F2} s; themes run {MinMusicSeconds}-{MaxMusicSeconds} s");
        }
        else if (entry.Loop)
        {
            if (seconds > MaxLoopCueSeconds) problems.Add($"{seconds:F2} s is long for a looping cue");
        }
        else
        {
            if (seconds < MinCueSeconds || seconds > MaxCueSeconds)
                problems.Add($"{seconds:F2} s; cues run {MinCueSeconds}-{MaxCueSeconds} s");
            // A one-shot must rise out of silence and fall back into it.
            double allowed = Math.Max(stats.MeanStep, 16);
            // The bound follows the file's own mean step but never drops below 16: with a mean
            // step of 5 a first sample of -30 fails, with 40 it passes.
            if (Math.Abs(stats.First) > allowed) problems.Add($"starts at {stats.First}, not near zero");
            if (Math.Abs(stats.Last) > allowed) problems.Add($"ends at {stats.Last}, not near zero");
        }

        // Judged for loops alone, since the end of a one-shot is not followed by its start; a
        // ratio of exactly 1.0 passes.
        if (entry.Loop && stats.SeamRatio > 1.0)
            problems.Add($"loop seam jumps {stats.Seam}, {stats.SeamRatio:F2} times the mean step {stats.MeanStep:F1}");
        return problems;
    }

    public static int Run(string soundDir, TextWriter output)
    {
        string manifestPath = Path.Combine(soundDir, Manifest.FileName);
        if (!File.Exists(manifestPath))
        {
            output.WriteLine($"missing {manifestPath}: render first");
            return 1;
        }
        // Keyed by file name, so a name listed twice makes ToDictionary throw before any file is
        // checked.
        var entries = Manifest.Read(File.ReadAllText(manifestPath)).ToDictionary(e => e.File);
        var files = Directory.GetFiles(soundDir, "*.wav").Select(Path.GetFileName).OfType<string>()
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        string? sox = FindOnPath("sox");
        int failures = 0;

        output.WriteLine(sox != null ? $"sox found at {sox}: its RMS and peak are shown beside ours" : "sox not found: own measurements only");
        output.WriteLine();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-22} {1,-5} {2,-4} {3,8} {4,8} {5,8} {6,7} {7,9} {8,7}  {9}",
            "file", "kind", "loop", "seconds", "RMS dB", "peak dB", "seam", "mean step", "ratio", sox != null ? "sox RMS / peak" : ""));

        foreach (string file in files)
        {
            string path = Path.Combine(soundDir, file);
            // Remove fetches the entry and strikes it off in one step. It comes before decoding,
            // so an unreadable file is not reported again as missing below.
            if (!entries.Remove(file, out var entry))
            {
                output.WriteLine($"{file,-22} not listed in {Manifest.FileName}");
                failures++;
                continue;
            }
            short[] pcm;
            int sampleRate;
            // InvalidDataException becomes a failure of this one file; any other exception ends
            // the whole run.
            try
            {
                (pcm, sampleRate) = WavFile.Decode(File.ReadAllBytes(path));
            }
            catch (InvalidDataException e)
            {
                output.WriteLine($"{file,-22} unreadable: {e.Message}");
                failures++;
                continue;
            }
            var stats = WavStats.Measure(pcm);
            var problems = Problems(entry, stats, sampleRate);
            string soxColumn = "";
            if (sox != null)
            {
                var (soxRms, soxPeak) = SoxStat(sox, path);
                soxColumn = string.Format(CultureInfo.InvariantCulture, "{0:F5} / {1:F5}", soxRms, soxPeak);
                // sox scales by 32768 as we do; allow for its rounding of the printout.
                if (Math.Abs(soxRms - stats.Rms / 32768) > 1e-4 || Math.Abs(soxPeak - stats.Peak / 32768.0) > 1e-4)
                    problems.Add($"sox disagrees: RMS {stats.Rms / 32768:F5} vs {soxRms:F5}, peak {stats.Peak / 32768.0:F5} vs {soxPeak:F5}");
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-22} {1,-5} {2,-4} {3,8:F3} {4,8:F1} {5,8:F1} {6,7} {7,9:F1} {8,7}  {9}",
                file, entry.Kind == SoundKind.Music ? "music" : "cue", entry.Loop ? "yes" : "no",
                (double)pcm.Length / Renderer.SampleRate, stats.RmsDb, stats.PeakDb,
                entry.Loop ? stats.Seam.ToString(CultureInfo.InvariantCulture) : "-", stats.MeanStep,
                entry.Loop ? stats.SeamRatio.ToString("F2", CultureInfo.InvariantCulture) : "-", soxColumn));
            foreach (string problem in problems) output.WriteLine($"    FAIL {problem}");
            // Counts files, not problems: three FAIL lines under one file add 1, which keeps the
            // closing summary a number of files.
            if (problems.Count > 0) failures++;
        }
        foreach (string missing in entries.Keys)
        {
            output.WriteLine($"{missing,-22} listed in {Manifest.FileName} but missing");
            failures++;
        }
        output.WriteLine();
        output.WriteLine(failures == 0 ? $"all {files.Count} files pass" : $"{failures} file(s) fail");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Tries the name exactly as given in the PATH folders and returns the first hit, or null, in
    /// which case Run does without the comparison.
    /// </summary>
    private static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Combining an empty entry with the name would give a bare relative path, looked up in
            // the current directory.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>RMS and peak amplitude as `sox FILE -n stat` reports them (fractions of full scale).</summary>
    private static (double Rms, double Peak) SoxStat(string sox, string path)
    {
        var info = new ProcessStartInfo(sox) { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(path);
        info.ArgumentList.Add("-n");
        info.ArgumentList.Add("stat");
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start sox");
        // The statistics are parsed from standard error. Both streams are drained before
        // WaitForExit, because a child blocked on a full pipe would not exit.
        string text = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Parses what follows the colon on the first line that starts with the label, so spaces
        // inside the label must match sox's printout exactly. An absent label gives NaN.
        double Field(string label)
        {
            string? line = text.Split('\n').FirstOrDefault(l => l.StartsWith(label, StringComparison.Ordinal));
            return line == null ? double.NaN
                : double.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        double max = Field("Maximum amplitude");
        double min = Field("Minimum amplitude");
        // The peak may lie on either side of zero: a maximum of 0.7 and a minimum of -0.9 give
        // 0.9.
        return (Field("RMS     amplitude"), Math.Max(Math.Abs(max), Math.Abs(min)));
    }
}
