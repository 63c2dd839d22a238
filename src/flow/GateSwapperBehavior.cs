using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A door shown closed or open when the room begins, by whether the hero owns a coloured key: with the key
/// of <see cref="key_name"/> ("key_green" or "key_blue") it hides <see cref="closedGate"/> and shows
/// <see cref="openGate"/>. Owning the key is enough; the lock of that colour need not have been opened.
/// The check is made once, when the swapper is first enabled; any other key name leaves both as the room has them.
/// </summary>
public sealed class GateSwapperBehavior : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    /// <summary>"key_green" or "key_blue".</summary>
    public string key_name = "";
    public SceneObject closedGate;
    public SceneObject openGate;

    protected override void OnFirstEnabled()
    {
        var record = WellKnown.HeroVariables.FindIn(Scene, ref variables);
        if (record == null) return;
        bool owned;
        switch (key_name)
        {
            case "key_green": owned = record.keyGreenActive; break;
            case "key_blue": owned = record.keyBlueActive; break;
            default: return;
        }
        if (!owned) return;
        closedGate?.SetActive(false);
        openGate?.SetActive(true);
    }
}
