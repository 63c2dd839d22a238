using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The fight area of a boss arena: a collider tagged "Player" entering it holds the hero (his movement's
/// <c>onhold</c>), so that the boss cutscene and the boss's entrance can play; the boss gives him back. It acts
/// on every entry while the room's boss ("Boss") waits for its fight, and never once that boss has given the
/// hero back, died or gone: nothing would free a hero held after that. The labels "boss_monk", "boss_spider" and
/// "boss_evilcat" mark encounters that never hold the hero.
/// </summary>
public sealed class bossTrigger : Behaviour
{
    /// <summary>The hero whose movement is held; the room's <see cref="WellKnown.Hero"/> when left empty.</summary>
    public SceneObject hero;
    /// <summary>The encounter's label.</summary>
    public string scene_name = "";

    private readonly Known<BossBehavior> boss = new(WellKnown.Boss.With<BossBehavior>());

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner == null || other.Owner.Tag != "Player") return;
        if (scene_name is "boss_monk" or "boss_spider" or "boss_evilcat") return;
        var fight = boss.Get(Scene);
        if (fight == null || !fight.WaitingForFight) return;
        if (hero == null) hero = WellKnown.Hero.ObjectIn(Scene);
        var movement = hero?.Get<PlayerMovement>();
        if (movement != null) movement.onhold = true;
    }
}
