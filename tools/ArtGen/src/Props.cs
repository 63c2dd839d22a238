using System.Text;

namespace ArtGen;

/// <summary>
/// Props sheet: the doors and gates of the rooms (sliding door halves, key-coloured shutters, lock barriers),
/// the pickups with their glow, their name signs and the burst they leave, the key-needed sign, the save
/// statue with its light column, and the bonfire with its flame. Also writes the props' animation controllers.
/// </summary>
public static class Props
{
    static uint C(char c) => Pal.C(c);

    /// <summary>Pickups: frame name, icon grid, glow colour, sign text.</summary>
    public static readonly (string Name, string Icon, char Glow, string Sign)[] Items =
    [
        ("gun", "icon_gun", 'C', "BLASTER"),
        ("potion", "icon_potion", 'E', "MAX HEALTH UP"),
        ("key_green", "icon_key", 'V', "GREEN KEY"),
        ("key_blue", "key_blue", 'C', "BLUE KEY"),
        ("double_jump", "icon_double_jump", 'i', "DOUBLE JUMP"),
        ("wall_slide", "icon_wall_slide", 'y', "WALL SLIDE"),
        ("gas_mask", "icon_gas_mask", 'V', "GAS MASK"),
        ("disk", "icon_disk", 'C', "DATA DISK"),
    ];

    /// <summary>Lock and shutter colours: name, light ramp (dark, mid, bright).</summary>
    static readonly (string Name, string Ramp)[] Colours = [("green", "GvV"), ("blue", "ucC"), ("red", "ReE")];

    static Image Recolour(Image src, string from, string to)
    {
        var r = src.Clone();
        r.Map((x, y, p) =>
        {
            for (int i = 0; i < from.Length; i++)
                if (p == C(from[i])) return C(to[i]);
            return p;
        });
        return r;
    }

    /// <summary>A soft halo around the icon's shape, pulsing with the frame.</summary>
    static Image Pickup(Image icon, char glow, int f)
    {
        const int S = 20;
        var img = new Image(S, S);
        int ox = (S - icon.W) / 2, oy = (S - icon.H) / 2 + (f == 1 || f == 2 ? -1 : 0);
        int[] strength = [70, 110, 150, 110];
        // distance field to the icon, a few pixels out
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                double best = 99;
                for (int j = 0; j < icon.H; j++)
                    for (int i = 0; i < icon.W; i++)
                        if (icon.Opaque(i, j))
                        {
                            double dx = x - (ox + i), dy = y - (oy + j);
                            best = Math.Min(best, Math.Sqrt(dx * dx + dy * dy));
                        }
                if (best > 0 && best <= 3.2)
                    img.Blend(x, y, Pal.Alpha(C(glow), (int)(strength[f] * (1 - (best - 0.5) / 3.2))));
            }
        img.Blit(icon, ox, oy);
        // a glint that runs over the icon
        int gx = ox + 1 + f * Math.Max(1, icon.W / 4), gy = oy + 1;
        if (icon.Opaque(gx, gy - oy + oy)) img.Blend(gx, gy, Pal.Alpha(C('w'), 200));
        if (f == 2) { img.Blend(ox + icon.W, oy - 1, C('w')); img.Blend(ox + icon.W - 1, oy - 1, Pal.Alpha(C('i'), 160)); img.Blend(ox + icon.W, oy - 2, Pal.Alpha(C('i'), 160)); }
        return img;
    }

    /// <summary>A text plate like the save sign: ink border, teal body, lit top edge.</summary>
    static Image TextSign(PixelFont font, string text, char body, char lit, char shade)
    {
        int tw = font.Measure(text);
        int w = tw + 10, h = 14;
        var img = new Image(w, h);
        img.Fill(0, 0, w, h, C('K'));
        img.Fill(1, 1, w - 2, h - 2, C(body));
        img.HLine(1, w - 2, 1, C(lit));
        img.HLine(1, w - 2, h - 2, C(shade));
        font.Draw(img, 5, 3, text, C('K'));
        font.Draw(img, 5, 2, text, C('w'));
        return img;
    }

    /// <summary>One half of a sliding door: a steel slab with ribs and a hazard edge where the halves meet.</summary>
    static Image DoorHalf(bool top)
    {
        const int w = 14, h = 24;
        var img = new Image(w, h);
        img.Fill(0, 0, w, h, C('K'));
        img.Fill(1, 0, w - 2, h, C('m'));
        img.VLine(1, 0, h - 1, C('l'));
        img.VLine(w - 2, 0, h - 1, C('s'));
        for (int y = 3; y < h - 4; y += 5) { img.HLine(3, w - 4, y, C('s')); img.HLine(3, w - 4, y + 1, C('l')); }
        // hazard stripes on the meeting edge
        int e0 = top ? h - 4 : 0;
        for (int y = e0; y < e0 + 4; y++)
            for (int x = 1; x < w - 1; x++)
                img[x, y] = ((x + y) / 2 % 2 == 0) ? C('y') : C('K');
        img.HLine(0, w - 1, top ? h - 1 : 0, C('K'));
        // status light
        int ly = top ? h - 7 : 6;
        img.Set(w / 2 - 1, ly, C('e')); img.Set(w / 2, ly, C('E'));
        return img;
    }

    /// <summary>A key-coloured shutter: closed (slats to the floor) or open (rolled up under the lintel).</summary>
    static Image Shutter(string ramp, bool open)
    {
        const int w = 16, h = 48;
        var img = new Image(w, h);
        // the frame posts stay either way
        img.Fill(0, 0, 3, h, C('K')); img.Fill(w - 3, 0, 3, h, C('K'));
        img.VLine(1, 0, h - 1, C('s')); img.VLine(w - 2, 0, h - 1, C('s'));
        img.Fill(0, 0, w, 5, C('K'));
        img.Fill(1, 1, w - 2, 3, C('d'));
        img.HLine(1, w - 2, 1, C('m'));
        int bottom = open ? 9 : h;
        for (int y = 5; y < bottom; y++)
            for (int x = 3; x < w - 3; x++)
                img[x, y] = (y - 5) % 4 == 0 ? C('K') : (y - 5) % 4 == 1 ? C('l') : C('m');
        if (open) img.HLine(3, w - 4, bottom, C('K'));
        // the colour light on the lintel: bright when open, dim when closed
        uint light = C(open ? ramp[2] : ramp[0]);
        img.Set(w / 2 - 1, 2, light); img.Set(w / 2, 2, light);
        if (open) { img.Blend(w / 2 - 2, 2, Pal.Alpha(C(ramp[1]), 160)); img.Blend(w / 2 + 1, 2, Pal.Alpha(C(ramp[1]), 160)); }
        // a coloured band across the closed shutter
        if (!open)
            for (int x = 3; x < w - 3; x++) { img[x, 24] = C(ramp[1]); img[x, 25] = C(ramp[0]); }
        return img;
    }

    /// <summary>A lock barrier: a humming field between two emitters, with a padlock plate of its colour.</summary>
    static Image Lock(string ramp, int f)
    {
        const int w = 16, h = 48;
        var img = new Image(w, h);
        // emitters at top and bottom
        foreach (int y0 in new[] { 0, h - 5 })
        {
            img.Fill(1, y0, w - 2, 5, C('K'));
            img.Fill(2, y0 + 1, w - 4, 3, C('s'));
            img.HLine(2, w - 3, y0 + 1, C('l'));
            img.Set(w / 2, y0 == 0 ? 4 : y0, C(ramp[2]));
        }
        // the field: vertical strands that shimmer with the frame
        for (int y = 5; y < h - 5; y++)
            for (int x = 3; x < w - 3; x++)
            {
                double wave = Math.Sin((y + f * 3) * 0.7 + x * 1.3);
                int a = (x % 3 == 1 ? 150 : 60) + (int)(wave * 40);
                img.Blend(x, y, Pal.Alpha(C(wave > 0.6 ? ramp[2] : ramp[1]), a));
            }
        // the padlock plate in the middle
        int px = 3, py = 17;
        img.Fill(px, py + 4, 10, 9, C('K'));
        img.Fill(px + 1, py + 5, 8, 7, C(ramp[1]));
        img.HLine(px + 1, px + 8, py + 5, C(ramp[2]));
        img.HLine(px + 1, px + 8, py + 11, C(ramp[0]));
        img.Ring(px + 5, py + 4.5, 3.6, 1.6, C('K'));
        img.Ring(px + 5, py + 4.5, 2.8, 1, C('l'));
        img.Fill(px + 4, py + 7, 2, 3, C('K'));
        return img;
    }

    /// <summary>The burst a pickup (or an opened lock) leaves: a flash, then sparks flying out and fading.</summary>
    static Image Burst(int f, char a, char b)
    {
        const int S = 32;
        var img = new Image(S, S);
        double c = S / 2.0;
        if (f == 0) { img.Disc(c, c, 5, Pal.Alpha(C(a), 200)); img.Disc(c, c, 3, C('w')); return img; }
        if (f == 5) { img.Blend(S / 2, S / 2, Pal.Alpha(C(a), 40)); return img; }
        img.Ring(c, c, 3 + f * 2.6, 1.2, Pal.Alpha(C(a), 220 - f * 40));
        for (int k = 0; k < 10; k++)
        {
            double ang = k * Math.PI / 5 + (k % 2) * 0.3;
            double r = 4 + f * 2.8 + (k % 3);
            int x = (int)Math.Floor(c + Math.Cos(ang) * r), y = (int)Math.Floor(c + Math.Sin(ang) * r);
            img.Blend(x, y, Pal.Alpha(C(k % 2 == 0 ? 'w' : b), 255 - f * 45));
            if (f < 3) img.Blend(x - Math.Sign(Math.Cos(ang)), y - Math.Sign(Math.Sin(ang)), Pal.Alpha(C(b), 160));
        }
        return img;
    }

    /// <summary>The key-needed sign: a small board with a key and a blinking mark.</summary>
    static Image KeySign(GridFile g, int f)
    {
        var key = Recolour(g.Img("icon_key"), "GvVK", "mlpK");
        int w = key.W + 12, h = 14;
        var img = new Image(w, h + 4);
        img.Fill(0, 0, w, h, C('K'));
        img.Fill(1, 1, w - 2, h - 2, C('R'));
        img.HLine(1, w - 2, 1, C('e'));
        img.Blit(key, 2, (h - key.H) / 2);
        uint mark = C(f == 0 ? 'Y' : 'o');
        img.VLine(w - 5, 3, 7, mark); img.VLine(w - 4, 3, 7, mark);
        img.Set(w - 5, 9, mark); img.Set(w - 4, 9, mark);
        // the post
        img.Fill(w / 2 - 1, h, 2, 4, C('s'));
        return img;
    }

    /// <summary>The save statue: a kneeling steel sentinel on a plinth, holding up a teal core that pulses.</summary>
    static Image Statue(int f)
    {
        const int w = 20, h = 36;
        var img = new Image(w, h);
        // plinth
        img.Fill(1, h - 7, w - 2, 7, C('K'));
        img.Fill(2, h - 6, w - 4, 5, C('s'));
        img.HLine(2, w - 3, h - 6, C('l'));
        img.HLine(3, w - 4, h - 3, C('T'));
        // body: a tapering column with shoulders
        for (int y = 10; y < h - 7; y++)
        {
            int half = y < 14 ? 6 : 4 + (y - 14) / 6;
            for (int x = w / 2 - half; x < w / 2 + half; x++)
                img[x, y] = x < w / 2 - half + 2 ? C('l') : x >= w / 2 + half - 2 ? C('s') : C('m');
        }
        // head with visor
        img.Fill(7, 5, 6, 6, C('m'));
        img.HLine(7, 12, 5, C('l'));
        img.HLine(8, 11, 8, C('T'));
        // arms raised to the core
        img.Line(4, 12, 5, 4, C('l')); img.Line(15, 12, 14, 4, C('s'));
        img.Outline(C('K'));
        // the core above the head, pulsing
        double r = f == 1 ? 3.2 : 2.6;
        img.Disc(10, 2.5, r + 1.5, Pal.Alpha(C('T'), f == 1 ? 110 : 60));
        img.Disc(10, 2.5, r, C('T'));
        img.Disc(9.5, 2, r * 0.5, C('i'));
        return img;
    }

    /// <summary>The column of light that rises over the statue while it saves.</summary>
    static Image SaveBeam(int f)
    {
        const int w = 24, h = 48;
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double dx = Math.Abs(x + 0.5 - w / 2.0) / (w / 2.0);
                double fade = y / (double)h;
                int a = (int)((1 - dx * dx) * 120 * fade);
                if (a > 0) img.Blend(x, y, Pal.Alpha(C(dx < 0.25 ? 'i' : 'T'), a));
            }
        var rng = new Rng(0x5A7E + (uint)f);
        for (int i = 0; i < 9; i++)
        {
            int x = 3 + rng.Int(w - 6), y = (rng.Int(h) - f * 6 + h * 4) % h;
            img.Blend(x, y, C(i % 3 == 0 ? 'w' : 'i'));
            img.Blend(x, y + 1, Pal.Alpha(C('T'), 160));
        }
        return img;
    }

    /// <summary>The bonfire: a steel brazier with charred logs.</summary>
    static Image Brazier()
    {
        const int w = 22, h = 14;
        var img = new Image(w, h);
        // logs
        img.Line(4, 4, 17, 1, C('a')); img.Line(4, 5, 17, 2, C('r'));
        img.Line(4, 1, 17, 4, C('h')); img.Line(4, 2, 17, 5, C('a'));
        // bowl
        for (int y = 5; y < 10; y++)
        {
            int inset = (y - 5) / 2;
            img.HLine(1 + inset, w - 2 - inset, y, y == 5 ? C('l') : C('m'));
        }
        // legs
        img.VLine(6, 10, h - 1, C('s')); img.VLine(15, 10, h - 1, C('s'));
        img.HLine(4, 8, h - 1, C('s')); img.HLine(13, 17, h - 1, C('s'));
        img.Outline(C('K'));
        return img;
    }

    static Image Flame(int f)
    {
        const int w = 18, h = 22;
        var img = new Image(w, h);
        // three tongues of different heights that lick upwards in turn
        double[] cx = [5.5, 9, 12.5], tall = [0.62, 1.0, 0.7];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double ny = (h - y) / (double)h;               // 0 at the base, 1 at the top
                double heat = 0;
                for (int k = 0; k < 3; k++)
                {
                    double top = tall[k] * (0.85 + 0.15 * Math.Sin(f * Math.PI / 2 + k * 2.1));
                    if (ny > top) continue;
                    double rel = ny / top;
                    double sway = Math.Sin(rel * 3.5 + f * 1.6 + k) * 1.6 * rel;
                    double half = (1 - rel) * (k == 1 ? 4.8 : 3.4) + 0.4;
                    double d = Math.Abs(x + 0.5 - cx[k] - sway) / half;
                    if (d < 1) heat = Math.Max(heat, (1 - d) * (1 - rel * 0.7));
                }
                if (heat <= 0.02) continue;
                double n = ((Rng.Hash(x, y + f * 5, 0xF1A) & 0xFF) / 255.0 - 0.5) * 0.15;
                double t = heat + n;
                img[x, y] = C(t > 0.62 ? 'Y' : t > 0.42 ? 'y' : t > 0.2 ? 'o' : 'r');
            }
        // sparks
        var rng = new Rng(0xB0F + (uint)f);
        for (int i = 0; i < 3; i++) img.Blend(3 + rng.Int(w - 6), rng.Int(5), C(i == 0 ? 'Y' : 'o'));
        return img;
    }

    public static void Build(Sources src, Output output, PixelFont font)
    {
        var g = src.Grids("props.txt");
        var s = new Sheet("props");
        s.Add("door_top_0", DoorHalf(true), Sheet.Pivot.Centre);
        s.Add("door_bottom_0", DoorHalf(false), Sheet.Pivot.Centre);
        foreach (var (name, ramp) in Colours)
        {
            if (name == "red") continue;
            s.Add($"shutter_{name}_closed_0", Shutter(ramp, false), Sheet.Pivot.Centre);
            s.Add($"shutter_{name}_open_0", Shutter(ramp, true), Sheet.Pivot.Centre);
        }
        foreach (var (name, ramp) in Colours)
            for (int f = 0; f < 4; f++) s.Add($"lock_{name}_{f}", Lock(ramp, f), Sheet.Pivot.Centre);

        foreach (var (name, icon, glow, _) in Items)
        {
            var img = icon == "key_blue" ? Recolour(g.Img("icon_key"), "GvVg", "ucCb") : g.Img(icon);
            for (int f = 0; f < 4; f++) s.Add($"item_{name}_{f}", Pickup(img, glow, f), Sheet.Pivot.Centre);
        }
        foreach (var (name, _, _, sign) in Items)
            s.Add($"sign_{name}_0", TextSign(font, sign, 't', 'T', 'g'), Sheet.Pivot.Centre);
        for (int f = 0; f < 6; f++) s.Add($"burst_{f}", Burst(f, 'i', 'C'), Sheet.Pivot.Centre);
        for (int f = 0; f < 6; f++) s.Add($"unlock_{f}", Burst(f, 'Y', 'y'), Sheet.Pivot.Centre);
        for (int f = 0; f < 2; f++) s.Add($"keysign_{f}", KeySign(g, f), Sheet.Pivot.BottomCentre);

        for (int f = 0; f < 2; f++) s.Add($"statue_{f}", Statue(f), Sheet.Pivot.BottomCentre);
        for (int f = 0; f < 4; f++) s.Add($"savebeam_{f}", SaveBeam(f), Sheet.Pivot.BottomCentre);
        s.Add("brazier_0", Brazier(), Sheet.Pivot.BottomCentre);
        for (int f = 0; f < 4; f++) s.Add($"flame_{f}", Flame(f), Sheet.Pivot.BottomCentre);
        var sheet = output.Save(s);

        // animation controllers of the props (one clip each)
        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");
        foreach (var (name, _, _, _) in Items) output.WriteText(Path($"props_item_{name}"), Clip($"item_{name}", 4, 6, true));
        foreach (var (name, _) in Colours) output.WriteText(Path($"props_lock_{name}"), Clip($"lock_{name}", 4, 8, true));
        output.WriteText(Path("props_burst"), Clip("burst", 6, 14, false));
        output.WriteText(Path("props_unlock"), Clip("unlock", 6, 12, false));
        output.WriteText(Path("props_keysign"), Clip("keysign", 2, 3, true));
        output.WriteText(Path("props_statue"), Clip("statue", 2, 2, true));
        output.WriteText(Path("props_savebeam"), Clip("savebeam", 4, 10, true));
        output.WriteText(Path("props_flame"), Clip("flame", 4, 10, true));
        if (output.PreviewDir != null) Scene(output, s);
    }

    /// <summary>Preview only: the props side by side on a strip of floor, as they stand in a room.</summary>
    static void Scene(Output output, Sheet s)
    {
        var img = new Image(200, 80);
        img.Fill(0, 0, img.W, img.H, C('n'));
        img.Fill(0, 66, img.W, 14, C('s'));
        img.HLine(0, img.W - 1, 66, C('l'));
        Image F(string n) => s.Frames.First(f => f.Name == n).Img;
        void Put(string n, int x, int bottom) { var f = F(n); img.Blit(f, x, bottom - f.H); }
        Put("door_top_0", 4, 42); Put("door_bottom_0", 4, 66);
        Put("shutter_green_closed_0", 22, 66); Put("shutter_green_open_0", 40, 66);
        Put("lock_green_1", 58, 66); Put("lock_blue_2", 76, 66);
        Put("statue_1", 96, 66); Put("savebeam_1", 94, 60); Put("statue_0", 120, 66);
        Put("brazier_0", 144, 66); Put("flame_1", 146, 58);
        Put("item_potion_2", 168, 62); Put("item_key_green_2", 180, 48);
        Put("keysign_0", 166, 30); Put("sign_potion_0", 100, 14); Put("burst_2", 164, 76);
        output.Preview("props_scene", img, 5);
        var row = new Image(8 * 22, 22);
        for (int i = 0; i < Items.Length; i++) row.Blit(F($"item_{Items[i].Name}_2"), i * 22 + 1, 1);
        output.Preview("props_items", row, 8);
    }

    static string Clip(string frame, int count, int fps, bool loop)
    {
        var frames = string.Join(", ", Enumerable.Range(0, count).Select(k => Js.Str($"props:{frame}_{k}")));
        var sb = new StringBuilder("{\n  \"parameters\": {},\n  \"start\": \"play\",\n  \"states\": {\n");
        sb.Append($"    \"play\": {{ \"frames\": [{frames}], \"fps\": {fps}, \"loop\": {(loop ? "true" : "false")} }}\n");
        sb.Append("  },\n  \"transitions\": [],\n  \"events\": []\n}\n");
        return sb.ToString();
    }
}
