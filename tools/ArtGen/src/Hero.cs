/*
 * Turns each line of the rig file into a hero frame and saves the body and the gun arm as two
 * sheets. LoadRig parses the lines into key=value frames, Compose draws one frame from grids and
 * limb segments, and Build collects the results. The body is made of a far and a near layer, each
 * outlined on its own before they are merged. Build also leaves the frame named dash_0 in the
 * static DashPose, which the effects sheet reads, so it has to run before Fx.Build.
 */
namespace ArtGen;

/// <summary>Hero body and gun-arm overlay, composed from grids (head, torso, ponytail) and limbs
/// drawn between joint positions listed per frame in hero_rig.txt.</summary>
public static class Hero
{
    public const int W = 16, H = 24;

    public sealed class RigFrame
    {
        public string Name = "";
        public readonly Dictionary<string, string> Keys = new();
        /// <summary>
        /// A missing key and a written "-" come out the same with the default, so "-" in the rig
        /// file means none.
        /// </summary>
        public string Get(string k, string def = "-") => Keys.TryGetValue(k, out var v) ? v : def;
        /// <summary>
        /// Returns null for none, which callers use to skip a limb or fall back to 0,0. The count
        /// of numbers is not checked here; limbs need four and offsets two.
        /// </summary>
        public int[]? Ints(string k)
        {
            var v = Get(k);
            return v == "-" ? null : v.Split(',').Select(int.Parse).ToArray();
        }
    }

    public static List<RigFrame> LoadRig(string path)
    {
        var list = new List<RigFrame>();
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var f = new RigFrame { Name = parts[0] };
            foreach (var p in parts.Skip(1))
            {
                int eq = p.IndexOf('=');
                if (eq < 0) throw new FormatException($"hero_rig: '{p}' in {f.Name} is not key=value");
                // Splits at the first '='. A key repeated on one line keeps its last value, and
                // values can't hold spaces because the line was split on them.
                f.Keys[p[..eq]] = p[(eq + 1)..];
            }
            list.Add(f);
        }
        return list;
    }

    /// <summary>Two-pixel-thick limb segment, lit on its left/top side.</summary>
    public static void Segment(Image img, int x0, int y0, int x1, int y1, uint lit, uint shade)
    {
        // Steep segments get their second pixel on the right, flat ones below, so the limb stays
        // two thick either way; an exact diagonal counts as steep.
        bool vertical = Math.Abs(y1 - y0) >= Math.Abs(x1 - x0);
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        // Bresenham's line with dy held negative, so it works in all directions. From (0,0) to
        // (2,1) err starts at 1 and the points are (0,0), (1,1), (2,1).
        int err = dx + dy, x = x0, y = y0;
        while (true)
        {
            img[x, y] = lit;
            // Shade goes only on empty or already shaded pixels, so a limb bending back keeps the
            // lit pixels drawn before.
            if (vertical) { if (!img.Opaque(x + 1, y) || img[x + 1, y] == shade) img[x + 1, y] = shade; }
            else { if (!img.Opaque(x, y + 1) || img[x, y + 1] == shade) img[x, y + 1] = shade; }
            if (x == x1 && y == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x += sx; }
            if (e2 <= dx) { err += dx; y += sy; }
        }
    }

    /// <summary>
    /// The joints j are knee x, y and foot x, y in frame coordinates. Only the hip moves with the
    /// body offset, so a foot stays planted while the body bobs.
    /// </summary>
    static void Leg(Image img, int hx, int hy, int[] j, string ramp)
    {
        // ramp: lit, shade, boot light, boot, sole
        int kx = j[0], ky = j[1], fx = j[2], fy = j[3];
        Segment(img, hx, hy, kx, ky, Pal.C(ramp[0]), Pal.C(ramp[1]));
        // The shin ends where the boot starts, two rows above the sole; the boot is painted
        // afterwards and covers its end.
        Segment(img, kx, ky, fx, fy - 2, Pal.C(ramp[0]), Pal.C(ramp[1]));
        img[fx, fy - 1] = Pal.C(ramp[2]); img[fx + 1, fy - 1] = Pal.C(ramp[3]); img[fx + 2, fy - 1] = Pal.C(ramp[3]);
        img[fx, fy] = Pal.C(ramp[4]); img[fx + 1, fy] = Pal.C(ramp[4]); img[fx + 2, fy] = Pal.C(ramp[4]);
        img[fx, fy - 2] = Pal.C(ramp[2]); img[fx + 1, fy - 2] = Pal.C(ramp[3]);
    }

    /// <summary>
    /// The joints are elbow x, y and hand x, y, again in frame coordinates. The ramp gives lit,
    /// shade and the two hand pixels.
    /// </summary>
    static void Arm(Image img, int sx, int sy, int[] j, string ramp)
    {
        Segment(img, sx, sy, j[0], j[1], Pal.C(ramp[0]), Pal.C(ramp[1]));
        Segment(img, j[0], j[1], j[2], j[3], Pal.C(ramp[0]), Pal.C(ramp[1]));
        img[j[2], j[3]] = Pal.C(ramp[2]);
        img[j[2] + 1, j[3]] = Pal.C(ramp[3]);
    }

    /// <summary>
    /// Changes the layer it is given and returns the same object.
    /// </summary>
    static Image Outlined(Image layer)
    {
        layer.Outline(Pal.C('K'));
        return layer;
    }

    public static (Image body, Image? gun) Compose(RigFrame f, GridFile parts, GridFile guns)
    {
        var b = f.Ints("body") ?? [0, 0];
        int bx = b[0], by = b[1];
        var ho = f.Ints("hoff") ?? [0, 0];

        var far = new Image(W, H);
        var tail = parts.Img(f.Get("tail", "tail_down"));
        var toff = f.Ints("toff") ?? [0, 0];
        // Taking off the tail's width pins its last column at x 4 before the offsets, so a wider
        // tail grows to the left and stays attached to the head, whose offset it shares.
        int tailX = 3 + bx + ho[0] + toff[0] - (tail.W - 2), tailY = 5 + by + ho[1] + toff[1];
        far.Blit(tail, tailX, tailY);
        if (f.Ints("far") is { } fl) Leg(far, 6 + bx, 16 + by, fl, "lmmsn");
        if (f.Ints("arm") is { } fa) Arm(far, 6 + bx, 11 + by, fa, "lmsd");
        // Outlining before the merge keeps an ink line between the near limbs and the far ones
        // behind them.
        Outlined(far);

        var main = new Image(W, H);
        if (f.Ints("near") is { } nl) Leg(main, 8 + bx, 16 + by, nl, "wpmsd");
        main.Blit(parts.Img(f.Get("torso", "torso")), 5 + bx, 10 + by);
        main.Blit(parts.Img(f.Get("head", "head")), 5 + bx + ho[0], 3 + by + ho[1]);
        // Drawn last so that this arm passes in front of the torso, while the "arm" key's limb
        // lies behind it in the far layer.
        if (f.Ints("narm") is { } na) Arm(main, 8 + bx, 11 + by, na, "wpms");
        Outlined(main);

        var body = new Image(W, H);
        body.Blit(far, 0, 0);
        body.Blit(main, 0, 0);
        // Comes after the outlines, so streaks and sparks get no ink edge and the streaks start
        // outside the finished silhouette.
        Decorate(body, f.Get("fx"));

        Image? gun = null;
        if (f.Ints("gun") is { } g)
        {
            gun = new Image(W, H);
            int sx = 8 + bx, sy = 11 + by;
            var grid = guns[f.Get("aim", "0") == "1" ? "gun_up" : "gun"];
            // The grid's header names the pixel that sits on the hand: with header 3 2 and the
            // hand at (12,12), the grid is placed at (9,10).
            int ax = int.Parse(grid.Header[0]), ay = int.Parse(grid.Header[1]);
            Segment(gun, sx, sy, g[0], g[1], Pal.C('w'), Pal.C('p'));
            Segment(gun, g[0], g[1], g[2], g[3], Pal.C('w'), Pal.C('p'));
            gun[sx, sy] = Pal.C('p'); gun[sx + 1, sy] = Pal.C('l');   // shoulder pad
            gun.Blit(grid.ToImage(), g[2] - ax, g[3] - ay);
            Outlined(gun);
        }
        return (body, gun);
    }

    /// <summary>
    /// Any other name, including the "-" of a frame without the key, draws nothing.
    /// </summary>
    static void Decorate(Image img, string fx)
    {
        switch (fx)
        {
            case "streak" or "streak2" or "streak3":
            {
                int len = fx == "streak" ? 5 : fx == "streak2" ? 4 : 2;
                int[] rows = [11, 14, 17, 20];
                for (int r = 0; r < rows.Length; r++)
                {
                    // The streak begins one pixel left of the body in that row and runs left.
                    int y = rows[r], right = FirstOpaque(img, y) - 1;
                    // Every second row is one pixel shorter. Alpha drops by 40 a pixel, from 220
                    // to 60 at length 5; a length above 6 would take it below zero.
                    int l = len - (r % 2);
                    for (int i = 0; i < l; i++)
                        img.Blend(right - i, y, Pal.Alpha(Pal.C(i == 0 ? 'i' : 'C'), 220 - i * 40));
                }
                break;
            }
            case "spark0":
                img.Blend(14, 19, Pal.C('Y')); img.Blend(15, 17, Pal.Alpha(Pal.C('y'), 200)); img.Blend(14, 15, Pal.Alpha(Pal.C('o'), 160));
                break;
            case "spark1":
                img.Blend(14, 18, Pal.C('y')); img.Blend(15, 21, Pal.Alpha(Pal.C('o'), 200)); img.Blend(15, 14, Pal.Alpha(Pal.C('Y'), 160));
                break;
        }
    }

    static int FirstOpaque(Image img, int y)
    {
        for (int x = 0; x < img.W; x++) if (img.Opaque(x, y)) return x;
        // An empty row has no edge, so the middle column stands in for it.
        return img.W / 2;
    }

    /// <summary>The first dash frame, reused by the effects sheet for afterimages.</summary>
    public static Image? DashPose;

    public static void Build(Sources src, Output output)
    {
        var parts = src.Grids("hero.txt");
        var guns = src.Grids("gun.txt");
        var rig = LoadRig(src.File("hero_rig.txt"));
        var hero = new Sheet("hero") { Padding = 0, MaxWidth = 8 * W };
        var gunSheet = new Sheet("gun") { Padding = 0, MaxWidth = 8 * W };
        foreach (var f in rig)
        {
            var (body, gun) = Compose(f, parts, guns);
            hero.Add(f.Name, body, W / 2, H);
            // Keeps the same Image that went into the sheet, not a copy, so readers should not
            // draw on it.
            if (f.Name == "dash_0") DashPose = body;
            string gf = f.Get("gunframe");
            // The gun arm is stored under the name in "gunframe"; a frame with a gun but no such
            // key still shows it in the preview.
            if (gun != null && gf != "-") gunSheet.Add(gf, gun, W / 2, H);
        }
        output.Save(hero);
        output.Save(gunSheet);
        if (output.PreviewDir != null)
        {
            // Body with the gun arm laid over it, as the game draws them.
            var combo = new Image(8 * W, 4 * H);
            // Holds four rows of eight, 32 frames; a longer rig needs more rows.
            int i = 0;
            foreach (var f in rig)
            {
                var (body, gun) = Compose(f, parts, guns);
                // Frame 9 goes to column 1, row 1, at (16,24).
                int x = i % 8 * W, y = i / 8 * H;
                combo.Blit(body, x, y); Previews.HeroFrames.Add((body, gun));
                if (gun != null) combo.Blit(gun, x, y);
                i++;
            }
            output.Preview("hero_with_gun", combo, 6);
        }
    }
}
