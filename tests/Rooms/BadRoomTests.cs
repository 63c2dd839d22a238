using System.Text.Json;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

/// <summary>A broken room file fails to load with one message naming the file and the place; the game stays where it was.</summary>
public class BadRoomTests
{
    public static TheoryData<string, string> Files => new()
    {
        { "{ \"type\": \"map\", \"width\": ", "rooms/bad.tmj: -: -: not valid JSON (line 1" },
        { "[]", "rooms/bad.tmj: -: -: a map file holds one JSON object" },
        { Json(new { type = "tileset" }), "rooms/bad.tmj: -: -: this is a \"tileset\" file, not a map" },
        { Json(Map(tileset: "tilesets/missing.tsj")), "rooms/bad.tmj: (tilesets): tilesets/missing.tsj: tileset file " },
        { Json(Map(tileset: "tilesets/stale.tsj")), "rooms/bad.tmj: (tilesets): tilesets/stale.tsj: the tileset has 5 columns but its picture is 128 pixels wide (8 columns)" },
        { Json(new { type = "map", width = 4, height = 4, tilewidth = 32, tileheight = 32, layers = Array.Empty<object>() }), "rooms/bad.tmj: -: -: tiles are 32 × 32; rooms use 16 × 16 tiles" },
        { Json(Map(layers: new[] { Objects(Point(1, "Thing", 0, 0, "Nope")) })), "rooms/bad.tmj: 'Thing' (id 1): class: unknown template 'Nope' (no templates/Nope.json)" },
        { Json(Map(layers: new[] { Objects(Point(1, "Thing", 0, 0, "", Behaviour("RoomProbe", new { target = 99 }))) })), "rooms/bad.tmj: 'Thing' (id 1): RoomProbe.target: refers to object id 99, which is not in the room" },
        { Json(Map(layers: new[] { Objects(Point(1, "Thing", 0, 0, "", Behaviour("Nope", new { }))) })), "rooms/bad.tmj: 'Thing' (id 1): Nope: unknown behaviour class 'Nope'" },
        { Json(Map(layers: new[] { Objects(Point(1, "Thing", 0, 0, "", Prop("speed", "float", 2))) })), "rooms/bad.tmj: 'Thing' (id 1): speed: unknown property" },
        { Json(Map(layers: new[] { Objects(Point(1, "Thing", 0, 0, "", Behaviour("Arm/RoomProbe", new { }))) })), "rooms/bad.tmj: 'Thing' (id 1): Arm/RoomProbe: the object has no child at 'Arm'" },
        { Json(Map(layers: new[] { Objects(Point(1, "Thing", 0, 0, "", Behaviour("Probe", new { }, "RoomProbe"))) })), "rooms/bad.tmj: 'Thing' (id 1): Probe: a behaviour property is named after its class" },
        { Json(Map(layers: new[] { Tiles("Deco", 8, 6, new int[48], new[] { Prop("collision", "string", "Solid") }) })), "rooms/bad.tmj: layer 'Deco': collision: expected \"Platforms\", \"Oneway\" or \"none\"" },
        { Json(Map(layers: new[] { Tiles("Deco", 8, 6, new int[40]) })), "rooms/bad.tmj: layer 'Deco': -: the layer has 40 cells for 8 × 6" },
        { Json(Map(layers: new[] { Tiles("Deco", 8, 6, Enumerable.Repeat(99, 48).ToArray()) })), "rooms/bad.tmj: layer 'Deco': tile at column 0, row 0: tile id 99 belongs to no tileset of the map" },
        { Json(Map(layers: new[] { new { type = "imagelayer", name = "Sky", image = "sky.png" } })), "rooms/bad.tmj: layer 'Sky': -: image layers are not read" },
        { Json(Map(layers: new object[] { new { type = "tilelayer", name = "Deco", width = 2, height = 1, data = new object[] { 1, "two" } } })), "rooms/bad.tmj: layer 'Deco': -: cell 1 is \"two\", not a tile id" },
        { Json(Map(layers: new object[] { 5 })), "rooms/bad.tmj: -: -: a layer is not an object" },
        { Json(Map(layers: new[] { Objects(new { id = 1, name = "P", type = "", properties = new object[] { new { name = "parent", type = "object", value = "x" } } }) })), "rooms/bad.tmj: 'P' (id 1): parent: expected an object property" },
        { Json(Map(properties: new[] { Prop("music", "string", "bgMain") })), "rooms/bad.tmj: (map): music: unknown map property" },
        { Json(Map(layers: new[] { Objects(Point(1, "Twin", 0, 0), Point(2, "Twin", 0, 0), Point(3, "P", 0, 0, "", Behaviour("RoomProbe", new { marks = "Twin" }))) })),
          "rooms/bad.tmj: 'P' (id 3): RoomProbe.marks: 2 objects are named 'Twin' (ids 1, 2); name one with #id" },
    };

    [Theory, MemberData(nameof(Files))]
    public void A_bad_room_is_refused_and_the_game_stays_in_its_room(string text, string message)
    {
        using var c = new TempContent();
        c.WriteRoom("good", Map(layers: new[] { Objects(Point(1, "Keeper", 0, 0)) }));
        c.Write("rooms/bad.tmj", text);
        c.Write("rooms/tilesets/stale.tsj", File.ReadAllText(c.PathOf("rooms/tilesets/tiles_alpha.tsj")).Replace("\"columns\":8", "\"columns\":5"));
        var e = c.Load("good");
        var keeper = e.Scene.Find("Keeper");

        Assert.False(e.LoadRoomNow("bad"));
        Assert.StartsWith("cannot load room 'bad': " + message, e.LastRoomError);
        Assert.Equal("good", e.RoomName);
        Assert.Same(keeper, e.Scene.Find("Keeper"));
    }

    [Fact]
    public void Several_problems_are_counted_in_the_message_and_listed_by_the_checker()
    {
        using var c = new TempContent();
        c.WriteRoom("bad", Map(layers: new[] { Objects(Point(1, "A", 0, 0, "Nope"), Point(2, "B", 0, 0, "Nope2")) }));
        var ex = Assert.Throws<RoomLoadException>(() => c.Source().Prepare("bad"));
        Assert.EndsWith("(and 1 more; run --check-rooms for the list)", ex.Message);
        Assert.Equal(2, c.Source().Analyze("bad").Problems.Count);
    }

    [Fact]
    public void An_edited_file_is_read_again()
    {
        using var c = new TempContent();
        var source = c.Source();
        c.WriteRoom("r", Map(layers: new[] { Objects(Point(1, "Before", 0, 0)) }));
        Assert.Null(source.Analyze("r").Problems.Items.FirstOrDefault());
        c.Write("rooms/r.tmj", "{");
        File.SetLastWriteTimeUtc(c.PathOf("rooms/r.tmj"), DateTime.UtcNow.AddSeconds(5));
        Assert.Throws<RoomLoadException>(() => source.Prepare("r"));
    }

    private static string Json(object o) => JsonSerializer.Serialize(o);
}
