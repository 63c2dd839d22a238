using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// The room checker's look at the content beyond rooms: every sprite sheet index, the sound index, every
/// font, every animation controller and every settings file is read the way the game reads it, and each one
/// that cannot be used becomes one <c>file: -: -: problem</c> line.
/// </summary>
internal static class ContentCheck
{
    public static void Run(Content content, RoomProblems problems)
    {
        foreach (var name in Stems(content, "sprites", ".json")) content.Sheet(name);
        content.GetClip("");
        content.GetClip("(check)");
        foreach (var name in Stems(content, "fonts", ".json"))
        {
            try { PixelFont.For(content, name); }
            catch (InvalidDataException e) { content.Report($"fonts/{name}.json", Strip(e.Message, $"fonts/{name}.json")); }
        }
        foreach (var name in Stems(content, "anims", ".anim.json")) AnimationController.Get(content, name);
        foreach (var name in Stems(content, "settings", ".json"))
        {
            var file = $"settings/{name}.json";
            try
            {
                using var _ = JsonDocument.Parse(content.ReadText(file), JsonFiles.HandWritten);
            }
            catch (Exception e) when (Content.IsDataError(e)) { content.Report(file, Content.Describe(e)); }
        }
        foreach (var (file, problem) in content.Problems) problems.Add(new DataPlace(file), problem);
    }

    private static string Strip(string message, string file) =>
        message.StartsWith(file + ": ", StringComparison.Ordinal) ? message[(file.Length + 2)..] : message;

    private static IEnumerable<string> Stems(Content content, string folder, string extension)
    {
        string dir;
        try { dir = content.PathOf(folder); }
        catch (InvalidDataException) { return Array.Empty<string>(); }
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*" + extension).Select(f => Path.GetFileName(f)[..^extension.Length])
            .Where(RoomNames.IsValid).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }
}
