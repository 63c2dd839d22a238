namespace Heliox.Platform;

/// <summary>An input script that cannot be read. The message names the file, and the line and its text when one is at fault.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message, Exception inner = null) : base(message, inner) { }
}
