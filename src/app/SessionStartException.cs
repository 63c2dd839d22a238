namespace Heliox.Game;

/// <summary>A session that cannot start: an unreadable file, a room that cannot be loaded. The message says which.</summary>
public sealed class SessionStartException : Exception
{
    public SessionStartException(string message, Exception inner = null) : base(message, inner) { }
}
