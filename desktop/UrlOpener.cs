/*
 * Hands an address to the system's own opener, through the shell on Windows and a helper command
 * elsewhere; the start failures it catches become a logged warning, not a result.
 */
using System.Diagnostics;
using Heliox.Platform;

namespace Heliox.Desktop;

/// <summary>Opens a (checked) http or https address in the system's browser.</summary>
internal static class UrlOpener
{
    public static void Open(string url)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // Added as one list entry, the address needs no quoting; on Windows it already is the
            // file name.
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
            // Disposing frees only our handle, without waiting for or closing the started process;
            // using also accepts the null Start may return.
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"cannot open {url}: {e.Message}");
        }
    }
}
