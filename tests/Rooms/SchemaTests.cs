/*
 * Checks the Tiled project that is generated from the behaviour classes and the templates. One
 * test generates it from the game's own catalogue and content and compares the text with the
 * project file kept in that content. The other works on a temporary content folder with a test
 * catalogue and parses the result as JSON, to pin down how each kind of field is written. Both go
 * through TiledProjectSchema.Generate, which returns the project as text, so neither test changes
 * the project file.
 */
using Heliox.Game;
using System.Text.Json;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

public class SchemaTests
{
    [Fact]
    public void The_committed_editor_project_is_up_to_date()
    {
        var content = new Heliox.Platform.Content(TempContent.RealRoot);
        var fresh = TiledProjectSchema.Generate(GameCatalog.Behaviours, new TemplateLibrary(content, GameCatalog.Behaviours));
        var path = content.PathOf(TiledProjectSchema.ProjectFile);
        // Line endings are evened out because a checkout may hold \r\n. A missing file ends in the
        // failed assertion below, which names the command to run, instead of an exception from the
        // read.
        var committed = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        Assert.True(fresh == committed, $"{TiledProjectSchema.ProjectFile} is out of date with the behaviour classes or templates: run `{TiledProjectSchema.RegenerateCommand}`");
    }

    [Fact]
    public void Behaviours_become_class_types_with_their_defaults()
    {
        using var c = new TempContent();
        // The template gives number the value 9 while the class has 1, so the checks below can
        // tell the class's type from the template's.
        c.WriteTemplate("ProbeBox", new { behaviours = new object[] { new { @class = "RoomProbe", fields = new { number = 9, offset = new[] { 1, 2 }, counts = new[] { 1, 2 } } } } });
        using var doc = JsonDocument.Parse(TiledProjectSchema.Generate(TempContent.Catalog, new TemplateLibrary(c.Content, TempContent.Catalog)));
        var types = doc.RootElement.GetProperty("propertyTypes").EnumerateArray().ToDictionary(t => t.GetProperty("name").GetString());
        var members = types["RoomProbe"].GetProperty("members").EnumerateArray().ToDictionary(m => m.GetProperty("name").GetString());

        // Indentation is stripped, but the order of the keys still counts.
        string Shape(string name) => members[name].GetRawText().Replace(" ", "").Replace("\n", "");
        Assert.Equal("{\"name\":\"number\",\"type\":\"int\",\"value\":1}", Shape("number"));
        Assert.Equal("{\"name\":\"speed\",\"type\":\"float\",\"value\":0.5}", Shape("speed"));
        Assert.Equal("{\"name\":\"mood\",\"propertyType\":\"ProbeMood\",\"type\":\"string\",\"value\":\"Calm\"}", Shape("mood"));
        Assert.Equal("{\"name\":\"offset\",\"propertyType\":\"Vector2\",\"type\":\"class\",\"value\":{}}", Shape("offset"));
        Assert.Equal("{\"name\":\"tint\",\"type\":\"color\",\"value\":\"#ffffffff\"}", Shape("tint"));
        Assert.Equal("{\"name\":\"target\",\"type\":\"object\",\"value\":0}", Shape("target"));
        Assert.Equal("{\"name\":\"peer\",\"type\":\"object\",\"value\":0}", Shape("peer"));
        Assert.Equal("{\"name\":\"text\",\"type\":\"string\",\"value\":\"code\"}", Shape("text"));
        // An array becomes a string member; the template's value at the end shows the filled form,
        // "1, 2".
        Assert.Equal("{\"name\":\"counts\",\"type\":\"string\",\"value\":\"\"}", Shape("counts"));
        Assert.False(members.ContainsKey("notAuthorable"));

        Assert.Equal("enum", types["ProbeMood"].GetProperty("type").GetString());
        Assert.Equal(new[] { "Calm", "Angry" }, types["ProbeMood"].GetProperty("values").EnumerateArray().Select(v => v.GetString()));
        Assert.True(types["ProbeFlags"].GetProperty("valuesAsFlags").GetBoolean());
        Assert.Equal("class", types["Vector2"].GetProperty("type").GetString());

        // A template is a class objects can take, holding the template's values in the editor's forms.
        var box = types["ProbeBox"];
        Assert.Equal("object", box.GetProperty("useAs")[0].GetString());
        var probe = box.GetProperty("members")[0];
        Assert.Equal("RoomProbe", probe.GetProperty("propertyType").GetString());
        // Stripping the spaces also shortens "1, 2" to "1,2", so the last Replace puts that space
        // back to match the expected text.
        Assert.Equal("{\"number\":9,\"offset\":{\"x\":1,\"y\":2},\"counts\":\"1, 2\"}", probe.GetProperty("value").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\"1,2\"", "\"1, 2\""));
    }
}
