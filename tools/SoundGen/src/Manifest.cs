/*
 * Defines the sounds.json format in both directions: Generator passes its entries to Write, and
 * Checker gets them back through Read. The sample count is the stored truth about length, and
 * seconds is derived from it. A change to a property name or kind string has to be made in both
 * methods.
 */
using System.Text;
using System.Text.Json;

namespace SoundGen;

/// <summary>One line of sounds.json: what the game needs to know about a file without opening it.</summary>
internal readonly record struct ManifestEntry(string File, SoundKind Kind, bool Loop, long Samples)
{
    /// <summary>
    /// Rounded to milliseconds: 10000 samples / 22050 = 0.4535..., which gives 0.454. Too coarse to
    /// recover the sample count.
    /// </summary>
    public double Seconds => Math.Round((double)Samples / Renderer.SampleRate, 3);
}

/// <summary>Reads and writes content/sounds/sounds.json.</summary>
internal static class Manifest
{
    public const string FileName = "sounds.json";

    public static string Write(IEnumerable<ManifestEntry> entries)
    {
        using var stream = new MemoryStream();
        // The inner using block disposes the writer, which flushes it; reading the stream before
        // that could miss the end of the text.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("sampleRate", Renderer.SampleRate);
            json.WriteStartObject("sounds");
            // Ordinal order makes the text independent of the order in which entries arrive and of
            // the machine's culture.
            foreach (var e in entries.OrderBy(e => e.File, StringComparer.Ordinal))
            {
                json.WriteStartObject(e.File);
                json.WriteString("kind", e.Kind == SoundKind.Music ? "music" : "cue");
                json.WriteBoolean("loop", e.Loop);
                json.WriteNumber("seconds", e.Seconds);
                json.WriteNumber("samples", e.Samples);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    /// <summary>
    /// Ignores sampleRate and seconds, since Seconds is recomputed from samples. A missing property
    /// or an unknown kind throws rather than falling back to a default.
    /// </summary>
    public static List<ManifestEntry> Read(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var result = new List<ManifestEntry>();
        foreach (var sound in doc.RootElement.GetProperty("sounds").EnumerateObject())
        {
            var v = sound.Value;
            var kind = v.GetProperty("kind").GetString() switch
            {
                "music" => SoundKind.Music,
                "cue" => SoundKind.Cue,
                var other => throw new InvalidDataException($"{sound.Name}: unknown kind '{other}'"),
            };
            result.Add(new ManifestEntry(sound.Name, kind, v.GetProperty("loop").GetBoolean(), v.GetProperty("samples").GetInt64()));
        }
        return result;
    }
}
