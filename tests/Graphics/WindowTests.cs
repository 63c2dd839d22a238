using System.Diagnostics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

/// <summary>A test that needs a virtual display; skipped, saying why, where <c>xvfb-run</c> is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.XvfbRun == null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth): the window test needs a virtual display";
    }
}

/// <summary>Builds the desktop program once and runs it under a virtual display.</summary>
public static class WindowRun
{
    private static readonly Lazy<string> program = new(BuildProgram);

    public static string XvfbRun { get; } = FindOnPath("xvfb-run");

    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The desktop program's main assembly, built in the same configuration as these tests.</summary>
    public static string Program => program.Value;

    private static string BuildProgram()
    {
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var project = Path.Combine(GfxWorld.RepoRoot, "desktop", "Heliox.Desktop.csproj");
        // No build servers: they would outlive the test run holding its output pipes.
        var (code, output) = Exec("dotnet", new[] { "build", project, "-c", config, "--nologo", "-v", "q", "--disable-build-servers" }, TimeSpan.FromMinutes(4));
        Assert.True(code == 0, $"building the desktop program failed:\n{output}");
        var dll = Path.Combine(GfxWorld.RepoRoot, "desktop", "bin", config, "net10.0", "heliox.dll");
        Assert.True(File.Exists(dll), $"{dll} was not built");
        return dll;
    }

    /// <summary>Runs the program in a window on a virtual display with no sound device.</summary>
    public static (int Code, string Output) Run(params string[] args)
    {
        var all = new List<string> { "-a", "dotnet", Program };
        all.AddRange(args);
        return Exec(XvfbRun, all, TimeSpan.FromMinutes(2), ("ALSOFT_DRIVERS", "null"));
    }

    /// <summary>Runs a shell script on a virtual display with no sound device (the script's exit status comes back).</summary>
    public static (int Code, string Output) RunScript(string script)
    {
        _ = Program;
        return Exec(XvfbRun, new[] { "-a", "sh", "-c", script }, TimeSpan.FromMinutes(2), ("ALSOFT_DRIVERS", "null"));
    }

    public static (int Code, string Output) Exec(string file, IEnumerable<string> args, TimeSpan timeout, params (string, string)[] env)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test run's own build settings must not leak into the programs it starts.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(key);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"timed out after {timeout}\n{stdout.Result}{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>Window tests run on their own, after the others: they build the desktop program, as other folders' process tests may too.</summary>
[CollectionDefinition(nameof(WindowTests), DisableParallelization = true)]
public sealed class WindowTestGroup { }

[Collection(nameof(WindowTests))]
public class WindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "heliox-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A content folder with the game's pictures, controllers and settings, and the window test's room.</summary>
    private string MakeContent()
    {
        var content = Path.Combine(dir, "content");
        foreach (var sub in new[] { "sprites", "anims", "settings", "fonts" })
        {
            var from = Path.Combine(GfxWorld.RealContent, sub);
            if (!Directory.Exists(from)) continue;
            Directory.CreateDirectory(Path.Combine(content, sub));
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(content, sub, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(content, "rooms"));
        var fixtures = Path.Combine(Path.GetDirectoryName(GfxWorld.FixtureContent)!, "window");
        File.Copy(Path.Combine(fixtures, "gfx_window.tmj"), Path.Combine(content, "rooms", "gfx_window.tmj"));
        return content;
    }

    [Fact]
    public void Without_a_display_the_window_build_says_so_in_one_line_and_exits_1()
    {
        var (code, output) = WindowRun.Exec("dotnet", new[] { WindowRun.Program, "--room", "code_test_room", "--save-dir", Path.Combine(dir, "save"), "--frames", "600" },
            TimeSpan.FromMinutes(1), ("DISPLAY", ""), ("WAYLAND_DISPLAY", ""), ("ALSOFT_DRIVERS", "null"));
        Assert.Equal(1, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("there is no display", line);
    }

    [WindowFact]
    public void Window_draws_the_animated_hero_and_writes_the_last_frame()
    {
        var content = MakeContent();
        var shot = Path.Combine(dir, "x.png");
        var (code, output) = WindowRun.Run("--content", content, "--room", "gfx_window", "--save-dir", Path.Combine(dir, "save"),
            "--frames", "30", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot:\n{output}");

        var png = PngPixels.Read(shot);
        Assert.Equal((256, 144), (png.Width, png.Height));
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++) colours.Add(png[x, y]);
        Assert.True(colours.Count > 16, $"the frame is nearly blank: {colours.Count} colours");

        // The room's camera is centred on (128, 72), so world and screen differ only by the flip of y.
        // "Idler" (the hero's sprite, not a playable hero: the room is no playable room) stands at (96, 32): its 16 × 24 frame, pivot at the bottom middle, covers x 88..103, y 88..111.
        // After 30 frames (0.5 s) the 5 fps idle clip shows its third frame; "Runner" shows it mirrored.
        var sheet = PngPixels.Read(Path.Combine(GfxWorld.RealContent, "sprites", "hero.png"));
        var idle0 = Frame(sheet, 0);
        var idle2 = Frame(sheet, 32);
        Assert.NotEqual(idle0, idle2);
        Assert.Equal(idle2, Shown(png, 88, 88, idle2, mirrored: false));
        Assert.Equal(idle2, Shown(png, 152, 88, idle2, mirrored: true));

        // "Ghost" (fx:dash_0, soft-edged) stands at (220, 8), below the backdrop, over the background colour:
        // each of its see-through pixels must show its colour mixed with the background by its alpha.
        // Pictures whose colours were not premultiplied on load come out too bright here.
        var fx = PngPixels.Read(Path.Combine(GfxWorld.RealContent, "sprites", "fx.png"));
        var bg = GraphicsSettings.For(new Content(content)).ClearColor;
        var back = new[] { bg.R * 255f, bg.G * 255f, bg.B * 255f };
        int soft = 0;
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 16; x++)
            {
                var s = fx[x, 115 + y]; // the frame's rectangle in fx.png starts at (0, 115)
                if (s.A == 0 || s.A == 255) continue;
                soft++;
                var got = png[212 + x, 112 + y];
                float a = s.A / 255f;
                var want = new[] { s.R * a + back[0] * (1 - a), s.G * a + back[1] * (1 - a), s.B * a + back[2] * (1 - a) };
                Assert.True(Math.Abs(got.R - want[0]) <= 2 && Math.Abs(got.G - want[1]) <= 2 && Math.Abs(got.B - want[2]) <= 2,
                    $"pixel ({x}, {y}) of the soft sprite: shown {got}, expected about ({want[0]:0}, {want[1]:0}, {want[2]:0})");
            }
        Assert.True(soft > 50, $"the soft sprite has only {soft} see-through pixels");
    }

    [WindowFact]
    public void A_terminate_signal_closes_the_window_cleanly_after_the_frame()
    {
        var content = MakeContent();
        var shot = Path.Combine(dir, "closed.png");
        var trace = Path.Combine(dir, "trace.jsonl");
        // Start the game without a frame limit, wait until it has run a few frames (its trace says so), then ask it to end.
        string script = string.Join("\n",
            $"dotnet '{WindowRun.Program}' --content '{content}' --room gfx_window --save-dir '{Path.Combine(dir, "save")}' --trace '{trace}' --screenshot '{shot}' &",
            "pid=$!",
            "n=0",
            $"while [ \"$(cat '{trace}' 2>/dev/null | wc -l)\" -lt 5 ] && [ $n -lt 600 ]; do sleep 0.1; n=$((n+1)); done",
            "kill -TERM $pid",
            "wait $pid");
        var (code, output) = WindowRun.RunScript(script);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot of the last frame:\n{output}");
        Assert.True(File.ReadAllLines(trace).Length >= 5);
    }

    /// <summary>The opaque pixels of a 16 × 24 hero frame (position → colour).</summary>
    private static Dictionary<(int, int), (byte, byte, byte, byte)> Frame(PngPixels sheet, int left)
    {
        var d = new Dictionary<(int, int), (byte, byte, byte, byte)>();
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 16; x++)
                if (sheet[left + x, y].A == 255) d[(x, y)] = sheet[left + x, y];
        return d;
    }

    /// <summary>What the screenshot shows at the frame's opaque pixels.</summary>
    private static Dictionary<(int, int), (byte, byte, byte, byte)> Shown(PngPixels shot, int left, int top,
        Dictionary<(int, int), (byte, byte, byte, byte)> frame, bool mirrored)
    {
        var d = new Dictionary<(int, int), (byte, byte, byte, byte)>();
        foreach (var (x, y) in frame.Keys) d[(x, y)] = shot[left + (mirrored ? 15 - x : x), top + y];
        return d;
    }
}
