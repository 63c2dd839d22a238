using System.Text;

namespace ArtGen;

/// <summary>
/// The escape's pieces, sheet <c>escape</c> (pivots at the bottom centre: they stand on the floor): the final
/// terminal of the command room (a console on a plinth whose screen pulses over the waiting disk, then flashes
/// the red breach warning once the disk is taken) and the escape ship in the hangar (a stubby shuttle on its
/// landing legs, hatch open, its running lights blinking). Controllers: <c>escape_terminal</c> ("AnimState" 0
/// waiting, 1 taken) and <c>escape_ship</c>.
/// </summary>
public static class Escape
{
    static uint C(char c) => Pal.C(c);

    /// <summary>The terminal, 28 × 36: plinth, body, a slanted screen and the disk slot.</summary>
    static Image Terminal(bool taken, int f)
    {
        var img = new Image(28, 36);
        // plinth and body
        img.Fill(2, 30, 24, 6, C('s')); img.HLine(2, 25, 30, C('l')); img.HLine(2, 25, 35, C('d'));
        img.Fill(5, 12, 18, 18, C('m')); img.VLine(5, 12, 29, C('l')); img.VLine(22, 12, 29, C('s'));
        img.HLine(5, 22, 12, C('p'));
        for (int y = 20; y < 29; y += 3) img.HLine(8, 19, y, C('s'));
        // the screen on its hood
        img.Fill(3, 1, 22, 11, C('d')); img.HLine(3, 24, 1, C('l')); img.VLine(3, 1, 11, C('s')); img.VLine(24, 1, 11, C('n'));
        uint glow = taken ? C(f == 0 ? 'e' : 'R') : C(f % 2 == 0 ? 'C' : 'c');
        uint text = taken ? C(f == 0 ? 'E' : 'e') : C('i');
        img.Fill(5, 3, 18, 7, taken ? C(f == 0 ? 'R' : 'n') : C('b'));
        if (taken)
        {
            // the breach warning: a triangle and bars
            for (int y = 0; y < 5; y++) img.HLine(9 - y / 2, 9 + y / 2, 4 + y, glow);
            img.Set(9, 5, C('K')); img.Set(9, 7, C('K'));
            img.HLine(13, 20, 4, text); img.HLine(13, 18, 6, text); img.HLine(13, 20, 8, text);
        }
        else
        {
            // a disk icon and a progress line sweeping across
            img.Rect(7, 4, 5, 5, glow); img.Set(9, 6, text);
            img.HLine(14, 20, 4, C('c')); img.HLine(14, 14 + f * 2, 6, glow); img.HLine(14, 18, 8, C('c'));
        }
        // the disk slot and its tray under the screen
        img.Fill(9, 15, 10, 3, C('K'));
        if (!taken) { img.HLine(10, 17, 16, C(f % 2 == 0 ? 'o' : 'y')); img.Set(18, 16, C('Y')); }
        else img.HLine(10, 17, 16, C('n'));
        // status lamps
        img.Set(8, 24, taken ? glow : C('v')); img.Set(11, 24, C(f % 2 == 0 ? 'o' : 'a'));
        img.Outline(C('K'));
        // the screen's light on the air in front of it
        for (int y = 2; y < 11; y++) img.Blend(1, y, Pal.Alpha(glow, 40)); 
        for (int y = 2; y < 11; y++) img.Blend(26, y, Pal.Alpha(glow, 40));
        return img;
    }

    /// <summary>The escape ship, 96 × 48: hull, cockpit, engine pods, the open hatch and its ramp, the legs.</summary>
    static Image Ship(int f)
    {
        var img = new Image(96, 48);
        // landing legs and feet
        foreach (int x in new[] { 18, 74 })
        {
            img.Line(x, 30, x - 6, 44, C('s')); img.Line(x + 1, 30, x - 5, 44, C('m'));
            img.Fill(x - 10, 44, 10, 3, C('d')); img.HLine(x - 10, x - 1, 44, C('l'));
        }
        // the hull: a long rounded body, lit from the top-left
        for (int y = 10; y < 34; y++)
        {
            int inset = y < 14 ? (14 - y) * 2 : y > 29 ? (y - 29) * 2 : 0;
            for (int x = 6 + inset; x < 86 - inset / 2; x++)
                img[x, y] = C(y < 13 ? 'p' : y < 17 ? 'l' : y < 27 ? 'm' : 's');
        }
        // nose cone and cockpit glass on the right
        for (int y = 14; y < 30; y++)
        {
            int len = 10 - Math.Abs(y - 22) * 10 / 8;
            for (int x = 86; x < 86 + len; x++) img[x, y] = C(y < 20 ? 'l' : 'm');
        }
        img.Fill(70, 13, 14, 6, C('u')); img.HLine(71, 82, 14, C('c')); img.HLine(72, 76, 15, C('i'));
        // hull stripe and panel seams
        img.HLine(8, 84, 24, C('e')); img.HLine(8, 84, 25, C('R'));
        foreach (int x in new[] { 24, 40, 56 }) img.VLine(x, 12, 32, C('s'));
        img.Fill(44, 17, 8, 3, C('d')); img.HLine(44, 51, 17, C('s'));
        // the open hatch, lit from inside, and its ramp down to the deck
        img.Fill(28, 16, 10, 15, C('n')); img.Fill(29, 17, 8, 13, Pal.Alpha(C('Y'), 110));
        img.Rect(28, 16, 10, 15, C('d'));
        img.Line(38, 31, 46, 46, C('l')); img.Line(37, 31, 45, 46, C('m')); img.Line(36, 31, 44, 46, C('s'));
        // engine pods at the back (left), their glow pulsing
        img.Fill(0, 14, 8, 16, C('s')); img.VLine(0, 14, 29, C('d')); img.HLine(0, 7, 14, C('l'));
        img.Outline(C('K'));
        uint flame = C(f % 2 == 0 ? 'C' : 'c');
        for (int y = 17; y < 27; y++) { img.Blend(0, y, Pal.Alpha(flame, 200)); }
        // running lights: the tail fin's blinks red, the nose's green
        img.Set(10, 11, f % 2 == 0 ? C('E') : C('R'));
        img.Set(88, 20, f % 2 == 1 ? C('V') : C('G'));
        img.Set(56, 9, f % 2 == 0 ? C('Y') : C('o'));
        return img;
    }

    public static void Build(Output output)
    {
        var sheet = new Sheet("escape");
        for (int f = 0; f < 4; f++) sheet.Add($"terminal_idle_{f}", Terminal(false, f), Sheet.Pivot.BottomCentre);
        for (int f = 0; f < 2; f++) sheet.Add($"terminal_taken_{f}", Terminal(true, f), Sheet.Pivot.BottomCentre);
        for (int f = 0; f < 2; f++) sheet.Add($"ship_{f}", Ship(f), Sheet.Pivot.BottomCentre);
        output.Save(sheet);

        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");
        output.WriteText(Path("escape_terminal"), Terminal());
        output.WriteText(Path("escape_ship"), Controller(("idle", Frames("ship", 2), 2, -1)));
    }

    static string Frames(string clip, int n) => string.Join(", ", Enumerable.Range(0, n).Select(k => Js.Str($"escape:{clip}_{k}")));

    static string Terminal() => Controller(("idle", Frames("terminal_idle", 4), 4, 0), ("taken", Frames("terminal_taken", 2), 3, 1));

    /// <summary>A controller of looping clips, each chosen by its "AnimState" value (−1: the only clip, no parameter).</summary>
    static string Controller(params (string Name, string Frames, int Fps, int State)[] clips)
    {
        var sb = new StringBuilder("{\n  \"parameters\": { \"AnimState\": 0 },\n");
        sb.Append($"  \"start\": {Js.Str(clips[0].Name)},\n  \"states\": {{\n");
        for (int i = 0; i < clips.Length; i++)
            sb.Append($"    {Js.Str(clips[i].Name)}: {{ \"frames\": [{clips[i].Frames}], \"fps\": {clips[i].Fps}, \"loop\": true }}{(i + 1 < clips.Length ? "," : "")}\n");
        sb.Append("  },\n  \"transitions\": [\n");
        var ts = clips.Where(c => c.State >= 0).ToList();
        for (int i = 0; i < ts.Count; i++)
            sb.Append($"    {{ \"to\": {Js.Str(ts[i].Name)}, \"when\": {{ \"AnimState\": {ts[i].State} }} }}{(i + 1 < ts.Count ? "," : "")}\n");
        sb.Append("  ],\n  \"events\": []\n}\n");
        return sb.ToString();
    }
}
