namespace ArtGen;

/// <summary>
/// The device glyphs of prompts (sheet <c>glyphs</c>): the gamepad's face buttons A, B, X, Y as coloured discs with their
/// letter (<c>pad_0</c> to <c>pad_3</c>), the shoulder buttons LB and RB, BACK and START, the stick clicks L3 and R3
/// (<c>pad_4</c> to <c>pad_9</c>), and a keyboard key cap (<c>key_0</c>, the key's name is written over it). Also the
/// game's icon: a 32 × 32 picture (the logo's amber ring over the planet's rim, on the night sky) written 4 × as
/// <c>desktop/heliox.png</c> for the Linux desktop entry, as <c>desktop/Icon.bmp</c> for the window, and as
/// <c>desktop/Icon.ico</c> for the Windows program.
/// </summary>
public static class Glyphs
{
    static uint C(char c) => Pal.C(c);

    public static void Build(Output output, PixelFont font)
    {
        var s = new Sheet("glyphs") { MaxWidth = 128 };
        var faces = new[] { ("A", "gGvV"), ("B", "ReEE"), ("X", "bucC"), ("Y", "aroy") };
        for (int i = 0; i < faces.Length; i++) s.Add($"pad_{i}", Face(font, faces[i].Item1, faces[i].Item2), Sheet.Pivot.Centre);
        var pills = new[] { "LB", "RB", "BACK", "START", "L3", "R3" };
        for (int i = 0; i < pills.Length; i++) s.Add($"pad_{i + 4}", Pill(font, pills[i], i >= 4), Sheet.Pivot.Centre);
        s.Add("key_0", KeyCap(15), Sheet.Pivot.Centre);
        output.Save(s);

        var icon = Icon();
        var big = icon.Scaled(4);
        output.WriteBytes(Path.Combine(output.Root, "desktop", "heliox.png"), Png.Encode(big));
        output.WriteBytes(Path.Combine(output.Root, "desktop", "Icon.bmp"), Bmp(icon.Scaled(2)));
        output.WriteBytes(Path.Combine(output.Root, "desktop", "Icon.ico"), Ico(Png.Encode(big), big.W));
        output.Preview("icon", big, 2);
    }

    /// <summary>A face button: a shaded disc in its colour with the letter in white, a dark rim and a drop shadow.</summary>
    static Image Face(PixelFont font, string letter, string ramp)
    {
        var img = new Image(15, 15);
        img.Disc(7.5, 8.3, 7, Pal.Alpha(C('K'), 160));
        img.Disc(7.5, 7.5, 7, C('K'));
        var disc = new Image(15, 15);
        Hud.ShadedDisc(disc, 7.5, 7.5, 6.2, ramp[3].ToString() + ramp[2] + ramp[1] + ramp[0], false);
        img.Blit(disc, 0, 0);
        int w = font.Measure(letter);
        font.Draw(img, 8 - (w + 1) / 2, 3, letter, C('w'));
        return img;
    }

    /// <summary>A rounded button with its name: the shoulders and BACK/START are steel pills, the stick clicks round.</summary>
    static Image Pill(PixelFont font, string name, bool stick)
    {
        int w = Math.Max(stick ? 15 : 17, font.Measure(name) + 8);
        var img = new Image(w, 13);
        img.Fill(1, 1, w - 2, 12, Pal.Alpha(C('K'), 150));
        img.Fill(1, 0, w - 2, 12, C('K'));
        img.Fill(0, 1, w, 10, C('K'));
        img.Fill(1, 1, w - 2, 10, C(stick ? 'd' : 's'));
        img.HLine(2, w - 3, 1, C(stick ? 's' : 'l'));
        img.HLine(2, w - 3, 10, C('d'));
        font.Draw(img, (w - font.Measure(name)) / 2, 2, name, C('w'));
        return img;
    }

    /// <summary>A key cap seen from above: pale top, a darker front edge, an ink outline.</summary>
    static Image KeyCap(int w)
    {
        var img = new Image(w, 15);
        img.Fill(1, 0, w - 2, 15, C('K'));
        img.Fill(0, 1, w, 13, C('K'));
        img.Fill(1, 1, w - 2, 13, C('m'));
        img.Fill(2, 1, w - 4, 10, C('l'));
        img.HLine(2, w - 3, 1, C('p'));
        return img;
    }

    /// <summary>The game's icon at 32 × 32.</summary>
    static Image Icon()
    {
        var img = new Image(32, 32);
        // night sky in a rounded square, a few stars
        img.Fill(1, 0, 30, 32, C('K'));
        img.Fill(0, 1, 32, 30, C('K'));
        img.Fill(2, 1, 28, 30, C('n'));
        img.Fill(1, 2, 30, 28, C('n'));
        foreach (var (x, y) in new[] { (5, 5), (25, 4), (27, 12), (4, 17), (9, 10), (22, 8) }) img.Set(x, y, C(x % 2 == 0 ? 'p' : 'l'));
        // the planet's rim along the bottom
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                double dx = x + 0.5 - 16, dy = y + 0.5 - 62;
                double d = Math.Sqrt(dx * dx + dy * dy);
                if (d > 40 || !img.Opaque(x, y) || img[x, y] == C('K')) continue;
                img[x, y] = d > 39 ? C('C') : d > 37 ? C('c') : C('u');
            }
        // the amber ring of the logo's O, lit from the top-left
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                double dx = x + 0.5 - 16, dy = y + 0.5 - 14;
                double d = Math.Sqrt(dx * dx + dy * dy);
                if (d > 10.5 || d < 5.5) continue;
                bool rim = d > 9.6 || d < 6.4;
                double lit = -(dx + dy) / 14;
                img[x, y] = rim ? C('K') : lit > 0.3 ? C('Y') : lit > -0.2 ? C('y') : lit > -0.6 ? C('o') : C('r');
            }
        img.Fill(15, 3, 2, 2, C('Y')); // the glint on top of the ring
        return img;
    }

    /// <summary>A 32-bit BMP with an alpha channel (a version-4 header with bit masks), bottom row first.</summary>
    static byte[] Bmp(Image img)
    {
        int pixels = img.W * img.H * 4, header = 14 + 108;
        var b = new byte[header + pixels];
        void U16(int at, int v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); }
        void U32(int at, uint v) { for (int i = 0; i < 4; i++) b[at + i] = (byte)(v >> (8 * i)); }
        b[0] = (byte)'B'; b[1] = (byte)'M';
        U32(2, (uint)b.Length); U32(10, (uint)header);
        U32(14, 108); U32(18, (uint)img.W); U32(22, (uint)img.H); U16(26, 1); U16(28, 32); U32(30, 3); U32(34, (uint)pixels);
        U32(38, 2835); U32(42, 2835);
        U32(54, 0x00FF0000); U32(58, 0x0000FF00); U32(62, 0x000000FF); U32(66, 0xFF000000);
        U32(70, 0x73524742); // 'sRGB'
        int o = header;
        for (int y = img.H - 1; y >= 0; y--)
            for (int x = 0; x < img.W; x++)
            {
                uint c = img[x, y]; // RGBA, red in the top byte
                b[o++] = (byte)(c >> 8); b[o++] = (byte)(c >> 16); b[o++] = (byte)(c >> 24); b[o++] = (byte)c;
            }
        return b;
    }

    /// <summary>An icon file holding one PNG picture.</summary>
    static byte[] Ico(byte[] png, int size)
    {
        var b = new byte[6 + 16 + png.Length];
        b[2] = 1; b[4] = 1;
        b[6] = (byte)(size >= 256 ? 0 : size); b[7] = (byte)(size >= 256 ? 0 : size);
        b[10] = 1; b[12] = 32;
        for (int i = 0; i < 4; i++) b[14 + i] = (byte)(png.Length >> (8 * i));
        b[18] = 22;
        png.CopyTo(b, 22);
        return b;
    }
}
