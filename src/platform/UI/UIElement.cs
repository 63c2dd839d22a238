namespace Heliox.Platform;

/// <summary>
/// A piece of a UI tree that its <see cref="Canvas"/> lays out: images, texts, buttons and the on-screen
/// controls. Each layout of the canvas (see <see cref="Canvas"/>) gives every live piece its rectangle
/// (its object's <see cref="UIRect"/>, or its parent's rectangle when the object has none), the product of
/// the <see cref="CanvasGroup"/> settings above it, and its place in the drawing order (depth first, parents
/// before children, behaviours of one object in the order they were added).
/// A piece that is not under a live canvas is neither drawn nor reached by the pointer.
/// </summary>
public abstract class UIElement : Behaviour
{
    internal Canvas canvas;
    internal long layoutStamp = -1;
    internal ScreenRect rect;
    internal float groupAlpha = 1f;
    internal bool groupInteractable = true, groupBlocksPointer = true;
    internal int drawIndex;
    /// <summary>A colour a control lays over its graphic (a button's highlight and press tints).</summary>
    internal Color stateTint = Color.White;
    private bool reportedNoCanvas;

    /// <summary>The rectangle of the last layout.</summary>
    public ScreenRect Rect => rect;

    /// <summary>The opacity the groups above give it (1 without groups).</summary>
    public float GroupAlpha => groupAlpha;

    /// <summary>True when no group above it turns interaction off.</summary>
    public bool GroupInteractable => groupInteractable;

    /// <summary>Whether the pointer stops at this piece (images do by default; texts never).</summary>
    internal virtual bool CatchesPointer => false;

    protected internal override void OnCreate() => UISystem.AddTo(Engine);

    /// <summary>
    /// Makes sure the piece's canvas has been laid out for <paramref name="stamp"/>; false when the piece was
    /// not part of that layout (switched off, or not under a live canvas).
    /// </summary>
    internal bool EnsureLaidOut(long stamp)
    {
        var c = canvas;
        if (c != null && c.IsLive) c.Layout(stamp);
        if (layoutStamp == stamp) return true;
        // Not reached from the canvas it had: it was moved, or it is new.
        c = Owner.GetInParents<Canvas>();
        if (c == null || !c.IsLive)
        {
            if (c == null && !reportedNoCanvas)
            {
                reportedNoCanvas = true;
                Log.Warn($"{GetType().Name} on '{Owner.Name}' is not under a Canvas; it is not shown");
            }
            return false;
        }
        c.Layout(stamp);
        return layoutStamp == stamp;
    }

    /// <summary>Ensures the drawing layout of this frame; false when the piece is not shown.</summary>
    protected bool ReadyToDraw() => EnsureLaidOut(UISystem.DrawStamp(Engine));

    /// <summary>The sort key of this piece's quads: above the world, canvases by sort order, then depth first.</summary>
    protected long SortKey => canvas.SortKeyOf(drawIndex);
}
