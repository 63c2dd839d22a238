/*
 * Loads small maps written as the editor saves them and checks where their objects, tile layers,
 * collider shapes and children end up in the world. Each test writes a room into its own
 * TempContent, then either loads it and looks objects up by name, or calls Prepare to catch the
 * error of a map that must be refused. The maps are 10 × 12 tiles of 16 pixels, which is what
 * makes H the height to subtract from.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

/// <summary>The editor's y-down pixels become our y-up world: y_world = map height − y_editor.</summary>
public class CoordinateTests
{
    // A 10 × 12 map: 192 units high.
    private const int H = 192;

    /// <summary>
    /// Each row is a shape, then the expected x, y and rotation. The rectangle's centre is 16 + 32
    /// / 2 = 32 across and 32 + 16 / 2 = 40 down, so y is 192 − 40 = 152. Flipping the y axis also
    /// reverses the sense of a turn, which is why 90 becomes −90.
    /// </summary>
    public static TheoryData<object, float, float, float> Shapes => new()
    {
        // A point sits at the point.
        { Point(1, "it", 10, 20), 10, H - 20, 0 },
        // A rectangle sits at its centre.
        { Rect(1, "it", 16, 32, 32, 16), 32, H - 40, 0 },
        // Turned 90° clockwise on screen about its top-left corner, it covers x −16..0, y 0..32 (y down).
        { new { id = 1, name = "it", type = "", x = 0, y = 0, width = 32, height = 16, rotation = 90 }, -8, H - 16, -90 },
        // A tile object hangs from its bottom-left corner: 16 × 16 at (0, 64) covers y 48..64.
        { new { id = 1, name = "it", type = "", gid = 2, x = 0, y = 64, width = 16, height = 16 }, 8, H - 56, 0 },
        // An ellipse, like a rectangle, at its centre.
        { new { id = 1, name = "it", type = "", ellipse = true, x = 100, y = 100, width = 20, height = 20 }, 110, H - 110, 0 },
        // A polygon at its origin.
        { new { id = 1, name = "it", type = "", x = 40, y = 40, polygon = new[] { new { x = 0, y = 0 }, new { x = 16, y = 0 }, new { x = 0, y = 16 } } }, 40, H - 40, 0 },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Objects_land_where_the_editor_shows_them(object shape, float x, float y, float rotation)
    {
        using var c = new TempContent();
        c.WriteRoom("r", Map(10, 12, new[] { Objects(shape) }));
        var o = c.Load("r").Scene.Find("it");
        Assert.Equal(x, o.Position.X, 3);
        Assert.Equal(y, o.Position.Y, 3);
        Assert.Equal(rotation, o.Rotation, 3);
    }

    [Fact]
    public void Tile_layers_sit_at_their_top_left_corner_with_rows_from_the_top()
    {
        using var c = new TempContent();
        // The high bits of a cell carry flags and the low bits the tile number. Numbers start at 1
        // because 0 means an empty cell, so cell value 2 is tile 1 of the sheet.
        const uint flipH = 0x8000_0000u, rotated = 0x2000_0000u;
        var cells = new uint[10 * 12];
        cells[0] = 2;                  // top-left cell: tile 1 of the sheet
        // Cells run row by row: column 9 of row 11 is index 10 * 11 + 9 = 119, the last of 120.
        cells[10 * 11 + 9] = flipH | 3; // bottom-right cell: tile 2, mirrored
        c.WriteRoom("r", Map(10, 12, new object[]
        {
            new { type = "tilelayer", name = "Deco", id = 1, width = 10, height = 12, offsetx = 8, offsety = 16, data = cells },
        }));
        var grid = c.Load("r").Scene.Find("Deco").Get<TileGrid>();
        // The layer's offset moves its corner 8 right and 16 down, to (8, 176) in the world.
        Assert.Equal(new Vector2(8, H - 16), grid.Owner.Position);
        Assert.Equal((10, 12, 16, "tiles_alpha", 8), (grid.width, grid.height, grid.tileSize, grid.tileset, grid.columns));
        Assert.Equal(2, grid.TileAt(0, 0));
        // The grid keeps the mirror flag in the cell. With the top bit set the value is beyond
        // int's range, so the constant cast needs unchecked.
        Assert.Equal(unchecked((int)(flipH | 3)), grid.TileAt(9, 11));
        Assert.Equal(0, grid.TileAt(1, 0));

        // A tile turned by the editor's diagonal flip cannot be drawn and is reported.
        cells[5] = rotated | 2;
        c.WriteRoom("r", Map(10, 12, new object[] { new { type = "tilelayer", name = "Deco", id = 1, width = 10, height = 12, data = cells } }));
        // Prepare alone raises the error, before anything is built.
        var ex = Assert.Throws<RoomLoadException>(() => c.Source().Prepare("r"));
        Assert.StartsWith("rooms/r.tmj: layer 'Deco': tile at column 5, row 0: the tile is rotated", ex.Message);
    }

    [Fact]
    public void Shapes_give_their_size_to_colliders_the_data_leaves_unset()
    {
        using var c = new TempContent();
        // A size given by a template counts as set, just like one given in the room, so the 48 ×
        // 32 shape must not replace it.
        c.WriteTemplate("Crate", new { behaviours = new object[] { new { @class = "BoxCollider", fields = new { size = new[] { 10, 10 } } } } });
        c.WriteRoom("r", Map(10, 12, new[]
        {
            Objects(
                Rect(1, "Box", 0, 0, 48, 32, "", Behaviour("BoxCollider", new { isTrigger = true })),
                Rect(2, "Sized", 0, 0, 48, 32, "", Behaviour("BoxCollider", new { size = new { x = 4, y = 6 } })),
                Rect(3, "Crate", 0, 0, 48, 32, "Crate"),
                new { id = 4, name = "Ball", type = "", ellipse = true, x = 0, y = 0, width = 20, height = 20, properties = new[] { Behaviour("CircleCollider", new { }) } },
                new { id = 5, name = "Wedge", type = "", x = 40, y = 40, polygon = new[] { new { x = 0, y = 0 }, new { x = 16, y = 0 }, new { x = 0, y = 16 } }, properties = new[] { Behaviour("PolygonCollider", new { }) } },
                new { id = 6, name = "Rail", type = "", x = 40, y = 40, polyline = new[] { new { x = 0, y = 0 }, new { x = 32, y = 8 } }, properties = new[] { Behaviour("EdgeCollider", new { }) } }),
        }));
        var e = c.Load("r");
        Assert.Equal(new Vector2(48, 32), e.Scene.Find("Box").Get<BoxCollider>().size);
        Assert.True(e.Scene.Find("Box").Get<BoxCollider>().isTrigger);
        Assert.Equal(new Vector2(4, 6), e.Scene.Find("Sized").Get<BoxCollider>().size);
        Assert.Equal(new Vector2(10, 10), e.Scene.Find("Crate").Get<BoxCollider>().size);
        // An ellipse 20 wide gives a radius of half that.
        Assert.Equal(10, e.Scene.Find("Ball").Get<CircleCollider>().radius);
        // Points stay relative to the object's origin, so only the sign of y changes, (0, 16) to
        // (0, −16), and the map height plays no part.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(16, 0), new Vector2(0, -16) }, e.Scene.Find("Wedge").Get<PolygonCollider>().points);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(32, -8) }, e.Scene.Find("Rail").Get<EdgeCollider>().points);
    }

    [Fact]
    public void A_parent_property_keeps_the_child_where_the_editor_shows_it()
    {
        using var c = new TempContent();
        // The child is listed before its parent, so the link has to work whatever the order in the
        // file.
        c.WriteRoom("r", Map(10, 12, new[]
        {
            Objects(
                Point(1, "Child", 50, 100, "", Prop("parent", "object", 2)),
                Point(2, "Holder", 40, 80, "", Prop("scale", "string", "-1,1"))),
        }));
        var e = c.Load("r");
        var holder = e.Scene.Find("Holder");
        var child = e.Scene.Find("Child");
        Assert.Same(holder, child.Parent);
        Assert.Equal(new Vector2(50, H - 100), child.Position);
        // In the world the child is at (50, 92) and the holder at (40, 112), a difference of (10,
        // −20). The holder's x scale of −1 turns the 10 into −10.
        Assert.Equal(new Vector2(-10, -20), child.LocalPosition); // the holder faces left
        // A parented object is no longer a root, which leaves just the holder.
        Assert.Single(e.Scene.Roots);
    }

    [Fact]
    public void Parents_cannot_go_round_in_a_circle()
    {
        using var c = new TempContent();
        c.WriteRoom("r", Map(10, 12, new[]
        {
            Objects(Point(1, "A", 0, 0, "", Prop("parent", "object", 2)), Point(2, "B", 0, 0, "", Prop("parent", "object", 1))),
        }));
        var ex = Assert.Throws<RoomLoadException>(() => c.Source().Prepare("r"));
        // The error falls on B: A's link to B is accepted first, and B's link back to A would
        // close the circle.
        Assert.Contains("rooms/r.tmj: 'B' (id 2): parent: 'A' is already inside 'B'", ex.Message);
    }
}
