namespace Heliox.Game;

/// <summary>
/// The beginnings of one page that a typewriter shows as it types ("", "S", "Sh", ... the whole page), made
/// together when the page first shows, so a tick of typing hands the text box a ready string instead of
/// building one.
/// </summary>
internal sealed class TypedPrefixes
{
    private string page;
    private string[] prefixes = new string[1];

    /// <summary>The first <paramref name="count"/> characters of <paramref name="text"/> (clamped to its length).</summary>
    public string Of(string text, int count)
    {
        text ??= "";
        if (!ReferenceEquals(text, page)) Build(text);
        return prefixes[Math.Clamp(count, 0, text.Length)];
    }

    private void Build(string text)
    {
        page = text;
        if (prefixes.Length < text.Length + 1) prefixes = new string[text.Length + 1];
        for (int i = 0; i <= text.Length; i++) prefixes[i] = text[..i];
    }
}
