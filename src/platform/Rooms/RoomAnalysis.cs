namespace Heliox.Platform;

/// <summary>Everything known about one room file after reading it: its plan (when nothing is wrong) and what the room checker needs.</summary>
public sealed class RoomAnalysis
{
    public string Name { get; init; }
    /// <summary>The file, relative to the content folder ("rooms/scene_0.tmj").</summary>
    public string File { get; init; }
    public RoomProblems Problems { get; init; }
    /// <summary>The map property <c>playable</c> is set (the game's rule for playable rooms may add others).</summary>
    public bool PlayableFlag { get; init; }
    /// <summary>The names of all the room's objects, template children included.</summary>
    public IReadOnlySet<string> ObjectNames { get; init; }
    /// <summary>The names of the room's own objects (markers and entry points are among them).</summary>
    public IReadOnlySet<string> RoomObjectNames { get; init; }
    internal IReadOnlyList<NameLink> Links { get; init; }
    /// <summary>The operations the room's values name (its templates' included).</summary>
    public IReadOnlyList<OperationUse> Operations { get; init; } = Array.Empty<OperationUse>();
    internal RoomPlan Plan { get; init; }
}
