/*
 * Drives the hero through held inputs and direct calls such as touchDash and HoldHero, then checks
 * speed, sensing flags, facing and animation state after a set number of frames. Frames run at 60
 * a second and physics at 50 steps a second, so six frames hold five steps, and distances are
 * measured over several frames. Inputs on rig.Pad stay as set until a test changes them. A second
 * class replays one mixed routine and checks that it allocates no memory once warmed up.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hero;

/// <summary>Running, sensing, the wall slide, the dash and the hold flag, on the hero template in code-built rooms.</summary>
public class MovementTests
{
    [Fact]
    public void Runs_across_a_floor_of_separate_tiles_at_full_speed_without_catching_or_bobbing()
    {
        var rig = HeroRig.OnFloor();
        rig.Settle();
        float y0 = rig.Position.Y;

        foreach (var (right, sign) in new[] { (true, 1f), (false, -1f) })
        {
            rig.Pad.Release();
            rig.Pad.Right = right;
            rig.Pad.Left = !right;
            // Gets the hero up to speed, or turned round, before the first measured window.
            rig.Run(6);
            // The body moves at physics steps (five per six frames): every 0.1 s it must cover 5 units.
            float x = rig.Position.X;
            for (int i = 0; i < 50; i++) // 5 s: about 16 tile seams
            {
                // A single frame moves the body by one step (1 unit) or not at all. Six frames
                // hold a whole number of steps, so each window must give the same distance.
                rig.Run(6);
                float moved = rig.Position.X - x;
                x = rig.Position.X;
                Assert.True(MathF.Abs(moved - sign * 5f) < 0.05f, $"window {i} at x {x}: moved {moved} instead of {sign * 5f}");
                Assert.True(MathF.Abs(rig.Position.Y - y0) < 0.02f, $"window {i} at x {x}: height {rig.Position.Y} instead of {y0}");
                Assert.True(rig.Movement.standing, $"window {i} at x {x}: lost the ground");
                Assert.Equal(1, rig.AnimState);
            }
            Assert.Equal(sign, rig.Hero.LocalScale.X);
        }
    }

    /// <summary>
    /// The rows show separate rules. The joystick counts from 0.2 and then gives full speed, while
    /// the stick scales the speed (−0.5 × 50 = −25). A left key beats a joystick pushed right for
    /// speed, but the hero then neither turns nor changes its animation.
    /// </summary>
    public static TheoryData<string, bool, float, float, float, float, int> InputCases => new()
    {
        // name, left key, gamepad stick, on-screen joystick → speed, facing, animation state
        { "joystick at the dead zone runs at full speed", false, 0f, 0.2f, 50f, 1f, 1 },
        { "joystick inside the dead zone does nothing", false, 0f, 0.19f, 0f, 1f, 0 },
        { "joystick left turns and runs", false, 0f, -0.2f, -50f, -1f, 1 },
        { "joystick right and key left: left, no turn, no new animation", true, 0f, 0.5f, -50f, 1f, 0 },
        { "half stick: half speed, no turn, no new animation", false, -0.5f, 0f, -25f, 1f, 0 },
        { "key left turns and runs", true, 0f, 0f, -50f, -1f, 1 },
    };

    [Theory]
    [MemberData(nameof(InputCases))]
    public void Input_chooses_speed_facing_and_animation(string name, bool left, float stick, float joystick, float vx, float facing, int state)
    {
        var rig = HeroRig.OnFloor();
        rig.Settle();
        Assert.Equal(0, rig.AnimState);
        rig.Pad.Left = left;
        rig.Pad.StickX = stick;
        rig.Pad.Joystick = joystick;
        // One frame is enough: speed, facing and state all answer in the frame that reads the
        // input.
        rig.Run(1);
        Assert.True(vx == rig.Velocity.X, $"{name}: speed {rig.Velocity.X}");
        Assert.True(facing == rig.Hero.LocalScale.X, $"{name}: facing {rig.Hero.LocalScale.X}");
        Assert.True(state == rig.AnimState, $"{name}: state {rig.AnimState}");
    }

    [Fact]
    public void Pushing_a_wall_while_standing_shows_idle_and_keeps_pressing_without_climbing_it()
    {
        // The climb ability is owned, so the missing slide below is due to standing and not to a
        // missing ability.
        var rig = HeroRig.OnFloor(climb: true, more: HeroRig.TileWall(40, 0, 4).ToArray());
        rig.Settle();
        rig.Pad.Right = true;
        rig.Run(90);
        Assert.True(rig.Movement.eyeBlocking);
        Assert.True(rig.Movement.standing);
        Assert.False(rig.Movement.crunching);
        Assert.Equal(0, rig.AnimState);
        // The speed still reads the full 50 although the wall holds the body, so Velocity alone
        // does not tell whether the hero is moving.
        Assert.Equal(50f, rig.Velocity.X);
        Assert.InRange(rig.Position.X, 33.5f, 34.05f); // the collider's right face (x + 6) rests on the wall at 40
        Assert.InRange(rig.Position.Y, 0f, 0.3f);      // on the floor (the physics shapes keep a thin skin apart)
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_air_against_a_wall_the_hero_slides_only_with_the_climb_ability(bool climb)
    {
        // A tall wall at x = 40; the hero starts high beside it, pushing towards it.
        var rig = HeroRig.Start(HeroRig.TileFloor(-160, 40).Concat(HeroRig.TileWall(40, 0, 10)), new Vector2(33, 120), climb: climb, dash: true);
        // At x 33 the collider's right side is at 39, one unit from the wall, so the push makes
        // contact almost at once.
        rig.Pad.Right = true;
        rig.Run(20);
        Assert.True(rig.Movement.eyeBlocking);
        Assert.False(rig.Movement.standing);
        if (!climb)
        {
            Assert.False(rig.Movement.crunching);
            Assert.Equal(2, rig.AnimState);
            // At a gravity of 460 a fall passes 60 units a second after about 0.13 s, well within
            // the 20 frames run.
            Assert.True(rig.Velocity.Y < -60f, $"falling at {rig.Velocity.Y}");
            return;
        }
        Assert.True(rig.Movement.crunching);
        Assert.Equal(3, rig.AnimState);
        Assert.Equal(-PlayerMovement.WallSlideSpeed, rig.Velocity.Y);
        float y = rig.Position.Y;
        rig.Run(60);
        Assert.True(rig.Movement.crunching);
        // The lower bound shows that the hero does slide and is not stuck to the wall.
        Assert.InRange(y - rig.Position.Y, 0.5f, 16f); // far slower than a fall (which covers a room's height in a second)
    }

    [Fact]
    public void A_wall_slide_starting_after_a_dash_re_arms_the_dash()
    {
        var rig = HeroRig.Start(HeroRig.TileFloor(-160, 40).Concat(HeroRig.TileWall(40, 0, 10)), new Vector2(0, 120), climb: true, dash: true);
        // Called directly, without a button press; the hero starts in the air, since a dash is
        // refused while standing.
        rig.Movement.touchDash();
        Assert.True(rig.Movement.DashTimeLeft > 0);
        rig.Run(2);
        Assert.True(rig.Movement.HasDashed);
        rig.Pad.Right = true;
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Movement.crunching, 120));
        // The slide itself gives the dash back, as the hero has not touched the floor.
        Assert.False(rig.Movement.HasDashed);
        rig.Pad.Release();
        // Moves the hero clear of the wall; the frame after it lets the sensing catch up before
        // the next dash is asked for.
        rig.Hero.Position -= new Vector2(8, 0); // off the wall, still in the air
        rig.Run(1);
        rig.Movement.touchDash();
        Assert.True(rig.Movement.DashTimeLeft > 0);
    }

    [Fact]
    public void A_dash_flies_level_the_way_the_hero_faces_shows_its_effect_and_hides_the_gun()
    {
        // The effect starts hidden, so finding it active later proves that the dash showed it.
        var effect = new SceneObject("DashEffect");
        effect.SetActive(false);
        var rig = HeroRig.Start(HeroRig.TileFloor(-160, 480).Append(effect), new Vector2(0, 100), dash: true, gun: true);
        // The link is made after the start, on the object in the scene, and needs the lookup that
        // includes inactive objects.
        rig.Hero.Get<EffectBehavior>().dash = rig.Engine.Scene.FindEvenInactive("DashEffect");
        rig.Hero.Get<FaceDirection>().faceLeft();
        rig.Run(1);
        Vector2 start = rig.Position;
        rig.Movement.touchDash();
        Assert.True(rig.Engine.Scene.Find("DashEffect") != null, "the effect shows");
        // No frame has run since the request, so the effect appears where the dash starts.
        Assert.Equal(start, rig.Engine.Scene.Find("DashEffect").Position);
        rig.Run(3);
        Assert.Equal(4, rig.AnimState);
        // The dash switches off the gun's renderer, and the same flag is checked again once the
        // dash is over.
        Assert.False(rig.Gun.Get<SpriteRenderer>().Enabled);

        Assert.NotEqual(-1, rig.RunUntil(() => rig.Movement.DashTimeLeft <= 0, 60));
        // 0.2 s at 200 units/s: 40 units to the left, nearly level.
        Assert.InRange(start.X - rig.Position.X, 39.5f, 40.5f);
        Assert.InRange(start.Y - rig.Position.Y, 0f, 3f);
        rig.Run(2);
        Assert.Equal(2, rig.AnimState);
        Assert.True(rig.Gun.Get<SpriteRenderer>().Enabled);
    }

    [Theory]
    [InlineData("standing")]
    [InlineData("during a dash")]
    [InlineData("after death")]
    [InlineData("without the ability")]
    [InlineData("second in one jump")]
    public void A_dash_is_refused(string when)
    {
        var rig = HeroRig.OnFloor(dash: when != "without the ability");
        rig.Settle();
        // The other cases are lifted 80 units off the floor, so that standing cannot be the reason
        // for their refusal.
        if (when != "standing")
        {
            rig.Hero.Position += new Vector2(0, 80);
            rig.Run(1);
        }
        if (when == "after death") rig.Record.death = true;
        if (when == "during a dash")
        {
            rig.Movement.touchDash();
            rig.Run(3);
            float left = rig.Movement.DashTimeLeft;
            rig.Movement.touchDash();
            // A request during a dash must neither restart nor lengthen it, so the time left stays
            // exactly the same.
            Assert.Equal(left, rig.Movement.DashTimeLeft);
            return;
        }
        if (when == "second in one jump")
        {
            rig.Movement.touchDash();
            // Lets the first dash run out, so the refusal comes from its having been used and not
            // from its still being under way.
            rig.RunUntil(() => rig.Movement.DashTimeLeft <= 0, 60);
            rig.Run(1);
        }
        rig.Movement.touchDash();
        Assert.True(rig.Movement.DashTimeLeft <= 0, when);
        rig.Run(2);
        // State 4 is the dash animation, so a refused request must not show it either.
        Assert.NotEqual(4, rig.AnimState);
    }

    [Fact]
    public void A_held_hero_ignores_every_input_but_still_falls_and_finishes_its_dash()
    {
        var rig = HeroRig.Start(new[] { HeroRig.SolidFloor(-160, 480) }, new Vector2(0, 80), dash: true);
        rig.Run(1);
        rig.Movement.touchDash();
        rig.Run(1);
        // The hold comes after the dash has begun, because the test needs a dash already under
        // way.
        rig.Movement.HoldHero();
        rig.Pad.Left = true;
        rig.Pad.Jump = true;
        // The touch calls are a second route for a jump beside the pad, and the hold must block
        // both.
        rig.Jump.touchJumpPressed();
        rig.Jump.touchJump();

        // The dash under way goes on at full speed to the right.
        float x = rig.Position.X;
        rig.RunUntil(() => rig.Movement.DashTimeLeft <= 0, 60);
        // The first frame of the dash has already passed, so less than the full 40 units is left
        // to cover.
        Assert.True(rig.Position.X - x > 25f, $"dash moved {rig.Position.X - x}");
        Assert.Equal(1f, rig.Hero.LocalScale.X);

        // Then it falls straight down and stands still on the floor, idle, facing the same way.
        x = rig.Position.X;
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Movement.standing, 120));
        rig.Run(30);
        Assert.Equal(x, rig.Position.X, 3);
        Assert.InRange(rig.Position.Y, 0f, 0.3f);
        Assert.Equal(0f, rig.Velocity.X);
        Assert.Equal(1f, rig.Hero.LocalScale.X);
        Assert.Equal(0, rig.AnimState);
        // The jump button is still down, so a speed near zero shows that landing did not set off a
        // held jump.
        Assert.True(rig.Velocity.Y < 1f);
        rig.Pad.Left = false;
        // Tries the joystick on its own, after the key, since the two are separate inputs.
        rig.Pad.Joystick = -1f;
        rig.Run(10);
        Assert.Equal((x, 1f, 0), (rig.Position.X, rig.Hero.LocalScale.X, rig.AnimState));
        rig.Pad.Joystick = 0;
        rig.Pad.Left = true;

        // Let go, the same input runs and jumps again.
        rig.Movement.UnholdHero();
        // Both jump routes are released and a frame is run with the button up, so that the next
        // press counts as a new one.
        rig.Jump.TouchJumpReleased();
        rig.Pad.Jump = false;
        rig.Run(1);
        rig.Pad.Jump = true;
        rig.Run(1);
        Assert.Equal(-50f, rig.Velocity.X);
        Assert.Equal(-1f, rig.Hero.LocalScale.X);
        Assert.True(rig.Velocity.Y > 100f);
    }

    [Fact]
    public void A_one_way_platform_lets_the_hero_jump_up_through_it_and_stand_on_it()
    {
        // The platform's top is at 32, below the 48 or so a full jump reaches, so the feet can
        // pass it.
        var rig = HeroRig.OnFloor(more: HeroRig.Oneway(-32, 32, 32));
        rig.Settle();
        rig.Pad.Jump = true;
        rig.Run(1);
        bool groundOnTheWayUp = false;
        for (int i = 0; i < 10 && rig.Velocity.Y > 0; i++)
        {
            rig.Run(1);
            // Gathers the flag over the rising frames, so one wrong frame is enough to fail the
            // check.
            groundOnTheWayUp |= rig.Movement.standing;
        }
        Assert.False(groundOnTheWayUp, "rising through the platform is not standing on it");
        rig.Pad.Jump = false;
        // Standing alone is not enough: the speed test waits until the fall has stopped.
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Movement.standing && rig.Velocity.Y > -1f, 120));
        rig.Run(20);
        Assert.InRange(rig.Position.Y, 32f, 32.3f);
        Assert.True(rig.Movement.standing);
        Assert.Equal(0, rig.AnimState);
        rig.TapJump();
        Assert.Equal(rig.Jump.jumpSpeed, rig.Velocity.Y);
    }

    [Fact]
    public void A_rising_one_way_lift_is_ground_the_hero_can_jump_from()
    {
        var lift = HeroRig.Oneway(-32, 32, 32);
        // The body is kinematic, so the lift moves by the velocity set on it and does not fall.
        lift.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic });
        var rig = HeroRig.Start(new[] { lift }, new Vector2(0, 40));
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Movement.standing, 60));
        rig.Run(10);
        lift.Get<Rigidbody>().Velocity = new Vector2(0, 30);
        float gap = rig.Position.Y - lift.Position.Y, from = lift.Position.Y;
        // 20 frames are a third of a second, so at 30 units a second the lift rises about 10
        // units.
        rig.Run(20);
        Assert.True(rig.Movement.standing, "carried up, still standing");
        Assert.InRange(lift.Position.Y - from, 9f, 11f);
        // Compares the gap with the one before the ride, so the thin skin between the shapes does
        // not matter.
        Assert.InRange(rig.Position.Y - lift.Position.Y, gap - 0.5f, gap + 0.5f);
        rig.TapJump();
        Assert.Equal(rig.Jump.jumpSpeed, rig.Velocity.Y);
    }

    [Fact]
    public void Crunch_delay_keeps_the_wall_slide_off_for_half_a_second()
    {
        // Forty tiles of 16 reach from −320 to 320, so the hero cannot slide off the wall during
        // the test.
        var rig = HeroRig.Start(HeroRig.TileWall(40, -320, 40), new Vector2(33, 120), climb: true);
        rig.Pad.Right = true;
        rig.Run(10);
        Assert.True(rig.Movement.crunching);
        rig.Movement.crunchDelay();
        rig.Run(1);
        Assert.True(rig.Movement.crunching); // kept, but without the slow slide
        Assert.True(rig.Velocity.Y < -PlayerMovement.WallSlideSpeed);
        rig.Run(28);
        // 29 frames have run since the call, one short of the 0.5 s; the next one ends the delay.
        Assert.False(rig.Movement.canCrunch);
        rig.Run(1);
        Assert.True(rig.Movement.canCrunch);
        rig.Run(1);
        // The slide speed returns in the frame after canCrunch does.
        Assert.Equal(-PlayerMovement.WallSlideSpeed, rig.Velocity.Y);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class HeroSteadyPlayTests
{
    [Fact]
    public void Running_jumping_and_sliding_allocate_nothing_once_warmed_up()
    {
        var level = HeroRig.TileFloor(-160, 40).Concat(HeroRig.TileWall(40, 0, 12));
        var rig = HeroRig.Start(level, new Vector2(-100, 0), climb: true, doubleJump: true);
        // Ends by putting the hero back at its start with the inputs released, so that the
        // measured run repeats the warm-up from the same place.
        void Play()
        {
            rig.Pad.Right = true;
            for (int i = 0; i < 200; i++)
            {
                // Each cycle of 40 frames holds the button for 20 and frees it for 20, which gives
                // five separate presses in 200 frames.
                rig.Pad.Jump = i % 40 < 20; // jump, double jump, wall slide, wall jump...
                rig.Run(1);
            }
            rig.Pad.Release();
            rig.Run(60);
            rig.Hero.Position = new Vector2(-100, 0);
            rig.Run(30);
        }
        Play(); // warm-up: lists grow, contacts are made
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        // The count covers this thread and is read before the failure message is built, so the
        // message's own string is not included.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes allocated in steady play");
    }
}
