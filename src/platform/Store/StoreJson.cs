using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// The store file's format, human-readable JSON with keys in ordinal order:
/// <code>
/// {
///   "version": 1,
///   "ints": { "hearts": 4 },
///   "strings": { "room": "scene_1" }
/// }
/// </code>
/// A missing "ints" or "strings" section reads as empty; other top-level members are ignored.
/// </summary>
internal static class StoreJson
{
    public const int Version = 1;

    private static readonly JsonWriterOptions writeOptions = new() { Indented = true };
    private static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 };

    public static byte[] Write(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> strings)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writeOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a store file's bytes, keeping every good key: a value of the wrong type is left out and named in
    /// <paramref name="dropped"/> with why ("ints.hearts is not a whole number that fits 32 bits"). A file that is not a
    /// store at all returns null and the reason in <paramref name="problem"/>.
    /// </summary>
    public static (Dictionary<string, int> ints, Dictionary<string, string> strings) Read(byte[] bytes, out string problem, out List<(string Key, string Why)> dropped)
    {
        problem = null;
        dropped = new List<(string Key, string Why)>();
        if (bytes.Length == 0) { problem = "the file is empty"; return default; }
        try
        {
            using var doc = JsonDocument.Parse(bytes, readOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return default; }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v))
            {
                problem = "it has no \"version\" number";
                return default;
            }
            if (v != Version)
            {
                problem = v > Version ? $"it is version {v}, written by a newer game" : $"unknown version {v}";
                return default;
            }
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("ints", out var intSection))
            {
                if (intSection.ValueKind != JsonValueKind.Object) { problem = "\"ints\" is not an object"; return default; }
                foreach (var p in intSection.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n))
                    {
                        dropped.Add((p.Name, $"ints.{p.Name} is not a whole number that fits 32 bits"));
                        continue;
                    }
                    ints[p.Name] = n;
                }
            }
            if (root.TryGetProperty("strings", out var stringSection))
            {
                if (stringSection.ValueKind != JsonValueKind.Object) { problem = "\"strings\" is not an object"; return default; }
                foreach (var p in stringSection.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { dropped.Add((p.Name, $"strings.{p.Name} is not a string")); continue; }
                    if (ints.ContainsKey(p.Name)) { dropped.Add((p.Name, $"'{p.Name}' is both a number and a string (the number is kept)")); continue; }
                    strings[p.Name] = p.Value.GetString();
                }
            }
            return (ints, strings);
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
            return default;
        }
    }
}
