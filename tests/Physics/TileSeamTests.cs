using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>A hero-sized body runs over floors of separate tile boxes without catching on their seams.</summary>
public class TileSeamTests
{
    /// <summary>Runs like the hero: sets its horizontal speed every physics step and keeps the vertical one.</summary>
    public sealed class Runner : Behaviour
    {
        public float speed = 50;
        protected internal override void PhysicsStep()
        {
            var rb = Get<Rigidbody>();
            rb.Velocity = new Vector2(speed, rb.Velocity.Y);
        }
    }

    [Theory]
    [InlineData(50f, 0f, 1f)]    // the hero: frictionless, corners cut
    [InlineData(-50f, 0f, 1f)]
    [InlineData(13f, 0f, 1f)]    // slow enough to stop at every seam's corner, if it could
    [InlineData(77f, 0f, 0f)]    // square corners
    [InlineData(50f, 0.4f, 1f)]  // with friction
    [InlineData(13f, 1f, 0f)]
    [InlineData(200f, 0f, 1f)]   // dashing
    public void A_hero_sized_body_runs_over_separate_tiles_without_catching(float speed, float friction, float bevel)
    {
        var e = Room(s =>
        {
            s.Add(TileRow("Tile", 0, 0, 20, Platforms));
            var hero = Body("Hero", new Vector2(speed > 0 ? 10 : 310, 0), new Vector2(12, 22), Player, friction);
            hero.Get<BoxCollider>().bevel = bevel;
            hero.AddBehaviour<Runner>().speed = speed;
            s.Add(hero);
        });
        var hero = e.Scene.Find("Hero");
        var rb = hero.Get<Rigidbody>();
        e.Steps(5);
        float start = hero.Position.X;
        int steps = (int)(250 / MathF.Abs(speed) / GameTime.PhysicsStep);
        float lowest = float.MaxValue, highest = float.MinValue, slowest = MathF.Abs(speed);
        for (int i = 0; i < steps; i++)
        {
            e.Steps(1);
            lowest = MathF.Min(lowest, hero.Position.Y);
            highest = MathF.Max(highest, hero.Position.Y);
            slowest = MathF.Min(slowest, MathF.Abs(rb.Velocity.X));
        }
        // Frictionless it keeps its speed exactly; with friction it loses at most μ·g·step a step (at μ = 1, 460 × 0.02 = 9.2).
        if (friction == 0) Assert.Equal(MathF.Abs(speed), slowest, 2);
        else Assert.InRange(slowest, MathF.Abs(speed) - friction * 9.2f - 0.5f, MathF.Abs(speed));
        // On the floor all the way: bodies rest a quarter unit up (the engine's contact skin), never dipping or hopping.
        Assert.InRange(lowest, -0.05f, 0.3f);
        Assert.InRange(highest, -0.05f, 0.3f);
        Assert.True(MathF.Abs(hero.Position.X - start) >= steps * GameTime.PhysicsStep * slowest - 1, $"it only got to {hero.Position.X}");
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(0.5f, false)]
    public void A_step_higher_than_a_seam_still_stops_the_body(float height, bool stops)
    {
        var e = Room(s =>
        {
            s.Add(TileRow("Tile", 0, 0, 20, Platforms));
            s.Add(Block("Step", new Vector2(160, height - 8), new Vector2(16, 16), Platforms)); // raised by `height`
            var hero = Body("Hero", new Vector2(100, 0), new Vector2(12, 22), Player, friction: 0);
            hero.AddBehaviour<Runner>();
            s.Add(hero);
        });
        e.Steps(100);
        float x = e.Scene.Find("Hero").Position.X;
        if (stops) Assert.InRange(x, 145f, 146.5f); // against the step's face at 152
        else Assert.True(x > 180, $"a half-unit step held it at {x}");
    }

    [Fact]
    public void A_hero_landing_on_a_seam_keeps_running()
    {
        var e = Room(s =>
        {
            s.Add(TileRow("Tile", 0, 0, 20, Platforms));
            var hero = Body("Hero", new Vector2(48, 40), new Vector2(12, 22), Player, friction: 0); // over the seam at x = 48
            hero.AddBehaviour<Runner>();
            s.Add(hero);
        });
        var hero = e.Scene.Find("Hero");
        e.Steps(100);
        Assert.Equal(50f, hero.Get<Rigidbody>().Velocity.X, 2);
        Assert.InRange(hero.Position.Y, -0.05f, 0.3f);
    }
}
