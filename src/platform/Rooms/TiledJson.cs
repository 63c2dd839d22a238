/*
 * Turns the text of a map into a TiledMap: ReadMap parses it and checks its kind and size,
 * ReadLayer builds the layers and calls itself for groups, and ReadCells, ReadObject and
 * ReadProperties fill them in. Trouble with the map as a whole gives null, while trouble inside a
 * layer is reported and leaves a gap, such as null Cells, in a map that is still returned. The
 * small readers at the end turn a missing or wrongly typed member into null or 0, so the code
 * above them decides what counts as a mistake. MergeObjects stands apart from reading:
 * TiledObject.Over uses it to lay class values over a template's.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Heliox.Platform;

/// <summary>
/// Reads the map editor's JSON map format (maps, layers, objects, custom properties). Structural mistakes
/// are reported with their place and reading goes on with what is usable.
/// </summary>
internal static class TiledJson
{
    /// <summary>The most tiles a map or a tile layer has on a side; sizes are checked against it before any cells are made.</summary>
    public const int MaxSide = 4096;

    /// <summary>Why a size of tiles is not one a room can have, or null when it is.</summary>
    public static string SizeProblem(string what, JsonElement e, int width, int height)
    {
        // Int gives 0 for a missing or unreadable size, so that fails here too. The upper bound
        // also keeps the sums in ReadCells inside an int: 4096 × 4096 cells × 4 bytes is
        // 67,108,864.
        if (width >= 1 && height >= 1 && width <= MaxSide && height <= MaxSide) return null;
        return $"{what} is {Show(e, "width")} × {Show(e, "height")} tiles; a room is 1 to {MaxSide} tiles a side";
    }

    /// <summary>
    /// Quotes the size as it stands in the file, because the int has already lost it: 3.5 or a
    /// number too big for an int would otherwise be reported as 0.
    /// </summary>
    private static string Show(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.Number ? v.GetRawText() : FieldValueReader.Show(v)) : "(none)";

    /// <summary>
    /// A map that comes back can still have problems reported against it, so a non-null result
    /// alone does not mean the file was read whole.
    /// </summary>
    public static TiledMap ReadMap(string file, string text, RoomProblems problems)
    {
        var map = new TiledMap { File = file };
        var at = new DataPlace(file);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Property values and embedded tilesets are kept as JsonElements inside the map.
            // Without the clone they would point into the document that is disposed at the end of
            // this block.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            problems.Add(at, JsonFiles.Describe(e));
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object) { problems.Add(at, "a map file holds one JSON object"); return null; }
        // A file without a "type" is let through as a map; one that has it must say "map", so a
        // tileset or template opened by mistake is named as such.
        if (root.TryGetProperty("type", out _) && Str(root, "type") != "map") { problems.Add(at, $"this is a \"{Str(root, "type")}\" file, not a map"); return null; }
        map.Orientation = Str(root, "orientation") ?? "orthogonal";
        map.Infinite = root.TryGetProperty("infinite", out var inf) && inf.ValueKind == JsonValueKind.True;
        map.Width = Int(root, "width");
        map.Height = Int(root, "height");
        map.TileWidth = Int(root, "tilewidth");
        map.TileHeight = Int(root, "tileheight");
        var sizeProblem = SizeProblem("the map", root, map.Width, map.Height);
        // Stops before any layer is read, since layers are measured against the map's size.
        if (sizeProblem != null) { problems.Add(at, sizeProblem); return null; }
        map.Properties = ReadProperties(root, at.At("(map)"), problems);
        if (root.TryGetProperty("tilesets", out var sets) && sets.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in sets.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.Object) { problems.Add(at.At("(tilesets)"), "a tileset entry is not an object"); continue; }
                var r = new TiledTilesetRef { FirstGid = (uint)Int(s, "firstgid") };
                // The mere presence of "source" makes the tileset external. A source that is not
                // text becomes "" and not null, because a null Source means the tileset is inside
                // the map.
                if (s.TryGetProperty("source", out _)) r.Source = Str(s, "source") ?? "";
                else r.Embedded = s;
                map.Tilesets.Add(r);
            }
        }
        // The first else belongs to the inner if (an entry that is not an object), the last one to
        // this if (no list of layers at all). Adding braces or statements here can easily change
        // that pairing.
        if (root.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Array)
            foreach (var l in layers.EnumerateArray())
                if (l.ValueKind == JsonValueKind.Object) map.Layers.Add(ReadLayer(l, map, at, problems));
                else problems.Add(at, "a layer is not an object");
        else problems.Add(at, "the map has no \"layers\"");
        return map;
    }

    /// <summary>
    /// Always returns a layer, whatever was wrong with it. The map's own place is handed down to
    /// nested layers and objects, so a report names the layer or object itself and not the chain of
    /// groups around it.
    /// </summary>
    private static TiledLayer ReadLayer(JsonElement e, TiledMap map, DataPlace file, RoomProblems problems)
    {
        var layer = new TiledLayer
        {
            TypeName = Str(e, "type") ?? "",
            Id = Int(e, "id"),
            Name = Str(e, "name") ?? "",
            OffsetX = Num(e, "offsetx") ?? 0,
            OffsetY = Num(e, "offsety") ?? 0,
            Opacity = (float)(Num(e, "opacity") ?? 1),
            TintColor = Str(e, "tintcolor"),
        };
        var at = file.At($"layer '{layer.Name}'");
        layer.Properties = ReadProperties(e, at, problems);
        switch (layer.TypeName)
        {
            case "tilelayer":
                layer.Kind = TiledLayerKind.Tiles;
                layer.Width = Int(e, "width");
                layer.Height = Int(e, "height");
                var size = SizeProblem("the layer", e, layer.Width, layer.Height);
                // Cells are read only when the layer's size is valid and equal to the map's;
                // otherwise Cells stays null. Whoever uses Cells can therefore count on map width
                // × map height entries when it is not null.
                if (size != null) problems.Add(at, size);
                else if (layer.Width != map.Width || layer.Height != map.Height)
                    problems.Add(at, $"the layer is {layer.Width} × {layer.Height} tiles in a {map.Width} × {map.Height} map");
                else layer.Cells = ReadCells(e, layer.Width * layer.Height, at, problems);
                break;
            case "objectgroup":
                layer.Kind = TiledLayerKind.Objects;
                if (e.TryGetProperty("objects", out var objs) && objs.ValueKind == JsonValueKind.Array)
                    foreach (var o in objs.EnumerateArray())
                        if (o.ValueKind == JsonValueKind.Object) layer.Objects.Add(ReadObject(o, file, problems));
                        else problems.Add(at, "an object is not a JSON object");
                break;
            case "group":
                layer.Kind = TiledLayerKind.Group;
                if (e.TryGetProperty("layers", out var inner) && inner.ValueKind == JsonValueKind.Array)
                    foreach (var l in inner.EnumerateArray())
                        if (l.ValueKind == JsonValueKind.Object) layer.Layers.Add(ReadLayer(l, map, file, problems));
                break;
            case "imagelayer": layer.Kind = TiledLayerKind.Image; break;
            default: layer.Kind = TiledLayerKind.Other; break;
        }
        return layer;
    }

    /// <summary>
    /// Returns exactly count cells, or null after reporting why. The data may be a list of numbers
    /// or base64 text, and the text may be plain, zlib or gzip.
    /// </summary>
    private static uint[] ReadCells(JsonElement e, int count, DataPlace at, RoomProblems problems)
    {
        // Asked before "data", since a layer stored in chunks has no "data" of its own and would
        // otherwise get the less helpful message below.
        if (e.TryGetProperty("chunks", out _)) { problems.Add(at, "the layer is stored in chunks (an infinite map); make the map a fixed size"); return null; }
        if (!e.TryGetProperty("data", out var data)) { problems.Add(at, "the tile layer has no \"data\""); return null; }
        var cells = new uint[count];
        if (data.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            // Surplus cells are counted but not stored, so the count reported afterwards is the
            // real one. A negative cell keeps its bits: -2147483647 becomes 2147483649, which is
            // id 1 with the top bit set.
            foreach (var c in data.EnumerateArray())
            {
                // The editor writes cells unsigned; some tools write the flip bits as a negative number.
                if (i >= count) { }
                else if (c.ValueKind != JsonValueKind.Number) { problems.Add(at, $"cell {i} is {FieldValueReader.Show(c)}, not a tile id"); return null; }
                else if (c.TryGetUInt32(out var v)) cells[i] = v;
                else if (c.TryGetInt32(out var signed)) cells[i] = unchecked((uint)signed);
                i++;
            }
            // A list of the wrong length is reported but still used: missing cells stay 0, which
            // is an empty tile. Base64 data of the wrong length is refused instead.
            if (i != count) problems.Add(at, $"the layer has {i} cells for {Int(e, "width")} × {Int(e, "height")}");
            return cells;
        }
        if (data.ValueKind != JsonValueKind.String) { problems.Add(at, "the tile layer's \"data\" is neither a list nor base64 text"); return null; }
        byte[] bytes;
        try
        {
            // Bad base64 throws FormatException and a corrupt packed stream InvalidDataException;
            // both end in the catch below as a problem with this layer only.
            bytes = Convert.FromBase64String(data.GetString());
            var compression = Str(e, "compression") ?? "";
            if (compression == "zlib") bytes = Inflate(new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4);
            else if (compression == "gzip") bytes = Inflate(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4);
            else if (compression != "") { problems.Add(at, $"tile data compressed with '{compression}' cannot be read; use CSV, or zlib or gzip"); return null; }
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException)
        {
            problems.Add(at, $"the tile data cannot be decoded: {ex.Message}");
            return null;
        }
        // Catches data that is too short as well as too long. A 2 × 2 layer needs 16 bytes; longer
        // packed data arrives here as 17 bytes, thanks to the spare byte in Inflate, and is
        // refused.
        if (bytes.Length != count * 4) { problems.Add(at, $"the tile data holds {bytes.Length / 4} cells, not {count}"); return null; }
        // Each cell is four bytes, lowest first in the file; BitConverter reads them in the
        // machine's own order, which is the same on little-endian machines.
        for (int i = 0; i < count; i++) cells[i] = BitConverter.ToUInt32(bytes, i * 4);
        return cells;
    }

    /// <summary>Unpacks at most one byte more than the layer needs, so a packed bomb is only as big as the layer.</summary>
    private static byte[] Inflate(Stream s, int expected)
    {
        // Takes over the stream: disposing it also closes the memory stream beneath.
        using (s)
        {
            var buffer = new byte[expected + 1];
            // A decompressing stream may hand over fewer bytes than asked for, so reading goes on
            // until the buffer is full or Read returns 0 at the end.
            int read = 0, n;
            while (read < buffer.Length && (n = s.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            // Cut to what was really read, because the caller judges the data by its length.
            return read == buffer.Length ? buffer : buffer[..read];
        }
    }

    /// <summary>Reads a map object (or the object of a JSON Tiled template).</summary>
    public static TiledObject ReadObject(JsonElement e, DataPlace file, RoomProblems problems)
    {
        // Members that are absent stay null and not 0 or false, which is how TiledObject.Over
        // knows what to take from the template. Id is the exception: it is 0 when absent and is
        // never inherited.
        var o = new TiledObject
        {
            Id = Int(e, "id"),
            Name = Str(e, "name"),
            // 1.8 writes "type"; later versions write "class".
            Class = Str(e, "class") ?? Str(e, "type"),
            X = Num(e, "x"), Y = Num(e, "y"), Width = Num(e, "width"), Height = Num(e, "height"), Rotation = Num(e, "rotation"),
            Point = Bool(e, "point"), Ellipse = Bool(e, "ellipse"),
            Polygon = Points(e, "polygon"), Polyline = Points(e, "polyline"),
            Template = Str(e, "template"),
        };
        // Read as unsigned because flip bits sit at the top of the number and push it past the
        // range of an int.
        if (e.TryGetProperty("gid", out var gid) && gid.ValueKind == JsonValueKind.Number && gid.TryGetUInt32(out var g)) o.Gid = g;
        // Comes after the object is built, since the label in the report needs its name and id.
        o.Properties = ReadProperties(e, file.At(Label(o)), problems);
        return o;
    }

    /// <summary>
    /// Gives "'door' (id 5)" for a named object and "object id 5" for one without a name.
    /// </summary>
    public static string Label(TiledObject o) => string.IsNullOrEmpty(o.Name) ? $"object id {o.Id}" : $"'{o.Name}' (id {o.Id})";

    /// <summary>
    /// Gives an empty list, never null, when there are no properties. A bad entry is reported and
    /// skipped, and the rest are kept in file order.
    /// </summary>
    public static List<TiledProperty> ReadProperties(JsonElement e, DataPlace at, RoomProblems problems)
    {
        var list = new List<TiledProperty>();
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("properties", out var props)) return list;
        if (props.ValueKind != JsonValueKind.Array) { problems.Add(at, "\"properties\" is not a list"); return list; }
        foreach (var p in props.EnumerateArray())
        {
            var name = Str(p, "name");
            if (name == null) { problems.Add(at, "a property without a name"); continue; }
            // Only an object can have passed the name check, so this lookup cannot throw. Without
            // a "value" the property is kept with an element of kind Undefined.
            p.TryGetProperty("value", out var value);
            list.Add(new TiledProperty(name, Str(p, "type") ?? "string", Str(p, "propertytype"), value));
        }
        return list;
    }

    /// <summary>An object of <paramref name="over"/>'s members laid over <paramref name="under"/>'s (nested objects merge too).</summary>
    public static JsonElement MergeObjects(JsonElement under, JsonElement over)
    {
        // Works on a fresh copy, so neither input changes. Both must be JSON objects.
        // {"a":1,"v":{"x":1,"y":2}} under {"v":{"y":5}} gives {"a":1,"v":{"x":1,"y":5}}.
        var merged = JsonNode.Parse(under.GetRawText())!.AsObject();
        foreach (var p in over.EnumerateObject())
        {
            // Only object over object goes deeper; a list, a plain value or null replaces what was
            // there. Values are parsed anew because a JsonNode can have only one parent.
            if (p.Value.ValueKind == JsonValueKind.Object && merged[p.Name] is JsonObject inner)
                merged[p.Name] = JsonNode.Parse(MergeObjects(JsonFiles.ToElement(inner), p.Value).GetRawText());
            else merged[p.Name] = JsonNode.Parse(p.Value.GetRawText());
        }
        return JsonFiles.ToElement(merged);
    }

    /// <summary>
    /// Null when the list is absent, so the template's shape can show through; a point that lacks a
    /// coordinate gets 0 for it.
    /// </summary>
    private static Vector2[] Points(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return null;
        return list.EnumerateArray().Select(p => new Vector2((float)(Num(p, "x") ?? 0), (float)(Num(p, "y") ?? 0))).ToArray();
    }

    /// <summary>
    /// The kind is checked first, here and in the readers below, because TryGetProperty throws on
    /// anything but an object.
    /// </summary>
    public static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Gives 0 for a missing member, text, a fraction such as 3.5 or a number beyond an int, so
    /// callers cannot tell these from a written 0.
    /// </summary>
    public static int Int(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    public static double? Num(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    /// <summary>
    /// Has three outcomes: an instance that writes false overrides a template's true, while null
    /// leaves the template's value in place.
    /// </summary>
    public static bool? Bool(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
}
