namespace Heliox.Platform;

/// <summary>How a <see cref="UIImage"/> shows only part of itself (bars, gauges).</summary>
public enum FillMethod
{
    None,
    /// <summary>The left <see cref="UIImage.fillAmount"/> of the image.</summary>
    Horizontal,
    /// <summary>The bottom <see cref="UIImage.fillAmount"/> of the image.</summary>
    Vertical,
}

/// <summary>
/// A sprite stretched over its rectangle (a plain rectangle of <see cref="color"/> without a sprite: the fade
/// panels). With <see cref="preserveAspect"/> the sprite keeps its shape, as large as fits, centred. With a
/// <see cref="border"/> the sprite is drawn as a panel: its corners keep their size, its edges and middle
/// stretch (a fill does not apply then). It stops the pointer when <see cref="pointerTarget"/> is set.
/// </summary>
public sealed class UIImage : UIElement, IDrawable, ISpriteTarget
{
    /// <summary>An animator on the same object shows its frames here (blinking arrows, animated icons).</summary>
    public void ShowSprite(Sprite s) => sprite = s;

    public Sprite sprite;
    public Color color = Color.White;
    /// <summary>0..1: how much of the image shows, with a <see cref="fillMethod"/>.</summary>
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.None;
    public bool preserveAspect;
    /// <summary>Pixels of the sprite's edges kept unstretched on every side (0: the whole sprite stretches).</summary>
    public int border;
    /// <summary>Whether the pointer stops here (it cannot press what lies behind).</summary>
    public bool pointerTarget = true;

    internal override bool CatchesPointer => pointerTarget;

    public void Draw(DrawList list)
    {
        if (!ReadyToDraw()) return;
        var tint = UIQuads.Tint(color, stateTint, groupAlpha);
        if (tint.A <= 0f) return;
        var r = rect;
        long key = SortKey;
        var s = sprite;
        int sx = 0, sy = 0, sw = 1, sh = 1, tex = TextureTable.WhitePixel;
        if (s != null)
        {
            if (border > 0 && fillMethod == FillMethod.None && !preserveAspect && DrawSliced(list, s, r, tint, key)) return;
            tex = s.Texture; sx = s.X; sy = s.Y; sw = s.W; sh = s.H;
            if (preserveAspect && sw > 0 && sh > 0)
            {
                float k = MathF.Min(r.W / sw, r.H / sh);
                float w = sw * k, h = sh * k;
                r = new ScreenRect(MathF.Floor(r.X + (r.W - w) * 0.5f + 0.5f), MathF.Floor(r.Y + (r.H - h) * 0.5f + 0.5f), w, h);
            }
        }
        float fill = Math.Clamp(float.IsNaN(fillAmount) ? 0f : fillAmount, 0f, 1f);
        if (fillMethod == FillMethod.Horizontal)
        {
            if (fill <= 0f) return;
            float w = r.W * fill;
            int cut = s != null ? Math.Max(1, (int)MathF.Round(sw * fill)) : 1;
            UIQuads.Add(list, tex, sx, sy, cut, sh, r.X, r.Y, w, r.H, tint, key);
            return;
        }
        if (fillMethod == FillMethod.Vertical)
        {
            if (fill <= 0f) return;
            float h = r.H * fill;
            int cut = s != null ? Math.Max(1, (int)MathF.Round(sh * fill)) : 1;
            UIQuads.Add(list, tex, sx, sy + sh - cut, sw, cut, r.X, r.Y + r.H - h, r.W, h, tint, key);
            return;
        }
        UIQuads.Add(list, tex, sx, sy, sw, sh, r.X, r.Y, r.W, r.H, tint, key);
    }

    /// <summary>Nine quads; false when the rectangle or the sprite is too small for the border (then it stretches whole).</summary>
    private bool DrawSliced(DrawList list, Sprite s, ScreenRect r, Color tint, long key)
    {
        int b = border;
        if (s.W <= 2 * b || s.H <= 2 * b || r.W < 2 * b || r.H < 2 * b) return false;
        int midW = s.W - 2 * b, midH = s.H - 2 * b;
        float innerW = r.W - 2 * b, innerH = r.H - 2 * b;
        for (int row = 0; row < 3; row++)
        {
            int srcY = row == 0 ? s.Y : row == 1 ? s.Y + b : s.Y + s.H - b;
            int srcH = row == 1 ? midH : b;
            float y = row == 0 ? r.Y : row == 1 ? r.Y + b : r.Bottom - b;
            float h = row == 1 ? innerH : b;
            for (int col = 0; col < 3; col++)
            {
                int srcX = col == 0 ? s.X : col == 1 ? s.X + b : s.X + s.W - b;
                int srcW = col == 1 ? midW : b;
                float x = col == 0 ? r.X : col == 1 ? r.X + b : r.Right - b;
                float w = col == 1 ? innerW : b;
                UIQuads.Add(list, s.Texture, srcX, srcY, srcW, srcH, x, y, w, h, tint, key);
            }
        }
        return true;
    }
}
