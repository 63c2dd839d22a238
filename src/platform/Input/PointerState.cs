namespace Heliox.Platform;

/// <summary>
/// One pointer of a frame: pointer 0 is the mouse, pointers 1 to <see cref="InputState.MaxTouches"/> are the
/// fingers on a touch screen (finger N keeps pointer N from the moment it touches until it is lifted).
/// Position in pixels of the low-resolution screen from the top-left; a finger that was lifted keeps the place
/// where it was last seen, so its release happens there.
/// </summary>
public readonly struct PointerState
{
    public PointerState(float x, float y, bool held, bool heldBefore)
    {
        X = x;
        Y = y;
        Held = held;
        HeldBefore = heldBefore;
    }

    public float X { get; }
    public float Y { get; }
    public bool Held { get; }
    /// <summary>Whether it was held in the frame before.</summary>
    public bool HeldBefore { get; }
    public bool Down => Held && !HeldBefore;
    public bool Up => !Held && HeldBefore;
}
