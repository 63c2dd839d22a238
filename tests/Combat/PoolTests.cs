/*
 * Exercises the room's pool directly: a test starts a rig, calls the pool's create and disable
 * methods, runs frames, then compares the pool's lists with the objects in the scene. A list holds
 * objects waiting to be taken, so those that are out are looked up through the rig's Active and
 * All queries. Assert.Same tells a reused object from a fresh copy, which makes the order of calls
 * matter: an object has to be returned before the create that is expected to reuse it. ResetProbe
 * and ProbeTemplate replace the sphere and flame templates so that the pool's reset calls can be
 * counted.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Combat;

/// <summary>The room's pool with the game's templates: takes, copies, returns and reuse, and pooled objects without a pool.</summary>
public class PoolTests
{
    /// <summary>
    /// The marker is only built here; it joins a scene when it is passed to CombatRig.Start or
    /// added by hand.
    /// </summary>
    private static SceneObject Marker(string name, float x, float y) => new(name) { LocalPosition = new Vector2(x, y) };

    [Fact]
    public void A_blood_burst_makes_3_to_5_pieces_that_come_back_2_s_later_and_the_next_burst_reuses_them()
    {
        var at = Marker("At", 100, 30);
        var rig = CombatRig.Start(new[] { at });
        var pool = rig.Pool;
        var sizes = new HashSet<int>();
        var seen = new HashSet<SceneObject>();
        // Each burst must be fully back before the next begins. Otherwise the list would run
        // short, more copies would be made, and the count of distinct pieces at the end would
        // exceed the largest burst.
        for (int burst = 0; burst < 8; burst++)
        {
            pool.createBloodDebris(at);
            var out_ = rig.Active("BloodPiece");
            Assert.InRange(out_.Count, 3, 5);
            sizes.Add(out_.Count);
            Assert.All(out_, p => Assert.Same(pool.Owner, p.Parent));
            seen.UnionWith(out_);

            rig.Run(10);
            Assert.All(out_, p => Assert.True(p.Position.Y > 30)); // thrown up
            // With the 10 frames before it this makes 119 frames, or 1.98 s at 60 frames per
            // second; the two frames after it reach 121, or 2.02 s, so the return is pinned to
            // within two frames of 2 s.
            rig.Run(109);
            Assert.Equal(out_.Count, rig.Active("BloodPiece").Count); // still out just before 2 s
            rig.Run(2);
            Assert.Empty(rig.Active("BloodPiece"));
            // Equal counts mean that every piece made so far is listed again, none lost and none
            // destroyed.
            Assert.Equal(rig.All("BloodPiece").Count, pool.bloodPool.Count);
        }
        Assert.True(sizes.Count > 1); // the size of a burst varies
        // Bursts of 3, 5 and 4, for example, make 3 copies, then 2 more, then none: 5 distinct
        // pieces, the size of the largest burst.
        Assert.Equal(sizes.Max(), seen.Count); // never more pieces than the largest burst needed
    }

    [Fact]
    public void Two_explosions_in_one_frame_with_one_listed_reuse_it_then_copy_and_both_come_back_at_the_end_of_their_clip()
    {
        var a = Marker("A", 0, 40);
        var b = Marker("B", 60, 40);
        var rig = CombatRig.Start(new[] { a, b });
        var pool = rig.Pool;
        pool.createExplosion(a);
        var first = Assert.Single(rig.Active("Explosion"));
        rig.Run(40); // eight frames at 14 per second: 0.57 s
        Assert.False(first.ActiveSelf);
        Assert.Equal(new[] { first }, pool.explosionPool);

        // B comes first so that the listed explosion must turn up at B, which leaves the list
        // empty and forces a copy for A.
        pool.createExplosion(b);
        pool.createExplosion(a);
        Assert.Same(first, rig.Scene.Objects.First(o => o.Name == "Explosion" && o.ActiveSelf && o.Position == b.Position));
        Assert.Equal(2, rig.Active("Explosion").Count);
        Assert.Empty(pool.explosionPool);
        rig.Run(40);
        Assert.Equal(2, pool.explosionPool.Count);
        // Both clips start in the same frame, so this also fixes the order of returns within a
        // frame: the reused explosion is listed ahead of the newer copy.
        Assert.Same(first, pool.explosionPool[0]);
    }

    [Fact]
    public void The_lists_are_first_in_first_out_list_a_twice_returned_object_once_and_pass_over_destroyed_entries()
    {
        var a = Marker("A", 0, 40);
        var rig = CombatRig.Start(new[] { a });
        var pool = rig.Pool;
        // Nothing is returned between these calls, so the list stays empty and each call has to
        // make a copy.
        for (int i = 0; i < 3; i++) pool.createFireballProjectile(a, a);
        var shots = rig.All("HeroShot");
        Assert.Equal(3, shots.Count);

        // The shots go back as 2, 0, 1, unlike the order they were made in, so the check below
        // proves that the list follows the order of return.
        pool.disableFireball(shots[2]);
        pool.disableFireball(shots[0]);
        pool.disableFireball(shots[0]); // a wall and an enemy in the same step
        pool.disableFireball(shots[1]);
        Assert.Equal(new[] { shots[2], shots[0], shots[1] }, pool.fireballPool);

        // The destroyed shot heads the list 2, 0, 1. The next take must skip it and use shot 0,
        // which leaves only shot 1 listed.
        rig.Scene.Destroy(shots[2]);
        rig.Run(1);
        pool.createFireballProjectile(a, a);
        Assert.True(shots[0].ActiveSelf);
        Assert.Equal(new[] { shots[1] }, pool.fireballPool);
    }

    /// <summary>
    /// The seconds lie a little past each object's own life: an explosion clip lasts 0.57 s and
    /// gets 0.8 s, blood lasts 2 s and gets 2.2 s. The last column says whether the object must be
    /// destroyed by then.
    /// </summary>
    public static TheoryData<string, float, bool> WithoutPool => new()
    {
        { "HeroShot", 0.5f, true },
        { "EnemyArrow", 1.5f, true },
        { "BloodPiece", 2.2f, true },
        { "Explosion", 0.8f, true },
        { "HitFlash", 1f, false }, // a flash without a pool stays as it is
    };

    [Theory]
    [MemberData(nameof(WithoutPool))]
    public void Pooled_objects_destroy_themselves_at_the_end_of_their_life_when_there_is_no_pool(string template, float seconds, bool gone)
    {
        var rig = CombatRig.Start(pool: false);
        // The template is instantiated directly because there is no pool here to hand it out.
        var o = rig.Scene.Instantiate(CombatRig.Template(template), new Vector2(0, 60));
        rig.Run((int)(seconds * 60));
        Assert.Equal(gone, o.IsDestroyed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_collapse_sound_follows_the_sound_effect_switch_as_it_was_when_the_room_started(bool fxAtStart, bool sounds)
    {
        var rig = CombatRig.Start(fx: fxAtStart);
        // Flipping the switch after the start separates the two possible readings: a pool that
        // looked at the record when the bomb collapses would give the opposite result in both
        // cases.
        rig.Record.fxActive = !fxAtStart;
        var bomb = Marker("Bomb", 0, 40);
        rig.Scene.Add(bomb);
        // The bomb is a bare marker that the pool never handed out, yet it is listed and moved
        // under the pool's owner like any other. The flash is expected with the sound on or off.
        rig.Pool.disableSphereProjectile(bomb);
        var audio = rig.Pool.audio;
        Assert.Equal(sounds, audio.IsPlaying);
        if (sounds) Assert.Equal("sphere_burst", audio.clip.Name);
        Assert.Single(rig.Active("SphereFlash"));
        Assert.Equal(new[] { bomb }, rig.Pool.spherePool);
        Assert.Same(rig.Pool.Owner, bomb.Parent);
    }

    /// <summary>Stands in for the sphere bomb's and the flame's own movers: counts the pool's resets.</summary>
    private sealed class ResetProbe : Behaviour
    {
        /// <summary>
        /// The sphere test reads restarts and the flame test reads resets. The class is private and
        /// its methods override nothing, so the pool can only reach them by name; their spelling
        /// must match what it calls.
        /// </summary>
        public int restarts, resets;
        public void restartLifeCicle() => restarts++;
        public void resetProjectile() => resets++;
    }

    private static SceneObject ProbeTemplate(string name)
    {
        var t = new SceneObject(name) { Layer = Layers.Index("Effects") };
        // The body is needed because the sphere test reads the direction of a throw from its
        // velocity.
        t.AddBehaviour(new Rigidbody { freezeRotation = true });
        t.AddBehaviour(new CircleCollider { radius = 2 });
        t.AddBehaviour(new ResetProbe());
        return t;
    }

    [Fact]
    public void Sphere_bombs_a_new_one_goes_right_a_reused_one_either_way_a_double_throw_goes_right_then_left()
    {
        var at = Marker("At", 100, 60);
        var rig = CombatRig.Start(new[] { at });
        var pool = rig.Pool;
        // The template has to be replaced before the first create, since copies are made from
        // whatever it holds then.
        pool.sphere = ProbeTemplate("Bomb");

        pool.createSphereProjectile(at);
        var bomb = Assert.Single(rig.All("Bomb"));
        Assert.Same(pool.Owner, bomb.Parent);
        rig.Run(2);
        Assert.True(bomb.Get<Rigidbody>().Velocity.X > 0);

        var sides = new HashSet<int>();
        // Twenty throws make it very unlikely to see one side only: if both sides are equally
        // likely, the chance is 2 in 2^20, about one in half a million.
        for (int i = 0; i < 20; i++)
        {
            pool.disableSphereProjectile(bomb);
            pool.createSphereProjectile(at);
            rig.Run(2);
            sides.Add(Math.Sign(bomb.Get<Rigidbody>().Velocity.X));
        }
        Assert.Equal(new HashSet<int> { -1, 1 }, sides);
        // There were 21 throws but 20 restarts, because the first throw was a fresh copy and only
        // reused bombs are restarted.
        Assert.Equal(20, bomb.Get<ResetProbe>().restarts);
        Assert.Single(rig.All("Bomb"));

        // With one bomb listed and two needed, the double throw has to cover a reuse and a copy in
        // a single call.
        pool.disableSphereProjectile(bomb);
        pool.createDoubleSphereProjectile(at);
        var both = rig.Active("Bomb");
        Assert.Equal(2, both.Count);
        Assert.Same(bomb, both[0]); // taken from the list first, the new copy second
        rig.Run(2);
        Assert.True(both[0].Get<Rigidbody>().Velocity.X > 0);
        Assert.True(both[1].Get<Rigidbody>().Velocity.X < 0);

        rig.Run(30); // the flashes of the returns have played
        // The position is read before the call because createExplosionEffect destroys the bomb
        // instead of listing it, and the flash must appear where the bomb last was.
        var last = both[1].Position;
        pool.createExplosionEffect(both[1]);
        rig.Run(1);
        Assert.True(both[1].IsDestroyed);
        Assert.Equal(last, Assert.Single(rig.Active("SphereFlash")).Position);
    }

    [Fact]
    public void Both_flame_looks_share_one_list_and_a_reused_flame_keeps_the_look_it_was_made_with()
    {
        var at = Marker("At", 100, 60);
        var rig = CombatRig.Start(new[] { at });
        var pool = rig.Pool;
        pool.flame = ProbeTemplate("Flame");
        pool.flameAlternate = ProbeTemplate("BlueFlame");

        pool.createFlameProjectile(at, at);
        var flame = Assert.Single(rig.All("Flame"));
        Assert.Equal(0, flame.Get<ResetProbe>().resets); // a fresh copy is not reset
        pool.disableFlameProjectile(flame);
        // The listed flame wins over the look asked for: this call wants the alternate look but
        // gets the ordinary flame, and no BlueFlame is made.
        pool.createAlterFlameProjectile(at, at);
        Assert.True(flame.ActiveSelf);
        Assert.Empty(rig.All("BlueFlame"));
        Assert.Equal(1, flame.Get<ResetProbe>().resets);
        // The list is empty again, so only now is a copy of the alternate template made.
        pool.createAlterFlameProjectile(at, at);
        Assert.Single(rig.All("BlueFlame"));
    }
}
