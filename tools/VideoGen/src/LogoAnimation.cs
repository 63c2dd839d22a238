namespace VideoGen;

/// <summary>
/// The start-up logo: a star field fades up, the title logo is wiped in from the left behind a bright scan
/// line, a glint runs across it while a rule grows beneath it, it holds, and everything fades to black
/// (so the title room's own fade takes over without a jump). Every frame is worked out from its number
/// alone; the stars come from a fixed seed.
/// </summary>
internal sealed class LogoAnimation
{
    public const int Width = 256, Height = 144;
    public const int Fps = 12;
    public const int FrameCount = 36;

    private readonly Picture logo;
    private readonly (int X, int Y, float Phase, int Size)[] stars;
    private readonly int logoX, logoY;

    public LogoAnimation(Picture logo)
    {
        this.logo = logo;
        logoX = (Width - logo.Width) / 2;
        logoY = (Height - logo.Height) / 2 - 8;
        uint seed = 0x48454C49; // fixed: the same stars every run
        stars = new (int, int, float, int)[48];
        for (int i = 0; i < stars.Length; i++)
        {
            int x = (int)(Next(ref seed) % Width), y = (int)(Next(ref seed) % Height);
            float phase = Next(ref seed) % 1000 / 1000f * MathF.Tau;
            int size = Next(ref seed) % 7 == 0 ? 2 : 1;
            stars[i] = (x, y, phase, size);
        }
    }

    private static uint Next(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }

    public Picture Frame(int f)
    {
        var p = new Picture(Width, Height);
        Background(p);
        Stars(p, f);
        Logo(p, f);
        Rule(p, f);
        Fade(p, Brightness(f));
        return p;
    }

    private static float Brightness(int f) =>
        f < 4 ? f / 4f :
        f >= 30 ? Math.Max(0f, (35 - f) / 5f) :
        1f;

    private static void Background(Picture p)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = y / (float)(Height - 1);
            byte r = (byte)(13 + 7 * t), g = (byte)(13 + 13 * t), b = (byte)(20 + 26 * t);
            for (int x = 0; x < Width; x++) p.Set(x, y, r, g, b);
        }
    }

    private void Stars(Picture p, int f)
    {
        foreach (var (x, y, phase, size) in stars)
        {
            float twinkle = 0.55f + 0.45f * MathF.Sin(phase + f * 0.7f);
            for (int dy = 0; dy < size; dy++)
                for (int dx = 0; dx < size; dx++)
                    p.Blend(x + dx, y + dy, 220, 230, 255, twinkle);
        }
    }

    private void Logo(Picture p, int f)
    {
        if (f < 4) return;
        // The wipe: the part left of the scan line shows.
        float reveal = f >= 13 ? logo.Width + 8 : -4 + (logo.Width + 12) * (f - 4) / 9f;
        // The glint: a slanted band moving right, frames 14 to 21.
        float glint = f is >= 14 and <= 21 ? -20 + (logo.Width + 40) * (f - 14) / 7f : float.NaN;
        for (int y = 0; y < logo.Height; y++)
        {
            for (int x = 0; x < logo.Width; x++)
            {
                if (x >= reveal) continue;
                var (r, g, b, a) = logo.Get(x, y);
                if (a == 0) continue;
                float k = a / 255f;
                if (!float.IsNaN(glint))
                {
                    float d = MathF.Abs(x + y * 0.5f - glint);
                    if (d < 6) { float w = (1 - d / 6) * 0.65f; r = Lift(r, w); g = Lift(g, w); b = Lift(b, w); }
                }
                p.Blend(logoX + x, logoY + y, r, g, b, k);
            }
        }
        if (f < 13)
        {
            int sx = logoX + (int)reveal;
            for (int y = logoY - 3; y < logoY + logo.Height + 3; y++)
            {
                p.Blend(sx, y, 170, 240, 255, 0.95f);
                p.Blend(sx - 1, y, 90, 200, 255, 0.5f);
                p.Blend(sx + 1, y, 90, 200, 255, 0.3f);
            }
        }
    }

    private static byte Lift(byte c, float w) => (byte)(c + (255 - c) * w);

    private void Rule(Picture p, int f)
    {
        if (f < 14) return;
        float grow = Math.Min(1f, (f - 14) / 8f);
        int half = (int)MathF.Round(60 * grow);
        int y = logoY + logo.Height + 6, cx = Width / 2;
        for (int x = cx - half; x < cx + half; x++)
        {
            float edge = Math.Min(1f, Math.Min(x - (cx - half), cx + half - 1 - x) / 6f + 0.25f);
            p.Blend(x, y, 120, 210, 255, edge);
        }
    }

    private static void Fade(Picture p, float k)
    {
        if (k >= 1) return;
        var px = p.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)MathF.Round(px[i] * k);
            px[i + 1] = (byte)MathF.Round(px[i + 1] * k);
            px[i + 2] = (byte)MathF.Round(px[i + 2] * k);
        }
    }
}
