using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// A touch-screen button (jump, fire, dash). A press of the pointer inside its rectangle fires
/// <see cref="onPress"/> (then the <see cref="Pressed"/> handlers); letting the pointer go — wherever it is
/// then — fires <see cref="onRelease"/> (then <see cref="Released"/>). Both happen in the UI step, before
/// any behaviour's frame step. Switched off while held, it releases. It draws <see cref="sprite"/>, or
/// <see cref="pressedSprite"/> while held, at its own size in the middle of its rectangle (the rectangle
/// may be larger, to be easy to hit).
/// </summary>
public sealed class OnScreenButton : UIElement, IDrawable, IPointerControl
{
    public Sprite sprite;
    public Sprite pressedSprite;
    public Color color = Color.White;
    public bool interactable = true;
    public List<ButtonAction> onPress = new();
    public List<ButtonAction> onRelease = new();

    public event Action Pressed;
    public event Action Released;

    private bool held;

    public bool IsHeld => held;

    internal override bool CatchesPointer => true;

    protected internal override void OnDisabled()
    {
        if (held) Release();
    }

    protected internal override void OnCopied(Behaviour source, Func<object, object> remap)
    {
        var s = (OnScreenButton)source;
        onPress = ButtonAction.CopyAll(s.onPress, remap);
        onRelease = ButtonAction.CopyAll(s.onRelease, remap);
    }

    bool IPointerControl.AcceptsPointer => interactable && groupInteractable && IsLive;

    void IPointerControl.PointerDown(Vector2 at)
    {
        held = true;
        ButtonAction.InvokeAll(onPress, this);
        Pressed?.Invoke();
    }

    void IPointerControl.PointerMove(Vector2 at) { }

    void IPointerControl.PointerUp(Vector2 at, bool over)
    {
        if (held) Release();
    }

    void IPointerControl.PointerCancel()
    {
        if (held) Release();
    }

    private void Release()
    {
        held = false;
        ButtonAction.InvokeAll(onRelease, this);
        Released?.Invoke();
    }

    public void Draw(DrawList list)
    {
        if (!ReadyToDraw()) return;
        var tint = UIQuads.Tint(color, stateTint, groupAlpha);
        if (tint.A <= 0f) return;
        var s = held && pressedSprite != null ? pressedSprite : sprite;
        var c = rect.Centre;
        UIQuads.Centred(list, s, c.X, c.Y, tint, SortKey);
    }
}
