/*
 * Draws the short effect animations pixel by pixel and packs them into the sheet "fx". Build asks
 * one drawing method per effect for each frame index and adds the result under a name ending in
 * that index. The drawing methods look up radii and alphas in small per-frame arrays, so the loop
 * counts in Build and those array lengths have to change together. The dash ghosts are the
 * exception: they recolour Hero.DashPose, which Hero.Build fills, so Hero.Build has to run first
 * or the ghosts come from a blank image.
 */
namespace ArtGen;

/// <summary>Effects sheet: flashes, explosion, blood, dash afterimage, dust, save sign.</summary>
public static class Fx
{
    static uint C(char c) => Pal.C(c);

    /// <summary>
    /// Keeps the low 16 bits of the hash and divides by their maximum, giving a value from 0 to 1,
    /// both ends included.
    /// </summary>
    static double Noise(int x, int y, uint seed) => (Rng.Hash(x, y, seed) & 0xFFFF) / 65535.0;

    static Image Muzzle(int f)
    {
        // the shot leaves to the right: a hot core at the barrel, a forward spike, side sparks
        var img = new Image(12, 12);
        switch (f)
        {
            case 0:
                img.Disc(4, 6, 3.5, C('o'));
                img.Disc(4, 6, 2.6, C('y'));
                // The spike cools towards its tip: row 5 runs Y at x 6-7, y at 8-9 and o at 10-11,
                // while row 6 is one step darker and changes at x 9.
                for (int x = 6; x < 12; x++) { img[x, 5] = C(x < 8 ? 'Y' : x < 10 ? 'y' : 'o'); img[x, 6] = C(x < 9 ? 'y' : 'o'); }
                for (int i = 0; i < 3; i++) { img[6 + i, 3 - i] = C(i == 2 ? 'o' : 'y'); img[6 + i, 8 + i] = C(i == 2 ? 'o' : 'y'); }
                // Painted after the spike and sparks so that the hot core stays on top of where
                // they start.
                img.Disc(3.8, 5.6, 1.6, C('Y'));
                img.Set(3, 5, C('w')); img.Set(4, 5, C('w'));
                break;
            case 1:
                img.Disc(5, 6, 4.2, C('r'));
                img.Disc(5, 6, 3.4, C('o'));
                img.Disc(5, 6, 2.3, C('y'));
                img.Set(4, 5, C('Y')); img.Set(5, 5, C('Y'));
                for (int x = 9; x < 12; x++) img[x, 5] = C(x < 10 ? 'y' : 'o');
                img.Set(9, 2, C('o')); img.Set(9, 9, C('o'));
                break;
            default:
                img.Ring(5, 6, 4.5, 1, Pal.Alpha(C('o'), 170));
                img.Ring(5, 6, 3.2, 1, Pal.Alpha(C('r'), 120));
                img.Set(5, 5, C('o')); img.Set(10, 5, C('r'));
                break;
        }
        return img;
    }

    static Image Hit(int f)
    {
        var img = new Image(12, 12);
        if (f == 0)
        {
            img.Disc(6, 6, 3, C('i')); img.Disc(6, 6, 2, C('w'));
            // The four arms sit on rows and columns 5 and 6 in turn, because a 12-pixel image has
            // no single middle pixel; each runs out to the border.
            for (int i = 3; i < 6; i++) { img[6 + i, 6] = C('i'); img[5 - i, 5] = C('i'); img[6, 5 - i] = C('i'); img[5, 6 + i] = C('i'); }
            return img;
        }
        // eight sparks flying out, short streaks that thin and fade
        for (int k = 0; k < 8; k++)
        {
            // Odd sparks are turned by a further 0.2 radians and, below, made one pixel shorter,
            // which breaks up the even eight-way star.
            double a = k * Math.PI / 4 + (k % 2) * 0.2;
            // In frame 1 an even spark covers radius 1.4 to 3.9; in frame 3 it covers 4.2 to 5.7,
            // the extra 1 taken off making it shorter as it dies.
            double r0 = f * 1.4, r1 = r0 + (k % 2 == 0 ? 2.5 : 1.5) - (f == 3 ? 1 : 0);
            for (double r = r0; r <= r1; r += 0.5)
            {
                int x = (int)Math.Floor(6 + Math.Cos(a) * r), y = (int)Math.Floor(6 + Math.Sin(a) * r);
                uint c = r > r1 - 0.6 ? C('C') : C(f == 1 ? 'w' : 'i');
                // Half-pixel steps can hit one pixel twice, so in frame 3 the alpha of 150 may
                // build up there.
                img.Blend(x, y, f == 3 ? Pal.Alpha(c, 150) : c);
            }
        }
        if (f == 1) img.Disc(6, 6, 1.6, C('w'));
        return img;
    }

    static Image Sphere(int f)
    {
        var img = new Image(16, 16);
        // The radius goes 3, 4.6, 6.2, 7.8, so the last frame just fits the 16-pixel image; a
        // faster growth would be cut off.
        double r = 3 + f * 1.6;
        int[] alpha = [255, 220, 150, 80];
        img.Disc(8, 8, r, Pal.Alpha(C('c'), alpha[f] / 2));
        img.Disc(8, 8, r - 1, Pal.Alpha(C('C'), alpha[f] / 2));
        img.Ring(8, 8, r, 1.2, Pal.Alpha(C('i'), alpha[f]));
        if (f < 2) { img.Disc(7, 7, r * 0.45, Pal.Alpha(C('w'), alpha[f])); }
        img.Blend(8 - (int)(r * 0.5), 8 - (int)(r * 0.5), Pal.Alpha(C('w'), alpha[f]));
        return img;
    }

    static Image Explosion(int f)
    {
        var img = new Image(32, 32);
        // grow quickly (0-2), burn (3-4), turn to smoke with embers (5-7)
        double[] fireR = [5, 9, 12, 13, 12, 9, 5, 0];
        // Both tables hold one radius per frame, 0 to 7. A radius of 0 switches that layer off,
        // since no distance is below 0.
        double[] smokeR = [0, 0, 6, 10, 13, 14, 14, 13];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // The noise is added to the distance, so it only eats into the shape, by up to 4.7
                // pixels, and never pushes it past the table's radius. The coarse part works in 2
                // × 2 blocks and changes with the frame; the fine part keeps its seed.
                double n = Noise(x / 2, y / 2, 7 + (uint)f) * 3.5 + Noise(x, y, 99) * 1.2;
                // smoke rises: centre drifts up over time
                double sy = 16 - f * 0.8;
                double ds = Math.Sqrt((x + 0.5 - 16) * (x + 0.5 - 16) + (y + 0.5 - sy) * (y + 0.5 - sy)) + n;
                double df = Math.Sqrt((x + 0.5 - 16) * (x + 0.5 - 16) + (y + 0.5 - 16) * (y + 0.5 - 16)) + n;
                uint c = 0;
                if (ds < smokeR[f])
                {
                    bool lit = (x - 16) + (y - sy) < -smokeR[f] * 0.4;
                    // Holes open as the smoke thins: noise below 0.25 is dropped in frame 6, below
                    // 0.5 in frame 7. The rim test that follows checks for 0 so as not to fill
                    // them again.
                    c = f >= 6 && Noise(x, y, 3 + (uint)f) < 0.25 + (f - 6) * 0.25 ? 0 : C(lit ? 's' : 'd');
                    if (ds > smokeR[f] - 1.5 && c != 0) c = C('n');
                }
                // Fire is decided after smoke and replaces it. Frame 7 has a fire radius of 0, so
                // the division below is not reached.
                if (df < fireR[f])
                {
                    double t = df / fireR[f];
                    c = t < 0.35 ? C(f < 3 ? 'w' : 'Y') : t < 0.6 ? C('y') : t < 0.85 ? C('o') : C('r');
                    if (f >= 5 && t > 0.6) c = C('a');
                }
                if (c != 0) img[x, y] = c;
            }
        if (f == 0) img.Disc(16, 16, 3, C('w'));
        // flying embers in later frames
        var rng = new Rng(0xE7 + (uint)f);
        if (f >= 3)
            for (int i = 0; i < 6; i++)
            {
                // The generator is seeded per frame, so embers don't follow a path from one frame
                // to the next. From frame 5 the distance is at least 16, so an ember can land
                // outside the 32-pixel image and the write relies on the indexer accepting that.
                double a = rng.Int(360) * Math.PI / 180, d = 8 + f * 1.6 + rng.Int(3);
                int x = (int)(16 + Math.Cos(a) * d), y = (int)(16 + Math.Sin(a) * d);
                img[x, y] = C(f < 6 ? 'y' : 'o');
            }
        return img;
    }

    /// <summary>
    /// One string per droplet shape, rows split by '|'. Build reads exactly four entries.
    /// </summary>
    static readonly string[] Blood =
    [
        ".eE.|eeeR|ReR.",
        "E.|eR|.R",
        ".Ee..|eeeeR|.RRR.",
        "eE|Re",
    ];

    static Image Piece(string pattern)
    {
        var rows = pattern.Split('|');
        // The extra two pixels each way leave a one-pixel margin for the outline: a 5 × 3 pattern
        // gives a 7 × 5 image.
        var img = new Image(rows.Max(r => r.Length) + 2, rows.Length + 2);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                img[x + 1, y + 1] = Pal.Of(rows[y][x]);
        img.Outline(C('K'));
        return img;
    }

    static Image Trail(int f)
    {
        var img = new Image(6, 6);
        double[] r = [2.6, 2.0, 1.2];
        int[] a = [230, 170, 110];
        img.Disc(3, 3, r[f], Pal.Alpha(C('l'), a[f]));
        img.Disc(2.6, 2.6, r[f] * 0.6, Pal.Alpha(C('p'), a[f]));
        return img;
    }

    static Image Save(int f, PixelFont font)
    {
        const int w = 42, h = 20, x0 = 4, y0 = 4, x1 = 37, y1 = 15;
        var img = new Image(w, h);
        int[] glow = [60, 110, 170, 110];
        // glow halo around the plate
        for (int k = 3; k >= 1; k--)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Distance from the pixel to the plate, 0 on an axis where it lies within the
                    // plate's span; both are 0 on the plate itself, which the halo skips.
                    int dx = Math.Max(0, Math.Max(x0 - x, x - x1)), dy = Math.Max(0, Math.Max(y0 - y, y - y1));
                    // Passes add up towards the plate. With glow 60, a pixel three away is blended
                    // once at alpha 15, while one next to the plate gets 15, 20 and 30.
                    if (dx * dx + dy * dy <= k * k && (dx > 0 || dy > 0)) img.Blend(x, y, Pal.Alpha(C('T'), glow[f] / (k + 1)));
                }
        img.Fill(x0, y0, x1 - x0 + 1, y1 - y0 + 1, C('K'));
        img.Fill(x0 + 1, y0 + 1, x1 - x0 - 1, y1 - y0 - 1, C('t'));
        img.HLine(x0 + 1, x1 - 1, y0 + 1, C('T'));
        img.HLine(x0 + 1, x1 - 1, y1 - 1, C('g'));
        int tw = font.Measure("SAVED");
        font.Draw(img, (x0 + x1 + 1) / 2 - tw / 2, y0 + 3, "SAVED", C('K'));           // drop shadow
        font.Draw(img, (x0 + x1 + 1) / 2 - tw / 2, y0 + 2, "SAVED", C(f == 2 ? 'w' : 'i'));
        // glint travelling along the top edge
        int gx = x0 + 4 + f * 8;
        img.Set(gx, y0 + 1, C('w')); img.Set(gx + 1, y0 + 1, C('i'));
        // Frame 2 is the peak of the loop: the star, the strongest glow (170) and the white
        // lettering fall together.
        if (f == 2) { img.Set(x1, y0 - 2, C('w')); img.Set(x1 - 1, y0 - 1, C('i')); img.Set(x1 + 1, y0 - 1, C('i')); img.Set(x1, y0, C('i')); img.Set(x1, y0 - 3, C('i')); }
        return img;
    }

    public static void Build(Sources src, Output output, PixelFont font)
    {
        var s = new Sheet("fx");
        for (int i = 0; i < 3; i++) s.Add($"muzzle_{i}", Muzzle(i), Sheet.Pivot.Centre);
        for (int i = 0; i < 4; i++) s.Add($"hit_{i}", Hit(i), Sheet.Pivot.Centre);
        for (int i = 0; i < 4; i++) s.Add($"sphere_{i}", Sphere(i), Sheet.Pivot.Centre);
        for (int i = 0; i < 8; i++) s.Add($"explosion_{i}", Explosion(i), Sheet.Pivot.Centre);
        for (int i = 0; i < 4; i++) s.Add($"blood_{i}", Piece(Blood[i]), Sheet.Pivot.Centre);
        // dash afterimages: the hero's dash pose as a fading cyan ghost, same frame size and pivot as the hero
        var pose = Hero.DashPose ?? new Image(Hero.W, Hero.H);
        int[] alpha = [200, 130, 70];
        for (int i = 0; i < 3; i++)
        {
            var ghost = new Image(Hero.W, Hero.H);
            ghost.Map((x, y, _) =>
            {
                uint p = pose[x, y];
                if (Image.A(p) == 0) return 0u;
                // The ghost's rim: an opaque pixel with at least one of its four direct neighbours
                // not opaque.
                bool edge = !pose.Opaque(x - 1, y) || !pose.Opaque(x + 1, y) || !pose.Opaque(x, y - 1) || !pose.Opaque(x, y + 1);
                // scan lines break the ghost up as it fades
                if (i > 0 && (y + i) % (4 - i) == 0) return 0u;
                // The inside gets two thirds of the rim's alpha, 133 against 200 in the first
                // ghost. Ghost 1 has already lost every third row and ghost 2 every second one.
                return Pal.Alpha(C(edge ? 'i' : 'C'), edge ? alpha[i] : alpha[i] * 2 / 3);
            });
            s.Add($"dash_{i}", ghost, Sheet.Pivot.BottomCentre);
        }
        for (int i = 0; i < 3; i++) s.Add($"trail_{i}", Trail(i), Sheet.Pivot.Centre);
        for (int i = 0; i < 4; i++) s.Add($"save_{i}", Save(i, font), Sheet.Pivot.Centre);
        output.Save(s);
    }
}
