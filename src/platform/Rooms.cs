namespace Heliox.Platform;

/// <summary>A room that could not be read. The message names the file and the place.</summary>
public sealed class RoomLoadException : Exception
{
    public RoomLoadException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>A room read and checked, ready to be built into a scene (building cannot fail).</summary>
public interface IRoomPlan
{
    /// <summary>Creates the room's objects in the scene and wakes them.</summary>
    void Build(Scene scene);

    /// <summary>Whether the room has an object of this name (at any depth); rooms made by code cannot tell and say no.</summary>
    bool Holds(string objectName) => false;
}

/// <summary>Where rooms come from: the room files of the content folder, or rooms made in code by tests.</summary>
public interface IRoomSource
{
    bool Has(string name);

    IEnumerable<string> Names { get; }

    /// <summary>Reads and checks a room. Throws <see cref="RoomLoadException"/> with a clear message when it is broken.</summary>
    IRoomPlan Prepare(string name);

    /// <summary>
    /// Starts preparing, off the game's thread, the rooms that <paramref name="room"/> names (where its gates
    /// lead), so loading one of them later finds its plan ready. Whatever it prepares is what
    /// <see cref="Prepare"/> would make: a run is the same with it or without it. Sources that cannot do this
    /// do nothing.
    /// </summary>
    void PrepareAhead(string room) { }

    /// <summary>The rooms <paramref name="room"/> leads to (its gates and links), once it has been prepared; else none.</summary>
    IReadOnlyList<string> RoomsAhead(string room) => Array.Empty<string>();

    /// <summary>
    /// Whether work started by <see cref="PrepareAhead"/> (or the code warming after it) is still running: the
    /// host waits for it to end before it collects the heap, so that the garbage of that work is gone before the
    /// next gate is walked through.
    /// </summary>
    bool PreparingAhead => false;

    /// <summary>What a prepared room uses (behaviour classes, pictures, sounds), or null while its plan is not made.</summary>
    RoomUses UsesOf(string room) => null;
}

/// <summary>Rooms built by code: used by tests and as a fallback until room files exist.</summary>
public sealed class CodeRooms : IRoomSource
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public CodeRooms Add(string name, Action<Scene> build)
    {
        builders[name] = build;
        return this;
    }

    public bool Has(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    public IRoomPlan Prepare(string name)
    {
        if (!builders.TryGetValue(name, out var b)) throw new RoomLoadException($"no room named '{name}'");
        return new Plan(b);
    }

    private sealed class Plan : IRoomPlan
    {
        private readonly Action<Scene> build;
        public Plan(Action<Scene> build) { this.build = build; }
        public void Build(Scene scene) => build(scene);
    }
}

/// <summary>Several room sources searched in order.</summary>
public sealed class RoomSources : IRoomSource
{
    private readonly IRoomSource[] sources;
    public RoomSources(params IRoomSource[] sources) { this.sources = sources; }
    public bool Has(string name) => sources.Any(s => s.Has(name));
    public IEnumerable<string> Names => sources.SelectMany(s => s.Names).Distinct();
    public IRoomPlan Prepare(string name)
    {
        foreach (var s in sources)
            if (s.Has(name)) return s.Prepare(name);
        throw new RoomLoadException($"no room named '{name}'");
    }

    public void PrepareAhead(string room) => SourceOf(room)?.PrepareAhead(room);
    public IReadOnlyList<string> RoomsAhead(string room) => SourceOf(room)?.RoomsAhead(room) ?? Array.Empty<string>();
    public RoomUses UsesOf(string room) => SourceOf(room)?.UsesOf(room);
    public bool PreparingAhead
    {
        get
        {
            foreach (var s in sources) if (s.PreparingAhead) return true;
            return false;
        }
    }

    private IRoomSource SourceOf(string room) => sources.FirstOrDefault(s => s.Has(room));
}

public static class RoomNames
{
    /// <summary>Room names are ASCII letters, digits and underscores only, at most 128 of them (they become file names).</summary>
    public static bool IsValid(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }
}
