using System.Numerics;
using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Enemies;

/// <summary>Small enemies made in code, for tests of one behaviour at a time: a kinematic body with one trigger area, tagged "Enemy".</summary>
internal static class EnemyFixtures
{
    /// <summary>An enemy body at <paramref name="at"/> (a 14 × 14 trigger) with a hit-point keeper of <paramref name="lifes"/> lives.</summary>
    public static SceneObject Body(string name, Vector2 at, int lifes = 3, Vector2? size = null)
    {
        var o = new SceneObject(name) { Tag = "Enemy", Layer = Layers.Index("Enemy"), LocalPosition = at };
        o.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic, gravityScale = 0 });
        o.AddBehaviour(new BoxCollider { isTrigger = true, size = size ?? new Vector2(14, 14) });
        o.AddBehaviour(new standartEnemyBehavior { lifes = lifes });
        return o;
    }

    /// <summary>A marker child of <paramref name="parent"/> at <paramref name="local"/>.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2 local)
    {
        var c = new SceneObject(name) { LocalPosition = local };
        c.AttachTo(parent);
        return c;
    }

    /// <summary>A "Weapon" trigger (as the hero's shot is) at <paramref name="at"/>, switched off until a test moves it in.</summary>
    public static SceneObject Weapon(Vector2 at, string name = "Blade")
    {
        var o = new SceneObject(name) { Tag = "Weapon", Layer = Layers.Index("Weapon"), LocalPosition = at };
        o.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic, gravityScale = 0 });
        o.AddBehaviour(new BoxCollider { isTrigger = true, size = new Vector2(4, 4) });
        return o;
    }
}
