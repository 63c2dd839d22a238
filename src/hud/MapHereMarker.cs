using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The frame around the current room on the map screen. Each time it is enabled (the map screen opens) it finds
/// the room's number on <see cref="WellKnown.LevelDetails"/> and lays its own rectangle one pixel around the tracker's piece of that
/// room ("map_" and the number); with no such piece, or no room descriptor, it shrinks to nothing.
/// </summary>
public sealed class MapHereMarker : Behaviour
{
    /// <summary>The map whose pieces it frames.</summary>
    public PositionTracker tracker;

    protected override void OnEnabled()
    {
        var rect = Get<UIRect>();
        if (rect == null) return;
        rect.size = Vector2.Zero;
        var room = WellKnown.LevelDetails.FindIn(Scene);
        if (room == null || tracker == null) return;
        var name = "map_" + room.currentLevelNum;
        foreach (var piece in tracker.positions)
        {
            var at = piece?.Name == name ? piece.Get<UIRect>() : null;
            if (at == null) continue;
            rect.position = at.position - new Vector2(1, 1);
            rect.size = at.size + new Vector2(2, 2);
            return;
        }
    }
}
