/*
 * Arguments are sorted into options and layout paths, then each layout is loaded along with its
 * variants into one list of rooms. Maps are generated from that list first, then world files,
 * grouped by the world each room names. Both kinds of text go through Output, which compares them
 * with the disk and counts the differences in stale. The exit code is 2 for an unknown option and
 * 1 for a caught error or a failed check.
 */
using RoomGen;

// Usage: dotnet run --project tools/RoomGen [-- --check] [LAYOUT.txt ...]
// Writes content/rooms/NAME.tmj for every layout of tools/RoomGen/rooms (or the ones named) and puts each
// room into its area's world file. With --check it writes nothing and exits with 1 when a written file
// would change. The layout format is in tools/RoomGen/README.md.
bool check = false;
var files = new List<string>();
foreach (var a in args)
{
    if (a == "--check") check = true;
    else if (a.StartsWith("--")) { Console.Error.WriteLine($"unknown option '{a}'\nusage: RoomGen [--check] [LAYOUT.txt ...]"); return 2; }
    else files.Add(a);
}

string repo = FindRepo();
string content = Path.Combine(repo, "content");
// Ordinal sorting keeps the room order independent of the file system and the machine's culture.
if (files.Count == 0) files.AddRange(Directory.GetFiles(Path.Combine(repo, "tools/RoomGen/rooms"), "*.txt").Order(StringComparer.Ordinal));

int stale = 0;
void Output(string path, string text)
{
    // A missing file gives null, which never equals the new text, so it counts as stale; identical
    // text leaves the file untouched.
    var old = File.Exists(path) ? File.ReadAllText(path) : null;
    if (old == text) return;
    stale++;
    if (check) Console.WriteLine($"out of date: {Path.GetRelativePath(repo, path)}");
    else
    {
        File.WriteAllText(path, text);
        Console.WriteLine($"wrote {Path.GetRelativePath(repo, path)}");
    }
}

try
{
    var rooms = new List<RoomSource>();
    foreach (var file in files)
    {
        var room = RoomSource.Load(file);
        rooms.Add(room);
        foreach (var variant in room.Variants) rooms.Add(RoomSource.Load(file, variant));
    }
    // Distinct is required: ToDictionary throws on a repeated key, and rooms may share a tileset.
    var tilesets = rooms.Select(r => r.Tileset).Distinct().ToDictionary(t => t, t => TileTable.Load(content, t));
    // Checked before the first Output call, so a name clash stops the run with nothing written.
    foreach (var dup in rooms.GroupBy(r => r.Name).Where(g => g.Count() > 1))
        throw new LayoutException($"two layouts write the room '{dup.Key}'");
    foreach (var room in rooms) Output(Path.Combine(content, "rooms", room.Name + ".tmj"), MapWriter.Write(room, tilesets[room.Tileset]));
    // Variants get their own map but no place in a world.
    foreach (var world in rooms.Where(r => !r.IsVariant && r.WorldFile.Length > 0).GroupBy(r => r.WorldFile))
    {
        var path = Path.Combine(content, "rooms", world.Key + ".world");
        var old = File.Exists(path) ? File.ReadAllText(path) : null;
        Output(path, WorldFile.Update(old, world.Select(r => (r.Name + ".tmj", r.WorldX, r.WorldY, r.Width * MapWriter.Tile, r.Height * MapWriter.Tile))));
    }
}
catch (Exception e) when (e is LayoutException or IOException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
if (check && stale > 0) { Console.Error.WriteLine($"{stale} file(s) out of date: run dotnet run --project tools/RoomGen"); return 1; }
return 0;

static string FindRepo()
{
    // Searches upward from the program's own folder first, then from the current directory.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (Directory.Exists(Path.Combine(d.FullName, "content/rooms")) && Directory.Exists(Path.Combine(d.FullName, "tools/RoomGen"))) return d.FullName;
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (Directory.Exists(Path.Combine(d.FullName, "content/rooms")) && Directory.Exists(Path.Combine(d.FullName, "tools/RoomGen"))) return d.FullName;
    throw new LayoutException("cannot find the repository (a folder with content/rooms and tools/RoomGen)");
}
