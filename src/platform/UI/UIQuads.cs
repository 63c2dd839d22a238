namespace Heliox.Platform;

/// <summary>Screen-space quads for the UI pieces: a source rectangle of a texture stretched over a rectangle of the screen.</summary>
internal static class UIQuads
{
    /// <summary>Adds one quad; nothing for an empty source or destination.</summary>
    public static void Add(DrawList list, int texture, int srcX, int srcY, int srcW, int srcH,
        float x, float y, float w, float h, Color tint, long sortKey)
    {
        if (srcW <= 0 || srcH <= 0 || w <= 0 || h <= 0) return;
        list.Add(new DrawCommand
        {
            Texture = texture,
            Space = DrawSpace.Screen,
            SrcX = srcX, SrcY = srcY, SrcW = srcW, SrcH = srcH,
            X = x, Y = y,
            PivotX = 0, PivotY = 0,
            ScaleX = w / srcW, ScaleY = h / srcH,
            Rotation = 0,
            Tint = tint,
            SortKey = sortKey,
        });
    }

    /// <summary>A plain coloured rectangle.</summary>
    /// <summary>Draws a laid-out text with its top-left at (x, y), snapped to whole pixels, in <paramref name="tint"/>.</summary>
    public static void Text(DrawList list, PixelFont font, TextLayout layout, float x, float y, Color tint, long sortKey)
    {
        x = MathF.Floor(x);
        y = MathF.Floor(y);
        foreach (ref readonly var g in layout.Glyphs)
        {
            var gl = g.Glyph;
            Add(list, font.Texture, gl.X, gl.Y, gl.W, gl.H, x + g.X, y + g.Y, gl.W, gl.H, tint, sortKey);
        }
    }

    /// <summary>
    /// The font of the engine's own overlays (<see cref="MessageOverlay.FontName"/>), or null while it cannot be read:
    /// then <paramref name="what"/> is logged once (through <paramref name="missing"/>) as what cannot be shown.
    /// </summary>
    public static PixelFont OverlayFont(Engine engine, string what, ref bool missing)
    {
        if (missing) return null;
        try { return PixelFont.For(engine.Content, MessageOverlay.FontName); }
        catch (InvalidDataException e)
        {
            missing = true;
            Log.Error($"{what} cannot be shown on screen: {e.Message}");
            return null;
        }
    }

    public static void Fill(DrawList list, float x, float y, float w, float h, Color tint, long sortKey)
        => Add(list, TextureTable.WhitePixel, 0, 0, 1, 1, x, y, w, h, tint, sortKey);

    /// <summary>A sprite at its own size, its centre on a point (the on-screen controls).</summary>
    public static void Centred(DrawList list, Sprite s, float cx, float cy, Color tint, long sortKey)
    {
        if (s == null) return;
        float x = MathF.Floor(cx - s.W * 0.5f + 0.5f), y = MathF.Floor(cy - s.H * 0.5f + 0.5f);
        Add(list, s.Texture, s.X, s.Y, s.W, s.H, x, y, s.W, s.H, tint, sortKey);
    }

    /// <summary>The colour a piece draws with: its own, its control's tint and its groups' opacity.</summary>
    public static Color Tint(Color own, Color state, float groupAlpha)
    {
        var c = own * state;
        return c.WithAlpha(c.A * groupAlpha);
    }
}
