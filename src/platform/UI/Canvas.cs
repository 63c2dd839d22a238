namespace Heliox.Platform;

/// <summary>
/// The root of a UI tree, drawn over the world on the 256 × 144 screen. Canvases with a higher
/// <see cref="sortOrder"/> draw over (and take the pointer before) lower ones; equal ones go by the order
/// they were switched on. A canvas inside another canvas's tree is a root of its own: the outer one stops there.
///
/// Layout: the tree is walked depth first, twice a frame — in the UI input step right after the input
/// snapshot (the rectangles the pointer is tested against) and when its first piece is drawn (what is shown,
/// after every behaviour step of the frame). The walk gives every live <see cref="UIElement"/> its rectangle,
/// group settings and drawing place; objects switched off are skipped with their children.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Canvases draw from low to high sort order.</summary>
    public int sortOrder;

    /// <summary>UI quads sit on sorting layers from this one up, over every world layer.</summary>
    public const int FirstLayer = 1000;

    private readonly List<UIElement> elements = new();
    private long laidOut = -1;
    private UISystem system;

    /// <summary>Place among the live canvases (order of switching on); breaks ties of sort order.</summary>
    internal int rank;

    /// <summary>The live pieces of the last layout, in drawing order.</summary>
    internal List<UIElement> Elements => elements;

    protected internal override void OnCreate() => system = UISystem.AddTo(Engine);

    protected internal override void OnEnabled() => system.Register(this);

    protected internal override void OnDisabled() => system.Unregister(this);

    internal long SortKeyOf(int drawIndex) => DrawList.MakeSortKey(FirstLayer + sortOrder, (rank << 16) + (drawIndex & 0xFFFF));

    /// <summary>Lays the tree out unless it was laid out for this stamp already.</summary>
    internal void Layout(long stamp)
    {
        if (laidOut == stamp) return;
        laidOut = stamp;
        elements.Clear();
        Visit(Owner, ScreenRect.FullScreen, 1f, true, true, stamp);
    }

    private void Visit(SceneObject o, ScreenRect parentRect, float alpha, bool interactable, bool blocks, long stamp)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var rect = parentRect;
        bool placed = false;
        var behaviours = o.behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed || !b.Enabled) continue;
            if (b is UIRect r && !placed)
            {
                rect = r.Place(parentRect);
                r.Rect = rect;
                placed = true;
            }
            else if (b is CanvasGroup g)
            {
                alpha *= Math.Clamp(float.IsNaN(g.alpha) ? 0f : g.alpha, 0f, 1f);
                interactable &= g.interactable;
                blocks &= g.blocksPointer;
            }
        }
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not UIElement e || e.IsDestroyed || !e.Enabled) continue;
            e.canvas = this;
            e.layoutStamp = stamp;
            e.rect = rect;
            e.groupAlpha = alpha;
            e.groupInteractable = interactable;
            e.groupBlocksPointer = blocks;
            e.drawIndex = elements.Count;
            elements.Add(e);
        }
        var children = o.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Get<Canvas>() != null) continue; // a root of its own
            Visit(c, rect, alpha, interactable, blocks, stamp);
        }
    }
}
