using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A wall or rubble that is gone once the bonfire "door_trig_1" has been lit. It checks once, when the room
/// starts: a bonfire lit later in the same visit leaves it standing until the room is entered again. A wall
/// whose room data sets <see cref="variables"/> never checks and always stands.
/// </summary>
public sealed class WallBehavior : Behaviour
{
    public SceneObject variables;
    /// <summary>What is removed.</summary>
    public SceneObject gate;
    /// <summary>The bonfire's name; only "door_trig_1" is known.</summary>
    public string name = "door_trig_1";

    protected override void OnFirstEnabled()
    {
        if (Lookup.IsSet(variables)) return;
        WellKnown.HeroVariables.FindIn(Scene, ref variables);
        checkPresence();
    }

    /// <summary>Removes <see cref="gate"/> when this is the rubble of "door_trig_1" and that bonfire is lit.</summary>
    public void checkPresence()
    {
        if (name != "door_trig_1" || !Lookup.IsSet(variables)) return;
        var hv = variables.Get<HeroVariables>();
        if (hv != null && hv.door_trig_1) gate?.SetActive(false);
    }
}
