using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A breakable torch. When a collider of an object tagged "Weapon" enters its trigger area, that object is
/// destroyed, the torch bursts (a copy of <see cref="explosion"/> where it stood) and is destroyed, and one
/// time in five (a draw of 2 from 0 to 4) a copy of one of <see cref="rewards"/>, drawn at random, drops
/// where it stood. An empty reward list drops nothing.
/// </summary>
public sealed class torchBehavior : Behaviour
{
    /// <summary>The burst.</summary>
    [Template] public SceneObject explosion;
    /// <summary>The possible drops.</summary>
    [Template] public List<SceneObject> rewards = new();

    private bool burst;

    protected override void OnAreaEnter(Collider other)
    {
        var o = other?.Owner;
        if (burst || o == null || o.Tag != "Weapon") return;
        burst = true;
        Scene.Destroy(o);
        var at = Owner.Position;
        if (Random.Range(0, 5) == 2 && rewards.Count > 0)
        {
            var reward = rewards[Random.Range(0, rewards.Count)];
            if (reward != null) Scene.Instantiate(reward, at, null).SetActive(true);
        }
        if (explosion != null) Scene.Instantiate(explosion, at, null).SetActive(true);
        Scene.Destroy(Owner);
    }
}
