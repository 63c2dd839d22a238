/*
 * Checks the scenery movers by placing them in a one-room world and comparing positions or texture
 * offsets after a counted number of frames. Room starts that world through PropsRig, and Add puts
 * an object with its behaviours into it. Starting the world already runs the room's first frame,
 * so the exact counts below are one lower than the full time. Keyboard and stick input is set on
 * the world before the frames that should see it.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Cameras;

/// <summary>The scenery movers and the room ruler, on plain objects in a code room (frames of 1/60 s).</summary>
public class SceneryTests
{
    private static PropsRig.World Room(Action<Scene> place) =>
        PropsRig.Start(new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, place)), "scene_a");

    /// <summary>
    /// The position is set before the behaviours are attached and the object joins the scene last,
    /// so a behaviour that notes its starting place finds the right one.
    /// </summary>
    private static SceneObject Add(Scene s, string name, Vector2 at, params Behaviour[] behaviours)
    {
        var o = new SceneObject(name) { LocalPosition = at };
        foreach (var b in behaviours) o.AddBehaviour(b);
        return s.Add(o);
    }

    /// <summary>
    /// The dead zone ends at 0.2 and that value itself counts. Past it the stick acts as full
    /// input, so -0.2 slides as far as a full push: 0.5 in one second.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f)]     // the keyboard alone slides it
    [InlineData(1f, 0.5f, 0f)]     // keyboard and stick at once: no slide
    [InlineData(0f, 0.1f, 0f)]     // the stick inside its dead zone: none
    [InlineData(0f, 0.5f, 0.5f)]   // the stick past it counts as full input
    [InlineData(0f, -0.2f, -0.5f)] // exactly at the dead zone's edge
    public void A_parallax_backdrop_slides_with_the_run_input_and_drifts_at_its_constant_rate(float keys, float stick, float slideX)
    {
        ParallaxBackground parallax = null;
        var w = Room(s => parallax = Add(s, "Far", Vector2.Zero,
            new ScrollingTexture { offset = new Vector2(0.25f, 0) },
            new ParallaxBackground { speed = new Vector2(0.5f, 0.1f) }).Get<ParallaxBackground>());
        var picture = parallax.Owner.Get<ScrollingTexture>();
        w.Keys.Joystick = stick;
        if (keys > 0) w.Keys.Held.Add(Key.D);
        // The hero is put on hold, which shows that the slide comes from the input itself and
        // needs no running hero.
        w.Hero.Get<PlayerMovement>().onhold = true;
        var before = picture.GetTextureOffset(ScrollingTexture.MainTexture);
        w.Run(60);
        var after = picture.GetTextureOffset(ScrollingTexture.MainTexture);
        Assert.Equal(slideX, after.X - before.X, 3);
        Assert.Equal(0.1f, after.Y - before.Y, 3);
    }

    [Fact]
    public void A_starfield_drifts_at_its_speed_whatever_the_input()
    {
        // Two seconds at (-0.2, 0.05) give (-0.4, 0.1). The held D key must add nothing.
        var w = Room(s => Add(s, "Stars", Vector2.Zero, new ScrollingTexture(), new AnimStarfield { speed = new Vector2(-0.2f, 0.05f) }));
        var picture = w.Find("Stars").Get<ScrollingTexture>();
        w.Keys.Held.Add(Key.D);
        var before = picture.offset;
        w.Run(120);
        Assert.Equal(new Vector2(-0.4f, 0.1f), picture.offset - before, new Vec2Tolerance(0.001f));
    }

    [Fact]
    public void A_landscape_mover_reaches_a_target_250_units_away_after_two_and_a_half_seconds_and_follows_it()
    {
        var w = Room(s =>
        {
            // The target is created first because both movers take a reference to it.
            var target = Add(s, "Far", new Vector2(250, 40));
            Add(s, "Cloud", new Vector2(0, 40), new LandscapeMover { target = target });
            // Starts 20 units above the target, so its path slopes: 125 units along it make about
            // 124.6 sideways, which the range below allows for.
            Add(s, "Bird", new Vector2(0, 60), new goToTargetBehavior { target = target, speed = 50 });
        });
        var cloud = w.Find("Cloud");
        // The room's first frame has run: 150 frames in all.
        Assert.Equal(149, w.RunUntil(() => cloud.Position.X == 250, 200));
        Assert.Equal(new Vector2(250, 40), cloud.Position);
        Assert.InRange(w.Find("Bird").Position.X, 124f, 126f); // half the speed, half the way
        // The target comes back by 50 units, which takes exactly 30 frames at 100 units a second.
        w.Find("Far").Position = new Vector2(200, 40);
        w.Run(30);
        Assert.Equal(new Vector2(200, 40), cloud.Position);
    }

    [Fact]
    public void Floating_decorations_bob_about_their_start_height_on_their_own_clocks()
    {
        var w = Room(s =>
        {
            Add(s, "Heart", new Vector2(10, 30), new FloatingEffect());
            // Its height after 2 s is 1 / 0.6 × cos(0.4), about 1.53 above the start, just over
            // the lower limit checked at the end.
            Add(s, "Key", new Vector2(20, 30), new FastFloatingEffect());
        });
        // The starting extremes lie outside any height the heart reaches, so the first frame
        // replaces both.
        float lo = 99, hi = -99;
        var heart = w.Find("Heart");
        for (int i = 0; i < 120; i++)
        {
            w.Run(1);
            lo = MathF.Min(lo, heart.Position.Y);
            hi = MathF.Max(hi, heart.Position.Y);
            Assert.Equal(10, heart.Position.X);
        }
        // The swing is 1 / 0.6, about 1.667. The wide side of the tolerance is for frames that
        // straddle the peak, the narrow side for float rounding.
        Assert.InRange(hi, 30 + 1 / 0.6f - 0.05f, 30 + 1 / 0.6f + 0.001f);
        Assert.InRange(lo, 30 - 1 / 0.6f - 0.001f, 30 - 1 / 0.6f + 0.05f);
        // The slow one: cos(0.2 t) has barely turned after 2 s.
        Assert.InRange(w.Find("Key").Position.Y, 30 + 1.5f, 30 + 1 / 0.6f + 0.001f);
    }

    [Fact]
    public void A_shine_sweeps_from_its_start_to_its_end_every_five_seconds()
    {
        var w = Room(s =>
        {
            var shine = Add(s, "Glint", Vector2.Zero);
            var from = Add(s, "From", new Vector2(-10, 5));
            var to = Add(s, "To", new Vector2(10, 5));
            Add(s, "Statue", Vector2.Zero, new SnineAnimationBehavior { shine = shine, idlePos = from, targetPos = to, speed = 40 });
        });
        var glint = w.Find("Glint");
        // Between sweeps the glint rests at the end point, not at the start.
        Assert.Equal(new Vector2(10, 5), glint.Position);
        // The room's first frame has run: the wait ends at its 300th.
        w.Run(298);
        Assert.Equal(new Vector2(10, 5), glint.Position);
        // On the 300th frame it jumps back to the start and sets off. The 20 units take 30 frames
        // at 40 units a second, so 15 frames later it is near the middle.
        w.Run(1);
        Assert.True(glint.Position.X < -9, $"{glint.Position}");
        w.Run(15);
        Assert.InRange(glint.Position.X, -1f, 1f); // half way, at 40 units a second
        w.Run(15);
        Assert.Equal(new Vector2(10, 5), glint.Position);
    }

    /// <summary>
    /// A target outside the box is held to the nearest edge: 25 becomes 20. In the three rows with
    /// a flag set the target is inside, and the object takes both its coordinates.
    /// </summary>
    [Theory]
    [InlineData(25, 5, 20, 5, false, false, false)]
    [InlineData(-3, -4, 0, 0, false, false, false)]
    [InlineData(7, 3, 7, 3, true, false, false)]
    [InlineData(7, 3, 7, 3, false, true, false)]
    [InlineData(7, 3, 7, 3, false, false, true)]
    [InlineData(20, 10, 50, 50, false, false, false)] // exactly on both upper bounds: the object keeps its place
    public void The_room_ruler_follows_its_target_inside_its_box(float tx, float ty, float ox, float oy, bool onlyX, bool onlyY, bool both)
    {
        var w = Room(s =>
        {
            var target = Add(s, "Target", new Vector2(tx, ty));
            // Starts at (50, 50), outside the box, so an object that was never moved cannot be
            // mistaken for one placed by the ruler.
            Add(s, "Backdrop", new Vector2(50, 50), new SceneRuller
            {
                target = target, minX = 0, maxX = 20, minY = 0, maxY = 10, onlyX = onlyX, onlyY = onlyY, botchXY = both,
            });
        });
        // No further frame is run: the first one, already played by Room, must have placed the
        // object.
        Assert.Equal(new Vector2(ox, oy), w.Find("Backdrop").Position);
    }

    [Fact]
    public void Without_a_target_the_ruler_leaves_its_object_alone()
    {
        var w = Room(s => Add(s, "Backdrop", new Vector2(50, 50), new SceneRuller { minX = 0, maxX = 20, minY = 0, maxY = 10 }));
        w.Run(10);
        Assert.Equal(new Vector2(50, 50), w.Find("Backdrop").Position);
    }

    private sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Compares by distance, so the tolerance covers both axes together and not each one
        /// separately.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
