/*
 * Follows shots and arrows from launch to return, either fired by the hero through the rig's keys
 * or launched straight from the pool at a marker object. Positions are compared with speed times
 * time, so the frame counts and distances in a test belong together and must be changed together.
 * A shot that ends becomes inactive, goes back to the pool's list and leaves a HitFlash where it
 * ended; the tests use that flash to tell where and whether a flight stopped. FireOnce supplies
 * the fired shots, and Vec2Near allows for small rounding differences in positions.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Combat;

/// <summary>Shots and arrows in flight: speed, range, facing, what ends them, and their return to the pool.</summary>
public class ShotFlightTests
{
    /// <summary>Presses fire for one frame and returns the shot that went out.</summary>
    private static SceneObject FireOnce(CombatRig.Rig rig)
    {
        // The gun must be ready: the room settled and more than 0.4 s gone since the last shot, or
        // the Single check fails. Releasing the key afterwards keeps later frames from firing
        // again.
        rig.Keys.Fire = true;
        rig.Run(1);
        rig.Keys.Fire = false;
        return Assert.Single(rig.NewShots());
    }

    [Fact]
    public void A_shot_flies_0_3_s_at_240_units_per_second_returns_to_the_pool_and_the_next_shot_reuses_it()
    {
        var rig = CombatRig.Start();
        rig.Settle();
        var shot = FireOnce(rig);
        var start = shot.Position;
        // Flight time is counted in physics steps, not frames, because the shot moves by steps and
        // a frame need not contain exactly one.
        long firstStep = rig.Engine.Time.PhysicsStepCount;
        var last = start;
        float flown = 0;
        // The limit of 60 frames lets a shot that never ends fail the check after the loop instead
        // of running forever.
        for (int frame = 0; frame < 60 && shot.ActiveSelf; frame++)
        {
            rig.Run(1);
            last = shot.Position; // a returned shot stays where it ended
            flown = (rig.Engine.Time.PhysicsStepCount - firstStep) * GameTime.PhysicsStep;
            Assert.Equal(start.Y, last.Y);
            Assert.Equal(240f * flown, last.X - start.X, 2);
        }
        Assert.False(shot.ActiveSelf);
        Assert.InRange(flown, 0.3f, 0.36f);
        // At 240 units per second, 0.3 s gives 72 units and 0.36 s gives 86.4, so these bounds
        // match those on the time.
        Assert.InRange(last.X - start.X, 72f, 87f);

        var pool = rig.Pool;
        Assert.Equal(new[] { shot }, pool.fireballPool);
        var flash = Assert.Single(rig.Active("HitFlash"));
        Assert.Equal(last, flash.Position, new Vec2Near(0.01f));

        // The next shot, fired facing left, is the same object, sent the other way.
        rig.Run(30);
        rig.Hero.LocalScale = new Vector2(-1, 1);
        var again = FireOnce(rig);
        Assert.Same(shot, again);
        Assert.Empty(pool.fireballPool);
        Assert.Equal(new Vector2(-1, 1), again.LossyScale);
        var from = again.Position;
        // Six frames are 0.1 s, about 24 units of flight; asking for more than 10 checks the
        // direction without depending on the exact step count.
        rig.Run(6);
        Assert.True(again.Position.X < from.X - 10);
        // All counts inactive objects too, so a single HeroShot proves that no second copy was
        // made.
        Assert.Single(rig.All("HeroShot"));
    }

    public static TheoryData<string, string, bool> Endings => new()
    {
        { "HeroShot", "Solid", true },
        { "HeroShot", "Enemy", true },
        { "HeroShot", "Boss", true },
        { "HeroShot", "Untagged", false },
        { "EnemyArrow", "Solid", true },
        { "EnemyArrow", "Enemy", true },
        { "EnemyArrow", "Boss", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_shot_ends_on_the_tags_it_stops_at_and_passes_through_others(string kind, string tag, bool ends)
    {
        // A post 40 units ahead of the launch point, on a layer both kinds of shot meet.
        var post = new SceneObject("Post") { Tag = tag, LocalPosition = new Vector2(-60, 40) };
        // The post spans x from -64 to -56, so its near face is 36 units from the launch point.
        post.AddBehaviour(new BoxCollider { size = new Vector2(8, 32) });
        var launch = new SceneObject("Launch") { LocalPosition = new Vector2(-100, 40) };
        var rig = CombatRig.Start(new[] { post, launch });
        if (kind == "HeroShot") rig.Pool.createFireballProjectile(launch, launch);
        else rig.Pool.createArrowProjectile(launch, launch);
        var shot = Assert.Single(rig.All(kind));

        // Unhindered, the hero shot would reach -40 and the arrow -55, both past the post's centre
        // at -60. The wait stays below the hero shot's 0.3 s of flight, so a flash can only come
        // from the post and not from the end of its range.
        rig.Run(15); // 0.25 s: 60 units at the hero shot's speed, 45 at the arrow's
        if (ends)
        {
            Assert.False(shot.ActiveSelf);
            var flash = Assert.Single(rig.Active("HitFlash"));
            Assert.InRange(flash.Position.X, -72f, -60f); // where the shot met the post's near face
        }
        else
        {
            Assert.True(shot.ActiveSelf);
            Assert.True(shot.Position.X > -60);
            Assert.Empty(rig.Active("HitFlash"));
        }
    }

    [Fact]
    public void An_arrow_with_a_negative_speed_flies_away_from_its_aim_marker()
    {
        var launch = new SceneObject("Launch") { LocalPosition = new Vector2(100, 40) };
        var rig = CombatRig.Start(new[] { launch });
        rig.Pool.createArrowProjectile(launch, launch);
        var arrow = Assert.Single(rig.All("EnemyArrow"));
        // The speed is changed before any frame runs, so the whole flight uses it.
        arrow.Get<BulletBehavior>().speed = -180;
        var marker = arrow.Get<BulletBehavior>().target.Position;
        Assert.True(marker.X > 100);
        // Half a second at -180 units per second takes the arrow from 100 to 10, while its marker
        // lies to the right of 100.
        rig.Run(30);
        Assert.Equal(100f - 180f * 0.5f, arrow.Position.X, 1);
    }

    [Fact]
    public void The_hit_flash_goes_back_to_the_pool_when_its_clip_has_played_and_two_close_hits_show_two_flashes()
    {
        var a = new SceneObject("A") { LocalPosition = new Vector2(0, 40) };
        var b = new SceneObject("B") { LocalPosition = new Vector2(40, 40) };
        var rig = CombatRig.Start(new[] { a, b });
        var pool = rig.Pool;
        // The markers are not shots; returning them is just a way to get a flash at a known place
        // without flying anything there.
        pool.disableFireball(a);
        pool.disableFireball(b);
        var flashes = rig.Active("HitFlash");
        Assert.Equal(2, flashes.Count);
        Assert.Equal(new[] { a.Position, b.Position }, flashes.Select(f => f.Position));

        // Four frames at 20 per second last 0.2 s, which is 12 game frames; the thirteenth makes
        // sure the clip is over.
        rig.Run(13); // four frames at 20 per second
        Assert.Empty(rig.Active("HitFlash"));
        Assert.Equal(flashes, pool.arrowEffectPool);

        pool.disableFireball(a); // reused, not copied
        Assert.Equal(2, rig.All("HitFlash").Count);
        Assert.Single(rig.Active("HitFlash"));
    }

    /// <summary>Compares points to within a distance.</summary>
    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal but could hash differently, so a constant
        /// hash is the only one that cannot contradict Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
