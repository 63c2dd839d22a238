using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// The game's service settings, <c>content/settings/services.json</c>:
/// <code>
/// { "logoVideo": "video/logo",
///   "achievements": { "success": "ACH_ESCAPED", "fail": "ACH_LOST_STATION" } }
/// </code>
/// <c>logoVideo</c> is the address the start-up video opens; <c>achievements</c> maps the game's names for
/// its achievements to their identifiers. Read once per content folder (<see cref="For"/>). Without the file
/// the defaults hold (the logo at "video/logo", no achievements); a broken file is reported naming it, and
/// the defaults hold too.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "settings/services.json";
    public const string DefaultLogoVideo = "video/logo";

    private readonly Dictionary<string, string> achievements = new(StringComparer.Ordinal);

    public string LogoVideo { get; private set; } = DefaultLogoVideo;

    /// <summary>Achievement identifiers by the game's name for them.</summary>
    public IReadOnlyDictionary<string, string> Achievements => achievements;

    /// <summary>The identifier the game's name stands for, or null.</summary>
    public string AchievementId(string name) => name != null && achievements.TryGetValue(name, out var id) ? id : null;

    /// <summary>True when the identifier is one of the achievements.</summary>
    public bool IsAchievement(string id)
    {
        foreach (var v in achievements.Values) if (v == id) return true;
        return false;
    }

    private static readonly ConditionalWeakTable<Content, ServiceSettings> cache = new();

    public static ServiceSettings For(Content content)
    {
        lock (cache)
        {
            if (cache.TryGetValue(content, out var s)) return s;
            s = content.Exists(FileName) ? Read(content.ReadText(FileName), FileName) : new ServiceSettings();
            cache.Add(content, s);
            return s;
        }
    }

    /// <summary>Reads settings text; <paramref name="source"/> names it in messages. Problems are logged and the defaults kept.</summary>
    public static ServiceSettings Read(string json, string source)
    {
        var s = new ServiceSettings();
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            if (root.TryGetProperty("logoVideo", out var v))
            {
                if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException("\"logoVideo\" is not text");
                s.LogoVideo = v.GetString();
            }
            if (root.TryGetProperty("achievements", out var a))
            {
                if (a.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"achievements\" is not an object of names and identifiers");
                foreach (var p in a.EnumerateObject())
                {
                    var id = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (string.IsNullOrWhiteSpace(id)) throw new InvalidDataException($"achievement \"{p.Name}\" has no identifier");
                    s.achievements[p.Name] = id;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Log.Error($"{source}: {e.Message}; using the default settings");
            return new ServiceSettings();
        }
        return s;
    }
}
