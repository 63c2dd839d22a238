/*
 * Checks how enemies move about: walkers that turn at walls and ledges, a timed patrol, routes
 * through named points, and the controller that shows a room's enemies. Each test builds a small
 * level, starts a rig with the hero out of the way and steps it frame by frame. Turns are read
 * from the sign of the walker's scale or from a route's rotation and counter. Movers whose timing
 * matters are added after the rig has started, so that their first frame is the first one counted.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Enemies;

/// <summary>Walkers at walls and ledges, short-lived and route patrols, and the room's enemy switch.</summary>
public class PatrolTests
{
    private const float Tile = 16;

    /// <summary>Runs frame by frame until the walker turns (at most <paramref name="limit"/> frames); returns its x before that frame.</summary>
    private static float XBeforeTurn(CombatRig.Rig rig, SceneObject walker, int limit = 600)
    {
        float facing = walker.LocalScale.X;
        for (int i = 0; i < limit; i++)
        {
            // The position is taken before the frame runs, because the frame that turns the walker
            // may also move it. A walker that never turns ends in an exception, not in a
            // misleading position.
            float before = walker.Position.X;
            rig.Run(1);
            if (walker.LocalScale.X != facing) return before;
        }
        throw new Xunit.Sdk.XunitException("the walker never turned");
    }

    [Fact]
    public void A_walker_turns_on_the_first_frame_its_wall_probe_touches_a_wall()
    {
        var walker = CombatRig.Placed("Walker", new Vector2(100, 8));
        var rig = CombatRig.Start(HeroRig.TileWall(200, 0, 2).Append(walker), heroAt: new Vector2(-140, 0));
        float x = XBeforeTurn(rig, walker);
        float probeEnd = walker.FindChild("EyelinePos").LocalPosition.X;
        // The step of 24 / 60 is 0.4 units, one frame's walk. A turn from 199.5 would be too
        // early, one from 200.6 a frame too late, and 200.2 passes.
        Assert.InRange(x + probeEnd, 200f - 0.001f, 200f + 24f / 60f); // the probe reached the wall in this frame, not before
        rig.Run(60);
        // A full second back at 24 units a second is about 24 units; 20 leaves room for the turn
        // itself.
        Assert.True(walker.Position.X < x - 20); // and it walks back
    }

    [Fact]
    public void A_walker_turns_at_a_ledge_and_keeps_walking_over_a_one_way_plank()
    {
        // Solid floor up to 200, a one-way plank at the same height from 200 to 264, then nothing.
        var level = new List<SceneObject> { HeroRig.Oneway(200, 264, 0) };
        var walker = CombatRig.Placed("Walker", new Vector2(150, 8));
        level.Add(walker);
        var rig = CombatRig.Start(level, heroAt: new Vector2(-140, 0));
        // The list is copied first because destroying tiles may change the collection being walked
        // through.
        foreach (var tile in rig.Scene.Objects.Where(o => o.Name == "Tile" && o.Position.X > 200).ToList()) rig.Scene.Destroy(tile);
        rig.Run(1);
        float x = XBeforeTurn(rig, walker);
        // The accepted range is 255 to 261. A walker that took the plank for a gap would turn near
        // 200 and fail.
        Assert.InRange(x, 264 - 9f, 264 - 3f); // past the solid floor's end, turned only where the plank ends
    }

    [Fact]
    public void A_walker_that_meets_a_wall_and_a_ledge_in_the_same_frame_keeps_its_facing()
    {
        var level = HeroRig.TileWall(208, 4, 2).ToList(); // a wall hanging over a gap, at body height
        var walker = CombatRig.Placed("Walker", new Vector2(200, 8));
        level.Add(walker);
        var rig = CombatRig.Start(level, heroAt: new Vector2(-140, 0));
        foreach (var tile in rig.Scene.Objects.Where(o => o.Name == "Tile" && o.Position.X >= 200).ToList()) rig.Scene.Destroy(tile);
        rig.Run(1);
        // The frame just run may have moved or turned the walker, so it is put back at the edge,
        // facing right, where wall and gap meet it together.
        walker.LocalPosition = new Vector2(200, 8);
        walker.LocalScale = Vector2.One;
        for (int i = 0; i < 3; i++)
        {
            rig.Run(1);
            // Checked after each frame, so a turn that is undone by another one a frame later is
            // caught too.
            Assert.Equal(1f, walker.LocalScale.X);
        }
    }

    [Fact]
    public void A_short_period_patrol_moves_for_0_3_s_and_is_gone_0_9_s_after_it_appears()
    {
        var mover = new SceneObject("Puff") { LocalPosition = new Vector2(0, 60) };
        var goal = new SceneObject("Goal") { LocalPosition = new Vector2(400, 60) };
        mover.AddBehaviour(new PatrolBehavior { targetPos = goal, speed = 60, shortPeriod = true });
        var rig = CombatRig.Start(new[] { goal }, heroAt: new Vector2(-140, 0));
        rig.Scene.Add(mover);
        var xs = new List<float>();
        for (int f = 0; f < 60; f++)
        {
            // Recorded before each frame, so xs[n] is the place after n frames, and NaN marks a
            // mover that is gone. For example, xs[18] is 0.3 s of movement: 60 × 0.3 = 18 units.
            xs.Add(mover.IsDestroyed ? float.NaN : mover.Position.X);
            rig.Run(1);
        }
        Assert.Equal(18f, xs[18], 0.5f); // 0.3 s at 60 units a second
        Assert.Equal(xs[19], xs[50]);    // then it stands where it stopped
        Assert.False(float.IsNaN(xs[53]));
        Assert.True(float.IsNaN(xs[54]));  // destroyed 0.9 s (54 frames) after it appeared
    }

    /// <summary>
    /// Builds a mover at (0, 60) with a route of 120 units a second, two units a frame. A point's
    /// name doubles as the heading in degrees for the way to it. The points are not in a scene yet;
    /// the tests pass them to the rig.
    /// </summary>
    private static (SceneObject mover, PatrolPointsBehavior route) Route(params (string name, Vector2 at)[] points)
    {
        var mover = new SceneObject("Saw") { LocalPosition = new Vector2(0, 60) };
        var targets = points.Select(p => new SceneObject(p.name) { LocalPosition = p.at }).ToArray();
        var route = new PatrolPointsBehavior { targets = targets, speed = 120 };
        mover.AddBehaviour(route);
        return (mover, route);
    }

    [Fact]
    public void A_route_named_0_90_180_turns_to_each_next_heading_on_reaching_a_point_and_loops()
    {
        var (mover, route) = Route(("0", new Vector2(60, 60)), ("90", new Vector2(60, 120)), ("180", new Vector2(0, 120)));
        var rig = CombatRig.Start(route.targets, heroAt: new Vector2(-140, 0));
        rig.Scene.Add(mover);
        var turns = new List<(int counter, float rotation)>();
        float last = mover.Rotation;
        for (int f = 0; f < 400; f++)
        {
            rig.Run(1);
            // The assignment inside the tuple also updates the last rotation, so each change is
            // listed once, with the index of the point now aimed at.
            if (mover.Rotation != last) turns.Add((route.Counter, last = mover.Rotation));
        }
        // Reaching "0" after 60 units, about 30 frames, aims at index 1 and turns to 90. After
        // "180" the counter wraps to 0 and the heading returns to 0.
        Assert.Equal(new[] { (1, 90f), (2, 180f), (0, 0f), (1, 90f) }, turns.Take(4));
    }

    [Fact]
    public void A_route_point_that_is_not_a_number_leaves_the_heading_and_an_empty_route_leaves_the_object_where_it_is()
    {
        var (mover, route) = Route(("45", new Vector2(30, 60)), ("up", new Vector2(30, 90)));
        // The starting heading of 30 matches neither name, so a heading set too early, or a failed
        // parse read as zero, would show.
        mover.LocalRotation = 30;
        var (still, empty) = Route();
        still.LocalPosition = new Vector2(200, 60);
        var rig = CombatRig.Start(route.targets, heroAt: new Vector2(-140, 0));
        rig.Scene.Add(mover);
        rig.Scene.Add(still);
        rig.Run(20);
        Assert.Equal(1, route.Counter); // reached the first point, heading for "up"
        Assert.Equal(30f, mover.Rotation);
        // The first point is 15 frames away and "up" another 15, so 20 frames fall between the two
        // and 35 in all lie past the second.
        rig.Run(15);
        Assert.Equal(0, route.Counter); // it went on to "up" all the same, and turns for "45"
        Assert.Equal(45f, mover.Rotation);
        Assert.Equal(new Vector2(200, 60), still.Position);
    }

    [Fact]
    public void Two_route_points_in_the_same_place_advance_the_route_once_and_the_object_waits_there()
    {
        var (mover, route) = Route(("0", new Vector2(30, 60)), ("90", new Vector2(30, 60)), ("180", new Vector2(0, 90)));
        var rig = CombatRig.Start(route.targets, heroAt: new Vector2(-140, 0));
        rig.Scene.Add(mover);
        rig.Run(120);
        // The first point is reached after about 15 frames and moves the counter to 1. The
        // remaining frames, over a hundred, show that it stays there.
        Assert.Equal(1, route.Counter);
        Assert.Equal(new Vector2(30, 60), mover.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_enemies_of_a_room_entered_without_the_gun_stay_hidden(bool gun)
    {
        var walker = CombatRig.Placed("Walker", new Vector2(100, 8));
        // The walker starts hidden, so it can only be showing at the end if the controller
        // switched it on.
        walker.SetActive(false);
        var controller = new SceneObject("EnemyController");
        controller.AddBehaviour(new EnemyController { enemies = new[] { walker } });
        var rig = CombatRig.Start(new[] { walker, controller }, heroAt: new Vector2(-140, 0), gun: gun);
        rig.Record.gunActive = true; // owning it later changes nothing in this room
        rig.Run(30);
        Assert.Equal(gun, walker.ActiveSelf);
    }
}
