using Heliox.Game;
using Xunit;

namespace Heliox.Tests.CommandLine;

/// <summary>
/// The busiest rooms, after the bench's minute of play (their pools of blood, shots, flames, bombs and
/// flashes filled, the idle hero's death and the room's reload behind them): a further ten seconds allocate
/// nothing and look nothing up by name or tag.
/// </summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class SteadyRoomTests
{
    [Theory]
    [InlineData("gallery_enemies")] // archers, flame breathers, flyers and the hero's shots
    [InlineData("gallery_traps")]   // blades, flamethrowers, falling debris
    [InlineData("scene_20")]        // sphere bombs, and the hero's death and reload in the first minute
    [InlineData("scene_38")]        // flames
    [InlineData("scene_58")]        // shooters, and the hero's death and reload in the first minute
    public void After_a_minute_a_busy_room_allocates_nothing_and_searches_nothing_by_name(string room)
    {
        var session = new GameSession(new RunOptions { Headless = true, Room = room }, TextWriter.Null, keepStoreInMemory: true);
        try
        {
            for (int i = 0; i < Bench.WarmUpFrames; i++) session.RunFrame(Bench.FrameTime);
            var scene = session.Engine.Scene;
            long lookups = scene.LookupsMade;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) session.RunFrame(Bench.FrameTime);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(lookups, scene.LookupsMade);
        }
        finally
        {
            session.Shutdown();
        }
    }
}
