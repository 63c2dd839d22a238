/*
 * Checks AreaWorld, which reads a Tiled .world file and gives each room's rectangle in a frame
 * where y points up. The tests cover a made-up world, the game's own areas, and a world that has
 * to be refused.
 */
using System.Text.Json;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

public class WorldTests
{
    [Fact]
    public void A_world_places_its_rooms_in_the_y_up_frame()
    {
        using var c = new TempContent();
        c.CopyRoom("test_room");
        c.Write("rooms/map_test.world", JsonSerializer.Serialize(new
        {
            type = "world",
            maps = new object[]
            {
                new { fileName = "test_room.tmj", x = 512, y = -192, width = 512, height = 192 },
                new { fileName = "test_room2.tmj", x = 0, y = 0 },
            },
        }));
        // The second entry has no width or height, so its room file has to exist before the world
        // is asked for the rectangle.
        File.Copy(c.PathOf("rooms/test_room.tmj"), c.PathOf("rooms/test_room2.tmj"));
        var w = AreaWorld.Load(c.Content, "map_test");
        Assert.Equal(new[] { "test_room", "test_room2" }, w.Rooms);
        // The editor's (512, −192) top-left is above the origin: its bottom edge lies on y = 0.
        Assert.True(w.TryGetRect("test_room", out var a));
        Assert.Equal(new RoomRect(512, 0, 512, 192), a);
        // Without a size the room file gives it (32 × 12 tiles).
        Assert.True(w.TryGetRect("test_room2", out var b));
        // A RoomRect holds the bottom edge, so y is −(0 + 192) = −192; for the first room it is
        // −(−192 + 192) = 0.
        Assert.Equal(new RoomRect(0, -192, 512, 192), b);
        Assert.False(w.Contains("scene_0"));
    }

    [Fact]
    public void The_game_areas_read()
    {
        var content = new Heliox.Platform.Content(TempContent.RealRoot);
        Assert.Equal(new[] { "map_alpha", "map_beta", "map_gamma" }, AreaWorld.Areas(content));
        // Loading each area also proves that its file can be read, not just listed.
        foreach (var area in AreaWorld.Areas(content)) Assert.Equal(area, AreaWorld.Load(content, area).Name);
    }

    [Fact]
    public void A_broken_world_names_its_file()
    {
        using var c = new TempContent();
        // The path leaves the rooms folder, which is refused when the world loads; no such room
        // file has to exist.
        c.Write("rooms/map_bad.world", "{ \"maps\": [ { \"fileName\": \"../elsewhere/x.tmj\" } ] }");
        var ex = Assert.Throws<RoomLoadException>(() => AreaWorld.Load(c.Content, "map_bad"));
        Assert.StartsWith("rooms/map_bad.world: ../elsewhere/x.tmj: -: a world lists rooms of its own folder", ex.Message);
    }
}
