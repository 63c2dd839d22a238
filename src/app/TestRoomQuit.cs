using Heliox.Platform;

namespace Heliox.Game;

/// <summary>Asks whether to quit when Escape or the pad's Start goes down (the built-in <c>code_test_room</c> has no game-state record to do it).</summary>
public sealed class TestRoomQuit : Behaviour
{
    protected override void Tick()
    {
        if (QuitQuestion.Asked(Input)) Engine.AskToQuit();
    }
}
