using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml;
using System.Xml.Linq;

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
/// Reads the map editor's tileset files (.tsj, and the XML .tsx) and template files (.tj, and the XML .tx).
/// Each returns null after reporting why the file cannot be used.
/// </summary>
internal static class TiledFiles
{
    public static TiledTileset ReadTileset(string fullPath, DataPlace at, RoomProblems problems)
    {
        if (!File.Exists(fullPath)) { problems.Add(at, $"tileset file {fullPath} does not exist"); return null; }
        try
        {
            if (fullPath.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase))
            {
                var x = XDocument.Load(fullPath).Root;
                return new TiledTileset
                {
                    Name = (string)x.Attribute("name"),
                    TileWidth = IntAttr(x, "tilewidth"), TileHeight = IntAttr(x, "tileheight"),
                    Columns = IntAttr(x, "columns"), TileCount = IntAttr(x, "tilecount"),
                    Margin = IntAttr(x, "margin"), Spacing = IntAttr(x, "spacing"),
                    Image = (string)x.Element("image")?.Attribute("source"),
                };
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(fullPath));
            return TilesetFromJson(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or XmlException or IOException)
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
            if (fullPath.EndsWith(".tx", StringComparison.OrdinalIgnoreCase))
            {
                var obj = XDocument.Load(fullPath).Root?.Element("object");
                if (obj == null) { problems.Add(at, $"Tiled template {fullPath} holds no object"); return null; }
                return ObjectFromXml(obj);
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(fullPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("object", out var o) || o.ValueKind != JsonValueKind.Object) { problems.Add(at, $"Tiled template {fullPath} holds no object"); return null; }
            return TiledJson.ReadObject(o.Clone(), at, problems);
        }
        catch (Exception e) when (e is JsonException or XmlException or IOException)
        {
            problems.Add(at, $"Tiled template {fullPath} cannot be read: {(e is JsonException je ? JsonFiles.Describe(je) : e.Message)}");
            return null;
        }
    }

    private static TiledObject ObjectFromXml(XElement x)
    {
        var o = new TiledObject
        {
            Name = (string)x.Attribute("name"),
            Class = (string)x.Attribute("class") ?? (string)x.Attribute("type"),
            X = NumAttr(x, "x"), Y = NumAttr(x, "y"), Width = NumAttr(x, "width"), Height = NumAttr(x, "height"),
            Rotation = NumAttr(x, "rotation"),
            Point = x.Element("point") != null ? true : null,
            Ellipse = x.Element("ellipse") != null ? true : null,
            Polygon = PointsAttr(x.Element("polygon")), Polyline = PointsAttr(x.Element("polyline")),
        };
        if (uint.TryParse((string)x.Attribute("gid"), out var gid)) o.Gid = gid;
        var props = x.Element("properties");
        if (props != null)
            foreach (var p in props.Elements("property"))
                o.Properties.Add(new TiledProperty((string)p.Attribute("name") ?? "", (string)p.Attribute("type") ?? "string",
                    (string)p.Attribute("propertytype"), JsonFiles.ToElement(PropertyNode(p))));
        return o;
    }

    /// <summary>The JSON form of an XML property's value (the form the JSON formats write).</summary>
    private static JsonNode PropertyNode(XElement p)
    {
        var type = (string)p.Attribute("type") ?? "string";
        var text = (string)p.Attribute("value") ?? p.Value;
        switch (type)
        {
            case "class":
            {
                var o = new JsonObject();
                var inner = p.Element("properties");
                if (inner != null)
                    foreach (var m in inner.Elements("property")) o[(string)m.Attribute("name") ?? ""] = PropertyNode(m);
                return o;
            }
            case "int":
            case "object":
                return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? JsonValue.Create(i) : JsonValue.Create(text);
            case "float":
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? JsonValue.Create(d) : JsonValue.Create(text);
            case "bool":
                return JsonValue.Create(text == "true");
            default:
                return JsonValue.Create(text);
        }
    }

    private static int IntAttr(XElement x, string name) => int.TryParse((string)x.Attribute(name), out var v) ? v : 0;

    private static double? NumAttr(XElement x, string name) =>
        double.TryParse((string)x.Attribute(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static Vector2[] PointsAttr(XElement x)
    {
        var text = (string)x?.Attribute("points");
        if (text == null) return null;
        return text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(pair =>
        {
            FieldValueReader.TryParseVector(pair, out var v);
            return v;
        }).ToArray();
    }
}
