using System.Diagnostics;
using System.Globalization;
using System.Text;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// <c>--bench roomload</c>: how long a room takes from its file to a built scene. Writes a 40 × 30 and a
/// 1000 × 1000 room (a walled box with rows of ledges, a solid layer and a drawn one, on the alpha tileset)
/// into a scratch copy of the content's tilesets, sprites and settings, then reads, checks and builds each
/// one 13 times from a fresh room source (no parse kept between runs) and prints the best, the median and
/// the mean of the last 10 in milliseconds. The scratch folder is removed afterwards.
/// </summary>
public static class RoomLoadBench
{
    public const string Name = "roomload";
    private const int Runs = 10, WarmUpRuns = 3;
    private static readonly (int W, int H)[] Sizes = { (40, 30), (1000, 1000) };

    internal static int Run(RunOptions options, TextWriter output, TextWriter errors)
    {
        var source = options.ContentDir ?? Content.FindRoot();
        if (!Directory.Exists(Path.Combine(source, "rooms", "tilesets")))
        {
            errors.WriteLine($"heliox: the room-load benchmark needs the content's tilesets (looked in {Path.Combine(source, "rooms", "tilesets")})");
            return App.RunError;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "heliox-roomload-" + Environment.ProcessId);
        try
        {
            foreach (var folder in new[] { "sprites", "settings", "rooms/tilesets" }) CopyFolder(Path.Combine(source, folder), Path.Combine(scratch, folder));
            foreach (var (w, h) in Sizes) File.WriteAllText(Path.Combine(scratch, "rooms", RoomName(w, h) + ".tmj"), MapText(w, h));
            var content = new Content(scratch);
            foreach (var (w, h) in Sizes)
            {
                var times = new List<double>();
                for (int i = 0; i < WarmUpRuns + Runs; i++)
                {
                    var engine = new Engine(new TiledRoomSource(content, GameCatalog.Behaviours), content: content);
                    long t0 = Stopwatch.GetTimestamp();
                    if (!engine.LoadRoomNow(RoomName(w, h)))
                    {
                        errors.WriteLine("heliox: " + engine.LastRoomError);
                        return App.RunError;
                    }
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (i >= WarmUpRuns) times.Add(ms); // the first runs pay for compiling the loader
                }
                times.Sort();
                Figure(output, $"room_load_ms_best_{w}x{h}", times[0]);
                Figure(output, $"room_load_ms_median_{w}x{h}", times[times.Count / 2]);
                Figure(output, $"room_load_ms_mean_{w}x{h}", times.Average());
            }
            return App.Ok;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    private static void Figure(TextWriter output, string name, double ms) => output.WriteLine($"{name}: {ms.ToString("F2", CultureInfo.InvariantCulture)}");

    private static string RoomName(int w, int h) => $"bench_load_{w}x{h}";

    /// <summary>A room of the editor's JSON format: walls all round, a ledge every 8 rows with gaps, a hero's start point.</summary>
    internal static string MapText(int w, int h)
    {
        var solid = new StringBuilder(w * h * 3);
        var drawn = new StringBuilder(w * h * 3);
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                bool wall = col == 0 || col == w - 1 || row == 0 || row == h - 1 || (row % 8 == 0 && col % 24 > 4);
                if (row + col > 0) { solid.Append(','); drawn.Append(','); }
                solid.Append(wall ? 1 + (col + row) % 8 : 0);
                drawn.Append(!wall && (row * 7 + col * 3) % 11 == 0 ? 9 + col % 8 : 0);
            }
        return $$"""
        {"type":"map","version":"1.8","orientation":"orthogonal","renderorder":"right-down","infinite":false,
         "width":{{w}},"height":{{h}},"tilewidth":16,"tileheight":16,
         "tilesets":[{"firstgid":1,"source":"tilesets/tiles_alpha.tsj"}],
         "layers":[
          {"type":"tilelayer","id":1,"name":"Back","width":{{w}},"height":{{h}},"data":[{{drawn}}]},
          {"type":"tilelayer","id":2,"name":"Platforms","width":{{w}},"height":{{h}},"data":[{{solid}}]},
          {"type":"objectgroup","id":3,"name":"Objects","objects":[{"id":1,"name":"pos_start","type":"","x":32,"y":{{(h - 2) * 16}},"point":true}]}
         ]}
        """;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }
}
