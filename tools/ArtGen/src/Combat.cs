using System.Text;

namespace ArtGen;

/// <summary>
/// Combat sheet and the controllers of pooled effects: spike strip, the hero's shot, the enemies' arrow,
/// the pieces thrown at the hero's death (body chunks and skull), the hurt aura shown while the hero is
/// safe after a hit, and an empty frame. Controllers of flashes and explosions end in a one-frame "done"
/// state whose event hands the object back (to the pool or by hiding it), so the last picture still shows.
/// </summary>
public static class Combat
{
    static uint C(char c) => Pal.C(c);

    static Image Grid(string pattern, bool outline = true)
    {
        var rows = pattern.Split('|');
        int w = rows.Max(r => r.Length) + (outline ? 2 : 0), h = rows.Length + (outline ? 2 : 0), o = outline ? 1 : 0;
        var img = new Image(w, h);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                img[x + o, y + o] = Pal.Of(rows[y][x]);
        if (outline) img.Outline(C('K'));
        return img;
    }

    // four steel teeth on a base plate, lit from the top-left; the ink outline keeps them readable on any wall
    static Image Spikes() => Grid(
        ".w...w...w...w..|" +
        ".pl..pl..pl..pl.|" +
        ".pl..pl..pl..pl.|" +
        "pplmpplmpplmpplm|" +
        "pplmpplmpplmpplm|" +
        "ssssssssssssssss|" +
        "dddddddddddddddd");

    static Image Shot()
    {
        // a short bolt, hot core at the front, trail behind (flies to the right)
        var img = new Image(9, 4);
        img.HLine(0, 2, 1, Pal.Alpha(C('c'), 150));
        img.HLine(0, 2, 2, Pal.Alpha(C('c'), 110));
        img.HLine(3, 5, 1, C('C')); img.HLine(3, 5, 2, C('C'));
        img.HLine(6, 8, 1, C('i')); img.HLine(6, 7, 2, C('i'));
        img[8, 1] = C('w'); img[7, 1] = C('w');
        img[6, 0] = Pal.Alpha(C('C'), 160); img[6, 3] = Pal.Alpha(C('C'), 160);
        return img;
    }

    static Image Arrow() => Grid("a....|rrrrlp|a....");

    static readonly string[] Body =
    [
        "ff|fF",        // hand
        "HH|Hh|h.",     // lock of hair
        "dd|sd|ss",     // piece of the suit
        ".ee|eRe|RR.",  // torn flesh
    ];

    static Image Skull() => Grid(".ppp.|pwpwp|pKpKp|pppwp|.p.p.");

    static Image Aura(int f, int alpha)
    {
        // a soft red ring around the hero's body; the two flash frames pulse
        var img = new Image(22, 28);
        double r = f == 0 ? 11 : 10;
        for (int y = 0; y < 28; y++)
            for (int x = 0; x < 22; x++)
            {
                double dx = (x + 0.5 - 11) / 11.0, dy = (y + 0.5 - 15) / 13.5;
                double d = Math.Sqrt(dx * dx + dy * dy) * 11;
                if (d > r) continue;
                int a = d > r - 1.5 ? alpha : d > r - 3 ? alpha / 2 : alpha / 6;
                img.Blend(x, y, Pal.Alpha(C(d > r - 1.5 ? 'E' : 'e'), a));
            }
        return img;
    }

    public static void Build(Output output)
    {
        var s = new Sheet("combat");
        s.Add("spikes_0", Spikes(), Sheet.Pivot.BottomCentre);
        s.Add("shot_0", Shot(), Sheet.Pivot.Centre);
        s.Add("arrow_0", Arrow(), Sheet.Pivot.Centre);
        for (int i = 0; i < Body.Length; i++) s.Add($"body_{i}", Grid(Body[i]), Sheet.Pivot.Centre);
        s.Add("skull_0", Skull(), Sheet.Pivot.Centre);
        // the aura's pivot sits two pixels below the hero's feet, so it frames the hero's 16 x 24 picture
        s.Add("aura_0", Aura(0, 200), 11, 26);
        s.Add("aura_1", Aura(1, 120), 11, 26);
        s.Add("aurafade_0", Aura(1, 90), 11, 26);
        s.Add("aurafade_1", Aura(1, 45), 11, 26);
        s.Add("aurafade_2", new Image(1, 1), 0, 0);
        s.Add("blank_0", new Image(1, 1), 0, 0);
        output.Save(s);

        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");
        output.WriteText(Path("pool_explosion"), EndsWith("fx", "explosion", 8, 14, "addToPoolImmediate"));
        output.WriteText(Path("pool_hit"), EndsWith("fx", "hit", 4, 20, "hideEffectInPool"));
        output.WriteText(Path("pool_sphere"), EndsWith("fx", "sphere", 4, 16, "hideOrbEffectInPool"));
        output.WriteText(Path("muzzle_flash"), EndsWith("fx", "muzzle", 3, 24, "hideEffect"));
        output.WriteText(Path("blood_spin"),
            "{\n  \"parameters\": {},\n  \"start\": \"spin\",\n  \"states\": {\n" +
            $"    \"spin\": {{ \"frames\": [{Frames("fx", "blood", 4)}], \"fps\": 8, \"loop\": true }}\n" +
            "  },\n  \"transitions\": [],\n  \"events\": []\n}\n");
        // AnimState 0: nothing shows; 1: the aura pulses; 2: it fades out and stays gone
        output.WriteText(Path("hurt_flash"),
            "{\n  \"parameters\": { \"AnimState\": 0 },\n  \"start\": \"none\",\n  \"states\": {\n" +
            "    \"none\": { \"frames\": [\"combat:blank_0\"], \"fps\": 1, \"loop\": true },\n" +
            $"    \"flash\": {{ \"frames\": [{Frames("combat", "aura", 2)}], \"fps\": 10, \"loop\": true }},\n" +
            $"    \"fade\": {{ \"frames\": [{Frames("combat", "aurafade", 3)}], \"fps\": 10, \"loop\": false }}\n" +
            "  },\n  \"transitions\": [\n" +
            "    { \"to\": \"none\", \"when\": { \"AnimState\": 0 } },\n" +
            "    { \"to\": \"flash\", \"when\": { \"AnimState\": 1 } },\n" +
            "    { \"to\": \"fade\", \"when\": { \"AnimState\": 2 } }\n" +
            "  ],\n  \"events\": []\n}\n");
    }

    static string Frames(string sheet, string clip, int count) =>
        string.Join(", ", Enumerable.Range(0, count).Select(k => Js.Str($"{sheet}:{clip}_{k}")));

    /// <summary>A once-clip that goes on to a one-frame "done" state (its last picture) whose first frame calls <paramref name="call"/>.</summary>
    static string EndsWith(string sheet, string clip, int count, int fps, string call)
    {
        var sb = new StringBuilder("{\n  \"parameters\": {},\n  \"start\": \"play\",\n  \"states\": {\n");
        sb.Append($"    \"play\": {{ \"frames\": [{Frames(sheet, clip, count)}], \"fps\": {fps}, \"loop\": false, \"then\": \"done\" }},\n");
        sb.Append($"    \"done\": {{ \"frames\": [{Js.Str($"{sheet}:{clip}_{count - 1}")}], \"fps\": {fps}, \"loop\": false }}\n");
        sb.Append("  },\n  \"transitions\": [],\n");
        sb.Append($"  \"events\": [\n    {{ \"state\": \"done\", \"frame\": 0, \"call\": {Js.Str(call)} }}\n  ]\n}}\n");
        return sb.ToString();
    }
}
