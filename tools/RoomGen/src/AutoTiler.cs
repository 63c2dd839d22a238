namespace RoomGen;

/// <summary>
/// Picks the tiles of a layout's three layers. Solid cells take the edge, corner, pillar and ledge pieces
/// their open sides ask for (cells beyond the map count as solid, so the scenery runs on past the edge);
/// inner cells are mostly plain fill with a scatter of rivets, panels and vents, chosen by the cell's
/// position alone, so the same layout always gives the same room.
/// </summary>
public sealed class AutoTiler
{
    private readonly TileTable tiles;
    private readonly RoomSource room;

    public AutoTiler(TileTable tiles, RoomSource room)
    {
        this.tiles = tiles;
        this.room = room;
    }

    private bool Solid(int x, int y)
    {
        if (x < 0 || y < 0 || x >= room.Width || y >= room.Height) return true;
        char c = room.Solid[y][x];
        return c is '#' or '%';
    }

    private bool Oneway(int x, int y) => x >= 0 && y >= 0 && x < room.Width && y < room.Height && room.Solid[y][x] == '=';

    /// <summary>The "Platforms" layer, row by row from the top.</summary>
    public uint[] Platforms()
    {
        var cells = new uint[room.Width * room.Height];
        for (int y = 0; y < room.Height; y++)
            for (int x = 0; x < room.Width; x++)
                if (Solid(x, y)) cells[y * room.Width + x] = tiles.Gid(SolidTile(x, y));
        return cells;
    }

    /// <summary>The "Oneway" layer: each run of '=' as a plank with its two ends.</summary>
    public uint[] Oneways()
    {
        var cells = new uint[room.Width * room.Height];
        for (int y = 0; y < room.Height; y++)
            for (int x = 0; x < room.Width; x++)
            {
                if (!Oneway(x, y)) continue;
                bool left = !Oneway(x - 1, y), right = !Oneway(x + 1, y);
                string name = left && !right ? "oneway_left" : right && !left ? "oneway_right" : "oneway_mid";
                cells[y * room.Width + x] = tiles.Gid(name);
            }
        return cells;
    }

    /// <summary>The "Decor" layer from the decor grid (see the README for its letters).</summary>
    public uint[] Decor()
    {
        var cells = new uint[room.Width * room.Height];
        for (int y = 0; y < room.Height; y++)
            for (int x = 0; x < room.Width; x++)
            {
                char c = room.Decor[y][x];
                cells[y * room.Width + x] = c switch
                {
                    '.' => 0,
                    '-' => tiles.Gid("pipe_h"),
                    '|' => tiles.Gid("pipe_v"),
                    'o' => tiles.Gid("pipe_valve"),
                    '7' => tiles.Gid("pipe_elbow"),
                    'F' => tiles.Gid("pipe_elbow", flipX: true),
                    'J' => tiles.Gid("pipe_elbow", flipY: true),
                    'L' => tiles.Gid("pipe_elbow", flipX: true, flipY: true),
                    'v' => tiles.Gid("vent"),
                    '*' => tiles.Gid("warning_light"),
                    's' => tiles.Gid("screen"),
                    'c' => tiles.Gid("cables"),
                    _ => throw new LayoutException($"{room.File}: the decor grid has '{c}' at column {x}, row {y}, which is no decor piece"),
                };
            }
        return cells;
    }

    /// <summary>The "BackWall" layer: plain wall with the same scatter as the solid fill.</summary>
    public uint[] BackWall()
    {
        var cells = new uint[room.Width * room.Height];
        for (int y = 0; y < room.Height; y++)
            for (int x = 0; x < room.Width; x++)
            {
                char c = room.Back[y][x];
                if (c == '.') continue;
                if (c != '#') throw new LayoutException($"{room.File}: the back grid has '{c}' at column {x}, row {y} (only '#' and '.')");
                cells[y * room.Width + x] = tiles.Gid(Scatter(x, y, back: true));
            }
        return cells;
    }

    private string SolidTile(int x, int y)
    {
        bool t = !Solid(x, y - 1), b = !Solid(x, y + 1), l = !Solid(x - 1, y), r = !Solid(x + 1, y);
        if (room.Solid[y][x] == '%') return t ? "ground_top_hazard" : "fill_hazard";
        switch ((t, b, l, r))
        {
            case (true, false, false, false): return "ground_top";
            case (true, false, true, false): return "top_left";
            case (true, false, false, true): return "top_right";
            case (true, false, true, true): return "pillar_top";
            case (false, false, true, false): return "wall_left";
            case (false, false, false, true): return "wall_right";
            case (false, false, true, true): return "pillar_mid";
            case (false, true, false, false): return "ceiling";
            case (false, true, true, false): return "bottom_left";
            case (false, true, false, true): return "bottom_right";
            case (false, true, true, true): return "pillar_bottom";
            case (true, true, false, false): return "ledge_mid";
            case (true, true, true, false): return "ledge_left";
            case (true, true, false, true): return "ledge_right";
            case (true, true, true, true): return "block";
        }
        if (!Solid(x - 1, y - 1)) return "inner_top_left";
        if (!Solid(x + 1, y - 1)) return "inner_top_right";
        if (!Solid(x - 1, y + 1)) return "inner_bottom_left";
        if (!Solid(x + 1, y + 1)) return "inner_bottom_right";
        int depth = Depth(x, y);
        if (depth >= 4) return "fill_deeper";
        if (depth == 3) return "fill_deep";
        return Scatter(x, y, back: false);
    }

    /// <summary>
    /// How many cells a solid cell lies from the nearest open one (in any of the eight directions; 4 means four
    /// or more). The two cells nearest the room keep the lit plating, deeper ones the shaded hull.
    /// </summary>
    private int Depth(int x, int y)
    {
        for (int d = 1; d < 4; d++)
            for (int dy = -d; dy <= d; dy++)
                for (int dx = -d; dx <= d; dx++)
                    if ((Math.Abs(dx) == d || Math.Abs(dy) == d) && IsOpen(x + dx, y + dy))
                        return d;
        return 4;
    }

    /// <summary>A cell inside the map that is not solid (one-way planks count as open).</summary>
    private bool IsOpen(int x, int y) => x >= 0 && y >= 0 && x < room.Width && y < room.Height && !Solid(x, y);

    /// <summary>Plain fill most of the time; rivets, a lit panel or a vent now and then, by the cell's position.</summary>
    private static string Scatter(int x, int y, bool back)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (back ? 0x5bd1e995u : 0u);
        h ^= h >> 13;
        h *= 0x85ebca6bu;
        h ^= h >> 16;
        int roll = (int)(h % 100);
        if (back) return roll < 90 ? "fill" : roll < 96 ? "fill_rivets" : "fill_vent";
        return roll < 86 ? "fill" : roll < 94 ? "fill_rivets" : roll < 97 ? "fill_panel" : "fill_vent";
    }
}
