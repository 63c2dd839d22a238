using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>Gives an object a scale in world terms, whatever its parent's scale (a shot under the pool takes its shooter's facing).</summary>
internal static class WorldScale
{
    public static void Set(SceneObject o, Vector2 scale)
    {
        var p = o.Parent == null ? Vector2.One : o.Parent.LossyScale;
        o.LocalScale = new Vector2(p.X == 0 ? scale.X : scale.X / p.X, p.Y == 0 ? scale.Y : scale.Y / p.Y);
    }
}
