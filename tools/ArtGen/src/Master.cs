using System.Text;

namespace ArtGen;

/// <summary>
/// The master's sheet (<c>master</c>): the doctor gone wrong, a tall figure in a long lab coat that floats above the
/// floor on a violet haze, white hair, glowing eyes and a long blade in its hand. Looks: hovering (four frames), the
/// dash (leaning in, the blade held out, streaks behind), the cast (its free arm raised under a swelling orb), the
/// hurt flash, and its death (the coat splitting with light); its drawn sword's slash, and the violet teleport flash that gathers and bursts where it shows up. Writes
/// its controllers: <c>bosses_master</c> ("AnimState" 0 hovering, 1 hit, 2 dash, 3 dying, 4 casting) and <c>master_flash</c>.
/// Frames face right; the body is 36 x 48, its pivot 15 pixels above the hem.
/// </summary>
public static class Master
{
    static uint C(char c) => Pal.C(c);

    const int W = 36, H = 48;
    /// <summary>The body's pivot: 15 pixels above the hem, so that placed on a floor marker it floats just above the floor.</summary>
    const int PX = 18, PY = 30;

    /// <summary>Fills the polygon given by its corner points.</summary>
    static void Poly(Image img, uint c, params (double x, double y)[] pts)
    {
        double minY = pts.Min(p => p.y), maxY = pts.Max(p => p.y);
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            double sy = y + 0.5;
            var xs = new List<double>();
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                if ((a.y <= sy && b.y > sy) || (b.y <= sy && a.y > sy))
                    xs.Add(a.x + (sy - a.y) / (b.y - a.y) * (b.x - a.x));
            }
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)Math.Ceiling(xs[k] - 0.5); x <= (int)Math.Floor(xs[k + 1] - 0.5); x++)
                    if (x >= 0 && x < img.W && y >= 0 && y < img.H) img[x, y] = c;
        }
    }

    /// <summary>
    /// The figure. <paramref name="bob"/> lifts it by pixels, <paramref name="sway"/> moves the hem (0-3),
    /// <paramref name="lean"/> tilts the upper body forward (the dash), <paramref name="bladeOut"/> holds the blade
    /// level in front instead of hanging down-forward.
    /// </summary>
    static Image Figure(int bob, int sway, int lean, bool bladeOut, int cast = -1)
    {
        var img = new Image(W, H);
        int top = 4 - bob;
        // haze under the hem (drawn before the coat so the coat sits in it)
        for (int k = 0; k < 5; k++)
        {
            int hx = 10 + k * 4 + ((sway + k) % 2);
            int hy = top + 38 + ((sway + k * 3) % 3);
            img.Disc(hx, hy, 2.2 - (k % 2) * 0.6, Pal.Alpha(C('M'), 120));
        }
        // the coat: a long tapering shape, hem ragged and blowing back
        int hemShift = new[] { 0, 1, 2, 1 }[sway % 4];
        Poly(img, C('p'),
            (14 + lean, top + 11), (22 + lean, top + 11), (25 + lean / 2.0, top + 22), (27, top + 37),
            (24 - hemShift, top + 40), (21 - hemShift, top + 37), (18 - hemShift, top + 41), (15 - hemShift, top + 37),
            (11 - hemShift, top + 39), (10, top + 24));
        // shading: the back of the coat and the folds
        for (int y = top + 12; y < top + 41; y++)
            for (int x = 0; x < W; x++)
            {
                if (img[x, y] != C('p')) continue;
                bool back = x < 14 + (y - top) / 8;
                bool fold = (x + y / 3) % 6 == 0 && y > top + 24;
                if (back) img[x, y] = C('l');
                if (fold) img[x, y] = C('l');
                if (y > top + 34 && (x + y) % 3 == 0) img[x, y] = Pal.Alpha(C('M'), 200);
            }
        // the open front: dark shirt and a red tie
        Poly(img, C('d'), (18 + lean, top + 12), (21 + lean, top + 12), (22 + lean / 2.0, top + 26), (19 + lean / 2.0, top + 28));
        img.VLine(20 + lean, top + 13, top + 19, C('e'));
        img[20 + lean, top + 20] = C('R');
        // lapels
        img.Line(18 + lean, top + 12, 19 + lean, top + 17, C('w'));
        img.Line(22 + lean, top + 12, 21 + lean, top + 17, C('w'));
        if (cast < 0)
        {
            // the back arm hanging, a glow in the hand (the orb's)
            img.Line(13 + lean, top + 13, 11 + lean, top + 24, C('l'));
            img.Line(14 + lean, top + 13, 12 + lean, top + 24, C('l'));
            img.Disc(11.5 + lean, top + 26, 2.3, Pal.Alpha(C('M'), 170));
            img[11 + lean, top + 25] = C('w');
        }
        else
        {
            // casting: the back arm raised, a violet orb swelling over the hand
            img.Line(13, top + 13, 9, top + 4, C('l'));
            img.Line(14, top + 13, 10, top + 4, C('p'));
            double r = 3.2 + cast * 0.9;
            img.Disc(8.5, top + 1.5, r + 1.2, Pal.Alpha(C('M'), 90));
            img.Disc(8.5, top + 1.5, r, Pal.Alpha(C('M'), 210));
            img.Disc(7.8, top + 0.8, r * 0.45, C('w'));
        }
        // the head: pale face, white swept hair, glowing eyes
        int hxc = 19 + lean + lean / 2;
        img.Disc(hxc, top + 7, 4.6, C('f'));
        for (int x = hxc - 2; x <= hxc + 3; x++) img[x, top + 10] = C('F');
        Poly(img, C('w'), (hxc - 5, top + 5), (hxc - 1, top + 1), (hxc + 4, top + 2), (hxc + 5, top + 5), (hxc + 1, top + 4), (hxc - 3, top + 7), (hxc - 6, top + 9));
        img[hxc - 6, top + 3] = C('p'); img[hxc - 7, top + 4] = C('p');
        img[hxc + 1, top + 6] = C('M'); img[hxc + 3, top + 6] = C('M');
        img[hxc + 2, top + 6] = C('K');
        img[hxc + 3, top + 5] = Pal.Alpha(C('M'), 150);
        // a high collar
        img.HLine(hxc - 3, hxc + 2, top + 11, C('w'));
        // the sword arm and the blade
        int sx = 24 + lean, sy = top + 14;
        if (bladeOut)
        {
            img.Line(sx - 2, sy, sx + 4, sy + 4, C('p'));
            img.Line(sx - 2, sy + 1, sx + 4, sy + 5, C('l'));
            img.Fill(sx + 4, sy + 3, 2, 3, C('s'));           // the guard and grip
            img.HLine(sx + 6, W - 1, sy + 4, C('i'));          // the blade, level
            img.HLine(sx + 6, W - 2, sy + 5, C('l'));
            img[W - 1, sy + 5] = 0;
        }
        else
        {
            img.Line(sx - 2, sy, sx + 2, sy + 9, C('p'));
            img.Line(sx - 1, sy, sx + 3, sy + 9, C('l'));
            img.Fill(sx + 1, sy + 9, 3, 2, C('s'));
            // the blade down and forward, to the hem
            img.Line(sx + 3, sy + 11, sx + 9, sy + 29, C('i'));
            img.Line(sx + 4, sy + 11, sx + 10, sy + 29, C('l'));
            img[sx + 10, sy + 30] = C('w');
        }
        img.Outline(C('K'));
        return img;
    }

    /// <summary>The dash: the figure leaning in, with streaks of light behind.</summary>
    static Image Dash(int k)
    {
        var img = new Image(W, H);
        for (int j = 0; j < 5; j++)
        {
            int y = 14 + j * 5 + (k + j) % 2 * 2;
            int len = 6 + (j * 7 + k * 3) % 6;
            img.HLine(0, len, y, Pal.Alpha(C(j % 2 == 0 ? 'M' : 'p'), 140));
        }
        img.Blit(Figure(0, k + 1, 3, true), 0, 0);
        return img;
    }

    /// <summary>Dying: the coat torn open by light, the figure sagging.</summary>
    static Image Dying(int k)
    {
        var img = Figure(-1 - k, k, 0, false);
        var rng = new Rng(77u + (uint)k);
        for (int n = 0; n < 4 + k * 3; n++)
        {
            int x = rng.Range(12, 25), y = rng.Range(14, 40);
            int len = rng.Range(2, 5);
            for (int t = 0; t < len; t++)
                if (img.Opaque(x + t, y + t % 2)) img[x + t, y + t % 2] = C(t % 2 == 0 ? 'Y' : 'o');
        }
        return img;
    }

    static Image Lit(Image src)
    {
        var r = src.Clone();
        r.Map((x, y, p) => Image.A(p) == 0 ? p : (p == C('K') ? C('M') : C('w')));
        return r;
    }

    /// <summary>The drawn sword's slash: an arc of light in front of the dash.</summary>
    static Image Slash(int k)
    {
        var img = new Image(22, 20);
        for (int a = 0; a < 28; a++)
        {
            double t = (a / 27.0 - 0.5) * 2.2 + k * 0.2;
            double x = 6 + 13 * Math.Cos(t), y = 10 + 8 * Math.Sin(t);
            img.Disc(x, y, 1.3 - Math.Abs(a - 14) / 20.0, Pal.Alpha(C(a % 5 == 0 ? 'w' : 'i'), 220 - Math.Abs(a - 14) * 8));
        }
        return img;
    }

    /// <summary>The teleport flash: violet sparks gather (frames 0-4), then it bursts in a column of violet fire (5-9) from its foot.</summary>
    static Image Flash(int k)
    {
        var img = new Image(28, 36);
        const double cx = 14, cy = 22;
        if (k < FlashGather)
        {
            double r = 13 - k * 2.6;
            for (int a = 0; a < 10; a++)
            {
                double t = a * Math.PI / 5 + k * 0.35;
                img.Disc(cx + r * Math.Cos(t), cy + 6 + r * 0.45 * Math.Sin(t), 1.1, C(a % 2 == 0 ? 'M' : 'w'));
            }
            img.Disc(cx, cy + 6, 1.2 + k * 0.6, Pal.Alpha(C('M'), 160));
            img.Disc(cx, cy + 6, 0.6 + k * 0.3, C('w'));
        }
        else
        {
            int f = k - FlashGather;
            double height = new[] { 14, 26, 30, 24, 12 }[f];
            double width = new[] { 7, 6, 6, 4, 3 }[f];
            var rng = new Rng(900u + (uint)f);
            for (int y = 0; y < height; y++)
            {
                double yy = cy + 10 - y;
                double wv = width * (1 - y / (height + 2)) + rng.Range(0, 1);
                for (int x = (int)(cx - wv); x <= (int)(cx + wv); x++)
                {
                    double d = Math.Abs(x + 0.5 - cx) / Math.Max(1, wv);
                    char ch = d < 0.3 ? 'w' : d < 0.65 ? 'M' : 'R';
                    img[x, (int)yy] = Pal.Alpha(C(ch), f >= 3 ? 150 : 230);
                }
            }
            img.Ring(cx, cy + 10, 6 + f * 2, 1.2, Pal.Alpha(C('M'), 200 - f * 35));
        }
        return img;
    }

    /// <summary>Frames of gathering sparks before the fire bursts (5 at 12 a second: 0.42 s to step away).</summary>
    const int FlashGather = 5, FlashFrames = 10;

    public static void Build(Output output)
    {
        var s = new Sheet("master") { MaxWidth = 512 };
        int[] bob = [0, 1, 2, 1];
        for (int k = 0; k < 4; k++) s.Add($"hover_{k}", Figure(bob[k], k, 0, false), PX, PY);
        for (int k = 0; k < 2; k++) s.Add($"dash_{k}", Dash(k), PX, PY);
        for (int k = 0; k < 2; k++) s.Add($"cast_{k}", Figure(-2, k + 1, 0, false, k), PX, PY);
        s.Add("hit_0", Lit(Figure(0, 0, 0, false)), PX, PY);
        s.Add("hit_1", Figure(0, 2, 0, false), PX, PY);
        for (int k = 0; k < 3; k++) s.Add($"dying_{k}", Dying(k), PX, PY);
        for (int k = 0; k < 2; k++) s.Add($"slash_{k}", Slash(k), Sheet.Pivot.Centre);
        for (int k = 0; k < FlashFrames; k++) s.Add($"flash_{k}", Flash(k), 14, 32);   // the pivot at the foot of the fire
        output.Save(s);

        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");
        output.WriteText(Path("bosses_master"), Controller("hover",
            [("hover", "hover", 4, 6, true, null), ("hit", "hit", 2, 14, false, "endHurtLook"), ("dash", "dash", 2, 14, true, null), ("dying", "dying", 3, 8, true, null), ("cast", "cast", 2, 6, true, null)],
            [("hover", 0), ("hit", 1), ("dash", 2), ("dying", 3), ("cast", 4)]));
        output.WriteText(Path("master_slash"), Controller("slash", [("slash", "slash", 2, 16, true, null)], []));
        // the flash plays once from its switching on, then switches itself off (its AnimationBreaker's hideEffect);
        // its fire lights (FlashFire's ignite) as the column bursts up, after 0.42 s of gathering sparks
        output.WriteText(Path("master_flash"), Controller("burst", [("burst", "flash", FlashFrames, 12, false, "hideEffect")], [])
            .Replace("\"events\": [", $"\"events\": [\n    {{ \"state\": \"burst\", \"frame\": {FlashGather}, \"call\": \"ignite\" }},"));
    }

    /// <summary>A controller of this sheet: states (a clip, its rate, looping, and a call on its last frame) and "AnimState" transitions.</summary>
    static string Controller(string start, (string state, string clip, int frames, int fps, bool loop, string? last)[] states, (string to, int value)[] transitions)
    {
        var sb = new StringBuilder("{\n  \"parameters\": { \"AnimState\": 0 },\n");
        sb.Append($"  \"start\": {Js.Str(start)},\n  \"states\": {{\n");
        for (int i = 0; i < states.Length; i++)
        {
            var (state, clip, frames, fps, loop, _) = states[i];
            var list = string.Join(", ", Enumerable.Range(0, frames).Select(k => Js.Str($"master:{clip}_{k}")));
            sb.Append($"    {Js.Str(state)}: {{ \"frames\": [{list}], \"fps\": {fps}, \"loop\": {(loop ? "true" : "false")} }}{(i < states.Length - 1 ? "," : "")}\n");
        }
        sb.Append("  },\n  \"transitions\": [\n");
        for (int i = 0; i < transitions.Length; i++)
            sb.Append($"    {{ \"to\": {Js.Str(transitions[i].to)}, \"when\": {{ \"AnimState\": {transitions[i].value} }} }}{(i < transitions.Length - 1 ? "," : "")}\n");
        sb.Append("  ],\n  \"events\": [");
        var calls = states.Where(st => st.last != null).ToArray();
        for (int i = 0; i < calls.Length; i++)
            sb.Append($"\n    {{ \"state\": {Js.Str(calls[i].state)}, \"frame\": {calls[i].frames - 1}, \"call\": {Js.Str(calls[i].last!)} }}{(i < calls.Length - 1 ? "," : "\n  ")}");
        sb.Append("]\n}\n");
        return sb.ToString();
    }
}
