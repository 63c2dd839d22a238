using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// Where the 256 × 144 picture goes in a window: scaled up by the largest whole number that fits, centred,
/// with bars on the sides or top and bottom (letterboxing). A window smaller than the picture shrinks it
/// to fit instead (the only case with a fractional scale).
/// </summary>
public readonly record struct PixelFit(float Scale, int X, int Y, int Width, int Height)
{
    public static PixelFit For(int windowWidth, int windowHeight, int width = ScreenSize.Width, int height = ScreenSize.Height)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new PixelFit(1, 0, 0, width, height);
        int whole = Math.Min(windowWidth / width, windowHeight / height);
        float scale = whole >= 1 ? whole : Math.Min(windowWidth / (float)width, windowHeight / (float)height);
        int w = (int)MathF.Round(width * scale), h = (int)MathF.Round(height * scale);
        return new PixelFit(scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point as a point of the low-resolution screen (may lie outside it over the bars).</summary>
    public Vector2 WindowToScreen(float x, float y) => new((x - X) / Scale, (y - Y) / Scale);

    /// <summary>True when a window point lies on the picture, not on the bars.</summary>
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
