using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Heliox.Platform;

/// <summary>Shared reading helpers for the JSON files of rooms and templates.</summary>
internal static class JsonFiles
{
    /// <summary>Templates and worlds are written by hand: comments and trailing commas are allowed.</summary>
    public static readonly JsonDocumentOptions HandWritten = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string Describe(JsonException e) =>
        e.LineNumber.HasValue ? $"not valid JSON (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}): {FirstSentence(e.Message)}" : $"not valid JSON: {FirstSentence(e.Message)}";

    private static string FirstSentence(string m)
    {
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? m[..cut] : m;
    }

    /// <summary>A built JSON value as an element (written and read back: no serializer, so no reflection).</summary>
    public static JsonElement ToElement(JsonNode node)
    {
        using var doc = JsonDocument.Parse(node.ToJsonString());
        return doc.RootElement.Clone();
    }

    public static bool TryVector(JsonElement v, out Vector2 vec)
    {
        vec = default;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
        {
            vec = new Vector2(v[0].GetSingle(), v[1].GetSingle());
            return true;
        }
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("x", out var x) && v.TryGetProperty("y", out var y)
            && x.ValueKind == JsonValueKind.Number && y.ValueKind == JsonValueKind.Number)
        {
            vec = new Vector2(x.GetSingle(), y.GetSingle());
            return true;
        }
        if (v.ValueKind == JsonValueKind.String) return FieldValueReader.TryParseVector(v.GetString(), out vec);
        return false;
    }
}
