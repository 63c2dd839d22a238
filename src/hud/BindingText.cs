using System.Text;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A sign's words that name the player's controls: the <see cref="UIText"/> on its object is written from
/// <see cref="template"/> (or, when that is empty, from the text the room gave it) with each placeholder replaced by
/// the control of the device used last: <c>{left}</c>, <c>{right}</c>, <c>{jump}</c>, <c>{fire}</c>, <c>{use}</c>,
/// <c>{map}</c> (the action's first key, or its gamepad button), <c>{move}</c> (the two move keys, or the stick) and
/// <c>{quit}</c> (Escape, or Start). So "{jump}: JUMP" reads "SPACE: JUMP" after the keyboard, "A: JUMP" after the
/// gamepad, and "L: JUMP" once jump is rebound to L. A finger or the mouse keeps the words as they were.
///
/// Lifecycle: at creation it takes the template; when enabled and whenever the device or the bindings change it
/// writes the text again (checked each frame at the cost of two comparisons).
/// </summary>
public sealed class BindingText : Behaviour
{
    /// <summary>The words with placeholders; empty: the text the room gave the object.</summary>
    public string template = "";

    private UIText text;
    private int shownDevice = -1, shownVersion = -1;

    protected override void OnCreate()
    {
        text = Get<UIText>();
        if (text == null) { Log.Warn($"BindingText on '{Owner.Name}': the object has no UIText"); return; }
        if (string.IsNullOrEmpty(template)) template = text.text;
    }

    protected override void OnEnabled()
    {
        shownDevice = -1;
        Write();
    }

    protected override void Tick() => Write();

    private void Write()
    {
        if (text == null) return;
        var device = Input.LastDevice;
        int d = device == InputDevice.Gamepad ? 2 : device == InputDevice.Keyboard ? 1 : shownDevice < 0 ? 1 : shownDevice;
        int version = Engine.Settings.Version;
        if (d == shownDevice && version == shownVersion) return;
        shownDevice = d;
        shownVersion = version;
        text.text = Fill(template, Input.Bindings, d == 2);
    }

    /// <summary>The template with its placeholders filled for the keyboard or the gamepad; an unknown placeholder stays as it is.</summary>
    public static string Fill(string template, InputBindings b, bool pad)
    {
        if (string.IsNullOrEmpty(template) || template.IndexOf('{') < 0) return template ?? "";
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i), close = open < 0 ? -1 : template.IndexOf('}', open);
            if (open < 0 || close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            string word = template.Substring(open + 1, close - open - 1);
            sb.Append(Control(word, b, pad) ?? template.Substring(open, close - open + 1));
            i = close + 1;
        }
        return sb.ToString();
    }

    private static string Control(string word, InputBindings b, bool pad)
    {
        switch (word)
        {
            case "move": return pad ? "THE STICK" : First(b, InputAction.Left, false) + " " + First(b, InputAction.Right, false);
            case "quit": return pad ? InputBindings.PadLabel(InputBindings.PadStart) : "ESC";
        }
        foreach (InputAction a in Enum.GetValues<InputAction>())
            if (a != InputAction.Count && word == a.ToString().ToLowerInvariant()) return First(b, a, pad);
        return null;
    }

    private static string First(InputBindings b, InputAction a, bool pad)
    {
        if (pad) return b.Pads(a).Count > 0 ? InputBindings.PadLabel(b.Pads(a)[0]) : "THE STICK";
        return InputBindings.KeyLabel(b.Keys(a)[0]);
    }
}
