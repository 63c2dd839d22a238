using System.Runtime.InteropServices;
using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Desktop;

/// <summary>The desktop program's window: runs a prepared game session until it ends or the window closes.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window and runs the session in it. Returns the exit code: 0 when the window closed or the
    /// session finished, 1 when no window could be opened or the screenshot asked for could not be written.
    /// The session is shut down in every case (also when the game fails, before the failure goes on).
    /// An interrupt or terminate signal (Ctrl+C in the terminal, a system shutdown) closes the window like
    /// its close button does: after the current frame, with the store written.
    /// </summary>
    public static int Run(GameSession session)
    {
        var noDisplay = NoDisplay(Environment.GetEnvironmentVariable);
        if (noDisplay != null)
        {
            Log.Error(noDisplay);
            session.Shutdown();
            return 1;
        }
        HelioxWindow window = null;
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; session.Stop(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; session.Stop(); });
        try
        {
            window = new HelioxWindow(session);
            window.Run();
            return window.ScreenshotFailed ? 1 : 0;
        }
        catch (Exception e) when (window == null || !window.FrameDrawn)
        {
            Log.Error($"cannot open the game window: {e.Message}");
            return 1;
        }
        finally
        {
            try { session.Shutdown(); }
            finally { window?.Dispose(); }
        }
    }

    /// <summary>
    /// Why no window can open, or null: on Linux and the BSDs a window needs an X or Wayland display, and
    /// without one the window library would go on with no window at all.
    /// </summary>
    public static string NoDisplay(Func<string, string> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "cannot open the game window: there is no display (DISPLAY and WAYLAND_DISPLAY are not set); run with --headless to play without one";
    }
}
