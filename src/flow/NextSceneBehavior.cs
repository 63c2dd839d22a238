using Heliox.Platform;

namespace Heliox.Game;

/// <summary>Holds the name of the room that follows, in the room data, for the dialogs that read it.</summary>
public sealed class NextSceneBehavior : Behaviour
{
    [RoomName] public string next_scene = "";
}
