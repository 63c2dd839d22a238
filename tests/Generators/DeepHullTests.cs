/*
 * Reads each generated room's map and its tile sheet's names, then checks the shading of solid
 * tiles by their distance from open cells. A first pass makes sure that shaded tiles are not too
 * near the open space, and a second that mass far from it is drawn in the darkest tile. The room
 * names come from the generator's text sources, so each source gives one test case.
 */
using System.Text.Json;
using Xunit;

namespace Heliox.Tests.Generators;

/// <summary>
/// The generated rooms shade the hull deep behind their walls and floors, so the space to play in stands out:
/// a shaded tile never lies within two cells of open space, so the lit plating always frames the room.
/// </summary>
public class DeepHullTests
{
    private static readonly string Rooms = Path.Combine(Heliox.Platform.Content.FindRoot(), "rooms");

    public static TheoryData<string> GeneratedRooms()
    {
        var data = new TheoryData<string>();
        var sources = Path.Combine(Path.GetDirectoryName(Heliox.Platform.Content.FindRoot())!, "tools", "RoomGen", "rooms");
        // Ordinal sorting keeps the cases in the same order on any machine, whatever its culture
        // or file system.
        foreach (var f in Directory.GetFiles(sources, "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(GeneratedRooms))]
    public void Shaded_hull_keeps_two_cells_of_lit_plating_around_the_room(string room)
    {
        using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(Rooms, room + ".tmj")));
        var root = map.RootElement;
        int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
        string sheet = Path.GetFileNameWithoutExtension(root.GetProperty("tilesets")[0].GetProperty("source").GetString()!);
        using var tiles = JsonDocument.Parse(File.ReadAllText(Path.Combine(Heliox.Platform.Content.FindRoot(), "sprites", sheet + ".json")));
        // Map cells store the tile's number plus one, because 0 means an empty cell. The lookup is
        // therefore keyed by number + 1.
        var names = tiles.RootElement.GetProperty("tiles").EnumerateObject().ToDictionary(p => (uint)p.Value.GetInt32() + 1, p => p.Name);

        // The top four bits of a cell hold flip and rotation flags in this map format. They are
        // masked off, or a flipped tile would not be found by its number.
        uint[] Layer(string name) => root.GetProperty("layers").EnumerateArray()
            .First(l => l.GetProperty("name").GetString() == name).GetProperty("data").EnumerateArray().Select(v => v.GetUInt32() & 0x0FFFFFFFu).ToArray();
        var solid = Layer("Platforms");
        // Cells outside the map count as closed, so hull along the map's edge may be shaded right
        // up to the border.
        bool Open(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && solid[y * w + x] == 0;

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint gid = solid[y * w + x];
                // The prefix also matches "fill_deeper", so both shades must keep the distance.
                if (gid == 0 || !names[gid].StartsWith("fill_deep")) continue;
                // The search covers a 5 by 5 square, so an open cell diagonally two away counts as
                // too near.
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                        Assert.False(Open(x + dx, y + dy), $"{room}: shaded hull at column {x}, row {y} lies beside open space at column {x + dx}, row {y + dy}");
            }
        // Mass four cells or more from any open cell is the darkest hull.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint gid = solid[y * w + x];
                // Hazard tiles keep their own picture however deep they lie.
                if (gid == 0 || names[gid].Contains("hazard")) continue;
                bool deep = true;
                // Finding nothing open in this 7 by 7 square means that the nearest open cell is
                // at least four away. The search stops at the first open one.
                for (int dy = -3; dy <= 3 && deep; dy++)
                    for (int dx = -3; dx <= 3 && deep; dx++)
                        if (Open(x + dx, y + dy)) deep = false;
                if (deep) Assert.True(names[gid] == "fill_deeper", $"{room}: column {x}, row {y} lies deep in the hull but is drawn as {names[gid]}");
            }
    }
}
