/*
 * Presses the jump button in code-built rooms and checks the speed, jump count or dash that
 * results. A press either sets the vertical speed to the jump speed or, with no jump left in the
 * air, asks PlayerMovement for a dash, which shows as DashTimeLeft above zero when the ability is
 * owned. Since a jump starts at 210, a vertical speed below 200 right after a press shows that no
 * jump took place. Frames last 1/60 s, which turns the frame counts into the delays under test.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hero;

/// <summary>Ground, air and wall jumps, the dash request, and the arc's extra gravity.</summary>
public class JumpTests
{
    /// <summary>Highest point above the start of a jump pressed now and held for <paramref name="holdFrames"/> frames.</summary>
    private static float Apex(HeroRig.Rig rig, int holdFrames)
    {
        float y0 = rig.Position.Y, top = y0;
        rig.Pad.Jump = true;
        for (int i = 0; i < 120; i++)
        {
            // The release comes before frame holdFrames runs: 1 gives a single held frame, and 120
            // is never reached, so the button stays down for the whole loop.
            if (i == holdFrames) rig.Pad.Jump = false;
            rig.Run(1);
            top = MathF.Max(top, rig.Position.Y);
            // Rising fails the first test and free fall fails the second, so the loop ends early
            // only at touchdown, or else after 2 s.
            if (rig.Velocity.Y < 0 && rig.Movement.standing) break;
        }
        // A full hold never released the button in the loop, and the next jump needs a fresh
        // press.
        rig.Pad.Jump = false;
        return top - y0;
    }

    [Fact]
    public void A_ground_jump_sets_the_vertical_speed_to_exactly_210_and_keeps_the_run()
    {
        var rig = HeroRig.OnFloor();
        rig.Settle();
        rig.Pad.Right = true;
        rig.Run(10);
        rig.Pad.Jump = true;
        rig.Run(1);
        // Exact equality holds because the jump sets the vertical speed instead of adding to it,
        // and leaves the run speed of 50 alone.
        Assert.Equal(new Vector2(50f, 210f), rig.Velocity);
        Assert.Equal(0, rig.Jump.JumpsRemaining);
    }

    [Fact]
    public void Holding_jump_rises_about_three_tiles_and_a_tap_far_less()
    {
        var rig = HeroRig.OnFloor();
        rig.Settle();
        float held = Apex(rig, 120);
        rig.Settle();
        float tap = Apex(rig, 1);
        Assert.InRange(held, 44f, 50f);        // 210² / (2 × 460) ≈ 48
        // With doubled gravity the rise is about 210² / (2 × 920) ≈ 24, between 18 and 0.6 × 48 ≈
        // 29.
        Assert.InRange(tap, 18f, 0.6f * held); // released at once: twice the gravity on the way up
    }

    [Fact]
    public void Without_the_double_jump_the_second_press_in_the_air_asks_for_the_dash_and_never_jumps()
    {
        foreach (bool dashOwned in new[] { true, false })
        {
            var rig = HeroRig.OnFloor(dash: dashOwned);
            rig.Settle();
            rig.TapJump();
            rig.Run(12);
            rig.TapJump();
            Assert.True(rig.Velocity.Y < 200f, "no second jump");
            // The press asks for the dash in both cases, but the dash starts only where the
            // ability is owned.
            Assert.Equal(dashOwned, rig.Movement.DashTimeLeft > 0);

            // The request is made once per take-off: later presses do nothing at all.
            rig.RunUntil(() => rig.Movement.DashTimeLeft <= 0, 60);
            rig.TapJump();
            Assert.True(rig.Movement.DashTimeLeft <= 0);
            Assert.True(rig.Velocity.Y < 200f);
        }
    }

    [Fact]
    public void With_the_double_jump_an_air_jump_waits_for_the_delay_shows_the_trail_and_the_third_press_dashes()
    {
        var rig = HeroRig.OnFloor(doubleJump: true, dash: true);
        var trail = rig.Hero.FindChild("JumpTrail").Get<ParticleEmitter>();
        rig.Settle();
        Assert.Equal(2, rig.Jump.JumpCount);
        rig.TapJump();
        rig.Run(3);
        rig.TapJump(); // 0.067 s after the first: too soon, and no dash either
        Assert.True(rig.Velocity.Y < 200f);
        Assert.True(rig.Movement.DashTimeLeft <= 0);
        Assert.False(trail.IsPlaying);

        // These four frames put the next press nine frames, 0.15 s, after the take-off, which is
        // past the delay.
        rig.Run(4);
        rig.TapJump();
        Assert.Equal(rig.Jump.jumpSpeed, rig.Velocity.Y);
        Assert.True(trail.IsPlaying);
        rig.Run(10);
        rig.TapJump();
        Assert.True(rig.Movement.DashTimeLeft > 0);
        // The air jump was 11 frames ago, so this makes 28 frames (0.47 s), and the two after it
        // make 30 (0.5 s).
        rig.Run(17);
        Assert.True(trail.IsPlaying);
        rig.Run(2);
        Assert.False(trail.IsPlaying); // 0.5 s after the air jump
    }

    [Fact]
    public void Picking_up_the_double_jump_in_play_gives_the_next_take_off_two_jumps()
    {
        var rig = HeroRig.OnFloor();
        rig.Settle();
        Assert.Equal(1, rig.Jump.JumpCount);
        rig.Record.doubleJumpActive = true;
        // The jump count follows the record when a frame runs, not at the moment the flag is set.
        rig.Run(1);
        Assert.Equal(2, rig.Jump.JumpCount);
        rig.TapJump();
        rig.Run(10);
        rig.TapJump();
        Assert.Equal(rig.Jump.jumpSpeed, rig.Velocity.Y);
    }

    [Fact]
    public void A_wall_jump_pushes_away_for_016_s_and_leaves_exactly_one_air_jump()
    {
        var level = HeroRig.TileFloor(-320, 40).Concat(HeroRig.TileWall(40, 0, 12));
        var rig = HeroRig.Start(level, new Vector2(33, 150), climb: true, dash: true);
        rig.Pad.Right = true;
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Movement.crunching && rig.Velocity.Y < 0, 60));
        // With no direction held, the leftward speed measured below can come only from the wall
        // jump.
        rig.Pad.Right = false;

        rig.Pad.Jump = true;
        int pushed = 0;
        // Counts the frames that keep exactly the push velocity and stops at the first that
        // differs; 0.16 × 60 = 9.6 frames plus the press frame gives 10 or 11.
        for (int i = 0; i < 20; i++)
        {
            rig.Run(1);
            rig.Pad.Jump = false;
            if (rig.Velocity == new Vector2(-Jump.WallJumpPush, Jump.WallJumpPush)) pushed++;
            else break;
        }
        Assert.InRange(pushed, 10, 11); // the press frame and the 0.16 s of frames after it
        Assert.Equal(-1f, rig.Hero.LocalScale.X);
        Assert.False(rig.Jump.WallJumping);
        Assert.True(rig.Position.X < 20f, $"pushed off the wall to {rig.Position.X}");

        rig.TapJump();
        Assert.Equal(rig.Jump.jumpSpeed, rig.Velocity.Y); // the one air jump
        rig.Run(10);
        float x = rig.Position.X;
        rig.TapJump();
        Assert.True(rig.Movement.DashTimeLeft > 0);       // then only the dash, away from the wall
        rig.Run(6);
        // The distance includes the tap's own frame: seven frames hold five or six physics steps
        // of 200 × 0.02 = 4 units, so 20 to 24.
        Assert.InRange(x - rig.Position.X, 18f, 24f);
    }

    [Fact]
    public void Landing_does_not_refill_the_jumps_but_a_fresh_room_starts_with_one()
    {
        // Floor up to a ledge at x = 64, a lower floor beyond it.
        var level = HeroRig.TileFloor(-160, 64).Concat(HeroRig.TileFloor(64, 480, -96));
        // Walking off the ledge spends no jump. A hero that has not jumped still has its first one
        // in the air, while one that jumped and landed has none left there.
        foreach (bool jumpedFirst in new[] { true, false })
        {
            var rig = HeroRig.Start(level.ToArray(), new Vector2(0, 0), dash: true);
            rig.Settle();
            if (jumpedFirst)
            {
                rig.TapJump();
                rig.Settle();
            }
            rig.Pad.Right = true;
            Assert.NotEqual(-1, rig.RunUntil(() => !rig.Movement.standing, 240));
            rig.Run(6);
            rig.Pad.Right = false;
            rig.TapJump();
            if (jumpedFirst)
            {
                Assert.True(rig.Movement.DashTimeLeft > 0, "after a landing the press asks for the dash");
                Assert.True(rig.Velocity.Y < 200f);
            }
            else
            {
                Assert.Equal(rig.Jump.jumpSpeed, rig.Velocity.Y);
                Assert.True(rig.Movement.DashTimeLeft <= 0);
            }
        }
    }
}
