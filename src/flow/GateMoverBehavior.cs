using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// One half of a sliding door. It heads for one of two markers — <see cref="idle"/> (closed) or
/// <see cref="target"/> (open) — and each frame moves straight towards the one it is heading for by at most
/// <see cref="speed"/> × frame time, stopping exactly on it. When first enabled it heads for <see cref="idle"/>.
/// Its <see cref="GateAutoOpener"/> switches the heading whenever the hero comes or goes, so a half that is
/// still opening turns back at once. The markers must not be children of the half (they would move with it).
/// </summary>
public sealed class GateMoverBehavior : Behaviour
{
    /// <summary>The closed place of this half.</summary>
    public SceneObject idle;
    /// <summary>The open place of this half.</summary>
    public SceneObject target;
    /// <summary>World units per second.</summary>
    public float speed;

    private SceneObject currentTarget;
    private bool headed;

    /// <summary>The marker this half is moving to.</summary>
    public SceneObject CurrentTarget => currentTarget;

    protected override void OnEnabled()
    {
        if (headed) return;
        headed = true;
        currentTarget = idle;
    }

    /// <summary>Heads for the open place.</summary>
    public void gateOpen()
    {
        headed = true;
        currentTarget = target;
    }

    /// <summary>Heads for the closed place.</summary>
    public void gateClose()
    {
        headed = true;
        currentTarget = idle;
    }

    protected override void Tick()
    {
        if (currentTarget == null) return;
        var goal = currentTarget.Position;
        var at = Owner.Position;
        if (Motion.SamePoint(at, goal)) return;
        Owner.Position = Motion.MoveTowards(at, goal, speed * Time.Delta);
    }
}
