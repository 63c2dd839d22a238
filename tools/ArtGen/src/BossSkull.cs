namespace ArtGen;

/// <summary>
/// The skull fight's sheet (<c>bosses_skull</c>): the floating skull (dormant, awake with burning eyes, hurt, and
/// cracked in death), its two clawed hands (resting, striking, hurt), the bony hand that only lies and stirs, the
/// gem it throws out as it dies, the kneeling figure, the tall shadow "PuppetMaster" who walks off, the fire bombs
/// and the fires they leave. Writes the controllers <c>bosses_skull</c>, <c>bosses_hand</c>,
/// <c>bosses_bonehand</c>, <c>bosses_gem</c>, <c>bosses_kneeling</c>, <c>bosses_puppet</c>, <c>bosses_firebomb</c>
/// and <c>bosses_skullfire</c>, whose states follow the "AnimState" values of the skull's behaviours.
/// </summary>
public static class BossSkull
{
    static uint C(char c) => Pal.C(c);

    const string Bone = "slpw";

    // ---- the skull ----------------------------------------------------------------------------------

    const int SW = 52, SH = 50;

    /// <summary>The skull: <paramref name="eyes"/> the glow ramp of its sockets ("" dark), jaw open by <paramref name="jaw"/> pixels, cracks when dying.</summary>
    static Image Skull(string eyes, int jaw, bool cracked, int flicker)
    {
        var img = new Image(SW, SH);
        // cranium
        Bosses.Ball(img, 26, 19, 22, 18, Bone);
        // cheekbones and upper jaw
        for (int y = 28; y < 38; y++)
        {
            int half = 17 - (y - 28) / 2;
            for (int x = 26 - half; x <= 26 + half; x++)
                if (!img.Opaque(x, y)) img[x, y] = C(x < 26 - half + 3 ? 'p' : x > 26 + half - 4 ? 'm' : 'l');
        }
        // upper teeth
        for (int x = 15; x <= 37; x++) { img[x, 37] = C(x % 3 == 0 ? 'm' : 'w'); img[x, 38] = C(x % 3 == 0 ? 'K' : 'p'); }
        // lower jaw, hanging open by `jaw`
        int top = 39 + jaw;
        for (int y = top; y < Math.Min(SH - 1, top + 8); y++)
        {
            int half = 13 - (y - top);
            if (half < 4) break;
            for (int x = 26 - half; x <= 26 + half; x++) img[x, y] = C(y == top ? (x % 3 == 0 ? 'K' : 'w') : x < 26 - half + 2 ? 'p' : x > 26 + half - 3 ? 's' : 'l');
        }
        if (jaw > 0)
            for (int y = 39; y < top; y++)
                for (int x = 16; x <= 36; x++) img[x, y] = C(eyes.Length > 0 ? (y == top - 1 ? 'R' : 'K') : 'K');
        // sockets
        foreach (int ex in new[] { 16, 36 })
        {
            img.Disc(ex, 24, 6.4, C('K'));
            if (eyes.Length > 0)
            {
                img.Disc(ex, 25, 3.6 + (flicker % 2) * 0.5, Pal.Alpha(Pal.Ramp(eyes, 0), 230));
                img.Disc(ex, 25, 2.2, Pal.Ramp(eyes, 1));
                img[ex, 24] = Pal.Ramp(eyes, 2);
                img[ex - 1, 24] = Pal.Ramp(eyes, 2);
            }
        }
        // brow ridge shade over the sockets
        for (int x = 9; x <= 43; x++) if (img.Opaque(x, 16) && !(img[x, 17] == C('K'))) img[x, 16] = C('m');
        // nose cavity
        for (int k = 0; k < 5; k++) img.HLine(26 - k / 2, 26 + k / 2, 28 + k, C('K'));
        // seams on the crown
        img.Line(26, 2, 24, 10, C('m'));
        img.Line(24, 10, 28, 15, C('m'));
        if (cracked)
        {
            img.Line(12, 6, 18, 14, C('K')); img.Line(18, 14, 16, 19, C('K'));
            img.Line(40, 8, 34, 13, C('K')); img.Line(34, 13, 37, 18, C('K'));
            img.Line(26, 1, 29, 8, C('K'));
        }
        img.Outline(C('K'));
        return img;
    }

    // ---- the hands ----------------------------------------------------------------------------------

    const int HW = 28, HH = 32;

    /// <summary>A clawed hand hanging from its wrist at the top; <paramref name="spread"/> opens the fingers, <paramref name="tips"/> colours the claws.</summary>
    static Image Hand(int spread, char tips, bool mirror)
    {
        var img = new Image(HW, HH);
        // wrist bones
        img.Fill(12, 0, 4, 5, C('l'));
        img.VLine(13, 0, 4, C('p'));
        // palm
        Bosses.Ball(img, 14, 10, 9, 7, Bone);
        // knuckles
        for (int k = 0; k < 4; k++) img[8 + k * 4, 14] = C('m');
        // four fingers and a thumb, two joints each
        for (int k = 0; k < 4; k++)
        {
            int x0 = 8 + k * 4;
            int dx = (k - 1.5 > 0 ? 1 : -1) * (spread + (k == 0 || k == 3 ? 1 : 0));
            int x1 = x0 + dx, y1 = 22;
            int x2 = x1 + dx / 2, y2 = 28 + (k == 1 || k == 2 ? 1 : 0);
            img.Line(x0, 15, x1, y1, C('p')); img.Line(x0 + 1, 15, x1 + 1, y1, C('s'));
            img[x1, y1] = C('m');
            img.Line(x1, y1, x2, y2, C('p')); img.Line(x1 + 1, y1, x2 + 1, y2, C('s'));
            img[x2, y2 + 1] = C(tips); img[x2 + 1, y2 + 1] = C(tips); img[x2, y2 + 2] = C(tips);
        }
        img.Line(5, 9, 2 - spread / 2, 16, C('p')); img.Line(6, 9, 3 - spread / 2, 16, C('s'));
        img[2 - spread / 2, 17] = C(tips);
        img.Outline(C('K'));
        if (!mirror) return img;
        var m = new Image(HW, HH);
        m.Blit(img, 0, 0, flipX: true);
        return m;
    }

    /// <summary>A small bony hand lying on the floor, fingers curled or (<paramref name="stir"/>) lifting.</summary>
    static Image BoneHand(int stir)
    {
        var img = new Image(18, 10);
        img.Fill(1, 6, 5, 3, C('l'));
        Bosses.Ball(img, 8, 6, 4, 3, Bone);
        for (int k = 0; k < 4; k++) img.Line(10, 4 + k, 15, 3 + k * 2 - stir * (k % 2 + 1), C(k % 2 == 0 ? 'p' : 'l'));
        img.Outline(C('K'));
        return img;
    }

    // ---- the gem ------------------------------------------------------------------------------------

    static Image Gem(int shine)
    {
        var img = new Image(12, 14);
        for (int y = 0; y < 14; y++)
        {
            int half = y < 4 ? 2 + y : 5 - (y - 4) / 2;
            for (int x = 6 - half; x < 6 + half; x++)
            {
                char c = y < 4 ? (x < 6 ? 'i' : 'C') : x < 5 ? 'C' : x < 7 ? 'T' : 't';
                img[x, y] = C(c);
            }
        }
        img.HLine(2, 9, 4, C('c'));
        img[4, 2] = C('w'); img[5, 1] = C('w');
        if (shine == 1) { img[3, 6] = C('w'); img[4, 7] = C('i'); }
        if (shine == 2) { img[8, 8] = C('w'); }
        img.Outline(C('K'));
        return img;
    }

    // ---- the kneeling figure and the shadow ---------------------------------------------------------

    /// <summary>A robed figure kneeling with its head bowed; <paramref name="breath"/> lifts its shoulders.</summary>
    static Image Kneeling(int breath)
    {
        var img = new Image(22, 24);
        // the robe, pooled on the floor
        for (int y = 9; y < 24; y++)
        {
            int l = 5 - (y - 9) / 4, r = 15 + (y - 9) / 3;
            for (int x = l; x <= Math.Min(20, r); x++) img[x, y] = C(x < l + 2 ? 'm' : x > r - 3 ? 'd' : 's');
        }
        // the bowed head under a hood
        Bosses.Ball(img, 15, 8 - breath, 5, 5, "dsm");
        img.Fill(16, 9 - breath, 3, 2, C('F'));
        // hair falling from the hood
        img.VLine(18, 10 - breath, 14, C('H')); img.VLine(19, 11 - breath, 15, C('h'));
        // the hands resting on the knees
        img.Fill(16, 17, 3, 2, C('f')); img[18, 18] = C('F');
        // a belt
        img.HLine(6, 17, 15, C('R'));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>The tall shadow with the strings of a puppet master; <paramref name="step"/> swings its legs.</summary>
    static Image Puppet(int step)
    {
        var img = new Image(24, 40);
        // legs
        int swing = step switch { 0 => 0, 1 => 2, 2 => 0, _ => -2 };
        img.Line(10, 26, 10 - swing, 39, C('n')); img.Line(11, 26, 11 - swing, 39, C('n'));
        img.Line(13, 26, 13 + swing, 39, C('n')); img.Line(14, 26, 14 + swing, 39, C('n'));
        // long coat
        for (int y = 10; y < 32; y++)
        {
            int half = 4 + (y - 10) / 4;
            for (int x = 12 - half; x <= 12 + half; x++) img[x, y] = C(x == 12 - half ? 'd' : 'n');
        }
        // head and a tall hat
        img.Disc(12, 7, 3.6, C('n'));
        img.Fill(9, 0, 7, 4, C('n')); img.HLine(7, 17, 3, C('d'));
        // eyes
        img[11, 7] = C('M'); img[13, 7] = C('M');
        // arms up with the strings
        img.Line(8, 12, 4, 6, C('n')); img.Line(16, 12, 20, 6, C('n'));
        for (int y = 0; y < 6; y++) { img.Blend(4, y, Pal.Alpha(C('l'), 140)); img.Blend(20, y, Pal.Alpha(C('l'), 140)); }
        img.Outline(C('K'));
        return img;
    }

    // ---- fire ---------------------------------------------------------------------------------------

    static Image FireBomb(int f)
    {
        var img = new Image(12, 12);
        Bosses.Ball(img, 6, 6, 4.5, 4.5, f == 0 ? "aroy" : "royY");
        img.Blend(6, 0, Pal.Alpha(C('y'), 180)); img.Blend(5 + f, 1, Pal.Alpha(C('Y'), 200));
        img.Outline(C('K'));
        return img;
    }

    /// <summary>A low fire burning on the floor; <paramref name="f"/> flickers it, <paramref name="dying"/> lowers it.</summary>
    static Image Fire(int f, bool dying)
    {
        var img = new Image(18, 18);
        for (int k = 0; k < 4; k++)
        {
            int cx = 3 + k * 4;
            int h = (dying ? 6 : 11) + ((k + f) % 3) * 2 - (k == 0 || k == 3 ? 3 : 0);
            for (int y = 0; y < h; y++)
            {
                int half = Math.Max(0, 3 - y * 3 / Math.Max(1, h));
                char c = y < h / 3 ? 'e' : y < 2 * h / 3 ? 'o' : 'y';
                for (int x = cx - half; x <= cx + half; x++) if (x >= 0 && x < 18) img[x, 17 - y] = C(c);
                if (y == 0) img[cx, 17] = C('Y');
            }
        }
        img.HLine(1, 16, 17, C('Y'));
        return img;
    }

    // ---- sheet and controllers ----------------------------------------------------------------------

    public static void Build(Output output)
    {
        var s = new Sheet("bosses_skull") { MaxWidth = 512 };
        for (int k = 0; k < 2; k++) s.Add($"skull_dormant_{k}", Skull("", 0, false, k), SW / 2, 0);
        for (int k = 0; k < 3; k++) s.Add($"skull_awake_{k}", Skull("ReE", k == 1 ? 2 : k == 2 ? 4 : 0, false, k), SW / 2, 0);
        s.Add("skull_hit_0", Bosses.Lit(Skull("ReE", 2, false, 0)), SW / 2, 0);
        s.Add("skull_hit_1", Skull("oyY", 4, false, 1), SW / 2, 0);
        for (int k = 0; k < 2; k++) s.Add($"skull_dead_{k}", Skull(k == 0 ? "Rae" : "", 5, true, k), SW / 2, 0);

        foreach (var (side, mirror) in new[] { ("left", false), ("right", true) })
        {
            for (int k = 0; k < 2; k++) s.Add($"hand_{side}_idle_{k}", Hand(k, 'm', mirror), Sheet.Pivot.Centre);
            s.Add($"hand_{side}_hit_0", Bosses.Lit(Hand(1, 'm', mirror)), Sheet.Pivot.Centre);
            s.Add($"hand_{side}_hit_1", Hand(2, 'e', mirror), Sheet.Pivot.Centre);
            for (int k = 0; k < 2; k++) s.Add($"hand_{side}_strike_{k}", Hand(3 + k, 'e', mirror), Sheet.Pivot.Centre);
        }
        s.Add("bonehand_still_0", BoneHand(0), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 2; k++) s.Add($"bonehand_stir_{k}", BoneHand(k + 1), Sheet.Pivot.BottomCentre);

        for (int k = 0; k < 3; k++) s.Add($"gem_shine_{k}", Gem(k), Sheet.Pivot.Centre);
        for (int k = 0; k < 2; k++) s.Add($"kneeling_breathe_{k}", Kneeling(k), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 4; k++) s.Add($"puppet_walk_{k}", Puppet(k), Sheet.Pivot.BottomCentre);
        s.Add("puppet_stand_0", Puppet(0), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 2; k++) s.Add($"firebomb_burn_{k}", FireBomb(k), Sheet.Pivot.Centre);
        for (int k = 0; k < 3; k++) s.Add($"skullfire_burn_{k}", Fire(k, false), Sheet.Pivot.BottomCentre);
        for (int k = 0; k < 2; k++) s.Add($"skullfire_out_{k}", Fire(k, true), Sheet.Pivot.BottomCentre);
        output.Save(s);

        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");
        const string sheet = "bosses_skull";
        // skull: 0 dormant, 1 hit (a flash; its last frame gives the look back), 2 awake, 3 dead
        output.WriteText(Path("bosses_skull"), Bosses.Controller(sheet, "dormant",
            [("dormant", "skull_dormant", 2, 2, true), ("hit", "skull_hit", 2, 14, false), ("awake", "skull_awake", 3, 6, true), ("dead", "skull_dead", 2, 8, true)],
            [("dormant", 0), ("hit", 1), ("awake", 2), ("dead", 3)], "hit"));
        // hands: 0 resting, 1 hit, 2 striking
        foreach (var side in new[] { "left", "right" })
            output.WriteText(Path($"bosses_hand_{side}"), Bosses.Controller(sheet, "idle",
                [("idle", $"hand_{side}_idle", 2, 3, true), ("hit", $"hand_{side}_hit", 2, 14, false), ("strike", $"hand_{side}_strike", 2, 10, true)],
                [("idle", 0), ("hit", 1), ("strike", 2)], "hit"));
        // the bony hand: 1 lying still, 0 stirring
        output.WriteText(Path("bosses_bonehand"), Bosses.Controller(sheet, "still",
            [("still", "bonehand_still", 1, 1, true), ("stir", "bonehand_stir", 2, 4, true)],
            [("stir", 0), ("still", 1)]));
        output.WriteText(Path("bosses_gem"), Bosses.Controller(sheet, "shine", [("shine", "gem_shine", 3, 5, true)], []));
        output.WriteText(Path("bosses_kneeling"), Bosses.Controller(sheet, "breathe", [("breathe", "kneeling_breathe", 2, 2, true)], []));
        output.WriteText(Path("bosses_puppet"), Bosses.Controller(sheet, "walk", [("walk", "puppet_walk", 4, 6, true)], []));
        output.WriteText(Path("bosses_firebomb"), Bosses.Controller(sheet, "burn", [("burn", "firebomb_burn", 2, 10, true)], []));
        // a fire on the floor burns about 2.5 s, then dies down and switches itself off (its AnimationBreaker's hideEffect)
        var burn = string.Join(", ", Enumerable.Range(0, 24).Select(k => Js.Str($"{sheet}:skullfire_burn_{k % 3}")));
        output.WriteText(Path("bosses_skullfire"),
            "{\n  \"parameters\": { \"AnimState\": 0 },\n  \"start\": \"burn\",\n  \"states\": {\n" +
            $"    \"burn\": {{ \"frames\": [{burn}], \"fps\": 10, \"loop\": false, \"then\": \"out\" }},\n" +
            $"    \"out\": {{ \"frames\": [{Js.Str(sheet + ":skullfire_out_0")}, {Js.Str(sheet + ":skullfire_out_1")}], \"fps\": 6, \"loop\": false }}\n" +
            "  },\n  \"transitions\": [],\n  \"events\": [\n    { \"state\": \"out\", \"frame\": 1, \"call\": \"hideEffect\" }\n  ]\n}\n");
    }
}
