using System.Text.Json;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Whether this run shows the on-screen touch controls on a machine that is not a phone: the command line's
/// <c>--touch</c>, or <c>"touchControls": true</c> in <c>content/settings/controls.json</c>. Either one switches
/// the record's <c>mobileUI</c> on when the HUD first meets the record; neither ever switches it off (a record
/// authored with touch controls keeps them). The setting is read once per content folder.
/// </summary>
public static class TouchControls
{
    public const string SettingsFile = "settings/controls.json";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Content, object> read = new();

    /// <summary>Switches <c>mobileUI</c> on when the run asks for touch controls.</summary>
    public static void Apply(HeroVariables record)
    {
        if (record == null || record.mobileUI) return;
        if (Wanted(record.Engine)) record.mobileUI = true;
    }

    /// <summary>True when the command line or the controls setting asks for touch controls.</summary>
    public static bool Wanted(Engine engine)
    {
        if (engine.Host.TouchControls) return true;
        return FromSettings(engine.Content);
    }

    /// <summary>The setting's value; false without the file. A broken file is reported once, naming it, and counts as false.</summary>
    public static bool FromSettings(Content content)
    {
        lock (read)
        {
            if (read.TryGetValue(content, out var known)) return (bool)known;
            bool value = ReadSetting(content);
            read.AddOrUpdate(content, value);
            return value;
        }
    }

    private static bool ReadSetting(Content content)
    {
        if (!content.Exists(SettingsFile)) return false;
        try
        {
            using var doc = JsonDocument.Parse(content.ReadText(SettingsFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("touchControls", out var v))
                return false;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Log.Warn($"{SettingsFile}: \"touchControls\" must be true or false, found {v.GetRawText()}; the touch controls stay off");
            return false;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{SettingsFile}: cannot be read ({e.Message}); the touch controls stay off");
            return false;
        }
    }
}
