using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>The bobbing of the floating decorations: a height of start + cos(phase) / 0.6 at the object's own x.</summary>
internal static class Bob
{
    public static void Move(SceneObject o, float startY, float phase) =>
        o.Position = new Vector2(o.Position.X, startY + MathF.Cos(phase) / 0.6f);
}
