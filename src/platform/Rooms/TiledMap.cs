using System.Numerics;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>A custom property as the map editor writes it: name, type ("int", "class", "object"…), the class or enum it names, and its value.</summary>
internal sealed record TiledProperty(string Name, string Type, string PropertyType, JsonElement Value);

/// <summary>
/// A map object as the map editor writes it, in the editor's coordinates (pixels, y down). Every part is
/// optional so that an instance of a Tiled template can be laid over the template's object.
/// </summary>
internal sealed class TiledObject
{
    public int Id;
    public string Name;
    public string Class;
    public double? X, Y, Width, Height, Rotation;
    public bool? Point, Ellipse;
    public Vector2[] Polygon, Polyline;
    public uint? Gid;
    public string Template;
    public List<TiledProperty> Properties = new();

    /// <summary>This object with the parts it leaves out taken from <paramref name="template"/>; properties merge by name, class values member by member.</summary>
    public TiledObject Over(TiledObject template)
    {
        var m = new TiledObject
        {
            Id = Id,
            Name = Name ?? template.Name,
            Class = Class ?? template.Class,
            X = X ?? template.X, Y = Y ?? template.Y,
            Width = Width ?? template.Width, Height = Height ?? template.Height,
            Rotation = Rotation ?? template.Rotation,
            Point = Point ?? template.Point, Ellipse = Ellipse ?? template.Ellipse,
            Polygon = Polygon ?? template.Polygon, Polyline = Polyline ?? template.Polyline,
            Gid = Gid ?? template.Gid,
        };
        m.Properties.AddRange(template.Properties);
        foreach (var p in Properties)
        {
            int i = m.Properties.FindIndex(q => q.Name == p.Name);
            if (i < 0) { m.Properties.Add(p); continue; }
            var under = m.Properties[i];
            m.Properties[i] = p.Value.ValueKind == JsonValueKind.Object && under.Value.ValueKind == JsonValueKind.Object
                ? p with { Value = TiledJson.MergeObjects(under.Value, p.Value), PropertyType = p.PropertyType ?? under.PropertyType }
                : p;
        }
        return m;
    }
}

internal enum TiledLayerKind { Tiles, Objects, Group, Image, Other }

internal sealed class TiledLayer
{
    public TiledLayerKind Kind;
    public string TypeName;
    public int Id;
    public string Name = "";
    public double OffsetX, OffsetY;
    public float Opacity = 1;
    public string TintColor;
    public List<TiledProperty> Properties = new();
    /// <summary>Tile layers: width and height in cells and the cells (editor ids with flip bits), row by row from the top.</summary>
    public int Width, Height;
    public uint[] Cells;
    public List<TiledObject> Objects = new();
    public List<TiledLayer> Layers = new();
}

/// <summary>A tileset the map uses, from its first id on.</summary>
internal sealed class TiledTilesetRef
{
    public uint FirstGid;
    /// <summary>The external tileset file as written (relative to the map), or null for a tileset inside the map.</summary>
    public string Source;
    public JsonElement Embedded;
}

/// <summary>A room file as the map editor writes it (the JSON map format, read by <see cref="TiledJson"/>).</summary>
internal sealed class TiledMap
{
    public string File;
    public string Orientation = "orthogonal";
    public bool Infinite;
    public int Width, Height, TileWidth, TileHeight;
    public List<TiledProperty> Properties = new();
    public List<TiledTilesetRef> Tilesets = new();
    public List<TiledLayer> Layers = new();

    /// <summary>The map's height in pixels: where the editor's y = 0 lies in our y-up world.</summary>
    public int PixelHeight => Height * TileHeight;
    public int PixelWidth => Width * TileWidth;
}
