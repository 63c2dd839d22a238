namespace Heliox.Platform;

/// <summary>
/// The player's own setup, remembered across runs in <c>settings.json</c> beside the saved game (never in the
/// saved game itself): window or fullscreen, the window's scale, the on-screen touch controls, music and effects
/// volume (0–100), screen shake and ripple on or off, and the key and button bindings. The file has the saved
/// game's format and is written with the same care (<see cref="FileStore"/>: a new file synced and renamed over
/// the old one, the old one kept as the backup); one that cannot be read is set aside and reported, and the
/// defaults (or the backup) are used. A value out of range reads as the nearest good one; a binding that cannot
/// be read (an unknown key name, an action left with nothing) is reported and that action keeps its defaults.
/// Every change is written at once and raises <see cref="Changed"/>.
///
/// The values are read from the file once, when the settings open, and kept in fields, so reading one each
/// frame costs nothing.
/// </summary>
public sealed class PlayerSettings : IDisposable
{
    public const string FileName = "settings.json";
    public const int MaxWindowScale = 16;
    /// <summary>The volumes go in steps of this much in the options.</summary>
    public const int VolumeStep = 10;

    private readonly KeyValueStore store;
    private bool fullscreen, touch, shake, ripple;
    private int scale, music, effects;
    private bool writingBindings;

    public PlayerSettings(KeyValueStore store, Action<string> report = null)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        fullscreen = Flag("fullscreen", false);
        scale = Number("window_scale", 0, 0, MaxWindowScale);
        touch = Flag("touch_controls", false);
        music = Number("music_volume", 100, 0, 100);
        effects = Number("effects_volume", 100, 0, 100);
        shake = Flag("screen_shake", true);
        ripple = Flag("ripple", true);
        ReadBindings(report ?? Log.Warn);
        Bindings.Changed += WriteBindings;
    }

    /// <summary>The settings file in <paramref name="folder"/>; its problems go to <paramref name="report"/>.</summary>
    public static PlayerSettings Open(string folder, Action<string> report) =>
        new(new FileStore(folder, report, FileName, "settings"), report);

    /// <summary>Goes up by one at every change, so a menu can tell cheaply that it must write its texts again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a value changed (with the key's name in the file: "music_volume", "bindings").</summary>
    public event Action<string> Changed;

    /// <summary>The keys and buttons of each action; a change is written at once.</summary>
    public InputBindings Bindings { get; } = new();

    public bool Fullscreen { get => fullscreen; set => SetFlag("fullscreen", ref fullscreen, value); }

    /// <summary>Whole times 256 × 144; 0 while the player never chose one (the content's own scale is used).</summary>
    public int WindowScale { get => scale; set => SetNumber("window_scale", ref scale, value, 1, MaxWindowScale); }

    public bool TouchControls { get => touch; set => SetFlag("touch_controls", ref touch, value); }

    public int MusicVolume { get => music; set => SetNumber("music_volume", ref music, value, 0, 100); }

    public int EffectsVolume { get => effects; set => SetNumber("effects_volume", ref effects, value, 0, 100); }

    public bool ScreenShake { get => shake; set => SetFlag("screen_shake", ref shake, value); }

    public bool Ripple { get => ripple; set => SetFlag("ripple", ref ripple, value); }

    /// <summary>Writes what is not written yet (a settings file that had to be repaired at start).</summary>
    public void Flush() => store.Flush();

    public void Dispose() => (store as IDisposable)?.Dispose();

    /// <summary>The file's keys of an action's bindings ("keys_jump", "pad_jump").</summary>
    public static string KeysKey(InputAction a) => "keys_" + a.ToString().ToLowerInvariant();
    public static string PadKey(InputAction a) => "pad_" + a.ToString().ToLowerInvariant();

    private void ReadBindings(Action<string> report)
    {
        for (int i = 0; i < InputBindings.ActionCount; i++)
        {
            var a = (InputAction)i;
            if (!store.HasKey(KeysKey(a)) && !store.HasKey(PadKey(a))) continue;
            string keys = store.HasKey(KeysKey(a)) ? store.GetString(KeysKey(a)) : Bindings.KeysText(a);
            string pads = store.HasKey(PadKey(a)) ? store.GetString(PadKey(a)) : Bindings.PadsText(a);
            if (Bindings.Read(a, keys, pads) is { } problem)
                report($"settings: {FileName}: the bindings of {InputBindings.Name(a).ToLowerInvariant()} ('{keys}' / '{pads}'): {problem}; its defaults are used");
        }
    }

    private void WriteBindings()
    {
        if (writingBindings) return;
        writingBindings = true;
        try
        {
            for (int i = 0; i < InputBindings.ActionCount; i++)
            {
                var a = (InputAction)i;
                store.SetString(KeysKey(a), Bindings.KeysText(a));
                store.SetString(PadKey(a), Bindings.PadsText(a));
            }
            store.Flush();
        }
        finally { writingBindings = false; }
        Version++;
        Changed?.Invoke("bindings");
    }

    private bool Flag(string key, bool byDefault) => store.HasKey(key) ? store.GetInt(key, 0) != 0 : byDefault;

    private int Number(string key, int byDefault, int min, int max) =>
        store.HasKey(key) ? Math.Clamp(store.GetInt(key, byDefault), min, max) : byDefault;

    private void SetFlag(string key, ref bool field, bool value)
    {
        field = value;
        int v = 0;
        SetNumber(key, ref v, value ? 1 : 0, 0, 1);
    }

    private void SetNumber(string key, ref int field, int value, int min, int max)
    {
        value = Math.Clamp(value, min, max);
        field = value;
        if (store.HasKey(key) && store.GetInt(key, value) == value) return;
        store.SetInt(key, value);
        store.Flush();
        Version++;
        Changed?.Invoke(key);
    }
}
