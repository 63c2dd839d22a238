/*
 * Checks how a Rigidbody moves when the world is stepped by hand. Each test builds a small world
 * with PhysicsRig's Room, Block and Body, calls Steps, and compares velocity and position with
 * values worked out on paper. One step is 0.02 s, so 25 steps are half a second and 50 a full one.
 * Tests of a single effect set gravityScale to 0 or reset the velocity first, so that nothing else
 * adds to the result.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>Gravity, forces, impulses and rest, in world units.</summary>
public class BodyMotionTests
{
    [Fact]
    public void Body_falls_under_the_set_gravity_and_comes_to_rest_on_a_floor()
    {
        var e = Room(s =>
        {
            // The floor is 16 tall around y = −8, so its top is at 0. A body's position is the
            // middle of its base, which is why the resting crate is expected at 0.
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(200, 16), Platforms));
            s.Add(Body("Crate", new Vector2(0, 100), new Vector2(16, 16), 0));
        });
        Assert.Equal(new Vector2(0, -460), e.Physics.Gravity);
        var crate = e.Scene.Find("Crate");
        var rb = crate.Get<Rigidbody>();

        e.Steps(25); // half a second of free fall: v = g t = −230, drop ≈ ½ g t² = 57.5
        Assert.InRange(rb.Velocity.Y, -231f, -229f);
        // Stepping gives slightly more than the formula: with velocity updated before position,
        // the drop is 460 × 0.02² × (1 + … + 25) = 59.8, hence a range reaching above 57.5.
        Assert.InRange(100 - crate.Position.Y, 55f, 62f);

        e.Steps(150);
        Assert.InRange(crate.Position.Y, -0.3f, 0.3f);
        Assert.True(rb.Velocity.Length() < 0.5f, $"still moving at {rb.Velocity}");
        Assert.True(rb.IsSleeping);
        Assert.Equal(0, crate.Position.X, 3);
    }

    [Theory]
    [InlineData(1f, -230f)]
    [InlineData(0.5f, -115f)]
    [InlineData(2f, -460f)]
    [InlineData(0f, 0f)]
    public void Gravity_scale_multiplies_the_fall(float scale, float speedAfterHalfASecond)
    {
        // The expected speed is −460 × scale × 0.5 s, so a scale of 0.5 gives −115 and a scale of
        // 0 leaves the ball at rest.
        var e = Room(s =>
        {
            var o = Body("Ball", new Vector2(0, 500), new Vector2(8, 8), 0);
            o.Get<Rigidbody>().gravityScale = scale;
            s.Add(o);
        });
        e.Steps(25);
        Assert.Equal(speedAfterHalfASecond, e.Scene.Find("Ball").Get<Rigidbody>().Velocity.Y, 1);
    }

    [Fact]
    public void A_gravity_scale_set_in_play_takes_hold_at_the_next_step()
    {
        var e = Room(s =>
        {
            var o = Body("Ball", new Vector2(0, 500), new Vector2(8, 8), 0);
            o.Get<Rigidbody>().gravityScale = 1;
            s.Add(o);
        });
        // These steps make sure the body is already simulated when the scale changes, so the test
        // does not merely repeat the case of a scale set beforehand.
        e.Steps(3);
        var rb = e.Scene.Find("Ball").Get<Rigidbody>();
        rb.gravityScale = 0.5f;
        // Clearing the speed gained so far lets the next 25 steps be measured alone: −460 × 0.5 ×
        // 0.5 = −115.
        rb.Velocity = Vector2.Zero;
        e.Steps(25);
        Assert.Equal(-115f, rb.Velocity.Y, 1);
        rb.gravityScale = 1;
        rb.Velocity = Vector2.Zero;
        e.Steps(25);
        Assert.Equal(-230f, rb.Velocity.Y, 1);
    }

    [Theory]
    [InlineData(1f, 0f, 7500f, 150f)]   // a force changes velocity by F × 0.02 ÷ m at the next step
    [InlineData(2f, 0f, 7500f, 75f)]
    [InlineData(2f, 300f, 0f, 150f)]    // an impulse by I ÷ m at once
    public void Forces_and_impulses_change_velocity_by_their_size_over_mass(float mass, float impulse, float force, float expected)
    {
        var e = Room(s =>
        {
            var o = Body("Box", new Vector2(0, 0), new Vector2(12, 22), 0);
            var rb = o.Get<Rigidbody>();
            rb.mass = mass;
            // Without gravity, the force or impulse is the only thing that can change the
            // velocity.
            rb.gravityScale = 0;
            s.Add(o);
        });
        var body = e.Scene.Find("Box").Get<Rigidbody>();
        if (impulse != 0) body.AddImpulse(new Vector2(0, impulse));
        if (force != 0)
        {
            body.AddForce(new Vector2(0, force));
            Assert.Equal(0f, body.Velocity.Y); // not before the step
        }
        e.Steps(1);
        Assert.Equal(expected, body.Velocity.Y, 2);
        // A force that stayed on would add its share again here and turn 150 into 300.
        e.Steps(1);
        Assert.Equal(expected, body.Velocity.Y, 2); // a force lasts one step
    }

    [Fact]
    public void Velocity_set_before_the_body_exists_is_kept()
    {
        var shot = Body("Shot", new Vector2(0, 0), new Vector2(4, 4), 0);
        shot.Get<Rigidbody>().gravityScale = 0;
        // Set before Room adds the object to a scene, so the value has to be carried over when the
        // simulated body is made.
        shot.Get<Rigidbody>().Velocity = new Vector2(240, 0);
        var e = Room(s => s.Add(shot));
        e.Steps(50); // one second
        Assert.Equal(240f, shot.Position.X, 1);
    }

    [Fact]
    public void Setting_the_position_teleports_a_body_and_keeps_its_velocity()
    {
        var e = Room(s => s.Add(Body("Runner", new Vector2(0, 0), new Vector2(8, 8), 0)));
        var o = e.Scene.Find("Runner");
        var rb = o.Get<Rigidbody>();
        rb.gravityScale = 0;
        rb.Velocity = new Vector2(50, 0);
        e.Steps(10);
        o.Position = new Vector2(1000, 300);
        e.Steps(1);
        // One step at 50 units/s adds 50 × 0.02 = 1 to the new x; y stays at 300 because gravity
        // is off.
        Assert.Equal(new Vector2(1001, 300), o.Position);
        Assert.Equal(50f, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_body_out_of_the_simulation_stays_put_and_keeps_its_velocity()
    {
        var e = Room(s => s.Add(Body("Ball", new Vector2(0, 100), new Vector2(8, 8), 0)));
        var o = e.Scene.Find("Ball");
        var rb = o.Get<Rigidbody>();
        e.Steps(10);
        var velocity = rb.Velocity;
        rb.Simulated = false;
        var at = o.Position;
        e.Steps(20);
        Assert.Equal(at, o.Position);
        // The point lies 4 above the base, in the middle of the 8-tall ball, so it would find the
        // collider if that were still in the world.
        Assert.Null(e.Physics.OverlapPoint(at + new Vector2(0, 4), Layers.Mask("Default")));
        rb.Simulated = true;
        Assert.Equal(velocity, rb.Velocity);
        e.Steps(1);
        // Falling resumes with the kept velocity, so one step is enough to see it move down.
        Assert.True(o.Position.Y < at.Y);
    }
}
