namespace Heliox.Platform;

/// <summary>What the game may ask of the program that runs it.</summary>
public interface IHostServices
{
    /// <summary>Ends the program after the current frame.</summary>
    void Quit();

    /// <summary>Opens a web address in the system browser. Only http and https addresses are opened.</summary>
    void OpenUrl(string url);

    /// <summary>True when the command line asked for the on-screen touch controls on any machine.</summary>
    bool TouchControls => false;

    /// <summary>False when the player switched the screen shake off.</summary>
    bool ScreenShake => true;

    /// <summary>False when the player switched the screen ripples off.</summary>
    bool Ripple => true;

    /// <summary>The player's achievements, or null when this run keeps none (a benchmark).</summary>
    AchievementClient Achievements => null;
}

/// <summary>The host of a run without a window: quitting ends the run; web addresses are only logged.</summary>
public sealed class HeadlessHost : IHostServices
{
    public bool QuitRequested { get; private set; }
    public readonly List<string> OpenedUrls = new();
    public bool ScreenShake { get; set; } = true;
    public bool Ripple { get; set; } = true;
    public AchievementClient Achievements { get; set; }
    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
