namespace Heliox.Platform;

/// <summary>
/// Where in the room data something lies: the file (relative to the content folder), the object and the
/// field. Printed as <c>file: object: field</c>, with "-" for a part that does not apply.
/// </summary>
public readonly record struct DataPlace(string File, string Object = null, string Field = null)
{
    public DataPlace At(string obj) => new(File, obj, null);
    public DataPlace WithField(string field) => new(File, Object, field);

    public override string ToString() => $"{File}: {Object ?? "-"}: {Field ?? "-"}";
}

/// <summary>One thing wrong with a room or template file.</summary>
public sealed record RoomProblem(DataPlace Place, string Message)
{
    /// <summary>The line the room checker prints: <c>file: object: field: problem</c>.</summary>
    public override string ToString() => $"{Place}: {Message}";
}

/// <summary>
/// The problems found while reading rooms. Reading goes on after a problem wherever it can, so the room
/// checker lists everything at once; loading a room refuses it at the first.
/// </summary>
public sealed class RoomProblems
{
    private readonly List<RoomProblem> items = new();
    private readonly HashSet<RoomProblem> seen = new();

    public IReadOnlyList<RoomProblem> Items => items;
    public int Count => items.Count;

    /// <summary>Adds a problem; the same problem twice (a template used by several objects) is kept once.</summary>
    public void Add(DataPlace place, string message)
    {
        var p = new RoomProblem(place, message);
        if (seen.Add(p)) items.Add(p);
    }

    public void AddRange(RoomProblems other)
    {
        foreach (var p in other.items) Add(p.Place, p.Message);
    }

    /// <summary>The exception a room load fails with: the first problem, and how many more there are.</summary>
    public RoomLoadException ToException()
    {
        var first = items[0].ToString();
        return new RoomLoadException(items.Count == 1 ? first : $"{first} (and {items.Count - 1} more; run --check-rooms for the list)");
    }
}
