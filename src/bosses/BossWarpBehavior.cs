using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Stands in the ordinary room of a boss arena and, while that room's boss lives, replaces the room at once by
/// its boss version (<see cref="lvl_name"/>): the load is asked for while the room is built, so no frame of the
/// ordinary room runs or is drawn, and no fade plays. The entry point the hero came by stays in the store, so
/// the boss version places him where the ordinary room would have. Once the boss is beaten the ordinary room
/// stays.
///
/// The boss is known by the boss version's name: "scene_44_bossfight" the drone, "scene_39_bossfight" the larva,
/// "scene_21_bossfight" the eggshell (whose flag the brain sets). Any other name never warps; neither does a room
/// without a record.
/// </summary>
public sealed class BossWarpBehavior : Behaviour
{
    /// <summary>The record's object; <see cref="WellKnown.HeroVariables"/> when left empty.</summary>
    public SceneObject variables;
    /// <summary>The boss version of this room.</summary>
    [RoomName] public string lvl_name = "";

    protected override void OnCreate() => manageScenes();

    /// <summary>Loads the boss version of the room while its boss lives.</summary>
    public void manageScenes()
    {
        if (variables == null) variables = WellKnown.HeroVariables.ObjectIn(Scene);
        var hv = variables?.Get<HeroVariables>();
        if (hv == null) return;
        bool defeated;
        switch (lvl_name)
        {
            case "scene_44_bossfight": defeated = hv.bossDroneDefeated; break;
            case "scene_39_bossfight": defeated = hv.bossLarvaDefeated; break;
            case "scene_21_bossfight": defeated = hv.bossEggshellDefeated; break;
            default: return;
        }
        if (!defeated) Engine.LoadRoom(lvl_name);
    }
}
