using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The setup panel of the options: the player's settings that live in the settings file — music and effects
/// volume (0 to 100 in steps of <see cref="PlayerSettings.VolumeStep"/>), screen shake, ripples, fullscreen, the
/// window's scale and the touch controls. Pressing a row (Enter, Space, gamepad A, a click or a tap) moves its value
/// on (a volume up a step and round from 100 to 0, a switch over, the scale up and round to 1); left and right on
/// the selected row (keys, d-pad, stick) move it down or up without going round. Every change is written to the
/// settings file at once and followed at once: the sound by the volumes, the camera and ripples by their switches,
/// the window by fullscreen and scale, the touch controls from the next room on.
///
/// Lifecycle: <see cref="ShowSetup"/> opens it (hiding <see cref="returnTo"/>), <see cref="HideSetup"/> closes it.
/// While it is open its texts are written again whenever the settings changed (also by a key such as F11).
/// </summary>
public sealed class SetupPanel : Behaviour
{
    public SceneObject panel;
    public SceneObject returnTo;
    public SceneObject returnSelect;
    /// <summary>The rows in order: music, effects, shake, ripple, fullscreen, scale, touch; each with a "Value" text.</summary>
    public List<SceneObject> rows = new();

    /// <summary>The settings' names, as the rows' calls give them.</summary>
    public static readonly string[] Names = { "music", "effects", "shake", "ripple", "fullscreen", "scale", "touch" };

    private int shownVersion = -1;
    private int lastStep;
    private readonly Known<UIEventSystem> events = new(WellKnown.EventSystem);

    public void ShowSetup()
    {
        returnTo?.SetActive(false);
        panel?.SetActive(true);
        shownVersion = -1;
        lastStep = 1; // a direction held as the panel opens changes nothing until let go
        Refresh();
        if (rows.Count > 0) MenuUI.Select(Scene, rows[0]);
    }

    public void HideSetup()
    {
        panel?.SetActive(false);
        returnTo?.SetActive(true);
        MenuUI.Select(Scene, returnSelect);
    }

    /// <summary>Moves the named setting on by one step, going round at the end.</summary>
    public void ChangeSetting(string name)
    {
        int i = Array.IndexOf(Names, name);
        if (i < 0) { Log.Warn($"SetupPanel on '{Owner.Name}': there is no setting '{name}'"); return; }
        Step(i, +1, wrap: true);
    }

    protected override void Tick()
    {
        if (panel == null || !panel.ActiveInHierarchy) return;
        float h = Input.Horizontal;
        int step = h < -0.5f ? -1 : h > 0.5f ? 1 : 0;
        if (step != 0 && lastStep == 0)
        {
            var selected = events.Get(Scene)?.selected;
            int row = selected == null ? -1 : rows.IndexOf(selected);
            if (row >= 0) Step(row, step, wrap: false);
        }
        lastStep = step;
        if (Engine.Settings.Version != shownVersion) Refresh();
    }

    private void Step(int setting, int dir, bool wrap)
    {
        var s = Engine.Settings;
        switch (setting)
        {
            case 0: s.MusicVolume = Volume(s.MusicVolume, dir, wrap); break;
            case 1: s.EffectsVolume = Volume(s.EffectsVolume, dir, wrap); break;
            case 2: s.ScreenShake = !s.ScreenShake; break;
            case 3: s.Ripple = !s.Ripple; break;
            case 4: s.Fullscreen = !s.Fullscreen; break;
            case 5:
                int scale = Math.Max(1, s.WindowScale == 0 ? GraphicsSettings.For(Engine.Content).WindowScale : s.WindowScale) + dir;
                int most = Math.Min(PlayerSettings.MaxWindowScale, MostScale);
                s.WindowScale = wrap && scale > most ? 1 : Math.Clamp(scale, 1, most);
                break;
            case 6: s.TouchControls = !s.TouchControls; break;
        }
        Refresh();
    }

    /// <summary>The largest scale offered (a window bigger than the usual desktop helps nobody).</summary>
    public const int MostScale = 8;

    private static int Volume(int v, int dir, bool wrap)
    {
        int next = (v + dir * PlayerSettings.VolumeStep) / PlayerSettings.VolumeStep * PlayerSettings.VolumeStep;
        if (wrap && v >= 100 && dir > 0) return 0;
        return Math.Clamp(next, 0, 100);
    }

    private void Refresh()
    {
        var s = Engine.Settings;
        shownVersion = s.Version;
        for (int i = 0; i < rows.Count && i < Names.Length; i++)
            MenuUI.SetText(rows[i]?.FindChild("Value"), ValueText(s, i));
    }

    private string ValueText(PlayerSettings s, int i) => i switch
    {
        0 => s.MusicVolume + "%",
        1 => s.EffectsVolume + "%",
        2 => MenuUI.OnOff(s.ScreenShake),
        3 => MenuUI.OnOff(s.Ripple),
        4 => MenuUI.OnOff(s.Fullscreen),
        5 => (s.WindowScale == 0 ? GraphicsSettings.For(Engine.Content).WindowScale : s.WindowScale) + "X",
        _ => MenuUI.OnOff(s.TouchControls || Engine.Host.TouchControls),
    };
}
