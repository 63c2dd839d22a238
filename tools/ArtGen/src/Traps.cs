using System.Text;

namespace ArtGen;

/// <summary>
/// The traps sheet: laser housing, beam and end glows; the travelling electric emitter and its lightning; the
/// knife's housing and blade; the pendulum's pivot and its blade on a rod; the flamethrower nozzle and its
/// flame puffs; the glint over hidden spikes; the breakable torch; the blocks of the collapsing bridge; the
/// rubble on the hub stair; the elevator's car and call panel; the heart a torch may drop and its readout;
/// and the shine that sweeps over statues and keys. Hazards use hot reds, ambers and ice blue with an ink
/// outline so they read against every backdrop at 256 × 144. Also writes the traps' animation controllers.
/// </summary>
public static class Traps
{
    static uint C(char c) => Pal.C(c);

    static Image Outlined(Image img)
    {
        var r = new Image(img.W + 2, img.H + 2);
        r.Blit(img, 1, 1);
        r.Outline(C('K'));
        return r;
    }

    /// <summary>A horizontal beam piece that repeats edge to edge: a white-hot core in a red glow, with a ripple.</summary>
    static Image LaserBeam()
    {
        var img = new Image(16, 5);
        for (int x = 0; x < 16; x++)
        {
            int wobble = (x / 4) % 2;
            img[x, 0] = Pal.Alpha(C('e'), 70 + 40 * wobble);
            img[x, 1] = Pal.Alpha(C('E'), 200);
            img[x, 2] = x % 8 == 3 ? C('Y') : C('w');
            img[x, 3] = Pal.Alpha(C('E'), 200);
            img[x, 4] = Pal.Alpha(C('e'), 110 - 40 * wobble);
        }
        return img;
    }

    static Image Glow(char core, char halo, int r)
    {
        var img = new Image(9, 9);
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
            {
                double d = Math.Sqrt((x - 4) * (x - 4) + (y - 4) * (y - 4));
                if (d <= r - 2.5) img[x, y] = C('w');
                else if (d <= r - 1.2) img[x, y] = C(core);
                else if (d <= r) img[x, y] = Pal.Alpha(C(halo), 130);
            }
        return img;
    }

    /// <summary>A downward bolt that repeats top to bottom: a jagged ice-blue line in a cyan haze.</summary>
    static Image Lightning()
    {
        var img = new Image(7, 16);
        int[] path = [3, 4, 5, 4, 3, 2, 1, 2, 3, 4, 4, 3, 2, 2, 3, 3];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 7; x++) img[x, y] = Pal.Alpha(C('c'), Math.Abs(x - 3) <= 2 ? 60 : 25);
            int px = path[y];
            img[px, y] = C('w');
            if (px > 0) img[px - 1, y] = C('i');
            if (px < 6) img[px + 1, y] = C('C');
        }
        return img;
    }

    /// <summary>The pendulum: a chain rod from the pivot (top centre) to the crescent blade.</summary>
    static Image Pendulum(Image blade)
    {
        const int rod = 40;
        var img = new Image(blade.W, rod + blade.H);
        int cx = blade.W / 2;
        for (int y = 0; y < rod + 2; y++)
        {
            img[cx - 1, y] = C('K'); img[cx + 1, y] = C('K');
            img[cx, y] = y % 4 == 0 ? C('p') : y % 4 == 2 ? C('s') : C('m');
        }
        img.Blit(blade, 0, rod);
        return img;
    }

    static Image Flame(int f)
    {
        // a puff that swells and tears at the back as it flies right
        var img = new Image(12, 10);
        double r = 3.2 + f * 0.6;
        double cx = 6 + f * 0.3, cy = 5;
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 12; x++)
            {
                double dx = (x - cx) / 1.25, dy = y - cy + Math.Sin((x + f * 2) * 1.3) * 0.7;
                double d = Math.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                char c = d < r * 0.35 ? 'Y' : d < r * 0.6 ? 'y' : d < r * 0.85 ? 'o' : 'e';
                img[x, y] = f == 3 && d > r * 0.6 ? Pal.Alpha(C(c), 150) : C(c);
            }
        return img;
    }

    static Image Glint(int f)
    {
        var img = new Image(7, 7);
        int[] arm = [1, 2, 3, 1];
        int a = arm[f];
        img[3, 3] = C('w');
        for (int k = 1; k <= a; k++)
        {
            uint c = k == a ? Pal.Alpha(C('i'), 160) : C('w');
            img[3 - k, 3] = c; img[3 + k, 3] = c; img[3, 3 - k] = c; img[3, 3 + k] = c;
        }
        if (f == 2) { img[2, 2] = img[4, 4] = img[2, 4] = img[4, 2] = Pal.Alpha(C('i'), 120); }
        return img;
    }

    static Image Torch(Image stand, int f)
    {
        var img = new Image(stand.W, stand.H + 9);
        img.Blit(stand, 0, 9);
        // flame above the bowl, flickering
        int[] sway = [0, 1, 0, -1];
        int cx = stand.W / 2 + sway[f];
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < stand.W; x++)
            {
                double w = (10 - y) * 0.38 + (f % 2) * 0.3;
                double dx = Math.Abs(x + 0.5 - cx - (y < 4 ? sway[f] * 0.5 : 0));
                if (dx > w || (y < 2 && dx > 0.6)) continue;
                char c = dx < w * 0.4 && y > 3 ? 'Y' : dx < w * 0.7 ? 'y' : 'o';
                if (y >= 9) c = 'o';
                img[x, y] = C(c);
            }
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A bridge block: rusted plates on a girder, with cracks; the cracked look is the loose one.</summary>
    static Image Block(bool cracked)
    {
        var img = new Image(16, 16);
        img.Fill(0, 0, 16, 16, C('a'));
        img.Fill(0, 0, 16, 3, C('r'));
        img.HLine(0, 15, 0, C('o'));
        for (int x = 0; x < 16; x += 4) img.VLine(x, 3, 15, C('R'));
        img.Fill(1, 6, 14, 2, C('s'));
        img.HLine(1, 14, 6, C('m'));
        img[3, 1] = img[11, 1] = C('l');
        img[3, 10] = img[11, 12] = C('m');
        if (cracked)
        {
            img.Line(6, 0, 9, 7, C('K'));
            img.Line(9, 7, 7, 15, C('K'));
            img.Line(9, 7, 13, 11, C('K'));
        }
        img.Rect(0, 0, 16, 16, C('K'));
        return img;
    }

    static Image Lift()
    {
        var img = new Image(48, 10);
        img.Fill(0, 0, 48, 10, C('s'));
        img.Fill(0, 0, 48, 2, C('l'));
        img.HLine(0, 47, 0, C('p'));
        img.Fill(0, 7, 48, 3, C('d'));
        for (int x = 3; x < 46; x += 6) { img.Line(x, 2, x + 5, 7, C('m')); img.Line(x + 5, 2, x, 7, C('m')); }
        // hazard stripes on the edges, lamps at the ends
        for (int x = 0; x < 6; x++) { img[x, 8] = img[47 - x, 8] = x % 2 == 0 ? C('y') : C('K'); }
        img[2, 4] = img[45, 4] = C('y');
        img.Rect(0, 0, 48, 10, C('K'));
        return img;
    }

    static Image Readout()
    {
        // "+" beside a half heart
        var img = new Image(10, 7);
        img.HLine(0, 4, 3, C('V')); img.VLine(2, 1, 5, C('V'));
        var heart = new[] { ".KK..", "KEeK.", "KEwK.", "KeeK.", ".KeK.", "..KK." };
        for (int y = 0; y < heart.Length; y++)
            for (int x = 0; x < 5; x++)
                if (heart[y][x] != '.') img[5 + x, y] = C(heart[y][x]);
        return img;
    }

    static Image Shine()
    {
        var img = new Image(6, 20);
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 6; x++)
            {
                int band = x + y / 3;
                int d = Math.Abs(band - 5);
                if (d <= 1) img[x, y] = Pal.Alpha(C('w'), d == 0 ? 170 : 90);
            }
        return img;
    }

    static Image Recolour(Image src, char from, char to)
    {
        var r = src.Clone();
        r.Map((x, y, p) => p == C(from) ? C(to) : p);
        return r;
    }

    public static void Build(Sources src, Output output)
    {
        var g = src.Grids("traps.txt");
        var s = new Sheet("traps");
        s.Add("laser_emitter_0", g.Img("laser_emitter"), Sheet.Pivot.Centre);
        s.Add("laser_beam_0", LaserBeam(), Sheet.Pivot.LeftCentre);
        // the upright beam rises from its pivot at the bottom centre
        var beam = LaserBeam();
        var upright = new Image(beam.H, beam.W);
        for (int y = 0; y < beam.W; y++)
            for (int x = 0; x < beam.H; x++) upright[x, y] = beam[y, x];
        s.Add("laser_beamv_0", upright, upright.W / 2, upright.H);
        s.Add("laser_glow_0", Glow('E', 'e', 4), Sheet.Pivot.Centre);
        s.Add("laser_glow_1", Glow('E', 'e', 3), Sheet.Pivot.Centre);
        var emitter = g.Img("elaser_emitter");
        s.Add("elaser_emitter_0", emitter, Sheet.Pivot.Centre);
        s.Add("elaser_emitter_1", Recolour(Recolour(emitter, 'c', 'C'), 'C', 'i'), Sheet.Pivot.Centre);
        // the bolt hangs from the emitter: its pivot is its top centre
        s.Add("elaser_beam_0", Lightning(), 3, 0);
        s.Add("knife_housing_0", g.Img("knife_housing"), Sheet.Pivot.Centre);
        s.Add("knife_blade_0", g.Img("knife_blade"), Sheet.Pivot.LeftCentre);
        var pendulum = Pendulum(g.Img("pendulum_blade"));
        s.Add("pendulum_0", pendulum, pendulum.W / 2, 0);
        s.Add("pendulum_pivot_0", g.Img("pendulum_pivot"), Sheet.Pivot.Centre);
        var flamer = g.Img("flamer");
        s.Add("flamer_idle_0", flamer, Sheet.Pivot.BottomCentre);
        s.Add("flamer_fire_0", Recolour(flamer, 'o', 'y'), Sheet.Pivot.BottomCentre);
        s.Add("flamer_fire_1", Recolour(Recolour(flamer, 'o', 'Y'), 'd', 'a'), Sheet.Pivot.BottomCentre);
        for (int f = 0; f < 4; f++) s.Add($"flame_{f}", Outlined(Flame(f)), Sheet.Pivot.Centre);
        for (int f = 0; f < 4; f++) s.Add($"glint_{f}", Glint(f), Sheet.Pivot.Centre);
        var stand = g.Img("torch_stand");
        for (int f = 0; f < 4; f++) s.Add($"torch_{f}", Torch(stand, f), Sheet.Pivot.BottomCentre);
        s.Add("block_0", Block(false), Sheet.Pivot.Centre);
        s.Add("block_1", Block(true), Sheet.Pivot.Centre);
        s.Add("rubble_0", g.Img("rubble"), Sheet.Pivot.BottomCentre);
        s.Add("lift_0", Lift(), Sheet.Pivot.Centre);
        var panel = g.Img("lift_panel");
        s.Add("liftpanel_0", panel, Sheet.Pivot.BottomCentre);
        s.Add("liftpanel_1", Recolour(panel, 'o', 'V'), Sheet.Pivot.BottomCentre);
        var heart = g.Img("heart");
        s.Add("heart_0", heart, Sheet.Pivot.Centre);
        s.Add("heart_1", Recolour(Recolour(heart, 'E', 'w'), 'e', 'E'), Sheet.Pivot.Centre);
        s.Add("readout_0", Outlined(Readout()), Sheet.Pivot.Centre);
        s.Add("shine_0", Shine(), Sheet.Pivot.Centre);
        output.Save(s);

        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");
        output.WriteText(Path("traps_laser_glow"), Loop("laser_glow", 2, 12));
        output.WriteText(Path("traps_elaser"), Loop("elaser_emitter", 2, 6));
        output.WriteText(Path("traps_flame"), Loop("flame", 4, 14));
        // the nozzle's burst of fire plays once and hides itself
        output.WriteText(Path("traps_flamer_fx"),
            "{\n  \"parameters\": {},\n  \"start\": \"play\",\n  \"states\": {\n" +
            "    \"play\": { \"frames\": [\"traps:flame_0\", \"traps:flame_1\", \"traps:flame_2\", \"traps:flame_3\", \"traps:flame_2\", \"traps:flame_3\"], \"fps\": 12, \"loop\": false, \"then\": \"done\" },\n" +
            "    \"done\": { \"frames\": [\"traps:flame_3\"], \"fps\": 12, \"loop\": false }\n" +
            "  },\n  \"transitions\": [],\n  \"events\": [\n    { \"state\": \"done\", \"frame\": 0, \"call\": \"hideEffect\" }\n  ]\n}\n");
        output.WriteText(Path("traps_glint"), Loop("glint", 4, 8));
        output.WriteText(Path("traps_torch"), Loop("torch", 4, 8));
        output.WriteText(Path("traps_heart"), Loop("heart", 2, 3));
        // the nozzle: AnimState 0 idle, 1 firing
        output.WriteText(Path("traps_flamer"),
            "{\n  \"parameters\": { \"AnimState\": 0 },\n  \"start\": \"idle\",\n  \"states\": {\n" +
            "    \"idle\": { \"frames\": [\"traps:flamer_idle_0\"], \"fps\": 1, \"loop\": true },\n" +
            "    \"fire\": { \"frames\": [\"traps:flamer_fire_0\", \"traps:flamer_fire_1\"], \"fps\": 12, \"loop\": true }\n" +
            "  },\n  \"transitions\": [\n" +
            "    { \"to\": \"idle\", \"when\": { \"AnimState\": 0 } },\n" +
            "    { \"to\": \"fire\", \"when\": { \"AnimState\": 1 } }\n" +
            "  ],\n  \"events\": []\n}\n");
    }

    static string Loop(string clip, int count, int fps)
    {
        var frames = string.Join(", ", Enumerable.Range(0, count).Select(k => Js.Str($"traps:{clip}_{k}")));
        var sb = new StringBuilder("{\n  \"parameters\": {},\n  \"start\": \"play\",\n  \"states\": {\n");
        sb.Append($"    \"play\": {{ \"frames\": [{frames}], \"fps\": {fps}, \"loop\": true }}\n");
        sb.Append("  },\n  \"transitions\": [],\n  \"events\": []\n}\n");
        return sb.ToString();
    }
}
