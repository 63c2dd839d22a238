using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// A button of a menu. It fires (<see cref="Click"/>: the <see cref="onClick"/> calls in order, then the
/// <see cref="Clicked"/> handlers given from code) when
/// <list type="bullet">
/// <item>the pointer (mouse or touch) goes down over it and comes up still over it, or</item>
/// <item>it is the event system's selected object and Enter, Space or gamepad A goes down.</item>
/// </list>
/// It needs to be <see cref="interactable"/>, and so must every <see cref="CanvasGroup"/> above it. Its rectangle
/// is its object's; its pointer area is that rectangle (it stops the pointer like an image).
/// It tints <see cref="targetGraphic"/> (by default the first other UI piece on its object) each frame in the UI step:
/// pressed while held, highlighted while the pointer is over it or it is selected, grey when not interactable.
/// </summary>
public sealed class UIButton : UIElement, IPointerControl
{
    public List<ButtonAction> onClick = new();
    public bool interactable = true;
    /// <summary>The piece the tints go over; null: the first other UI piece on this object.</summary>
    public UIElement targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(1f, 0.92f, 0.55f, 1f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.6f);

    /// <summary>Handlers from code, called after the <see cref="onClick"/> calls.</summary>
    public event Action Clicked;

    private UISystem system;
    private bool pointerPressed;
    internal bool keyPressed;
    private UIElement tinted;

    /// <summary>Takes presses now: its own switch and the groups above it.</summary>
    public bool IsInteractable => interactable && groupInteractable && IsLive;

    /// <summary>True while the pointer or a key holds it down.</summary>
    public bool IsPressed => pointerPressed || keyPressed;

    internal override bool CatchesPointer => true;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        system = UISystem.AddTo(Engine);
    }

    protected internal override void OnEnabled() => system.Register(this);

    protected internal override void OnDisabled()
    {
        system.Unregister(this);
        pointerPressed = keyPressed = false;
        if (tinted != null) tinted.stateTint = Color.White;
    }

    protected internal override void OnCopied(Behaviour source, Func<object, object> remap)
        => onClick = ButtonAction.CopyAll(((UIButton)source).onClick, remap);

    /// <summary>Fires the button as a click would (also reachable as an operation from room data and events).</summary>
    public void Click()
    {
        ButtonAction.InvokeAll(onClick, this);
        Clicked?.Invoke();
    }

    bool IPointerControl.AcceptsPointer => IsInteractable;

    void IPointerControl.PointerDown(Vector2 at) => pointerPressed = true;

    void IPointerControl.PointerMove(Vector2 at) { }

    void IPointerControl.PointerUp(Vector2 at, bool over)
    {
        pointerPressed = false;
        if (over && IsInteractable) Click();
    }

    void IPointerControl.PointerCancel() => pointerPressed = false;

    /// <summary>Sets the tint of the target graphic for this frame (the UI step calls it after the input is handled).</summary>
    internal void RefreshTint(bool hovered, bool selected)
    {
        var target = targetGraphic ?? DefaultGraphic();
        if (target != tinted && tinted != null) tinted.stateTint = Color.White;
        tinted = target;
        if (target == null) return;
        target.stateTint = !IsInteractable ? disabledColor
            : IsPressed && (hovered || keyPressed) ? pressedColor
            : hovered || selected ? highlightedColor
            : normalColor;
    }

    private UIElement DefaultGraphic()
    {
        var behaviours = Owner.behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is UIElement e && e != this && e is not IPointerControl && !e.IsDestroyed) return e;
        return null;
    }
}
