/*
 * Collects named images and turns them into one sheet image plus the JSON that describes it.
 * Frames are added first, then Pack chooses a position for each and draws them, and the placed
 * list it returns is handed to Json, so image and text agree. Pack has two layouts: equal cells
 * when FixedGrid is set, otherwise rows grouped by clip. Js supplies the string escaping that Json
 * relies on.
 */
using System.Text;

namespace ArtGen;

/// <summary>A sprite sheet under construction: frames are packed in the order they are added.
/// Each clip (frame name without its _INDEX) starts a new row; rows wrap at MaxWidth.</summary>
public sealed class Sheet
{
    /// <summary>
    /// Px and Py are the pivot in pixels from the image's top-left corner.
    /// </summary>
    public sealed record Frame(string Name, Image Img, int Px, int Py);

    public readonly string Name;
    public int Padding = 1;
    public int MaxWidth = 256;
    public readonly List<Frame> Frames = new();
    /// <summary>Extra top-level JSON members, written verbatim after "frames".</summary>
    public readonly List<(string key, string json)> Extra = new();
    /// <summary>When set, frames are laid out as a plain grid of equal cells with no spacing.</summary>
    public (int columns, int cell)? FixedGrid;

    public Sheet(string name) { Name = name; }

    public Frame Add(string name, Image img, int px, int py)
    {
        // Frame names become keys of the JSON "frames" object, so a repeat is refused here.
        if (Frames.Any(f => f.Name == name)) throw new InvalidOperationException($"{Name}: frame {name} added twice");
        var f = new Frame(name, img, px, py);
        Frames.Add(f);
        return f;
    }

    public enum Pivot { BottomCentre, Centre, TopLeft, LeftCentre }

    /// <summary>
    /// Halves round down, so a 5-pixel width gives px 2. BottomCentre puts py at H, one row below
    /// the last pixel row.
    /// </summary>
    public Frame Add(string name, Image img, Pivot p) => p switch
    {
        Pivot.BottomCentre => Add(name, img, img.W / 2, img.H),
        Pivot.Centre => Add(name, img, img.W / 2, img.H / 2),
        Pivot.LeftCentre => Add(name, img, 0, img.H / 2),
        _ => Add(name, img, 0, 0),
    };

    /// <summary>
    /// "panel_12" gives "panel". A name without an underscore throws, but only the row layout calls
    /// this.
    /// </summary>
    public static string Clip(string frame) => frame[..frame.LastIndexOf('_')];

    public (Image image, List<(Frame f, int x, int y)> placed) Pack()
    {
        var placed = new List<(Frame, int, int)>();
        if (FixedGrid is var (cols, cell) && FixedGrid != null)
        {
            // Rounds up: 17 frames in 8 columns give (17 + 7) / 8 = 3 rows.
            int rows = (Frames.Count + cols - 1) / cols;
            var img = new Image(cols * cell, rows * cell);
            for (int i = 0; i < Frames.Count; i++)
            {
                var f = Frames[i];
                if (f.Img.W != cell || f.Img.H != cell) throw new InvalidOperationException($"{Name}: {f.Name} is not {cell}x{cell}");
                int x = i % cols * cell, y = i / cols * cell;
                img.Blit(f.Img, x, y);
                placed.Add((f, x, y));
            }
            return (img, placed);
        }

        int cx = 0, cy = 0, rowH = 0, maxW = 0;
        string? clip = null;
        foreach (var f in Frames)
        {
            string c = Clip(f.Name);
            // The first frame never breaks the row. With 64-pixel frames and the default settings,
            // x runs 0, 65, 130; the next would end at 195 + 64 = 259, past 256, so it wraps.
            bool newRow = clip != null && (c != clip || cx + f.Img.W > MaxWidth);
            if (newRow) { cy += rowH + Padding; cx = 0; rowH = 0; }
            placed.Add((f, cx, cy));
            cx += f.Img.W + Padding;
            rowH = Math.Max(rowH, f.Img.H);
            // Leaves out the padding after the last frame, so the sheet ends flush with its widest
            // row.
            maxW = Math.Max(maxW, cx - Padding);
            clip = c;
        }
        // The size is known only after the layout pass, so drawing needs a second loop. An empty
        // sheet still gets one pixel.
        var sheet = new Image(Math.Max(1, maxW), Math.Max(1, cy + rowH));
        foreach (var (f, x, y) in placed) sheet.Blit(f.Img, x, y);
        return (sheet, placed);
    }

    public string Json(List<(Frame f, int x, int y)> placed, string imageFile)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"image\": {Js.Str(imageFile)},\n");
        sb.Append("  \"frames\": {\n");
        for (int i = 0; i < placed.Count; i++)
        {
            var (f, x, y) = placed[i];
            sb.Append($"    {Js.Str(f.Name)}: {{ \"x\": {x}, \"y\": {y}, \"w\": {f.Img.W}, \"h\": {f.Img.H}, \"px\": {f.Px}, \"py\": {f.Py} }}");
            sb.Append(i + 1 < placed.Count ? ",\n" : "\n");
        }
        sb.Append("  }");
        // Only the key is escaped; the value must already be valid JSON.
        foreach (var (k, v) in Extra) sb.Append($",\n  {Js.Str(k)}: {v}");
        sb.Append("\n}\n");
        return sb.ToString();
    }
}

public static class Js
{
    public static string Str(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (ch < 0x20 || ch > 0x7E) sb.Append($"\\u{(int)ch:x4}");
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
