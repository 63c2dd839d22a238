/*
 * Composes one demonstration picture from a text map. Scenes lays down the backdrops, asks
 * AutoTile for the tile name of each solid cell, adds props, and draws the hero from HeroFrames
 * before handing the image to Output.Preview. Later blits cover earlier ones, so the drawing order
 * is the depth order.
 */
namespace ArtGen;

/// <summary>Look-at-it scenes (preview mode only): a small alpha room built by auto-tiling a mask,
/// over both parallax layers, with the hero standing in it. Also shows the sheets tile side by side.</summary>
public static class Previews
{
    /// <summary>
    /// One character per 16-pixel cell: '#' is solid, '=', '-' and '+' are the one-way ledge, and
    /// anything else is left empty. Each row needs 16 characters because Scenes indexes that many.
    /// </summary>
    static readonly string[] Room =
    {
        "################",
        "##.............#",
        "#...........####",
        "#...........#...",
        "#....=---+..#...",
        "#............###",
        "##.........#####",
        "####.....#######",
        "################",
    };

    /// <summary>
    /// Names the tile for a solid cell from its open neighbours. The key lists open sides in the
    /// fixed order t, b, l, r, which the case labels must follow. In Room, cell (1, 1) is open
    /// below and to the right, so its key is "br" and it becomes bottom_right.
    /// </summary>
    public static string AutoTile(Func<int, int, bool> solid, int x, int y)
    {
        bool t = !solid(x, y - 1), b = !solid(x, y + 1), l = !solid(x - 1, y), r = !solid(x + 1, y);
        string key = (t ? "t" : "") + (b ? "b" : "") + (l ? "l" : "") + (r ? "r" : "");
        switch (key)
        {
            case "t": return "ground_top";
            case "tl": return "top_left";
            case "tr": return "top_right";
            case "tlr": return "pillar_top";
            case "l": return "wall_left";
            case "r": return "wall_right";
            case "lr": return "pillar_mid";
            case "b": return "ceiling";
            case "bl": return "bottom_left";
            case "br": return "bottom_right";
            case "blr": return "pillar_bottom";
            case "tb": return "ledge_mid";
            case "tbl": return "ledge_left";
            case "tbr": return "ledge_right";
            case "tblr": return "block";
        }
        // Reached only when all four sides are solid. The first open diagonal decides, so a cell
        // with several open corners shows just one: cell (0, 1) has only (1, 2) open and gives
        // inner_bottom_right.
        if (!solid(x - 1, y - 1)) return "inner_top_left";
        if (!solid(x + 1, y - 1)) return "inner_top_right";
        if (!solid(x - 1, y + 1)) return "inner_bottom_left";
        if (!solid(x + 1, y + 1)) return "inner_bottom_right";
        return "fill";
    }

    public static void Scenes(Output output)
    {
        var scene = new Image(512, 144);
        // The near layer starts 40 pixels left of the far one, at -40 and 216, so a third copy at
        // 472 carries it to the right edge.
        for (int k = 0; k < 2; k++) { scene.Blit(Backgrounds.FarImg, k * 256, 0); scene.Blit(Backgrounds.NearImg, k * 256 - 40, 0); }
        scene.Blit(Backgrounds.NearImg, 472, 0);
        // Cells outside the map count as solid, so the outer walls get no exposed edges. The
        // bounds tests must precede the Room lookup, which would otherwise index out of range.
        bool Solid(int x, int y) => y < 0 || y >= Room.Length || x < 0 || x >= 16 || Room[y][x] == '#';
        for (int y = 0; y < Room.Length; y++)
            for (int x = 0; x < 16; x++)
            {
                char ch = Room[y][x];
                string? name = ch switch
                {
                    '#' => AutoTile(Solid, x, y),
                    '=' => "oneway_left", '-' => "oneway_mid", '+' => "oneway_right",
                    _ => null,
                };
                if (name != null) scene.Blit(TilesAlpha.Tile(name), x * 16, y * 16);
            }
        scene.Blit(TilesAlpha.Tile("pipe_h"), 16 * 2, 16 * 1); scene.Blit(TilesAlpha.Tile("pipe_h"), 16 * 3, 16 * 1);
        scene.Blit(TilesAlpha.Tile("pipe_elbow"), 16 * 4, 16 * 1); scene.Blit(TilesAlpha.Tile("pipe_v"), 16 * 4, 16 * 2);
        scene.Blit(TilesAlpha.Tile("warning_light"), 16 * 9, 16 * 1);
        scene.Blit(TilesAlpha.Tile("screen"), 16 * 7, 16 * 5);
        scene.Blit(TilesAlpha.Tile("vent"), 16 * 2, 16 * 4);
        scene.Blit(TilesAlpha.Tile("cables"), 16 * 6, 16 * 1);
        var hero = HeroFrames;
        if (hero.Count > 0)
        {
            scene.Blit(hero[0].body, 16 * 5, 16 * 7 - 24);
            if (hero[0].gun != null) scene.Blit(hero[0].gun!, 16 * 5, 16 * 7 - 24);
            scene.Blit(hero[5].body, 16 * 7, 16 * 4 - 24);
            if (hero[5].gun != null) scene.Blit(hero[5].gun!, 16 * 7, 16 * 4 - 24);
        }
        output.Preview("scene_alpha", scene, 3);
    }

    /// <summary>
    /// Body and optional gun layer per frame. Scenes reads entries 0 and 5, and leaves the hero out
    /// when the list is empty.
    /// </summary>
    public static List<(Image body, Image? gun)> HeroFrames = new();
}
