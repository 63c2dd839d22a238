/*
 * Draws the heads-up display's pictures pixel by pixel and packs them into the "hud" sheet. Build
 * is the entry point: it reads hearts and icons from hud.txt, has a private method draw each kind
 * of picture, adds the results under numbered names and saves the sheet. Those methods return new
 * images and share no changing state, while ShadedDisc paints into the image it is given. When a
 * preview directory is set, Build calls them again to compose a mock screen. Filled hearts and
 * their containers are separate pictures, laid over each other at the same position.
 */
namespace ArtGen;

/// <summary>Heart bar, touch controls, dialog and menu panels.</summary>
public static class Hud
{
    static uint C(char c) => Pal.C(c);
    /// <summary>
    /// Step from one heart's left edge to the next. Hearts and Containers must both use it, or
    /// filled hearts drift off their containers.
    /// </summary>
    const int HeartPitch = 12;

    /// <summary>Rounded shaded disc (button face / knob), lit from the top-left.</summary>
    public static void ShadedDisc(Image img, double cx, double cy, double r, string ramp, bool pressed)
    {
        for (int y = 0; y < img.H; y++)
            for (int x = 0; x < img.W; x++)
            {
                // Distances run from the pixel's centre, hence the 0.5, so a whole-number cx falls
                // between two pixels and gives an even width.
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                double d = Math.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                // light falls from the top-left; pressed buttons are lit from inside less
                double l = -(dx + dy) / (r * 1.6) + (pressed ? -0.35 : 0.1);
                // Picks one of four ramp steps, so ramp needs at least four characters, lightest
                // first. At the centre dx + dy is about 0, so l is near 0.1 unpressed (step 1) and
                // near -0.35 pressed (step 2).
                int i = l > 0.45 ? 0 : l > 0.05 ? 1 : l > -0.4 ? 2 : 3;
                if (d > r - 1.2) i = Math.Min(3, i + 1); // rim
                img[x, y] = C(ramp[i]);
            }
    }

    static Image Hearts(GridFile g, int halves)
    {
        var full = g.Img("heart");
        var img = new Image(4 * HeartPitch - 1, full.H + 2);
        for (int k = 0; k < 4; k++)
        {
            // Each heart takes up to two halves. With halves = 5 the four hearts get 2, 2, 1 and
            // 0; an empty one is left transparent so that the container shows through.
            int filled = Math.Clamp(halves - 2 * k, 0, 2);
            if (filled == 0) continue;
            // A half heart keeps one column past the halved width, which becomes its dark cut
            // edge: a 9-wide heart keeps columns 0 to 4 and darkens column 4.
            int cols = filled == 2 ? full.W : full.W / 2 + 1;
            for (int y = 0; y < full.H; y++)
                for (int x = 0; x < cols; x++)
                {
                    uint c = full[x, y];
                    if (filled == 1 && x == cols - 1 && Image.A(c) != 0) c = C('K'); // cut edge of the half heart
                    if (Image.A(c) != 0) img[1 + k * HeartPitch + x, 1 + y] = c;
                }
        }
        return img;
    }

    static Image Containers(GridFile g, int n)
    {
        var empty = g.Img("heart_empty");
        var img = new Image(n * HeartPitch - 1, empty.H + 2);
        // Same 1-pixel offset and pitch as in Hearts, so both pictures line up when drawn at one
        // position. The margin also leaves the outline room at the left, top and bottom.
        for (int k = 0; k < n; k++) img.Blit(empty, 1 + k * HeartPitch, 1);
        img.Outline(Pal.Alpha(C('p'), 200));
        return img;
    }

    static Image Button(Image icon, bool pressed, string ramp)
    {
        var img = new Image(22, 22);
        // A pressed face sinks one pixel onto the very disc where the shadow lay, so the button
        // seems to go down while the picture keeps its size and pivot.
        int off = pressed ? 1 : 0;
        // drop shadow under the unpressed button
        if (!pressed) img.Disc(11, 12, 10.5, Pal.Alpha(C('K'), 150));
        img.Disc(11, 11 + off, 10.5, C('K'));
        ShadedDisc(img, 11, 11 + off, 9.5, ramp, pressed);
        // glint
        if (!pressed) { img.Set(6, 5, C('w')); img.Set(5, 6, C('w')); img.Set(7, 5, C('p')); }
        img.Blit(icon, 11 - icon.W / 2, 11 + off - icon.H / 2);
        return img;
    }

    static Image Panel(int w, int h, bool dialog)
    {
        var img = new Image(w, h);
        img.Fill(0, 0, w, h, C('K'));
        img.Fill(1, 1, w - 2, h - 2, C('s'));
        img.HLine(1, w - 2, 1, C('l')); img.VLine(1, 1, h - 2, C('l'));      // lit bevel
        img.HLine(2, w - 2, h - 2, C('d')); img.VLine(w - 2, 2, h - 2, C('d')); // shadow bevel
        // The frame is 4 pixels thick: dark edge, two metal rows, dark inner line. MapArt's
        // template stretches panel_0 with a border of 4, so change the two together.
        img.Fill(3, 3, w - 6, h - 6, C('K'));
        img.Fill(4, 4, w - 8, h - 8, dialog ? C('n') : C('b'));
        // inner lit line on the top of the interior
        img.HLine(4, w - 5, 4, dialog ? C('d') : C('u'));
        // corner bolts: all four corners identical in size so the panel slices cleanly at 6px
        foreach (var (x, y) in new[] { (1, 1), (w - 3, 1), (1, h - 3), (w - 3, h - 3) })
        {
            img.Set(x, y, C('o')); img.Set(x + 1, y, C('y')); img.Set(x, y + 1, C('a')); img.Set(x + 1, y + 1, C('o'));
        }
        return img;
    }

    static Image JoyBase()
    {
        var img = new Image(40, 40);
        img.Disc(20, 20, 19.5, Pal.Alpha(C('K'), 170));
        // Blends over the first disc, so the base stays see-through but grows denser inside: 150
        // over 170 gives 150 + 170 * 105 / 255 = 220.
        img.Disc(20, 20, 18.5, Pal.Alpha(C('d'), 150));
        img.Ring(20, 20, 18.5, 1, Pal.Alpha(C('l'), 190));
        img.Ring(20, 20, 12, 1, Pal.Alpha(C('s'), 170));
        // direction marks
        for (int i = 0; i < 3; i++)
        {
            // The rows are 1, 3 and 5 pixels wide as i grows and move towards the centre, so each
            // mark is an arrowhead pointing outwards.
            img.HLine(20 - i - 1, 19 + i, 3 + i, C('p'));      // up
            img.HLine(20 - i - 1, 19 + i, 36 - i, C('l'));     // down
            img.VLine(3 + i, 20 - i - 1, 19 + i, C('p'));      // left
            img.VLine(36 - i, 20 - i - 1, 19 + i, C('l'));     // right
        }
        return img;
    }

    static Image JoyKnob()
    {
        var img = new Image(18, 18);
        img.Disc(9, 9, 9, C('K'));
        // The buttons' ramp "lmsd" moved up one step, so the same light gives the knob a brighter
        // face than a button.
        ShadedDisc(img, 9, 9, 8, "plms", false);
        img.Ring(9, 9, 4.5, 1, C('m'));
        img.Set(5, 4, C('w')); img.Set(4, 5, C('w'));
        return img;
    }

    public static void Build(Sources src, Output output, PixelFont font)
    {
        var g = src.Grids("hud.txt");
        var s = new Sheet("hud") { MaxWidth = 256 };
        // Nine pictures, one for each count of half hearts from 0 to 8; the index in the name is
        // that count.
        for (int i = 0; i <= 8; i++) s.Add($"hearts_{i}", Hearts(g, i), Sheet.Pivot.LeftCentre);
        for (int i = 1; i <= 4; i++) s.Add($"containers_{i}", Containers(g, i), Sheet.Pivot.LeftCentre);
        s.Add("joy_base_0", JoyBase(), Sheet.Pivot.Centre);
        s.Add("joy_knob_0", JoyKnob(), Sheet.Pivot.Centre);
        foreach (var (name, icon, ramp) in new[] { ("jump", "icon_jump", "lmsd"), ("fire", "icon_fire", "lmsd"), ("dash", "icon_dash", "lmsd"), ("action", "icon_action", "lmsd") })
        {
            var img = g.Img(icon);
            s.Add($"btn_{name}_0", Button(img, false, ramp), Sheet.Pivot.Centre);
            s.Add($"btn_{name}_1", Button(img, true, ramp), Sheet.Pivot.Centre);
        }
        s.Add("dialog_0", Panel(240, 48, true), Sheet.Pivot.Centre);
        var arrow = g.Img("arrow");
        // Both frames are one row taller than the arrow, which sits at the top in one and a row
        // lower in the other. Equal sizes keep the pivot still while the arrow bobs.
        var a0 = new Image(arrow.W, arrow.H + 1); a0.Blit(arrow, 0, 0);
        var a1 = new Image(arrow.W, arrow.H + 1); a1.Blit(arrow, 0, 1);
        s.Add("arrow_0", a0, Sheet.Pivot.Centre);
        s.Add("arrow_1", a1, Sheet.Pivot.Centre);
        var map = new Image(20, 20);
        // The face below covers rows 0 to 18, so only row 19 of this translucent shadow stays
        // visible.
        map.Fill(0, 1, 20, 19, Pal.Alpha(C('K'), 150));
        map.Fill(0, 0, 20, 19, C('K'));
        map.Fill(1, 1, 18, 17, C('s'));
        map.HLine(1, 18, 1, C('l')); map.VLine(1, 1, 17, C('l'));
        map.HLine(2, 18, 17, C('d')); map.VLine(18, 2, 17, C('d'));
        map.Blit(g.Img("icon_map"), 5, 6);
        s.Add("map_btn_0", map, Sheet.Pivot.Centre);
        // The pivot is the middle of the left edge, unlike the centred pictures around it.
        s.Add("cursor_0", g.Img("cursor"), 0, g["cursor"].H / 2);
        s.Add("panel_0", Panel(160, 100, false), Sheet.Pivot.Centre);
        var img2 = output.Save(s);

        if (output.PreviewDir != null)
        {
            // a mock screen: HUD over the alpha background
            var screen = new Image(256, 144);
            screen.Blit(Backgrounds.FarImg, 0, 0);
            screen.Blit(Backgrounds.NearImg, 0, 0);
            screen.Blit(Containers(g, 4), 4, 4);
            screen.Blit(Hearts(g, 5), 4, 4);
            screen.Blit(Containers(g, 3), 4, 18);
            screen.Blit(Hearts(g, 3), 4, 18);
            // The knob is centred on the base: 8 + 20 - 9 = 19 across and 96 + 20 - 9 = 107 down.
            screen.Blit(JoyBase(), 8, 96); screen.Blit(JoyKnob(), 19, 107);
            screen.Blit(Button(g.Img("icon_jump"), false, "lmsd"), 226, 112);
            screen.Blit(Button(g.Img("icon_fire"), true, "lmsd"), 200, 118);
            screen.Blit(Button(g.Img("icon_dash"), false, "lmsd"), 226, 86);
            screen.Blit(Button(g.Img("icon_action"), false, "lmsd"), 200, 92);
            screen.Blit(map, 232, 4);
            var d = Panel(240, 48, true);
            screen.Blit(d, 8, 40);
            font.Draw(screen, 16, 48, "ECHO: The hull is breached past", C('w'));
            font.Draw(screen, 16, 58, "this hall. Keep your suit sealed.", C('p'));
            screen.Blit(a0, 236, 76);
            output.Preview("hud_screen", screen, 3);
        }
    }
}
