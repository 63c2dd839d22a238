using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// What the game tells the room checker: a room is playable when its map property says so or it holds the
/// hero; a playable room holds the room's descriptor, the hero's placer, the fade, the pool, the HUD, the
/// cutscene manager and the camera; and which operations called by name are not built yet.
/// </summary>
public static class RoomRules
{
    public static readonly IReadOnlyList<string> RequiredObjects = new[]
    {
        WellKnown.LevelDetails.Name, WellKnown.HeroesManager.Name, WellKnown.LocalFadeCanvas.Name, WellKnown.ObjectPool.Name,
        WellKnown.Canvas.Name, WellKnown.CutManager.Name, WellKnown.MainCamera.Name,
    };

    public static bool IsPlayable(RoomAnalysis room) => room.PlayableFlag || room.RoomObjectNames.Contains(WellKnown.Hero.Name);

    /// <summary>The rules, over the game's behaviours (or <paramref name="catalog"/>, which tests extend with their own).</summary>
    public static RoomCheckRules ForChecker(BehaviourCatalog catalog = null) => new()
    {
        Catalog = catalog ?? GameCatalog.Behaviours,
        RequiredObjects = RequiredObjects,
        IsPlayable = IsPlayable,
        OperationsNotBuiltYet = OperationsNotBuiltYet.Names,
        OperationsNotBuiltYetPlace = OperationsNotBuiltYet.Place,
    };
}
