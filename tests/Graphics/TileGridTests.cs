using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

using Engine = Heliox.Platform.Engine;

public class TileGridTests
{
    private const int W = 40, H = 20;

    private static (Engine, TileGrid, SceneObject cam) Grid(int[] tiles = null, int columns = 4, string tileset = "dots")
    {
        TileGrid grid = null;
        SceneObject cam = null;
        var e = GfxWorld.Build(s =>
        {
            grid = new TileGrid { tileset = tileset, columns = columns, width = W, height = H, tiles = tiles ?? Enumerable.Repeat(1, W * H).ToArray() };
            var o = new SceneObject("Ground") { LocalPosition = new Vector2(0, H * 16) }; // top-left corner; the grid covers (0,0)-(640,320)
            o.AddBehaviour(grid);
            s.Add(o);
            cam = new SceneObject(Camera.MainName);
            cam.AddBehaviour<Camera>();
            s.Add(cam);
        });
        return (e, grid, cam);
    }

    public static TheoryData<float, float, int> Views => new()
    {
        { 128, 72, 16 * 9 },      // aligned with the tiles: exactly 16 × 9
        { 136, 80, 17 * 10 },     // half a tile off both ways: one more column and row
        { 0, 320, 8 * 5 },        // on the grid's top-left corner: a quarter of the view is off the grid
        { 640 + 128, 0, 0 },      // just past the right edge: the edge column only touches the view
        { 2000, 2000, 0 },
        { 311.5f, 160.25f, 17 * 10 },
    };

    [Theory, MemberData(nameof(Views))]
    public void Only_tiles_overlapping_the_view_are_drawn(float camX, float camY, int expected)
    {
        var (e, _, cam) = Grid();
        cam.LocalPosition = new Vector2(camX, camY);
        e.Run(1);
        var list = e.Picture();
        Assert.Equal(expected, list.Count);

        // The same set, found the slow way: every cell whose square overlaps the view.
        var (l, b, r, t) = list.ViewBounds;
        var want = new HashSet<(float, float)>();
        for (int row = 0; row < H; row++)
            for (int col = 0; col < W; col++)
            {
                float x0 = col * 16, yTop = H * 16 - row * 16;
                if (x0 < r && x0 + 16 > l && yTop > b && yTop - 16 < t) want.Add((x0, yTop));
            }
        Assert.Equal(want, list.Items.ToArray().Select(c => (c.X, c.Y)).ToHashSet());
    }

    [Fact]
    public void Cells_pick_tiles_row_by_row_and_honour_the_editor_flip_bits()
    {
        var tiles = new int[W * H];
        tiles[0] = 2;                                           // tile 1: second column of the first row
        tiles[1] = 8;                                           // tile 7: last column of the second row
        tiles[2] = unchecked((int)(3 | TileGrid.FlipHorizontal));
        tiles[3] = (int)(5 | TileGrid.FlipVertical);
        tiles[W] = 1;                                           // second row, first column
        var (e, _, cam) = Grid(tiles, columns: 0);              // columns from the picture: 64 px / 16 = 4
        cam.LocalPosition = new Vector2(128, H * 16 - 72);
        e.Run(1);
        var cmds = e.Picture().Items.ToArray();
        Assert.Equal(5, cmds.Length);
        Assert.Equal((16, 0, 0f, 320f, 1f, 1f), (cmds[0].SrcX, cmds[0].SrcY, cmds[0].X, cmds[0].Y, cmds[0].ScaleX, cmds[0].ScaleY));
        Assert.Equal((48, 16, 16f), (cmds[1].SrcX, cmds[1].SrcY, cmds[1].X));
        Assert.Equal((32, 0, -1f, 16f, 1f), (cmds[2].SrcX, cmds[2].SrcY, cmds[2].ScaleX, cmds[2].PivotX, cmds[2].ScaleY));
        Assert.Equal((0, 16, -1f, 16f), (cmds[3].SrcX, cmds[3].SrcY, cmds[3].ScaleY, cmds[3].PivotY));
        Assert.Equal((0, 0, 0f, 304f), (cmds[4].SrcX, cmds[4].SrcY, cmds[4].X, cmds[4].Y));
    }

    [Fact]
    public void A_tileset_given_as_a_picture_path_uses_that_picture()
    {
        var (e, grid, _) = Grid(columns: 0, tileset: "sprites/dots.png");
        e.Run(1);
        Assert.Equal("sprites/dots.png", e.Content.Textures.PathOf(e.Picture().Items[0].Texture));

        grid.tileset = "no_such_sheet"; // a bad name draws nothing (and is reported once)
        e.Run(1);
        Assert.Equal(0, e.Picture().Count);

        grid.tileset = "../../../../../../etc/x.png"; // nor does a picture outside the content folder
        e.Run(1);
        Assert.Equal(0, e.Picture().Count);
    }

    [Fact]
    public void Scrolling_over_the_grid_sorts_the_picture_once_and_cells_changed_in_place_show_after_TilesChanged()
    {
        var (e, grid, cam) = Grid();
        var list = e.Picture();
        for (int i = 0; i < 40; i++)
        {
            cam.LocalPosition = new System.Numerics.Vector2(128 + i * 7.5f, 72 + i * 3);
            e.Run(1);
            Assert.True(list.Count >= 16 * 9, $"frame {i}: {list.Count} tiles");
        }
        Assert.Equal(1, list.SortsDone);

        cam.LocalPosition = new System.Numerics.Vector2(8, H * 16 - 8); // the top-left cell in the view's centre
        grid.tiles[0] = 4;
        grid.TilesChanged();
        e.Run(1);
        var corner = list.Items.ToArray().Single(c => c.X == 0 && c.Y == H * 16);
        Assert.Equal((48, 0), (corner.SrcX, corner.SrcY));
    }
}
