using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// On a boss room's fight trigger, before its <see cref="SimpleCutsceneTrigger"/>: when the boss's cutscene has
/// been seen already in this run (the record's flag for the room, kept through a continue), the player entering
/// the trigger is held and wakes the boss at once (its <c>activateBoss</c>, as the cutscene's end would) and the cutscene
/// trigger beside it is switched off, so a fight tried again does not show the cutscene twice.
/// </summary>
public sealed class BossCutsceneOnce : Behaviour
{
    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner == null || other.Owner.Tag != "Player") return;
        var hv = WellKnown.HeroVariables.FindIn(Scene);
        var room = WellKnown.LevelDetails.FindIn(Scene)?.currentSceneName;
        if (hv == null || !Seen(hv, room)) return;
        var cutscene = Get<SimpleCutsceneTrigger>();
        if (cutscene != null) cutscene.Enabled = false;
        // Held as the cutscene would hold him, until the boss frees him.
        WellKnown.Hero.ObjectIn(Scene)?.Get<PlayerMovement>()?.HoldHero();
        WellKnown.Boss.ObjectIn(Scene)?.Send("activateBoss");
        Enabled = false;
    }

    private static bool Seen(HeroVariables hv, string room) => room switch
    {
        "scene_44_bossfight" => hv.cutscene_boss_drone,
        "scene_39_bossfight" => hv.cutscene_boss_larva,
        "scene_21_bossfight" => hv.cutscene_boss_eggshell,
        _ => false,
    };
}
