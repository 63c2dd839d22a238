using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Reads the pages of a dialog from <c>content/texts/NAME.txt</c> (the format is described in
/// <c>content/texts/README.md</c>):
/// <list type="bullet">
/// <item>a line whose first non-blank character is "#" is a note for the writer and is skipped;</item>
/// <item>a page is a block of text lines, ended by one or more blank lines (or the end of the file);</item>
/// <item>each line of a block is one line of the dialog box: the lines of a page are joined with line breaks,
///   and spaces at both ends of a line are dropped. The dialog's own token "NEWLINE" may also be written inside a line.</item>
/// </list>
/// A file is read when a dialog is first shown, never per frame.
/// </summary>
public static class CutscenePages
{
    public const string Folder = "texts";

    /// <summary>The content path of a page file ("texts/scene_0.txt").</summary>
    public static string FileOf(string name) => $"{Folder}/{name}.txt";

    /// <summary>
    /// The pages of the named file. Throws <see cref="InvalidDataException"/> with a message naming the file
    /// when the name is not a plain file name, the file is missing or unreadable, or it holds no page.
    /// </summary>
    public static string[] Load(Content content, string name)
    {
        if (!RoomNames.IsValid(name))
            throw new InvalidDataException($"'{name}' is not a page file name (letters, digits and '_' only)");
        string rel = FileOf(name);
        if (!content.Exists(rel)) throw new InvalidDataException($"{rel}: there is no such page file");
        string text;
        try { text = content.ReadText(rel); }
        catch (IOException e) { throw new InvalidDataException($"{rel}: cannot be read: {e.Message}", e); }
        var pages = Parse(text);
        if (pages.Length == 0) throw new InvalidDataException($"{rel}: the file holds no page");
        return pages;
    }

    /// <summary>
    /// The pages a dialog behaviour names in its <paramref name="textFile"/>: null when it names none, or when
    /// the file cannot be used (that is logged, naming the behaviour, its object and the file).
    /// </summary>
    public static string[] LoadFor(Behaviour dialog, string textFile)
    {
        if (string.IsNullOrEmpty(textFile)) return null;
        try { return Load(dialog.Engine.Content, textFile); }
        catch (InvalidDataException e)
        {
            Log.Error($"{dialog.GetType().Name} on '{dialog.Owner.Name}': {e.Message}");
            return null;
        }
    }

    /// <summary>Splits the text of a page file into pages (see the class comment).</summary>
    public static string[] Parse(string text)
    {
        var pages = new List<string>();
        var lines = new List<string>();
        foreach (var raw in (text ?? "").TrimStart('\uFEFF').Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#')) continue;
            if (line.Length == 0)
            {
                EndPage(pages, lines);
                continue;
            }
            lines.Add(line);
        }
        EndPage(pages, lines);
        return pages.ToArray();
    }

    private static void EndPage(List<string> pages, List<string> lines)
    {
        if (lines.Count == 0) return;
        pages.Add(string.Join("\n", lines));
        lines.Clear();
    }
}
