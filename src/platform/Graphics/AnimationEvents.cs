using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// The operations the animation controllers of a content folder call at their key frames, read straight from
/// the files for the room checker (the controllers themselves are read when an animator first needs them).
/// </summary>
public static class AnimationEvents
{
    public const string Folder = "anims";

    /// <summary>Every event of every controller, placed as <c>anims/name.anim.json: state 'play' frame 3: call</c>.</summary>
    public static List<OperationUse> In(Content content, RoomProblems problems)
    {
        var uses = new List<OperationUse>();
        var dir = content.PathOf(Folder);
        if (!Directory.Exists(dir)) return uses;
        foreach (var path in Directory.GetFiles(dir, "*.anim.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var file = $"{Folder}/{Path.GetFileName(path)}";
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (!doc.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array) continue;
                foreach (var e in events.EnumerateArray())
                {
                    string state = e.TryGetProperty("state", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : "?";
                    string frame = e.TryGetProperty("frame", out var f) ? f.GetRawText() : "?";
                    if (!e.TryGetProperty("call", out var call) || call.ValueKind != JsonValueKind.String) continue; // the controller's reader names it
                    uses.Add(new OperationUse(new DataPlace(file, $"state '{state}' frame {frame}", "call"), call.GetString()));
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                problems.Add(new DataPlace(file), $"cannot be read: {e.Message}");
            }
        }
        return uses;
    }
}
