/*
 * Paints two backdrop layers in code and saves each as a one-frame sheet. Build is the entry
 * point: it draws Far, then Near, and keeps the images that saving returns in static fields, which
 * hold 1x1 images until then. Far fills its canvas with a dithered gradient and covers it from
 * back to front, while Near draws only structures and leaves the rest unpainted. Shapes that may
 * cross a side edge go through the wrapping helpers; the girder, brackets and cables repeat at
 * periods that divide the width.
 */
namespace ArtGen;

/// <summary>Parallax layers for the alpha area. Both are 256x144 and tile horizontally: everything is
/// drawn with x wrapped modulo the width.</summary>
public static class Backgrounds
{
    public const int W = 256, H = 144;
    static uint C(char c) => Pal.C(c);

    /// <summary>
    /// The second modulo is needed because C# keeps the sign of a remainder: x = -3 gives -3, then
    /// 253. Only x wraps, so callers must keep y within 0..H-1.
    /// </summary>
    static void WSet(Image img, int x, int y, uint c) => img[((x % W) + W) % W, y] = c;
    static void WBlend(Image img, int x, int y, uint c) => img.Blend(((x % W) + W) % W, y, c);
    static void WFill(Image img, int x, int y, int w, int h, uint c)
    {
        for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) WSet(img, i, j, c);
    }

    /// <summary>Ordered 4x4 dither threshold, 0..15.</summary>
    public static int Bayer(int x, int y)
    {
        // The 16 thresholds each occur once, so testing a level from 0 to 16 with "level >
        // threshold" turns on that many pixels of each 4x4 cell.
        int[] m = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        return m[(y & 3) * 4 + (x & 3)];
    }

    /// <summary>Vertical gradient through a ramp of palette characters, dithered between steps.</summary>
    public static void Gradient(Image img, string ramp, int y0, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            // Maps the row to a position along the ramp: i is the step and f the way to the next
            // one. For "nnbbu" over 144 rows, row 54 gives t = 1.5, so half the pixels take 'b'
            // and half 'n'. A doubled letter makes a flat band.
            double t = (y - y0) / (double)(y1 - y0) * (ramp.Length - 1);
            int i = (int)t; double f = t - i;
            for (int x = 0; x < img.W; x++)
                img[x, y] = C(ramp[Math.Min(ramp.Length - 1, f * 16 > Bayer(x, y) ? i + 1 : i)]);
        }
    }

    /// <summary>
    /// Paint order is depth order, as each step overwrites the one before. The haze comes last: its
    /// level is y - 128, so it starts at nothing on row 128 and thickens downwards.
    /// </summary>
    public static Image Far()
    {
        var img = new Image(W, H);
        Gradient(img, "nnbbu", 0, H);
        // One seeded generator feeds every choice below in sequence, so adding, removing or
        // reordering a draw changes everything drawn after it.
        var rng = new Rng(0xA1FA);
        // distant stars seen through the hull's gaps
        for (int i = 0; i < 70; i++)
        {
            int x = rng.Int(W), y = rng.Int(70);
            img[x, y] = C(rng.Chance(20) ? 'p' : rng.Chance(50) ? 'l' : 'm');
        }
        // back row of hull blocks: dim blue
        int bx = 0;
        // The last block may run past the right edge; its overhang wraps round and covers the
        // start of the first block, which keeps the seam closed.
        while (bx < W)
        {
            int w = rng.Range(14, 30), top = rng.Range(40, 80);
            WFill(img, bx, top, w, H - top, C('b'));
            for (int x = bx; x < bx + w; x++) WSet(img, x, top, C('u'));
            for (int k = 0; k < w / 6; k++)
            {
                int lx = bx + 2 + rng.Int(Math.Max(1, w - 4)), ly = top + 4 + rng.Int(40);
                if (ly < H) WSet(img, lx, ly, Pal.Alpha(C(rng.Chance(60) ? 'c' : 'o'), 200));
            }
            bx += w + rng.Range(0, 6);
        }
        // front row: dark slabs with a lit top-left rim, window strips, antennas and beacons
        bx = 5;
        while (bx < W + 5)
        {
            int w = rng.Range(22, 46), top = rng.Range(70, 104);
            WFill(img, bx, top, w, H - top, C('n'));
            for (int x = bx; x < bx + w; x++) WSet(img, x, top, C('d'));
            for (int y = top; y < H; y++) WSet(img, bx, y, C('d'));
            // horizontal plating seams
            for (int y = top + 6; y < H; y += rng.Range(7, 12))
                for (int x = bx + 1; x < bx + w; x++) if ((x + y) % 5 != 0) WSet(img, x, y, C('b'));
            // lit windows
            int rows = rng.Range(1, 3);
            for (int r = 0; r < rows; r++)
            {
                // Rows are 9 apart and shift by less than 3, so two window rows can't meet.
                int wy = top + 5 + r * 9 + rng.Int(3);
                for (int x = bx + 3; x < bx + w - 3; x += 3)
                    if (rng.Chance(55) && wy < H) WSet(img, x, wy, C(rng.Chance(70) ? 'o' : 'y'));
            }
            if (rng.Chance(60))
            {
                // Needs no check on y: the lowest top (70) less the tallest mast (20) still leaves
                // the glow at row 48.
                int ax = bx + rng.Range(3, w - 4), ah = rng.Range(8, 20);
                for (int y = top - ah; y < top; y++) WSet(img, ax, y, C('d'));
                WSet(img, ax, top - ah - 1, C('E'));
                WBlend(img, ax - 1, top - ah - 1, Pal.Alpha(C('e'), 120));
                WBlend(img, ax + 1, top - ah - 1, Pal.Alpha(C('e'), 120));
                WBlend(img, ax, top - ah - 2, Pal.Alpha(C('e'), 120));
            }
            bx += w + rng.Range(2, 10);
        }
        // bottom haze
        for (int y = 128; y < H; y++)
            for (int x = 0; x < W; x++)
                if ((y - 128) * 16 / 16 > Bayer(x, y)) img[x, y] = C('n');
        return img;
    }

    public static Image Near()
    {
        var img = new Image(W, H);
        // upper truss girder across the whole width (period 16)
        int gy = 8, gh = 14;
        for (int x = 0; x < W; x++)
        {
            img[x, gy] = C('m'); img[x, gy + 1] = C('s'); img[x, gy + 2] = C('d');
            img[x, gy + gh] = C('s'); img[x, gy + gh + 1] = C('d'); img[x, gy + gh + 2] = C('n');
            int p = x % 16;
            // The two braces cross within each 16-pixel bay. With gh = 14, d1 runs from row 11 to
            // 21 and d2 from 21 to 11, just between the chords at rows 8-10 and 22-24.
            int d1 = gy + 3 + p * (gh - 3) / 16, d2 = gy + gh - 1 - p * (gh - 3) / 16;
            img[x, d1] = C('d'); img[x, d2] = C('n');
            if (p == 0) for (int y = gy; y <= gy + gh; y++) img[x, y] = C('s');
        }
        for (int x = 0; x < W; x++) { img[x, gy - 1] = C('K'); img[x, gy + gh + 3] = C('K'); }
        // vertical columns with rivets, two per screen
        foreach (int cx in new[] { 36, 164 })
        {
            for (int y = gy + gh + 3; y < H; y++)
            {
                WSet(img, cx - 1, y, C('K'));
                WSet(img, cx, y, C('s')); WSet(img, cx + 1, y, C('d')); WSet(img, cx + 2, y, C('d'));
                WSet(img, cx + 3, y, C('d')); WSet(img, cx + 4, y, C('n')); WSet(img, cx + 5, y, C('n'));
                WSet(img, cx + 6, y, C('K'));
                if (y % 12 == 4) { WSet(img, cx + 2, y, C('m')); WSet(img, cx + 3, y + 1, C('n')); }
            }
            // gusset plates under the girder
            for (int i = 0; i < 6; i++)
            {
                WSet(img, cx - 1 - i, gy + gh + 3 + i, C('d')); WSet(img, cx + 6 + i, gy + gh + 3 + i, C('n'));
                WSet(img, cx - 2 - i, gy + gh + 3 + i, C('K')); WSet(img, cx + 7 + i, gy + gh + 3 + i, C('K'));
            }
        }
        // two horizontal pipes, with brackets every 64 px
        foreach (var (py, thick) in new[] { (96, 6), (106, 4) })
        {
            // Each letter is one pixel row, top to bottom, with 'K' edges included: the ramps are
            // "KsmsddK" (7 rows) and "KsdnK" (5). The thickness only selects the ramp.
            string ramp = thick == 6 ? "KsmsddK".Substring(0, 6) + "K" : "Ksdn" + "K";
            for (int x = 0; x < W; x++)
                for (int i = 0; i < ramp.Length; i++) img[x, py + i] = C(ramp[i]);
            for (int x = 8; x < W; x += 64)
            {
                img.Fill(x, py - 1, 3, ramp.Length + 2, C('n'));
                img.VLine(x, py - 1, py + ramp.Length, C('d'));
            }
        }
        // hanging cables and a chain
        for (int x = 0; x < W; x++)
        {
            // 4t(1 - t) is a parabola that is 0 at both ends and 1 in the middle, so this cable
            // sags from row 26 to row 48 twice across the width. The second hangs once, 34 deep,
            // with its ends meeting at x = 186.
            double t = (x % 128) / 128.0;
            int y = gy + gh + 4 + (int)Math.Round(22 * 4 * t * (1 - t));
            img[x, y] = C('n'); img[x, y + 1] = C('K');
            double t2 = ((x + 70) % 256) / 256.0;
            int y2 = gy + gh + 4 + (int)Math.Round(34 * 4 * t2 * (1 - t2));
            img[x, y2] = C('d');
        }
        for (int y = gy + gh + 3; y < 70; y++)
        {
            // Shifts sideways by one pixel every two rows, which gives the links their zigzag.
            int cx = 100 + ((y / 2) % 2);
            img[cx, y] = y % 3 == 0 ? C('s') : C('d');
        }
        img.Fill(98, 70, 5, 4, C('d')); img.HLine(98, 102, 70, C('s')); img.Set(100, 74, C('d'));
        // a small amber warning lamp on the girder, its glow lets the layer breathe
        img.Disc(228, gy + gh + 6, 5, Pal.Alpha(C('o'), 45));
        // Drawn after the glow so that the solid lamp stays on top of it.
        img.Fill(227, gy + gh + 3, 3, 3, C('o')); img.Set(227, gy + gh + 3, C('Y'));
        return img;
    }

    public static void Build(Output output)
    {
        var far = new Sheet("bg_alpha_far");
        far.Add("main_0", Far(), 0, 0);
        var near = new Sheet("bg_alpha_near");
        near.Add("main_0", Near(), 0, 0);
        FarImg = output.Save(far);
        NearImg = output.Save(near);
    }

    /// <summary>
    /// Read these only after Build has run.
    /// </summary>
    public static Image FarImg = new(1, 1), NearImg = new(1, 1);
}
