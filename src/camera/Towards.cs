using Heliox.Platform;

namespace Heliox.Game;

/// <summary>One step of the scenery movers: straight towards a marker by at most a distance, landing exactly on it.</summary>
internal static class Towards
{
    public static void Step(SceneObject o, SceneObject target, float maxStep)
    {
        if (target == null || target.IsDestroyed) return;
        var goal = target.Position;
        if (Motion.SamePoint(o.Position, goal)) return;
        o.Position = Motion.MoveTowards(o.Position, goal, maxStep);
    }
}
