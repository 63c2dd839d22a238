using System.Numerics;

namespace Heliox.Platform;

/// <summary>A rectangle of the low-resolution screen, in pixels from the top-left (y down).</summary>
public readonly record struct ScreenRect(float X, float Y, float W, float H)
{
    public static readonly ScreenRect FullScreen = new(0, 0, ScreenSize.Width, ScreenSize.Height);

    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Centre => new(X + W * 0.5f, Y + H * 0.5f);

    /// <summary>True for points on the left and top edges and inside; the right and bottom edges belong to the neighbour.</summary>
    public bool Contains(float x, float y) => x >= X && x < X + W && y >= Y && y < Y + H;
}
