using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// The player's achievements, kept in <c>achievements.json</c> in the save folder:
/// <code>{ "unlocked": ["ACH_ESCAPED"] }</code>
/// Only identifiers named in <see cref="ServiceSettings.Achievements"/> are accepted; an unknown one is
/// refused with a log line. Lifecycle: the folder is asked for (through the function given) and the file read
/// on first use; every unlock writes the file at once (through a temporary file, so a crash mid-write keeps
/// the old one). A file that cannot be read is moved aside as <c>achievements.json.corrupt</c> (numbered
/// when that name is taken) and reported, never overwritten; identifiers in the file that the settings do
/// not know (an older or newer game) are kept. Problems with the file go to the report given (default: the log,
/// as errors); the game's session sends them to the screen too, as it does the store's.
/// </summary>
public sealed class AchievementClient
{
    public const string FileName = "achievements.json";

    private readonly Func<string> folder;
    private readonly ServiceSettings settings;
    private readonly Action<string> report;
    private SortedSet<string> unlocked;
    private string path;
    private bool blocked;   // the file is there but unreadable and could not be moved: it is left alone

    /// <param name="folder">Gives the save folder when first needed.</param>
    /// <param name="report">Where problems with the file go (default: the log, as errors).</param>
    public AchievementClient(Func<string> folder, ServiceSettings settings, Action<string> report = null)
    {
        this.folder = folder ?? throw new ArgumentNullException(nameof(folder));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.report = report ?? Log.Error;
    }

    public AchievementClient(string folder, ServiceSettings settings) : this(() => folder, settings) { }

    /// <summary>Full path of the achievements file.</summary>
    public string FilePath => path ??= Path.Combine(folder(), FileName);

    /// <summary>Unlocked identifiers, sorted.</summary>
    public IReadOnlyCollection<string> Unlocked => Load();

    public bool IsUnlocked(string id) => id != null && Load().Contains(id);

    /// <summary>True when the achievement the game calls <paramref name="name"/> ("success", "fail") is unlocked.</summary>
    public bool IsUnlockedNamed(string name) => IsUnlocked(settings.AchievementId(name));

    /// <summary>Unlocks an achievement by identifier. Returns true when it is unlocked afterwards (now or before); false for an unknown identifier or when the file could not be written.</summary>
    public bool Unlock(string id)
    {
        if (string.IsNullOrEmpty(id) || !settings.IsAchievement(id))
        {
            Log.Warn($"achievements: '{id}' is not an achievement of this game (see {ServiceSettings.FileName}); not unlocked");
            return false;
        }
        var set = Load();
        if (set.Contains(id)) return true;
        set.Add(id);
        if (blocked)
        {
            Log.Warn($"achievements: '{id}' is unlocked for this session only ({FilePath} is left as it is)");
            return true;
        }
        try
        {
            Save(set);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            set.Remove(id);
            report($"achievements: cannot write {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Unlocks the achievement the game calls <paramref name="name"/> ("success", "fail").</summary>
    public bool UnlockNamed(string name)
    {
        var id = settings.AchievementId(name);
        if (id == null)
        {
            Log.Warn($"achievements: no achievement is called '{name}' in {ServiceSettings.FileName}; not unlocked");
            return false;
        }
        return Unlock(id);
    }

    private SortedSet<string> Load()
    {
        if (unlocked != null) return unlocked;
        unlocked = new SortedSet<string>(StringComparer.Ordinal);
        var file = FilePath;
        if (!File.Exists(file)) return unlocked;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (!doc.RootElement.TryGetProperty("unlocked", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("there is no \"unlocked\" list");
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) throw new InvalidDataException("an entry of \"unlocked\" is not text");
                unlocked.Add(e.GetString());
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            unlocked.Clear();
            var aside = MoveAside(file);
            if (aside == null) blocked = true;
            report($"achievements: {file} cannot be read ({e.Message}); " +
                      (aside != null ? $"kept as {aside}, starting with none unlocked" : "it could not be moved aside, so nothing will be written over it"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blocked = true;
            report($"achievements: cannot read {file}: {e.Message}; nothing will be written over it");
        }
        return unlocked;
    }

    private static string MoveAside(string file)
    {
        for (int n = 0; n < 1000; n++)
        {
            var target = n == 0 ? file + ".corrupt" : $"{file}.corrupt{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(file, target);
                return target;
            }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private void Save(SortedSet<string> set)
    {
        var file = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("unlocked");
            foreach (var id in set) json.WriteStringValue(id);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, stream.ToArray());
        File.Move(temp, file, overwrite: true);
    }
}
