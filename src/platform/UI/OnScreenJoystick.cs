using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// The touch screen's stick. Its rectangle is the drag area: a press inside it takes the pointer, and until
/// the pointer is let go the knob follows it, at most <see cref="radius"/> pixels from the area's centre.
/// <see cref="Horizontal"/> is the knob's sideways offset over the radius, −1 (left) to 1 (right); in the UI step
/// of every frame the stick is held it is written into <see cref="InputState.Joystick"/>, before any behaviour
/// reads the input. Let go, the knob springs back to the centre and the stick reads 0 (and leaves the input's
/// joystick to the devices). The base and knob sprites are drawn at their own size, centred.
/// </summary>
public sealed class OnScreenJoystick : UIElement, IDrawable, IPointerControl
{
    public Sprite baseSprite;
    public Sprite knobSprite;
    public Color color = Color.White;
    /// <summary>Pixels the knob may travel from the centre; a full push is this far.</summary>
    public float radius = 16f;
    public bool interactable = true;

    private Vector2 knob;
    private bool held;

    /// <summary>−1 .. 1; 0 when not held.</summary>
    public float Horizontal { get; private set; }

    public bool IsHeld => held;

    /// <summary>The knob's offset from the centre, in screen pixels.</summary>
    public Vector2 KnobOffset => knob;

    internal override bool CatchesPointer => true;

    protected internal override void OnDisabled() => Release();

    bool IPointerControl.AcceptsPointer => interactable && groupInteractable && IsLive;

    void IPointerControl.PointerDown(Vector2 at)
    {
        held = true;
        Follow(at);
    }

    void IPointerControl.PointerMove(Vector2 at) => Follow(at);

    void IPointerControl.PointerUp(Vector2 at, bool over) => Release();

    void IPointerControl.PointerCancel() => Release();

    private void Follow(Vector2 at)
    {
        float r = radius > 0 ? radius : 1f;
        var d = at - rect.Centre;
        float len = d.Length();
        if (len > r) d *= r / len;
        knob = d;
        Horizontal = Math.Clamp(d.X / r, -1f, 1f);
        Input.Joystick = Horizontal;
    }

    private void Release()
    {
        held = false;
        knob = Vector2.Zero;
        Horizontal = 0;
    }

    public void Draw(DrawList list)
    {
        if (!ReadyToDraw()) return;
        var tint = UIQuads.Tint(color, stateTint, groupAlpha);
        if (tint.A <= 0f) return;
        var c = rect.Centre;
        long key = SortKey;
        UIQuads.Centred(list, baseSprite, c.X, c.Y, tint, key);
        UIQuads.Centred(list, knobSprite, c.X + knob.X, c.Y + knob.Y, tint, key);
    }
}
