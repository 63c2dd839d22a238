using System.Text.Json;
using Heliox.Tests.Rooms;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>
/// The area maps read as one picture: read from the room files and the three world files, every exit cell of a
/// room's piece (a gate's trigger cells, pulled in to the edge of the playable area as the map draws them)
/// touches, side by side or corner to corner, an exit cell of the room it leads to that leads back, and no two
/// pieces of an area draw the same open cell.
/// </summary>
public class AreaMapDoorsTests
{
    private const int PadX = 8, PadY = 5;

    /// <summary>
    /// The ways that cannot be drawn flat, each with why: the map shows both rooms where the rest of their area
    /// puts them, and these doors apart.
    /// </summary>
    private static readonly Dictionary<(string, string), string> Apart = new()
    {
        [("scene_30", "scene_41")] = "the climb out of 41 closes the beta loop: 41 lies at its east end, 30 at its west",
        [("scene_15", "scene_43")] = "the drop out of 43 closes the gamma loop (15, 42, 44, 43): 43 lies east of 44, 15 west of 42",
        [("scene_31", "scene_36")] = "the nest hangs west of 31 above 30: set where the doors meet, it would cover 30",
        [("scene_34", "scene_35")] = "the vent's drop to 34 is one tile wide: it meets one of the two cells of 34's door",
    };

    private sealed record Piece(string Room, int X, int Y, HashSet<(int, int)> Open, Dictionary<string, List<(int x, int y)>> Exits);

    private static Piece Read(string rooms, JsonElement entry)
    {
        var file = entry.GetProperty("fileName").GetString();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(rooms, file)));
        var map = doc.RootElement;
        int w = map.GetProperty("width").GetInt32(), h = map.GetProperty("height").GetInt32();
        var layers = map.GetProperty("layers").EnumerateArray().ToList();
        var solid = layers.First(l => l.GetProperty("name").GetString() == "Platforms").GetProperty("data").EnumerateArray().Select(c => c.GetUInt32() != 0).ToArray();
        bool Open(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && !solid[y * w + x];
        var open = new HashSet<(int, int)>();
        for (int y = PadY; y < h - PadY; y++)
            for (int x = PadX; x < w - PadX; x++)
                if (Open(x, y)) open.Add((x - PadX, y - PadY));
        var exits = new Dictionary<string, List<(int, int)>>();
        foreach (var o in layers.Where(l => l.TryGetProperty("objects", out _)).SelectMany(l => l.GetProperty("objects").EnumerateArray()))
        {
            if (!o.TryGetProperty("properties", out var props)) continue;
            var gate = props.EnumerateArray().FirstOrDefault(p => p.GetProperty("name").GetString() == "GateBehavior");
            if (gate.ValueKind == JsonValueKind.Undefined) continue;
            var to = gate.GetProperty("value").GetProperty("nextLevelName").GetString();
            int gx = (int)(o.GetProperty("x").GetDouble() / 16), gy = (int)(o.GetProperty("y").GetDouble() / 16);
            int gw = Math.Max(1, (int)Math.Ceiling(o.GetProperty("width").GetDouble() / 16)), gh = Math.Max(1, (int)Math.Ceiling(o.GetProperty("height").GetDouble() / 16));
            for (int y = gy; y < gy + gh; y++)
                for (int x = gx; x < gx + gw; x++)
                {
                    var cell = (Math.Clamp(x - PadX, 0, w - 2 * PadX - 1), Math.Clamp(y - PadY, 0, h - 2 * PadY - 1));
                    if (!open.Contains(cell)) continue;
                    if (!exits.TryGetValue(to, out var list)) exits[to] = list = new List<(int, int)>();
                    list.Add(cell);
                }
        }
        return new Piece(Path.GetFileNameWithoutExtension(file), entry.GetProperty("x").GetInt32() / 16, entry.GetProperty("y").GetInt32() / 16, open, exits);
    }

    [Fact]
    public void Every_exit_on_an_area_map_meets_the_door_of_the_room_it_leads_to_and_no_pieces_overlap()
    {
        string rooms = Path.Combine(TempContent.RealRoot, "rooms");
        var faults = new List<string>();
        int met = 0;
        foreach (var world in Directory.GetFiles(rooms, "map_*.world").OrderBy(f => f))
        {
            using var wd = JsonDocument.Parse(File.ReadAllText(world));
            var pieces = wd.RootElement.GetProperty("maps").EnumerateArray()
                .Where(e => !e.GetProperty("fileName").GetString().Contains("_bossfight"))
                .Select(e => Read(rooms, e)).ToDictionary(p => p.Room);
            string area = Path.GetFileNameWithoutExtension(world);
            foreach (var a in pieces.Values)
                foreach (var (to, cells) in a.Exits)
                {
                    if (!pieces.TryGetValue(to, out var b)) continue;   // another area's room
                    var key = string.CompareOrdinal(a.Room, to) < 0 ? (a.Room, to) : (to, a.Room);
                    if (Apart.ContainsKey(key)) continue;
                    // a one-way exit (no way back) lands on the other room's open cells
                    var targets = (b.Exits.TryGetValue(a.Room, out var back) ? back : b.Open.ToList())
                        .Select(c => (c.Item1 + b.X, c.Item2 + b.Y)).ToHashSet();
                    foreach (var (x, y) in cells)
                    {
                        int wx = x + a.X, wy = y + a.Y;
                        bool meets = Enumerable.Range(-1, 3).Any(j => Enumerable.Range(-1, 3).Any(i => targets.Contains((wx + i, wy + j))));
                        if (meets) met++;
                        else faults.Add($"{area}: {a.Room}'s exit to {to} at its cell {x + PadX},{y + PadY} meets nothing of {to}");
                    }
                }
            var list = pieces.Values.ToList();
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    var one = list[i].Open.Select(c => (c.Item1 + list[i].X, c.Item2 + list[i].Y)).ToHashSet();
                    int shared = list[j].Open.Count(c => one.Contains((c.Item1 + list[j].X, c.Item2 + list[j].Y)));
                    if (shared > 0) faults.Add($"{area}: {list[i].Room} and {list[j].Room} draw {shared} open cells over each other");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(met > 60, $"only {met} exit cells checked");
    }
}
