namespace Heliox.Platform;

/// <summary>
/// Draws the open <see cref="QuitQuestion"/> over everything but the player's messages: the screen dimmed,
/// a dark panel with the question in the game's font and its two buttons, the selected one lit and marked
/// with the menu's cursor. The texts are laid out once.
/// </summary>
internal sealed class QuitQuestionOverlay
{
    private static readonly long SortKey = DrawList.MakeSortKey(int.MaxValue - 1, 0);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Panel = new(0.08f, 0.02f, 0.03f, 0.92f);
    private static readonly Color Edge = new(1f, 0.86f, 0.55f, 1f);
    private static readonly Color Lit = new(1f, 0.86f, 0.55f, 1f);
    private static readonly Color Unlit = new(0.35f, 0.22f, 0.2f, 1f);
    private static readonly Color Dark = new(0.08f, 0.02f, 0.03f, 1f);
    private static readonly ScreenRect Box = new(40, 44, 176, 60);

    private readonly TextLayout question = new(), yes = new(), no = new(), cursor = new();
    private PixelFont font;
    private bool fontMissing;

    public void Draw(Engine engine, DrawList list)
    {
        var q = engine.QuitQuestion;
        if (!q.IsOpen || !FontReady(engine)) return;
        UIQuads.Fill(list, 0, 0, ScreenSize.Width, ScreenSize.Height, Dim, SortKey);
        UIQuads.Fill(list, Box.X - 1, Box.Y - 1, Box.W + 2, Box.H + 2, Edge, SortKey + 1);
        UIQuads.Fill(list, Box.X, Box.Y, Box.W, Box.H, Panel, SortKey + 2);
        Glyphs(list, question, Box.X + 6, Box.Y + 8, Lit);
        Button(list, QuitQuestion.Yes, yes, q.YesSelected);
        Button(list, QuitQuestion.No, no, !q.YesSelected);
        var at = q.YesSelected ? QuitQuestion.Yes : QuitQuestion.No;
        Glyphs(list, cursor, at.X - cursor.Width - 3, at.Y + (at.H - cursor.Height) * 0.5f, Lit);
    }

    private void Button(DrawList list, ScreenRect r, TextLayout text, bool selected)
    {
        UIQuads.Fill(list, r.X, r.Y, r.W, r.H, selected ? Lit : Unlit, SortKey + 3);
        Glyphs(list, text, r.X + (r.W - text.Width) * 0.5f, r.Y + (r.H - text.Height) * 0.5f, selected ? Dark : Lit);
    }

    private void Glyphs(DrawList list, TextLayout layout, float x, float y, Color tint) => UIQuads.Text(list, font, layout, x, y, tint, SortKey + 4);

    private bool FontReady(Engine engine)
    {
        if (font != null) return true;
        // Without the font the question cannot be drawn; it still answers to the keys and buttons.
        font = UIQuads.OverlayFont(engine, "the quit question", ref fontMissing);
        if (font == null) return false;
        question.Run(font, QuitQuestion.Text, Box.W - 12, 0, TextAlignment.TopCentre, 1f, true);
        yes.Run(font, "YES", 0, 0, TextAlignment.TopLeft, 1f, false);
        no.Run(font, "NO", 0, 0, TextAlignment.TopLeft, 1f, false);
        cursor.Run(font, ">", 0, 0, TextAlignment.TopLeft, 1f, false);
        return true;
    }
}
