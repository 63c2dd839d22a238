using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Shows the hero's gun once the gun is owned (the record's <c>gunActive</c>).
///
/// Lifecycle: when first enabled without a record set in the room data it looks the record up and
/// shows or hides <see cref="gun"/> to match; with a record set in the room data the gun keeps its
/// authored visibility. Each frame the flag is copied from the record and, once true, the gun is shown;
/// it is never hidden again by this behaviour. While there is no record it is looked up each frame.
/// </summary>
public sealed class GunBehavior : Behaviour
{
    public SceneObject variables;
    public bool gunActive;
    public SceneObject gun;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    protected override void OnFirstEnabled()
    {
        if (Lookup.IsSet(variables)) return;
        var hv = record.Get(Scene, ref variables);
        if (hv == null) return;
        gunActive = hv.gunActive;
        gun?.SetActive(gunActive);
    }

    protected override void Tick()
    {
        var hv = record.Get(Scene, ref variables);
        if (hv == null) return;
        gunActive = hv.gunActive;
        if (gunActive && gun != null && !gun.ActiveSelf) gun.SetActive(true);
    }
}
