using System.Text;

namespace ArtGen;

/// <summary>
/// Bosses sheet: the arena gate (a heavy shutter that drops shut and rises open), the drone (a hovering gun
/// platform with twin rotors, a lens and a belly emitter) with its three laser beams, the larva (a swollen grub
/// on the floor), the eggshell (a cracked shell on a root bed, in two looks) and the brain (a floating brain with
/// a veined eye). Each boss has idle, attack and hurt frames; hurt frames are the idle shape lit white. Also
/// writes the bosses' animation controllers (<c>bosses_*</c>), whose states follow the "AnimState" values the
/// boss behaviours set.
/// </summary>
public static class Bosses
{
    static uint C(char c) => Pal.C(c);

    /// <summary>Shades a disc from the top-left: ramp chars dark to light.</summary>
    internal static void Ball(Image img, double cx, double cy, double rx, double ry, string ramp)
    {
        for (int y = 0; y < img.H; y++)
            for (int x = 0; x < img.W; x++)
            {
                double dx = (x + 0.5 - cx) / rx, dy = (y + 0.5 - cy) / ry;
                double d = dx * dx + dy * dy;
                if (d > 1) continue;
                // light from the top-left
                double l = 0.55 - 0.45 * dx - 0.55 * dy - 0.35 * d;
                int i = (int)Math.Round(Math.Clamp(l, 0, 0.999) * ramp.Length - 0.5);
                img[x, y] = Pal.Ramp(ramp, i);
            }
    }

    internal static Image Lit(Image src)
    {
        var r = src.Clone();
        r.Map((x, y, p) => Image.A(p) == 0 ? p : (p == C('K') ? C('e') : C('w')));
        return r;
    }

    // ---- the arena gate ---------------------------------------------------------------------------

    /// <summary>A 16 x 48 shutter; <paramref name="shown"/> rows of it hang down from the top.</summary>
    static Image Gate(int shown)
    {
        var img = new Image(16, 48);
        for (int y = 0; y < shown; y++)
        {
            int band = (y + 48 - shown) % 8;
            for (int x = 1; x < 15; x++)
            {
                char c = band == 0 ? 'K' : band == 1 ? 'l' : x < 4 ? 'm' : x > 12 ? 'd' : 's';
                img[x, y] = C(c);
            }
            img[0, y] = C('K'); img[15, y] = C('K');
        }
        // warning stripes on the lip
        if (shown >= 4)
            for (int x = 1; x < 15; x++)
                for (int y = shown - 4; y < shown - 1; y++)
                    img[x, y] = ((x + y) / 2 % 2 == 0) ? C('y') : C('K');
        if (shown > 0) img.HLine(0, 15, shown - 1, C('K'));
        // a red lamp in the middle while it is shut
        if (shown == 48) { img.Disc(8, 20, 2.2, C('e')); img[7, 19] = C('E'); }
        return img;
    }

    // ---- the drone --------------------------------------------------------------------------------

    const int DW = 60, DH = 40;

    /// <summary>The drone: rotor phase, lens colour ramp, emitter lit.</summary>
    static Image Drone(int rotor, string lens, bool emitter)
    {
        var img = new Image(DW, DH);
        // rotor arms and blades
        foreach (int side in new[] { -1, 1 })
        {
            int hub = 30 + side * 19;
            img.Line(30 + side * 8, 12, hub, 7, C('d'));
            img.Line(30 + side * 8, 13, hub, 8, C('s'));
            img.Fill(hub - 1, 5, 3, 4, C('s'));
            int span = rotor % 2 == 0 ? 11 : 6;
            uint blade = Pal.Alpha(C('p'), rotor % 2 == 0 ? 230 : 150);
            img.HLine(hub - span, hub + span, 4, blade);
            if (rotor % 2 == 1) { img.HLine(hub - 10, hub - 7, 3, Pal.Alpha(C('l'), 110)); img.HLine(hub + 7, hub + 10, 5, Pal.Alpha(C('l'), 110)); }
        }
        // hull
        Ball(img, 30, 20, 20, 11, "dsmlp");
        // armour band and rivets
        for (int x = 11; x < 50; x++) if (img.Opaque(x, 22)) img[x, 22] = C('d');
        for (int x = 14; x < 48; x += 6) if (img.Opaque(x, 24)) img[x, 24] = C('l');
        // hazard chevrons on the sides
        for (int k = 0; k < 3; k++) { img[13 + k, 18 - k] = C('y'); img[46 - k, 18 - k] = C('y'); }
        // lens
        img.Disc(30, 17, 6.5, C('K'));
        Ball(img, 30, 17, 5.2, 5.2, lens);
        img[28, 15] = C('w'); img[29, 15] = C('w'); img[28, 14] = C('Y');
        // thrusters
        foreach (int tx in new[] { 17, 43 })
        {
            img.Fill(tx - 2, 28, 5, 4, C('s'));
            img.HLine(tx - 2, tx + 2, 31, C('d'));
            img[tx, 32] = Pal.Alpha(C(rotor % 2 == 0 ? 'C' : 'i'), 200);
            img[tx, 33] = Pal.Alpha(C('C'), 110);
        }
        // belly emitter
        img.Fill(26, 29, 9, 5, C('d'));
        img.Fill(27, 33, 7, 3, emitter ? C('e') : C('s'));
        if (emitter) { img.HLine(28, 32, 35, C('E')); img[30, 36] = C('Y'); img.HLine(29, 31, 36, Pal.Alpha(C('E'), 180)); }
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A vertical laser beam <paramref name="length"/> long, hanging from its top; two flicker frames.</summary>
    static Image Beam(int length, int f)
    {
        var img = new Image(9, length);
        for (int y = 0; y < length; y++)
        {
            int wobble = ((y / 3 + f) % 2 == 0) ? 0 : 1;
            img.Blend(0 + wobble, y, Pal.Alpha(C('e'), 70));
            img.Blend(8 - wobble, y, Pal.Alpha(C('e'), 70));
            for (int x = 1 + wobble; x <= 7 - wobble; x++) img[x, y] = Pal.Alpha(C('e'), 170);
            for (int x = 3; x <= 5; x++) img[x, y] = C(f == 0 ? 'E' : 'Y');
            img[4, y] = C('w');
        }
        // the splash where it meets the ground
        for (int x = 0; x < 9; x++) img.Blend(x, length - 1, Pal.Alpha(C('Y'), 220));
        return img;
    }

    // ---- the larva ----------------------------------------------------------------------------------

    const int LW = 72, LH = 44;

    /// <summary>The larva: a segmented grub rearing up; <paramref name="rear"/> lifts its head, <paramref name="mouth"/> opens it.</summary>
    static Image Larva(int rear, bool mouth, int pulse)
    {
        var img = new Image(LW, LH);
        // tail to head, segments growing
        for (int k = 0; k < 6; k++)
        {
            double cx = 8 + k * 9.5, cy = LH - 9 - (k >= 4 ? (k - 3) * rear : 0) - k * 0.8;
            double r = 7 + k * 1.3 + (k == pulse % 6 ? 1 : 0);
            Ball(img, cx, cy, r, r * 0.85, "gGvV");
            // dark ring between segments
            for (int y = 0; y < LH; y++)
            {
                int x = (int)(cx - r * 0.7);
                if (x >= 0 && x < LW && img.Opaque(x, y) && Math.Abs(y - cy) < r * 0.8) img[x, y] = C('g');
            }
            // spore spots
            img[(int)cx, (int)(cy - r * 0.4)] = C('M');
        }
        // head
        double hx = 62, hy = LH - 22 - rear * 2.2;
        Ball(img, hx, hy, 10, 9, "RgGv");
        if (mouth)
        {
            img.Disc(hx + 3, hy + 3, 4.5, C('K'));
            img.Disc(hx + 3, hy + 3, 3, C('e'));
            for (int t = -3; t <= 3; t += 2) img[(int)hx + 3 + t, (int)hy - 1] = C('p');
        }
        else img.HLine((int)hx - 1, (int)hx + 7, (int)hy + 4, C('K'));
        // three eyes
        foreach (var (ex, ey) in new[] { (hx - 3, hy - 4), (hx + 2, hy - 6), (hx + 6, hy - 3) })
        {
            img.Disc(ex, ey, 1.8, C('y'));
            img[(int)ex, (int)ey] = C('K');
        }
        // legs
        for (int k = 1; k < 6; k++) { int x = 8 + k * 9; img.VLine(x, LH - 3, LH - 1, C('g')); img[x + 1, LH - 1] = C('g'); }
        img.Outline(C('K'));
        return img;
    }

    /// <summary>The larva lies facing left, into its arena: the drawing mirrored.</summary>
    static Image Left(Image src)
    {
        var img = new Image(src.W, src.H);
        img.Blit(src, 0, 0, flipX: true);
        return img;
    }

    /// <summary>A climber: a little armoured crawler, legs in two steps, facing right (the way it crawls).</summary>
    static Image Climber(int f)
    {
        var img = new Image(12, 9);
        Ball(img, 6, 4, 5.5, 3.6, "RMEY");
        for (int k = 0; k < 3; k++) { int x = 3 + k * 3 + (f == 0 ? 0 : 1); img[x, 8] = C('R'); img[x - 1 + (f == 0 ? 1 : 0), 7] = C('R'); }
        img[10, 3] = C('y'); img[9, 2] = C('K');
        img.Outline(C('K'));
        return img;
    }

    /// <summary>An enemy cell: a spore with a dark nucleus, pulsing.</summary>
    static Image Cell(int f)
    {
        var img = new Image(14, 14);
        double r = f == 1 ? 6.2 : 5.6;
        Ball(img, 7, 7, r, r, "gGvM");
        img.Disc(7.5, 7.5, 2.2, C('R'));
        img[6, 6] = C('e');
        img[4, 4] = C('V');
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A flame jet bursting up from a floor vent: <paramref name="h"/> pixels of flame, hot at the root.</summary>
    static Image FlameJet(int h, int f)
    {
        var img = new Image(14, 56);
        for (int y = 0; y < h; y++)
        {
            int yy = 55 - y;
            double t = y / (double)Math.Max(1, h);
            int half = (int)Math.Round(5 - t * 3 + Math.Sin((y + f * 3) / 2.5) * 1.2);
            for (int x = 7 - half; x <= 6 + half; x++)
            {
                if (x < 0 || x > 13) continue;
                bool core = Math.Abs(x - 6.5) < half * 0.45;
                char c = t > 0.8 ? 'e' : core ? (t < 0.35 ? 'Y' : 'y') : (t < 0.5 ? 'o' : 'E');
                img[x, yy] = C(c);
            }
        }
        if (h > 0) img.Outline(C('K'));
        return img;
    }

    // ---- the eggshell -------------------------------------------------------------------------------

    const int EW = 64, EH = 72;

    /// <summary>The eggshell on its roots: <paramref name="cracked"/> is the second look, <paramref name="open"/> an attack with the shell parted.</summary>
    static Image Egg(bool cracked, bool open, int glow)
    {
        var img = new Image(EW, EH);
        // root bed
        for (int k = 0; k < 9; k++)
        {
            int x0 = 4 + k * 7, x1 = 32 + (k - 4) * 2;
            img.Line(x0, EH - 1, x1, EH - 14, C(k % 2 == 0 ? 'a' : 'h'));
            img.Line(x0 + 1, EH - 1, x1 + 1, EH - 14, C('a'));
        }
        Ball(img, 32, 38, 22, 30, cracked ? "aroY" : "hapY");
        // the glow from inside through the cracks
        uint inner = C(glow % 2 == 0 ? 'M' : 'E');
        var cracks = new (int, int, int, int)[] { (32, 10, 26, 26), (26, 26, 34, 38), (34, 38, 24, 52), (40, 18, 46, 34), (46, 34, 40, 50) };
        int used = cracked ? cracks.Length : 2;
        for (int k = 0; k < used; k++)
        {
            var (x0, y0, x1, y1) = cracks[k];
            img.Line(x0, y0, x1, y1, C('K'));
            img.Line(x0 + 1, y0, x1 + 1, y1, inner);
        }
        if (open)
        {
            // the shell parts in the middle; the creature inside shows
            img.Fill(27, 22, 11, 26, C('K'));
            Ball(img, 32, 35, 5, 11, "RMEY");
            img.Disc(32, 31, 2.5, C('y')); img[32, 31] = C('K');
        }
        // pale speckles
        var rng = new Rng(77);
        for (int k = 0; k < 26; k++)
        {
            int x = rng.Range(12, 52), y = rng.Range(12, 64);
            if (img.Opaque(x, y) && img[x, y] != C('K')) img[x, y] = C(cracked ? 'o' : 'p');
        }
        img.Outline(C('K'));
        return img;
    }

    // ---- the brain ----------------------------------------------------------------------------------

    const int BW = 56, BH = 48;

    /// <summary>The brain: lobes, a veined eye that looks in <paramref name="look"/> direction, trailing nerves that sway.</summary>
    static Image Brain(int look, int sway)
    {
        var img = new Image(BW, BH);
        // nerves hanging below
        for (int k = 0; k < 5; k++)
        {
            int x = 14 + k * 7;
            for (int y = 30; y < BH - 1; y++)
            {
                int dx = (int)Math.Round(Math.Sin((y + sway * 3 + k * 5) / 4.0) * 1.5);
                img[Math.Clamp(x + dx, 0, BW - 1), y] = C(y > 42 ? 'e' : 'R');
            }
        }
        Ball(img, 28, 20, 24, 18, "RMEf");
        // folds
        for (int k = 0; k < 7; k++)
        {
            int x = 8 + k * 7;
            for (int y = 6; y < 34; y++)
            {
                int xx = x + (int)Math.Round(Math.Sin(y / 3.0 + k) * 2);
                if (xx >= 0 && xx < BW && img.Opaque(xx, y)) img[xx, y] = C('R');
            }
        }
        img.VLine(28, 3, 36, C('R'));
        // the eye
        img.Disc(28, 22, 7.5, C('K'));
        img.Disc(28, 22, 6.3, C('p'));
        for (int k = 0; k < 4; k++) img.Line(28, 22, 28 + (k < 2 ? -6 : 6), 22 + (k % 2 == 0 ? -4 : 4), C('E'));
        img.Disc(28 + look * 2, 23, 3.3, C('T'));
        img.Disc(28 + look * 2, 23, 1.6, C('K'));
        img[27 + look * 2, 21] = C('w');
        img.Outline(C('K'));
        return img;
    }

    // ---- sheet and controllers ----------------------------------------------------------------------

    public static void Build(Output output)
    {
        var s = new Sheet("bosses") { MaxWidth = 512 };
        s.Add("gate_shut_0", Gate(48), 8, 24);
        for (int k = 0; k < 4; k++) s.Add($"gate_closing_{k}", Gate(12 + k * 12), 8, 24);
        for (int k = 0; k < 4; k++) s.Add($"gate_opening_{k}", Gate(36 - k * 12), 8, 24);
        s.Add("gate_open_0", Gate(3), 8, 24);

        for (int k = 0; k < 4; k++) s.Add($"drone_fly_{k}", Drone(k, "uCi", false), Sheet.Pivot.Centre);
        for (int k = 0; k < 2; k++) s.Add($"drone_laser_{k}", Drone(k, "ReE", k == 0), Sheet.Pivot.Centre);
        s.Add("drone_hit_0", Lit(Drone(0, "uCi", false)), Sheet.Pivot.Centre);
        s.Add("drone_hit_1", Drone(1, "ReE", false), Sheet.Pivot.Centre);
        foreach (var (name, len) in new[] { ("short", DroneBeams.Short), ("medium", DroneBeams.Medium), ("long", DroneBeams.Long) })
            for (int k = 0; k < 2; k++) s.Add($"beam_{name}_{k}", Beam(len, k), 4, 0);

        for (int k = 0; k < 4; k++) s.Add($"larva_idle_{k}", Left(Larva(k % 2, false, k)), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 3; k++) s.Add($"larva_attack_{k}", Left(Larva(2 + k, k > 0, k)), Sheet.Pivot.BottomCentre);
        s.Add("larva_hit_0", Left(Lit(Larva(1, true, 0))), Sheet.Pivot.BottomCentre);
        s.Add("larva_hit_1", Left(Larva(1, true, 0)), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 2; k++) s.Add($"climber_crawl_{k}", Climber(k), Sheet.Pivot.Centre);
        for (int k = 0; k < 3; k++) s.Add($"cell_float_{k}", Cell(k % 2), Sheet.Pivot.Centre);
        s.Add("cell_hit_0", Lit(Cell(0)), Sheet.Pivot.Centre);
        s.Add("cell_hit_1", Cell(0), Sheet.Pivot.Centre);

        int[] jet = [10, 26, 42, 52, 46, 50, 30, 12];
        for (int k = 0; k < jet.Length; k++) s.Add($"flamejet_burst_{k}", FlameJet(jet[k], k), 7, 56);
        for (int k = 0; k < 2; k++) s.Add($"egg_idle_{k}", Egg(false, false, k), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 2; k++) s.Add($"egg_open_{k}", Egg(false, true, k), Sheet.Pivot.BottomCentre);
        s.Add("egg_hit_0", Lit(Egg(false, false, 0)), Sheet.Pivot.BottomCentre);
        s.Add("egg_hit_1", Egg(false, true, 1), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 2; k++) s.Add($"eggcracked_idle_{k}", Egg(true, k == 1, k), Sheet.Pivot.BottomCentre);
        s.Add("eggcracked_hit_0", Lit(Egg(true, false, 0)), Sheet.Pivot.BottomCentre);
        s.Add("eggcracked_hit_1", Egg(true, true, 1), Sheet.Pivot.BottomCentre);

        for (int k = 0; k < 4; k++) s.Add($"brain_idle_{k}", Brain(k == 1 ? 1 : k == 3 ? -1 : 0, k), Sheet.Pivot.Centre);
        s.Add("brain_hit_0", Lit(Brain(0, 0)), Sheet.Pivot.Centre);
        s.Add("brain_hit_1", Brain(0, 2), Sheet.Pivot.Centre);
        output.Save(s);

        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");
        // gate: 0 as authored (open), 1 shut (drops and stays down), 2 open (rises and stays up)
        output.WriteText(Path("bosses_gate"), Controller("open",
            [("open", "gate_open", 1, 1, true), ("shut", "gate_closing", 4, 16, false), ("opened", "gate_opening", 4, 12, false)],
            [("shut", 1), ("opened", 2)]));
        // drone: 0 flying, 1 laser, 3 hit (a flash; its last frame gives the look back, see the boss's endHurtLook)
        output.WriteText(Path("bosses_drone"), Controller("fly",
            [("fly", "drone_fly", 4, 14, true), ("laser", "drone_laser", 2, 10, true), ("hit", "drone_hit", 2, 14, false)],
            [("fly", 0), ("laser", 1), ("hit", 3)], "hit"));
        foreach (var beam in new[] { "short", "medium", "long" })
            output.WriteText(Path($"bosses_beam_{beam}"), Controller("on", [("on", $"beam_{beam}", 2, 12, true)], []));
        // larva: 0 resting, 1 reared up and restless, 2 hit
        output.WriteText(Path("bosses_larva"), Controller("idle",
            [("idle", "larva_idle", 4, 5, true), ("attack", "larva_attack", 3, 6, true), ("hit", "larva_hit", 2, 14, false)],
            [("idle", 0), ("attack", 1), ("hit", 2)], "hit"));
        output.WriteText(Path("bosses_climber"), Controller("crawl", [("crawl", "climber_crawl", 2, 8, true)], []));
        // cell: 0 floating, 1 hurt (its enemy behaviour's hit)
        output.WriteText(Path("bosses_cell"), Controller("float",
            [("float", "cell_float", 3, 5, true), ("hit", "cell_hit", 2, 10, false)],
            [("float", 0), ("hit", 1)]));
        // a flame jet plays once from its switching on, then switches itself off (its AnimationBreaker's hideEffect)
        output.WriteText(Path("bosses_flamejet"), Controller("burst", [("burst", "flamejet_burst", 8, 12, false)], [])
            .Replace("\"events\": []", "\"events\": [\n    { \"state\": \"burst\", \"frame\": 7, \"call\": \"hideEffect\" }\n  ]"));
        // eggshell: 1 whole, 5 cracked (25 lives or fewer), 2 and 4 hit in the two looks
        output.WriteText(Path("bosses_egg"), Controller("idle",
            [("idle", "egg_idle", 2, 3, true), ("hit", "egg_hit", 2, 14, false), ("cracked", "eggcracked_idle", 2, 3, true),
             ("crackedhit", "eggcracked_hit", 2, 14, false)],
            [("idle", 1), ("hit", 2), ("crackedhit", 4), ("cracked", 5)], "hit", "crackedhit"));
        // brain: 2 floating, 1 hit
        output.WriteText(Path("bosses_brain"), Controller("idle",
            [("idle", "brain_idle", 4, 6, true), ("hit", "brain_hit", 2, 14, false)],
            [("hit", 1), ("idle", 2)], "hit"));
    }

    /// <summary>A controller: its states (clip frames on this sheet), "AnimState" transitions, and hurt states whose last frame calls endHurtLook.</summary>
    static string Controller(string start, (string state, string clip, int frames, int fps, bool loop)[] states, (string to, int value)[] transitions, params string[] hurt)
        => Controller("bosses", start, states, transitions, hurt);

    /// <summary>The same for clips on the sheet <paramref name="sheet"/>.</summary>
    internal static string Controller(string sheet, string start, (string state, string clip, int frames, int fps, bool loop)[] states, (string to, int value)[] transitions, params string[] hurt)
    {
        var sb = new StringBuilder("{\n  \"parameters\": { \"AnimState\": 0 },\n");
        sb.Append($"  \"start\": {Js.Str(start)},\n  \"states\": {{\n");
        for (int i = 0; i < states.Length; i++)
        {
            var (state, clip, frames, fps, loop) = states[i];
            var list = string.Join(", ", Enumerable.Range(0, frames).Select(k => Js.Str($"{sheet}:{clip}_{k}")));
            sb.Append($"    {Js.Str(state)}: {{ \"frames\": [{list}], \"fps\": {fps}, \"loop\": {(loop ? "true" : "false")} }}{(i < states.Length - 1 ? "," : "")}\n");
        }
        sb.Append("  },\n  \"transitions\": [\n");
        for (int i = 0; i < transitions.Length; i++)
            sb.Append($"    {{ \"to\": {Js.Str(transitions[i].to)}, \"when\": {{ \"AnimState\": {transitions[i].value} }} }}{(i < transitions.Length - 1 ? "," : "")}\n");
        sb.Append("  ],\n  \"events\": [");
        for (int i = 0; i < hurt.Length; i++)
        {
            int last = states.First(st => st.state == hurt[i]).frames - 1;
            sb.Append($"\n    {{ \"state\": {Js.Str(hurt[i])}, \"frame\": {last}, \"call\": \"endHurtLook\" }}{(i < hurt.Length - 1 ? "," : "\n  ")}");
        }
        sb.Append("]\n}\n");
        return sb.ToString();
    }
}

/// <summary>The drone's beam lengths in pixels: from its emitter down to the high ledges, the shelters and the floor.</summary>
public static class DroneBeams
{
    public const int Short = 16, Medium = 32, Long = 80;
}
