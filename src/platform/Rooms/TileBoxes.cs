namespace Heliox.Platform;

/// <summary>A rectangle of whole cells of a tile layer: column and row of its top-left cell (rows count down from the top), width and height in cells.</summary>
public readonly record struct CellBox(int Column, int Row, int Width, int Height);

/// <summary>
/// Covers the filled cells of a tile layer with few long boxes instead of one box per tile. Greedy, row by
/// row from the top: each row's filled cells form runs as long as they go, and a run joins the box above it
/// when that box spans exactly the same columns. A floor is one box however long it is, a wall one box
/// however tall; a wall standing on a floor becomes a box on top of the floor's box, so the top of the
/// floor has no seam for a character to catch on. Boxes never overlap and cover every filled cell.
/// </summary>
public static class TileBoxes
{
    public static List<CellBox> Merge(int width, int height, Func<int, int, bool> filled)
    {
        var done = new List<CellBox>();
        // Boxes still growing downward, by their left column.
        var open = new Dictionary<int, CellBox>();
        var next = new Dictionary<int, CellBox>();
        for (int row = 0; row < height; row++)
        {
            next.Clear();
            int col = 0;
            while (col < width)
            {
                if (!filled(col, row)) { col++; continue; }
                int start = col;
                while (col < width && filled(col, row)) col++;
                int runWidth = col - start;
                if (open.TryGetValue(start, out var above) && above.Width == runWidth)
                {
                    next[start] = above with { Height = above.Height + 1 };
                    open.Remove(start);
                }
                else next[start] = new CellBox(start, row, runWidth, 1);
            }
            done.AddRange(open.Values);
            (open, next) = (next, open);
        }
        done.AddRange(open.Values);
        done.Sort((a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Column.CompareTo(b.Column));
        return done;
    }
}
