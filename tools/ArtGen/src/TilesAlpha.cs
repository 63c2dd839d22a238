/*
 * Draws a set of 16x16 steel tiles from a text list and saves them as a grid sheet. Draw reads
 * tiles_alpha.txt, where each line gives a name, a kind and one argument, and sends the argument
 * to Solid, Variant, OneWay, Decor or Deep. A tile's position in that list is its index in the
 * sheet, in the name table written to the JSON, and in TileNames and TileImages. Build fills those
 * two static lists at its end, so Tile works only after Build has run.
 */
using System.Text;

namespace ArtGen;

/// <summary>The alpha area's industrial tileset, drawn procedurally so edges line up exactly.
/// Light comes from the top-left: top lips and left faces are lit, right faces and undersides fall into shadow.</summary>
public static class TilesAlpha
{
    /// <summary>
    /// T is both the image size of each tile and the grid cell size. Columns sets the grid width
    /// and is also written to the JSON, so readers can turn an index into a position.
    /// </summary>
    public const int T = 16, Columns = 8;

    static uint C(char c) => Pal.C(c);

    // Base steel plate: one plate per tile, seam at the right/bottom edges, bevel at top/left, corner rivets.
    static uint Plate(int x, int y, uint seed)
    {
        // The tests run in priority order: the seam beats the bevel, so pixel (15, 0) is 'n', not
        // 'm'. Rivets beat wear, and wear beats the centre groove.
        if (x == 15 || y == 15) return C('n');
        if (x == 0 || y == 0) return C('m');
        if (x == 14 || y == 14) return C('d');
        if (IsRivet(x, y, out bool lit)) return lit ? C('l') : C('d');
        // The wear depends only on position and seed. Every caller passes seed 11, so all plates
        // carry the same marks. The first test hits about one hash in 64 and the second about one
        // in 128.
        uint h = Rng.Hash(x, y, seed);
        // faint brushed streaks and wear
        if ((h & 63) == 0) return C('m');
        if ((h & 127) == 1) return C('d');
        if (y == 7 && x > 3 && x < 12) return C('d');
        if (y == 8 && x > 3 && x < 12) return C('m');
        return C('s');
    }

    /// <summary>
    /// Each rivet is a lit pixel and a dark one diagonally below it, for example (2, 2) and (3, 3).
    /// The other two pixels of that 2x2 block return false and show plain plate.
    /// </summary>
    static bool IsRivet(int x, int y, out bool lit)
    {
        lit = false;
        foreach (var (rx, ry) in new[] { (2, 2), (12, 2), (2, 12), (12, 12) })
        {
            if (x == rx && y == ry) { lit = true; return true; }
            if (x == rx + 1 && y == ry + 1) return true;
            if ((x == rx + 1 && y == ry) || (x == rx && y == ry + 1)) { lit = false; return Rng.Hash(rx, ry, 5) % 2 == 0 && false; }
        }
        return false;
    }

    /// <summary>
    /// Values are powers of two so that edges combine. The first four are open sides; the
    /// two-letter ones are inner corners, where both sides are covered but the diagonal is open.
    /// </summary>
    [Flags] enum E { None = 0, Top = 1, Bottom = 2, Left = 4, Right = 8, TL = 16, TR = 32, BL = 64, BR = 128 }

    /// <summary>
    /// Takes a comma-separated, case-sensitive list such as "t,l,BR". It must hold no spaces,
    /// because Draw has already split the line on them.
    /// </summary>
    static E ParseEdges(string s)
    {
        // The dash stands for no edges, since an empty field would vanish in Draw's split.
        if (s == "-") return E.None;
        E e = E.None;
        foreach (var p in s.Split(','))
            e |= p switch
            {
                "t" => E.Top, "b" => E.Bottom, "l" => E.Left, "r" => E.Right,
                "TL" => E.TL, "TR" => E.TR, "BL" => E.BL, "BR" => E.BR,
                _ => throw new FormatException($"tiles_alpha: bad edge '{p}'"),
            };
        return e;
    }

    // Top lip rows 0..4, lit from above.
    static readonly string Lip = "plmdK";
    // Left face columns 0..2 (lit), right face columns 15..13 (shadow), underside rows 15..13.
    static readonly string LeftFace = "lmd";
    /// <summary>
    /// Index 0 is the outermost pixel: 'K' lands in column 15, 'n' in 14 and 's' in 13.
    /// </summary>
    static readonly string RightFace = "Kns";
    /// <summary>
    /// Also counted from the outside, so 'K' is row 15.
    /// </summary>
    static readonly string Under = "Knd";

    /// <summary>
    /// Builds the tile in layers, each overwriting the last: plate, side faces, underside, top lip,
    /// outer corners, inner corners. Where the lip meets a face the lip wins, and the corner steps
    /// then repair the join.
    /// </summary>
    static Image Solid(E e, uint seed)
    {
        var img = new Image(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                img[x, y] = Plate(x, y, seed);

        bool t = e.HasFlag(E.Top), b = e.HasFlag(E.Bottom), l = e.HasFlag(E.Left), r = e.HasFlag(E.Right);
        if (l) for (int y = 0; y < T; y++) { for (int i = 0; i < 3; i++) img[i, y] = C(LeftFace[i]); img[3, y] = y % 4 == 1 ? C('d') : img[3, y]; }
        if (r) for (int y = 0; y < T; y++) { for (int i = 0; i < 3; i++) img[15 - i, y] = C(RightFace[i]); }
        if (b)
            for (int x = 0; x < T; x++)
            {
                for (int i = 0; i < 3; i++) img[x, 15 - i] = C(Under[i]);
                // Columns 3 and 11, just above the three underside rows.
                if (x % 8 == 3) img[x, 12] = C('n'); // bolts along the underside
            }
        if (t)
            for (int x = 0; x < T; x++)
            {
                // The lip fills the full width of rows 0 to 4, including pixels the side faces
                // have already painted.
                for (int i = 0; i < Lip.Length; i++) img[x, i] = C(Lip[i]);
                if (x % 4 == 1) img[x, 2] = C('s');  // tread notches
                if (x % 4 == 2) img[x, 1] = C('p');
            }
        // Outer corners: bevel the lip into the faces and cut the very corner.
        if (t && l) { img[0, 0] = 0; img[1, 0] = C('l'); img[0, 1] = C('l'); img[0, 2] = C('l'); img[0, 3] = C('m'); img[0, 4] = C('m'); }
        // Has to follow the face and lip passes: (15, 0) was set to 'K' and then 'p' before it is
        // cleared to 0 here.
        if (t && r) { img[15, 0] = 0; img[14, 0] = C('l'); img[15, 1] = C('s'); for (int y = 2; y < 5; y++) img[15, y] = C('K'); img[14, 1] = C('m'); }
        if (b && l) { img[0, 15] = 0; img[0, 14] = C('d'); img[1, 15] = C('K'); }
        if (b && r) { img[15, 15] = 0; img[14, 15] = C('K'); img[15, 14] = C('K'); }
        // Inner corners: the lip or face of the neighbour turns the corner inside this tile.
        if (e.HasFlag(E.TL)) { for (int y = 0; y < 5; y++) for (int x = 0; x < 3; x++) img[x, y] = C(y < 4 ? LeftFace[x] : 'd'); img[0, 0] = C('p'); img[1, 0] = C('l'); }
        // The top patches are five rows deep to match the lip; the bottom ones are three rows deep
        // to match the underside. Both are three columns wide, like the faces.
        if (e.HasFlag(E.TR)) { for (int y = 0; y < 5; y++) for (int x = 0; x < 3; x++) img[15 - x, y] = C(RightFace[x]); img[15, 0] = C('m'); img[14, 0] = C('d'); }
        if (e.HasFlag(E.BL)) { for (int y = 13; y < 16; y++) for (int x = 0; x < 3; x++) img[x, y] = C(LeftFace[x]); img[0, 15] = C('m'); img[0, 14] = C('l'); }
        if (e.HasFlag(E.BR)) { for (int y = 13; y < 16; y++) for (int x = 0; x < 3; x++) img[15 - x, y] = C(RightFace[x]); img[15, 15] = C('K'); }
        return img;
    }

    static Image Variant(string kind)
    {
        // Every variant starts from the same plain plate, so its border continues that of
        // neighbouring fill tiles. A kind with no case below returns the plate unchanged.
        var img = Solid(E.None, 11);
        switch (kind)
        {
            case "panel":
                // recessed access panel with a status strip
                img.Fill(3, 3, 10, 10, C('d'));
                img.Fill(4, 4, 8, 8, C('s'));
                // Dark on the top and left, light on the bottom and right: the reverse of the
                // plate's bevel, which makes the panel look sunken.
                img.HLine(3, 12, 3, C('n')); img.VLine(3, 3, 12, C('n'));
                img.HLine(4, 12, 12, C('m')); img.VLine(12, 4, 12, C('m'));
                img.HLine(5, 10, 6, C('t')); img.Set(5, 6, C('T')); img.Set(9, 9, C('o')); img.Set(10, 9, C('a'));
                img.HLine(5, 7, 9, C('m'));
                break;
            case "vent":
                img.Fill(2, 3, 12, 10, C('n'));
                for (int y = 4; y < 12; y += 2) { img.HLine(3, 12, y, C('m')); img.HLine(3, 12, y + 1, C('K')); img.Set(3, y, C('l')); }
                img.HLine(2, 13, 13, C('m')); img.VLine(13, 3, 13, C('m'));
                break;
            case "hazard" or "hazard_top":
                if (kind == "hazard_top") img = Solid(E.Top, 11);
                // The band covers rows 5 to 10, starting directly below the five-row lip.
                int y0 = kind == "hazard_top" ? 5 : 5, y1 = y0 + 5;
                // Stripes are diagonal and three pixels wide: on row 6, x 0 to 2 gives 6 / 3 = 2,
                // even, so 'y', and x 3 to 5 gives 3, odd, so 'K'.
                for (int y = y0; y <= y1; y++)
                    for (int x = 0; x < T; x++)
                        img[x, y] = y == y0 ? C('K') : y == y1 ? C('a') : ((x + y) / 3 % 2 == 0 ? C('y') : C('K'));
                // Finds the yellow pixels by reading the row back, so it must run after the
                // stripes are drawn.
                for (int x = 0; x < T; x++) if (img[x, y0 + 1] == C('y')) img[x, y0 + 1] = C('Y');
                break;
            case "rivets":
                for (int y = 4; y < 12; y += 4)
                    for (int x = 4; x < 13; x += 4) { img[x, y] = C('l'); img[x + 1, y + 1] = C('d'); }
                img.HLine(1, 14, 8, C('d'));
                break;
        }
        return img;
    }

    static Image OneWay(string piece)
    {
        var img = new Image(T, T);
        // End pieces stop one column short on their outer side, leaving column 0 or 15 for the
        // dark cap.
        int x0 = piece == "left" ? 1 : 0, x1 = piece == "right" ? 14 : 15;
        for (int x = x0; x <= x1; x++)
        {
            img[x, 0] = C('l');
            img[x, 1] = x % 3 == 0 ? C('K') : C('m');  // grating holes
            img[x, 2] = x % 3 == 0 ? C('K') : C('s');
            img[x, 3] = C('d');
            img[x, 4] = C('K');
        }
        // end caps
        if (piece == "left") { img[0, 1] = C('K'); img[0, 2] = C('K'); img[0, 3] = C('K'); img[1, 0] = C('p'); img.VLine(1, 1, 3, C('m')); img[0, 0] = 0; }
        if (piece == "right") { img[15, 1] = C('K'); img[15, 2] = C('K'); img[15, 3] = C('K'); img.VLine(14, 1, 3, C('d')); }
        // supports: a triangular bracket under each end, a hanger rod in the middle piece
        if (piece == "left" || piece == "right")
        {
            bool left = piece == "left";
            for (int i = 0; i < 8; i++)
            {
                // Moves inward one column every two rows: the left bracket goes from (3, 5) to (6,
                // 12), and the right one mirrors it from column 12 to 9.
                int bx = left ? 3 + i / 2 : 12 - i / 2;
                int y = 5 + i;
                img[bx, y] = C('m'); img[bx + (left ? 1 : -1), y] = C('s');
            }
            int px = left ? 2 : 13;
            // The post runs down to the tile's last row. It is drawn after the bracket and covers
            // the bracket's first pixels in column 3 or 12.
            img.VLine(px, 5, 15, C('s')); img.VLine(px + (left ? -1 : 1), 5, 15, C('K')); img.VLine(px + (left ? 1 : -1), 5, 15, C('d'));
            img[px, 5] = C('l');
            img.Outline(C('K'));
        }
        else
        {
            // Two rods, starting at columns 4 and 12, each two pixels wide and closed with 'K' on
            // row 8.
            for (int x = 0; x < T; x++) if (x % 8 == 4) { img.VLine(x, 5, 7, C('m')); img.VLine(x + 1, 5, 7, C('d')); img[x, 8] = C('K'); img[x + 1, 8] = C('K'); }
        }
        return img;
    }

    static Image Decor(string kind)
    {
        var img = new Image(T, T);
        // Eight shades across the pipe's thickness. Straight pipes occupy rows or columns 4 to 11,
        // and the elbow has to meet them there.
        const string pipe = "KlpmmsdK"; // top to bottom (lit from above)
        switch (kind)
        {
            case "pipe_h":
                for (int x = 0; x < T; x++) for (int i = 0; i < 8; i++) img[x, 4 + i] = C(pipe[i]);
                // flange ring
                for (int i = 0; i < 10; i++) { img[11, 3 + i] = C(i is 0 or 9 ? 'K' : 'l'); img[12, 3 + i] = C(i is 0 or 9 ? 'K' : 'd'); }
                img[3, 6] = C('w'); img[4, 6] = C('w');
                break;
            case "pipe_v":
                for (int y = 0; y < T; y++) for (int i = 0; i < 8; i++) img[4 + i, y] = C("KplmmsdK"[i]);
                // The flange spans 10 pixels, one beyond the pipe on each side, with dark ends.
                for (int i = 0; i < 10; i++) { img[3 + i, 11] = C(i is 0 or 9 ? 'K' : 'l'); img[3 + i, 12] = C(i is 0 or 9 ? 'K' : 'd'); }
                break;
            case "pipe_elbow":
                // from the left edge turning down to the bottom edge (centre of the bend at 0,16)
                for (int y = 0; y < T; y++)
                    for (int x = 0; x < T; x++)
                    {
                        double d = Math.Sqrt((x + 0.5) * (x + 0.5) + (16 - y - 0.5) * (16 - y - 0.5));
                        // At the left edge, row 4 has d of about 11.51, giving index 0, and row 11
                        // has d of about 4.53, giving 7. The bend therefore joins a horizontal
                        // pipe on rows 4 to 11, and a vertical one on columns 4 to 11 at the
                        // bottom.
                        int i = (int)Math.Floor(12 - d); // 0 at outer wall
                        if (i >= 0 && i < 8) img[x, y] = C(pipe[i]);
                    }
                break;
            case "pipe_valve":
                for (int x = 0; x < T; x++) for (int i = 0; i < 8; i++) img[x, 4 + i] = C(pipe[i]);
                img.Fill(6, 1, 4, 4, C('s')); img.VLine(7, 1, 3, C('m'));
                // The outline is applied before the wheel, whose discs then go from large to small
                // so that each leaves a ring of the one below.
                img.Outline(C('K'));
                img.Disc(8, 3, 3.2, C('R')); img.Disc(8, 3, 2.2, C('e')); img.Set(6, 1, C('E')); img.Disc(8, 3, 1, C('K'));
                img.Set(8, 3, C('l'));
                break;
            case "vent":
                img.Fill(1, 3, 14, 11, C('n'));
                for (int y = 5; y < 12; y += 2) { img.HLine(3, 12, y, C('m')); img.Set(3, y, C('l')); img.HLine(3, 12, y + 1, C('K')); }
                img.Rect(1, 3, 14, 11, C('s')); img.HLine(1, 14, 3, C('l')); img.VLine(1, 3, 13, C('m'));
                img.Set(2, 4, C('p')); img.Set(13, 12, C('d'));
                img.Outline(C('K'));
                break;
            case "warning_light":
                // bracket
                img.Fill(5, 0, 6, 3, C('s')); img.HLine(5, 10, 0, C('m'));
                // glow halo
                img.Disc(8, 8, 7.5, Pal.Alpha(C('o'), 40));
                // Both halo discs are laid down before the cage and lamp, which cover their
                // middle.
                img.Disc(8, 8, 5.5, Pal.Alpha(C('o'), 70));
                // cage and lamp
                img.Fill(4, 3, 8, 2, C('d')); img.HLine(4, 11, 3, C('m'));
                img.Fill(5, 5, 6, 5, C('o')); img.Fill(5, 5, 3, 2, C('y')); img.Set(6, 5, C('Y'));
                img.HLine(5, 10, 9, C('r'));
                img.VLine(7, 5, 9, C('a')); img.VLine(10, 5, 9, C('r'));
                img.Fill(4, 10, 8, 2, C('d')); img.HLine(4, 11, 10, C('m'));
                break;
            case "screen":
                img.Fill(2, 2, 12, 10, C('d'));
                img.Fill(3, 3, 10, 7, C('b'));
                // The length formula gives text rows of 7, 3 and 5 pixels for y 4, 6 and 8, all
                // inside the screen.
                for (int y = 4; y < 9; y += 2) for (int x = 4; x < 4 + (y * 7 % 6) + 3; x++) img[x, y] = C(y == 4 ? 'C' : 'c');
                img.Set(11, 8, C('o'));
                img.HLine(2, 13, 2, C('m')); img.VLine(2, 2, 11, C('m'));
                img.Fill(6, 12, 4, 2, C('s'));
                img.Outline(C('K'));
                break;
            case "cables":
                for (int x = 0; x < T; x++)
                {
                    double t = x / 15.0;
                    // The term 4t(1 - t) is 0 at both ends and about 1 in the middle, so this
                    // cable sags from row 2 to row 9 and the other from 1 to 11. Equal end heights
                    // let copies join side by side.
                    int y1 = 2 + (int)Math.Round(7 * 4 * t * (1 - t));
                    int y2 = 1 + (int)Math.Round(10 * 4 * t * (1 - t));
                    // The deeper cable is drawn first, so the other passes in front where they
                    // cross.
                    img[x, y2] = C('d'); img[x, y2 + 1] = C('K');
                    img[x, y1] = C('a'); img[x, y1 + 1] = C('K');
                }
                break;
            default: throw new FormatException($"tiles_alpha: unknown decor {kind}");
        }
        return img;
    }

    public static List<(string name, Image img)> Draw(Sources src)
    {
        var list = new List<(string, Image)>();
        foreach (var raw in File.ReadAllLines(src.File("tiles_alpha.txt")))
        {
            var line = raw.Trim();
            // Blank lines and lines starting with # take no index.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Every kind reads p[2], so a line with fewer than three fields throws.
            Image img = p[1] switch
            {
                "solid" => Solid(ParseEdges(p[2]), 11),
                "variant" => Variant(p[2]),
                "oneway" => OneWay(p[2]),
                "decor" => Decor(p[2]),
                "deep" => Deep(Solid(E.None, 11), p[2]),
                _ => throw new FormatException($"tiles_alpha: unknown kind {p[1]}"),
            };
            list.Add((p[0], img));
        }
        return list;
    }

    /// <summary>The plain fill shaded <paramref name="steps"/> steps darker (opaque pixels only).</summary>
    public static Image Deep(Image fill, string steps)
    {
        // The step count arrives as raw text from the tile list, so it is parsed and range-checked
        // here.
        if (!int.TryParse(steps, out int n) || n < 1 || n > 3) throw new FormatException($"tiles_alpha: deep wants 1 to 3 steps, not '{steps}'");
        // Works on a clone, so the caller's fill keeps its colours.
        var img = fill.Clone();
        for (int i = 0; i < n; i++) img.Map((x, y, p) => Pal.Darker(p));
        return img;
    }

    public static void Build(Sources src, Output output)
    {
        var tiles = Draw(src);
        // A fixed grid makes Pack reject any tile that is not 16x16 and puts tile i at column i %
        // 8, row i / 8: tile 10 sits at x 32, y 16.
        var sheet = new Sheet("tiles_alpha") { FixedGrid = (Columns, T) };
        var names = new StringBuilder("{");
        for (int i = 0; i < tiles.Count; i++)
        {
            sheet.Add($"tile_{i}", tiles[i].img, 0, 0);
            // Maps the tile's name to its index, the same number used in the frame name.
            names.Append(i == 0 ? "\n" : ",\n").Append($"    {Js.Str(tiles[i].name)}: {i}");
        }
        names.Append("\n  }");
        sheet.Extra.Add(("columns", Columns.ToString()));
        // Extra values are written verbatim, so the finished object text goes in without quotes.
        sheet.Extra.Add(("tiles", names.ToString()));
        output.Save(sheet);
        TileNames = tiles.Select(t => t.name).ToList();
        TileImages = tiles.Select(t => t.img).ToList();
    }

    /// <summary>
    /// Empty until Build runs; entry i here belongs to entry i of TileImages.
    /// </summary>
    public static List<string> TileNames = new();
    public static List<Image> TileImages = new();
    /// <summary>
    /// An unknown name gives index -1, so the list access throws.
    /// </summary>
    public static Image Tile(string name) => TileImages[TileNames.IndexOf(name)];
}
