/*
 * Tries the real rooms in Tiled itself, by exporting each one with tiled and drawing it with
 * tmxrasterizer. NeedsTiledFactAttribute asks TiledTools whether both programs are on the PATH and
 * skips the test if not; TiledTools.Run then starts them as child processes. The test writes its
 * results to a temporary folder, which is deleted even when a check fails.
 */
using Heliox.Game;
using System.Diagnostics;
using Heliox.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Heliox.Tests.Rooms;

/// <summary>A test that needs the map editor's command-line tools; skipped, saying so, when they are not installed.</summary>
public sealed class NeedsTiledFactAttribute : FactAttribute
{
    public NeedsTiledFactAttribute()
    {
        // xUnit skips a test whose Skip is set and shows the text as the reason; left null, the
        // test runs.
        if (TiledTools.Missing != null) Skip = TiledTools.Missing;
    }
}

public static class TiledTools
{
    /// <summary>Why the tools cannot run, or null.</summary>
    public static readonly string Missing = Find();

    /// <summary>
    /// Runs once, when the static field is set up, and names the first tool found in none of the
    /// PATH's folders.
    /// </summary>
    private static string Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var tool in new[] { "tiled", "tmxrasterizer" })
            if (!path.Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool))))
                return $"'{tool}' is not installed (Debian: apt-get install tiled); the editor cannot be tried on the rooms";
        return null;
    }

    /// <summary>Runs a tool without a display; returns its exit code and what it printed.</summary>
    public static (int Code, string Output) Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        // Qt's offscreen platform lets the tools run on a machine without a display, such as a
        // build server.
        info.Environment["QT_QPA_PLATFORM"] = "offscreen";
        info.Environment["XDG_RUNTIME_DIR"] = Path.GetTempPath();
        using var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang: the tool would block on a full error pipe
        // while this side waited for its output to close.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); return (-1, $"{tool} did not finish within a minute"); }
        return (p.ExitCode, output + err.Result);
    }
}

public class TiledEditorTests
{
    private readonly ITestOutputHelper log;
    public TiledEditorTests(ITestOutputHelper log) { this.log = log; }

    [NeedsTiledFact]
    public void The_editor_opens_and_draws_every_room()
    {
        var content = new Heliox.Platform.Content(TempContent.RealRoot);
        var source = new TiledRoomSource(content, GameCatalog.Behaviours);
        var rooms = source.Names.ToList();
        Assert.NotEmpty(rooms);
        var dir = Directory.CreateTempSubdirectory("heliox-tiled-").FullName;
        try
        {
            foreach (var room in rooms)
            {
                var map = content.PathOf(source.FileOfRoom(room));
                var tmx = Path.Combine(dir, room + ".tmx");
                var (code, output) = TiledTools.Run("tiled", "--export-map", map, tmx);
                // The exit code alone is not trusted: the exported file must also exist and hold
                // something.
                Assert.True(code == 0 && File.Exists(tmx) && new FileInfo(tmx).Length > 0, $"tiled cannot open {map}: {output}");

                var png = Path.Combine(dir, room + ".png");
                (code, output) = TiledTools.Run("tmxrasterizer", map, png);
                Assert.True(code == 0 && File.Exists(png), $"tmxrasterizer cannot draw {map}: {output}");
                var (w, h, pixels) = PngPixels.Read(png);
                // A picture can be written and still be blank, so at least two different pixel
                // values are asked for.
                Assert.True(pixels.Distinct().Count() > 1, $"{map} draws as one colour ({w} × {h})");
                log.WriteLine($"{room}: {w} × {h}, {pixels.Distinct().Count()} colours");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
