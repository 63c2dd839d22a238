/*
 * Loads the demo room through TiledRoomSource and the engine, as opposed to the small rooms that
 * other tests make up. The first test reads the real content and checks the built scene: tile
 * layers, merged colliders, start point and camera. The second edits a copy in a temporary folder
 * between two loads by the same engine and room source, so it also shows that the second load
 * takes in the new file. The expected numbers follow the room file and have to change with it.
 */
using Heliox.Game;
using System.Numerics;
using System.Text.Json.Nodes;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

/// <summary>The demo room of content/rooms, loaded the way the game loads it.</summary>
public class TestRoomTests
{
    [Fact]
    public void The_test_room_has_its_layers_camera_and_start()
    {
        var content = new Heliox.Platform.Content(TempContent.RealRoot);
        var e = new Heliox.Platform.Engine(new TiledRoomSource(content, GameCatalog.Behaviours), content: content);
        Assert.True(e.LoadRoomNow("test_room"), e.LastRoomError);

        // 32 × 12 tiles: 512 × 192 units, the top-left corner of every tile layer at (0, 192).
        var platforms = e.Scene.Find("Platforms");
        var grid = platforms.Get<TileGrid>();
        Assert.Equal((32, 12, new Vector2(0, 192)), (grid.width, grid.height, platforms.Position));
        Assert.Equal(("Solid", "Platforms"), (platforms.Tag, grid.sortingLayer));
        Assert.Equal("Untagged", e.Scene.Find("Oneway").Tag);
        // An object without a TileGrid is taken for a scrolling background, whose sorting layer is
        // read from its child "Far".
        Assert.Equal(new[] { "Background", "BackgroundNear", "Default" },
            new[] { "Background", "BackFar", "BackNear" }.Select(n => e.Scene.Find(n)).Select(o => o.Get<TileGrid>()?.sortingLayer ?? o.FindChild("Far").Get<ScrollingTexture>().sortingLayer));

        // Solid cells as boxes (column, row, width, height in tiles): the left wall above the ledge, the right
        // wall, the ledge with the wall beside it, the left wall below it, the pillar, the ground on both sides of
        // the pit, and the bottom row under the pit.
        var expected = new[] { (0, 0, 2, 4), (30, 0, 2, 9), (0, 4, 5, 1), (0, 5, 2, 4), (25, 6, 1, 3), (0, 9, 13, 2), (17, 9, 15, 2), (0, 11, 32, 1) }
            .Select(b => (new Vector2((b.Item1 + b.Item3 / 2f) * 16, -(b.Item2 + b.Item4 / 2f) * 16), new Vector2(b.Item3 * 16, b.Item4 * 16)));
        // Offsets run from the layer's top-left corner to the box's centre, with y negative
        // downwards: (0, 0, 2, 4) becomes offset (16, −32) and size (32, 64). Both sides are
        // sorted, so the order in which the colliders were added does not matter.
        Assert.Equal(expected.OrderBy(b => b.Item1.X).ThenBy(b => b.Item1.Y),
            platforms.Behaviours.OfType<BoxCollider>().Select(b => (b.offset, b.size)).OrderBy(b => b.offset.X).ThenBy(b => b.offset.Y));
        var oneway = e.Scene.Find("Oneway");
        Assert.Equal(Layers.Index("Oneway"), oneway.Layer);
        var board = Assert.Single(oneway.Behaviours.OfType<BoxCollider>());
        // One board four tiles wide, over columns 19 to 22 of row 6: its centre is 21 tiles across
        // and 6.5 down.
        Assert.Equal((new Vector2(21 * 16, -6.5f * 16), new Vector2(64, 16)), (board.offset, board.size));

        Assert.Equal(new Vector2(64, 48), e.Scene.Find("pos_start").Position); // on the ground, 3 tiles thick
        Assert.Equal(new Vector2(128, 96), e.Scene.Find("Main Camera").Position);
        Assert.NotNull(e.Scene.Find("Main Camera").Get<Camera>());
    }

    [Fact]
    public void A_changed_copy_of_the_room_loads_with_the_change()
    {
        using var c = new TempContent();
        c.CopyRoom("test_room");
        var source = new TiledRoomSource(c.Content, GameCatalog.Behaviours);
        var e = new Heliox.Platform.Engine(source, content: c.Content);
        Assert.True(e.LoadRoomNow("test_room"), e.LastRoomError);
        // These values before the edit show that the ones checked after it come from the changed
        // file.
        Assert.Equal(144, e.Scene.Find("Main Camera").Get<Camera>().viewHeight);
        Assert.Equal("tiles_alpha:tile_33", e.Scene.Find("Warning Light").Get<SpriteRenderer>().sprite.Name);

        var path = c.PathOf("rooms/test_room.tmj");
        var map = JsonNode.Parse(File.ReadAllText(path))!;
        var objects = map["layers"]!.AsArray().First(l => (string)l!["name"] == "Objects")!["objects"]!.AsArray();
        var camera = objects.First(o => (string)o!["name"] == "Main Camera")!;
        // This replaces the camera's whole property list, whereas the light below keeps its list
        // and has one value changed. That relies on the light's first property being the one that
        // holds the sprite.
        camera["properties"] = new JsonArray(new JsonObject
        {
            ["name"] = "Camera", ["type"] = "class", ["propertytype"] = "Camera", ["value"] = new JsonObject { ["viewHeight"] = 100 },
        });
        var light = objects.First(o => (string)o!["name"] == "Warning Light")!;
        light["properties"]![0]!["value"]!["sprite"] = "tiles_alpha:tile_34";
        File.WriteAllText(path, map.ToJsonString());
        // The write time is moved well past the first load's, so the change shows in it even if
        // both writes fall within one step of the file system's clock.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));

        // Unlike with LoadRoomNow, the result is looked at only after a frame has run.
        e.LoadRoom("test_room");
        e.RunFrame(1f / 60f);
        Assert.Equal(2, e.RoomLoads);
        Assert.Equal(100, e.Scene.Find("Main Camera").Get<Camera>().viewHeight);
        Assert.Equal("tiles_alpha:tile_34", e.Scene.Find("Warning Light").Get<SpriteRenderer>().sprite.Name);
    }
}
