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

    public static Image Backdrop()
    {
        var img = new Image(256, 144);
        Backgrounds.Gradient(img, "nnnbbu", 0, 144);
        Scenery.Stars(img, 0x7171, 140);
        // sun flare at the top-left
        img.Disc(18, 14, 22, Pal.Alpha(C('o'), 25));
        img.Disc(18, 14, 12, Pal.Alpha(C('y'), 50));
        img.Disc(18, 14, 5, C('Y'));
        img.Disc(18, 14, 3, C('w'));
        Scenery.Planet(img, 200, 190, 100, "nbucC", 'i');
        Scenery.Station(img, 86, 104, 2);
        return img;
    }

    public static void Build(Sources src, Output output, PixelFont font)
    {
        var s = new Sheet("title");
        var logo = Logo(font);
        var back = Backdrop();
        s.Add("logo_0", logo, Sheet.Pivot.Centre);
        s.Add("backdrop_0", back, Sheet.Pivot.TopLeft);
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
