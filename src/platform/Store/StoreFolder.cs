namespace Heliox.Platform;

/// <summary>Where the saved game lives when no folder is given on the command line.</summary>
public static class StoreFolder
{
    /// <summary>
    /// The user's data folder for the game: <c>$XDG_DATA_HOME/NAME</c> when that variable holds an absolute
    /// path, else <c>~/.local/share/NAME</c> (on Windows, the local application-data folder).
    /// </summary>
    public static string Default(string gameFolderName)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), gameFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, gameFolderName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", gameFolderName);
    }
}
