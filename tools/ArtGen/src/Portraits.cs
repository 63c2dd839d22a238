namespace ArtGen;

/// <summary>
/// Speaker portraits for the dialog box: a head-and-shoulders picture of the engineer, Vela, in a small bevelled
/// frame of its own (34 × 34), three-quarter view facing right, in the colours of her game sprite: red-brown hair
/// tied back, the white suit with its teal collar. Frames: talking (eyes open) and blinking.
/// </summary>
public static class Portraits
{
    static uint C(char c) => Pal.C(c);

    static Image Vela(bool blink)
    {
        const int S = 34;
        var img = new Image(S, S);
        // frame: ink rim, steel bevel, dark inset
        img.Fill(0, 0, S, S, C('K'));
        img.Fill(1, 1, S - 2, S - 2, C('s'));
        img.HLine(1, S - 2, 1, C('l')); img.VLine(1, 1, S - 2, C('l'));
        img.HLine(2, S - 2, S - 2, C('d')); img.VLine(S - 2, 2, S - 2, C('d'));
        img.Fill(3, 3, S - 6, S - 6, C('K'));
        // background: a cold blue glow, dithered
        for (int y = 4; y < S - 4; y++)
            for (int x = 4; x < S - 4; x++)
                img[x, y] = C(Backgrounds.Bayer(x, y) < (y < 16 ? 5 : 9) ? 'u' : 'b');

        // shoulders and suit
        for (int y = 24; y < S - 4; y++)
            for (int x = 6; x < S - 5; x++)
            {
                double dx = (x - 16.5) / 11.5;
                if (dx * dx * 10 > (y - 22) + 1) continue;
                img[x, y] = C(x < 12 ? 'l' : x > 24 ? 'l' : 'w');
            }
        img.HLine(12, 21, 24, C('T')); img.HLine(11, 22, 25, C('t')); img.Set(16, 26, C('C')); img.Set(17, 26, C('C'));
        // neck
        img.Fill(14, 21, 5, 4, C('F')); img.Fill(15, 21, 3, 3, C('f'));
        // hair behind: the tied-back tail
        img.Disc(10, 17, 4.2, C('h')); img.Disc(8, 21, 2.8, C('h')); img.Set(7, 24, C('h')); img.Disc(10, 16, 3, C('H'));
        // face
        img.Disc(17.5, 14.5, 6.6, C('f'));
        img.Fill(15, 18, 7, 3, C('f'));
        img.Disc(20, 20, 1.6, C('f'));
        // cheek shade on the far side
        for (int y = 10; y < 21; y++) img.Set(11 + (y > 17 ? 2 : 0), y, C('F'));
        img.VLine(12, 12, 19, C('F'));
        // hair: crown and fringe sweeping right
        img.Disc(16.5, 9.5, 6.2, C('H'));
        img.Fill(11, 7, 12, 4, C('H'));
        img.Line(14, 12, 22, 9, C('H')); img.Line(15, 13, 23, 10, C('H'));
        img.Line(12, 9, 11, 16, C('h')); img.Line(13, 10, 12, 17, C('h'));
        img.Set(18, 6, C('o')); img.Set(19, 6, C('o')); img.Set(20, 7, C('o')); // light on the hair
        img.HLine(13, 17, 5, C('h'));
        // eyes, brows, nose, mouth
        if (blink) { img.HLine(16, 17, 15, C('K')); img.HLine(21, 22, 15, C('K')); }
        else
        {
            img.Set(16, 14, C('w')); img.Set(17, 14, C('K')); img.Set(16, 15, C('K')); img.Set(17, 15, C('K'));
            img.Set(21, 14, C('w')); img.Set(22, 14, C('K')); img.Set(21, 15, C('K')); img.Set(22, 15, C('K'));
        }
        img.HLine(15, 17, 12, C('h')); img.HLine(21, 23, 12, C('h'));
        img.Set(23, 17, C('F')); img.Set(22, 18, C('F'));
        img.HLine(19, 21, 20, C('F')); img.Set(20, 20, C('e'));
        // ear and a headset mic
        img.Disc(12.5, 15.5, 1.6, C('F')); img.Set(12, 15, C('f'));
        img.Set(11, 15, C('m')); img.Line(11, 16, 15, 21, C('m')); img.Set(16, 21, C('C'));
        return img;
    }

    public static void Build(Output output)
    {
        var sheet = new Sheet("portraits");
        sheet.Add("vela_0", Vela(false), Sheet.Pivot.Centre);
        sheet.Add("vela_1", Vela(true), Sheet.Pivot.Centre);
        output.Save(sheet);
    }
}
