using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// The UI's step of the frame: it runs as an engine system right after the input snapshot is taken
/// (<see cref="IFrameSystem.AfterInput"/>), before first-frame steps, physics and every behaviour's
/// <see cref="Behaviour.Tick"/>, so behaviours see this frame's clicks and the on-screen joystick's value.
/// In that step, in this order:
/// <list type="number">
/// <item>every live canvas is laid out;</item>
/// <item>the pointer: a press goes to the control under it (the topmost piece that stops the pointer,
///   then the first control on that piece's object or above it); the pressed control follows the pointer
///   until it is let go;</item>
/// <item>the event system (<see cref="UIEventSystem"/>) moves the selection and activates the selected button;</item>
/// <item>the buttons set their tints.</item>
/// </list>
/// The first canvas, UI piece or event system of an engine installs it.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> byOrder = new();
    private readonly List<UIButton> buttons = new();
    private readonly List<UIEventSystem> eventSystems = new();
    private IPointerControl captured;
    private IPointerControl hovered;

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

    /// <summary>The control that has the pointer (pressed and not let go yet), if any.</summary>
    internal IPointerControl Captured => captured;

    /// <summary>The control the pointer is over, as of this frame's UI step.</summary>
    internal IPointerControl Hovered => hovered;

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

        RoutePointer(engine.Input, stamp);
        var es = EventSystem;
        es?.Step(engine.Input);

        var selected = es?.selected;
        foreach (var b in buttons) b.RefreshTint(hovered == b, selected != null && selected == b.Owner);
    }

    public void EndOfFrame(Engine engine) { }

    public void RoomUnloaded(Engine engine)
    {
        // The old room's controls are gone; a press in progress goes with them.
        if (captured is Behaviour { IsDestroyed: true }) captured = null;
        if (hovered is Behaviour { IsDestroyed: true }) hovered = null;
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

    private void RoutePointer(InputState input, long stamp)
    {
        var at = new Vector2(input.PointerX, input.PointerY);
        hovered = ControlAt(at.X, at.Y, stamp);

        if (captured != null && !IsLive(captured))
        {
            var lost = captured;
            captured = null;
            lost.PointerCancel();
        }

        if (input.PointerDown && captured == null)
        {
            var c = hovered;
            if (c != null && c.AcceptsPointer)
            {
                captured = c;
                c.PointerDown(at);
            }
        }
        else if (captured != null)
        {
            if (input.PointerHeld) captured.PointerMove(at);
            else
            {
                var c = captured;
                captured = null;
                c.PointerUp(at, hovered == c);
            }
        }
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
