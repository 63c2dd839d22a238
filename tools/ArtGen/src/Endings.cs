using System.Text;

namespace ArtGen;

/// <summary>
/// The last scenes of the game. Sheet <c>endings</c>: the engineer under the master's spell (standing, then the
/// hypnotised whip attack), the whip of light, the master's gem, the hypnosis rings, a flash, the sunburst, the
/// castle on the planet, the queen she becomes, the demon she tears out, the escape ship (flying and boosting,
/// both ways), the station breaking up, and the scenes' backdrops (space around the station, the ship's cabin,
/// the planet's dawn, the castle's red dusk). Sheet <c>story_endings</c>: the story panels of the failure, the
/// escape, the spell, and the two endings, in the look of the <c>story</c> panels. Also writes the scenes'
/// animation controllers (<c>endings_*</c>), whose "AnimState" values follow the behaviours.
/// </summary>
public static class Endings
{
    const int PW = 224, PH = 96;
    static uint C(char c) => Pal.C(c);

    // ---- the engineer ----------------------------------------------------------------------------

    /// <summary>The engineer, 16 × 24, feet at the bottom centre: white suit, amber belt, auburn ponytail.
    /// <paramref name="arm"/> 0 down, 1 raised forward, 2 thrown forward; <paramref name="spell"/> lights her eyes violet.</summary>
    static Image Vela(int arm, bool spell, int breathe = 0)
    {
        var img = new Image(16, 24);
        int top = 2 + breathe;
        // legs
        img.Fill(5, 17, 2, 7, C('s')); img.Fill(9, 17, 2, 7, C('s'));
        img.VLine(5, 17, 23, C('m')); img.VLine(9, 17, 23, C('m'));
        img.Fill(4, 22, 3, 2, C('d')); img.Fill(9, 22, 3, 2, C('d'));
        // body
        img.Fill(4, top + 8, 8, 8 - breathe, C('p'));
        img.VLine(4, top + 8, 15, C('w')); img.VLine(11, top + 8, 15, C('l'));
        img.HLine(4, 11, 15, C('o')); img.Set(7, 15, C('y'));
        img.HLine(6, 9, top + 8, C('T'));
        // head and hair
        img.Fill(5, top + 2, 6, 6, C('f'));
        img.VLine(10, top + 3, top + 7, C('F'));
        img.Fill(4, top, 8, 3, C('H')); img.Fill(4, top + 2, 2, 4, C('H'));
        img.Fill(2, top + 2, 2, 5, C('h')); img.Set(3, top + 7, C('H'));
        img.Set(9, top + 4, spell ? C('M') : C('K'));
        if (spell) img.Blend(10, top + 4, Pal.Alpha(C('M'), 150));
        // arm
        if (arm == 0) { img.Fill(11, top + 9, 2, 6, C('l')); img.Set(12, top + 15, C('f')); }
        else if (arm == 1) { img.Line(11, top + 9, 14, top + 5, C('l')); img.Line(12, top + 9, 15, top + 5, C('l')); img.Set(15, top + 4, C('f')); }
        else { img.HLine(11, 15, top + 10, C('l')); img.HLine(11, 14, top + 11, C('l')); img.Set(15, top + 11, C('f')); }
        img.Outline(C('K'));
        return img;
    }

    /// <summary>The whip of light, 56 × 20, from its handle on the left: <paramref name="k"/> 0 coiled … 3 at full lash.</summary>
    static Image Whip(int k)
    {
        var img = new Image(56, 20);
        int len = 14 + k * 14;
        for (int x = 0; x < len; x++)
        {
            double t = x / (double)len;
            int y = 10 + (int)Math.Round(Math.Sin(t * Math.PI * (1.5 + k * 0.3) + k) * (6 - k * 1.2) * t);
            img.Blend(x, y - 1, Pal.Alpha(C('M'), 90));
            img.Blend(x, y + 1, Pal.Alpha(C('M'), 90));
            img[x, y] = C(x % 5 == k % 5 ? 'w' : 'M');
        }
        img.Disc(len - 1, 10 + (int)Math.Round(Math.Sin(Math.PI * (1.5 + k * 0.3) + k) * (6 - k * 1.2)), 1.5, C('i'));
        return img;
    }

    /// <summary>The master's gem, 9 × 11, pulsing violet.</summary>
    static Image Gem(int k)
    {
        var img = new Image(9, 11);
        int[] half = { 1, 2, 3, 4, 4, 3, 3, 2, 2, 1, 0 };
        for (int y = 0; y < 11; y++)
            for (int x = 4 - half[y]; x <= 4 + half[y]; x++)
                img[x, y] = C(x < 4 ? (y < 4 ? 'w' : 'M') : (y < 5 ? 'M' : 'R'));
        img.Set(3, 2, C('w')); img.Set(2, 3, C('i'));
        img.Outline(C('K'));
        var glow = new Image(15, 17);
        glow.Disc(7, 8, 6 + (k % 2), Pal.Alpha(C('M'), 50 + 30 * (k % 2)));
        glow.Blit(img, 3, 3);
        return glow;
    }

    /// <summary>Rings of the spell, 40 × 40, spreading out from the centre.</summary>
    static Image Hypno(int k)
    {
        var img = new Image(40, 40);
        for (int r = 4 + k * 3; r < 20; r += 8) img.Ring(20, 20, r, 1.2, Pal.Alpha(C(r % 16 < 8 ? 'M' : 'E'), 220 - r * 8));
        return img;
    }

    /// <summary>A flash, 40 × 40: a white core and violet rays that fade.</summary>
    static Image Flash(int k)
    {
        var img = new Image(40, 40);
        int a = 255 - k * 55;
        img.Disc(20, 20, 4 + k * 3, Pal.Alpha(C('M'), a / 3));
        img.Disc(20, 20, 3 + k * 2, Pal.Alpha(C('w'), a));
        for (int i = 0; i < 8; i++)
        {
            double ang = i * Math.PI / 4 + k * 0.2;
            int len = 8 + k * 4;
            img.Line(20, 20, 20 + (int)(Math.Cos(ang) * len), 20 + (int)(Math.Sin(ang) * len), Pal.Alpha(C(i % 2 == 0 ? 'w' : 'M'), a));
        }
        return img;
    }

    /// <summary>The sunburst, 144 × 144: golden rays turning slowly round a white sun.</summary>
    static Image Burst(int k)
    {
        var img = new Image(144, 144);
        for (int y = 0; y < 144; y++)
            for (int x = 0; x < 144; x++)
            {
                double dx = x - 71.5, dy = y - 71.5, d = Math.Sqrt(dx * dx + dy * dy);
                if (d > 71) continue;
                double ang = Math.Atan2(dy, dx) + k * Math.PI / 48;
                bool ray = Math.Cos(ang * 12) > 0.55;
                int fade = (int)(200 * (1 - d / 71));
                if (ray) img.Blend(x, y, Pal.Alpha(C(d < 30 ? 'Y' : 'y'), fade));
                else if (d < 40) img.Blend(x, y, Pal.Alpha(C('o'), fade / 3));
            }
        img.Disc(71.5, 71.5, 12, C('Y'));
        img.Disc(71.5, 71.5, 8, C('w'));
        return img;
    }

    /// <summary>The castle on the planet, 120 × 80, bottom centre: grey towers with lit windows and red banners.</summary>
    static Image Castle()
    {
        var img = new Image(120, 80);
        void Tower(int x, int w, int top, bool roof)
        {
            img.Fill(x, top, w, 80 - top, C('m'));
            img.VLine(x, top, 79, C('l')); img.VLine(x + w - 1, top, 79, C('s'));
            for (int cx = x; cx < x + w; cx += 4) img.Fill(cx, top - 3, 2, 3, C('m'));
            for (int wy = top + 6; wy < 70; wy += 10) { img.Fill(x + w / 2 - 1, wy, 2, 4, C('y')); img.Set(x + w / 2 - 1, wy, C('Y')); }
            for (int y = top + 2; y < 80; y += 5) img.HLine(x + 1, x + w - 2, y, C('s'));
            if (roof)
                for (int r = 0; r < 10; r++) img.HLine(x + w / 2 - (w / 2) * r / 10, x + w / 2 + (w / 2) * r / 10 - 1, top - 12 + r, C(r < 2 ? 'e' : 'R'));
        }
        Tower(6, 16, 28, true);
        Tower(98, 16, 32, true);
        img.Fill(18, 44, 84, 36, C('s'));
        for (int cx = 18; cx < 102; cx += 6) img.Fill(cx, 40, 3, 4, C('s'));
        for (int y = 46; y < 80; y += 6) img.HLine(19, 101, y, C('d'));
        Tower(44, 32, 14, true);
        // the gate, and banners
        img.Fill(52, 58, 16, 22, C('K')); img.Disc(60, 58, 8, C('K'));
        img.VLine(30, 46, 60, C('e')); img.VLine(31, 46, 58, C('e'));
        img.VLine(88, 46, 60, C('e')); img.VLine(89, 46, 58, C('e'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>The queen, 20 × 30, bottom centre: crowned, a long violet gown and the gem at her throat.</summary>
    static Image Queen(int k)
    {
        var img = new Image(20, 30);
        for (int y = 12; y < 30; y++)
        {
            int half = 3 + (y - 12) * 5 / 18;
            for (int x = 10 - half; x <= 9 + half; x++) img[x, y] = C(x < 10 - half + 2 ? 'M' : x > 7 + half ? 'R' : (y + x) % 7 == 0 ? 'E' : 'R');
        }
        img.Fill(7, 5, 6, 7, C('f')); img.VLine(12, 6, 11, C('F'));
        img.Fill(6, 4, 8, 3, C('H')); img.Fill(5, 5, 2, 10, C('H')); img.Fill(13, 5, 2, 10, C('h'));
        img.Set(11, 8, C('M'));
        // crown
        img.HLine(6, 13, 3, C('y'));
        for (int x = 6; x <= 13; x += 2) img.Set(x, 2 - (k + x / 2) % 2, C('Y'));
        img.Set(10, 13, C('M')); img.Set(9, 13, C('w'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>The demon, 60 × 64, centre: a horned shadow with burning eyes, its edge wavering.</summary>
    static Image Demon(int k)
    {
        var img = new Image(60, 64);
        for (int y = 4; y < 64; y++)
            for (int x = 0; x < 60; x++)
            {
                double dx = (x - 29.5) / 24, dy = (y - 30) / 30;
                double wob = Math.Sin(y * 0.4 + k * 1.6) * 0.08;
                double d = dx * dx * (1 + (y > 40 ? (y - 40) / 14.0 : 0)) + dy * dy;
                if (d > 1 + wob) continue;
                img[x, y] = C(d > 0.8 ? 'R' : d > 0.45 ? 'n' : 'K');
            }
        // horns
        for (int i = 0; i < 12; i++)
        {
            img.Fill(14 - i / 2, 10 - i, 3, 2, C('d'));
            img.Fill(43 + i / 2, 10 - i, 3, 2, C('d'));
        }
        // eyes and maw
        int glow = k % 2 == 0 ? 'E' : 'y';
        img.Fill(20, 24, 6, 3, C((char)glow)); img.Fill(34, 24, 6, 3, C((char)glow));
        img.Set(22, 25, C('w')); img.Set(36, 25, C('w'));
        for (int x = 22; x < 38; x++) img[x, 38 + (x % 3 == 0 ? 1 : 0)] = C('e');
        img.Outline(C('K'));
        return img;
    }

    /// <summary>The escape ship, 40 × 16, nose to the right: <paramref name="boost"/> lights a long engine flame.</summary>
    static Image Ship(int k, bool boost)
    {
        var img = new Image(40, 16);
        int flame = boost ? 12 + (k % 2) * 3 : 5 + (k % 2) * 2;
        for (int x = 0; x < flame; x++)
        {
            int fx = 12 - flame + x, h = x * 3 / flame;
            if (fx < 0) continue;
            for (int y = 8 - h; y <= 8 + h; y++) img[fx, y] = C(x > flame - 3 ? 'Y' : x > flame / 2 ? 'y' : 'o');
        }
        // hull
        for (int x = 12; x < 38; x++)
        {
            int half = x < 30 ? 4 : 4 - (x - 30) / 2;
            for (int y = 8 - half; y <= 8 + half; y++) img[x, y] = C(y < 7 ? 'p' : y < 10 ? 'l' : 'm');
        }
        img.HLine(14, 28, 9, C('o'));
        img.Fill(26, 5, 5, 2, C('C')); img.Set(29, 5, C('i'));
        // fins
        img.Line(14, 4, 18, 1, C('m')); img.Line(15, 4, 19, 1, C('l'));
        img.Line(14, 12, 18, 15, C('s'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>The station, 136 × 56, centre: <paramref name="k"/> 0 whole … 3 split apart and burning.</summary>
    static Image StationBreaking(int k)
    {
        var img = new Image(136, 56);
        var whole = new Image(136, 56);
        Scenery.Station(whole, 68, 28, 3);
        if (k == 0) return whole;
        // the halves drift apart, with fire along the break
        int gap = k * 2;
        for (int y = 0; y < 56; y++)
            for (int x = 0; x < 136; x++)
            {
                uint c = whole[x, y];
                if (Image.A(c) == 0) continue;
                int nx = x < 68 ? x - gap : x + gap, ny = y + (x < 68 ? -k : k);
                if (nx >= 0 && nx < 136 && ny >= 0 && ny < 56) img[nx, ny] = c;
            }
        var rng = new Rng((uint)(0xE5C0 + k));
        for (int i = 0; i < 10 + k * 8; i++)
        {
            int x = 68 + rng.Int(gap * 2 + 4) - gap - 2, y = 14 + rng.Int(28);
            img.Disc(x, y, 1 + rng.Int(2 + k), Pal.Alpha(C(rng.Chance(50) ? 'o' : 'y'), 200));
        }
        return img;
    }

    // ---- backdrops (256 × 144) ----------------------------------------------------------------------

    static Image Space()
    {
        var img = new Image(256, 144);
        Backgrounds.Gradient(img, "nnbb", 0, 144);
        Scenery.Stars(img, 0xE7D5, 140);
        Scenery.Planet(img, 190, 300, 190, "nbuccC", 'i');
        Scenery.Planet(img, 30, 26, 8, "dsmlp", 'p');
        return img;
    }

    static Image Cabin()
    {
        var img = new Image(256, 144);
        Backgrounds.Gradient(img, "nndd", 0, 144);
        // the viewport: stars and the planet's limb
        var view = new Image(150, 56);
        Backgrounds.Gradient(view, "nnbb", 0, 56);
        Scenery.Stars(view, 0xCAB1, 40);
        Scenery.Planet(view, 100, 150, 110, "nbuccC", 'i');
        img.Blit(view, 53, 18);
        img.Rect(52, 17, 152, 58, C('l')); img.Rect(51, 16, 154, 60, C('K'));
        for (int x = 53 + 37; x < 203; x += 38) img.Fill(x, 18, 2, 56, C('s'));
        // wall panels and consoles
        for (int x = 0; x < 256; x += 32)
        {
            img.VLine(x, 0, 100, C('s'));
            if (x < 48 || x > 208) for (int y = 12; y < 96; y += 14) img.HLine(x + 3, x + 28, y, C('n'));
        }
        img.Fill(12, 78, 34, 22, C('m')); img.HLine(12, 45, 78, C('l')); img.Fill(16, 82, 10, 6, C('t')); img.Fill(30, 82, 12, 3, C('C'));
        img.Fill(212, 78, 34, 22, C('m')); img.HLine(212, 245, 78, C('l')); img.Fill(216, 82, 8, 8, C('R')); img.Set(219, 85, C('E'));
        // red alert lamps
        foreach (int lx in new[] { 24, 232 })
        {
            img.Disc(lx, 8, 10, Pal.Alpha(C('e'), 40)); img.Fill(lx - 2, 6, 4, 3, C('e'));
        }
        // the deck
        img.Fill(0, 100, 256, 44, C('n'));
        img.HLine(0, 255, 100, C('l')); img.HLine(0, 255, 101, C('m'));
        for (int x = 0; x < 256; x += 8) img.VLine(x, 102, 108, C('d'));
        img.HLine(0, 255, 108, C('s'));
        return img;
    }

    static Image Dawn()
    {
        var img = new Image(256, 144);
        Backgrounds.Gradient(img, "bucoyY", 0, 110);
        // distant hills, then a green valley
        for (int x = 0; x < 256; x++)
        {
            int far = 92 + (int)(Math.Sin(x * 0.03) * 6 + Math.Sin(x * 0.11) * 2);
            int near = 104 + (int)(Math.Sin(x * 0.05 + 2) * 4);
            for (int y = far; y < 144; y++) img[x, y] = C(y < near ? 'G' : y < near + 2 ? 'v' : y < 120 ? 'G' : 'g');
        }
        var rng = new Rng(0xDA3);
        for (int i = 0; i < 60; i++) img.Set(rng.Int(256), 108 + rng.Int(36), C(rng.Chance(50) ? 'v' : 'V'));
        Scenery.Stars(img, 0xDA4, 20, 30);
        return img;
    }

    static Image Dusk()
    {
        var img = new Image(256, 144);
        Backgrounds.Gradient(img, "nReo", 0, 110);
        Scenery.Stars(img, 0xD05, 30, 50);
        for (int x = 0; x < 256; x++)
        {
            int ground = 104 + (int)(Math.Sin(x * 0.04) * 3);
            for (int y = ground; y < 144; y++) img[x, y] = C(y < ground + 2 ? 'a' : y < 120 ? 'h' : 'K');
        }
        // smoke drifting over the valley
        var rng = new Rng(0xD06);
        for (int i = 0; i < 40; i++) img.Disc(rng.Int(256), 60 + rng.Int(40), 3 + rng.Int(5), Pal.Alpha(C('n'), 50));
        return img;
    }

    // ---- story panels (224 × 96) --------------------------------------------------------------------

    static Image PanelSky(string ramp, uint seed)
    {
        var img = new Image(PW, PH);
        Backgrounds.Gradient(img, ramp, 0, PH);
        Scenery.Stars(img, seed, 90);
        return img;
    }

    /// <summary>Fire and debris blown out from (cx, cy).</summary>
    static void Blast(Image img, int cx, int cy, int r, uint seed)
    {
        img.Disc(cx, cy, r * 1.6, Pal.Alpha(C('o'), 50));
        img.Disc(cx, cy, r, Pal.Alpha(C('y'), 200));
        img.Disc(cx, cy, r * 0.6, C('Y'));
        img.Disc(cx, cy, r * 0.3, C('w'));
        var rng = new Rng(seed);
        for (int i = 0; i < 24; i++)
        {
            double ang = rng.Int(360) * Math.PI / 180;
            int d = r + rng.Int(r * 2);
            img.Line(cx + (int)(Math.Cos(ang) * r * 0.8), cy + (int)(Math.Sin(ang) * r * 0.8),
                cx + (int)(Math.Cos(ang) * d), cy + (int)(Math.Sin(ang) * d), C(rng.Chance(50) ? 'o' : 's'));
        }
    }

    /// <summary>The time ran out: the station blows apart over the planet.</summary>
    static Image PanelFail()
    {
        var img = PanelSky("nnRb", 0xFA11);
        Scenery.Planet(img, 60, 220, 150, "nbuccC", 'i');
        img.Blit(StationBreaking(3), 60, 14);
        Blast(img, 128, 42, 14, 0xFA12);
        Blast(img, 100, 30, 6, 0xFA13);
        Blast(img, 160, 52, 8, 0xFA14);
        return img;
    }

    /// <summary>The ship tears free of the hangar as the station breaks up behind it.</summary>
    static Image PanelEscape()
    {
        var img = PanelSky("nnbb", 0xE5CA);
        Scenery.Planet(img, 170, 230, 160, "nbuccC", 'i');
        img.Blit(StationBreaking(2), 4, 10);
        Blast(img, 72, 36, 9, 0xE5CB);
        var ship = Ship(1, true);
        img.Blit(ship, 150, 30);
        for (int i = 0; i < 40; i++) img.Blend(110 + i, 38 - i / 8, Pal.Alpha(C('C'), 160 - i * 4));
        return img;
    }

    /// <summary>In the cabin, the gem burns in the engineer's hand; her eyes are not her own.</summary>
    static Image PanelSpell()
    {
        var img = new Image(PW, PH);
        Backgrounds.Gradient(img, "nnRn", 0, PH);
        // a close-up of her face in profile, facing right, lit violet from the gem below
        int Edge(int y) => y switch
        {
            < 20 => 120 + (y - 12),                   // the crown of the head
            < 32 => 128 + (y - 20) / 6,               // forehead
            < 38 => 129,                              // brow and eye
            < 45 => 129 + (y - 38),                   // the nose
            < 48 => 131,
            < 53 => 132 - (y - 48) / 3,               // lips
            < 58 => 131 - (y - 53) * 2 / 3,           // chin
            _ => 126 - (y - 58) * 3,                  // under the jaw to the neck
        };
        for (int y = 12; y < 66; y++)
            for (int x = 98; x <= Edge(y); x++)
            {
                bool lit = y > 40 && x > Edge(y) - 4;
                img[x, y] = C(x >= Edge(y) - 1 || x < 100 ? 'F' : 'f');
                if (lit) img.Blend(x, y, Pal.Alpha(C('M'), 70));
            }
        img.Fill(104, 64, 18, 32, C('f')); img.VLine(121, 64, 95, C('F'));          // the neck
        img.Fill(92, 80, 44, 16, C('p')); img.HLine(92, 135, 80, C('T')); img.HLine(92, 135, 81, C('t'));
        // hair: the crown, a fringe over the brow, and the long ponytail behind
        for (int y = 8; y < 30; y++)
            for (int x = 90; x <= Math.Min(Edge(Math.Max(y, 12)) + 1, 126 - Math.Max(0, 20 - y)); x++)
                if (y < 22 || x < 112) img[x, y] = C(x % 5 == 0 || y == 8 ? 'h' : 'H');
        for (int y = 20; y < 78; y++)
            for (int x = 84 - (y - 20) / 5; x < 102 - (y - 20) / 8; x++) img[x, y] = C((x + y / 6) % 5 == 0 ? 'H' : 'h');
        img.Fill(110, 34, 6, 8, C('F')); img.Set(112, 37, C('h'));                    // the ear
        // the eye, burning violet, and the brow above it
        img.HLine(119, 126, 32, C('h'));
        img.Fill(121, 35, 5, 3, C('w')); img.Fill(123, 35, 2, 3, C('M')); img.Set(124, 36, C('E'));
        img.Blend(127, 36, Pal.Alpha(C('M'), 160)); img.Blend(129, 36, Pal.Alpha(C('M'), 100));
        img.HLine(127, 130, 50, C('R'));                                               // the mouth
        // the gem in her raised hand
        img.Disc(168, 58, 18, Pal.Alpha(C('M'), 60));
        // her hand, fingers curled round the gem
        img.Disc(167, 70, 9, C('f'));
        img.Fill(158, 70, 18, 26, C('f'));
        for (int k = 0; k < 4; k++) { img.Disc(160 + k * 5, 60, 2.6, C('f')); img.Set(160 + k * 5, 62, C('F')); }
        img.VLine(175, 64, 95, C('F')); img.Line(158, 74, 164, 70, C('F'));
        img.Blit(Gem(1), 161, 44);
        for (int r = 22; r < 60; r += 9) img.Ring(168, 56, r, 1, Pal.Alpha(C('M'), 120 - r));
        return img;
    }

    /// <summary>The good ending: dawn over the planet, the ship coming down to the green valley.</summary>
    static Image PanelGood()
    {
        var img = new Image(PW, PH);
        Backgrounds.Gradient(img, "bucoyY", 0, 70);
        img.Blit(Burst(2).Crop(0, 0, 144, 72), 40, -2 + 0);
        for (int x = 0; x < PW; x++)
        {
            int h = 62 + (int)(Math.Sin(x * 0.04) * 5 + Math.Sin(x * 0.13) * 2);
            for (int y = h; y < PH; y++) img[x, y] = C(y < h + 2 ? 'v' : y < 80 ? 'G' : 'g');
        }
        var ship = Ship(0, false);
        img.Blit(ship, 150, 40);
        for (int i = 0; i < 30; i++) img.Blend(150 - i, 48 - i / 3, Pal.Alpha(C('w'), 120 - i * 4));
        // the shattered gem in the grass
        img.Set(60, 84, C('M')); img.Set(63, 85, C('M')); img.Set(58, 86, C('R')); img.Set(61, 87, C('w'));
        return img;
    }

    /// <summary>The bad ending: the queen on the castle wall under a burning sky.</summary>
    static Image PanelBad()
    {
        var img = new Image(PW, PH);
        Backgrounds.Gradient(img, "nReo", 0, PH);
        var castle = Castle();
        img.Blit(castle, 52, 16);
        Blast(img, 40, 50, 7, 0xBAD1);
        Blast(img, 190, 40, 9, 0xBAD2);
        for (int x = 0; x < PW; x++) for (int y = 90; y < PH; y++) img[x, y] = C('K');
        var queen = Queen(0);
        img.Blit(queen, 102, 2);
        img.Disc(112, 14, 14, Pal.Alpha(C('M'), 40));
        return img;
    }

    // ---- output -------------------------------------------------------------------------------

    public static void Build(Output output)
    {
        var s = new Sheet("endings") { MaxWidth = 1024 };
        s.Add("vela_stand_0", Vela(0, false), Sheet.Pivot.BottomCentre);
        s.Add("vela_stand_1", Vela(0, false, 1), Sheet.Pivot.BottomCentre);
        int[] attackArms = { 0, 1, 1, 2, 2, 2 };
        for (int k = 0; k < attackArms.Length; k++) s.Add($"vela_attack_{k}", Vela(attackArms[k], k > 1), Sheet.Pivot.BottomCentre);
        s.Add("vela_spell_0", Vela(2, true), Sheet.Pivot.BottomCentre);
        s.Add("vela_spell_1", Vela(2, true, 1), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 4; k++) s.Add($"whip_{k}", Whip(k), Sheet.Pivot.LeftCentre);
        for (int k = 0; k < 2; k++) s.Add($"gem_{k}", Gem(k), Sheet.Pivot.Centre);
        for (int k = 0; k < 4; k++) s.Add($"hypno_{k}", Hypno(k), Sheet.Pivot.Centre);
        for (int k = 0; k < 5; k++) s.Add($"flash_{k}", Flash(k), Sheet.Pivot.Centre);
        for (int k = 0; k < 4; k++) s.Add($"burst_{k}", Burst(k), Sheet.Pivot.Centre);
        s.Add("castle_0", Castle(), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 2; k++) s.Add($"queen_{k}", Queen(k), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 4; k++) s.Add($"demon_{k}", Demon(k), Sheet.Pivot.Centre);
        for (int k = 0; k < 2; k++)
        {
            s.Add($"ship_fly_{k}", Ship(k, false), Sheet.Pivot.Centre);
            s.Add($"ship_boost_{k}", Ship(k, true), Sheet.Pivot.Centre);
            s.Add($"ship_flyrev_{k}", Flip(Ship(k, false)), Sheet.Pivot.Centre);
            s.Add($"ship_boostrev_{k}", Flip(Ship(k, true)), Sheet.Pivot.Centre);
        }
        for (int k = 0; k < 4; k++) s.Add($"station_{k}", StationBreaking(k), Sheet.Pivot.Centre);
        s.Add("space_0", Space(), Sheet.Pivot.Centre);
        s.Add("cabin_0", Cabin(), Sheet.Pivot.Centre);
        s.Add("dawn_0", Dawn(), Sheet.Pivot.Centre);
        s.Add("dusk_0", Dusk(), Sheet.Pivot.Centre);
        output.Save(s);

        var panels = new Sheet("story_endings");
        foreach (var (name, painter) in new (string, Func<Image>)[]
                 { ("fail", PanelFail), ("escape", PanelEscape), ("spell", PanelSpell), ("good", PanelGood), ("bad", PanelBad) })
        {
            var img = painter();
            Scenery.Frame(img);
            panels.Add($"panel_{name}_0", img, Sheet.Pivot.Centre);
        }
        output.Save(panels);

        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");
        // The engineer: 0 standing, 1 the hypnotised whip attack, which ends in the spell's stance and shows the choice.
        output.WriteText(Path("endings_vela"), Controller("stand",
            [("stand", "vela_stand", 2, 2, true), ("attack", "vela_attack", 6, 8, false), ("spell", "vela_spell", 2, 3, true)],
            [("stand", 0), ("attack", 1), ("spell", 2)], [("attack", 5, "showButtons")], setOnEnd: ("attack", 2)));
        // The endings' stage scripts, as events of the engineer's standing clip (one pass of 6 s, then she stands on).
        output.WriteText(Path("endings_vela_good"), Controller("scene",
            [("scene", "vela_spell", 2, 1, false), ("stand", "vela_stand", 2, 2, true)],
            [], [("scene", 1, "destroyDemon"), ("scene", 1, "showSunburst")], then: ("scene", "stand")));
        output.WriteText(Path("endings_vela_bad"), Controller("scene",
            [("scene", "vela_spell", 2, 1, false), ("stand", "vela_spell", 2, 3, true)],
            [], [("scene", 1, "becomeQueen"), ("scene", 1, "destroyCastle")], then: ("scene", "stand")));
        output.WriteText(Path("endings_whip"), Controller("lash", [("lash", "whip", 4, 10, false)], [], []));
        output.WriteText(Path("endings_gem"), Controller("glow", [("glow", "gem", 2, 3, true)], [], []));
        output.WriteText(Path("endings_hypno"), Controller("spin", [("spin", "hypno", 4, 8, true)], [], []));
        output.WriteText(Path("endings_flash"), Controller("flash", [("flash", "flash", 5, 12, false)], [], []));
        output.WriteText(Path("endings_burst"), Controller("turn", [("turn", "burst", 4, 6, true)], [], []));
        output.WriteText(Path("endings_queen"), Controller("stand", [("stand", "queen", 2, 2, true)], [], []));
        output.WriteText(Path("endings_demon"), Controller("hover", [("hover", "demon", 4, 6, true)], [], []));
        // The ship: 0 flying, 1 boosting away; 2 and 3 the same seen the other way.
        output.WriteText(Path("endings_ship"), Controller("fly",
            [("fly", "ship_fly", 2, 10, true), ("boost", "ship_boost", 2, 12, true), ("flyrev", "ship_flyrev", 2, 10, true), ("boostrev", "ship_boostrev", 2, 12, true)],
            [("fly", 0), ("boost", 1), ("flyrev", 2), ("boostrev", 3)], []));
        output.WriteText(Path("endings_station"), Controller("break", [("break", "station", 4, 1, false)], [], []));
    }

    static Image Flip(Image src)
    {
        var img = new Image(src.W, src.H);
        img.Blit(src, 0, 0, flipX: true);
        return img;
    }

    static string Controller(string start, (string state, string clip, int frames, int fps, bool loop)[] states,
        (string to, int value)[] transitions, (string state, int frame, string call)[] events,
        (string from, string to)? then = null, (string state, int value)? setOnEnd = null)
    {
        var sb = new StringBuilder("{\n  \"parameters\": { \"AnimState\": 0 },\n");
        sb.Append($"  \"start\": {Js.Str(start)},\n  \"states\": {{\n");
        for (int i = 0; i < states.Length; i++)
        {
            var (state, clip, frames, fps, loop) = states[i];
            var list = string.Join(", ", Enumerable.Range(0, frames).Select(k => Js.Str($"endings:{clip}_{k}")));
            sb.Append($"    {Js.Str(state)}: {{ \"frames\": [{list}], \"fps\": {fps}, \"loop\": {(loop ? "true" : "false")}")
              .Append(then?.from == state ? $", \"then\": {Js.Str(then.Value.to)}" : "")
              .Append(setOnEnd?.state == state ? $", \"setOnEnd\": {{ \"AnimState\": {setOnEnd.Value.value} }}" : "")
              .Append($" }}{(i < states.Length - 1 ? "," : "")}\n");
        }
        sb.Append("  },\n  \"transitions\": [");
        for (int i = 0; i < transitions.Length; i++)
            sb.Append($"\n    {{ \"to\": {Js.Str(transitions[i].to)}, \"when\": {{ \"AnimState\": {transitions[i].value} }} }}{(i < transitions.Length - 1 ? "," : "\n  ")}");
        sb.Append("],\n  \"events\": [");
        for (int i = 0; i < events.Length; i++)
            sb.Append($"\n    {{ \"state\": {Js.Str(events[i].state)}, \"frame\": {events[i].frame}, \"call\": {Js.Str(events[i].call)} }}{(i < events.Length - 1 ? "," : "\n  ")}");
        sb.Append("]\n}\n");
        return sb.ToString();
    }
}
