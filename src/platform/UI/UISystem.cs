using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// The UI's step of the frame: it runs as an engine system right after the input snapshot is taken
/// (<see cref="IFrameSystem.AfterInput"/>), before first-frame steps, physics and every behaviour's
/// <see cref="Behaviour.Tick"/>, so behaviours see this frame's clicks and the on-screen joystick's value.
/// In that step, in this order:
/// <list type="number">
/// <item>every live canvas is laid out; while a rebinding captures the input (<see cref="InputState.Captured"/>) or the quit question or the room picker is open, nothing more;</item>
/// <item>the pointers, the mouse first, then the fingers in their order (see <see cref="PointerState"/>): each
///   pointer's press goes to the control under it (the topmost piece that stops the pointer, then the first control
///   on that piece's object or above it) unless another pointer holds that control; the pressed control has that
///   pointer to itself and follows it until it is let go. So one finger can hold the stick while another presses
///   jump;</item>
/// <item>the event system (<see cref="UIEventSystem"/>) moves the selection and activates the selected button;</item>
/// <item>the buttons set their tints: one highlight at a time. The mouse highlights the button under it only
///   once it has moved (since the room began, a menu panel opened or the keys last moved the selection): a
///   pointer resting over the window does not light a second button, and a mouse move over a button of a menu
///   with a selection moves the selection there.</item>
/// </list>
/// The first canvas, UI piece or event system of an engine installs it.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> byOrder = new();
    private readonly List<UIButton> buttons = new();
    private readonly List<UIEventSystem> eventSystems = new();
    /// <summary>Per pointer: the control it pressed and holds, and the control it is over (fingers: while touching).</summary>
    private readonly IPointerControl[] captured = new IPointerControl[InputState.PointerCount];
    private readonly IPointerControl[] hovered = new IPointerControl[InputState.PointerCount];
    /// <summary>The mouse has moved since the keys last chose the selection (or the room or a panel opened).</summary>
    private bool mouseLeads;
    private bool mouseSeen;
    private float mouseX, mouseY;

    public static UISystem AddTo(Engine engine)
    {
        var existing = engine.GetSystem<UISystem>();
        if (existing != null) return existing;
        var s = new UISystem();
        engine.AddSystem(s);
        return s;
    }

    /// <summary>The layout stamp of the input step of the current frame.</summary>
    internal static long InputStamp(Engine e) => e.Time.FrameCount * 2;

    /// <summary>The layout stamp of the drawing of the current frame.</summary>
    internal static long DrawStamp(Engine e) => e.Time.FrameCount * 2 + 1;

    /// <summary>The event system in charge: the first live one.</summary>
    public UIEventSystem EventSystem
    {
        get
        {
            foreach (var es in eventSystems) if (es.IsLive) return es;
            return null;
        }
    }

    /// <summary>Buttons that are switched on, in the order they were.</summary>
    internal IReadOnlyList<UIButton> Buttons => buttons;

    /// <summary>The control that has pointer <paramref name="n"/> (pressed and not let go yet), if any.</summary>
    internal IPointerControl Captured(int n = 0) => captured[n];

    /// <summary>The control the mouse is over, as of this frame's UI step.</summary>
    internal IPointerControl Hovered => hovered[0];

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        Rerank();
    }

    internal void Unregister(Canvas c)
    {
        if (canvases.Remove(c)) Rerank();
    }

    private void Rerank()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].rank = i;
    }

    internal void Register(UIButton b) { if (!buttons.Contains(b)) buttons.Add(b); }
    internal void Unregister(UIButton b) => buttons.Remove(b);
    internal void Register(UIEventSystem es) { if (!eventSystems.Contains(es)) eventSystems.Add(es); }
    internal void Unregister(UIEventSystem es) => eventSystems.Remove(es);

    public void AfterInput(Engine engine)
    {
        long stamp = InputStamp(engine);
        SortCanvases();
        foreach (var c in byOrder) c.Layout(stamp);

        // A rebinding waiting for a press, the quit question or the room picker take the input: the menu does not answer it.
        if (engine.Input.Captured || engine.QuitQuestion.IsOpen || engine.RoomPicker.IsOpen) return;
        bool mouseMoved = MouseMoved(engine.Input.Pointer(0));
        RoutePointers(engine.Input, stamp);
        var es = EventSystem;
        es?.Step(engine.Input);

        if (mouseLeads && mouseMoved && es?.selected != null && hovered[0] is UIButton over && over.IsInteractable)
            es.selected = over.Owner;
        var selected = es?.selected;
        foreach (var b in buttons) b.RefreshTint(IsHovered(b), selected != null && selected == b.Owner);
    }

    /// <summary>The keys chose the selection, or a menu opened: the mouse stops highlighting until it moves again.</summary>
    internal void KeysLead() => mouseLeads = false;

    private bool MouseMoved(PointerState mouse)
    {
        bool moved = mouseSeen && (mouse.X != mouseX || mouse.Y != mouseY) || mouse.Down;
        mouseSeen = true;
        mouseX = mouse.X;
        mouseY = mouse.Y;
        if (moved) mouseLeads = true;
        return moved;
    }

    public void EndOfFrame(Engine engine) { }

    public void RoomUnloaded(Engine engine)
    {
        mouseLeads = false;
        // The old room's controls are gone; a press in progress goes with them.
        for (int p = 0; p < captured.Length; p++)
        {
            if (captured[p] is Behaviour { IsDestroyed: true }) captured[p] = null;
            if (hovered[p] is Behaviour { IsDestroyed: true }) hovered[p] = null;
        }
    }

    /// <summary>Live canvases from the top one (highest sort order, last switched on) down.</summary>
    private void SortCanvases()
    {
        byOrder.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsLive) continue;
            int i = byOrder.Count;
            byOrder.Add(c);
            while (i > 0 && Above(c, byOrder[i - 1]))
            {
                byOrder[i] = byOrder[i - 1];
                i--;
            }
            byOrder[i] = c;
        }
    }

    private static bool Above(Canvas a, Canvas b) => a.sortOrder != b.sortOrder ? a.sortOrder > b.sortOrder : a.rank > b.rank;

    private void RoutePointers(InputState input, long stamp)
    {
        for (int p = 0; p < InputState.PointerCount; p++) RoutePointer(p, input.Pointer(p), stamp);
    }

    private void RoutePointer(int p, PointerState pointer, long stamp)
    {
        var at = new Vector2(pointer.X, pointer.Y);
        // The mouse hovers without a press; a finger is only somewhere while it touches (or is being lifted).
        hovered[p] = p == 0 || pointer.Held || pointer.Up ? ControlAt(at.X, at.Y, stamp) : null;

        if (captured[p] != null && !IsLive(captured[p]))
        {
            var lost = captured[p];
            captured[p] = null;
            lost.PointerCancel();
        }

        if (pointer.Down && captured[p] == null)
        {
            var c = hovered[p];
            if (c != null && c.AcceptsPointer && !HeldByAnother(c, p))
            {
                captured[p] = c;
                c.PointerDown(at);
            }
        }
        else if (captured[p] != null)
        {
            if (pointer.Held) captured[p].PointerMove(at);
            else
            {
                var c = captured[p];
                captured[p] = null;
                c.PointerUp(at, hovered[p] == c);
            }
        }
    }

    /// <summary>A control is held by one pointer at a time: a second finger on it does nothing.</summary>
    private bool HeldByAnother(IPointerControl c, int p)
    {
        for (int i = 0; i < captured.Length; i++)
            if (i != p && captured[i] == c) return true;
        return false;
    }

    private bool IsHovered(UIButton b)
    {
        if (mouseLeads && hovered[0] == b) return true;
        for (int i = 1; i < hovered.Length; i++)
            if (hovered[i] == b) return true;
        return false;
    }

    private static bool IsLive(IPointerControl c) => c is Behaviour b && b.IsLive;

    /// <summary>The control a press at this point would reach, or null (nothing there, or a piece that stops the pointer without a control).</summary>
    internal IPointerControl ControlAt(float x, float y, long stamp)
    {
        foreach (var canvas in byOrder)
        {
            var list = canvas.Elements;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (e.layoutStamp != stamp || !e.CatchesPointer || !e.groupBlocksPointer || !e.IsLive) continue;
                if (!e.rect.Contains(x, y)) continue;
                return ControlOf(e);
            }
        }
        return null;
    }

    private static IPointerControl ControlOf(UIElement e)
    {
        for (var o = e.Owner; o != null; o = o.Parent)
        {
            var behaviours = o.behaviours;
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is IPointerControl pc && behaviours[i].IsLive) return pc;
            if (o == e.canvas.Owner) break;
        }
        return null;
    }
}
