using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A prompt that shows how to act with the device the player is using: the on-screen button
/// (<see cref="touch"/>) while the touch controls are in use or the last input was a finger or the mouse,
/// else a key cap (<see cref="keyCap"/>) whose <see cref="label"/> reads <see cref="keyText"/> after the
/// keyboard and <see cref="padText"/> after the gamepad. Looks the record (<see cref="WellKnown.HeroVariables"/>) up while
/// missing; checks the device each frame and touches the pieces only when the choice changes.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    public SceneObject touch;
    public SceneObject keyCap;
    public UIText label;
    public string keyText = "E";
    public string padText = "A";

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private int shown = -1;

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
        if (now == shown) return;
        shown = now;
        touch?.SetActive(now == 0);
        keyCap?.SetActive(now != 0);
        if (label != null) label.text = now == 2 ? padText : keyText;
    }
}
