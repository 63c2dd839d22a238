using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// The keyboard and gamepad side of the UI, on a menu's event system object: which control is
/// <see cref="selected"/>, moving the selection with the arrow keys, WASD, the d-pad or the stick, and
/// activating the selected button with Enter, Space or gamepad A. Space is also the Jump button: a button
/// only fires from the keyboard while it is selected, and only navigation or <see cref="SetSelected"/>
/// selects one (the pointer never does), so a room without a selection never fires buttons from Jump.
///
/// Its step runs inside the UI step (see <see cref="UISystem"/>), right after the pointer. A held direction
/// moves once, then again after <see cref="RepeatDelay"/> and every <see cref="RepeatInterval"/> (real time,
/// so menus work while the game's time scale is 0). With nothing selected, the first direction selects
/// <see cref="firstSelected"/>. A selected object that is switched off or destroyed is dropped.
/// A direction already held when the event system is enabled (a room begins) or a selection is set (a panel
/// opens) does nothing until it is let go: a menu answers only to presses made for it.
/// </summary>
public sealed class UIEventSystem : Behaviour
{
    /// <summary>The selected control (set it through <see cref="SetSelected"/>; room data may give the one selected at start).</summary>
    public SceneObject selected;
    /// <summary>Selected when the event system is enabled with nothing selected, and by the first direction after the selection was lost.</summary>
    public SceneObject firstSelected;

    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    private UISystem system;
    private Vector2 heldDirection;
    private double repeatAt;
    private UIButton keyHeld;
    /// <summary>A direction held since before the menu opened; ignored until it changes.</summary>
    private Vector2 staleDirection;

    protected internal override void OnCreate() => system = UISystem.AddTo(Engine);

    protected internal override void OnEnabled()
    {
        system.Register(this);
        if (selected == null && firstSelected != null) selected = firstSelected;
        MenuOpened();
    }

    private void MenuOpened()
    {
        staleDirection = DirectionOf(Engine.Input);
        system.KeysLead();
    }

    protected internal override void OnDisabled()
    {
        system.Unregister(this);
        if (keyHeld != null) keyHeld.keyPressed = false;
        keyHeld = null;
    }

    /// <summary>Selects an object (null clears the selection). An object without a button is refused with a log line.</summary>
    public void SetSelected(SceneObject target)
    {
        if (target != null && target.Get<UIButton>() == null)
        {
            Log.Warn($"EventSystem: '{target.Name}' has no UIButton and cannot be selected");
            return;
        }
        selected = target;
        MenuOpened();
    }

    /// <summary>The selected object's button, when it can be used now.</summary>
    public UIButton SelectedButton
    {
        get
        {
            var b = selected?.Get<UIButton>();
            return b != null && b.IsLive ? b : null;
        }
    }

    /// <summary>Navigation and activation for this frame (called by the UI step).</summary>
    internal void Step(InputState input)
    {
        if (selected != null && (selected.IsDestroyed || !selected.ActiveInHierarchy)) selected = null;

        if (keyHeld != null && !(input.KeyHeld(Key.Enter) || input.KeyHeld(Key.Space) || input.PadHeld(0)))
        {
            keyHeld.keyPressed = false;
            keyHeld = null;
        }

        var dir = DirectionOf(input);
        if (staleDirection != Vector2.Zero)
        {
            if (dir == staleDirection) dir = Vector2.Zero;
            else staleDirection = Vector2.Zero;
        }
        double now = Engine.Time.UnscaledTimeExact;
        if (dir != heldDirection)
        {
            heldDirection = dir;
            repeatAt = now + RepeatDelay;
            if (dir != Vector2.Zero) Navigate(dir);
        }
        else if (dir != Vector2.Zero && now >= repeatAt - RoutineSet.TimeEpsilon)
        {
            repeatAt = now + RepeatInterval;
            Navigate(dir);
        }

        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space) || input.PadDown(0))
        {
            var b = SelectedButton;
            if (b != null && b.IsInteractable)
            {
                if (keyHeld != null) keyHeld.keyPressed = false;
                keyHeld = b;
                b.keyPressed = true;
                b.Click();
            }
        }
    }

    /// <summary>The direction asked for this frame on the screen (y down), the stronger axis winning; zero when none.</summary>
    private static Vector2 DirectionOf(InputState input)
    {
        float h = input.Horizontal, v = input.Vertical;
        const float threshold = 0.5f;
        bool horizontal = MathF.Abs(h) >= threshold, vertical = MathF.Abs(v) >= threshold;
        if (horizontal && (!vertical || MathF.Abs(h) >= MathF.Abs(v))) return new Vector2(MathF.Sign(h), 0);
        if (vertical) return new Vector2(0, -MathF.Sign(v)); // up on the stick is up the screen
        return Vector2.Zero;
    }

    /// <summary>Moves the selection to the nearest usable button in that direction (on the screen, y down).</summary>
    internal void Navigate(Vector2 dir)
    {
        var current = SelectedButton;
        if (current == null)
        {
            if (firstSelected != null && firstSelected.ActiveInHierarchy && firstSelected.Get<UIButton>() is { IsLive: true })
                selected = firstSelected;
            return;
        }
        var from = current.Rect.Centre;
        UIButton best = null;
        float bestCost = float.MaxValue;
        var buttons = system.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == current || !b.IsInteractable || b.canvas == null || !b.canvas.IsLive) continue;
            var d = b.Rect.Centre - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float cost = along + 2f * across;
            if (cost < bestCost) { bestCost = cost; best = b; }
        }
        if (best != null) selected = best.Owner;
        system.KeysLead();
    }
}
