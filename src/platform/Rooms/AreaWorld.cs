using System.Text.Json;

namespace Heliox.Platform;

/// <summary>Where a room lies in its area: its bottom-left corner and size in pixels, y up like the rooms themselves.</summary>
public readonly record struct RoomRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
}

/// <summary>
/// An area of the game as the map editor's world file <c>content/rooms/NAME.world</c> places its rooms
/// ("map_alpha"). The editor writes each room's top-left corner with y down; here the rectangles are turned
/// into our y-up frame (bottom = −(y + height)), so a room drawn above another in the editor is above it here
/// too. A room's size is read from its room file when the world leaves it out. For the map screen.
/// </summary>
public sealed class AreaWorld
{
    private readonly Dictionary<string, RoomRect> rooms = new(StringComparer.Ordinal);
    private readonly List<string> order = new();

    private AreaWorld(string name) { Name = name; }

    public string Name { get; }

    /// <summary>The world's file relative to the content folder.</summary>
    public string File => FileOf(Name);

    /// <summary>Room names in the order the world lists them.</summary>
    public IReadOnlyList<string> Rooms => order;

    public bool Contains(string room) => rooms.ContainsKey(room);

    public bool TryGetRect(string room, out RoomRect rect) => rooms.TryGetValue(room, out rect);

    public static string FileOf(string area) => $"{TiledRoomSource.Folder}/{area}.world";

    /// <summary>Every area with a world file, by name, sorted.</summary>
    public static IReadOnlyList<string> Areas(Content content)
    {
        var dir = content.PathOf(TiledRoomSource.Folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.world").Select(Path.GetFileNameWithoutExtension).Where(RoomNames.IsValid)
            .OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Reads an area. Throws <see cref="RoomLoadException"/> naming the file when it is broken.</summary>
    public static AreaWorld Load(Content content, string area)
    {
        var problems = new RoomProblems();
        var w = Read(content, area, problems);
        if (problems.Count > 0) throw problems.ToException();
        return w;
    }

    /// <summary>Reads an area, reporting what is wrong (a listed room that does not exist among them) and keeping the rest.</summary>
    internal static AreaWorld Read(Content content, string area, RoomProblems problems)
    {
        var file = FileOf(area);
        var at = new DataPlace(file);
        var world = new AreaWorld(area);
        string text;
        try { text = System.IO.File.ReadAllText(content.PathOf(file)); }
        catch (IOException e) { problems.Add(at, $"cannot be read: {e.Message}"); return world; }
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, JsonFiles.HandWritten);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e) { problems.Add(at, JsonFiles.Describe(e)); return world; }
        if (root.ValueKind != JsonValueKind.Object) { problems.Add(at, "a world file holds one JSON object"); return world; }
        if (root.TryGetProperty("patterns", out var patterns) && patterns.ValueKind == JsonValueKind.Array && patterns.GetArrayLength() > 0)
            problems.Add(at.WithField("patterns"), "worlds made by file-name patterns are not read; list the rooms under \"maps\"");
        if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
        {
            problems.Add(at, "the world has no \"maps\" list");
            return world;
        }
        foreach (var m in maps.EnumerateArray())
        {
            var fileName = TiledJson.Str(m, "fileName");
            if (fileName == null) { problems.Add(at.WithField("maps"), "an entry without a \"fileName\""); continue; }
            var room = Path.GetFileNameWithoutExtension(fileName);
            var place = at.At(fileName);
            var roomFile = TiledRoomSource.FileOf(room);
            if (Path.GetFileName(fileName) != fileName || !fileName.EndsWith(TiledRoomSource.Extension, StringComparison.Ordinal) || !RoomNames.IsValid(room))
            {
                problems.Add(place, $"a world lists rooms of its own folder by file name (\"{room}{TiledRoomSource.Extension}\")");
                continue;
            }
            if (!content.Exists(roomFile)) { problems.Add(place, $"no room '{room}' ({roomFile} does not exist)"); continue; }
            if (world.rooms.ContainsKey(room)) { problems.Add(place, "the room is listed twice"); continue; }
            double x = TiledJson.Num(m, "x") ?? 0, y = TiledJson.Num(m, "y") ?? 0;
            double? w = TiledJson.Num(m, "width"), h = TiledJson.Num(m, "height");
            if (w == null || h == null) (w, h) = SizeOf(content, roomFile);
            world.rooms[room] = new RoomRect((float)x, (float)-(y + h.Value), (float)w.Value, (float)h.Value);
            world.order.Add(room);
        }
        return world;
    }

    private static (double, double) SizeOf(Content content, string roomFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(content.ReadText(roomFile));
            var r = doc.RootElement;
            return (TiledJson.Int(r, "width") * TiledJson.Int(r, "tilewidth"), TiledJson.Int(r, "height") * TiledJson.Int(r, "tileheight"));
        }
        catch (Exception e) when (e is JsonException or IOException) { return (0, 0); }
    }
}
