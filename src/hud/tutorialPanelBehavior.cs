using Heliox.Platform;

namespace Heliox.Game;

/// <summary>Marks a panel of the tutorial room (a sign that explains a move). It has no fields and does nothing.</summary>
public sealed class tutorialPanelBehavior : Behaviour
{
}
