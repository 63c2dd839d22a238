namespace Heliox.Platform;

/// <summary>
/// Draws the <see cref="PlayerMessages"/> at the bottom of the screen over everything else: each in the
/// game's font on a dark band, the newest lowest, fading out over its last half second. Nothing is drawn
/// (and nothing allocated) while there are no messages; a message is laid out once, not every frame.
/// </summary>
internal sealed class MessageOverlay
{
    public const string FontName = "pixel";
    private const int Margin = 4, Padding = 2;

    private static readonly long SortKey = DrawList.MakeSortKey(int.MaxValue, 0);
    private static readonly Color Band = new(0.08f, 0.02f, 0.03f, 0.85f);
    private static readonly Color Text = new(1f, 0.86f, 0.55f, 1f);

    private readonly TextLayout[] layouts = new TextLayout[PlayerMessages.MaxShown];
    private readonly string[] laidOut = new string[PlayerMessages.MaxShown];
    private PixelFont font;
    private bool fontMissing;

    public void Draw(Engine engine, DrawList list)
    {
        var messages = engine.Messages;
        if (messages.Count == 0 || !FontReady(engine)) return;
        float bottom = ScreenSize.Height - Margin;
        int width = ScreenSize.Width - 2 * (Margin + Padding);
        for (int i = messages.Count - 1; i >= 0; i--)
        {
            var layout = layouts[i] ??= new TextLayout();
            var text = messages[i];
            if (!ReferenceEquals(laidOut[i], text))
            {
                layout.Run(font, text, width, 0, TextAlignment.TopLeft, 1f, true);
                laidOut[i] = text;
            }
            float fade = Math.Clamp(messages.SecondsLeft(i) / 0.5f, 0f, 1f);
            float h = layout.Height + 2 * Padding;
            float top = bottom - h;
            UIQuads.Fill(list, Margin, top, ScreenSize.Width - 2 * Margin, h, Band.WithAlpha(Band.A * fade), SortKey);
            var tint = Text.WithAlpha(fade);
            foreach (ref readonly var g in layout.Glyphs)
            {
                var gl = g.Glyph;
                UIQuads.Add(list, font.Texture, gl.X, gl.Y, gl.W, gl.H, Margin + Padding + g.X, top + Padding + g.Y, gl.W, gl.H, tint, SortKey + 1);
            }
            bottom = top - 1;
        }
    }

    private bool FontReady(Engine engine)
    {
        if (font != null) return true;
        if (fontMissing) return false;
        try { font = PixelFont.For(engine.Content, FontName); }
        catch (InvalidDataException e)
        {
            // The log still has every message; without the font there is nothing to draw them with.
            fontMissing = true;
            Log.Error($"messages cannot be shown on screen: {e.Message}");
        }
        return font != null;
    }
}
