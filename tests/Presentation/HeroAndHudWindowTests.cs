using Heliox.Tests.Graphics;
using Xunit;
using Xunit.Abstractions;

namespace Heliox.Tests.Presentation;

/// <summary>
/// The first room of the game in a window on a virtual display, after its fade has cleared and its opening
/// cutscene has been read to the end: the screenshot shows the room, the hero in its idle animation and the
/// heart bar in the top-left corner.
/// </summary>
[Collection(nameof(WindowTests))]
public class HeroAndHudWindowTests(ITestOutputHelper log) : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "heliox-present-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The room's four-page cutscene shows 1 s after the room opens and types from 2 s on; Space finishes a page,
    /// then turns it, so eight presses 10 frames apart from frame 130 (2.2 s) close it at frame 200.
    /// </summary>
    private string CloseTheCutscene()
    {
        var path = Path.Combine(dir, "close-cutscene.txt");
        var lines = new List<string>();
        for (int k = 0; k < 8; k++) lines.AddRange(new[] { $"{130 + 10 * k} key:Space 1", $"{131 + 10 * k} key:Space 0" });
        File.WriteAllLines(path, lines);
        return path;
    }

    private PngPixels Screenshot(string content, string input, int frames)
    {
        var shot = Path.Combine(dir, $"frame{frames}.png");
        var (code, output) = WindowRun.Run("--content", content, "--room", "scene_0", "--save-dir", Path.Combine(dir, $"save{frames}"),
            "--input", input, "--frames", $"{frames}", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot:\n{output}");
        var png = PngPixels.Read(shot);
        Assert.Equal((256, 144), (png.Width, png.Height));
        return png;
    }

    [WindowFact]
    public void The_first_room_shows_the_idle_hero_animating_and_the_heart_bar()
    {
        Directory.CreateDirectory(dir);
        var content = PresentationRun.CopyOfContent(dir);
        var input = CloseTheCutscene();
        // 12 frames apart: one frame of the 5-per-second idle clip.
        var first = Screenshot(content, input, 240);
        var later = Screenshot(content, input, 252);

        // Not blank: the room's tiles give many colours, and no colour fills most of the screen.
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int y = 0; y < 144; y++)
            for (int x = 0; x < 256; x++)
            {
                var p = first[x, y];
                counts[(p.R, p.G, p.B)] = counts.GetValueOrDefault((p.R, p.G, p.B)) + 1;
            }
        Assert.True(counts.Count > 24, $"the frame is nearly blank: {counts.Count} colours");
        Assert.True(counts.Values.Max() < 256 * 144 / 2, $"one colour fills {counts.Values.Max()} of {256 * 144} pixels");

        // The hero's palette: the colours of its sheet that the screen shows only within one 16 × 24 box (the
        // rest are shared with the station's walls) are its hair, skin and the like — several, all in one box.
        var hero = new SpriteFinder(content, "hero");
        var at = new Dictionary<(byte, byte, byte), List<(int X, int Y)>>();
        foreach (var c in ColoursOf(hero.Sheet)) at[c] = new();
        // The room's props (lamps, pods, desks) share some of the hero's colours: those say nothing about the hero.
        foreach (var c in ColoursOf(new SpriteFinder(content, "props_alpha").Sheet)) at.Remove(c);
        for (int y = 0; y < 144; y++)
            for (int x = 0; x < 256; x++)
            {
                var p = first[x, y];
                if (at.TryGetValue((p.R, p.G, p.B), out var list)) list.Add((x, y));
            }
        var own = at.Where(c => c.Value.Count > 0 && FitsOneFrame(c.Value)).ToList();
        var where = own.SelectMany(c => c.Value).ToList();
        log.WriteLine($"the hero's own colours on screen: {string.Join(", ", own.Select(c => $"{c.Key} × {c.Value.Count}"))}");
        Assert.True(own.Count >= 3 && where.Count >= 20,
            $"the screen shows {own.Count} of the hero's colours in one place ({where.Count} pixels): the hero is missing");
        Assert.True(FitsOneFrame(where), "the hero's own colours are spread over more than one 16 × 24 frame");

        // Frame for frame: an idle frame in each screenshot, at the same place (the hero stands still), and not the same frame.
        var a = hero.Best(first, "", 0, 0, 256, 144, eitherWay: true, atLeast: 0.8);
        var b = hero.Best(later, "", 0, 0, 256, 144, eitherWay: true, atLeast: 0.8);
        log.WriteLine($"hero: frame 240 {a}; frame 252 {b}");
        Assert.True(a.Frame != null && a.Frame.StartsWith("idle_"), $"frame 240 does not show an idle hero: {a}");
        Assert.True(b.Frame != null && b.Frame.StartsWith("idle_"), $"frame 252 does not show an idle hero: {b}");
        Assert.True((a.Left, a.Top, a.Mirrored) == (b.Left, b.Top, b.Mirrored), $"the standing hero moved: {a}, then {b}");
        Assert.NotEqual(a.Frame, b.Frame);
        Assert.True(where.All(p => p.X >= a.Left && p.X < a.Left + 16 && p.Y >= a.Top && p.Y < a.Top + 24),
            $"the hero's colours show outside the hero frame at ({a.Left}, {a.Top})");

        // The heart bar: a fresh run has one heart of two halves, so the bar shows "hearts_2", whole, in the
        // top-left corner, over one heart container. The hearts hide the container's solid middle; its
        // see-through rim shows around them, mixed with the wall behind by its own alpha.
        var hud = new SpriteFinder(content, "hud");
        var hearts = hud.Best(first, "hearts_", 0, 0, 48, 24, eitherWay: false, atLeast: 0.5);
        log.WriteLine($"heart bar: {hearts}");
        Assert.True(hearts.Frame == "hearts_2" && hearts.Share == 1, $"the heart bar's hearts: {hearts}");
        var (hx, hy, _, _) = hud.Rect("hearts_2");
        var (cx, cy, cw, ch) = hud.Rect("containers_1");
        int rim = 0;
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                var c = hud.Sheet[cx + x, cy + y];
                if (c.A == 0 || c.A == 255 || hud.Sheet[hx + x, hy + y].A == 255) continue;
                rim++;
                var shown = first[hearts.Left + x, hearts.Top + y];
                // Whatever lies behind adds between nothing and (1 − alpha) of full brightness.
                bool Mixed(byte from, byte got) => got >= from * c.A / 255 - 1 && got <= from * c.A / 255 + (255 - c.A) + 1;
                Assert.True(Mixed(c.R, shown.R) && Mixed(c.G, shown.G) && Mixed(c.B, shown.B),
                    $"pixel ({x}, {y}) of the heart container's rim: shown {shown}, the rim is {c}");
            }
        Assert.True(rim >= 10, $"the heart container has only {rim} rim pixels outside the hearts");
    }

    private static bool FitsOneFrame(List<(int X, int Y)> points) =>
        points.Max(p => p.X) - points.Min(p => p.X) < 16 && points.Max(p => p.Y) - points.Min(p => p.Y) < 24;

    private static HashSet<(byte, byte, byte)> ColoursOf(PngPixels png)
    {
        var set = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                if (p.A == 255) set.Add((p.R, p.G, p.B));
            }
        return set;
    }
}
