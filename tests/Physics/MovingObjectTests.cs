/*
 * Checks how bodies and queries respond when code changes an object's position, parent or scale
 * directly. Most tests let a body settle, then set a Mover's step so that a platform or gate
 * shifts by a fixed amount each physics step, and compare the result with step times count. The
 * last two change scale instead, and probe with casts, point queries and logged contacts where the
 * collider has gone. Blocks are placed by their centre and bodies by the bottom of their box, so a
 * 16-high block at y = -8 has its top at 0, where a body rests.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>Colliders that code moves: platforms, gates, riders, mirrored and scaled shapes.</summary>
public class MovingObjectTests
{
    /// <summary>Moves its object by <see cref="step"/> every physics step.</summary>
    public sealed class Mover : Behaviour
    {
        /// <summary>
        /// Zero until a test sets it, so the object stands still while bodies settle.
        /// </summary>
        public Vector2 step;
        protected internal override void PhysicsStep() => Owner.Position += step;
    }

    [Fact]
    public void A_child_of_a_moving_platform_rides_along_and_stays_where_it_is_when_taken_off()
    {
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -100), new Vector2(2000, 16), Platforms));
            var platform = Block("Platform", new Vector2(0, -8), new Vector2(64, 16), Platforms);
            platform.AddBehaviour<Mover>();
            s.Add(platform);
            s.Add(Body("Hero", new Vector2(0, 0), new Vector2(12, 22), Player, friction: 0));
        });
        e.Steps(10);
        var hero = e.Scene.Find("Hero");
        var platform = e.Scene.Find("Platform");
        // The hero has no friction, so being a child is what must carry it along.
        hero.SetParent(platform);
        platform.Get<Mover>().step = new Vector2(1, 0);
        e.Steps(40);
        Assert.Equal(40f, platform.Position.X, 3);
        Assert.InRange(hero.Position.X, 39f, 41f);
        Assert.InRange(hero.Position.Y, -0.3f, 0.3f);

        var at = hero.Position;
        hero.SetParent(null);
        // Taking it off its parent must keep the world position exactly, not turn the local
        // position into a world one.
        Assert.Equal(at, hero.Position);
        e.Steps(10);
        // After ten more steps the platform spans x 18..82, so the hero near x = 40 still has it
        // underneath and its height must not change.
        Assert.InRange(hero.Position.X, at.X - 0.1f, at.X + 0.1f); // frictionless: the platform slides away under it
        Assert.InRange(hero.Position.Y, -0.3f, 0.3f);
    }

    [Fact]
    public void A_rider_keeps_its_own_velocity_on_top_of_the_platforms_motion()
    {
        var e = Room(s =>
        {
            var platform = Block("Platform", new Vector2(0, -8), new Vector2(400, 16), Platforms);
            platform.AddBehaviour<Mover>();
            s.Add(platform);
            s.Add(Body("Hero", new Vector2(0, 0), new Vector2(12, 22), Player, friction: 0));
        });
        e.Steps(10);
        var hero = e.Scene.Find("Hero");
        var platform = e.Scene.Find("Platform");
        hero.SetParent(platform);
        platform.Get<Mover>().step = new Vector2(0.5f, 0.5f);
        var rb = hero.Get<Rigidbody>();
        // Sets only the sideways speed anew and keeps the vertical one, so that a leak of the
        // platform's rise into the body's velocity would show below.
        for (int i = 0; i < 50; i++) { rb.Velocity = new Vector2(50, rb.Velocity.Y); e.Steps(1); }
        // The drift is 50 steps of 0.5, or 25. The run is 50 units at speed 50, which fits a
        // physics step of 0.02, and so the hero ends near 75.
        Assert.InRange(hero.Position.X, 49f + 25f, 51f + 25f);          // its run plus the platform's drift
        // The platform's position is its centre, so its top is 8 above it.
        Assert.InRange(hero.Position.Y - platform.Position.Y, 7.7f, 8.3f); // still on top of the rising platform
        Assert.InRange(rb.Velocity.Y, -1f, 1f);                           // its own velocity, not the platform's
    }

    [Fact]
    public void A_gate_moved_by_code_pushes_a_body_out_of_its_way()
    {
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(2000, 16), Platforms));
            // Its leading face starts at x = -32 and the crate's near face at -8, so at 2 units a
            // step they meet after 12 steps.
            var gate = Block("Gate", new Vector2(-40, 32), new Vector2(16, 64), Platforms);
            gate.AddBehaviour<Mover>().step = new Vector2(2, 0);
            s.Add(gate);
            s.Add(Body("Crate", new Vector2(0, 0), new Vector2(16, 16), 0));
        });
        var crate = e.Scene.Find("Crate");
        var gate = e.Scene.Find("Gate");
        for (int i = 0; i < 60; i++)
        {
            e.Steps(1);
            // Compares the facing sides, each 8 from its centre, and allows half a unit of overlap
            // while the crate is being pushed.
            Assert.True(crate.Position.X - 8 >= gate.Position.X + 8 - 0.5f, $"step {i}: the gate at {gate.Position.X} went into the crate at {crate.Position.X}");
        }
        Assert.True(crate.Position.X > 80, $"the crate was left at {crate.Position.X}");
        Assert.InRange(crate.Position.Y, -0.3f, 0.3f);
    }

    [Fact]
    public void A_lifting_platform_carries_a_resting_body_up()
    {
        var e = Room(s =>
        {
            var lift = Block("Lift", new Vector2(0, -8), new Vector2(64, 16), Platforms);
            lift.AddBehaviour<Mover>();
            s.Add(lift);
            s.Add(Body("Crate", new Vector2(0, 0), new Vector2(16, 16), 0));
        });
        e.Steps(60); // the crate falls asleep on the lift
        // Without this check the test could pass with a crate that never slept, and would not show
        // that a moving lift carries a sleeping body.
        Assert.True(e.Scene.Find("Crate").Get<Rigidbody>().IsSleeping);
        e.Scene.Find("Lift").Get<Mover>().step = new Vector2(0, 1);
        e.Steps(50);
        Assert.InRange(e.Scene.Find("Crate").Position.Y, 49.5f, 50.5f);
    }

    [Fact]
    public void Colliders_mirror_and_scale_with_their_parents()
    {
        var e = Room(s =>
        {
            var turret = new SceneObject("Turret");
            var arm = Block("Arm", new Vector2(20, 0), new Vector2(8, 8), Platforms);
            arm.AttachTo(turret);
            s.Add(turret);
        });
        // A vertical cast through y = 0, so it tells whether the arm's box covers the given x.
        bool Solid(float x) => e.Physics.LineCast(new Vector2(x, 30), new Vector2(x, -30), "Platforms");
        Assert.True(Solid(20));
        Assert.False(Solid(-20));

        var turret = e.Scene.Find("Turret");
        turret.LocalScale = new Vector2(-1, 1);
        // A step runs between scaling and casting, so these checks cover the state after a step,
        // not a query made straight after the change.
        e.Steps(1);
        Assert.True(Solid(-20));
        Assert.False(Solid(20));

        turret.LocalScale = new Vector2(-2, 2); // the arm's box is now 16 wide, around x = −40
        e.Steps(1);
        // The box now covers -48..-32. An unscaled one 8 wide would cover only -44..-36, so x =
        // -47 tests the width as well as the position.
        Assert.True(Solid(-47));
        Assert.False(Solid(-20));
    }

    [Fact]
    public void A_dynamic_box_that_turns_around_keeps_touching_the_floor_without_new_events()
    {
        var log = new ContactLog();
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(200, 16), Platforms));
            var hero = Body("Hero", new Vector2(0, 0), new Vector2(12, 22), Player);
            hero.Get<BoxCollider>().offset = new Vector2(2, 11); // off-centre, so turning moves the box
            hero.AddBehaviour(log);
            s.Add(hero);
        });
        e.Steps(10);
        var hero = e.Scene.Find("Hero");
        for (int i = 0; i < 10; i++)
        {
            // Starts by facing left and ends, at i = 9, facing right. Both facings cover x -4..4
            // around the pivot, so the box has floor under it throughout.
            hero.LocalScale = new Vector2(i % 2 == 0 ? -1 : 1, 1);
            e.Steps(2);
        }
        // One entry for the whole run: ten turns must not end the touch and begin it again.
        Assert.Equal(new[] { "hit:Floor" }, log.log);
        Assert.InRange(hero.Position.Y, -0.3f, 0.3f);
        // Facing right again: the box spans −4..8 around the pivot, not −8..4.
        Assert.NotNull(e.Physics.OverlapPoint(hero.Position + new Vector2(7, 11), Layers.Mask("Player")));
        // This point would lie inside the mirrored box, so it shows that the last turn was taken
        // up.
        Assert.Null(e.Physics.OverlapPoint(hero.Position + new Vector2(-7, 11), Layers.Mask("Player")));
    }
}
