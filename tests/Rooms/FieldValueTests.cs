/*
 * Sets the fields of a RoomProbe from room data and checks what arrives. ProbeRoom writes a single
 * member as raw JSON; the good values are loaded, read back by reflection and turned into text by
 * Show, while the bad ones must be refused by Prepare with a message that names the place. The
 * remaining tests cover references between objects and templates, and that one prepared plan can
 * be built repeatedly without shared state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

/// <summary>Values of every field kind, written as the map editor writes them, reach the built behaviour.</summary>
public class FieldValueTests
{
    /// <summary>A room with object 1 "Other" (a marker) and object 2 "Probe" whose RoomProbe gets one member.</summary>
    private static object ProbeRoom(string member, string json) => Map(layers: new[]
    {
        Objects(
            Point(1, "Other", 8, 8),
            Point(2, "Probe", 16, 16, "", Behaviour("RoomProbe", new Dictionary<string, JsonElement> { [member] = JsonDocument.Parse(json).RootElement }))),
    });

    /// <summary>
    /// Each row is a field, its JSON and the text Show gives for the result. Eight-digit colours
    /// have alpha first: 80 is 128 / 255, shown as 0.5. The words row reaches the parser as a\,b,
    /// c, where the backslash keeps the first comma inside an item, giving 'a,b' and 'c'. Points
    /// are parted by semicolons, as the comma already parts x from y. Empty text gives white for a
    /// colour, null for a sprite and an empty list for counts.
    /// </summary>
    public static TheoryData<string, string, string> Good => new()
    {
        { "number", "3", "3" },
        { "speed", "2.5", "2.5" },
        { "speed", "-4", "-4" },
        { "on", "true", "True" },
        { "text", "\"hi, there\"", "hi, there" },
        { "mood", "\"Angry\"", "Angry" },
        { "mood", "1", "Angry" },
        { "flags", "\"Red,Blue\"", "Red, Blue" },
        { "offset", "{\"x\":1,\"y\":-2}", "1,-2" },
        { "offset", "{\"y\":5}", "0,5" },
        { "offset", "\"3, 4.5\"", "3,4.5" },
        { "size", "{\"x\":32}", "32,16" },   // the member left out keeps the class's own value
        { "tint", "\"#80ff0000\"", "1 0 0 0.5" },
        { "tint", "\"#00ff00\"", "0 1 0 1" },
        { "tint", "\"\"", "1 1 1 1" },
        { "sprite", "\"tiles_alpha:tile_3\"", "tiles_alpha:tile_3" },
        { "sprite", "\"\"", "null" },
        { "clip", "\"jump\"", "jump" },
        { "counts", "\"1, 2,3\"", "[1|2|3]" },
        { "counts", "\"\"", "[]" },
        { "counts", "[4, 5]", "[4|5]" },
        { "words", "\"a\\\\,b, c\"", "[a,b|c]" },
        { "points", "\"1,2; 3,-4\"", "[1,2|3,-4]" },
        { "frames", "\"tiles_alpha:tile_1, tiles_alpha:tile_2\"", "[tiles_alpha:tile_1|tiles_alpha:tile_2]" },
        { "moods", "\"Angry, Calm\"", "[Angry|Calm]" },
        { "room", "\"somewhere\"", "somewhere" },
    };

    [Theory, MemberData(nameof(Good))]
    public void A_member_sets_its_field(string member, string json, string expected)
    {
        using var c = new TempContent();
        c.WriteRoom("r", ProbeRoom(member, json));
        var e = c.Load("r");
        var probe = e.Scene.Find("Probe").Get<RoomProbe>();
        // The member has to be the exact name of a public field of RoomProbe, or GetField returns
        // null and the test fails here.
        var value = typeof(RoomProbe).GetField(member).GetValue(probe);
        Assert.Equal(expected, Show(value));
    }

    /// <summary>
    /// Each row is a field, its JSON and a part of the expected message. Values are not converted
    /// to fit: the text "3" is no whole number and 1 is no true/false. A reference can fail because
    /// the object is absent, because its child is absent, or because it lacks the behaviour the
    /// field wants, as with peer.
    /// </summary>
    public static TheoryData<string, string, string> Bad => new()
    {
        { "number", "2.5", "expected a whole number, found 2.5" },
        { "number", "\"3\"", "expected a whole number, found \"3\"" },
        { "on", "1", "expected a true/false, found 1" },
        { "mood", "\"Sad\"", "expected a ProbeMood (Calm, Angry), found \"Sad\"" },
        { "offset", "\"1\"", "expected a Vector2, found \"1\"" },
        { "tint", "\"red\"", "expected a colour, found \"red\"" },
        { "sprite", "\"tiles_alpha:nope\"", "sprite sheet 'tiles_alpha' has no frame 'nope'" },
        { "sprite", "\"nosheet:x\"", "no sprite sheet 'nosheet' (sprites/nosheet.json)" },
        { "sprite", "\"tile_3\"", "'tile_3' is not a sprite name" },
        { "clip", "\"nope\"", "no sound clip 'nope' in sounds/sounds.json" },
        { "prefab", "\"Nope\"", "unknown template 'Nope' (no templates/Nope.json)" },
        { "counts", "\"1,x\"", "expected a whole number (in a list), found 'x'" },
        { "counts", "7", "expected a list of whole number" },
        { "target", "99", "refers to object id 99, which is not in the room" },
        { "marks", "\"Ghost\"", "refers to an object named 'Ghost', which is not in the room" },
        { "marks", "\"Other/Arm\"", "object 'Other' has no child at 'Arm'" },
        { "peer", "1", "object 'Other' has no RoomProbe" },
        { "nosuch", "1", "RoomProbe has no field 'nosuch' (it has: number, speed, on" },
        { "notAuthorable", "{}", "a field of type Dictionary`2 cannot be set from room data" },
    };

    [Theory, MemberData(nameof(Bad))]
    public void A_wrong_value_names_the_object_and_field(string member, string json, string problem)
    {
        using var c = new TempContent();
        c.WriteRoom("r", ProbeRoom(member, json));
        // The values are checked while the room is prepared, so a bad one is found without
        // building any object.
        var ex = Assert.Throws<RoomLoadException>(() => c.Source().Prepare("r"));
        Assert.StartsWith($"rooms/r.tmj: 'Probe' (id 2): RoomProbe.{member}: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void References_reach_objects_behaviours_template_children_and_templates()
    {
        using var c = new TempContent();
        // The marks list shows three ways to point at an object: by name, by # and id, and by a
        // path to a child that comes from a template. Probe and Second refer to each other, so one
        // of the two references must reach an object listed later.
        c.WriteRoom("r", Map(layers: new[]
        {
            Objects(
                Point(1, "Other", 8, 8),
                Point(2, "Probe", 16, 16, "", Behaviour("RoomProbe", new { target = 1, peer = 3, marks = "Other, #3, Backdrop/Far", prefab = "SpriteObject" })),
                Point(3, "Second", 24, 24, "", Behaviour("RoomProbe", new { target = 2 })),
                Point(4, "Backdrop", 0, 0, "RoomBackground")),
        }));
        var e = c.Load("r");
        var probe = e.Scene.Find("Probe").Get<RoomProbe>();
        var second = e.Scene.Find("Second");
        Assert.Same(e.Scene.Find("Other"), probe.target);
        // The data gives an object's id, but a field typed as a behaviour receives that behaviour
        // and not the object.
        Assert.Same(second.Get<RoomProbe>(), probe.peer);
        Assert.Same(e.Scene.Find("Probe"), second.Get<RoomProbe>().target);
        // The list keeps the order in which the data names the objects.
        Assert.Equal(new[] { e.Scene.Find("Other"), second, e.Scene.Find("Backdrop").FindChild("Far") }, probe.marks);

        // A template field holds a tree outside the scene that copies can be made of.
        Assert.NotNull(probe.prefab);
        Assert.Null(probe.prefab.Scene);
        Assert.NotNull(probe.prefab.Get<SpriteRenderer>());
        var copy = e.Scene.Instantiate(probe.prefab, new Vector2(5, 6));
        // The copy takes its name from the template, and Find returns the copy, so the template's
        // own tree is not found in the scene.
        Assert.Same(copy, e.Scene.Find("Sprite"));
        Assert.Equal(new Vector2(5, 6), copy.Position);
    }

    [Fact]
    public void Each_build_makes_its_own_objects_and_lists()
    {
        using var c = new TempContent();
        c.WriteRoom("r", Map(layers: new[]
        {
            Tiles("Floor", 8, 6, Enumerable.Repeat(2, 48).ToArray()),
            Objects(Point(2, "Probe", 16, 16, "", Behaviour("RoomProbe", new { counts = "1,2", prefab = "SpriteObject" }))),
        }));
        // Prepared once and built twice below, each time by an engine of its own.
        var plan = c.Source().Prepare("r");
        var first = new Heliox.Platform.Engine(new CodeRooms().Add("a", plan.Build), content: c.Content);
        var second = new Heliox.Platform.Engine(new CodeRooms().Add("a", plan.Build), content: c.Content);
        Assert.True(first.LoadRoomNow("a"));
        Assert.True(second.LoadRoomNow("a"));
        RoomProbe p1 = first.Scene.Find("Probe").Get<RoomProbe>(), p2 = second.Scene.Find("Probe").Get<RoomProbe>();
        Assert.NotSame(p1, p2);
        // Lists are compared by reference, since equal contents would prove nothing: a shared list
        // would let a change in one room show up in the other.
        Assert.NotSame(p1.counts, p2.counts);
        Assert.NotSame(p1.prefab, p2.prefab);
        Assert.NotSame(first.Scene.Find("Floor").Get<TileGrid>().tiles, second.Scene.Find("Floor").Get<TileGrid>().tiles);
    }

    /// <summary>
    /// Turns a field's value into the text used in the Good table, calling itself for the items of
    /// a list. The string case must stand before IEnumerable, because a string is also a sequence
    /// and "jump" would come out as [j|u|m|p]. Null becomes the word null, which keeps it apart
    /// from empty text.
    /// </summary>
    private static string Show(object v) => v switch
    {
        null => "null",
        Vector2 p => $"{Num(p.X)},{Num(p.Y)}",
        Color c => $"{Num(c.R)} {Num(c.G)} {Num(c.B)} {Num(c.A)}",
        float f => Num(f),
        string s => s,
        IEnumerable list => "[" + string.Join("|", list.Cast<object>().Select(Show)) + "]",
        _ => v.ToString(),
    };

    /// <summary>
    /// Rounding hides the fraction of colour bytes, 0.50196 becoming 0.5, and the invariant culture
    /// keeps the decimal point whatever the machine's language.
    /// </summary>
    private static string Num(float f) => Math.Round(f, 2).ToString(CultureInfo.InvariantCulture);
}
