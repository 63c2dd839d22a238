using System.Text.Json;

namespace RoomGen;

/// <summary>
/// The tile names of a sheet (<c>content/sprites/NAME.json</c>, its <c>"tiles"</c> table) and the map
/// editor's numbers for them: a cell holds the tile's index + 1 (the tileset is the map's first),
/// with the editor's flip bits on top.
/// </summary>
public sealed class TileTable
{
    public const uint FlipX = 0x80000000;
    public const uint FlipY = 0x40000000;

    private readonly Dictionary<string, int> indices;

    private TileTable(string sheet, Dictionary<string, int> indices)
    {
        Sheet = sheet;
        this.indices = indices;
    }

    public string Sheet { get; }

    public static TileTable Load(string contentRoot, string sheet)
    {
        var path = Path.Combine(contentRoot, "sprites", sheet + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (!doc.RootElement.TryGetProperty("tiles", out var tiles) || tiles.ValueKind != JsonValueKind.Object)
            throw new LayoutException($"{path}: no \"tiles\" table");
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in tiles.EnumerateObject()) map[p.Name] = p.Value.GetInt32();
        return new TileTable(sheet, map);
    }

    /// <summary>The cell value of a named tile, with optional flips.</summary>
    public uint Gid(string name, bool flipX = false, bool flipY = false)
    {
        if (!indices.TryGetValue(name, out int index)) throw new LayoutException($"the sheet {Sheet} has no tile named '{name}'");
        uint gid = (uint)index + 1;
        if (flipX) gid |= FlipX;
        if (flipY) gid |= FlipY;
        return gid;
    }
}
