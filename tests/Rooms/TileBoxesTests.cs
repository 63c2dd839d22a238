/*
 * Checks how solid cells are merged into rectangles, first on small drawn grids passed straight to
 * TileBoxes.Merge, then on a room whose tile layer ends up with a BoxCollider.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

/// <summary>Solid tiles become few long boxes.</summary>
public class TileBoxesTests
{
    /// <summary>
    /// Rows are drawn from the top, and a box reads "column,row widthxheight". Equal runs stacked
    /// on each other join, while runs of different width stay apart: in the second grid the two
    /// single cells make 1x2 and the floor stays 4x1.
    /// </summary>
    public static TheoryData<string[], string> Grids => new()
    {
        { new[] { "##########" }, "0,0 10x1" },
        { new[] { "#...", "#...", "####" }, "0,0 1x2; 0,2 4x1" },          // a wall on a floor: the floor stays whole
        { new[] { "##.##" }, "0,0 2x1; 3,0 2x1" },
        { new[] { "###", "###" }, "0,0 3x2" },
        { new[] { "..#", ".##", "###" }, "2,0 1x1; 1,1 2x1; 0,2 3x1" },
        { new[] { "#..#", "#..#", "#..#" }, "0,0 1x3; 3,0 1x3" },
        { new[] { "...." }, "" },
    };

    [Theory, MemberData(nameof(Grids))]
    public void Boxes_cover_the_filled_cells(string[] rows, string expected)
    {
        // Merge asks by column and then row, but the strings are indexed by row first. The joined
        // text also fixes the order of the boxes.
        var boxes = TileBoxes.Merge(rows[0].Length, rows.Length, (c, r) => rows[r][c] == '#');
        Assert.Equal(expected, string.Join("; ", boxes.Select(b => $"{b.Column},{b.Row} {b.Width}x{b.Height}")));
    }

    [Fact]
    public void A_ten_tile_floor_is_one_box_on_the_platforms_layer()
    {
        using var c = new TempContent();
        var cells = new int[10 * 4];
        // Row 3 is the last of the four, so its cells start at index 30.
        for (int col = 0; col < 10; col++) cells[3 * 10 + col] = 2;
        c.WriteRoom("r", Map(10, 4, new[] { Tiles("Platforms", 10, 4, cells) }));
        var floor = c.Load("r").Scene.Find("Platforms");
        var box = Assert.Single(floor.Behaviours.OfType<BoxCollider>());
        Assert.Equal(new Vector2(160, 16), box.size);
        Assert.Equal(new Vector2(80, 8), floor.Position + box.offset); // the bottom row of a 64-unit-high map
        Assert.Equal(("Solid", Layers.Index("Platforms")), (floor.Tag, floor.Layer));
    }
}
