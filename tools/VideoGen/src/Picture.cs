/*
 * Holds the pixels that the PNG code reads and writes and that the logo animation paints on. Set
 * and Blend drop points outside the picture, so drawing code may run over the edges, while Get and
 * Crop leave the bounds to the caller. Pixels is open to direct access, four bytes per pixel.
 */
namespace VideoGen;

/// <summary>An RGBA picture with straight alpha, one byte per channel, rows from the top.</summary>
internal sealed class Picture
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        // A new picture is all zeros, meaning transparent black, until painted.
        Pixels = new byte[width * height * 4];
    }

    public (byte R, byte G, byte B, byte A) Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Set(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        // As uint, a negative coordinate becomes huge, so one comparison rejects both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public void Fill(byte r, byte g, byte b)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = 255;
        }
    }

    /// <summary>Lays a colour over an opaque pixel with the given opacity (0..1).</summary>
    public void Blend(int x, int y, byte r, byte g, byte b, float opacity)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || opacity <= 0) return;
        if (opacity > 1) opacity = 1;
        int i = (y * Width + x) * 4;
        Pixels[i] = Mix(Pixels[i], r, opacity);
        Pixels[i + 1] = Mix(Pixels[i + 1], g, opacity);
        Pixels[i + 2] = Mix(Pixels[i + 2], b, opacity);
        Pixels[i + 3] = 255;
    }

    /// <summary>
    /// Halfway from 20 to 220 gives 120.
    /// </summary>
    private static byte Mix(byte from, byte to, float t) => (byte)Math.Clamp((int)MathF.Round(from + (to - from) * t), 0, 255);

    /// <summary>A rectangle of this picture.</summary>
    public Picture Crop(int x0, int y0, int w, int h)
    {
        // The copy owns its pixels. The rectangle must lie inside this picture, as nothing is
        // clipped.
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
            Array.Copy(Pixels, ((y0 + y) * Width + x0) * 4, p.Pixels, y * w * 4, w * 4);
        return p;
    }
}
