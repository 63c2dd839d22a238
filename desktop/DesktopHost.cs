using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Desktop;

/// <summary>The desktop program's window: runs a prepared game session until it ends or the window closes.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window and runs the session in it. Returns the exit code: 0 when the window closed or the
    /// session finished, 1 when no window could be opened or the screenshot asked for could not be written.
    /// The session is shut down in every case.
    /// </summary>
    public static int Run(GameSession session)
    {
        HelioxWindow window = null;
        try
        {
            window = new HelioxWindow(session);
            window.Run();
            return window.ScreenshotFailed ? 1 : 0;
        }
        catch (Exception e) when (IsWindowFailure(e))
        {
            Log.Error($"cannot open the game window: {e.Message}");
            try { session.Shutdown(); } catch (Exception inner) { Log.Error($"shutting down: {inner.Message}"); }
            return 1;
        }
        finally
        {
            window?.Dispose();
        }
    }

    private static bool IsWindowFailure(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
        || e is DllNotFoundException
        || (e is InvalidOperationException or PlatformNotSupportedException && e.StackTrace?.Contains("Microsoft.Xna") == true);
}
