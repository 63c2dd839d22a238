using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The player's own setup, remembered across runs in <c>settings.json</c> beside the saved game (never in the
/// saved game itself): window or fullscreen, the window's scale, the on-screen touch controls, music and effects
/// volume (0–100), screen shake and ripple on or off. The file has the saved game's format and is written with
/// the same care (<see cref="FileStore"/>: a new file synced and renamed over the old one, the old one kept as
/// the backup); one that cannot be read is set aside and reported, and the defaults (or the backup) are used.
/// A value out of range reads as the nearest good one. Every change is written at once.
/// </summary>
public sealed class PlayerSettings : IDisposable
{
    public const string FileName = "settings.json";
    public const int MaxWindowScale = 16;

    private readonly KeyValueStore store;

    public PlayerSettings(KeyValueStore store) { this.store = store ?? throw new ArgumentNullException(nameof(store)); }

    /// <summary>The settings file in <paramref name="folder"/>; its problems go to <paramref name="report"/>.</summary>
    public static PlayerSettings Open(string folder, Action<string> report) =>
        new(new FileStore(folder, report, FileName, "settings"));

    public bool Fullscreen { get => Flag("fullscreen", false); set => SetFlag("fullscreen", value); }

    /// <summary>Whole times 256 × 144; 0 while the player never chose one (the content's own scale is used).</summary>
    public int WindowScale { get => Number("window_scale", 0, 0, MaxWindowScale); set => SetNumber("window_scale", value, 1, MaxWindowScale); }

    public bool TouchControls { get => Flag("touch_controls", false); set => SetFlag("touch_controls", value); }

    public int MusicVolume { get => Number("music_volume", 100, 0, 100); set => SetNumber("music_volume", value, 0, 100); }

    public int EffectsVolume { get => Number("effects_volume", 100, 0, 100); set => SetNumber("effects_volume", value, 0, 100); }

    public bool ScreenShake { get => Flag("screen_shake", true); set => SetFlag("screen_shake", value); }

    public bool Ripple { get => Flag("ripple", true); set => SetFlag("ripple", value); }

    /// <summary>Writes what is not written yet (a settings file that had to be repaired at start).</summary>
    public void Flush() => store.Flush();

    public void Dispose() => (store as IDisposable)?.Dispose();

    private bool Flag(string key, bool byDefault) => store.HasKey(key) ? store.GetInt(key, 0) != 0 : byDefault;

    private void SetFlag(string key, bool value) => SetNumber(key, value ? 1 : 0, 0, 1);

    private int Number(string key, int byDefault, int min, int max) =>
        store.HasKey(key) ? Math.Clamp(store.GetInt(key, byDefault), min, max) : byDefault;

    private void SetNumber(string key, int value, int min, int max)
    {
        value = Math.Clamp(value, min, max);
        if (store.HasKey(key) && store.GetInt(key, value) == value) return;
        store.SetInt(key, value);
        store.Flush();
    }
}
