using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Shows or hides the on-screen touch controls by the record's <c>mobileUI</c> switch, and brings them back
/// after a scripted moment hid them (<see cref="showUIStuff"/>: save stations, the map screen, the cutscene
/// manager, the bosses). It sits on the HUD object <see cref="WellKnown.Canvas"/> beside <see cref="gameOverBehavior"/>.
/// The managed objects are recognised by name: "shootBtn" shows only once the gun is owned, <see cref="WellKnown.MapBtn"/> only
/// before the final disk is taken, and "Awatar" (the hero's status) stays visible without touch controls.
///
/// Lifecycle: when enabled with no record yet, it looks the record up by <see cref="WellKnown.HeroVariables"/> (the touch option of
/// the command line or the controls setting switches <c>mobileUI</c> on then, see <see cref="TouchControls"/>);
/// with touch controls it shows them, otherwise it hides every managed object but "Awatar".
/// </summary>
public sealed class MobileBehavior : Behaviour
{
    /// <summary>The game-state record's object.</summary>
    public SceneObject variables;
    /// <summary>The touch controls and HUD pieces managed here.</summary>
    public List<SceneObject> uiStuff = new();

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    protected override void OnEnabled()
    {
        if (Lookup.IsSet(variables)) return;
        var hv = FindRecord();
        if (hv != null && hv.mobileUI)
        {
            showUIStuff();
            return;
        }
        // No record yet counts as no touch controls: the next showUIStuff looks again.
        foreach (var o in uiStuff)
            if (o != null && o.Name != "Awatar") o.SetActive(false);
    }

    /// <summary>
    /// Shows the managed objects when touch controls are in use: "shootBtn" exactly when the gun is owned,
    /// <see cref="WellKnown.MapBtn"/> exactly before the final disk, every other one always. Without a record yet it only looks
    /// the record up (nothing is shown on this call); without touch controls it does nothing.
    /// </summary>
    public void showUIStuff()
    {
        var hv = record.Held;
        if (hv == null)
        {
            FindRecord();
            return;
        }
        if (!hv.mobileUI) return;
        foreach (var o in uiStuff)
        {
            if (o == null) continue;
            bool show = o.Name == "shootBtn" ? hv.gunActive
                : o.Name == WellKnown.MapBtn.Name ? !hv.finalItem
                : true;
            o.SetActive(show);
        }
    }

    private HeroVariables FindRecord()
    {
        var hv = record.Get(Scene, ref variables);
        if (hv != null) TouchControls.Apply(hv);
        return hv;
    }
}
