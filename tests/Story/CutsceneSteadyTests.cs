using Heliox.Game;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>Rooms with a cutscene on screen or waiting to show: once it shows, its frames allocate nothing.</summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class CutsceneSteadyTests
{
    [Theory]
    [InlineData("scene_0")]                 // a playable room's cutscene: hero held, HUD hidden every frame
    [InlineData("scene_intro_cutscene")]    // a story room: the picture after 3 s, then the typing
    [InlineData("scene_00")]                // the prologue's dialog
    public void A_cutscene_that_shows_and_types_allocates_nothing_per_frame(string room)
    {
        var session = new GameSession(new RunOptions { Headless = true, Room = room }, TextWriter.Null, keepStoreInMemory: true);
        try
        {
            for (int i = 0; i < 60 * 8; i++) session.RunFrame(1f / 60f); // shown, the first page typed and its arrow up
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60 * 5; i++) session.RunFrame(1f / 60f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            session.Shutdown();
        }
    }
}
