/*
 * Checks the timing, range and end of what enemies throw: spheres, spread shots and flames.
 * Shooters are built from the small fixtures and left to run on their own clocks, while single
 * projectiles are made from templates or asked of the pool directly. Frames are counted to just
 * before and just after an event is due, so that both an early and a late one fail. With a pool,
 * spent spheres and flames are switched off and listed for reuse; without one they destroy
 * themselves.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Enemies;

/// <summary>The lobber and the spread shooter, and the spheres, spread shots and flames they and the pool send out.</summary>
public class ProjectileTests
{
    /// <summary>
    /// Frames in one second of play; 4 * Second - 6 is a tenth of a second short of four seconds.
    /// </summary>
    private const int Second = 60;

    private static SceneObject Lobber(Vector2 at, out EnemyProjectileBehavior lobber)
    {
        var o = EnemyFixtures.Body("Lobber", at);
        // The throw point hangs 14 units above the body's centre, so a sphere starts over the
        // enemy's head.
        lobber = new EnemyProjectileBehavior { sphereTarget = EnemyFixtures.Child(o, "ThrowPoint", new Vector2(0, 14)) };
        o.AddBehaviour(lobber);
        return o;
    }

    /// <summary>Stabs the enemy with a "Weapon" collider <paramref name="times"/> times, a few frames apart.</summary>
    private static void Stab(CombatRig.Rig rig, SceneObject enemy, int times)
    {
        // The blade joins the running scene far from everything. Each round of three frames in and
        // three frames out is one hit, so three rounds use up the fixture's three lives.
        var blade = EnemyFixtures.Weapon(new Vector2(-400, 200));
        rig.Scene.Add(blade);
        for (int i = 0; i < times; i++)
        {
            blade.Position = enemy.Position;
            rig.Run(3);
            blade.Position = new Vector2(-400, 200);
            rig.Run(3);
        }
    }

    [Theory]
    [InlineData(128f, false)] // exactly 128 units away is out of range
    [InlineData(127f, true)]
    [InlineData(-127f, true)]
    public void A_lobber_throws_a_sphere_every_4_s_only_at_a_hero_less_than_128_units_to_the_side(float heroOffset, bool throws)
    {
        var rig = CombatRig.Start(new[] { Lobber(new Vector2(200, 7), out _) }, heroAt: new Vector2(200 + heroOffset, 0));
        for (int round = 1; round <= 2; round++)
        {
            // The rounds end at frames 240 and 480. A sphere thrown at 240 lives 150 frames at
            // most, so none is showing when frame 474 is checked.
            rig.Run(4 * Second - 6); // the last sphere has burst by now (2.5 s at most)
            Assert.Empty(rig.Active("EnemySphere"));
            rig.Run(6);
            var thrown = rig.Active("EnemySphere");
            Assert.Equal(throws ? 1 : 0, thrown.Count);
            if (throws) Assert.True(thrown[0].Position.Y > 7); // up from above the body
        }
    }

    [Fact]
    public void Killing_a_lobber_ends_its_throws_at_once()
    {
        var rig = CombatRig.Start(new[] { Lobber(new Vector2(100, 7), out _) }, heroAt: new Vector2(40, 0));
        rig.Run(4 * Second + 2);
        Assert.Single(rig.All("EnemySphere"));
        // The first throw came at four seconds; the kill follows within 18 frames, well before the
        // next is due.
        Stab(rig, rig.Scene.Find("Lobber"), 3);
        Assert.Null(rig.Scene.Find("Lobber"));
        rig.Run(9 * Second);
        Assert.Single(rig.All("EnemySphere"));
    }

    [Fact]
    public void Sphere_life_times_are_2_0_to_2_5_s_in_tenths_and_each_bursts_back_into_the_pool_with_a_flash()
    {
        var at = new SceneObject("At") { LocalPosition = new Vector2(300, 60) };
        var rig = CombatRig.Start(new[] { at }, heroAt: new Vector2(-100, 0));
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            rig.Pool.createSphereProjectile(at);
            var sphere = rig.Active("EnemySphere").Single();
            float life = sphere.Get<SphereBehavior>().LifeTime;
            // The comparison is exact, so a life time must be the very float of a tenth, not
            // merely close to it.
            Assert.Contains(life, new[] { 2.0f, 2.1f, 2.2f, 2.3f, 2.4f, 2.5f });
            seen.Add(life);
            // Rounding guards against a product such as 2.3 × 60 landing just under 138 and being
            // cut to 137.
            int frames = (int)MathF.Round(life * Second);
            rig.Run(frames - 2);
            // Still showing two frames before its time and gone one frame after it, which pins the
            // burst to a window of three frames.
            Assert.True(sphere.ActiveSelf);
            rig.Run(3);
            Assert.False(sphere.ActiveSelf);
            Assert.Contains(sphere, rig.Pool.spherePool);
        }
        Assert.True(seen.Count >= 4);
        // Each sphere is back in the pool before the next is asked for, so one object serves all
        // forty throws.
        Assert.Single(rig.All("EnemySphere"));
        Assert.NotEmpty(rig.All("SphereFlash"));
    }

    [Fact]
    public void A_sphere_that_touches_the_hero_bursts_at_once_and_hurts()
    {
        var rig = CombatRig.Start();
        rig.Settle();
        var sphere = rig.Scene.Instantiate(CombatRig.Template("EnemySphere"), rig.Hero.Position + new Vector2(0, 40), rig.Pool.Owner);
        // Half a second is far less than the shortest life of 2.0 s, so only the touch can have
        // burst the sphere.
        rig.Run(30);
        Assert.False(sphere.ActiveSelf);
        Assert.Contains(sphere, rig.Pool.spherePool);
        Assert.Equal(7, rig.Record.hearts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_falling_sphere_sounds_its_bounce_when_it_lands_on_the_floor_only_with_sound_effects_on(bool fx)
    {
        var rig = CombatRig.Start(heroAt: new Vector2(-100, 0), fx: fx);
        var sphere = rig.Scene.Instantiate(CombatRig.Template("EnemySphere"), new Vector2(100, 60), rig.Pool.Owner);
        var audio = sphere.GetInChildren<AudioSource>();
        // NaN stands for no sound heard yet. It ends the loop at the first bounce, and if it is
        // still there after a second, the sphere stayed silent.
        float landedAt = float.NaN;
        for (int frame = 0; frame < Second && float.IsNaN(landedAt); frame++)
        {
            rig.Run(1);
            if (audio.IsPlaying) landedAt = sphere.Position.Y;
        }
        if (!fx)
        {
            Assert.True(float.IsNaN(landedAt));
            return;
        }
        Assert.InRange(landedAt, 0f, 10f); // at the floor, not in the air
        Assert.Equal("sphere_bounce", audio.clip?.Name);
    }

    [Fact]
    public void Without_a_pool_a_sphere_destroys_itself_at_the_end_of_its_life()
    {
        var rig = CombatRig.Start(pool: false, heroAt: new Vector2(-100, 0));
        var sphere = rig.Scene.Instantiate(CombatRig.Template("EnemySphere"), new Vector2(100, 40));
        // Just past the longest life of 2.5 s, whichever life the sphere drew.
        rig.Run((int)(2.6f * Second));
        Assert.True(sphere.IsDestroyed);
    }

    private static SceneObject Spreader(Vector2 at, float facing, params Vector2[] points)
    {
        var o = EnemyFixtures.Body("Spreader", at);
        o.LocalScale = new Vector2(facing, 1);
        // The points are children of the body, so a facing of -1 mirrors their offsets too.
        // Targets and spheres are parallel arrays, one shot template for each point.
        var targets = points.Select((p, i) => EnemyFixtures.Child(o, $"Point{i}", p)).ToArray();
        var shot = CombatRig.Template("EnemySpreadShot");
        o.AddBehaviour(new EnemySpreadProjectileBehavior { targets = targets, spheres = targets.Select(_ => shot).ToArray() });
        return o;
    }

    [Theory]
    [InlineData(192f, 1f, 0)] // exactly 192 units away is out of range
    [InlineData(191f, 1f, 3)]
    [InlineData(-150f, -1f, 3)]
    public void A_spread_shooter_releases_one_shot_per_point_half_a_second_after_each_5_s_facing_its_own_way(float heroOffset, float facing, int shots)
    {
        var shooter = Spreader(new Vector2(200, 8), facing, new Vector2(10, 0), new Vector2(10, 6), new Vector2(10, -4));
        var rig = CombatRig.Start(new[] { shooter }, heroAt: new Vector2(200 + heroOffset, 0));
        // The check comes at frame 300 and the fan 30 frames later, at 330: nothing may exist at
        // 328, and the whole fan must by 332.
        rig.Run(5 * Second + 28);
        Assert.Empty(rig.All("EnemySpreadShot"));
        rig.Run(4);
        var fan = rig.All("EnemySpreadShot");
        Assert.Equal(shots, fan.Count);
        if (shots == 0) return;
        Assert.All(fan, s => Assert.Equal(facing, s.LossyScale.X));
        var from = fan.Select(s => s.Position.X).ToArray();
        rig.Run(30);
        // Thirty frames are half a second, so 240 units a second give 120 units, negative when
        // facing left; the comparison is to the whole unit.
        for (int i = 0; i < fan.Count; i++) Assert.Equal(facing * 120f, fan[i].Position.X - from[i], 0); // 240 units a second
    }

    [Fact]
    public void A_spread_shot_bursts_on_a_wall_and_is_gone_after_3_s_in_the_open()
    {
        var rig = CombatRig.Start(HeroRig.TileWall(260, 0, 3), heroAt: new Vector2(-100, 0));
        var toWall = rig.Scene.Instantiate(CombatRig.Template("EnemySpreadShot"), new Vector2(200, 20));
        var away = rig.Scene.Instantiate(CombatRig.Template("EnemySpreadShot"), new Vector2(100, 60));
        // The mirrored scale sends this shot left, away from the wall, so only its age can end it.
        away.LocalScale = new Vector2(-1, 1);
        // At four units a frame the wall, 60 units away, is reached in about 15 frames.
        rig.Run(20);
        Assert.True(toWall.IsDestroyed);
        Assert.Single(rig.Active("SphereFlash"));
        // This makes 178 frames in all, just short of the 180 of three seconds; the three after it
        // go just past.
        rig.Run(3 * Second - 22);
        Assert.False(away.IsDestroyed);
        rig.Run(3);
        Assert.True(away.IsDestroyed);
    }

    [Fact]
    public void A_spread_shooter_killed_while_winding_up_releases_nothing()
    {
        var shooter = Spreader(new Vector2(100, 8), 1, new Vector2(10, 0));
        var rig = CombatRig.Start(new[] { shooter }, heroAt: new Vector2(40, 0));
        rig.Run(5 * Second + 5); // the fan is due 0.5 s after the check
        // The flag is set by hand in the half second between the check at frame 300 and the
        // release at 330, so no hit or removal is involved in stopping the fan.
        shooter.Get<standartEnemyBehavior>().dead = true;
        rig.Run(Second);
        Assert.Empty(rig.All("EnemySpreadShot"));
    }

    [Fact]
    public void A_flame_flies_for_0_3_s_and_returns_on_the_first_physics_step_after_and_the_alternate_look_reuses_any_listed_flame()
    {
        var at = new SceneObject("At") { LocalPosition = new Vector2(100, 40) };
        var rig = CombatRig.Start(new[] { at }, heroAt: new Vector2(-100, 0));
        rig.Pool.createFlameProjectile(at, at);
        var flame = rig.Active("EnemyFlame").Single();
        // Physics steps are counted, not frames: a step is 0.02 s and a frame 1/60 s, so some
        // frames hold no step at all.
        long start = rig.Engine.Time.PhysicsStepCount;
        while (flame.ActiveSelf) rig.Run(1);
        long steps = rig.Engine.Time.PhysicsStepCount - start;
        Assert.Equal(17, steps); // 16 steps make 0.32 s > 0.3 s; the 17th returns it
        Assert.Equal(17 * 0.02f * 240, flame.Position.X - 100, 0.01f); // it still moves on its last step
        Assert.Equal(new[] { flame }, rig.Pool.flamePool);

        // The flame listed a moment ago is taken for the alternate look as well: it shows again at
        // x 100, and no alternate object is made.
        rig.Pool.createAlterFlameProjectile(at, at);
        Assert.True(flame.ActiveSelf);
        Assert.Equal(100, flame.Position.X);
        Assert.Empty(rig.All("EnemyFlameAlternate"));
    }

    [Fact]
    public void Without_a_pool_a_flame_destroys_itself()
    {
        var rig = CombatRig.Start(pool: false, heroAt: new Vector2(-100, 0));
        var flame = rig.Scene.Instantiate(CombatRig.Template("EnemyFlame"), new Vector2(100, 40));
        // 25 frames are about 0.42 s, or 20 physics steps, more than the 17 a flame needs to end.
        rig.Run(25);
        Assert.True(flame.IsDestroyed);
    }
}
