using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A room's switch for its enemies: when first enabled, if the record says the hero owns the gun, it switches on
/// every object of <see cref="enemies"/> (which the room data leaves switched off). It does nothing later, so the
/// enemies of a room entered without the gun stay away until the room is entered again with it.
/// </summary>
public sealed class EnemyController : Behaviour
{
    public SceneObject[] enemies = Array.Empty<SceneObject>();

    protected override void OnFirstEnabled()
    {
        var record = WellKnown.HeroVariables.FindIn(Scene);
        if (record == null || !record.gunActive) return;
        foreach (var e in enemies)
            if (Lookup.IsSet(e)) e.SetActive(true);
    }
}
