using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// A control the pointer can press: buttons and the on-screen controls. The UI step sends a press to the
/// control under the pointer as it goes down; from then on the control has the pointer to itself — it gets
/// every move while the pointer is held, and the release (or a cancel if it is switched off first).
/// </summary>
internal interface IPointerControl
{
    /// <summary>Whether a press is taken now (a control that is not takes no press, but still stops the pointer).</summary>
    bool AcceptsPointer { get; }

    void PointerDown(Vector2 at);

    void PointerMove(Vector2 at);

    /// <summary>The pointer was let go; <paramref name="over"/> tells whether it was still over the control.</summary>
    void PointerUp(Vector2 at, bool over);

    /// <summary>The press ends without a release (the control or its canvas went away).</summary>
    void PointerCancel();
}
