/*
 * Checks how an object in a room gets its values when it is built from a template, and what is
 * reported when the template is broken. Each test writes templates and a small room into its own
 * temporary content folder, then either loads the room and reads the finished scene or expects the
 * preparation to throw. Values are layered: the class's defaults lie lowest, then the JSON
 * template, then a Tiled template if the object uses one, then the room's own properties.
 * RoomProbe serves as the behaviour whose fields show which layer won.
 */
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

/// <summary>Templates give objects their trees and values; the room overrides them member by member.</summary>
public class TemplateTests
{
    /// <summary>Root "Thing" with a RoomProbe pointing at its child "Eye", which has a RoomProbe of its own.</summary>
    private static readonly object ProbeThing = new
    {
        name = "Thing",
        tag = "Enemy",
        behaviours = new object[] { new { @class = "RoomProbe", fields = new { number = 2, text = "template", target = "Eye", size = new[] { 10, 20 } } } },
        children = new object[]
        {
            new { name = "Eye", position = new[] { 3, 4 }, behaviours = new object[] { new { @class = "RoomProbe", fields = new { text = "eye" } } } },
        },
    };

    /// <summary>
    /// Each field checked here is set at a different depth, so a wrong order of layers shows up as
    /// a wrong value: speed is set nowhere but in the class, number in the template, and text in
    /// both the template and the room.
    /// </summary>
    [Fact]
    public void Values_come_from_the_class_then_the_template_then_the_room()
    {
        using var c = new TempContent();
        c.WriteTemplate("ProbeThing", ProbeThing);
        // The first object has an empty name and so keeps the template's "Thing", while the second
        // is found by a name of its own. "Eye/RoomProbe" reaches the behaviour of a child by its
        // path, and RoomMarker, which the template lacks, is added to the object.
        c.WriteRoom("r", Map(layers: new[]
        {
            Objects(
                Point(1, "", 16, 16, "ProbeThing",
                    Behaviour("RoomProbe", new { text = "room", size = new { y = 5 } }),
                    Behaviour("Eye/RoomProbe", new { number = 7 }),
                    Behaviour("RoomMarker", new { label = "added" })),
                Point(2, "Other Thing", 48, 16, "ProbeThing")),
        }));
        var e = c.Load("r");
        var thing = e.Scene.Find("Thing");
        var probe = thing.Get<RoomProbe>();
        Assert.Equal("Enemy", thing.Tag);
        Assert.Equal(2, probe.number);          // template
        Assert.Equal("room", probe.text);       // room over template
        Assert.Equal(0.5f, probe.speed);        // the class's own default
        Assert.Equal(new System.Numerics.Vector2(10, 5), probe.size); // the room's y over the template's vector
        // The template holds only the text "Eye"; loading turns it into a reference to the child
        // object.
        Assert.Same(thing.FindChild("Eye"), probe.target);
        Assert.Equal("added", thing.Get<RoomMarker>().label);

        var eye = thing.FindChild("Eye").Get<RoomProbe>();
        Assert.Equal("eye", eye.text);
        Assert.Equal(7, eye.number);
        // The map is 6 tiles (96 units) high: the point (16, 16) is (16, 80), and the child sits 3, 4 from it.
        Assert.Equal(new System.Numerics.Vector2(19, 84), thing.FindChild("Eye").Position);

        // A second copy of the template has its own tree and its own values.
        var other = e.Scene.Find("Other Thing");
        // "Eye" has to be looked up inside each copy. A search through the whole scene could hand
        // both probes the same child.
        Assert.Same(other.FindChild("Eye"), other.Get<RoomProbe>().target);
        Assert.Equal("template", other.Get<RoomProbe>().text);
        // The template sets only text on Eye, so number is the class's 1; the 7 given to the first
        // copy must not reach this one.
        Assert.Equal(1, other.FindChild("Eye").Get<RoomProbe>().number);
        Assert.Null(other.Get<RoomMarker>());
    }

    /// <summary>
    /// Runs once for each of Tiled's two template formats, JSON (tj) and XML (tx). Both files carry
    /// the same name, type and values, so the same checks hold for both.
    /// </summary>
    [Theory]
    [InlineData("tj")]
    [InlineData("tx")]
    public void A_Tiled_template_lies_between_our_template_and_the_instance(string kind)
    {
        using var c = new TempContent();
        c.WriteTemplate("ProbeThing", ProbeThing);
        if (kind == "tj")
            c.Write("templates/probe.tj", System.Text.Json.JsonSerializer.Serialize(new
            {
                type = "template",
                @object = new { name = "From Tiled", type = "ProbeThing", width = 0, height = 0, point = true, properties = new[] { Behaviour("RoomProbe", new { number = 5, text = "tiled" }) } },
            }));
        else
            c.Write("templates/probe.tx", """
                <?xml version="1.0" encoding="UTF-8"?>
                <template>
                 <object name="From Tiled" type="ProbeThing">
                  <properties>
                   <property name="RoomProbe" type="class" propertytype="RoomProbe">
                    <properties>
                     <property name="number" type="int" value="5"/>
                     <property name="text" value="tiled"/>
                    </properties>
                   </property>
                  </properties>
                  <point/>
                 </object>
                </template>
                """);
        // The instance gives no name or type, so both come from the Tiled template, whose path is
        // relative to the room's folder. For number the layers are 1, 2, 5 and nothing, which
        // leaves 5; for text the last layer, "instance", wins.
        c.WriteRoom("r", Map(layers: new[]
        {
            Objects(new { id = 3, template = $"../templates/probe.{kind}", x = 32, y = 32, properties = new[] { Behaviour("RoomProbe", new { text = "instance" }) } }),
        }));
        var e = c.Load("r");
        var o = e.Scene.Find("From Tiled");
        // The y axis is turned over: in a map 96 units high, 32 from the top is 96 − 32 = 64 from
        // the bottom.
        Assert.Equal(new System.Numerics.Vector2(32, 64), o.Position); // a point: no centre shift
        Assert.Equal(5, o.Get<RoomProbe>().number);
        Assert.Equal("instance", o.Get<RoomProbe>().text);
        Assert.NotNull(o.FindChild("Eye"));
    }

    /// <summary>
    /// No template is written here, so the three used must already come with the temporary content.
    /// The room gives the camera no values at all, which makes its view height one that loading has
    /// to supply.
    /// </summary>
    [Fact]
    public void The_engine_templates_build()
    {
        using var c = new TempContent();
        c.WriteRoom("r", Map(layers: new[]
        {
            Objects(
                Point(1, "", 128, 48, "MainCamera"),
                Point(2, "", 0, 0, "RoomBackground", Behaviour("Far/ScrollingTexture", new { size = new { x = 512, y = 144 } })),
                Point(3, "Light", 40, 40, "SpriteObject", Behaviour("SpriteRenderer", new { sprite = "tiles_alpha:tile_33" }))),
        }));
        var e = c.Load("r");
        Assert.Equal(144, e.Scene.Find("Main Camera").Get<Camera>().viewHeight);
        // The room overrides only the size of this behaviour; its sprite and sorting layer must
        // survive from the template.
        var far = e.Scene.Find("Background").FindChild("Far").Get<ScrollingTexture>();
        Assert.Equal("bg_alpha_far:main_0", far.sprite.Name);
        Assert.Equal(new System.Numerics.Vector2(512, 144), far.size);
        Assert.Equal("Background", far.sortingLayer);
        Assert.Equal("tiles_alpha:tile_33", e.Scene.Find("Light").Get<SpriteRenderer>().sprite.Name);
    }

    /// <summary>
    /// A message reads file, object, member, problem, parted by colons. In the last case the JSON
    /// breaks off before any object is known, so dashes stand in the object and member places.
    /// </summary>
    [Theory]
    [InlineData("{ \"behaviours\": [ { \"class\": \"Nope\" } ] }", "templates/T.json: T: Nope: unknown behaviour class 'Nope'")]
    [InlineData("{ \"behaviours\": [ { \"class\": \"RoomProbe\", \"fields\": { \"target\": \"Missing\" } } ] }", "templates/T.json: T: RoomProbe.target: the template has no object at 'Missing'")]
    [InlineData("{ \"colour\": 1 }", "templates/T.json: T: colour: unknown key")]
    [InlineData("{ \"name\": ", "templates/T.json: -: -: not valid JSON")]
    public void A_broken_template_names_its_file_and_place(string text, string message)
    {
        using var c = new TempContent();
        c.Write("templates/T.json", text);
        c.WriteRoom("r", Map(layers: new[] { Objects(Point(1, "", 0, 0, "T")) }));
        // Preparing the room is enough to bring the error out; no engine or scene is needed.
        var ex = Assert.Throws<RoomLoadException>(() => c.Source().Prepare("r"));
        Assert.StartsWith(message, ex.Message);
        // CheckTemplate reports the same problem as items in a list, without a room and without
        // throwing.
        Assert.Contains(message, string.Join("\n", c.Source().CheckTemplate("T").Items));
    }
}
