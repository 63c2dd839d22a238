using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>content/settings/physics.json: the shipped file, a missing one, broken ones, other values.</summary>
public class PhysicsSettingsTests
{
    /// <summary>A content folder holding only a physics settings file (or none).</summary>
    private static Content ContentWith(string json)
    {
        var root = Path.Combine(Path.GetTempPath(), "heliox-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        if (json != null) File.WriteAllText(Path.Combine(root, "settings", "physics.json"), json);
        return new Content(root);
    }

    [Fact]
    public void The_shipped_file_gives_the_jump_gravity_the_unit_scale_and_the_layer_table()
    {
        var s = PhysicsSettings.For(new Content(Content.FindRoot()));
        Assert.EndsWith("physics.json", s.Layers.Source);
        Assert.Equal(new Vector2(0, -460), s.Gravity);
        Assert.Equal(16f, s.UnitsPerMetre);
        // The hero's jump at 210 units/s rises about three tiles.
        float rise = 210f * 210f / (2 * -s.Gravity.Y);
        Assert.InRange(rise, 46f, 50f);
        string[] expected = { "Default", "Platforms", "Oneway", "Player", "Enemy", "Weapon", "Pickups", "Triggers", "Effects", "UI" };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(i, s.Layers.Index(expected[i]));
            Assert.Equal(expected[i], s.Layers.Name(i));
        }
        Assert.True(s.Layers.Collide(Layers.Index("Player"), Layers.Index("Oneway")));
        Assert.False(s.Layers.Collide(Layers.Index("Weapon"), Layers.Index("Oneway")));
        Assert.False(s.Layers.Collide(Layers.Index("UI"), Layers.Index("Default")));
        Assert.Equal(s.Layers.Index("Enemy"), Layers.Index("Enemy")); // the static helper reads the same file
        Assert.Equal("Default", Layers.Name(99));
    }

    [Fact]
    public void Without_a_file_the_built_in_values_are_used()
    {
        var e = Room(s => { }, ContentWith(null));
        Assert.Same(PhysicsSettings.BuiltIn, e.Physics.Settings);
        Assert.Equal(new Vector2(0, -460), e.Physics.Gravity);
        Assert.Equal(Layers.Table.Count, e.Physics.Layers.Count);
        for (int a = 0; a < Layers.Count; a++)
            for (int b = 0; b < Layers.Count; b++)
                Assert.Equal(Layers.Collide(a, b), e.Physics.Layers.Collide(a, b));
    }

    [Theory]
    [InlineData("{ \"gravity\": { \"x\": 0, \"y\": ", "")]
    [InlineData("{ \"gravity\": [0, -460] }", "'gravity'")]
    [InlineData("{ \"unitsPerMetre\": 0 }", "'unitsPerMetre'")]
    [InlineData("{ \"layers\": [\"Ground\", \"Default\"] }", "\"Default\"")]
    [InlineData("{ \"layers\": [\"Default\", \"A\", \"A\"] }", "'A' is listed twice")]
    [InlineData("{ \"solver\": { \"velocityIterations\": -3 } }", "'solver.velocityIterations'")]
    public void A_broken_file_is_reported_with_its_name_and_the_built_in_values_are_used(string json, string why)
    {
        using var log = new LogCapture();
        var content = ContentWith(json);
        var settings = PhysicsSettings.For(content);
        Assert.Same(PhysicsSettings.BuiltIn, settings);
        Assert.True(log.Has(content.PathOf(PhysicsSettings.File), why, "built-in"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_bad_matrix_entry_is_reported_and_the_rest_is_kept()
    {
        using var log = new LogCapture();
        var content = ContentWith("""
        {
          "gravity": { "x": 0, "y": -100 },
          "unitsPerMetre": 32,
          "layers": ["Default", "Ground", "Ghost", "Player"],
          "collisions": {
            "Default": ["Default", "Ground"],
            "Ground": ["Default", "Player", "Ghosts"],
            "Player": []
          }
        }
        """);
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(100, 16), 1));
            s.Add(Block("Mist", new Vector2(0, 40), new Vector2(100, 8), 1));
            var hero = Body("Hero", new Vector2(0, 60), new Vector2(8, 8), 3);
            var ghost = Body("Ghost", new Vector2(30, 60), new Vector2(8, 8), 2);
            s.Add(hero);
            s.Add(ghost);
        }, content);
        var path = content.PathOf(PhysicsSettings.File);
        Assert.True(log.Has(path, "'Ghosts'"));
        Assert.True(log.Has(path, "'Ground' collides with 'Player' but 'Player' does not list 'Ground'"));
        Assert.Equal(new Vector2(0, -100), e.Physics.Gravity);
        Assert.Equal(32f, e.Physics.UnitsPerMetre);

        e.Steps(25); // half a second at g = 100
        Assert.Equal(-50f, e.Scene.Find("Ghost").Get<Rigidbody>().Velocity.Y, 1);
        e.Steps(150);
        // Player and Ground collide after all: it rests on the mist (the engine's contact skin, 0.015 m, is half a unit at 32 units a metre).
        Assert.InRange(e.Scene.Find("Hero").Position.Y, 44.2f, 44.7f);
        Assert.True(e.Scene.Find("Ghost").Position.Y < -50);          // Ghost touches nothing
    }

    [Fact]
    public void Objects_on_a_layer_outside_the_table_are_reported_and_act_as_default()
    {
        using var log = new LogCapture();
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(100, 16), Platforms));
            s.Add(Body("Odd", new Vector2(0, 10), new Vector2(8, 8), 40));
        });
        e.Steps(40);
        Assert.True(log.Has("'Odd'", "layer 40"));
        Assert.InRange(e.Scene.Find("Odd").Position.Y, -0.3f, 0.3f);
    }

    [Theory]
    [InlineData("points", 2)]
    [InlineData("size", 0)]
    public void A_shape_that_cannot_be_built_is_reported_once_and_left_out(string what, int n)
    {
        using var log = new LogCapture();
        var e = Room(s =>
        {
            var o = new SceneObject("Broken");
            if (what == "points") o.AddBehaviour<PolygonCollider>().points = new Vector2[n];
            else o.AddBehaviour<BoxCollider>().size = new Vector2(n, 10);
            s.Add(o);
        });
        e.Steps(3);
        lock (log.Lines) Assert.Single(log.Lines, l => l.Contains("'Broken'") && l.Contains("left out of the physics"));
        Assert.Equal(0, e.Physics.TouchingPairs);
        Assert.Null(e.Physics.OverlapPoint(Vector2.Zero, Layers.Table.AllMask));
    }
}
