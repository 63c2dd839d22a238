using Heliox.Platform;
using Microsoft.Xna.Framework.Input;

namespace Heliox.Desktop;

/// <summary>
/// Looks, about once a second, at the game controllers beyond the first gamepad: a second gamepad, or a joystick
/// the system has no standard gamepad mapping for, is ignored (the game follows the first gamepad only) with one
/// line in the log per device, never a crash: a device that fails to answer is passed over.
/// </summary>
internal sealed class PadWatch
{
    private readonly HashSet<string> told = new(StringComparer.Ordinal);
    private bool failing;

    public void Look()
    {
        if (failing) return;
        try
        {
            int gamepads = 0;
            for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
            {
                var caps = GamePad.GetCapabilities(i);
                if (!caps.IsConnected) continue;
                gamepads++;
                if (i > 0) Tell($"pad{i}:{caps.DisplayName}", $"gamepad {i + 1} ({caps.DisplayName}) is ignored: the game follows the first gamepad only");
            }
            int joysticks = 0;
            for (int i = 0; i < Joystick.LastConnectedIndex + 1; i++)
                if (Joystick.GetCapabilities(i).IsConnected) joysticks++;
            if (joysticks > gamepads)
                Tell($"joy{joysticks - gamepads}", $"{joysticks - gamepads} game controller(s) without a standard gamepad mapping ignored");
        }
        catch (Exception e)
        {
            failing = true;
            Log.Warn($"game controllers other than the first gamepad are not looked at: {e.Message}");
        }
    }

    private void Tell(string id, string line)
    {
        if (told.Add(id)) Log.Info(line);
    }
}
