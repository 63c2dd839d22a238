/*
 * Paints space scenery straight into an Image that the caller owns. The painters look their
 * colours up by letter through C and keep no state between calls. Whatever is painted later covers
 * or tints what is already there, so a backdrop is built from back to front: stars, then planets,
 * then the station. Frame goes last, because it overwrites the outermost three pixels on each
 * side.
 */
namespace ArtGen;

/// <summary>Shared scenery painters for the title backdrop and the story panels.</summary>
public static class Scenery
{
    static uint C(char c) => Pal.C(c);

    public static void Stars(Image img, uint seed, int count, int maxY = int.MaxValue)
    {
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
        {
            // Each star takes three draws from one seeded sequence, so adding or reordering a draw
            // moves the stars after it.
            int x = rng.Int(img.W), y = rng.Int(Math.Min(img.H, maxY));
            // Of the 20 values, 0 gives the cross, 1 to 4 'p', 5 to 10 'l' and 11 to 19 'm'.
            int kind = rng.Int(20);
            if (kind == 0)
            {   // a bright star with a small cross
                img[x, y] = C('w');
                img.Blend(x - 1, y, Pal.Alpha(C('i'), 140)); img.Blend(x + 1, y, Pal.Alpha(C('i'), 140));
                img.Blend(x, y - 1, Pal.Alpha(C('i'), 140)); img.Blend(x, y + 1, Pal.Alpha(C('i'), 140));
            }
            else img[x, y] = C(kind < 5 ? 'p' : kind < 11 ? 'l' : 'm');
        }
    }

    /// <summary>A planet lit from the top-left with a dithered terminator and an atmosphere rim.</summary>
    public static void Planet(Image img, double cx, double cy, double r, string ramp, char rim)
    {
        // The scan covers the image rather than the disc, so the centre may lie outside it and
        // only a cap shows.
        for (int y = 0; y < img.H; y++)
            for (int x = 0; x < img.W; x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                double d = Math.Sqrt(dx * dx + dy * dy);
                if (d > r + 2) continue;
                if (d > r) { img.Blend(x, y, Pal.Alpha(C(rim), d > r + 1 ? 60 : 130)); continue; }
                // light from the top-left: lit amount from the surface normal
                double nz = Math.Sqrt(Math.Max(0, 1 - (d / r) * (d / r)));
                // Facing the viewer at the centre this is 0.5; it rises towards the top-left limb
                // and goes negative at the bottom-right.
                double l = (-dx / r * 0.6 - dy / r * 0.6 + nz * 0.5);
                // cloud bands
                double band = Math.Sin((dy / r) * 9 + Math.Sin(dx / r * 3) * 0.8) * 0.12;
                // With a six-letter ramp the centre gives (0.5 + 0 + 0.4) * 5 = 4.5, and the Bayer
                // offset then decides between index 4 and 5. The dark side can fall below 0, hence
                // the clamp.
                double v = (l + band + 0.4) * (ramp.Length - 1);
                int i = (int)Math.Floor(v + Backgrounds.Bayer(x, y) / 16.0);
                img[x, y] = C(ramp[Math.Clamp(i, 0, ramp.Length - 1)]);
                if (d > r - 1 && l > 0.1) img[x, y] = C(rim);
            }
    }

    /// <summary>The research station: a hub with a spoked ring, solar wings and beacon lights.</summary>
    public static void Station(Image img, int cx, int cy, int s)
    {
        // ring (slightly elliptical, lit at the top-left)
        for (int y = cy - 6 * s; y <= cy + 6 * s; y++)
            for (int x = cx - 12 * s; x <= cx + 12 * s; x++)
            {
                // Half-axes are 11 and 4.5 units of s, so e is 1.0 on the ring's outer edge.
                double ex = (x + 0.5 - cx) / (11.0 * s), ey = (y + 0.5 - cy) / (4.5 * s);
                double e = Math.Sqrt(ex * ex + ey * ey);
                if (e > 0.82 && e <= 1.0)
                    img[x, y] = C(ey < -0.2 ? 'p' : ey < 0.3 ? 'l' : ey < 0.7 ? 'm' : 's');
                if (e > 1.0 && e < 1.0 + 1.0 / (4.5 * s)) img[x, y] = C('K');
            }
        // spokes
        img.Line(cx - 9 * s, cy, cx + 9 * s, cy, C('s'));
        img.Line(cx, cy - 4 * s, cx, cy + 4 * s, C('s'));
        // solar wings
        for (int side = -1; side <= 1; side += 2)
        {
            int wx = cx + side * 13 * s;
            img.Line(cx + side * 11 * s, cy, wx, cy, C('m'));
            // w0 is the left end on both sides: with cx 128 and s 2 the wings span 88 to 102 and
            // 154 to 168.
            int w0 = side < 0 ? wx - 7 * s : wx, w1 = side < 0 ? wx : wx + 7 * s;
            img.Fill(w0, cy - 3 * s, w1 - w0 + 1, 6 * s, C('u'));
            for (int x = w0; x <= w1; x += 2) img.VLine(x, cy - 3 * s, cy + 3 * s - 1, C('c'));
            img.HLine(w0, w1, cy - 3 * s, C('C'));
            img.Rect(w0 - 1, cy - 3 * s - 1, w1 - w0 + 3, 6 * s + 2, C('K'));
        }
        // hub
        img.Fill(cx - 3 * s, cy - 5 * s, 6 * s, 10 * s, C('m'));
        img.Fill(cx - 3 * s, cy - 5 * s, 2 * s, 10 * s, C('l'));
        img.Fill(cx + 2 * s, cy - 5 * s, s, 10 * s, C('s'));
        img.Rect(cx - 3 * s - 1, cy - 5 * s - 1, 6 * s + 2, 10 * s + 2, C('K'));
        for (int y = cy - 4 * s; y < cy + 4 * s; y += 2) img.Set(cx, y, C('o'));
        img.VLine(cx, cy - 8 * s, cy - 5 * s - 1, C('l'));
        img.Set(cx, cy - 8 * s - 1, C('E'));
        img.Blend(cx - 1, cy - 8 * s - 1, Pal.Alpha(C('e'), 140)); img.Blend(cx + 1, cy - 8 * s - 1, Pal.Alpha(C('e'), 140));
    }

    public static void Frame(Image img)
    {
        img.Rect(0, 0, img.W, img.H, C('K'));
        // The full ring comes first, then its top and left sides are repainted lighter.
        img.Rect(1, 1, img.W - 2, img.H - 2, C('s'));
        img.HLine(1, img.W - 2, 1, C('l'));
        img.VLine(1, 1, img.H - 2, C('l'));
        img.Rect(2, 2, img.W - 4, img.H - 4, C('K'));
    }
}
