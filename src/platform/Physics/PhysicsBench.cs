using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Heliox.Platform;

/// <summary>Figures of one physics benchmark run.</summary>
public readonly record struct PhysicsBenchResult(
    int Frames, long Steps, double MillisecondsPerStep, double MillisecondsPerFrame, long BytesAllocated,
    int Bodies, int Colliders, int TouchingPairs)
{
    /// <summary>Bytes allocated on the game's thread per physics step over the measured frames.</summary>
    public double BytesPerStep => Steps > 0 ? (double)BytesAllocated / Steps : 0;

    /// <summary>One figure a line, "name: value".</summary>
    public override string ToString() => string.Join(Environment.NewLine,
        Line("physics_frames", Frames), Line("physics_steps", Steps),
        Line("physics_ms_per_step", MillisecondsPerStep), Line("physics_ms_per_frame", MillisecondsPerFrame),
        Line("physics_alloc_bytes_per_step", BytesPerStep),
        Line("physics_bodies", Bodies), Line("physics_colliders", Colliders), Line("physics_touching_pairs", TouchingPairs));

    private static string Line(string name, double value) => name + ": " + value.ToString("0.####", CultureInfo.InvariantCulture);
}

/// <summary>
/// The physics benchmark: <see cref="Build"/> puts a pit of 1,000 static 16-unit tiles (a floor six tiles deep
/// and two walls) and 200 bouncing balls into an engine's scene, the tiles one box each or merged into long
/// boxes the way the room loader merges tile layers (<see cref="TileBoxes"/>); <see cref="Measure"/> runs frames
/// of 1/60 s and reports the physics time per step (simulation and contact delivery) and the whole frame time.
/// The balls are placed with the engine's seeded random source, so a run is the same every time.
/// </summary>
public static class PhysicsBench
{
    public const int Balls = 200;
    public const int Tiles = 1000;
    public const int PitWidth = 100, FloorDepth = 6, WallWidth = 10, WallHeight = 20;
    public const float Tile = 16f;

    /// <summary>Adds the bench scene's objects to <paramref name="engine"/>'s scene.</summary>
    public static void Build(Engine engine, bool mergeTiles) => Build(engine.Scene, mergeTiles);

    /// <summary>Adds the bench scene's objects to a scene (for a room built in code: <c>rooms.Add("bench_physics", s => PhysicsBench.Build(s, true))</c>).</summary>
    public static void Build(Scene scene, bool mergeTiles)
    {
        var engine = scene.Engine;
        int platforms = Math.Max(0, engine.Physics.Layers.Has("Platforms") ? engine.Physics.Layers.Index("Platforms") : 0);
        int rows = FloorDepth + WallHeight;
        // Row 0 is the top of the pit's walls; the floor is the bottom FloorDepth rows.
        bool Filled(int col, int row) => row >= WallHeight || col < WallWidth || col >= PitWidth - WallWidth;

        var terrain = new SceneObject("BenchTerrain");
        if (mergeTiles)
        {
            foreach (var b in TileBoxes.Merge(PitWidth, rows, Filled))
                AddBox(terrain, platforms, b.Column, b.Row, b.Width, b.Height, rows);
        }
        else
        {
            for (int row = 0; row < rows; row++)
                for (int col = 0; col < PitWidth; col++)
                    if (Filled(col, row)) AddBox(terrain, platforms, col, row, 1, 1, rows);
        }
        scene.Add(terrain);

        var random = engine.Random;
        float left = (WallWidth + 1) * Tile, right = (PitWidth - WallWidth - 1) * Tile;
        for (int i = 0; i < Balls; i++)
        {
            var ball = new SceneObject("Ball" + i);
            ball.LocalPosition = new Vector2(random.Range(left, right), random.Range(FloorDepth * Tile + 40f, (FloorDepth + WallHeight) * Tile));
            var body = ball.AddBehaviour<Rigidbody>();
            body.Velocity = new Vector2(random.Range(-80f, 80f), random.Range(-40f, 40f));
            var shape = ball.AddBehaviour<CircleCollider>();
            shape.radius = random.Range(3f, 7f);
            shape.bounciness = 0.8f;
            shape.friction = 0.2f;
            scene.Add(ball);
        }
    }

    private static void AddBox(SceneObject parent, int layer, int col, int row, int width, int height, int rows)
    {
        var o = new SceneObject($"Tile{col}_{row}") { Layer = layer };
        // Rows count down from the top; the pit's floor surface is at y = FloorDepth tiles.
        o.LocalPosition = new Vector2((col + width * 0.5f) * Tile, (rows - row - height * 0.5f) * Tile);
        var box = o.AddBehaviour<BoxCollider>();
        box.size = new Vector2(width * Tile, height * Tile);
        o.AttachTo(parent);
    }

    /// <summary>
    /// Runs <paramref name="warmupFrames"/> frames, then measures <paramref name="frames"/> frames of 1/60 s:
    /// physics time per step, frame time, and bytes allocated on this thread meanwhile.
    /// </summary>
    public static PhysicsBenchResult Measure(Engine engine, int frames = 1000, int warmupFrames = 120)
    {
        const float frame = 1f / 60f;
        for (int i = 0; i < warmupFrames; i++) engine.RunFrame(frame);
        var physics = engine.Physics;
        long steps0 = physics.StepsRun;
        var time0 = physics.StepTime;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) engine.RunFrame(frame);
        long ticks = Stopwatch.GetTimestamp() - t0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        long steps = physics.StepsRun - steps0;
        double stepMs = (physics.StepTime - time0).TotalMilliseconds;
        return new PhysicsBenchResult(frames, steps, steps > 0 ? stepMs / steps : 0,
            frames > 0 ? ticks * 1000.0 / Stopwatch.Frequency / frames : 0, allocated,
            physics.BodyCount, physics.ColliderCount, physics.TouchingPairs);
    }
}
