/*
 * Checks the physics queries against small fixed rooms where the expected answers can be worked
 * out from box centres and sizes. Most tests share the corridor, in which an enemy, a trigger area
 * and a wall lie along one line, so a layer mask or trigger flag alone decides what is found. The
 * last test builds its own room and reads the debug lines after a step, after casts and after
 * another step.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>Line casts and overlap queries: layers, trigger areas, starts inside, debug records.</summary>
public class LineCastTests
{
    // Along y = 0: an enemy box (solid, x 12..28), a trigger area on the platforms layer (x 30..40), a wall (x 42..58).
    private static Heliox.Platform.Engine Corridor() => Room(s =>
    {
        s.Add(Block("Enemy", new Vector2(20, 0), new Vector2(16, 16), Layers.Index("Enemy")));
        s.Add(Block("Mist", new Vector2(35, 0), new Vector2(10, 16), Platforms, trigger: true));
        s.Add(Block("Wall", new Vector2(50, 0), new Vector2(16, 16), Platforms));
    });

    [Fact]
    public void A_cast_finds_the_first_solid_collider_of_its_layers_only()
    {
        var e = Corridor();
        // The cast crosses all three boxes: the enemy is outside the mask, the mist is in it but
        // is a trigger, so the wall is the first that counts. Its near face is at 50 - 8 = 42,
        // which is 0.42 of the 100 units cast.
        var hit = e.Physics.LineCast(new Vector2(0, 0), new Vector2(100, 0), Layers.Mask("Platforms"));
        Assert.True(hit);
        Assert.Equal("Wall", hit.Collider.Owner.Name);
        Assert.Equal(42f, hit.Point.X, 2);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(0.42f, hit.Fraction, 3);

        Assert.Equal("Wall", e.Physics.LineCast(new Vector2(0, 0), new Vector2(100, 0), "Platforms").Collider.Owner.Name);
        // With both layers in the mask the nearer box wins.
        Assert.Equal("Enemy", e.Physics.LineCast(new Vector2(0, 0), new Vector2(100, 0), Layers.Mask("Platforms", "Enemy")).Collider.Owner.Name);
        Assert.Equal(12f, e.Physics.LineCast(new Vector2(0, 0), new Vector2(100, 0), Layers.Mask("Enemy")).Point.X, 2);
        Assert.False(e.Physics.LineCast(new Vector2(0, 0), new Vector2(40, 0), "Platforms")); // only the trigger area lies that far
        // The boxes reach up to y = 8, so a cast at y = 20 misses them even with every layer
        // allowed.
        Assert.False(e.Physics.LineCast(new Vector2(0, 20), new Vector2(100, 20), Layers.Table.AllMask));
    }

    [Theory]
    [InlineData(50f, 0f, 100f, 0f)]   // from the middle of the wall
    [InlineData(42f, 0f, 0f, 0f)]     // from its face, pointing away
    [InlineData(50f, 0f, 50f, 0f)]    // a cast of no length inside it
    public void A_cast_starting_inside_a_collider_of_its_layers_hits_at_its_start(float x0, float y0, float x1, float y1)
    {
        var e = Corridor();
        var from = new Vector2(x0, y0);
        var hit = e.Physics.LineCast(from, new Vector2(x1, y1), "Platforms");
        Assert.True(hit);
        Assert.Equal("Wall", hit.Collider.Owner.Name);
        // Compared exactly: the start point itself must come back, not a point moved to the
        // nearest face.
        Assert.Equal(from, hit.Point);
        Assert.Equal(0f, hit.Fraction);
    }

    [Fact]
    public void A_start_inside_a_trigger_area_or_another_layer_does_not_count()
    {
        var e = Corridor();
        // The start lies in the mist, whose layer is in the mask, so only its being a trigger
        // keeps it from ending the cast at once.
        Assert.Equal("Wall", e.Physics.LineCast(new Vector2(35, 0), new Vector2(100, 0), "Platforms").Collider.Owner.Name);
        // Here the start lies in a solid box, but one on a layer that was not asked for.
        Assert.False(e.Physics.LineCast(new Vector2(20, 0), new Vector2(20, 50), "Platforms"));
    }

    [Fact]
    public void Overlap_queries_honour_layers_and_trigger_areas()
    {
        var e = Corridor();
        var platforms = Layers.Mask("Platforms");
        Assert.Equal("Wall", e.Physics.OverlapPoint(new Vector2(50, 5), platforms).Owner.Name);
        Assert.Null(e.Physics.OverlapPoint(new Vector2(35, 0), platforms));
        Assert.Equal("Mist", e.Physics.OverlapPoint(new Vector2(35, 0), platforms, includeTriggers: true).Owner.Name);

        var found = new List<Collider>();
        // The query box spans x 15..45 and touches all three, yet the count is 2 because trigger
        // areas are left out unless asked for.
        Assert.Equal(2, e.Physics.OverlapBoxAll(new Vector2(30, 0), new Vector2(30, 4), Layers.Table.AllMask, found));
        Assert.Equal(new[] { "Enemy", "Wall" }, found.Select(c => c.Owner.Name));
        Assert.Equal("Enemy", e.Physics.OverlapBox(new Vector2(30, 0), new Vector2(60, 4), Layers.Table.AllMask).Owner.Name);
        // This box covers y 28..32, clear above the corridor.
        Assert.Null(e.Physics.OverlapBox(new Vector2(30, 30), new Vector2(60, 4), Layers.Table.AllMask));
        // Asks the collider directly, with no layer mask; the point is one unit inside the wall's
        // lower left corner.
        Assert.True(e.Scene.Find("Wall").Get<BoxCollider>().OverlapPoint(new Vector2(43, -7)));
    }

    [Fact]
    public void The_debug_view_shows_outlines_by_kind_and_this_frames_casts()
    {
        var e = Room(s =>
        {
            s.Add(Block("Wall", new Vector2(0, 0), new Vector2(20, 10), Platforms));
            s.Add(Block("Zone", new Vector2(100, 0), new Vector2(10, 10), Layers.Index("Triggers"), trigger: true));
            s.Add(Block("Ledge", new Vector2(200, 0), new Vector2(10, 10), Layers.Index("Oneway")));
            var ball = new SceneObject("Ball") { LocalPosition = new Vector2(300, 0) };
            ball.AddBehaviour<CircleCollider>().radius = 5;
            s.Add(ball);
        });
        // The step comes before the casts because the next step drops their records, as the end of
        // this test checks.
        e.Steps(1);
        e.Physics.LineCast(new Vector2(-50, 0), new Vector2(50, 0), "Platforms");
        e.Physics.LineCast(new Vector2(-50, 50), new Vector2(50, 50), "Platforms");
        var lines = new List<DebugLine>();
        e.Physics.GetDebugLines(lines);

        var solid = lines.Where(l => l.Kind == DebugLineKind.Solid).ToList();
        Assert.Equal(4 + 17, solid.Count); // the wall's four sides, the ball's 16 segments and its spoke
        // Relies on the wall's lines coming first among the solid ones. Its four sides give eight
        // end points, which rounding and Distinct reduce to four corners.
        var wallCorners = solid.Take(4).SelectMany(l => new[] { l.A, l.B })
            .Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).Distinct().OrderBy(p => p.X).ThenBy(p => p.Y);
        Assert.Equal(new[] { new Vector2(-10, -5), new Vector2(-10, 5), new Vector2(10, -5), new Vector2(10, 5) }, wallCorners);
        Assert.Equal(4, lines.Count(l => l.Kind == DebugLineKind.Trigger));
        Assert.Equal(4, lines.Count(l => l.Kind == DebugLineKind.OneWay));
        var hit = Assert.Single(lines, l => l.Kind == DebugLineKind.CastHit);
        // The line of a hit ends at the wall's left face, not at the cast's far end of x = 50.
        Assert.Equal(-10f, hit.B.X, 3);
        Assert.Equal(new Vector2(-50, 0), hit.A);
        // The second cast runs at y = 50, far above the wall's top at 5.
        Assert.Single(lines, l => l.Kind == DebugLineKind.CastMiss);

        e.Steps(1);
        // Emptied so that the earlier cast lines cannot be taken for new ones.
        lines.Clear();
        e.Physics.GetDebugLines(lines);
        Assert.DoesNotContain(lines, l => l.Kind is DebugLineKind.CastHit or DebugLineKind.CastMiss);
    }
}
