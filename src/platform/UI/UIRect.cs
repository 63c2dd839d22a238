using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// Where a UI object sits inside its parent's rectangle (the parent's <see cref="UIRect"/>, or the whole
/// screen for the canvas and for parents without one). Screen pixels, y down from the top-left.
///
/// The anchors pick a part of the parent: <see cref="anchorMin"/> and <see cref="anchorMax"/> are fractions
/// of its width and height (0,0 its top-left, 1,1 its bottom-right). The rectangle is that part grown by
/// <see cref="size"/>, and placed so that its <see cref="pivot"/> (a fraction of its own size) lies on the
/// matching point of the anchored part, moved by <see cref="position"/>. So a 40 × 12 button centred on the
/// screen is anchors (0.5, 0.5) with size (40, 12); a strip stretched along the bottom is anchors (0, 1)–(1, 1)
/// with pivot (0.5, 1) and size (0, 16). The defaults fill the parent. Edges are rounded to whole pixels.
/// </summary>
public sealed class UIRect : Behaviour
{
    public Vector2 anchorMin = Vector2.Zero;
    public Vector2 anchorMax = Vector2.One;
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its anchored point, in pixels (y down).</summary>
    public Vector2 position;
    /// <summary>Pixels added to the anchored part's width and height (the whole size when both anchors coincide).</summary>
    public Vector2 size;

    /// <summary>The rectangle of the last layout of its canvas.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The rectangle this one is inside <paramref name="parent"/>.</summary>
    public ScreenRect Place(ScreenRect parent)
    {
        float x0 = parent.X + anchorMin.X * parent.W, x1 = parent.X + anchorMax.X * parent.W;
        float y0 = parent.Y + anchorMin.Y * parent.H, y1 = parent.Y + anchorMax.Y * parent.H;
        float w = MathF.Max(0, x1 - x0 + size.X), h = MathF.Max(0, y1 - y0 + size.Y);
        float left = x0 + (x1 - x0) * pivot.X + position.X - pivot.X * w;
        float top = y0 + (y1 - y0) * pivot.Y + position.Y - pivot.Y * h;
        float l = Snap(left), t = Snap(top);
        return new ScreenRect(l, t, Snap(left + w) - l, Snap(top + h) - t);
    }

    private static float Snap(float v) => MathF.Floor(v + 0.5f);
}
