/*
 * Holds a picture as a row-major array of packed pixels, with the drawing operations the art
 * classes build on. Reads outside the picture give 0 and drawing outside it is dropped, so shapes
 * may overhang the edges. Set, the lines and Rect replace pixels outright, while Fill, Disc and
 * Ring go through Paint and Blit through Blend, so translucent colours mix there. Clone, Crop,
 * Silhouette and Scaled return new images; Outline, Map and Clear change this one.
 */
namespace ArtGen;

/// <summary>RGBA image, pixels packed as 0xRRGGBBAA. Drawing helpers are integer-only where possible.</summary>
public sealed class Image
{
    public readonly int W, H;
    readonly uint[] px;

    /// <summary>
    /// A new array is all zeros, so a picture starts fully transparent.
    /// </summary>
    public Image(int w, int h) { W = w; H = h; px = new uint[w * h]; }

    public uint this[int x, int y]
    {
        // The cast turns a negative coordinate into a huge number (-1 becomes 4294967295), so one
        // comparison checks both ends of the range.
        get => (uint)x < W && (uint)y < H ? px[y * W + x] : 0;
        set { if ((uint)x < W && (uint)y < H) px[y * W + x] = value; }
    }

    public static byte A(uint c) => (byte)c;
    /// <summary>
    /// Means "not fully transparent": a pixel with alpha 1 counts too, which matters to Outline.
    /// </summary>
    public bool Opaque(int x, int y) => A(this[x, y]) != 0;

    public Image Clone()
    {
        var c = new Image(W, H);
        Array.Copy(px, c.px, px.Length);
        return c;
    }

    public void Clear(uint c) => Array.Fill(px, c);

    public void Set(int x, int y, uint c) => this[x, y] = c;

    /// <summary>Alpha-over blend of one pixel.</summary>
    public void Blend(int x, int y, uint c)
    {
        if ((uint)x >= W || (uint)y >= H) return;
        int a = (byte)c;
        if (a == 0) return;
        if (a == 255) { px[y * W + x] = c; return; }
        uint d = px[y * W + x];
        int da = (byte)d;
        // Resulting alpha: 128 over an opaque pixel gives 128 + 255 * 127 / 255 = 255.
        int oa = a + da * (255 - a) / 255;
        if (oa == 0) return;
        // Weights each colour by its alpha, then divides by the result's. Source 200 at alpha 128
        // over an opaque 100 gives (25600 + 12700) / 255 = 150. Over an empty pixel da is 0 and
        // the source colour comes through unchanged.
        int Mix(int sc, int dc) => (sc * a + dc * da * (255 - a) / 255) / oa;
        int r = Mix((int)(c >> 24), (int)(d >> 24));
        int g = Mix((byte)(c >> 16), (byte)(d >> 16));
        int b = Mix((byte)(c >> 8), (byte)(d >> 8));
        px[y * W + x] = Pal.Rgba(r, g, b, oa);
    }

    public void Fill(int x, int y, int w, int h, uint c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Paint(i, j, c);
    }

    /// <summary>Opaque colours replace, translucent ones blend over what is there.</summary>
    public void Paint(int x, int y, uint c)
    {
        if (A(c) == 255) this[x, y] = c; else Blend(x, y, c);
    }

    /// <summary>
    /// Draws the border only. It replaces pixels, so the corners, written twice, come out like the
    /// rest even in a translucent colour.
    /// </summary>
    public void Rect(int x, int y, int w, int h, uint c)
    {
        HLine(x, x + w - 1, y, c); HLine(x, x + w - 1, y + h - 1, c);
        VLine(x, y, y + h - 1, c); VLine(x + w - 1, y, y + h - 1, c);
    }

    /// <summary>
    /// Both ends are included, and nothing is drawn when x0 is greater than x1.
    /// </summary>
    public void HLine(int x0, int x1, int y, uint c) { for (int x = x0; x <= x1; x++) this[x, y] = c; }
    public void VLine(int x, int y0, int y1, uint c) { for (int y = y0; y <= y1; y++) this[x, y] = c; }

    public void Line(int x0, int y0, int x1, int y1, uint c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        // Bresenham's algorithm: err tracks the drift from the true line and decides which axis
        // steps. Both ends are drawn: (0,0) to (3,1) sets (0,0), (1,0), (2,1) and (3,1).
        int err = dx + dy;
        while (true)
        {
            this[x0, y0] = c;
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Filled disc centred on (cx, cy) (may be half-integers via doubled coordinates).</summary>
    public void Disc(double cx, double cy, double r, uint c)
    {
        for (int y = (int)Math.Floor(cy - r - 1); y <= (int)Math.Ceiling(cy + r + 1); y++)
            for (int x = (int)Math.Floor(cx - r - 1); x <= (int)Math.Ceiling(cx + r + 1); x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                // Each pixel is visited once, so a translucent disc has an even tone. Disc(9, 9,
                // 9) covers columns 0 to 17.
                if (dx * dx + dy * dy <= r * r) Paint(x, y, c);
            }
    }

    public void Ring(double cx, double cy, double r, double thickness, uint c)
    {
        for (int y = (int)Math.Floor(cy - r - 1); y <= (int)Math.Ceiling(cy + r + 1); y++)
            for (int x = (int)Math.Floor(cx - r - 1); x <= (int)Math.Ceiling(cx + r + 1); x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                double d = Math.Sqrt(dx * dx + dy * dy);
                // The band leaves out its inner limit, so a ring of radius r covers just the
                // outermost pixels of a disc of the same r.
                if (d <= r && d > r - thickness) Paint(x, y, c);
            }
    }

    /// <summary>Copies src onto this image; transparent source pixels are skipped, partial alpha is blended.</summary>
    public void Blit(Image src, int dx, int dy, bool flipX = false)
    {
        for (int y = 0; y < src.H; y++)
            for (int x = 0; x < src.W; x++)
            {
                uint c = src[flipX ? src.W - 1 - x : x, y];
                if (A(c) != 0) Blend(dx + x, dy + y, c);
            }
    }

    public Image Crop(int x, int y, int w, int h)
    {
        var r = new Image(w, h);
        // Parts of the area that lie outside this picture come out transparent.
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                r[i, j] = this[x + i, y + j];
        return r;
    }

    /// <summary>Adds a 1px outline of colour c around every opaque pixel (4-neighbourhood, or 8 with diagonals).</summary>
    public void Outline(uint c, bool diagonals = false)
    {
        // Neighbours are tested on a copy; on the live picture fresh outline pixels would count as
        // opaque and the outline would spread. The picture does not grow, so shapes need an empty
        // margin to be outlined.
        var src = Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (src.Opaque(x, y)) continue;
                bool n = src.Opaque(x - 1, y) || src.Opaque(x + 1, y) || src.Opaque(x, y - 1) || src.Opaque(x, y + 1);
                if (!n && diagonals)
                    n = src.Opaque(x - 1, y - 1) || src.Opaque(x + 1, y - 1) || src.Opaque(x - 1, y + 1) || src.Opaque(x + 1, y + 1);
                if (n) this[x, y] = c;
            }
    }

    /// <summary>Replaces every opaque pixel with colour c keeping its alpha.</summary>
    public Image Silhouette(uint c, int alpha = -1)
    {
        // A negative alpha keeps each pixel's own; otherwise the given one applies to all visible
        // pixels and must be at most 255, or it spills into the colour bits. The alpha in c is
        // ignored.
        var r = new Image(W, H);
        for (int i = 0; i < px.Length; i++)
            if (A(px[i]) != 0) r.px[i] = (c & 0xFFFFFF00u) | (uint)(alpha < 0 ? A(px[i]) : alpha);
        return r;
    }

    public void Map(Func<int, int, uint, uint> f)
    {
        // Calls f for transparent pixels too and writes back at once, so an f that reads this
        // image sees earlier results.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                px[y * W + x] = f(x, y, px[y * W + x]);
    }

    public Image Scaled(int s, uint background0 = 0, uint background1 = 0)
    {
        var r = new Image(W * s, H * s);
        for (int y = 0; y < r.H; y++)
            for (int x = 0; x < r.W; x++)
            {
                // A checkerboard of 8-pixel squares, measured after scaling. With the default
                // backgrounds of 0 the transparency is kept.
                uint bg = ((x / 8 + y / 8) & 1) == 0 ? background0 : background1;
                r.px[y * r.W + x] = bg;
                r.Blend(x, y, px[(y / s) * W + x / s]);
            }
        return r;
    }
}
