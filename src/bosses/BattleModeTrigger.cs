using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Where the master's fight begins: the first player collider entering its trigger area in a visit of the room
/// starts the fight of the room's <see cref="WellKnown.Boss"/> (its <see cref="BossMasterBehavior.battleMode"/>).
/// It fires again on every later visit, since the room comes back whole.
/// </summary>
public sealed class BattleModeTrigger : Behaviour
{
    private bool fired;

    protected override void OnAreaEnter(Collider other)
    {
        if (fired || other?.Owner?.Tag != "Player") return;
        var boss = WellKnown.Boss.ObjectIn(Scene)?.Get<BossMasterBehavior>();
        if (boss == null) return;
        fired = true;
        boss.battleMode();
    }
}
