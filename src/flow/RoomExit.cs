using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The two halves of leaving a room the way gates and elevators do: the screen goes black through the room's
/// fade, and once the fade has had its second, the entry point and facing for the next room are written
/// ("position", "manualLeft"; not when the exit names no entry point) and the room loads. An empty room name
/// leaves the screen black.
/// </summary>
internal static class RoomExit
{
    /// <summary>Shows the fade's panel and starts covering the screen (nothing without a fade).</summary>
    public static void Cover(LocalFadeEffect fade)
    {
        if (fade == null) return;
        fade.panel?.SetActive(true);
        fade.SimpleFadeIn();
    }

    /// <summary>Writes the arrival for <paramref name="room"/> and loads it.</summary>
    public static void Go(Engine engine, string room, string position, bool manualLeft)
    {
        if (string.IsNullOrEmpty(room)) return;
        if (!string.IsNullOrEmpty(position))
        {
            engine.Store.SetString(SaveKeys.Position, position);
            engine.Store.SetInt(SaveKeys.ManualLeft, manualLeft ? 1 : 0);
        }
        engine.LoadRoom(room);
    }
}
