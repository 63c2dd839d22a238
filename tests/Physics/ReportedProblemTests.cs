/*
 * Feeds the physics bad input and checks how it is reported. A settings file that cannot be used
 * throws an InvalidDataException, while a bad matrix entry, layer, shape or number becomes a log
 * line and the simulation carries on. Tests of the second kind open a LogCapture before building
 * the room, because some reports are written during the build, then step the engine and check both
 * the lines and where the bodies end up. The capture replaces the program-wide log sink until it
 * is disposed at the end of the test.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>
/// Tests that read log lines. The log is one for the whole program, so these run on their own, after the
/// tests that run side by side, where no other test can swap the log's sink under them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsLogLines
{
    /// <summary>
    /// The definition and the test class both use this constant; a class naming another collection
    /// would lose the protection from parallel runs.
    /// </summary>
    public const string Name = "Physics tests reading log lines";
}

/// <summary>Bad settings files, layers, shapes and values: each reported clearly, the game going on.</summary>
[Collection(PhysicsLogLines.Name)]
public class ReportedProblemTests
{
    [Fact]
    public void An_unknown_layer_name_is_reported_and_hits_nothing()
    {
        using var log = new LogCapture();
        var e = Room(s => s.Add(Block("Wall", new Vector2(50, 0), new Vector2(16, 16), Platforms)));
        // The wall spans x 42 to 58 across this line, so only the misspelt layer name can make the
        // cast miss.
        Assert.False(e.Physics.LineCast(new Vector2(0, 0), new Vector2(100, 0), "Plattforms"));
        // "Plattforms" does not contain "Platforms", so the message must also mention the
        // correctly spelt layer.
        Assert.True(log.Has("'Plattforms'", "Platforms"));
    }

    [Fact]
    public void Values_that_are_not_numbers_are_refused_with_a_message_and_the_world_goes_on()
    {
        using var log = new LogCapture();
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(200, 16), Platforms));
            s.Add(Body("Crate", new Vector2(0, 50), new Vector2(16, 16), 0));
        });
        var crate = e.Scene.Find("Crate");
        var rb = crate.Get<Rigidbody>();
        // Had either value reached the body, its position would stop being a number and the
        // landing checked below could not happen.
        rb.Velocity = new Vector2(float.NaN, 0);
        rb.AddForce(new Vector2(0, float.PositiveInfinity));
        Assert.False(e.Physics.LineCast(new Vector2(float.NaN, 0), new Vector2(0, -100), "Platforms"));
        e.Steps(5);
        crate.Position = new Vector2(float.NaN, 10);
        // Falling 50 units at 460 units/s² takes about 0.47 s, or 24 steps, so the crate has long
        // been at rest after these.
        e.Steps(100);
        Assert.True(log.Has("'Crate'", "velocity", "not a number"));
        Assert.True(log.Has("line cast", "not a number"));
        Assert.True(log.Has("'Crate'", "moved to", "not a number"));
        // The body went on falling and landed; the next good placement is taken again.
        Assert.Equal(0f, rb.Velocity.Y, 1);
        crate.Position = new Vector2(20, 30);
        e.Steps(60);
        Assert.InRange(crate.Position.Y, -0.3f, 0.3f);
        Assert.Equal(20f, crate.Position.X, 2);
    }

    /// <summary>
    /// Starts with a comma so that it can follow a first property; it supplies a valid matrix,
    /// leaving the row's own mistake as the one to be reported.
    /// </summary>
    private const string Matrix = ", \"collisions\": { \"Default\": [\"Default\"] }";

    /// <summary>
    /// The rows cover JSON cut off midway, gravity given as an array instead of an object with x
    /// and y, a zero scale, a first layer other than Default, a repeated name, a negative iteration
    /// count, and each of the two required keys left out.
    /// </summary>
    [InlineData("{ \"gravity\": { \"x\": 0, \"y\": ", "")]
    [InlineData("{ \"layers\": [\"Default\"]" + Matrix + ", \"gravity\": [0, -460] }", "'gravity'")]
    [InlineData("{ \"layers\": [\"Default\"]" + Matrix + ", \"unitsPerMetre\": 0 }", "'unitsPerMetre'")]
    [InlineData("{ \"layers\": [\"Ground\", \"Default\"]" + Matrix + " }", "\"Default\"")]
    [InlineData("{ \"layers\": [\"Default\", \"A\", \"A\"]" + Matrix + " }", "'A' is listed twice")]
    [InlineData("{ \"layers\": [\"Default\"]" + Matrix + ", \"solver\": { \"velocityIterations\": -3 } }", "'solver.velocityIterations'")]
    [InlineData("{ \"gravity\": { \"x\": 0, \"y\": -460 }" + Matrix + " }", "'layers' is missing")]
    [InlineData("{ \"layers\": [\"Default\"] }", "'collisions' is missing")]
    [Theory]
    public void A_broken_file_stops_the_run_with_its_name_and_what_is_wrong(string json, string why)
    {
        var content = ContentWith(json);
        var e = Assert.Throws<InvalidDataException>(() => PhysicsSettings.For(content));
        Assert.StartsWith(content.PathOf(PhysicsSettings.File) + ": ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_bad_matrix_entry_is_reported_and_the_rest_is_kept()
    {
        using var log = new LogCapture();
        // Two mistakes are planted: Ground names "Ghosts", which is not a layer, and lists Player
        // while Player's own list is empty. Ghost has no entry at all, so it collides with
        // nothing.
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
            // The mist's top is at y = 44 and it reaches from x = -50 to 50, so it lies below both
            // the hero and the ghost.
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
        // 25 steps of 0.02 s at 100 units/s² give 50 units/s, so the file's gravity applies in
        // world units whatever unitsPerMetre says.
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
            // Layer 40 is beyond the table's ten names; the body can land on the floor only if it
            // is given the collisions of a layer that meets Platforms.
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
            // n is the number of points for the polygon and the width for the box: two points
            // enclose no area, and neither does a box 0 wide.
            if (what == "points") o.AddBehaviour<PolygonCollider>().points = new Vector2[n];
            else o.AddBehaviour<BoxCollider>().size = new Vector2(n, 10);
            s.Add(o);
        });
        // Several steps are run so that a report repeated on each step would fail the
        // Assert.Single below.
        e.Steps(3);
        // LogCapture adds lines under this same lock, so the list cannot change while it is being
        // searched.
        lock (log.Lines) Assert.Single(log.Lines, l => l.Contains("'Broken'") && l.Contains("left out of the physics"));
        Assert.Equal(0, e.Physics.TouchingPairs);
        // The mask takes in all layers, so a null result means no shape is there, not that a layer
        // was filtered out.
        Assert.Null(e.Physics.OverlapPoint(Vector2.Zero, Layers.Table.AllMask));
    }
}
