namespace Heliox.Platform;

/// <summary>
/// Draws one sprite at its object's position, turned with the object's world rotation and sized by its
/// world (lossy) scale: a negative scale on the object or any parent mirrors the picture about the pivot.
/// <see cref="flipX"/>/<see cref="flipY"/> mirror it on top of that. The sprite's pivot sits on the
/// object's position — its drawn position, between physics steps when it rides on a body (see <see cref="Interpolation"/>).
/// Nothing is drawn without a sprite or with a fully transparent colour.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IDrawable, ISpriteTarget
{
    public Sprite sprite;
    /// <summary>Tint and opacity.</summary>
    public Color color = Color.White;
    public bool flipX, flipY;
    /// <summary>Name of the sorting layer (see content/settings/graphics.json).</summary>
    public string sortingLayer = "Default";
    /// <summary>Order inside the layer: higher draws in front.</summary>
    public int order;

    private SortingLayerSlot layer;
    private DrawnPositionSlot drawn;

    /// <summary>The sorting layer's index (resolved when enabled and when the name changes).</summary>
    public int SortingLayerIndex => layer.IndexOf(sortingLayer, Engine);

    protected internal override void OnEnabled() => layer.IndexOf(sortingLayer, Engine);

    public void ShowSprite(Sprite s) => sprite = s;

    public void Draw(DrawList list)
    {
        var s = sprite;
        if (s == null || color.A <= 0f) return;
        var o = Owner;
        var scale = o.LossyScale;
        var p = drawn.Of(o);
        list.Add(new DrawCommand
        {
            Texture = s.Texture,
            Space = DrawSpace.World,
            SrcX = s.X, SrcY = s.Y, SrcW = s.W, SrcH = s.H,
            X = p.X, Y = p.Y,
            PivotX = s.PivotX, PivotY = s.PivotY,
            ScaleX = flipX ? -scale.X : scale.X,
            ScaleY = flipY ? -scale.Y : scale.Y,
            Rotation = o.Rotation,
            Tint = color,
            SortKey = DrawList.MakeSortKey(layer.IndexOf(sortingLayer, Engine), order),
        });
    }
}
