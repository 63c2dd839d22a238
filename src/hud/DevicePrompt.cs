using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A prompt that shows how to act with the device the player is using: the on-screen button
/// (<see cref="touch"/>) while the touch controls are in use or the last input was a finger or the mouse,
/// else a cap (<see cref="keyCap"/>): after the keyboard a key cap whose <see cref="label"/> names the key, after
/// the gamepad the button's own glyph (the sheet "glyphs": a coloured A, B, X or Y, the shoulder and menu buttons).
/// With <see cref="action"/> set ("Use") the key and button are the player's current bindings of that action, so a
/// rebinding shows at once; without it the fixed <see cref="keyText"/> and <see cref="padText"/> are written.
/// Looks the record (<see cref="WellKnown.HeroVariables"/>) up while missing; checks the device and the bindings each
/// frame and touches the pieces only when something changed. The glyphs are looked up once, at creation.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    public SceneObject touch;
    public SceneObject keyCap;
    public UIText label;
    /// <summary>The picture behind the label: a key cap after the keyboard, the button's glyph after the gamepad.</summary>
    public UIImage cap;
    /// <summary>The action whose key and button are shown (an <see cref="InputAction"/> name); empty: the fixed texts.</summary>
    public string action = "";
    public string keyText = "E";
    public string padText = "A";

    /// <summary>The cap grows with a long key name ("SPACE"); this is its narrowest.</summary>
    public const float CapWidth = 15f;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private readonly Sprite[] padGlyphs = new Sprite[10];
    private Sprite keyGlyph;
    private int keyBorder;
    private InputAction bound = InputAction.Count;
    private int shown = -1, shownVersion = -1;

    protected override void OnCreate()
    {
        if (!string.IsNullOrEmpty(action))
        {
            if (Enum.TryParse<InputAction>(action, true, out var a) && a != InputAction.Count && !int.TryParse(action, out _)) bound = a;
            else Log.Warn($"DevicePrompt on '{Owner.Name}': there is no action '{action}'; the fixed texts are shown");
        }
        for (int i = 0; i < padGlyphs.Length; i++) padGlyphs[i] = Engine.Content.GetSprite($"glyphs:pad_{i}");
        keyGlyph = Engine.Content.GetSprite("glyphs:key_0") ?? cap?.sprite;
        keyBorder = keyGlyph != null && keyGlyph != cap?.sprite ? 3 : cap?.border ?? 0;
    }

    protected override void OnEnabled()
    {
        shown = -1;
        Choose();
    }

    protected override void Tick() => Choose();

    private void Choose()
    {
        var hv = record.Get(Scene);
        var device = Input.LastDevice;
        int now = hv?.mobileUI == true || device == InputDevice.Touch ? 0 : device == InputDevice.Gamepad ? 2 : 1;
        int version = Engine.Settings.Version;
        if (now == shown && (bound == InputAction.Count || version == shownVersion)) return;
        shown = now;
        shownVersion = version;
        touch?.SetActive(now == 0);
        keyCap?.SetActive(now != 0);
        if (now == 0) return;

        var b = Input.Bindings;
        string text;
        Sprite picture = null;
        if (now == 2)
        {
            int button = bound == InputAction.Count ? -1 : b.Pads(bound).Count > 0 ? b.Pads(bound)[0] : -1;
            int glyph = bound == InputAction.Count ? PadOfText(padText) : button;
            picture = (uint)glyph < padGlyphs.Length ? padGlyphs[glyph] : null;
            text = picture != null ? "" : bound == InputAction.Count ? padText : button >= 0 ? InputBindings.PadLabel(button) : "STICK";
        }
        else text = bound == InputAction.Count ? keyText : InputBindings.KeyLabel(b.Keys(bound)[0]);

        if (label != null) label.text = text;
        if (cap == null) return;
        cap.sprite = picture ?? keyGlyph;
        cap.border = picture != null ? 0 : keyBorder;
        var rect = cap.Get<UIRect>();
        if (rect != null) rect.size = new Vector2(picture != null ? picture.W : MathF.Max(CapWidth, 6 * text.Length + 5), rect.size.Y);
    }

    private static int PadOfText(string text)
    {
        for (int i = 0; i < 10; i++)
            if (InputBindings.PadLabel(i) == text) return i;
        return -1;
    }
}
