/*
 * Draws the standing props in code and packs them into the "props_labs" sheet. Each private method
 * paints one prop on its own transparent canvas, working from back to front, so later shapes cover
 * earlier ones and the order of statements matters. Most finish with Outline, which needs empty
 * pixels around the shape. Build calls them all, adds the pictures with a bottom-centre pivot and
 * keeps the saved sheet in Picture.
 */
namespace ArtGen;

/// <summary>
/// Standing props of the later areas, each a single picture with its pivot at the bottom centre (it stands on
/// the floor where it is placed): the research labs' specimen tank, console, server rack and bench; the
/// hangar's crate, fuel drum, gantry and lamp mast; the beta camp's tent, rubble and ferns; the gas sign.
/// </summary>
public static class LabProps
{
    static uint C(char c) => Pal.C(c);

    static Image Tank()
    {
        var img = new Image(16, 32);
        img.Fill(1, 0, 14, 4, C('m')); img.HLine(1, 14, 0, C('p')); img.HLine(1, 14, 3, C('s'));
        img.Fill(1, 27, 14, 5, C('s')); img.HLine(1, 14, 27, C('l')); img.Set(4, 29, C('V')); img.Set(6, 29, C('C'));
        // Rows 4 to 7 are see-through glass above the liquid. From row 8 down Backgrounds.Bayer
        // picks between two greens, for a dithered rather than flat fill.
        for (int y = 4; y < 27; y++)
            for (int x = 2; x < 14; x++)
                img[x, y] = y < 8 ? Pal.Alpha(C('C'), 70) : C(Backgrounds.Bayer(x, y) < 5 ? 'v' : 'G');
        img.VLine(1, 4, 26, C('T')); img.VLine(14, 4, 26, C('t')); img.VLine(3, 5, 25, C('V'));
        // The two discs share rows 14 and 15, so they merge into one specimen shape.
        img.Disc(8.5, 17, 3.2, C('g')); img.Disc(10, 14, 2, C('g')); img.Set(9, 16, C('M'));
        foreach (var (x, y) in new[] { (5, 10), (11, 9), (7, 22), (12, 20), (6, 13) }) img.Set(x, y, C('V'));
        // The shapes stay within columns 1 to 14, which leaves columns 0 and 15 for the outline at
        // the sides. The translucent glass counts as opaque here, so it gets no line of its own.
        img.Outline(C('K'));
        return img;
    }

    static Image Console()
    {
        var img = new Image(16, 16);
        img.Fill(1, 7, 14, 9, C('s')); img.HLine(1, 14, 7, C('l')); img.VLine(1, 7, 15, C('m'));
        img.Fill(3, 0, 10, 7, C('d')); img.Fill(4, 1, 8, 5, C('t'));
        img.HLine(5, 9, 2, C('T')); img.HLine(5, 7, 4, C('C')); img.Set(10, 4, C('V'));
        // x runs 3, 5, 7, 9, 11 and x % 4 is 1 at 5 and 9, so the button colours alternate.
        for (int x = 3; x < 13; x += 2) img.Set(x, 9, C(x % 4 == 1 ? 'o' : 'C'));
        img.HLine(3, 12, 11, C('d'));
        img.Outline(C('K'));
        return img;
    }

    static Image Rack()
    {
        var img = new Image(14, 32);
        img.Fill(0, 0, 14, 32, C('d')); img.VLine(0, 0, 31, C('s')); img.HLine(0, 13, 0, C('m'));
        // Seven units, at y = 3, 7 and so on to 27, each using rows y to y + 2; the last ends at
        // row 29.
        for (int y = 3; y < 30; y += 4)
        {
            img.HLine(2, 11, y, C('n')); img.HLine(2, 11, y + 1, C('s'));
            // The lamps follow different cycles so that the units do not look alike: y / 4 runs 0
            // to 6, the first lamp is 'V' at 0, 3 and 6, the second 'o' at 0, 2, 4 and 6.
            img.Set(3, y + 2, C((y / 4) % 3 == 0 ? 'V' : 'C')); img.Set(5, y + 2, C((y / 4) % 2 == 0 ? 'o' : 'T'));
            img.HLine(7, 10, y + 2, C('n'));
        }
        img.Outline(C('K'));
        return img;
    }

    static Image Bench()
    {
        var img = new Image(32, 16);
        img.Fill(0, 8, 32, 2, C('l')); img.HLine(0, 31, 8, C('p')); img.Fill(1, 10, 30, 1, C('s'));
        img.Fill(2, 10, 2, 6, C('s')); img.Fill(28, 10, 2, 6, C('s')); img.Fill(12, 11, 10, 5, C('m')); img.HLine(12, 21, 11, C('l'));
        // flasks and a microscope
        img.Fill(4, 4, 3, 4, Pal.Alpha(C('C'), 180)); img.Fill(5, 2, 1, 2, C('p')); img.HLine(4, 6, 6, C('V'));
        // The flask's body ends at row 7, right on the bench top. On the empty canvas the blend
        // keeps its alpha, so the scene behind shows through.
        img.Fill(9, 5, 4, 3, Pal.Alpha(C('M'), 200)); img.Fill(10, 3, 2, 2, C('p'));
        // The foot is drawn after the post and covers its last two rows.
        img.VLine(22, 1, 7, C('s')); img.Fill(21, 1, 4, 2, C('l')); img.Fill(20, 6, 6, 2, C('d')); img.Set(24, 3, C('C'));
        img.Outline(C('K'));
        return img;
    }

    static Image Crate()
    {
        var img = new Image(16, 16);
        img.Fill(0, 0, 16, 16, C('r')); img.Rect(0, 0, 16, 16, C('a')); img.HLine(1, 14, 1, C('o'));
        // The braces run corner to corner inside the border and cross in the middle, where the
        // label drawn next hides the crossing.
        img.Line(1, 1, 14, 14, C('a')); img.Line(14, 1, 1, 14, C('a'));
        img.Fill(5, 6, 6, 4, C('y')); img.HLine(6, 9, 7, C('K')); img.HLine(6, 8, 8, C('K'));
        img.Outline(C('K'));
        return img;
    }

    static Image Drum()
    {
        var img = new Image(12, 16);
        // Vertical bands of 2, 4, 4 and 2 columns, lit at the left and dark at the right, make the
        // flat shape look round.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 12; x++)
                img[x, y] = C(x < 2 ? 'E' : x < 6 ? 'e' : x < 10 ? 'R' : 'K');
        foreach (int y in new[] { 0, 5, 10, 15 }) img.HLine(0, 11, y, C('R'));
        img.Fill(3, 6, 5, 3, C('y')); img.Set(5, 7, C('K'));
        img.Outline(C('K'));
        return img;
    }

    static Image Gantry()
    {
        var img = new Image(24, 64);
        // The posts keep clear of columns 0 and 23, where the outline goes.
        for (int y = 0; y < 64; y++) { img[1, y] = C('o'); img[2, y] = C('r'); img[21, y] = C('r'); img[22, y] = C('a'); }
        // Rungs at y = 4, 16, 28, 40 and 52. Each pair of braces ends 11 rows below its rung, just
        // above the next one; the last pair ends at row 63, the bottom.
        for (int y = 4; y < 64; y += 12)
        {
            img.HLine(1, 22, y, C('o'));
            img.Line(3, y + 1, 20, y + 11 > 63 ? 63 : y + 11, C('a'));
            img.Line(20, y + 1, 3, y + 11 > 63 ? 63 : y + 11, C('r'));
        }
        img.Fill(0, 0, 24, 3, C('s')); img.HLine(0, 23, 0, C('l')); img.Set(4, 1, C('e')); img.Set(19, 1, C('e'));
        img.Outline(C('K'));
        return img;
    }

    static Image LampMast()
    {
        var img = new Image(12, 40);
        img.Fill(5, 6, 2, 34, C('s')); img.VLine(5, 6, 39, C('l'));
        img.Fill(1, 0, 10, 6, C('d')); img.HLine(2, 9, 4, C('Y')); img.HLine(2, 9, 5, C('y'));
        img.Fill(3, 36, 6, 4, C('m'));
        img.Outline(C('K'));
        // The glow comes after Outline, since even faint pixels count as opaque and would be
        // outlined. Its alpha falls from 20 in row 6 to 5 in row 11.
        for (int j = 0; j < 6; j++) for (int i = 0; i < 12; i++) img.Blend(i, 6 + j, Pal.Alpha(C('Y'), 20 - 3 * j));
        return img;
    }

    static Image Tent()
    {
        var img = new Image(32, 20);
        for (int y = 2; y < 20; y++)
        {
            // Half the width at this row: 0 at rows 2 and 3, where only the pole shows, 1 at row 4
            // and 15 at row 19. The widest row spans columns 1 to 30 and leaves the outline a
            // column on each side.
            int half = (y - 2) * 15 / 17;
            for (int x = 16 - half; x <= 15 + half; x++)
                img[x, y] = C(x < 16 ? (y % 5 == 0 ? 'a' : 'G') : (y % 5 == 0 ? 'g' : 'g'));
        }
        // The opening widens by one pixel a side every three rows: nothing is drawn at rows 9 to
        // 11, row 12 is 2 wide and row 19 is 6 wide.
        for (int y = 9; y < 20; y++) for (int x = 16 - (y - 9) / 3; x <= 15 + (y - 9) / 3; x++) img[x, y] = C('K');
        img.VLine(16, 0, 3, C('H'));
        img.Outline(C('K'));
        return img;
    }

    static Image Rubble()
    {
        var img = new Image(24, 10);
        // The seed is fixed so that the heap can come out the same on each run. Adding, removing
        // or reordering Range calls changes the stones that follow.
        var rng = new Rng(0x5B);
        for (int k = 0; k < 9; k++)
        {
            int cx = rng.Range(3, 20), cy = rng.Range(5, 8), r = rng.Range(2, 4);
            // Each stone is a diamond with its tips cut off: for r = 2 the top row is 3 wide and
            // the next two are 5. Stones are cut at row 9, so the heap stands flat.
            for (int y = cy - r; y < 10; y++)
                for (int x = cx - r; x <= cx + r; x++)
                    if (x >= 0 && x < 24 && y >= 0 && Math.Abs(x - cx) + Math.Abs(y - cy) <= r + 1)
                        img[x, y] = C(y == cy - r ? 'r' : (x + y) % 4 == 0 ? 'h' : 'a');
        }
        img.Set(6, 3, C('G')); img.Set(15, 2, C('v'));
        img.Outline(C('K'));
        return img;
    }

    static Image Fern()
    {
        var img = new Image(16, 14);
        foreach (var (dx, len) in new[] { (-6, 9), (-3, 12), (0, 13), (3, 11), (6, 8) })
            for (int i = 0; i < len; i++)
            {
                // Fronds start at (8, 13) and lean by dx over len rows. For (-6, 9) the last step,
                // i = 8, gives x = 8 - 48 / 9 = 3 and y = 5.
                int x = 8 + dx * i / len, y = 13 - i;
                // The last two pixels of a frond are the light tip.
                img[x, y] = C(i > len - 3 ? 'V' : 'v');
                if (i % 3 == 1 && x + 1 < 16) img[x + 1, y] = C('G');
            }
        img.Outline(C('K'));
        return img;
    }

    static Image GasSign()
    {
        var img = new Image(16, 16);
        for (int y = 1; y < 15; y++)
        {
            // The triangle gains a pixel on each side every second row, from 2 wide at row 1 to 14
            // wide at row 14. Its edges and rows 13 and 14 are drawn dark here, so this prop needs
            // no Outline call.
            int half = (y - 1) / 2;
            for (int x = 8 - half - 1; x <= 7 + half + 1; x++) if (x >= 0 && x < 16) img[x, y] = C(y > 12 || x == 8 - half - 1 || x == 8 + half ? 'K' : 'y');
        }
        img.Disc(8, 9, 2.4, C('G')); img.Set(7, 8, C('V')); img.Fill(7, 12, 2, 1, C('K'));
        img.VLine(8, 4, 6, C('K'));
        return img;
    }

    public static void Build(Output output)
    {
        var sheet = new ArtGen.Sheet("props_labs");
        foreach (var (name, img) in new[]
        {
            ("tank_0", Tank()), ("console_0", Console()), ("rack_0", Rack()), ("bench_0", Bench()),
            ("crate_0", Crate()), ("drum_0", Drum()), ("gantry_0", Gantry()), ("mast_0", LampMast()),
            ("tent_0", Tent()), ("rubble_0", Rubble()), ("fern_0", Fern()), ("gas_sign_0", GasSign()),
        })
            sheet.Add(name, img, ArtGen.Sheet.Pivot.BottomCentre);
        // Keeps the saved sheet for other code to draw from.
        Picture = output.Save(sheet);
    }

    /// <summary>
    /// A single transparent pixel until Build has run, so code that needs the real sheet must come
    /// after it.
    /// </summary>
    public static Image Picture = new(1, 1);
}
