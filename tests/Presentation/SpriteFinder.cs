using System.Text.Json;
using Heliox.Tests.Graphics;

namespace Heliox.Tests.Presentation;

/// <summary>
/// Finds where a sheet's frames are drawn in a screenshot: the frame, place and facing whose opaque pixels the
/// screenshot shows in the most places, colour for colour. The sprites are drawn at their own size, one
/// screen pixel per picture pixel, so a frame that is shown is found exactly.
/// </summary>
public sealed class SpriteFinder
{
    public readonly record struct Found(string Frame, int Left, int Top, bool Mirrored, double Share)
    {
        public override string ToString() => Frame == null ? $"no frame with {Share:P0} of its pixels shown" :
            $"{Frame} at ({Left}, {Top}){(Mirrored ? " mirrored" : "")}, {Share:P0} of its pixels";
    }

    private readonly record struct Frame(string Name, int X, int Y, int W, int H, (int X, int Y, (byte, byte, byte) Colour)[] Opaque);

    private readonly List<Frame> frames = new();

    public PngPixels Sheet { get; }

    /// <summary>The sheet <c>content/sprites/NAME.png</c> with its frames from <c>NAME.json</c>.</summary>
    public SpriteFinder(string content, string sheet)
    {
        var sprites = Path.Combine(content, "sprites");
        Sheet = PngPixels.Read(Path.Combine(sprites, sheet + ".png"));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(sprites, sheet + ".json")));
        foreach (var f in doc.RootElement.GetProperty("frames").EnumerateObject())
        {
            int x = f.Value.GetProperty("x").GetInt32(), y = f.Value.GetProperty("y").GetInt32();
            int w = f.Value.GetProperty("w").GetInt32(), h = f.Value.GetProperty("h").GetInt32();
            var opaque = new List<(int, int, (byte, byte, byte))>();
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    var p = Sheet[x + i, y + j];
                    if (p.A == 255) opaque.Add((i, j, (p.R, p.G, p.B)));
                }
            frames.Add(new Frame(f.Name, x, y, w, h, opaque.ToArray()));
        }
    }

    /// <summary>The rectangle of a frame in the sheet.</summary>
    public (int X, int Y, int W, int H) Rect(string name)
    {
        var f = frames.Find(f => f.Name == name);
        if (f.Name == null) throw new ArgumentException($"the sheet has no frame '{name}'");
        return (f.X, f.Y, f.W, f.H);
    }

    /// <summary>
    /// The best-shown frame among those whose names start with <paramref name="prefix"/>, with its top-left corner
    /// inside the screenshot's rectangle from (<paramref name="x0"/>, <paramref name="y0"/>) to
    /// (<paramref name="x1"/>, <paramref name="y1"/>), facing either way when <paramref name="eitherWay"/>; a frame
    /// is only found where the screenshot shows at least <paramref name="atLeast"/> of its pixels (else Frame is null).
    /// </summary>
    public Found Best(PngPixels shot, string prefix, int x0, int y0, int x1, int y1, bool eitherWay, double atLeast)
    {
        var best = new Found(null, 0, 0, false, atLeast);
        foreach (var f in frames)
        {
            if (!f.Name.StartsWith(prefix, StringComparison.Ordinal) || f.Opaque.Length == 0) continue;
            for (int top = y0; top <= Math.Min(y1, shot.Height - f.H); top++)
                for (int left = x0; left <= Math.Min(x1, shot.Width - f.W); left++)
                    for (int m = 0; m < (eitherWay ? 2 : 1); m++)
                    {
                        // Give up on a place as soon as it can no longer beat the best so far.
                        int allowed = (int)((1 - best.Share) * f.Opaque.Length), missed = 0;
                        foreach (var (x, y, c) in f.Opaque)
                        {
                            var s = shot[left + (m == 1 ? f.W - 1 - x : x), top + y];
                            if ((s.R, s.G, s.B) != c && ++missed > allowed) break;
                        }
                        double share = 1 - (double)missed / f.Opaque.Length;
                        if (missed <= allowed && (share > best.Share || best.Frame == null)) best = new Found(f.Name, left, top, m == 1, share);
                    }
        }
        return best;
    }
}
