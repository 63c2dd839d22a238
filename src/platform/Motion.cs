using System.Numerics;

namespace Heliox.Platform;

/// <summary>Small geometric helpers shared by behaviours.</summary>
public static class Motion
{
    /// <summary>Two positions closer than this (squared distance) count as the same point.</summary>
    public const float SamePointSquared = 1e-10f;

    /// <summary>
    /// One step from <paramref name="current"/> towards <paramref name="target"/> of at most
    /// <paramref name="maxStep"/>; lands exactly on the target when it is closer than that.
    /// </summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxStep)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0 || (maxStep >= 0 && sq <= maxStep * maxStep)) return target;
        float dist = MathF.Sqrt(sq);
        return current + d / dist * maxStep;
    }

    /// <summary>Whether two positions count as equal (squared distance below 1e-10).</summary>
    public static bool SamePoint(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePointSquared;

    public static float MoveTowards(float current, float target, float maxStep)
    {
        if (MathF.Abs(target - current) <= maxStep) return target;
        return current + MathF.Sign(target - current) * maxStep;
    }
}
