using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Heliox.Platform;

/// <summary>A tileset as the map editor writes it: one picture cut into a grid of tiles.</summary>
internal sealed class TiledTileset
{
    public string Name;
    public int TileWidth, TileHeight, Columns, TileCount, Margin, Spacing;
    /// <summary>The picture's path as written, relative to the tileset file (or the map, for one inside the map).</summary>
    public string Image;
}

/// <summary>
/// Reads the map editor's tileset files (.tsj, and the XML .tsx) and template files (.tj, and the XML .tx; those
/// two through <see cref="TiledXmlFiles"/>). Each returns null after reporting why the file cannot be used.
/// </summary>
internal static class TiledFiles
{
    public static TiledTileset ReadTileset(string fullPath, DataPlace at, RoomProblems problems)
    {
        if (!File.Exists(fullPath)) { problems.Add(at, $"tileset file {fullPath} does not exist"); return null; }
        try
        {
            if (fullPath.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase)) return TiledXmlFiles.ReadTileset(fullPath, at, problems);
            using var doc = JsonDocument.Parse(File.ReadAllText(fullPath));
            return TilesetFromJson(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            problems.Add(at, $"tileset file {fullPath} cannot be read: {(e is JsonException je ? JsonFiles.Describe(je) : e.Message)}");
            return null;
        }
    }

    public static TiledTileset TilesetFromJson(JsonElement e) => new()
    {
        Name = TiledJson.Str(e, "name"),
        TileWidth = TiledJson.Int(e, "tilewidth"), TileHeight = TiledJson.Int(e, "tileheight"),
        Columns = TiledJson.Int(e, "columns"), TileCount = TiledJson.Int(e, "tilecount"),
        Margin = TiledJson.Int(e, "margin"), Spacing = TiledJson.Int(e, "spacing"),
        Image = TiledJson.Str(e, "image"),
    };

    /// <summary>The object of a Tiled template file.</summary>
    public static TiledObject ReadTemplate(string fullPath, DataPlace at, RoomProblems problems)
    {
        if (!File.Exists(fullPath)) { problems.Add(at, $"Tiled template {fullPath} does not exist"); return null; }
        try
        {
            if (fullPath.EndsWith(".tx", StringComparison.OrdinalIgnoreCase)) return TiledXmlFiles.ReadTemplate(fullPath, at, problems);
            using var doc = JsonDocument.Parse(File.ReadAllText(fullPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("object", out var o) || o.ValueKind != JsonValueKind.Object) { problems.Add(at, $"Tiled template {fullPath} holds no object"); return null; }
            return TiledJson.ReadObject(o.Clone(), at, problems);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            problems.Add(at, $"Tiled template {fullPath} cannot be read: {(e is JsonException je ? JsonFiles.Describe(je) : e.Message)}");
            return null;
        }
    }
}
