namespace ArtGen;

/// <summary>
/// Props of the alpha section's halls: the start hall's stasis pods and generator, the emergency lamps and the
/// pools of light they throw, shadows for dark corners, pipe stacks, hanging cables, cargo crates and shelves,
/// lockers of the vault, the roots that split the shaft's plates, consoles and the training hall's marks.
/// Standing props have their pivot at the bottom centre; lamps, cables, roots hanging from a ceiling and the
/// light pools are centred; cables and tendrils hang with their top edge 16 pixels above their point, so
/// placed on the first open cell under a ceiling they hang from it.
/// </summary>
public static class AlphaProps
{
    static uint C(char c) => Pal.C(c);

    /// <summary>A stasis pod: a frosted glass tube between two steel caps, a sleeper's shape inside, status lights.</summary>
    static Image Pod(bool lit)
    {
        var img = new Image(22, 44);
        img.Fill(1, 0, 20, 6, C('s')); img.HLine(1, 20, 0, C('l')); img.HLine(2, 19, 5, C('d'));
        img.Fill(0, 36, 22, 8, C('s')); img.HLine(0, 21, 36, C('l')); img.HLine(0, 21, 43, C('d'));
        for (int x = 3; x < 19; x += 3) img.Set(x, 39, C(lit ? (x % 2 == 0 ? 'C' : 'o') : 'd'));
        img.Fill(4, 40, 14, 2, C('K'));
        for (int y = 6; y < 36; y++)
            for (int x = 2; x < 20; x++)
            {
                int b = Backgrounds.Bayer(x, y);
                uint glass = lit ? (b < 4 ? C('c') : C('u')) : (b < 3 ? C('u') : C('b'));
                img[x, y] = glass;
            }
        // the sleeper: head and shoulders, a dim silhouette in the mist
        img.Disc(11, 13, 2.6, C(lit ? 't' : 'd'));
        img.Fill(8, 16, 7, 14, C(lit ? 't' : 'd'));
        img.Fill(9, 30, 2, 5, C(lit ? 't' : 'd')); img.Fill(12, 30, 2, 5, C(lit ? 't' : 'd'));
        // frost at the bottom, glare stripes
        for (int x = 2; x < 20; x++) for (int y = 31; y < 36; y++) if (Backgrounds.Bayer(x, y) < 8 + (y - 31) * 2) img[x, y] = C(lit ? 'i' : 'm');
        img.VLine(4, 7, 33, Pal.Alpha(C('i'), lit ? 170 : 90)); img.VLine(5, 8, 20, Pal.Alpha(C('i'), 90));
        img.VLine(1, 6, 35, C('m')); img.VLine(20, 6, 35, C('d'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A generator: a heavy block with a fan grille, gauges and a hazard band.</summary>
    static Image Generator()
    {
        var img = new Image(34, 28);
        img.Fill(0, 4, 34, 24, C('s')); img.HLine(0, 33, 4, C('l')); img.VLine(0, 4, 27, C('m')); img.VLine(33, 4, 27, C('d'));
        img.Fill(4, 0, 10, 4, C('m')); img.Fill(20, 1, 8, 3, C('d')); img.HLine(4, 13, 0, C('l'));
        img.Disc(10, 15, 7, C('K')); img.Disc(10, 15, 6, C('d'));
        for (int k = 0; k < 4; k++) img.Line(10, 15, 10 + (k % 2 == 0 ? (k == 0 ? 5 : -5) : 0), 15 + (k % 2 == 1 ? (k == 1 ? 5 : -5) : 0), C('m'));
        img.Disc(10, 15, 1.5, C('l'));
        img.Disc(24, 11, 3, C('p')); img.Line(24, 11, 26, 9, C('e')); img.Set(24, 11, C('K'));
        img.Fill(20, 17, 10, 4, C('n')); for (int x = 21; x < 29; x += 2) img.Set(x, 18, C(x % 4 == 1 ? 'v' : 'o'));
        for (int x = 1; x < 33; x++) img[x, 24] = img[x, 25] = C(((x / 3) % 2) == 0 ? 'y' : 'K');
        img.Outline(C('K'));
        return img;
    }

    /// <summary>An emergency lamp in a wall cage: the bulb's colour by <paramref name="bulb"/>.</summary>
    static Image Lamp(char bulb, char dark)
    {
        var img = new Image(9, 9);
        img.Fill(1, 0, 7, 2, C('s')); img.HLine(1, 7, 0, C('m'));
        img.Disc(4.5, 5, 3.6, C(dark)); img.Disc(4.5, 5, 2.6, C(bulb)); img.Set(3, 4, C('Y'));
        img.VLine(2, 2, 8, C('K')); img.VLine(6, 2, 8, C('K')); img.HLine(2, 6, 6, C('K'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A pool of light: a soft round glow that fades to nothing, drawn over the walls around a lamp.</summary>
    static Image Glow(char colour, int size, int strength)
    {
        var img = new Image(size, size);
        double r = size / 2.0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double d = Math.Sqrt((x + 0.5 - r) * (x + 0.5 - r) + (y + 0.5 - r) * (y + 0.5 - r)) / r;
                if (d >= 1) continue;
                double a = (1 - d) * (1 - d) * strength;
                // a little ordered dither keeps the falloff in the look of the pixel art
                a += (Backgrounds.Bayer(x, y) - 7.5) * 1.2;
                if (a < 4) continue;
                img[x, y] = Pal.Alpha(C(colour), (int)Math.Min(255, a));
            }
        return img;
    }

    /// <summary>A shadow for a dark corner or the space under a deck: a soft dark blot.</summary>
    static Image Shade(int w, int h, int strength)
    {
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double dx = (x + 0.5 - w / 2.0) / (w / 2.0), dy = (y + 0.5 - h / 2.0) / (h / 2.0);
                double d = Math.Sqrt(dx * dx + dy * dy);
                if (d >= 1) continue;
                double a = Math.Min(1, (1 - d) * 1.8) * strength + (Backgrounds.Bayer(x, y) - 7.5) * 1.5;
                if (a < 4) continue;
                img[x, y] = Pal.Alpha(C('K'), (int)Math.Min(255, a));
            }
        return img;
    }

    /// <summary>A stack of upright pipes with flanges and a valve wheel.</summary>
    static Image Pipes()
    {
        var img = new Image(18, 48);
        foreach (var (x, w, col) in new[] { (1, 5, 'm'), (7, 4, 's'), (12, 5, 'r') })
        {
            img.Fill(x, 0, w, 48, C(col));
            img.VLine(x, 0, 47, C(col == 'r' ? 'o' : 'l'));
            img.VLine(x + w - 1, 0, 47, C('d'));
            for (int y = 6; y < 48; y += 14) img.Fill(x - 1, y, w + 2, 2, C('l'));
        }
        img.Ring(9, 26, 4, 1.3, C('e')); img.Line(5, 26, 13, 26, C('e')); img.Line(9, 22, 9, 30, C('e'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>Cables sagging from the ceiling in loops (hung from the top edge).</summary>
    static Image Cables()
    {
        var img = new Image(40, 22);
        foreach (var (x0, x1, sag, col) in new[] { (1, 30, 14, 'K'), (6, 38, 19, 'u'), (3, 22, 9, 'a'), (18, 39, 12, 'K') })
        {
            for (int x = x0; x <= x1; x++)
            {
                double t = (x - x0) / (double)(x1 - x0);
                int y = (int)Math.Round(sag * 4 * t * (1 - t));
                img[x, y] = C(col);
                if (col != 'K') img[x, Math.Max(0, y - 1)] = C('d');
            }
        }
        img.Fill(0, 0, 40, 1, C('s'));
        return img;
    }

    /// <summary>A cargo crate that looks like one: planks, a frame, a stencilled mark, a darker side.</summary>
    static Image Crate(int w, int h, char wood, char dark, bool stencil)
    {
        var img = new Image(w, h);
        img.Fill(0, 0, w, h, C(wood));
        for (int y = 3; y < h - 1; y += 4) img.HLine(1, w - 2, y, C(dark));
        img.Rect(0, 0, w, h, C(dark)); img.Rect(1, 1, w - 2, h - 2, C(wood == 'r' ? 'o' : 'l'));
        img.Line(2, 2, w - 3, h - 3, C(dark)); img.Line(2, 3, w - 4, h - 3, C(dark));
        img.VLine(w - 2, 2, h - 2, C(dark));
        if (stencil) { img.Fill(w / 2 - 3, h / 2 - 2, 6, 4, C('y')); img.HLine(w / 2 - 2, w / 2 + 1, h / 2 - 1, C('K')); img.Set(w / 2 - 2, h / 2, C('K')); }
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A pile of crates: two below and one on top.</summary>
    static Image CratePile()
    {
        var img = new Image(32, 28);
        img.Blit(Crate(16, 14, 'r', 'a', true), 0, 14);
        img.Blit(Crate(16, 14, 'm', 's', false), 16, 14);
        img.Blit(Crate(16, 14, 'r', 'a', false), 8, 0);
        return img;
    }

    /// <summary>A cargo shelf: steel uprights, two boards, boxes and a drum on them.</summary>
    static Image Shelf()
    {
        var img = new Image(36, 40);
        img.Fill(0, 0, 2, 40, C('m')); img.Fill(34, 0, 2, 40, C('s'));
        foreach (int y in new[] { 14, 27, 38 }) { img.Fill(0, y, 36, 2, C('l')); img.HLine(0, 35, y + 1, C('d')); }
        img.Blit(Crate(10, 8, 'r', 'a', false), 3, 6); img.Blit(Crate(8, 6, 'm', 's', false), 14, 8);
        img.Fill(24, 4, 8, 10, C('u')); img.HLine(24, 31, 6, C('c')); img.HLine(24, 31, 11, C('c'));
        img.Blit(Crate(12, 9, 'r', 'a', true), 4, 18); img.Fill(20, 21, 10, 6, C('t')); img.HLine(20, 29, 22, C('T'));
        img.Fill(5, 32, 7, 6, C('s')); img.Fill(16, 33, 14, 5, C('a'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A wide control desk with two screens, a keyboard strip and blinking keys.</summary>
    static Image Desk()
    {
        var img = new Image(32, 22);
        img.Fill(0, 12, 32, 10, C('s')); img.HLine(0, 31, 12, C('l')); img.VLine(31, 12, 21, C('d'));
        img.Fill(2, 0, 13, 10, C('d')); img.Fill(3, 1, 11, 8, C('t'));
        img.Fill(17, 0, 13, 10, C('d')); img.Fill(18, 1, 11, 8, C('b'));
        img.HLine(4, 11, 3, C('T')); img.HLine(4, 8, 5, C('C')); img.HLine(4, 10, 7, C('T'));
        for (int x = 19; x < 28; x++) img.Set(x, 7 - (x * 7 % 5), C('E'));
        img.Fill(7, 10, 2, 2, C('m')); img.Fill(22, 10, 2, 2, C('m'));
        for (int x = 3; x < 30; x += 2) img.Set(x, 15, C(x % 6 == 1 ? 'y' : x % 6 == 3 ? 'C' : 'm'));
        img.HLine(3, 28, 18, C('d'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A bank of vault lockers with handles and number plates.</summary>
    static Image Lockers()
    {
        var img = new Image(30, 34);
        for (int k = 0; k < 3; k++)
        {
            int x = k * 10;
            img.Fill(x, 0, 10, 34, C(k == 1 ? 'm' : 's'));
            img.Rect(x, 0, 10, 34, C('d'));
            for (int y = 3; y < 9; y += 2) img.HLine(x + 2, x + 7, y, C('d'));
            img.Fill(x + 7, 15, 1, 5, C('y'));
            img.Fill(x + 2, 12, 3, 2, C('p'));
        }
        img.HLine(0, 29, 0, C('l'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A vault safe door in the wall: a round wheel on a heavy plate.</summary>
    static Image SafeDoor()
    {
        var img = new Image(28, 28);
        img.Fill(0, 0, 28, 28, C('s')); img.Rect(0, 0, 28, 28, C('l')); img.Rect(2, 2, 24, 24, C('d'));
        img.Disc(14, 14, 9, C('m')); img.Ring(14, 14, 9, 1.2, C('K')); img.Disc(14, 14, 3, C('l'));
        for (int k = 0; k < 6; k++)
        {
            double a = k * Math.PI / 3;
            img.Line(14, 14, 14 + (int)Math.Round(Math.Cos(a) * 7), 14 + (int)Math.Round(Math.Sin(a) * 7), C('p'));
        }
        foreach (var (x, y) in new[] { (4, 4), (23, 4), (4, 23), (23, 23) }) img.Set(x, y, C('y'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A thick root that has split a floor plate and climbs out of it (standing), gnarled and mossy.</summary>
    static Image Root(bool left)
    {
        var img = new Image(30, 56);
        double x = left ? 8 : 21;
        for (int y = 55; y >= 0; y--)
        {
            double t = (55 - y) / 55.0;
            double w = 6.5 - t * 4.5;
            x += Math.Sin(y * 0.21 + (left ? 0 : 2)) * 0.55 + (left ? 0.18 : -0.18);
            for (int dx = (int)(-w); dx <= (int)w; dx++)
            {
                int px = (int)Math.Round(x) + dx;
                if (px < 0 || px >= img.W) continue;
                char c = dx < -w + 2 ? 'h' : dx > w - 2 ? 'a' : (y + dx * 3) % 9 == 0 ? 'a' : 'r';
                if ((y * 7 + dx) % 23 == 0) c = 'G';
                img[px, y] = C(c);
            }
        }
        // a side shoot
        img.Line(left ? 10 : 19, 30, left ? 26 : 3, 18, C('a'));
        img.Line(left ? 10 : 19, 31, left ? 26 : 3, 19, C('r'));
        for (int k = 0; k < 6; k++) img.Set((int)x + k % 3 - 1, 3 + k, C('V'));
        img.Fill(0, 52, 30, 4, C('s')); img.HLine(0, 29, 52, C('l'));
        img.Line(3, 52, 8, 55, C('K')); img.Line(27, 52, 22, 55, C('K')); // the split plate
        img.Outline(C('K'));
        return img;
    }

    /// <summary>Hanging roots and tendrils with leaves (hung from the top edge).</summary>
    static Image Tendrils()
    {
        var img = new Image(28, 34);
        foreach (var (x0, len, phase) in new[] { (3, 26, 0.0), (9, 33, 1.3), (15, 19, 2.1), (21, 30, 0.7), (25, 14, 1.9) })
        {
            for (int y = 0; y < len; y++)
            {
                int x = x0 + (int)Math.Round(Math.Sin(y * 0.3 + phase) * 1.5);
                if (x < 0 || x >= img.W) continue;
                img[x, y] = C(y < 4 ? 'a' : 'G');
                if (y % 6 == 3 && x + 1 < img.W) { img[x + 1, y] = C('v'); if (x + 2 < img.W) img[x + 2, y - 1] = C('V'); }
            }
        }
        img.Fill(0, 0, 28, 2, C('a'));
        img.Outline(Pal.Alpha(C('K'), 200));
        return img;
    }

    /// <summary>Leafy undergrowth where soil has spilled over the plates.</summary>
    static Image Undergrowth()
    {
        var img = new Image(32, 14);
        img.Fill(0, 11, 32, 3, C('a')); img.HLine(0, 31, 11, C('r'));
        for (int k = 0; k < 9; k++)
        {
            int bx = 2 + k * 3 + k % 2, top = 2 + (k * 5) % 7;
            img.Line(bx, 11, bx + (k % 3) - 1, top, C('G'));
            img.Set(bx + (k % 3) - 1, top, C('V'));
            img.Set(bx + 1, top + 3, C('v'));
        }
        img.Disc(9, 8, 2.5, C('G')); img.Disc(22, 8, 3, C('g')); img.Set(22, 6, C('M')); img.Set(9, 6, C('v'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A training-hall marker: a post with an arrow board pointing on.</summary>
    static Image ArrowPost()
    {
        var img = new Image(18, 24);
        img.Fill(8, 8, 2, 16, C('m')); img.VLine(8, 8, 23, C('l'));
        img.Fill(1, 1, 16, 8, C('y'));
        for (int y = 2; y < 8; y++) { int w = 3 - Math.Abs(y - 4.5 > 0 ? (int)(y - 4.5) : (int)(4.5 - y)); img.HLine(5, 9, 4, C('K')); }
        img.Line(10, 2, 13, 4, C('K')); img.Line(10, 7, 13, 5, C('K')); img.HLine(4, 12, 4, C('K')); img.HLine(4, 12, 5, C('K'));
        img.Fill(0, 22, 18, 2, C('s'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A training-hall screen on a stand, showing a jump arc.</summary>
    static Image HoloBoard()
    {
        var img = new Image(26, 30);
        img.Fill(12, 16, 2, 14, C('m')); img.Fill(7, 28, 12, 2, C('s'));
        img.Fill(0, 0, 26, 17, C('d')); img.Fill(1, 1, 24, 15, C('b'));
        for (int x = 3; x < 23; x++)
        {
            double t = (x - 3) / 19.0;
            img.Set(x, 13 - (int)Math.Round(t * (1 - t) * 36), C('C'));
        }
        img.HLine(2, 23, 14, C('T')); img.Disc(4, 12, 1.4, C('Y'));
        img.Outline(C('K'));
        return img;
    }

    public static void Build(Output output)
    {
        var sheet = new Sheet("props_alpha");
        foreach (var (name, img, pivot) in new (string, Image, Sheet.Pivot)[]
        {
            ("pod_0", Pod(true), Sheet.Pivot.BottomCentre),
            ("pod_1", Pod(false), Sheet.Pivot.BottomCentre),
            ("generator_0", Generator(), Sheet.Pivot.BottomCentre),
            ("lamp_red_0", Lamp('e', 'R'), Sheet.Pivot.Centre),
            ("lamp_amber_0", Lamp('o', 'a'), Sheet.Pivot.Centre),
            ("lamp_cyan_0", Lamp('C', 'u'), Sheet.Pivot.Centre),
            ("glow_red_0", Glow('e', 72, 150), Sheet.Pivot.Centre),
            ("glow_amber_0", Glow('o', 80, 140), Sheet.Pivot.Centre),
            ("glow_cyan_0", Glow('C', 64, 120), Sheet.Pivot.Centre),
            ("glow_leaf_0", Glow('V', 72, 90), Sheet.Pivot.Centre),
            ("shade_0", Shade(96, 80, 190), Sheet.Pivot.Centre),
            ("shade_1", Shade(160, 64, 170), Sheet.Pivot.Centre),
            ("pipes_0", Pipes(), Sheet.Pivot.BottomCentre),
            ("cables_0", Cables(), Sheet.Pivot.TopLeft),
            ("crate_0", Crate(16, 16, 'r', 'a', true), Sheet.Pivot.BottomCentre),
            ("crate_1", Crate(16, 12, 'm', 's', false), Sheet.Pivot.BottomCentre),
            ("crates_0", CratePile(), Sheet.Pivot.BottomCentre),
            ("shelf_0", Shelf(), Sheet.Pivot.BottomCentre),
            ("desk_0", Desk(), Sheet.Pivot.BottomCentre),
            ("lockers_0", Lockers(), Sheet.Pivot.BottomCentre),
            ("safe_0", SafeDoor(), Sheet.Pivot.Centre),
            ("root_0", Root(true), Sheet.Pivot.BottomCentre),
            ("root_1", Root(false), Sheet.Pivot.BottomCentre),
            ("tendrils_0", Tendrils(), Sheet.Pivot.TopLeft),
            ("undergrowth_0", Undergrowth(), Sheet.Pivot.BottomCentre),
            ("arrow_post_0", ArrowPost(), Sheet.Pivot.BottomCentre),
            ("holo_board_0", HoloBoard(), Sheet.Pivot.BottomCentre),
        })
        {
            // hung from a ceiling: placed on the first open cell under it, the picture's top meets the ceiling
            if (pivot == Sheet.Pivot.TopLeft) sheet.Add(name, img, img.W / 2, 16);
            else sheet.Add(name, img, pivot);
        }
        output.Save(sheet);
    }
}
