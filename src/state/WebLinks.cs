using System.Text.Json;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The two web addresses of the title screen ("MORE GAMES" and "LIKE US"), from <c>content/settings/links.json</c>:
/// <c>{ "moreGames": "https://…", "likeUs": "https://…" }</c>. Read once per content folder. Only absolute http and
/// https addresses are ever opened; anything else, a missing entry or a broken file is refused with a log line
/// naming the file and the value, and the button then does nothing.
/// </summary>
public sealed class WebLinks
{
    public const string SettingsFile = "settings/links.json";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Content, WebLinks> read = new();

    private WebLinks(string moreGames, string likeUs)
    {
        MoreGames = moreGames;
        LikeUs = likeUs;
    }

    /// <summary>The "moreGames" address as written ("" when missing).</summary>
    public string MoreGames { get; }

    /// <summary>The "likeUs" address as written ("" when missing).</summary>
    public string LikeUs { get; }

    /// <summary>The links of a content folder, read on first use.</summary>
    public static WebLinks For(Content content)
    {
        lock (read)
        {
            if (read.TryGetValue(content, out var known)) return known;
            var links = Read(content);
            read.AddOrUpdate(content, links);
            return links;
        }
    }

    private static WebLinks Read(Content content)
    {
        if (!content.Exists(SettingsFile))
        {
            Log.Warn($"{SettingsFile}: there is no such file; the title screen's web links do nothing");
            return new WebLinks("", "");
        }
        try
        {
            using var doc = JsonDocument.Parse(content.ReadText(SettingsFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"{SettingsFile}: expected an object with \"moreGames\" and \"likeUs\"; the title screen's web links do nothing");
                return new WebLinks("", "");
            }
            return new WebLinks(Entry(root, "moreGames"), Entry(root, "likeUs"));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{SettingsFile}: cannot be read ({e.Message}); the title screen's web links do nothing");
            return new WebLinks("", "");
        }
    }

    private static string Entry(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return "";
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Log.Warn($"{SettingsFile}: \"{key}\" must be a text, found {v.GetRawText()}");
        return "";
    }

    /// <summary>
    /// Opens <paramref name="address"/> through the host when it is an absolute http or https address;
    /// otherwise logs why not. <paramref name="key"/> names the setting in the message. Returns whether it opened.
    /// </summary>
    public static bool Open(Engine engine, string key, string address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Warn($"{SettingsFile}: no address is set for \"{key}\"; nothing is opened");
            return false;
        }
        if (!IsWebAddress(address, out var uri))
        {
            Log.Warn($"{SettingsFile}: not opening \"{key}\" '{address}': only http and https addresses are opened");
            return false;
        }
        engine.Host.OpenUrl(uri.AbsoluteUri);
        return true;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string address, out Uri uri)
    {
        uri = null;
        if (!Uri.TryCreate(address?.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
