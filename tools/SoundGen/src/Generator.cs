/*
 * Turns a folder of sources into WAV files plus a manifest, in stages: parse, render and encode in
 * memory, then write. Parse errors are gathered across the sources and reported together with exit
 * code 1. Because output starts only after the last render, a failure in the first two stages
 * leaves the sound folder untouched.
 */
using System.Diagnostics;

namespace SoundGen;

/// <summary>Renders every source in a folder to WAV and writes sounds.json beside them.</summary>
internal static class Generator
{
    public const string SourceExtension = ".tune";

    public static int Run(string sourceDir, string soundDir, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var paths = Directory.GetFiles(sourceDir, "*" + SourceExtension)
            .OrderBy(p => p, StringComparer.Ordinal).ToList();
        if (paths.Count == 0)
        {
            output.WriteLine($"no {SourceExtension} files in {sourceDir}");
            return 1;
        }

        // Parse everything first, so one broken file stops the run before anything is written.
        var songs = new List<Song>();
        var errors = new List<string>();
        foreach (string path in paths)
        {
            try { songs.Add(SongParser.ParseFile(path)); }
            catch (SongFormatException e) { errors.Add(e.Message); }
        }
        if (errors.Count > 0)
        {
            foreach (string error in errors) output.WriteLine(error);
            return 1;
        }

        var rendered = new byte[songs.Count][];
        var entries = new ManifestEntry[songs.Count];
        // Each iteration writes only its own index of the two arrays, so no lock is needed and
        // results keep the order of songs whichever finishes first. An exception in a render
        // leaves the loop before any file is written.
        Parallel.For(0, songs.Count, i =>
        {
            var pcm = WavFile.Quantize(Renderer.Render(songs[i]));
            rendered[i] = WavFile.Encode(pcm, Renderer.SampleRate);
            entries[i] = new ManifestEntry(songs[i].Name + ".wav", songs[i].Kind, songs[i].Loop, pcm.Length);
        });

        Directory.CreateDirectory(soundDir);
        for (int i = 0; i < songs.Count; i++)
        {
            File.WriteAllBytes(Path.Combine(soundDir, entries[i].File), rendered[i]);
            output.WriteLine($"{entries[i].File,-22} {(entries[i].Kind == SoundKind.Music ? "music" : "cue"),-5} "
                + $"{(entries[i].Loop ? "loop" : "once"),-4} {entries[i].Seconds,8:F3} s");
        }
        // Written after the WAVs, so if one of those writes throws, the previous sounds.json is
        // still in place.
        File.WriteAllText(Path.Combine(soundDir, Manifest.FileName), Manifest.Write(entries));

        var known = entries.Select(e => e.File).ToHashSet();
        foreach (string stray in Directory.GetFiles(soundDir, "*.wav").Select(Path.GetFileName).OfType<string>())
            if (!known.Contains(stray)) output.WriteLine($"warning: {stray} has no source and was left alone");

        output.WriteLine($"{songs.Count} sounds in {clock.Elapsed.TotalSeconds:F1} s -> {soundDir}");
        return 0;
    }
}
