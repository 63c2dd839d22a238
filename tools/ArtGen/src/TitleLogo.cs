namespace ArtGen;

/// <summary>
/// The title logo's shine (sheet <c>title_logo</c>): a bright diagonal band sweeping across the lettering in
/// ten frames, the sun letter flaring as it passes; and the logo's controller <c>title_logo</c> ("AnimState" 0
/// the still logo, 1 the shine, whose last frame calls <c>backToIdle</c>).
/// </summary>
public static class TitleLogo
{
    const int Frames = 10;

    static Image Shine(Image logo, int k)
    {
        var img = logo.Clone();
        // the band's centre runs from left of the word to right of it
        double centre = -20 + k * (logo.W + 40) / (double)(Frames - 1);
        img.Map((x, y, c) =>
        {
            if (Image.A(c) == 0 || c == Pal.C('K')) return c;
            double d = Math.Abs(x + y * 0.6 - centre);
            if (d > 9) return c;
            // a white core inside a cyan sheen on the metal, a pale-yellow flare on the sun letter
            bool warm = (c >> 8 & 0xFF) < 0x90 && (c >> 24) > 0xC0;
            uint tint = d < 3 ? Pal.C(warm ? 'Y' : 'w') : Pal.C(warm ? 'y' : 'i');
            return Blend(c, tint, (int)(255 * (1 - d / 10)));
        });
        return img;
    }

    static uint Blend(uint under, uint over, int alpha)
    {
        uint Mix(int shift) => (uint)((((under >> shift) & 0xFF) * (255 - alpha) + ((over >> shift) & 0xFF) * alpha) / 255) << shift;
        return Mix(24) | Mix(16) | Mix(8) | (under & 0xFF);
    }

    public static void Build(Output output, PixelFont font)
    {
        var logo = Title.Logo(font);
        var s = new Sheet("title_logo");
        for (int k = 0; k < Frames; k++) s.Add($"shine_{k}", Shine(logo, k), Sheet.Pivot.Centre);
        output.Save(s);

        var shine = string.Join(", ", Enumerable.Range(0, Frames).Select(k => Js.Str($"title_logo:shine_{k}")));
        output.WriteText(System.IO.Path.Combine(output.Anims, "title_logo.anim.json"),
            "{\n  \"parameters\": { \"AnimState\": 0 },\n  \"start\": \"idle\",\n  \"states\": {\n" +
            "    \"idle\": { \"frames\": [\"title:logo_0\"], \"fps\": 1, \"loop\": true },\n" +
            $"    \"shine\": {{ \"frames\": [{shine}], \"fps\": 15, \"loop\": false }}\n  }},\n" +
            "  \"transitions\": [\n    { \"to\": \"idle\", \"when\": { \"AnimState\": 0 } },\n    { \"to\": \"shine\", \"when\": { \"AnimState\": 1 } }\n  ],\n" +
            $"  \"events\": [\n    {{ \"state\": \"shine\", \"frame\": {Frames - 1}, \"call\": \"backToIdle\" }}\n  ]\n}}\n");
    }
}
