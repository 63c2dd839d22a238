/*
 * Feeds broken rooms, tilesets and paths to the room loader and checks what it reports and what it
 * leaves untouched. Each test builds its own temporary content folder, writes files into it with
 * the MapJson helpers, and then goes in by one of several ways: an engine's LoadRoomNow, which
 * returns false and sets LastRoomError; the source's Prepare, which throws; its Analyze, which
 * returns the problems as a list; or the content's PathOf. The expected messages are compared word
 * for word at their start or end, so rewording a loader message means changing it here too.
 */
using System.Text.Json;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

/// <summary>A broken room file fails to load with one message naming the file and the place; the game stays where it was.</summary>
public class BadRoomTests
{
    /// <summary>
    /// Each row is the text of rooms/bad.tmj and the start of the message it must give: file,
    /// place, property or file concerned, then the problem, with a dash where a part does not
    /// apply. Only the start is compared, so a row can stop before wording that varies, such as the
    /// JSON parser's position. The large sizes are picked for 32-bit arithmetic: 65536 × 65536
    /// wraps to 0, and 46341 × 46341 is 2147488281, just above the largest int, 2147483647.
    /// </summary>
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
        { Json(Map(2, 1, layers: new object[] { new { type = "tilelayer", name = "Deco", width = 2, height = 1, data = new object[] { 1, "two" } } })), "rooms/bad.tmj: layer 'Deco': -: cell 1 is \"two\", not a tile id" },
        { Json(Map(layers: new object[] { 5 })), "rooms/bad.tmj: -: -: a layer is not an object" },
        { Json(Map(layers: new[] { Objects(new { id = 1, name = "P", type = "", properties = new object[] { new { name = "parent", type = "object", value = "x" } } }) })), "rooms/bad.tmj: 'P' (id 1): parent: expected an object property" },
        { Json(Map(properties: new[] { Prop("music", "string", "bgMain") })), "rooms/bad.tmj: (map): music: unknown map property" },
        { Json(Map(layers: new[] { Objects(Point(1, "Twin", 0, 0), Point(2, "Twin", 0, 0), Point(3, "P", 0, 0, "", Behaviour("RoomProbe", new { marks = "Twin" }))) })),
          "rooms/bad.tmj: 'P' (id 3): RoomProbe.marks: 2 objects are named 'Twin' (ids 1, 2); name one with #id" },
        // Sizes are checked before any cells are made: products that overflow, negative and absurd sizes.
        { Json(Map(65536, 65536)), "rooms/bad.tmj: -: -: the map is 65536 × 65536 tiles; a room is 1 to 4096 tiles a side" },
        { Json(Map(100000, 100000)), "rooms/bad.tmj: -: -: the map is 100000 × 100000 tiles" },
        { Json(Map(-8, 6)), "rooms/bad.tmj: -: -: the map is -8 × 6 tiles" },
        { Json(Map(0, 6)), "rooms/bad.tmj: -: -: the map is 0 × 6 tiles" },
        { Json(Map(8, 6, layers: new object[] { new { type = "tilelayer", name = "Deco", width = 46341, height = 46341, data = new[] { 1 } } })), "rooms/bad.tmj: layer 'Deco': -: the layer is 46341 × 46341 tiles; a room is 1 to 4096" },
        { Json(Map(8, 6, layers: new object[] { new { type = "tilelayer", name = "Deco", width = 4, height = 4, data = new int[16] } })), "rooms/bad.tmj: layer 'Deco': -: the layer is 4 × 4 tiles in a 8 × 6 map" },
        { Json(Map(8, 6, layers: new object[] { new { type = "tilelayer", name = "Deco", width = 8, height = -6, data = new int[48] } })), "rooms/bad.tmj: layer 'Deco': -: the layer is 8 × -6 tiles" },
        // Paths named by a room stay inside the content folder.
        { Json(Map(tileset: "/etc/hostname")), "rooms/bad.tmj: (tilesets): /etc/hostname: the tileset file /etc/hostname is outside the content folder" },
        { Json(Map(tileset: "../../../elsewhere/tiles.tsj")), "rooms/bad.tmj: (tilesets): ../../../elsewhere/tiles.tsj: the tileset file " },
        { Json(Map(layers: new[] { Objects(new { id = 1, name = "T", template = "../../outside.tj", x = 0, y = 0 }) })), "rooms/bad.tmj: 'T' (id 1): template: the Tiled template " },
    };

    /// <summary>
    /// Runs once for each row of Files, each time with a fresh content folder and engine.
    /// </summary>
    [Theory, MemberData(nameof(Files))]
    public void A_bad_room_is_refused_and_the_game_stays_in_its_room(string text, string message)
    {
        using var c = new TempContent();
        // A room that loads has to be current first, or there would be nothing for the failed load
        // to leave in place.
        c.WriteRoom("good", Map(layers: new[] { Objects(Point(1, "Keeper", 0, 0)) }));
        c.Write("rooms/bad.tmj", text);
        // The picture stays 128 pixels wide, which is 8 columns of 16, while the file now claims
        // 5. The replacement depends on the exact text "columns":8 without a space; if the tileset
        // were written differently, the copy would stay valid and the stale row would fail.
        c.Write("rooms/tilesets/stale.tsj", File.ReadAllText(c.PathOf("rooms/tilesets/tiles_alpha.tsj")).Replace("\"columns\":8", "\"columns\":5"));
        var e = c.Load("good");
        var keeper = e.Scene.Find("Keeper");

        Assert.False(e.LoadRoomNow("bad"));
        Assert.StartsWith("cannot load room 'bad': " + message, e.LastRoomError);
        Assert.Equal("good", e.RoomName);
        // Comparing the reference, not just the name, shows that the room was neither torn down
        // nor loaded a second time: a reload would make a new Keeper.
        Assert.Same(keeper, e.Scene.Find("Keeper"));
    }

    [Fact]
    public void Several_problems_are_counted_in_the_message_and_listed_by_the_checker()
    {
        using var c = new TempContent();
        // Two objects with two different unknown templates give two separate problems.
        c.WriteRoom("bad", Map(layers: new[] { Objects(Point(1, "A", 0, 0, "Nope"), Point(2, "B", 0, 0, "Nope2")) }));
        // Prepare throws a single exception that spells out one problem and counts the others, so
        // two problems read as "1 more".
        var ex = Assert.Throws<RoomLoadException>(() => c.Source().Prepare("bad"));
        Assert.EndsWith("(and 1 more; run --check-rooms for the list)", ex.Message);
        // Analyze does not throw for the same room; it hands back the full list.
        Assert.Equal(2, c.Source().Analyze("bad").Problems.Count);
    }

    [Fact]
    public void A_tileset_that_cannot_be_read_is_one_problem_however_many_tiles_use_it()
    {
        using var c = new TempContent();
        // 48 cells fill the 8 × 6 layers exactly, so the cell count adds no problem of its own.
        var full = Enumerable.Repeat(3, 48).ToArray();
        // Two full layers make 96 cells that point into the missing tileset, yet one problem is
        // expected.
        c.WriteRoom("missing", Map(layers: new[] { Tiles("Deco", 8, 6, full), Tiles("Back", 8, 6, full) }, tileset: "tilesets/gone.tsj"));
        // The first 40 characters of a real tileset leave a file that exists but breaks off in the
        // middle of its JSON, a different case from the missing one above.
        c.Write("rooms/tilesets/cut.tsj", File.ReadAllText(c.PathOf("rooms/tilesets/tiles_alpha.tsj"))[..40]);
        c.WriteRoom("truncated", Map(layers: new[] { Tiles("Deco", 8, 6, full) }, tileset: "tilesets/cut.tsj"));
        // Tiles of no tileset at all: the first is named, the rest counted.
        c.WriteRoom("stray", Map(layers: new[] { Tiles("Deco", 8, 6, Enumerable.Repeat(99, 48).ToArray()) }));

        // Assert.Single does the counting here: it fails on a second problem and otherwise returns
        // the only one, whose message is then checked.
        Assert.Contains("tileset file", Assert.Single(c.Source().Analyze("missing").Problems.Items).Message);
        Assert.Contains("cannot be read", Assert.Single(c.Source().Analyze("truncated").Problems.Items).Message);
        // All 48 cells hold the unknown id 99; one is named, which leaves 47.
        Assert.EndsWith("(and 47 more tiles like it in the layer)", Assert.Single(c.Source().Analyze("stray").Problems.Items).Message);
    }

    [Fact]
    public void Content_paths_that_only_look_inside_the_folder_are_refused()
    {
        using var c = new TempContent();
        // The sibling's path begins with the whole text of the root's path, so a check that
        // compared bare string prefixes would take it for a place inside. It lies beside the
        // content root, not in it, and is therefore deleted separately at the end.
        var sibling = c.Root + "_evil";
        Directory.CreateDirectory(sibling);
        try
        {
            File.WriteAllText(Path.Combine(sibling, "x.wav"), "");
            // The file really exists, so the refusal is about where it lies and not about a
            // missing file.
            Assert.Throws<InvalidDataException>(() => c.Content.PathOf($"../{Path.GetFileName(sibling)}/x.wav"));
            Assert.Throws<InvalidDataException>(() => c.Content.PathOf("/etc/hostname"));
            // A link inside the folder that points out of it.
            Directory.CreateSymbolicLink(c.PathOf("sounds/out"), sibling);
            // As text this path stays within the folder; only following the link shows that it
            // leads out.
            Assert.Throws<InvalidDataException>(() => c.Content.PathOf("sounds/out/x.wav"));
            // The counterpart: a path with dots that ends up inside the folder is accepted, so
            // ".." alone is no ground for refusal.
            Assert.EndsWith("sounds.json", c.Content.PathOf("sounds/../sounds/sounds.json"));
        }
        finally { Directory.Delete(sibling, recursive: true); }
    }

    /// <summary>
    /// Covers the rules that are set on the source, on top of the checks on the file itself. A room
    /// counts as playable here through its Hero object or through its map property, and both ways
    /// must lead to the same message.
    /// </summary>
    [Fact]
    public void With_the_game_s_rules_a_playable_room_without_the_objects_the_game_needs_does_not_load()
    {
        using var c = new TempContent();
        // With neither a Hero nor the playable property, this room loads under the same rules
        // although it has no LevelDetails.
        c.WriteRoom("good", Map(layers: new[] { Objects(Point(1, "Keeper", 0, 0)) }));
        c.WriteRoom("bare", Map(layers: new[] { Objects(Point(1, "Hero", 0, 0)) }));
        c.WriteRoom("no_objects", Map(properties: new[] { Prop("playable", "bool", true) }));
        // The source is built by hand so that Rules can be set before the engine gets it.
        var source = new TiledRoomSource(c.Content, TempContent.Catalog) { Rules = Heliox.Game.RoomRules.ForChecker(TempContent.Catalog) };
        var e = new Heliox.Platform.Engine(source, content: c.Content);
        Assert.True(e.LoadRoomNow("good"));

        foreach (var room in new[] { "bare", "no_objects" })
        {
            // Both rooms are tried on one engine, so the second attempt also shows that a failed
            // load leaves it able to go on.
            Assert.False(e.LoadRoomNow(room));
            Assert.StartsWith($"cannot load room '{room}': rooms/{room}.tmj: LevelDetails: -: missing: a playable room needs this object", e.LastRoomError);
            Assert.Equal("good", e.RoomName);
        }
    }

    [Fact]
    public void An_edited_file_is_read_again()
    {
        using var c = new TempContent();
        // One source serves both reads; a new one for the second read would start without anything
        // remembered and prove nothing.
        var source = c.Source();
        c.WriteRoom("r", Map(layers: new[] { Objects(Point(1, "Before", 0, 0)) }));
        // Taking the first problem instead of a count lets a failure show what was wrong with the
        // room.
        Assert.Null(source.Analyze("r").Problems.Items.FirstOrDefault());
        c.Write("rooms/r.tmj", "{");
        // Both writes can fall within the same tick of the file system's clock. Moving the time 5
        // seconds ahead makes the edit visible to a comparison of write times.
        File.SetLastWriteTimeUtc(c.PathOf("rooms/r.tmj"), DateTime.UtcNow.AddSeconds(5));
        Assert.Throws<RoomLoadException>(() => source.Prepare("r"));
    }

    /// <summary>
    /// With the parameter typed as object, the serializer goes by the runtime type, so anonymous
    /// types and the helpers' results are written with all their properties.
    /// </summary>
    private static string Json(object o) => JsonSerializer.Serialize(o);
}
