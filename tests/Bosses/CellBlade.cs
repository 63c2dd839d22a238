using System.Numerics;
using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

/// <summary>
/// A blade (a "Weapon" trigger) that strikes the boss's cells as they come: each frame it is put on the first cell
/// for six frames, then away for six, so every cell is entered again and again until its two lives are gone.
/// </summary>
public sealed class CellBlade
{
    private static readonly Vector2 Away = new(-500, -500);
    private readonly SceneObject blade;
    private readonly List<SceneObject> enemies = new();
    private int frame;

    public CellBlade(BossRig rig)
    {
        blade = new SceneObject("Blade") { Tag = "Weapon", Position = Away };
        blade.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic, gravityScale = 0 });
        blade.AddBehaviour(new BoxCollider { size = new Vector2(6, 6), isTrigger = true });
        rig.Scene.Add(blade);
    }

    /// <summary>Puts the blade for the next frame.</summary>
    public void Aim(Scene scene)
    {
        enemies.Clear();
        scene.FindAllWithTag("Enemy", enemies);
        SceneObject cell = null;
        foreach (var e in enemies)
            if (e.Get<CellBehavior>() != null) { cell = e; break; }
        blade.Position = cell != null && frame++ % 12 < 6 ? cell.Position : Away;
    }
}
