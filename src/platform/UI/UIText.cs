namespace Heliox.Platform;

/// <summary>
/// Text in the pixel font, laid out in its rectangle (see <see cref="TextLayout"/> for the rules of line
/// breaks, wrapping and alignment) and drawn as one quad per glyph, tinted with <see cref="color"/>.
/// The font (<c>content/fonts/NAME.json</c>) is read once for the whole game; a missing or broken font is
/// reported once and the text is not drawn. The layout is worked out again only when the text, the font,
/// the rectangle's size or a setting changes.
/// </summary>
public sealed class UIText : UIElement, IDrawable
{
    public string text = "";
    /// <summary>How many characters of <see cref="text"/> show, laid out as if they were the whole text (a typewriter's progress); below 0, all.</summary>
    public int visibleCharacters = -1;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.TopLeft;
    /// <summary>Distance between lines, as a multiple of the font's line height.</summary>
    public float lineSpacing = 1f;
    /// <summary>Break lines that would run past the rectangle's right edge.</summary>
    public bool wrap = true;
    /// <summary>Name of the font under content/fonts.</summary>
    public string font = "pixel";

    private readonly TextLayout layout = new();
    private PixelFont loadedFont;
    private string fontFailed;
    // What the layout was made for.
    private string laidText;
    private int laidVisible = -1;
    private float laidW = -1, laidH = -1, laidSpacing;
    private TextAlignment laidAlignment;
    private bool laidWrap;

    /// <summary>The characters that show: all of <see cref="text"/>, or its first <see cref="visibleCharacters"/>.</summary>
    public ReadOnlySpan<char> Shown
    {
        get
        {
            var all = (text ?? "").AsSpan();
            return visibleCharacters < 0 ? all : all[..Math.Min(visibleCharacters, all.Length)];
        }
    }

    /// <summary>Shows the first <paramref name="count"/> characters of <paramref name="whole"/> (all of it when below 0), laid out as they would be alone.</summary>
    public void ShowPart(string whole, int count)
    {
        text = whole;
        visibleCharacters = count < 0 ? -1 : Math.Min(count, whole?.Length ?? 0);
    }

    /// <summary>The text that shows, as a string (allocates; for tests and tools).</summary>
    public string ShownText => Shown.ToString();

    /// <summary>The layout as of the last drawing (or <see cref="Relayout"/>).</summary>
    public TextLayout Layout => layout;

    /// <summary>The font in use, read on first use; null when it cannot be read.</summary>
    public PixelFont Font
    {
        get
        {
            if (loadedFont != null && loadedFont.Name == font) return loadedFont;
            if (fontFailed == font) return null;
            try
            {
                loadedFont = PixelFont.For(Engine.Content, font);
                laidText = null;
                return loadedFont;
            }
            catch (InvalidDataException e)
            {
                fontFailed = font;
                loadedFont = null;
                Log.Error($"UIText on '{Owner.Name}': {e.Message}");
                return null;
            }
        }
    }

    /// <summary>Lays the text out for the current rectangle if anything changed; false without a font.</summary>
    public bool Relayout()
    {
        var f = Font;
        if (f == null) return false;
        var r = rect;
        if (ReferenceEquals(laidText, text) || laidText == text)
        {
            if (laidVisible == visibleCharacters && laidW == r.W && laidH == r.H && laidAlignment == alignment
                && laidSpacing == lineSpacing && laidWrap == wrap)
                return true;
        }
        layout.Run(f, Shown, r.W, r.H, alignment, lineSpacing, wrap);
        laidText = text;
        laidVisible = visibleCharacters;
        laidW = r.W; laidH = r.H;
        laidAlignment = alignment;
        laidSpacing = lineSpacing;
        laidWrap = wrap;
        return true;
    }

    public void Draw(DrawList list)
    {
        if (!ReadyToDraw() || string.IsNullOrEmpty(text) || visibleCharacters == 0) return;
        var tint = UIQuads.Tint(color, stateTint, groupAlpha);
        if (tint.A <= 0f || !Relayout()) return;
        var f = loadedFont;
        long key = SortKey;
        float x0 = rect.X, y0 = rect.Y;
        foreach (ref readonly var g in layout.Glyphs)
        {
            var gl = g.Glyph;
            UIQuads.Add(list, f.Texture, gl.X, gl.Y, gl.W, gl.H, x0 + g.X, y0 + g.Y, gl.W, gl.H, tint, key);
        }
    }
}
