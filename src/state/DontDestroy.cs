using Heliox.Platform;

namespace Heliox.Game;

/// <summary>Keeps its object (with the tree it belongs to) across every later room load, from its creation on.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnCreate() => Scene.KeepAcrossRooms(Owner);
}
