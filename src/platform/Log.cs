namespace Heliox.Platform;

/// <summary>
/// The engine's log. Lines go to standard error by default; the host or a test can redirect them.
/// </summary>
public static class Log
{
    /// <summary>Where log lines go. Replace it to capture them.</summary>
    public static Action<string> Sink = static line => Console.Error.WriteLine(line);

    public static void Info(string message) => Sink?.Invoke(message);
    public static void Warn(string message) => Sink?.Invoke("warning: " + message);
    public static void Error(string message) => Sink?.Invoke("error: " + message);
}
