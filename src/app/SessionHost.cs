using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The host services of a session (<see cref="Engine.Host"/>): quitting ends the session after the
/// current frame; web addresses go to <see cref="UrlOpener"/> (the window sets it), or are only logged
/// when there is none. Game code reaches the session's options through <see cref="Session"/>.
/// </summary>
public sealed class SessionHost : IHostServices
{
    internal SessionHost(GameSession session) { Session = session; }

    public GameSession Session { get; }

    /// <summary>Set once the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Opens a checked http(s) address; null in headless runs.</summary>
    public Action<string> UrlOpener { get; set; }

    public bool TouchControls => Session.Options.Touch || Session.Settings.TouchControls;

    public bool ScreenShake => Session.Settings.ScreenShake;

    public bool Ripple => Session.Settings.Ripple;

    public AchievementClient Achievements => Session.Achievements;

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        if (UrlOpener != null) UrlOpener(uri.AbsoluteUri);
        else Log.Info($"would open {uri.AbsoluteUri} (no window)");
    }
}
