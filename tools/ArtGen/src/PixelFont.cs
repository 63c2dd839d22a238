/*
 * Turns glyph grids drawn as text into a packed sheet with a JSON index, and keeps the same glyphs
 * in memory to stamp text onto other images. Build parses and trims the grids, checks coverage,
 * gives each glyph its sheet position, then writes both files through Output. The font it returns
 * serves Measure and Draw, which look glyphs up in the map and read their bits, not the packed
 * sheet.
 */
using System.Text;

namespace ArtGen;

/// <summary>The 5x7 pixel font (sources/font.txt), written as content/fonts/pixel.png + pixel.json
/// and also used by the generator itself for lettering on other sheets.</summary>
public sealed class PixelFont
{
    /// <summary>
    /// Also the height of a sheet cell, so changing it moves the packed glyphs as well as the line
    /// height in the JSON.
    /// </summary>
    public const int LineHeight = 10;

    public sealed record Glyph(string Ch, bool[,] Bits, int W, int H, int Top, int Advance)
    {
        /// <summary>
        /// Position in the sheet, set only while Build packs; Draw does not need it.
        /// </summary>
        public int X, Y;
    }

    public readonly List<Glyph> Glyphs = new();
    readonly Dictionary<string, Glyph> map = new();

    public static PixelFont Build(Sources src, Output output)
    {
        var font = new PixelFont();
        foreach (var g in src.Grids("font.txt").All)
        {
            string ch = g.Name == "space" ? " " : g.Name;
            // Rows the grid sits below the top of the line; 0 when the header is empty.
            int top = g.Header.Length > 0 ? int.Parse(g.Header[0]) : 0;
            int w = g.W;
            // trim empty rows so each glyph's rectangle is tight; yoff carries the offset
            int first = 0, last = g.H - 1;
            while (first < last && !g.Rows[first].Contains('X')) first++;
            while (last > first && !g.Rows[last].Contains('X')) last--;
            // At least 1: an all-blank grid such as a space keeps its last row, because both trims
            // stop when first meets last.
            int h = last - first + 1;
            var bits = new bool[w, h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < g.Rows[first + y].Length; x++)
                    bits[x, y] = g.Rows[first + y][x] == 'X';
            // The advance adds one blank column after the glyph, so a 5-wide glyph moves the pen
            // 6.
            var glyph = new Glyph(ch, bits, w, h, top + first, w + 1);
            if (!font.map.TryAdd(ch, glyph)) throw new FormatException($"font: glyph '{ch}' twice");
            font.Glyphs.Add(glyph);
        }
        // Printable ASCII is mandatory; other characters are optional and leave a gap when absent.
        for (int c = 32; c <= 126; c++)
            if (!font.map.ContainsKey(((char)c).ToString())) throw new FormatException($"font: missing '{(char)c}'");

        // Pack: rows of 16 cells of 8x10.
        const int cols = 16, cw = 8, ch2 = LineHeight;
        int rowsN = (font.Glyphs.Count + cols - 1) / cols;
        var img = new Image(cols * cw, rowsN * ch2);
        uint white = Pal.Rgba(255, 255, 255);
        for (int i = 0; i < font.Glyphs.Count; i++)
        {
            var g = font.Glyphs[i];
            // Glyph 17 lands in column 1, row 1: X = 8, Y = 10 + Top. Top + H must stay within 10
            // and W within 8, or pixels spill into a neighbouring cell.
            g.X = i % cols * cw; g.Y = i / cols * ch2 + g.Top;
            for (int y = 0; y < g.H; y++)
                for (int x = 0; x < g.W; x++)
                    if (g.Bits[x, y]) img[g.X + x, g.Y + y] = white;
        }
        var json = new StringBuilder();
        json.Append("{\n  \"image\": \"pixel.png\",\n");
        json.Append($"  \"lineHeight\": {LineHeight},\n  \"glyphs\": {{\n");
        for (int i = 0; i < font.Glyphs.Count; i++)
        {
            var g = font.Glyphs[i];
            json.Append($"    {Js.Str(g.Ch)}: {{ \"x\": {g.X}, \"y\": {g.Y}, \"w\": {g.W}, \"h\": {g.H}, \"advance\": {g.Advance}, \"yoff\": {g.Top} }}");
            json.Append(i + 1 < font.Glyphs.Count ? ",\n" : "\n");
        }
        json.Append("  }\n}\n");
        output.WriteBytes(Path.Combine(output.Fonts, "pixel.png"), Png.Encode(img));
        output.WriteText(Path.Combine(output.Fonts, "pixel.json"), json.ToString());
        if (output.PreviewDir != null)
        {
            // These colours come from the palette, so Pal.Load must have run first.
            var sample = new Image(200, 60);
            sample.Clear(Pal.C('n'));
            font.Draw(sample, 2, 2, "HELIOX: The quick brown fox", Pal.C('w'));
            font.Draw(sample, 2, 12, "jumps over 12 lazy dogs?! (g,y,p)", Pal.C('C'));
            font.Draw(sample, 2, 22, "Schöne Grüße, Müller & Café … ♥", Pal.C('y'));
            font.Draw(sample, 2, 32, "← → ↑ ↓ © [a-z] {0} #$%@*+=<>~", Pal.C('p'));
            font.Draw(sample, 2, 42, "\"Saved.\" 'Hull 100%' _^|\\/;:`", Pal.C('E'));
            output.Preview("font_sample", sample, 4);
            output.Preview("font_sheet", img, 4);
        }
        return font;
    }

    public int Measure(string text)
    {
        int w = 0;
        // The 4 for an unknown character must match the skip in Draw, or measured and drawn widths
        // drift apart.
        foreach (var r in text.EnumerateRunes()) w += map.TryGetValue(r.ToString(), out var g) ? g.Advance : 4;
        // Drops the gap after the last glyph: two 5-wide glyphs give 6 + 6 - 1 = 11. Empty text
        // gives 0. The result is for scale 1.
        return Math.Max(0, w - 1);
    }

    public void Draw(Image img, int x, int y, string text, uint color, int scale = 1)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (!map.TryGetValue(r.ToString(), out var g)) { x += 4 * scale; continue; }
            for (int j = 0; j < g.H; j++)
                for (int i = 0; i < g.W; i++)
                    if (g.Bits[i, j])
                        for (int sy = 0; sy < scale; sy++)
                            for (int sx = 0; sx < scale; sx++)
                                img.Blend(x + i * scale + sx, y + (g.Top + j) * scale + sy, color);
            x += g.Advance * scale;
        }
    }
}
