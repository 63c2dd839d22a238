using System.Diagnostics;
using System.Globalization;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>Figures of one comparison of our physics with the physics engine used directly.</summary>
public readonly record struct PhysicsPileResult(
    int Bodies, int WarmUpSteps, int Steps, double OursMsPerStep, double RawMsPerStep,
    int OursTouchingPairs, int RawTouchingPairs, double OursAwake, double RawAwake, double OursBytesPerStep)
{
    /// <summary>Our step cost over the raw one.</summary>
    public double Ratio => RawMsPerStep > 0 ? OursMsPerStep / RawMsPerStep : 0;

    /// <summary>One figure a line, "name: value".</summary>
    public override string ToString() => string.Join(Environment.NewLine,
        Line("physics_bodies", Bodies), Line("steps_warmed", WarmUpSteps), Line("steps_measured", Steps),
        Line("heliox_ms_per_step", OursMsPerStep), Line("aether_ms_per_step", RawMsPerStep), Line("ratio_to_aether", Ratio),
        Line("heliox_touching_pairs", OursTouchingPairs), Line("aether_touching_pairs", RawTouchingPairs),
        Line("heliox_awake_bodies_mean", OursAwake), Line("aether_awake_bodies_mean", RawAwake),
        Line("heliox_alloc_bytes_per_step", OursBytesPerStep));

    private static string Line(string name, double value) => name + ": " + value.ToString("0.######", CultureInfo.InvariantCulture);
}

/// <summary>
/// The physics comparison: the same pile of balls falling into a walled pit, built once through our engine
/// (scene objects with a <see cref="Rigidbody"/> and a <see cref="CircleCollider"/>, stepped by the frame loop
/// with contact events delivered) and once directly in the physics engine with the same settings, shapes,
/// masses and materials. Both run side by side in one process, in turns of <see cref="Turn"/> steps, so a
/// machine busy with other work slows both alike. Our cost is the time in <see cref="PhysicsWorld.Step"/> and
/// the contact delivery; the raw cost is the time in the engine's own step.
/// </summary>
public static class PhysicsPile
{
    public const int Turn = 25;
    public const float Friction = 0.4f, Bounciness = 0.1f;
    private const float Tile = 16f;

    /// <summary>Runs <paramref name="warmUpSteps"/> steps of both, then measures <paramref name="steps"/> steps of both.</summary>
    public static PhysicsPileResult Compare(int bodies, int warmUpSteps = 300, int steps = 1000, Content content = null)
    {
        if (bodies < 1) throw new ArgumentOutOfRangeException(nameof(bodies), "a pile needs at least one body");
        var places = Places(bodies, out float pitWidth);
        var engine = new Engine(new CodeRooms().Add("bench_pile", scene => BuildOurs(scene, places, pitWidth)), content: content);
        if (!engine.LoadRoomNow("bench_pile")) throw new InvalidOperationException(engine.LastRoomError);
        var physics = engine.Physics;
        var raw = new RawPile(physics.Settings, places, pitWidth);

        for (int i = 0; i < warmUpSteps; i++)
        {
            engine.RunFrame(GameTime.PhysicsStep);
            raw.Step();
        }

        long rawTicks = 0, allocated = 0, ourAwake = 0, rawAwake = 0;
        var ourTime = TimeSpan.Zero;
        for (int done = 0; done < steps;)
        {
            int n = Math.Min(Turn, steps - done);
            var t0 = physics.StepTime;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++) engine.RunFrame(GameTime.PhysicsStep);
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            ourTime += physics.StepTime - t0;
            for (int i = 0; i < n; i++) rawTicks += raw.Step();
            ourAwake += Awake(physics.aether);
            rawAwake += Awake(raw.World);
            done += n;
        }
        double rawMs = rawTicks * 1000.0 / Stopwatch.Frequency;
        return new PhysicsPileResult(bodies, warmUpSteps, steps,
            steps > 0 ? ourTime.TotalMilliseconds / steps : 0, steps > 0 ? rawMs / steps : 0,
            physics.TouchingPairs, raw.TouchingPairs(),
            (double)ourAwake * Turn / Math.Max(1, steps), (double)rawAwake * Turn / Math.Max(1, steps), steps > 0 ? (double)allocated / steps : 0);
    }

    /// <summary>Where the balls start (world units) and their radii: rows above the pit, a little apart.</summary>
    private static (Vector2 At, float Radius)[] Places(int bodies, out float pitWidth)
    {
        int perRow = Math.Max(4, (int)MathF.Ceiling(MathF.Sqrt(bodies) * 1.5f));
        pitWidth = perRow * 14f + 2 * Tile;
        var places = new (Vector2, float)[bodies];
        for (int i = 0; i < bodies; i++)
        {
            int row = i / perRow, col = i % perRow;
            float radius = 4f + (i * 7 % 5) * 0.5f;
            float x = Tile + 7f + col * 14f + (row % 2) * 3f;
            float y = Tile + 10f + row * 13f;
            places[i] = (new Vector2(x, y), radius);
        }
        return places;
    }

    private static void BuildOurs(Scene scene, (Vector2 At, float Radius)[] places, float pitWidth)
    {
        int platforms = scene.Engine.Physics.Layers.Has("Platforms") ? scene.Engine.Physics.Layers.Index("Platforms") : 0;
        foreach (var (centre, size) in Walls(pitWidth, places))
        {
            var o = new SceneObject("PileWall") { Layer = platforms, LocalPosition = centre };
            var box = o.AddBehaviour<BoxCollider>();
            box.size = size;
            box.friction = Friction;
            scene.Add(o);
        }
        for (int i = 0; i < places.Length; i++)
        {
            var o = new SceneObject("PileBall" + i) { LocalPosition = places[i].At };
            o.AddBehaviour<Rigidbody>();
            var ball = o.AddBehaviour<CircleCollider>();
            ball.radius = places[i].Radius;
            ball.friction = Friction;
            ball.bounciness = Bounciness;
            scene.Add(o);
        }
    }

    /// <summary>The floor and the two walls: centre and size in world units.</summary>
    private static (Vector2 Centre, Vector2 Size)[] Walls(float pitWidth, (Vector2 At, float Radius)[] places)
    {
        float top = places[^1].At.Y + 2 * Tile;
        return new[]
        {
            (new Vector2(pitWidth * 0.5f, Tile * 0.5f), new Vector2(pitWidth, Tile)),
            (new Vector2(Tile * 0.5f, top * 0.5f), new Vector2(Tile, top)),
            (new Vector2(pitWidth - Tile * 0.5f, top * 0.5f), new Vector2(Tile, top)),
        };
    }

    private static int Awake(AWorld world)
    {
        int n = 0;
        foreach (var b in world.BodyList) if (b.BodyType == BodyType.Dynamic && b.Awake) n++;
        return n;
    }

    /// <summary>The same pile in the physics engine alone.</summary>
    private sealed class RawPile
    {
        private readonly AWorld world;
        private SolverIterations iterations;

        public AWorld World => world;

        public RawPile(PhysicsSettings settings, (Vector2 At, float Radius)[] places, float pitWidth)
        {
            float k = 1f / settings.UnitsPerMetre;
            world = new AWorld(new AVec(settings.Gravity.X * k, settings.Gravity.Y * k));
            iterations = new SolverIterations
            {
                VelocityIterations = settings.VelocityIterations,
                PositionIterations = settings.PositionIterations,
                TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
                TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
                AutoClearForces = true,
            };
            foreach (var (centre, size) in Walls(pitWidth, places))
            {
                var wall = world.CreateBody(new AVec(centre.X * k, centre.Y * k), 0, BodyType.Static);
                var f = wall.CreateRectangle(size.X * k, size.Y * k, 1f, AVec.Zero);
                f.Friction = Friction;
            }
            foreach (var (at, radius) in places)
            {
                var body = world.CreateBody(new AVec(at.X * k, at.Y * k), 0, BodyType.Dynamic);
                var f = body.CreateCircle(radius * k, 1f);
                f.Friction = Friction;
                f.Restitution = Bounciness;
                float m0 = body.Mass, i0 = body.Inertia;
                body.Mass = 1f;
                body.Inertia = i0 * (1f / m0); // rounded as the game scales a body's inertia to its mass
            }
        }

        /// <summary>One step; returns the stopwatch ticks it took.</summary>
        public long Step()
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(GameTime.PhysicsStep, ref iterations);
            return Stopwatch.GetTimestamp() - t0;
        }

        public int TouchingPairs()
        {
            int n = 0;
            foreach (var c in world.ContactList) if (c.IsTouching) n++;
            return n;
        }
    }
}
