using System.Numerics;
using Heliox.Platform;
using Xunit;
using Xunit.Abstractions;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>
/// Objects reused from a pool (shots, flashes, debris) by switching them off and on: their bodies come back
/// where the object now is, with the velocity the game gives them, their touches still begin and end, and a
/// switch cycle allocates nothing once warm.
/// </summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class PooledBodyTests(ITestOutputHelper output)
{
    /// <summary>Counts the area events its object hears from one other object (no allocation per event).</summary>
    public sealed class AreaCounter : Behaviour
    {
        public SceneObject watched;
        public int enters, leaves, others;

        protected internal override void OnAreaEnter(Collider other)
        {
            if (other.Owner == watched) enters++;
            else others++;
        }

        protected internal override void OnAreaLeave(Collider other)
        {
            if (other.Owner == watched) leaves++;
            else others++;
        }
    }

    private static readonly Vector2 EnemyAt = new(-40, 0), WallAt = new(40, 0);

    /// <summary>How the pooled object is put together.</summary>
    public enum Make { ShotLikeTheHeros, ColliderBeforeBody, NoBody }

    /// <summary>
    /// A shot like the hero's (a kinematic body without gravity, then a 6 × 3 trigger box, on the Weapon layer), or
    /// the same with its behaviours the other way round, or a bare trigger box without a body; a floating enemy body
    /// and a static wall, each counting the shot's area events.
    /// </summary>
    private static Heliox.Platform.Engine ShotRoom(out SceneObject shot, out AreaCounter enemyHears, out AreaCounter wallHears,
        Make make = Make.ShotLikeTheHeros)
    {
        SceneObject s0 = null;
        AreaCounter c0 = null, c1 = null;
        var e = Room(s =>
        {
            var enemy = Body("Enemy", EnemyAt - new Vector2(0, 8), new Vector2(16, 16), Layers.Index("Enemy"));
            enemy.Get<Rigidbody>().gravityScale = 0;
            s.Add(enemy);
            var wall = Block("Wall", WallAt, new Vector2(16, 16), Platforms);
            s.Add(wall);

            s0 = new SceneObject("Shot") { Layer = Layers.Index("Weapon") };
            if (make == Make.ColliderBeforeBody) AddBox(s0);
            if (make != Make.NoBody)
            {
                var rb = s0.AddBehaviour<Rigidbody>();
                rb.bodyType = BodyKind.Kinematic;
                rb.gravityScale = 0;
                rb.freezeRotation = true;
            }
            if (make != Make.ColliderBeforeBody) AddBox(s0);
            new SceneObject("Target") { LocalPosition = new Vector2(16, 0) }.AttachTo(s0); // as the hero's shot has
            s.Add(s0);
            c0 = enemy.AddBehaviour<AreaCounter>();
            c0.watched = s0;
            c1 = wall.AddBehaviour<AreaCounter>();
            c1.watched = s0;
        });
        shot = s0;
        enemyHears = c0;
        wallHears = c1;
        return e;
    }

    private static void AddBox(SceneObject o)
    {
        var box = o.AddBehaviour<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector2(6, 3);
        box.bevel = 0;
    }

    /// <summary>
    /// One pool use: the shot comes on in the enemy with a small velocity, then jumps into the wall, then goes off.
    /// The shot should meet the enemy, leave it by the jump, meet the wall and leave it by going off.
    /// </summary>
    private static void Fire(Heliox.Platform.Engine e, SceneObject shot)
    {
        shot.Position = EnemyAt;
        shot.SetActive(true);
        var rb = shot.Get<Rigidbody>();
        if (rb != null) rb.Velocity = new Vector2(30, 0);
        e.Steps(2);
        shot.Position = WallAt;
        e.Steps(2);
        shot.SetActive(false);
        e.Steps(1);
    }

    [Theory]
    [InlineData(Make.ShotLikeTheHeros)]
    [InlineData(Make.ColliderBeforeBody)]
    [InlineData(Make.NoBody)]
    public void A_pooled_shot_switched_off_and_on_a_thousand_times_keeps_its_touches_and_allocates_nothing(Make make)
    {
        var e = ShotRoom(out var shot, out var enemy, out var wall, make);
        shot.SetActive(false);
        e.Steps(2);

        const int warm = 20, measured = 1000;
        for (int i = 0; i < warm; i++) Fire(e, shot);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++) Fire(e, shot);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"pooled_shot_cycles ({make}): {measured}");
        output.WriteLine($"pooled_shot_alloc_bytes_per_cycle ({make}): {bytes / (double)measured:0.##}");

        const int total = warm + measured;
        Assert.Equal((total, total, 0), (enemy.enters, enemy.leaves, enemy.others));
        // Two bodies without a Rigidbody never touch: a bare trigger box does not feel the wall.
        int walls = make == Make.NoBody ? 0 : total;
        Assert.Equal((walls, walls, 0), (wall.enters, wall.leaves, wall.others));
        Assert.Equal(2, e.Physics.BodyCount); // the enemy and the wall: the parked shot is not in the world
        Assert.Equal(0, e.Physics.TouchingPairs);
        // Nothing per cycle (the smallest object is 24 bytes); the slack is for a one-off of the runtime's own
        // while other tests run beside this one. Before bodies were kept, a cycle took about 2.3 KB.
        Assert.True(bytes < measured * 16, $"{bytes} bytes allocated over {measured} cycles");
    }

    [Fact]
    public void A_reused_body_starts_where_its_object_now_is_with_the_velocity_the_game_gives_it()
    {
        var e = ShotRoom(out var shot, out var enemy, out var wall);
        var rb = shot.Get<Rigidbody>();
        shot.Position = new Vector2(0, 40);
        rb.Velocity = new Vector2(100, 0);
        e.Steps(5); // 0.1 s at 100 units/s
        Assert.Equal(10f, shot.Position.X, 3);
        shot.SetActive(false);
        e.Steps(3);
        Assert.False(rb.InWorld);

        // Placed before it comes on, its velocity set after: one step of 0.02 s at −50 units/s.
        shot.Position = new Vector2(0, -40);
        shot.SetActive(true);
        rb.Velocity = new Vector2(-50, 0);
        e.Steps(1);
        Assert.Equal(new Vector2(-1, -40), Round(shot.Position));

        // Off again, its velocity set while off, moved after it is back on.
        shot.SetActive(false);
        rb.Velocity = new Vector2(0, 200);
        shot.SetActive(true);
        shot.Position = EnemyAt;
        e.Steps(1);
        Assert.Equal(EnemyAt + new Vector2(0, 4), Round(shot.Position));
        Assert.Equal((1, 0), (enemy.enters, enemy.leaves));
        Assert.Equal(new Vector2(0, 200), Round(rb.Velocity));

        // The enemy it was parked beside is not pushed or woken by the parked shot's old shape.
        shot.SetActive(false);
        e.Steps(1);
        Assert.Equal((1, 1), (enemy.enters, enemy.leaves));
        Assert.Equal(EnemyAt - new Vector2(0, 8), Round(e.Scene.Find("Enemy").Position));
    }

    [Fact]
    public void A_pooled_object_whose_shape_or_settings_changed_while_off_comes_back_with_the_new_ones()
    {
        var e = ShotRoom(out var shot, out var enemy, out var wall);
        shot.Position = new Vector2(0, 40);
        e.Steps(1);
        shot.SetActive(false);
        var box = shot.Get<BoxCollider>();
        box.size = new Vector2(200, 3); // now reaches the enemy and the wall from the middle
        shot.Position = Vector2.Zero;
        shot.SetActive(true);
        e.Steps(1);
        Assert.Equal((1, 1), (enemy.enters, wall.enters));

        // Switched off alone (the object stays on): its shape leaves; the body stays.
        box.Enabled = false;
        e.Steps(1);
        Assert.Equal((1, 1), (enemy.leaves, wall.leaves));
        Assert.True(shot.Get<Rigidbody>().InWorld);
        box.Enabled = true;
        e.Steps(1);
        Assert.Equal((2, 2), (enemy.enters, wall.enters));

        // Made dynamic with gravity while off: it comes back falling.
        shot.SetActive(false);
        shot.Get<Rigidbody>().bodyType = BodyKind.Dynamic;
        shot.Get<Rigidbody>().gravityScale = 1;
        box.size = new Vector2(6, 3);
        shot.Position = new Vector2(0, 40);
        shot.SetActive(true);
        e.Steps(10);
        Assert.True(shot.Position.Y < 40 - 1, $"the reused body should fall now, is at {shot.Position}");

        // Destroyed while off, it lets go of its kept body: only the enemy's and the wall's stay in the engine.
        shot.SetActive(false);
        e.Steps(1);
        Assert.Equal(3, e.Physics.aether.BodyList.Count);
        e.Scene.Destroy(shot);
        e.Steps(1);
        Assert.Equal(2, e.Physics.aether.BodyList.Count);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
