using Heliox.Platform;

namespace Heliox.Game;

/// <summary>Small UI steps the menus share: moving the keyboard and gamepad selection, and writing a text field.</summary>
public static class MenuUI
{
    /// <summary>
    /// In the UI event system on the object <see cref="WellKnown.EventSystem"/>, clears the selected control and then selects
    /// <paramref name="control"/>, so that keys and the gamepad move on from there. Nothing without that object.
    /// </summary>
    public static void Select(Scene scene, SceneObject control)
    {
        var events = WellKnown.EventSystem.FindIn(scene);
        if (events == null) return;
        events.SetSelected(null);
        if (control != null) events.SetSelected(control);
    }

    /// <summary>Writes <paramref name="text"/> into the <see cref="UIText"/> of <paramref name="field"/> (nothing when it has none).</summary>
    public static void SetText(SceneObject field, string text)
    {
        var t = field?.Get<UIText>();
        if (t != null) t.text = text;
    }

    /// <summary>"ON" or "OFF", as the option switches read.</summary>
    public static string OnOff(bool on) => on ? "ON" : "OFF";
}
