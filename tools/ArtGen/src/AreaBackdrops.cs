namespace ArtGen;

/// <summary>
/// Parallax layers of the beta and gamma areas, 256x144 each and tiling horizontally like the alpha ones.
/// Beta: the old habitat ring, dusky and warm; collapsed decks and dead tree-farms far off, embers of
/// fires, and a near layer of broken rusted trusses hung with vines. Gamma: the laboratories, cold teal;
/// lit lab towers with glass domes far off, and near conduits and specimen tanks glowing green.
/// </summary>
public static class AreaBackdrops
{
    const int W = Backgrounds.W, H = Backgrounds.H;
    static uint C(char c) => Pal.C(c);
    static int Wrap(int x) => ((x % W) + W) % W;
    static void WSet(Image img, int x, int y, uint c) { if (y >= 0 && y < H) img[Wrap(x), y] = c; }
    static void WBlend(Image img, int x, int y, uint c) { if (y >= 0 && y < H) img.Blend(Wrap(x), y, c); }
    static void WFill(Image img, int x, int y, int w, int h, uint c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(H, y + h); j++) for (int i = x; i < x + w; i++) WSet(img, i, j, c);
    }

    // ---- beta ---------------------------------------------------------------------------------

    public static Image BetaFar()
    {
        var img = new Image(W, H);
        Backgrounds.Gradient(img, "KnhRa", 0, H);
        var rng = new Rng(0xBE7A);
        for (int i = 0; i < 40; i++) img[rng.Int(W), rng.Int(50)] = C(rng.Chance(30) ? 'o' : 'H');
        // far ring wall: tiers of decks, some broken off
        int bx = 0;
        while (bx < W)
        {
            int w = rng.Range(18, 36), top = rng.Range(46, 78);
            WFill(img, bx, top, w, H - top, C('h'));
            for (int x = bx; x < bx + w; x++) WSet(img, x, top, C('a'));
            // a broken edge: a notch bitten out of the top
            if (rng.Chance(50)) { int nx = bx + rng.Range(2, w - 6); WFill(img, nx, top, 4, rng.Range(3, 8), C('R')); }
            for (int y = top + 6; y < H; y += 8)
                for (int x = bx + 2; x < bx + w - 2; x += 4)
                    if (rng.Chance(18)) WSet(img, x, y, Pal.Alpha(C(rng.Chance(50) ? 'o' : 'y'), 190));
            bx += w + rng.Range(1, 5);
        }
        // dead tree-farm domes and their stalks, silhouettes in front
        for (int k = 0; k < 4; k++)
        {
            int cx = 20 + k * 64 + rng.Range(-6, 6), cy = rng.Range(86, 100), r = rng.Range(12, 18);
            for (int y = cy - r; y <= cy; y++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    double dx = x - cx, dy = y - cy, d = Math.Sqrt(dx * dx + dy * dy);
                    if (d <= r) WSet(img, x, y, C(d > r - 1 ? 'a' : (Backgrounds.Bayer(x, y) < 4 ? 'R' : 'n')));
                }
            // bare branches inside the dome
            for (int b = 0; b < 3; b++)
            {
                int x0 = cx + rng.Range(-r / 2, r / 2);
                for (int y = cy; y > cy - r + 4; y--) { WSet(img, x0, y, C('K')); if (rng.Chance(30)) x0 += rng.Chance(50) ? 1 : -1; }
            }
            WFill(img, cx - r - 2, cy, 2 * r + 5, H - cy, C('n'));
            WFill(img, cx - r - 2, cy, 2 * r + 5, 1, C('h'));
        }
        // embers of fires glowing low in the haze
        for (int k = 0; k < 7; k++)
        {
            int x = rng.Int(W), y = rng.Range(108, 128);
            for (int j = -3; j <= 3; j++) for (int i = -5; i <= 5; i++)
                    if (i * i + j * j * 3 < 26) WBlend(img, x + i, y + j, Pal.Alpha(C('o'), 40));
            WSet(img, x, y, C('y')); WSet(img, x + 1, y, C('o'));
        }
        for (int y = 124; y < H; y++)
            for (int x = 0; x < W; x++)
                if ((y - 124) > Backgrounds.Bayer(x, y)) img[x, y] = C('K');
        return img;
    }

    public static Image BetaNear()
    {
        var img = new Image(W, H);
        var rng = new Rng(0xBE7B);
        // a sagging, broken truss along the top, period 32, with gaps
        int gy = 6;
        for (int x = 0; x < W; x++)
        {
            if (x % 128 >= 92 && x % 128 < 104) continue;  // a span rusted through
            int sag = (int)Math.Round(4 * Math.Sin(x / 128.0 * Math.PI * 2));
            int y = gy + Math.Max(0, sag);
            img[x, y] = C('r'); img[x, y + 1] = C('a'); img[x, y + 2] = C('h');
            img[x, y + 12] = C('a'); img[x, y + 13] = C('h'); img[x, y + 14] = C('K');
            int p = x % 16;
            img[x, y + 3 + p * 9 / 16] = C('a');
            if (p == 0) for (int j = y; j <= y + 13; j++) img[x, j] = C('a');
        }
        // the broken ends hang down
        foreach (int bx in new[] { 92, 220 })
        {
            for (int j = 0; j < 18; j++) { WSet(img, bx - 1 + j / 6, gy + 12 + j, C('a')); WSet(img, bx + j / 6, gy + 12 + j, C('K')); }
            for (int j = 0; j < 10; j++) WSet(img, bx + 12 - j / 5, gy + 12 + j, C('h'));
        }
        // vines falling from the truss, with leaves
        for (int k = 0; k < 14; k++)
        {
            int x = rng.Int(W), len = rng.Range(14, 60);
            if (x % 128 >= 90 && x % 128 < 106) continue;
            int vx = x;
            for (int y = gy + 14; y < gy + 14 + len && y < H; y++)
            {
                WSet(img, vx, y, C(y % 5 == 0 ? 'G' : 'g'));
                if (y % 7 == 3) { WSet(img, vx + 1, y, C('G')); WSet(img, vx + 2, y - 1, C('v')); }
                if (y % 9 == 5) { WSet(img, vx - 1, y, C('G')); WSet(img, vx - 2, y - 1, C('v')); }
                if (rng.Chance(15)) vx += rng.Chance(50) ? 1 : -1;
            }
        }
        // a rusted column with moss, twice a screen, and a lantern strung between them
        foreach (int cx in new[] { 52, 180 })
        {
            for (int y = gy + 14; y < H; y++)
            {
                WSet(img, cx - 1, y, C('K')); WSet(img, cx, y, C('r')); WSet(img, cx + 1, y, C('a'));
                WSet(img, cx + 2, y, C('a')); WSet(img, cx + 3, y, C('h')); WSet(img, cx + 4, y, C('K'));
                if (Rng.Hash(cx, y / 3, 9) % 4 == 0) WSet(img, cx, y, C('G'));
                if (y % 14 == 6) WSet(img, cx + 1, y, C('o'));
            }
        }
        for (int x = 56; x < 180; x++)
        {
            double t = (x - 56) / 124.0;
            int y = 40 + (int)Math.Round(20 * 4 * t * (1 - t));
            img[x, y] = C('h');
            if (x % 31 == 0) { img.Disc(x, y + 4, 4, Pal.Alpha(C('o'), 60)); img.Fill(x - 1, y + 2, 3, 4, C('o')); img[x, y + 2] = C('y'); img[x, y + 1] = C('a'); }
        }
        // rubble heaped along the bottom
        for (int x = 0; x < W; x++)
        {
            int hgt = 6 + (int)(Rng.Hash(x / 5, 0, 77) % 6) + (int)(2 * Math.Sin(x / 19.0));
            for (int y = H - hgt; y < H; y++) img[x, y] = C(y == H - hgt ? 'a' : (Rng.Hash(x, y, 4) % 5 == 0 ? 'R' : 'h'));
            if (Rng.Hash(x, 1, 5) % 6 == 0) img[x, H - hgt - 1] = C('G');
        }
        return img;
    }

    // ---- gamma --------------------------------------------------------------------------------

    public static Image GammaFar()
    {
        var img = new Image(W, H);
        Backgrounds.Gradient(img, "Kngtt", 0, H);
        var rng = new Rng(0x6A3A);
        for (int i = 0; i < 50; i++) img[rng.Int(W), rng.Int(60)] = C(rng.Chance(25) ? 'i' : 'T');
        // lab towers: slim blocks with lit window bands and glass domes on some
        int bx = 2;
        while (bx < W + 2)
        {
            int w = rng.Range(14, 28), top = rng.Range(40, 84);
            WFill(img, bx, top, w, H - top, C('g'));
            for (int y = top; y < H; y++) { WSet(img, bx, y, C('t')); WSet(img, bx + w - 1, y, C('n')); }
            for (int y = top + 5; y < H; y += 6)
                for (int x = bx + 2; x < bx + w - 2; x++)
                    if ((x + y / 6) % 5 != 0 && rng.Chance(45)) WSet(img, x, y, Pal.Alpha(C(rng.Chance(75) ? 'T' : 'C'), 170));
            if (rng.Chance(55))
            {
                int r = w / 2 - 1, cx = bx + w / 2;
                for (int y = top - r; y < top; y++)
                    for (int x = cx - r; x <= cx + r; x++)
                    {
                        double dx = x - cx, dy = y - top, d = Math.Sqrt(dx * dx + dy * dy);
                        if (d <= r) WSet(img, x, y, d > r - 1 ? C('T') : Pal.Alpha(C('C'), 70));
                    }
                WSet(img, cx - r / 2, top - r + 2, C('i'));
            }
            bx += w + rng.Range(3, 9);
        }
        // a walkway tube across the middle, lit at its joints
        for (int x = 0; x < W; x++)
        {
            img[x, 96] = C('T'); img[x, 97] = Pal.Alpha(C('C'), 120); img[x, 98] = Pal.Alpha(C('C'), 90); img[x, 99] = C('t');
            if (x % 32 == 0) for (int y = 95; y <= 100; y++) img[x, y] = C('l');
        }
        for (int y = 120; y < H; y++)
            for (int x = 0; x < W; x++)
                if ((y - 120) * 2 / 3 > Backgrounds.Bayer(x, y)) img[x, y] = C('n');
        return img;
    }

    public static Image GammaNear()
    {
        var img = new Image(W, H);
        // a ceiling conduit bundle
        string[] ramps = ["Kpllmd", "Ktttg", "KCTt"];
        int y0 = 4;
        foreach (var ramp in ramps)
        {
            for (int x = 0; x < W; x++) for (int i = 0; i < ramp.Length; i++) img[x, y0 + i] = C(ramp[i]);
            for (int x = 10; x < W; x += 48) { img.Fill(x, y0 - 1, 3, ramp.Length + 2, C('s')); img.VLine(x, y0 - 1, y0 + ramp.Length, C('l')); }
            y0 += ramp.Length + 1;
        }
        // specimen tanks on a plinth: glass, green fluid, bubbles, a lit cap
        foreach (int tx in new[] { 24, 150 })
        {
            int top = 60, w = 22, bottom = 120;
            img.Fill(tx - 2, top - 6, w + 4, 6, C('m')); img.HLine(tx - 2, tx + w + 1, top - 6, C('p'));
            img.Fill(tx - 2, bottom, w + 4, 8, C('s')); img.HLine(tx - 2, tx + w + 1, bottom, C('l'));
            for (int y = top; y < bottom; y++)
                for (int x = tx; x < tx + w; x++)
                {
                    bool edge = x == tx || x == tx + w - 1;
                    uint fluid = y > top + 8 ? Pal.Alpha(C(Backgrounds.Bayer(x, y) < 6 ? 'v' : 'G'), 170) : Pal.Alpha(C('C'), 50);
                    img[x, y] = edge ? C('T') : fluid;
                }
            for (int y = top + 2; y < bottom - 2; y++) img[tx + 3, y] = Pal.Alpha(C('i'), 140);
            // something curled up inside
            img.Disc(tx + w / 2, top + 34, 5, Pal.Alpha(C('g'), 220));
            img.Disc(tx + w / 2 + 2, top + 30, 3, Pal.Alpha(C('g'), 220));
            for (int k = 0; k < 8; k++) img[tx + 5 + (k * 7) % (w - 8), top + 12 + (k * 13) % 40] = C('V');
            img.Disc(tx + w / 2, top - 3, 2, C('C'));
        }
        // hanging lab lamps
        foreach (int lx in new[] { 92, 214 })
        {
            img.VLine(lx, 24, 40, C('s'));
            img.Fill(lx - 5, 40, 11, 3, C('l')); img.HLine(lx - 4, lx + 4, 43, C('i'));
            for (int j = 0; j < 20; j++) for (int i = -j / 2 - 4; i <= j / 2 + 4; i++) img.Blend(lx + i, 44 + j, Pal.Alpha(C('i'), 14));
        }
        // a low railing along the bottom with a floor edge
        for (int x = 0; x < W; x++)
        {
            img[x, 128] = C('l'); img[x, 129] = C('m');
            for (int y = 136; y < H; y++) img[x, y] = C(y == 136 ? 'T' : 'g');
            if (x % 16 == 0) img.VLine(x, 130, 135, C('m'));
        }
        return img;
    }

    public static void Build(Output output)
    {
        foreach (var (name, img) in new[] { ("bg_beta_far", BetaFar()), ("bg_beta_near", BetaNear()), ("bg_gamma_far", GammaFar()), ("bg_gamma_near", GammaNear()) })
        {
            var sheet = new Sheet(name);
            sheet.Add("main_0", img, 0, 0);
            Pictures[name] = output.Save(sheet);
        }
    }

    public static readonly Dictionary<string, Image> Pictures = new();
}
