namespace ArtGen;

/// <summary>Title logo and title-screen backdrop.</summary>
public static class Title
{
    static uint C(char c) => Pal.C(c);

    public static Image Logo(PixelFont font)
    {
        const int s = 4;
        var img = new Image(160, 40);
        var letters = new Image(160, 40);
        string word = "HELIOX";
        int w = font.Measure(word) * s;
        int x0 = (160 - w) / 2, y0 = 5;
        font.Draw(letters, x0, y0, word, C('w'), s);
        // metal lettering: bright at the top, a cyan seam across the middle, darker at the base;
        // the O is the station's sun
        int oStart = x0 + font.Measure("HELI") * s + s, oEnd = oStart + 5 * s;
        letters.Map((x, y, c) =>
        {
            if (Image.A(c) == 0) return 0u;
            int ly = y - y0;
            bool sun = x >= oStart && x < oEnd;
            string ramp = sun ? "YYyyyoooor" : "wwpppllmms";
            int i = Math.Clamp(ly * ramp.Length / 28, 0, ramp.Length - 1);
            uint col = C(ramp[i]);
            if (!sun && (ly == 13 || ly == 14)) col = C(ly == 13 ? 'C' : 't');
            // bevel: top-left edges lit, bottom-right edges dark
            bool topEdge = Image.A(letters[x, y - 1]) == 0 || Image.A(letters[x - 1, y]) == 0;
            bool botEdge = Image.A(letters[x, y + 1]) == 0 || Image.A(letters[x + 1, y]) == 0;
            if (topEdge) col = C(sun ? 'Y' : 'w');
            else if (botEdge) col = C(sun ? 'a' : 'd');
            return col;
        });
        // glow behind the sun letter
        // drop shadow and double outline
        var shadow = letters.Silhouette(C('K'));
        shadow.Outline(C('K'), true);
        img.Blit(shadow, 2, 2);
        var outlined = letters.Clone();
        outlined.Outline(C('K'), true);
        img.Blit(outlined, 0, 0);
        // small sun rays around the O
        double cx = (oStart + oEnd) / 2.0, cy = y0 + 14;
        for (int k = 0; k < 8; k++)
        {
            double a = k * Math.PI / 4 + Math.PI / 8;
            for (int r = 17; r < 20; r++) img.Blend((int)(cx + Math.Cos(a) * r), (int)(cy + Math.Sin(a) * r), Pal.Alpha(C('y'), 150));
        }
        return img;
    }

    public static Image Backdrop() => Backdrop(true);

    /// <summary>The backdrop; without <paramref name="whole"/> only the sky, the sun and the planet (the title's living layers add the rest).</summary>
    static Image Backdrop(bool whole)
    {
        var img = new Image(256, 144);
        Backgrounds.Gradient(img, "nnnbbu", 0, 144);
        if (whole) Scenery.Stars(img, 0x7171, 140);
        // sun flare at the top-left
        img.Disc(18, 14, 22, Pal.Alpha(C('o'), 25));
        img.Disc(18, 14, 12, Pal.Alpha(C('y'), 50));
        img.Disc(18, 14, 5, C('Y'));
        img.Disc(18, 14, 3, C('w'));
        Scenery.Planet(img, 200, 190, 100, "nbucC", 'i');
        if (whole) Scenery.Station(img, 86, 104, 2);
        return img;
    }

    /// <summary>Half the stars of the title sky, on their own layer so they can twinkle.</summary>
    static Image StarLayer(uint seed)
    {
        var img = new Image(256, 144);
        Scenery.Stars(img, seed, 70);
        return img;
    }

    /// <summary>The planet's lit limb, a thin bright arc facing the sun, drawn alone so its light can swell and fade.</summary>
    static Image PlanetLight()
    {
        var img = new Image(256, 144);
        const double cx = 200, cy = 190, r = 100;
        for (int y = 0; y < img.H; y++)
            for (int x = 0; x < img.W; x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy, d = Math.Sqrt(dx * dx + dy * dy);
                if (d > r + 3 || d < r - 6) continue;
                double facing = (-dx - dy) / (d * Math.Sqrt(2));
                if (facing < 0.2) continue;
                int a = (int)((d <= r ? 1 - (r - d) / 6 : 1 - (d - r) / 3) * facing * 170) + (Backgrounds.Bayer(x, y) - 8) * 3;
                if (a > 8) img[x, y] = Pal.Alpha(C(d <= r ? 'i' : 'C'), a);
            }
        return img;
    }

    /// <summary>The station alone, to drift across the sky.</summary>
    static Image Satellite()
    {
        var img = new Image(90, 40);
        Scenery.Station(img, 45, 20, 2);
        return img;
    }

    public static void Build(Sources src, Output output, PixelFont font)
    {
        var s = new Sheet("title");
        var logo = Logo(font);
        var back = Backdrop();
        s.Add("logo_0", logo, Sheet.Pivot.Centre);
        s.Add("backdrop_0", back, Sheet.Pivot.TopLeft);
        s.Add("sky_0", Backdrop(false), Sheet.Pivot.TopLeft);
        s.Add("stars_0", StarLayer(0x7171), Sheet.Pivot.TopLeft);
        s.Add("stars_1", StarLayer(0x2b2b), Sheet.Pivot.TopLeft);
        s.Add("planet_light_0", PlanetLight(), Sheet.Pivot.TopLeft);
        s.Add("satellite_0", Satellite(), Sheet.Pivot.Centre);
        output.Save(s);
        if (output.PreviewDir != null)
        {
            var screen = back.Clone();
            screen.Blit(logo, 48, 14);
            const string press = "PRESS START";
            font.Draw(screen, 128 - font.Measure(press) / 2 + 1, 121, press, C('K'));
            font.Draw(screen, 128 - font.Measure(press) / 2, 120, press, C('w'));
            output.Preview("title_screen", screen, 3);
        }
    }
}
