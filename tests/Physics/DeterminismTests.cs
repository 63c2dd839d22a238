using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Physics;

/// <summary>The benchmark scene: runs the same twice, and keeps its balls in the pit merged or not.</summary>
public class DeterminismTests
{
    private static Vector2[] Run(bool merge, int steps)
    {
        Heliox.Platform.Engine e = null;
        var rooms = new CodeRooms().Add("bench_physics", _ => PhysicsBench.Build(e, merge));
        e = new Heliox.Platform.Engine(rooms, seed: 7);
        Assert.True(e.LoadRoomNow("bench_physics"));
        for (int i = 0; i < steps; i++) e.RunFrame(GameTime.PhysicsStep);
        return e.Scene.Objects.Where(o => o.Name.StartsWith("Ball")).Select(o => o.Position).ToArray();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_same_seed_gives_the_same_run_and_no_ball_escapes_the_pit(bool merge)
    {
        var first = Run(merge, 150);
        var second = Run(merge, 150);
        Assert.Equal(PhysicsBench.Balls, first.Length);
        Assert.Equal(first, second);
        // Balls dropped from high up move up to 11 units a step; over a floor of separate tiles a few sink into its top
        // rows (nothing sweeps fast bodies), which is why the room loader merges tiles. None leaves the pit.
        float floor = merge ? PhysicsBench.FloorDepth * PhysicsBench.Tile : 0;
        float left = PhysicsBench.WallWidth * PhysicsBench.Tile, right = (PhysicsBench.PitWidth - PhysicsBench.WallWidth) * PhysicsBench.Tile;
        Assert.All(first, p => Assert.True(p.Y > floor && p.X > left && p.X < right, $"a ball got out to {p}"));
    }
}
