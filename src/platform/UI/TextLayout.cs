namespace Heliox.Platform;

/// <summary>Where a text sits in its rectangle: top, middle or bottom, and left, centre or right.</summary>
public enum TextAlignment
{
    TopLeft, TopCentre, TopRight,
    MiddleLeft, MiddleCentre, MiddleRight,
    BottomLeft, BottomCentre, BottomRight,
}

/// <summary>One glyph placed by a <see cref="TextLayout"/>: its pixel offset from the rectangle's top-left.</summary>
public readonly record struct PlacedGlyph(char Char, int X, int Y, Glyph Glyph);

/// <summary>
/// Lays a text out in a box with a <see cref="PixelFont"/>: lines break at "\n" ("\r\n" too), and, with
/// wrapping on, before a word that would cross the box's right edge (a word wider than the box breaks
/// between letters). The spaces where a line wraps are dropped. Each line is placed left, centred or right
/// (on whole pixels, any odd pixel to the left), and the block of lines top, middle or bottom; lines are
/// <c>round(lineHeight × lineSpacing)</c> apart, and the block is that step per line plus one line's height.
/// The results stay in reusable buffers until the next <see cref="Run"/>.
/// </summary>
public sealed class TextLayout
{
    private PlacedGlyph[] glyphs = new PlacedGlyph[64];
    private (int Start, int End)[] lines = new (int, int)[8];

    public int GlyphCount { get; private set; }
    public int LineCount { get; private set; }

    /// <summary>Width of the widest line and height of the block, in pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    /// <summary>The text of one laid-out line (allocates; for tests and tools).</summary>
    public string LineText(string text, int line) => text[lines[line].Start..lines[line].End];

    public void Run(PixelFont font, string text, float boxWidth, float boxHeight, TextAlignment alignment, float lineSpacing, bool wrap)
        => Run(font, (text ?? "").AsSpan(), boxWidth, boxHeight, alignment, lineSpacing, wrap);

    /// <summary>Lays out characters of a text (the beginning of one, say) as <see cref="Run(PixelFont, string, float, float, TextAlignment, float, bool)"/> does.</summary>
    public void Run(PixelFont font, ReadOnlySpan<char> text, float boxWidth, float boxHeight, TextAlignment alignment, float lineSpacing, bool wrap)
    {
        GlyphCount = 0;
        LineCount = 0;
        Width = Height = 0;
        int maxWidth = wrap && boxWidth >= 1 ? (int)boxWidth : int.MaxValue;
        BreakLines(font, text, maxWidth);

        int step = Math.Max(1, (int)MathF.Round(font.LineHeight * (float.IsNaN(lineSpacing) ? 1f : lineSpacing)));
        Height = LineCount == 0 ? 0 : (LineCount - 1) * step + font.LineHeight;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        int top = row == 0 ? 0 : row == 1 ? (int)MathF.Floor((boxHeight - Height) * 0.5f) : (int)boxHeight - Height;

        for (int l = 0; l < LineCount; l++)
        {
            var (start, end) = lines[l];
            int width = Measure(font, text, start, end);
            Width = Math.Max(Width, width);
            int left = col == 0 ? 0 : col == 1 ? (int)MathF.Floor((boxWidth - width) * 0.5f) : (int)boxWidth - width;
            int y = top + l * step;
            int pen = 0;
            for (int i = start; i < end; i++)
            {
                char c = text[i];
                if (font.TryGet(c, out var g))
                {
                    if (!char.IsWhiteSpace(c)) Place(new PlacedGlyph(c, left + pen, y + g.YOffset, g));
                    pen += g.Advance;
                }
                else pen += font.MissingAdvance;
            }
        }
    }

    private void Place(in PlacedGlyph g)
    {
        if (GlyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[GlyphCount++] = g;
    }

    private void AddLine(int start, int end)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = (start, end);
    }

    /// <summary>The visible width of text[start..end): the pen up to the last glyph plus that glyph's width, trailing spaces left out.</summary>
    private static int Measure(PixelFont font, ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        int pen = 0, width = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (font.TryGet(c, out var g))
            {
                if (!char.IsWhiteSpace(c)) width = pen + g.W;
                pen += g.Advance;
            }
            else pen += font.MissingAdvance;
        }
        return width;
    }

    private void BreakLines(PixelFont font, ReadOnlySpan<char> text, int maxWidth)
    {
        int lineStart = 0;
        int i = 0;
        int n = text.Length;
        while (true)
        {
            // One paragraph: up to the next "\n" or the end.
            int paraEnd = text[i..].IndexOf('\n');
            paraEnd = paraEnd < 0 ? n : paraEnd + i;
            int contentEnd = paraEnd > i && text[paraEnd - 1] == '\r' ? paraEnd - 1 : paraEnd;
            lineStart = i;
            int pen = 0;
            int breakAt = -1;          // a space where the current line may end
            for (int k = i; k < contentEnd; k++)
            {
                char c = text[k];
                if (c == ' ')
                {
                    breakAt = k;
                    pen += font.AdvanceOf(c);
                    continue;
                }
                int w = font.TryGet(c, out var g) ? g.W : 0;
                while (maxWidth != int.MaxValue && pen + w > maxWidth && k > lineStart)
                {
                    int end, next;
                    if (breakAt > lineStart)
                    {
                        end = breakAt;
                        while (end > lineStart && text[end - 1] == ' ') end--;
                        next = breakAt;
                        while (next < contentEnd && text[next] == ' ') next++;
                    }
                    else { end = k; next = k; }
                    AddLine(lineStart, end);
                    lineStart = next;
                    breakAt = -1;
                    pen = 0;
                    for (int m = lineStart; m < k; m++) pen += font.AdvanceOf(text[m]);
                }
                pen += font.AdvanceOf(c);
            }
            AddLine(lineStart, contentEnd);
            if (paraEnd >= n) break;
            i = paraEnd + 1;
        }
        if (n == 0) LineCount = 0;
    }
}
