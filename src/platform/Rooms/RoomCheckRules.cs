namespace Heliox.Platform;

/// <summary>
/// What the room checker is told by the game it checks for: its behaviour classes, the objects every playable
/// room must hold, which rooms are playable, and the operations called by name whose receivers are not built
/// yet. The engine layer knows none of these itself.
/// </summary>
public sealed class RoomCheckRules
{
    /// <summary>The behaviour classes room data may name.</summary>
    public BehaviourCatalog Catalog { get; init; } = BehaviourCatalog.Engine;

    /// <summary>Objects every playable room must have (by name, anywhere in the room).</summary>
    public IReadOnlyList<string> RequiredObjects { get; init; } = Array.Empty<string>();

    /// <summary>Whether a room is playable (and must hold <see cref="RequiredObjects"/>); by default, its map property says so.</summary>
    public Func<RoomAnalysis, bool> IsPlayable { get; init; } = a => a.PlayableFlag;

    /// <summary>The names of operations called by name that no behaviour has yet, because its feature is still to come.</summary>
    public IReadOnlySet<string> OperationsNotBuiltYet { get; init; } = new HashSet<string>();

    /// <summary>Where that list is kept, for the line that asks to take a name off it.</summary>
    public string OperationsNotBuiltYetPlace { get; init; } = "operations not built yet";
}
