using Heliox.Platform;

namespace Heliox.Game;

/// <summary>A route behaviour kept for room data that attaches it: it has no fields and does nothing.</summary>
public sealed class PatrolPointsExtendedBehavior : Behaviour
{
}
