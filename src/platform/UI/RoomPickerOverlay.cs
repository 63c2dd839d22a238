/*
 * Paints the picker's state afresh on each Draw and changes none of it; the selection and
 * scrolling belong to RoomPicker. Draw stops while the picker is closed or the font is
 * unavailable, then adds backdrop, border, panel and text under rising sort keys. All strings
 * share one layout, so each is added to the draw list before the next is laid out.
 */
namespace Heliox.Platform;

/// <summary>
/// Draws the open <see cref="RoomPicker"/>: a dark panel over the dimmed game with the title, the page of room
/// names (the selected one lit, the current room marked) and where the page is in the list.
/// </summary>
internal sealed class RoomPickerOverlay
{
    private static readonly long SortKey = DrawList.MakeSortKey(int.MaxValue - 1, 0);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = new(0.03f, 0.05f, 0.1f, 0.94f);
    private static readonly Color Edge = new(0.55f, 0.8f, 1f, 1f);
    private static readonly Color Lit = new(1f, 0.86f, 0.55f, 1f);
    private static readonly Color Plain = new(0.8f, 0.85f, 0.95f, 1f);
    private static readonly ScreenRect Box = new(48, 4, 160, 136);
    /// <summary>
    /// Twelve rows starting at y 20 put the last at 119, inside the panel's bottom edge at 140.
    /// </summary>
    private const int Line = 9;

    private readonly TextLayout text = new();
    private PixelFont font;
    private bool fontMissing;

    public void Draw(Engine engine, DrawList list)
    {
        var p = engine.RoomPicker;
        if (!p.IsOpen || !FontReady(engine)) return;
        UIQuads.Fill(list, 0, 0, ScreenSize.Width, ScreenSize.Height, Dim, SortKey);
        UIQuads.Fill(list, Box.X - 1, Box.Y - 1, Box.W + 2, Box.H + 2, Edge, SortKey + 1);
        UIQuads.Fill(list, Box.X, Box.Y, Box.W, Box.H, Panel, SortKey + 2);
        Text(list, $"GO TO ROOM  {p.Selected + 1}/{p.Rooms.Count}", Box.X + 6, Box.Y + 4, Edge);
        // The second test ends short lists: with 5 rooms, First is 0 and i stops after 4.
        for (int i = 0; i < RoomPicker.Page && p.First + i < p.Rooms.Count; i++)
        {
            int n = p.First + i;
            bool selected = n == p.Selected;
            string name = p.Rooms[n];
            Text(list, (selected ? "> " : "  ") + name + (name == engine.RoomName ? " *" : ""), Box.X + 6, Box.Y + 16 + i * Line, selected ? Lit : Plain);
        }
    }

    private void Text(DrawList list, string s, float x, float y, Color tint)
    {
        text.Run(font, s, Box.W - 12, 0, TextAlignment.TopLeft, 1f, false);
        UIQuads.Text(list, font, text, x, y, tint, SortKey + 3);
    }

    /// <summary>
    /// A found font is kept; until then each Draw while open asks again, passing fontMissing along.
    /// </summary>
    private bool FontReady(Engine engine) => (font ??= UIQuads.OverlayFont(engine, "the room picker", ref fontMissing)) != null;
}
