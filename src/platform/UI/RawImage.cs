namespace Heliox.Platform;

/// <summary>
/// A whole texture (a handle of <see cref="TextureTable"/> with its size) or a sprite, stretched over its
/// rectangle: the video player shows its frames here. It shows nothing until it has one or the other.
/// </summary>
public sealed class RawImage : UIElement, IDrawable
{
    /// <summary>Shown when set; otherwise <see cref="texture"/>.</summary>
    public Sprite sprite;
    public Color color = Color.White;
    /// <summary>Whether the pointer stops here.</summary>
    public bool pointerTarget = true;

    /// <summary>A texture handle and its size in pixels, shown whole when there is no <see cref="sprite"/>.</summary>
    private int texture;
    private int textureWidth, textureHeight;

    internal override bool CatchesPointer => pointerTarget;

    /// <summary>Shows a whole texture (clears <see cref="sprite"/>).</summary>
    public void SetTexture(int handle, int width, int height)
    {
        sprite = null;
        texture = handle;
        textureWidth = width;
        textureHeight = height;
    }

    public int Texture => sprite?.Texture ?? texture;

    public void Draw(DrawList list)
    {
        if (!ReadyToDraw()) return;
        var tint = UIQuads.Tint(color, stateTint, groupAlpha);
        if (tint.A <= 0f) return;
        var r = rect;
        var s = sprite;
        if (s != null) UIQuads.Add(list, s.Texture, s.X, s.Y, s.W, s.H, r.X, r.Y, r.W, r.H, tint, SortKey);
        else if (texture > 0) UIQuads.Add(list, texture, 0, 0, textureWidth, textureHeight, r.X, r.Y, r.W, r.H, tint, SortKey);
    }
}
