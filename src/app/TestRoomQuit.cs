using Heliox.Platform;

namespace Heliox.Game;

/// <summary>Quits the game when Escape goes down (the built-in <c>code_test_room</c> has no game-state record to do it).</summary>
public sealed class TestRoomQuit : Behaviour
{
    protected override void Tick()
    {
        if (Input.KeyDown(Key.Escape)) Engine.Quit();
    }
}
