using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// Fills a fixed quad of <see cref="size"/> world units with a sprite repeated edge to edge, and slides
/// the picture inside the quad by <see cref="offset"/> (the material's "_MainTex" offset): in fractions
/// of the picture, x to the right and y upward, so an offset of (0.5, 0) shows the picture's right half
/// at the quad's left edge. Used for scrolling backgrounds, water and conveyor faces.
///
/// The quad sits where the sprite would: the sprite's pivot, taken as a fraction of the sprite, is the
/// same fraction of the quad, and it lies on the object's position (rotation and scale are not applied).
/// On a moving body the quad is drawn between physics steps (see <see cref="Interpolation"/>).
/// A zero <see cref="size"/> means the sprite's own size. The repetition is drawn as whole-pixel pieces
/// of the picture (several commands), so the host needs no wrapping sampler; pieces outside the view are skipped.
/// </summary>
public sealed class ScrollingTexture : Behaviour, IDrawable
{
    public const string MainTexture = "_MainTex";

    public Sprite sprite;
    public Vector2 size;
    public Vector2 offset;
    public Color color = Color.White;
    public string sortingLayer = "Default";
    public int order;

    private SortingLayerSlot layer;
    private DrawnPositionSlot drawn;

    protected internal override void OnEnabled() => layer.IndexOf(sortingLayer, Engine);

    /// <summary>Sets the offset of a texture property; only "_MainTex" exists (others are reported and ignored).</summary>
    public void SetTextureOffset(string property, Vector2 value)
    {
        if (property != MainTexture) { Log.Warn($"scrolling texture on '{Owner?.Name}': no texture property '{property}' (only {MainTexture})"); return; }
        offset = value;
    }

    public Vector2 GetTextureOffset(string property) => property == MainTexture ? offset : Vector2.Zero;

    public void Draw(DrawList list)
    {
        var s = sprite;
        if (s == null || s.W <= 0 || s.H <= 0 || color.A <= 0) return;
        int qw = (int)MathF.Round(size.X > 0 ? size.X : s.W);
        int qh = (int)MathF.Round(size.Y > 0 ? size.Y : s.H);
        if (qw <= 0 || qh <= 0) return;

        var p = drawn.Of(Owner);
        float left = p.X - s.PivotX / s.W * qw;
        float top = p.Y + s.PivotY / s.H * qh;
        var (vl, vb, vr, vt) = list.ViewBounds;

        // Whole-pixel shift of the picture: x moves the picture left, y (upward) moves it down.
        int shiftX = Wrap((int)MathF.Round(Frac(offset.X) * s.W), s.W);
        int shiftY = Wrap((int)MathF.Round(Frac(offset.Y) * s.H), s.H);

        var cmd = new DrawCommand
        {
            Texture = s.Texture, Space = DrawSpace.World, ScaleX = 1, ScaleY = 1,
            Tint = color, SortKey = DrawList.MakeSortKey(layer.IndexOf(sortingLayer, Engine), order),
        };
        for (int y = 0; y < qh;)
        {
            int row = Wrap(y - shiftY, s.H);
            int segH = Math.Min(s.H - row, qh - y);
            float pieceTop = top - y;
            if (pieceTop - segH < vt && pieceTop > vb)
            {
                for (int x = 0; x < qw;)
                {
                    int col = Wrap(x + shiftX, s.W);
                    int segW = Math.Min(s.W - col, qw - x);
                    float pieceLeft = left + x;
                    if (pieceLeft < vr && pieceLeft + segW > vl)
                    {
                        cmd.SrcX = s.X + col; cmd.SrcY = s.Y + row; cmd.SrcW = segW; cmd.SrcH = segH;
                        cmd.X = pieceLeft; cmd.Y = pieceTop;
                        list.Add(cmd);
                    }
                    x += segW;
                }
            }
            y += segH;
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);
    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}
