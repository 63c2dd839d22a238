using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The controls panel of the options: one row per action (move left, move right, jump, fire, use, map) with its
/// keys and gamepad buttons, a line for prompts and refusals, and the reset and back buttons. Pressing a row (Enter,
/// Space, gamepad A, a click or a tap) waits for a press: the next key sets the action's key, the next gamepad
/// button its button (so a keyboard player rebinds with the keyboard alone and a gamepad player with the pad
/// alone); Escape, the pad's Start or a click or tap gives up. A binding that would leave another action without
/// a key or button is refused and the line says why (see <see cref="InputBindings"/>). The bindings are the
/// engine's input's own, so the hero follows a change at once, and the settings file keeps it.
///
/// Lifecycle: the panel opens with <see cref="ShowControls"/> (hiding <see cref="returnTo"/>) and closes with
/// <see cref="HideControls"/>. While it waits for a press the input is captured each frame (the menu and the quit
/// question do not answer); the press that armed the wait is not taken as the new binding.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public SceneObject panel;
    /// <summary>The panel the controls came from (the options), shown again when they close.</summary>
    public SceneObject returnTo;
    /// <summary>Selected when the controls close.</summary>
    public SceneObject returnSelect;
    /// <summary>Selected when the controls open.</summary>
    public SceneObject firstRow;
    /// <summary>One row per action, in order: move left, move right, jump, fire, use, map; each has the texts "Keys" and "Pad".</summary>
    public List<SceneObject> rows = new();
    /// <summary>The line of prompts and refusals.</summary>
    public SceneObject status;

    public const string Hint = "CHOOSE AN ACTION TO CHANGE ITS KEY OR BUTTON";

    private int waiting = -1;
    private long armedFrame;

    /// <summary>Whether a row waits for a press.</summary>
    public bool Waiting => waiting >= 0;

    public void ShowControls()
    {
        returnTo?.SetActive(false);
        panel?.SetActive(true);
        waiting = -1;
        Refresh();
        MenuUI.SetText(status, Hint);
        MenuUI.Select(Scene, firstRow);
    }

    public void HideControls()
    {
        waiting = -1;
        panel?.SetActive(false);
        returnTo?.SetActive(true);
        MenuUI.Select(Scene, returnSelect);
    }

    /// <summary>Waits for a key or button for the action named <paramref name="action"/> ("Jump").</summary>
    public void Rebind(string action)
    {
        if (!Enum.TryParse<InputAction>(action, true, out var a) || a == InputAction.Count || int.TryParse(action, out _))
        {
            Log.Warn($"ControlsPanel on '{Owner.Name}': there is no action '{action}'");
            return;
        }
        waiting = (int)a;
        armedFrame = Time.FrameCount;
        Input.Capture();
        Refresh();
        MenuUI.SetText(Text(a, "Keys"), "…");
        MenuUI.SetText(status, $"PRESS A KEY OR BUTTON FOR {InputBindings.Name(a)}   ESCAPE: CANCEL");
    }

    public void ResetControls()
    {
        waiting = -1;
        Input.Bindings.Reset();
        Refresh();
        MenuUI.SetText(status, "CONTROLS RESET TO THEIR DEFAULTS");
    }

    protected override void Tick()
    {
        if (waiting < 0) return;
        Input.Capture();
        if (Time.FrameCount == armedFrame) return;
        var a = (InputAction)waiting;
        var bindings = Input.Bindings;

        var key = Input.FirstKeyDown();
        int pad = Input.FirstPadDown();
        if (key == Key.Escape || pad == InputBindings.PadStart || AnyPointerDown())
        {
            Done(Hint);
            return;
        }
        if (key != Key.None) Done(Say(bindings.BindKey(a, key), a, InputBindings.KeyLabel(key), "KEY"));
        else if (pad >= 0) Done(Say(bindings.BindPad(a, pad), a, InputBindings.PadLabel(pad), "BUTTON"));
    }

    private void Done(string line)
    {
        int row = waiting;
        waiting = -1;
        Refresh();
        MenuUI.SetText(status, line);
        if (row < rows.Count) MenuUI.Select(Scene, rows[row]);
    }

    private static string Say(BindResult r, InputAction a, string what, string kind) => r.Refusal switch
    {
        BindRefusal.None => $"{InputBindings.Name(a)}: {what}",
        BindRefusal.Reserved => $"{what} IS KEPT FOR THE GAME AND CANNOT BE BOUND",
        _ => $"NOT BOUND: {what} IS THE ONLY {kind} FOR {InputBindings.Name(r.Other)}",
    };

    private bool AnyPointerDown()
    {
        for (int i = 0; i < InputState.PointerCount; i++)
            if (Input.Pointer(i).Down) return true;
        return false;
    }

    private void Refresh()
    {
        var b = Input.Bindings;
        for (int i = 0; i < rows.Count && i < InputBindings.ActionCount; i++)
        {
            var a = (InputAction)i;
            MenuUI.SetText(Text(a, "Keys"), b.KeysLabel(a));
            MenuUI.SetText(Text(a, "Pad"), b.PadsLabel(a));
        }
    }

    private SceneObject Text(InputAction a, string child) => (int)a < rows.Count ? rows[(int)a]?.FindChild(child) : null;
}
