using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using System.Xml;
using System.Xml.Linq;

namespace Heliox.Platform;

/// <summary>
/// The map editor's XML forms of tilesets (.tsx) and templates (.tx), read into the same shapes as the JSON forms
/// (<see cref="TiledFiles"/>). The game's own content is all JSON, so this code and the XML libraries it needs are
/// left out of the code warmer and loaded only when such a file is read. Each returns null after reporting why
/// the file cannot be used. Its two entries are never inlined: the optimising compiler, weighing them for the
/// callers in <see cref="TiledFiles"/>, would load the XML libraries too.
/// </summary>
[ColdCode]
internal static class TiledXmlFiles
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TiledTileset ReadTileset(string fullPath, DataPlace at, RoomProblems problems)
    {
        try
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
        catch (Exception e) when (e is XmlException or IOException)
        {
            problems.Add(at, $"tileset file {fullPath} cannot be read: {e.Message}");
            return null;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TiledObject ReadTemplate(string fullPath, DataPlace at, RoomProblems problems)
    {
        try
        {
            var obj = XDocument.Load(fullPath).Root?.Element("object");
            if (obj == null) { problems.Add(at, $"Tiled template {fullPath} holds no object"); return null; }
            return ObjectFromXml(obj);
        }
        catch (Exception e) when (e is XmlException or IOException)
        {
            problems.Add(at, $"Tiled template {fullPath} cannot be read: {e.Message}");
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
