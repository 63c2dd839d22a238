using System.Runtime.CompilerServices;
using System.Text.Json;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Which music a room asks for, by the room's name (its <c>LevelDetails.currentSceneName</c>), read from
/// <c>content/settings/music.json</c> once per content folder. The record reads it when the room's name
/// changes; a name that is not listed leaves the music alone, so a room keeps the theme and volume it
/// inherited. A missing or broken file, or a bad entry, is reported once naming the file and the value, and
/// what cannot be read is left out (those rooms keep their music).
/// </summary>
public static class MusicTable
{
    public enum Rule : byte
    {
        /// <summary>Leave the clip and the volume alone.</summary>
        Keep,
        /// <summary>Make sure the room's theme plays and fade it in (title rooms, the intro cutscene room).</summary>
        Theme,
        /// <summary>Like <see cref="Theme"/>, but once the final disk is taken the escape theme plays instead.</summary>
        Area,
        /// <summary>The gas room: the research theme with the gas mask; without it, keep the current clip and fade in.</summary>
        GasRoom,
        /// <summary>A boss room: the music dies away until the boss starts its own theme.</summary>
        BossRoom,
        /// <summary>One fade-out step each frame.</summary>
        FadeOut,
    }

    /// <summary>The themes a room can name.</summary>
    public enum Theme : byte { None, Title, Main, Alpha, Beta, Gamma, GammaInside, Research }

    /// <summary>The three bosses whose rooms silence the music.</summary>
    public enum Boss : byte { None, Drone, Larva, Eggshell }

    public readonly record struct Entry(Rule Rule, Theme Theme = Theme.None, Boss Boss = Boss.None);

    public const string SettingsFile = "settings/music.json";

    private static readonly ConditionalWeakTable<Content, Dictionary<string, Entry>> tables = new();

    /// <summary>The music of a room; <see cref="Rule.Keep"/> for names that are not listed (and for null).</summary>
    public static Entry For(Content content, string roomName)
    {
        Dictionary<string, Entry> byRoom;
        lock (tables) byRoom = tables.GetValue(content, Read);
        if (roomName != null && byRoom.TryGetValue(roomName, out var e)) return e;
        return default;
    }

    private static Dictionary<string, Entry> Read(Content content)
    {
        var t = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!content.Exists(SettingsFile))
        {
            Log.Warn($"{SettingsFile}: missing; every room keeps the music it inherits");
            return t;
        }
        try
        {
            using var doc = JsonDocument.Parse(content.ReadText(SettingsFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("rooms", out var groups) || groups.ValueKind != JsonValueKind.Array)
            {
                Log.Warn($"{SettingsFile}: expected an object with a \"rooms\" list; every room keeps the music it inherits");
                return t;
            }
            int i = 0;
            foreach (var g in groups.EnumerateArray()) AddGroup(t, g, i++);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{SettingsFile}: cannot be read ({e.Message}); every room keeps the music it inherits");
        }
        return t;
    }

    private static void AddGroup(Dictionary<string, Entry> t, JsonElement g, int index)
    {
        string at = $"{SettingsFile}: rooms[{index}]";
        if (g.ValueKind != JsonValueKind.Object) { Log.Warn($"{at}: expected an object, found {g.GetRawText()}"); return; }
        if (!Named<Rule>(g, "rule", at, required: true, out var rule)
            || !Named<Theme>(g, "theme", at, required: rule is Rule.Theme or Rule.Area or Rule.GasRoom, out var theme)
            || !Named<Boss>(g, "boss", at, required: rule == Rule.BossRoom, out var boss))
            return;
        if (!g.TryGetProperty("rooms", out var rooms) || rooms.ValueKind != JsonValueKind.Array) { Log.Warn($"{at}: \"rooms\" must be a list of room names"); return; }
        foreach (var r in rooms.EnumerateArray())
        {
            var name = r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            if (!RoomNames.IsValid(name)) { Log.Warn($"{at}: '{r.GetRawText()}' is not a room name"); continue; }
            if (!t.TryAdd(name, new Entry(rule, theme, boss))) Log.Warn($"{at}: room '{name}' is listed twice; the first entry holds");
        }
    }

    /// <summary>Reads an enum value written in lower camel case ("gammaInside"); false (reported) when it is not one.</summary>
    private static bool Named<T>(JsonElement g, string property, string at, bool required, out T value) where T : struct, Enum
    {
        value = default;
        if (!g.TryGetProperty(property, out var v))
        {
            if (required) Log.Warn($"{at}: \"{property}\" is missing; the entry is left out");
            return !required;
        }
        var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (!string.IsNullOrEmpty(text) && char.IsLower(text[0]) && Enum.TryParse(char.ToUpperInvariant(text[0]) + text[1..], out value)
            && !value.Equals(default(T)) && Enum.IsDefined(value))
            return true;
        var names = Enum.GetNames<T>().Skip(1).Select(n => char.ToLowerInvariant(n[0]) + n[1..]);
        Log.Warn($"{at}: \"{property}\" is {v.GetRawText()}, not one of {string.Join(", ", names)}; the entry is left out");
        return false;
    }
}
