namespace Heliox.Game;

/// <summary>
/// Operations the game calls by name, without an argument, whose receivers are still to be built, with who
/// calls them. The room
/// checker and the tests let these names through while no behaviour has them, and fail as soon as one has:
/// whoever builds the receiver takes its name off this list. Any other name without a receiver is a fault.
/// </summary>
public static class OperationsNotBuiltYet
{
    /// <summary>The file of this list, as the checker names it.</summary>
    public const string Place = "src/flow/OperationsNotBuiltYet.cs";

    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
    };
}
