using System.Reflection;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>The behaviour classes the game's rooms and templates may name: the engine layer's and the game's own.</summary>
public static class GameCatalog
{
    public static readonly BehaviourCatalog Behaviours = BehaviourCatalog.Of(typeof(GameCatalog).Assembly);

    /// <summary>The game's behaviours and those of <paramref name="extra"/> (a test's own, the program shell's).</summary>
    public static BehaviourCatalog With(params Assembly[] extra) => BehaviourCatalog.Of(extra.Prepend(typeof(GameCatalog).Assembly).ToArray());
}
