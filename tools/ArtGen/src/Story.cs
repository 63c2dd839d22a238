namespace ArtGen;

/// <summary>Cutscene panels of 224x96: the station in orbit, alpha's machine halls, beta's overgrown caverns,
/// gamma's cold labs, an alpha hall whose floor plates the roots have split, and the dark, cold stasis hall
/// where the engineer wakes.</summary>
public static class Story
{
    const int W = 224, H = 96;
    static uint C(char c) => Pal.C(c);

    static Image Orbit()
    {
        var img = new Image(W, H);
        Backgrounds.Gradient(img, "nnbb", 0, H);
        Scenery.Stars(img, 0x0B17, 110);
        Scenery.Planet(img, 60, 210, 150, "nbuccC", 'i');
        // distant moon
        Scenery.Planet(img, 196, 20, 9, "dsmlp", 'p');
        Scenery.Station(img, 128, 42, 2);
        // a small shuttle trail heading in
        for (int i = 0; i < 30; i++) img.Blend(150 + i, 70 - i / 3, Pal.Alpha(C('C'), 200 - i * 6));
        img.Set(149, 70, C('w')); img.Set(148, 70, C('p')); img.Set(149, 71, C('l'));
        return img;
    }

    static Image Halls()
    {
        var img = new Image(W, H);
        Backgrounds.Gradient(img, "nnbd", 0, H);
        // back wall panels
        for (int x = 0; x < W; x += 28)
        {
            img.Fill(x, 10, 26, 60, C('d'));
            img.HLine(x, x + 25, 10, C('s'));
            img.VLine(x, 10, 69, C('s'));
            for (int y = 20; y < 66; y += 12) img.HLine(x + 2, x + 23, y, C('n'));
        }
        // great machines: pistons and drums, each lit from the left by amber lamps
        for (int k = 0; k < 4; k++)
        {
            int mx = 14 + k * 56;
            img.Fill(mx, 30, 30, 44, C('s'));
            img.Fill(mx, 30, 6, 44, C('m'));
            img.Fill(mx + 26, 30, 4, 44, C('d'));
            img.Rect(mx - 1, 29, 32, 46, C('K'));
            // piston
            int py = 14 + (k * 7) % 10;
            img.Fill(mx + 11, py, 8, 30 - py, C('l'));
            img.VLine(mx + 11, py, 29, C('p')); img.VLine(mx + 18, py, 29, C('s'));
            img.Rect(mx + 10, py - 1, 10, 31 - py, C('K'));
            // hazard band and gauges
            for (int x = mx; x < mx + 30; x++) img[x, 60] = ((x / 3) % 2 == 0) ? C('y') : C('K');
            img.Disc(mx + 8, 42, 3.5, C('K')); img.Disc(mx + 8, 42, 2.5, C('p')); img.Line(mx + 8, 42, mx + 10, 40, C('e'));
            img.Fill(mx + 15, 38, 10, 6, C('b')); img.HLine(mx + 16, mx + 22, 40, C('C'));
            // lamp
            img.Disc(mx - 4, 26, 9, Pal.Alpha(C('o'), 40));
            img.Fill(mx - 5, 24, 3, 3, C('o')); img.Set(mx - 5, 24, C('Y'));
        }
        // steam
        var rng = new Rng(0x57EA);
        for (int i = 0; i < 40; i++) img.Disc(40 + rng.Int(160), 6 + rng.Int(16), 1.5 + rng.Int(3), Pal.Alpha(C('l'), 30));
        // catwalk floor
        img.Fill(0, 74, W, 22, C('n'));
        img.HLine(0, W - 1, 74, C('l')); img.HLine(0, W - 1, 75, C('m'));
        for (int x = 0; x < W; x += 4) img.VLine(x, 76, 80, C('d'));
        img.HLine(0, W - 1, 80, C('s'));
        // the hero, tiny, looking up at the machines
        int hx = 100, hy = 73;
        img.Fill(hx, hy - 7, 3, 4, C('p')); img.Fill(hx, hy - 10, 3, 3, C('H')); img.Set(hx + 2, hy - 9, C('f'));
        img.VLine(hx, hy - 3, hy, C('l')); img.VLine(hx + 2, hy - 3, hy, C('l'));
        return img;
    }

    static Image Caverns()
    {
        var img = new Image(W, H);
        Backgrounds.Gradient(img, "nngg", 0, H);
        // far rock pillars in the gloom
        for (int k = 0; k < 7; k++)
        {
            int px = 10 + k * 33 + (int)(Rng.Hash(k, 9, 2) % 10), pw = 8 + (int)(Rng.Hash(k, 8, 2) % 8);
            for (int y = 0; y < H; y++)
            {
                int wob = (int)Math.Round(Math.Sin(y * 0.15 + k) * 2);
                for (int x = px + wob; x < px + wob + pw; x++) img[x, y] = C(x == px + wob ? 'G' : 'g');
            }
        }
        double Ridge(int x, double baseY, double amp, uint seed) =>
            baseY + Math.Sin(x * 0.07 + seed) * amp + Math.Sin(x * 0.19 + seed * 2) * amp * 0.5 + (Rng.Hash(x / 3, 0, seed) % 3);
        // far rock layer
        for (int x = 0; x < W; x++)
        {
            int top = (int)Ridge(x, 14, 6, 3), bottom = (int)Ridge(x, 72, 5, 5);
            for (int y = 0; y < top; y++) img[x, y] = C('g');
            for (int y = bottom; y < H; y++) img[x, y] = C('g');
        }
        // glowing spores drifting
        var rng = new Rng(0xBE7A);
        for (int i = 0; i < 45; i++)
        {
            int x = rng.Int(W), y = 10 + rng.Int(70);
            img.Blend(x, y, Pal.Alpha(C(rng.Chance(50) ? 'V' : 'M'), 200));
            img.Blend(x + 1, y, Pal.Alpha(C('V'), 60)); img.Blend(x, y + 1, Pal.Alpha(C('V'), 60));
        }
        // near rock: ceiling with stalactites, floor with mounds; dark with a mossy lit top-left edge
        for (int x = 0; x < W; x++)
        {
            int ceil = (int)Ridge(x, 6, 3, 11);
            if ((Rng.Hash(x / 5, 1, 9) & 7) == 0) ceil += 10 - Math.Abs(x % 5 - 2) * 4;
            for (int y = 0; y < ceil; y++) img[x, y] = C('n');
            img[x, ceil] = C('K');
            int floor = (int)Ridge(x, 80, 4, 17);
            for (int y = floor; y < H; y++) img[x, y] = C('n');
            img[x, floor] = C('G'); img[x, floor + 1] = C('g');
            if ((Rng.Hash(x, 2, 4) & 3) == 0) { img[x, floor - 1] = C('v'); }
        }
        // a broken station beam overgrown with vines
        img.Line(20, 30, 90, 62, C('s'));
        img.Line(20, 31, 90, 63, C('d'));
        img.Line(20, 29, 90, 61, C('m'));
        // hanging vines with leaves
        for (int k = 0; k < 12; k++)
        {
            int vx = 8 + k * 18 + (int)(Rng.Hash(k, 3, 3) % 8);
            int len = 12 + (int)(Rng.Hash(k, 4, 3) % 34);
            for (int y = 4; y < 4 + len; y++)
            {
                int x = vx + (int)Math.Round(Math.Sin(y * 0.3 + k) * 1.2);
                img[x, y] = C('G');
                if (y % 4 == k % 4) { img[x + 1, y] = C('v'); img[x - 1, y + 1] = C('v'); }
            }
            img.Set(vx, 4 + len, C('V'));
        }
        // glowing mushrooms on the floor
        foreach (int mx in new[] { 36, 112, 150, 196 })
        {
            int fy = 79;
            img.Disc(mx, fy - 4, 7, Pal.Alpha(C('M'), 40));
            img.VLine(mx, fy - 4, fy, C('p'));
            img.Fill(mx - 3, fy - 7, 7, 3, C('M')); img.HLine(mx - 2, mx + 2, fy - 8, C('M'));
            img.Set(mx - 2, fy - 7, C('w')); img.HLine(mx - 3, mx + 3, fy - 5, C('R'));
        }
        return img;
    }

    static Image Labs()
    {
        var img = new Image(W, H);
        Backgrounds.Gradient(img, "buub", 0, H);
        // white-blue wall tiles
        for (int y = 0; y < 70; y++)
            for (int x = 0; x < W; x++)
                img[x, y] = (x % 16 == 0 || y % 12 == 0) ? C('b') : ((x / 16 + y / 12) % 2 == 0 ? C('u') : C('c'));
        // light strip across the top
        img.Fill(0, 4, W, 3, C('i')); img.HLine(0, W - 1, 7, C('C'));
        for (int x = 0; x < W; x++) for (int y = 8; y < 14; y++) if ((y - 8) * 3 < Backgrounds.Bayer(x, y)) img.Blend(x, y, Pal.Alpha(C('i'), 80));
        // specimen tanks
        for (int k = 0; k < 4; k++)
        {
            int tx = 16 + k * 52, ty = 22, tw = 22, th = 50;
            img.Fill(tx - 2, ty - 4, tw + 4, 5, C('m')); img.HLine(tx - 2, tx + tw + 1, ty - 4, C('p'));
            img.Fill(tx - 2, ty + th, tw + 4, 6, C('s')); img.HLine(tx - 2, tx + tw + 1, ty + th, C('l'));
            for (int y = ty + 1; y < ty + th; y++)
                for (int x = tx; x < tx + tw; x++)
                {
                    int i = (x - tx) * 4 / tw;
                    img[x, y] = C("CcCu"[i]);
                }
            img.VLine(tx + 2, ty + 2, ty + th - 2, C('i')); img.VLine(tx + 3, ty + 4, ty + th - 8, C('i'));
            // floating silhouette inside
            int cx = tx + tw / 2;
            img.Disc(cx, ty + 14, 4, C('t'));
            img.Fill(cx - 3, ty + 18, 6, 14, C('t'));
            img.Line(cx - 3, ty + 20, cx - 7, ty + 28, C('t')); img.Line(cx + 2, ty + 20, cx + 6, ty + 27, C('t'));
            // bubbles
            for (int b = 0; b < 5; b++) img.Set(tx + 5 + (b * 7 + k * 3) % (tw - 8), ty + 6 + b * 9, C('w'));
            img.Rect(tx - 3, ty - 5, tw + 6, th + 12, C('K'));
        }
        // frost on the floor
        img.Fill(0, 78, W, 18, C('b'));
        img.HLine(0, W - 1, 78, C('i')); img.HLine(0, W - 1, 79, C('C'));
        var rng = new Rng(0x6A33);
        for (int i = 0; i < 120; i++) img.Set(rng.Int(W), 80 + rng.Int(16), C(rng.Chance(30) ? 'i' : 'c'));
        // falling snow-like frost motes
        for (int i = 0; i < 30; i++) img.Blend(rng.Int(W), rng.Int(78), Pal.Alpha(C('w'), 150));
        return img;
    }

    /// <summary>Back wall panels of a station hall, dim.</summary>
    static void HallWall(Image img, char panel, char edge)
    {
        for (int x = 0; x < W; x += 28)
        {
            img.Fill(x, 8, 26, 64, C(panel));
            img.HLine(x, x + 25, 8, C(edge));
            img.VLine(x, 8, 71, C(edge));
            for (int y = 18; y < 70; y += 12) img.HLine(x + 2, x + 23, y, C('n'));
        }
    }

    /// <summary>A little figure of the engineer standing with her feet at (hx, hy).</summary>
    static void Engineer(Image img, int hx, int hy)
    {
        img.Fill(hx, hy - 7, 3, 4, C('p')); img.Fill(hx, hy - 10, 3, 3, C('H')); img.Set(hx + 2, hy - 9, C('f'));
        img.VLine(hx, hy - 3, hy, C('l')); img.VLine(hx + 2, hy - 3, hy, C('l'));
    }

    /// <summary>An alpha hall where roots from the gardens have burst up through the floor plates; one lamp still lit.</summary>
    static Image RootedHall()
    {
        var img = new Image(W, H);
        Backgrounds.Gradient(img, "nnnb", 0, H);
        HallWall(img, 'd', 's');
        // one lamp lit, one flickering dark: pools of light on the wall
        img.Disc(46, 22, 22, Pal.Alpha(C('o'), 35)); img.Disc(46, 22, 10, Pal.Alpha(C('o'), 45));
        img.Fill(44, 20, 4, 4, C('o')); img.Set(45, 21, C('Y'));
        img.Fill(170, 20, 4, 4, C('a'));
        // floor plates, broken where the roots come through
        img.Fill(0, 74, W, 22, C('n'));
        for (int x = 0; x < W; x += 4) img.VLine(x, 76, 80, C('d'));
        img.HLine(0, W - 1, 80, C('s'));
        foreach (var (x0, x1, tilt) in new[] { (0, 70, 0), (70, 96, -5), (118, 146, 4), (146, 224, 0) })
            for (int x = x0; x < x1; x++)
            {
                int y = 74 + (tilt == 0 ? 0 : (tilt < 0 ? (x - x0) * tilt / (x1 - x0) : -(x1 - x) * tilt / (x1 - x0)));
                img[x, y] = C('l'); img[x, y + 1] = C('m');
            }
        // the roots: thick, gnarled, rising from the break and curling along the wall and ceiling
        var rng = new Rng(0x2007);
        foreach (var (bx, lean, w0) in new[] { (104, -0.9, 7.0), (110, 0.7, 5.5), (98, -0.2, 4.0) })
        {
            double x = bx;
            for (int y = 92; y > 4; y--)
            {
                double t = (92 - y) / 88.0, w = w0 * (1 - t * 0.8);
                x += lean * (0.5 + t) + Math.Sin(y * 0.17 + bx) * 0.6;
                for (int dx = (int)-w; dx <= (int)w; dx++)
                {
                    int px = (int)Math.Round(x) + dx;
                    if (px < 0 || px >= W) continue;
                    img[px, y] = C(dx < -w + 1.5 ? 'h' : dx > w - 1.5 ? 'a' : (y + dx * 5) % 11 == 0 ? 'a' : 'r');
                }
                if (rng.Int(9) == 0 && y < 70) img.Line((int)x, y, (int)x + (lean < 0 ? -8 : 8), y - 5, C('a'));
            }
        }
        // tendrils hanging from the ceiling and moss on the wall
        for (int k = 0; k < 14; k++)
        {
            int tx = 8 + k * 16 + rng.Int(6), len = 10 + rng.Int(22);
            for (int y = 0; y < len; y++) img[tx + (int)Math.Round(Math.Sin(y * 0.35 + k) * 1.2), y] = C(y % 7 == 3 ? 'v' : 'G');
        }
        for (int i = 0; i < 60; i++) img.Blend(60 + rng.Int(100), 40 + rng.Int(34), Pal.Alpha(C('G'), 120));
        Engineer(img, 160, 73);
        return img;
    }

    /// <summary>The stasis hall, dark and cold: a row of pods, frost on the glass, red emergency lamps low along the floor.</summary>
    static Image StasisHall()
    {
        var img = new Image(W, H);
        Backgrounds.Gradient(img, "nnbb", 0, H);
        HallWall(img, 'n', 'd');
        for (int k = 0; k < 5; k++)
        {
            int px = 12 + k * 44;
            bool open = k == 1;
            img.Fill(px, 18, 22, 6, C('s')); img.HLine(px, px + 21, 18, C('l'));
            img.Fill(px - 1, 64, 24, 10, C('s')); img.HLine(px - 1, px + 22, 64, C('l'));
            for (int y = 24; y < 64; y++)
                for (int x = px + 1; x < px + 21; x++)
                    img[x, y] = open ? C(Backgrounds.Bayer(x, y) < 3 ? 'u' : 'n') : C(Backgrounds.Bayer(x, y) < (y > 54 ? 12 : 4) ? 'c' : 'u');
            if (!open)
            {   // a sleeper in the mist
                img.Disc(px + 11, 31, 3, C('t')); img.Fill(px + 7, 35, 9, 22, C('t'));
            }
            else img.Line(px + 2, 24, px + 8, 63, C('i')); // the open pod, its lid swung aside
            img.VLine(px + 3, 25, 62, Pal.Alpha(C('i'), 120));
            img.Rect(px - 1, 17, 24, 58, C('K'));
            for (int x = px + 3; x < px + 20; x += 4) img.Set(x, 68, C(open ? 'e' : 'C'));
        }
        // emergency lamps low on the wall, throwing red light along the floor
        for (int k = 0; k < 5; k++)
        {
            int lx = 34 + k * 44;
            img.Disc(lx, 74, 14, Pal.Alpha(C('e'), 40)); img.Disc(lx, 74, 6, Pal.Alpha(C('e'), 60));
            img.Fill(lx - 1, 68, 3, 3, C('e')); img.Set(lx, 68, C('E'));
        }
        // cold breath of the coolant: pale mist near the floor
        var rng = new Rng(0x0C01);
        for (int i = 0; i < 50; i++) img.Disc(rng.Int(W), 66 + rng.Int(8), 1.5 + rng.Int(3), Pal.Alpha(C('i'), 26));
        img.Fill(0, 74, W, 22, C('n'));
        img.HLine(0, W - 1, 74, C('m'));
        for (int x = 0; x < W; x += 4) img.VLine(x, 76, 80, C('d'));
        img.HLine(0, W - 1, 80, C('s'));
        Engineer(img, 70, 73);
        return img;
    }

    public static void Build(Output output)
    {
        var s = new Sheet("story");
        Func<Image>[] painters = [Orbit, Halls, Caverns, Labs, RootedHall, StasisHall];
        for (int i = 0; i < painters.Length; i++)
        {
            var img = painters[i]();
            Scenery.Frame(img);
            s.Add($"panel_{i}", img, Sheet.Pivot.Centre);
        }
        output.Save(s);
    }
}
