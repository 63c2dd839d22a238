using System.Text.Json;

namespace Heliox.Platform;

/// <summary>A frame of a sprite sheet: a rectangle of a texture with a pivot.</summary>
public sealed class Sprite
{
    /// <summary>"sheet:frame".</summary>
    public string Name { get; init; }
    public int Texture { get; init; }
    public int X { get; init; }
    public int Y { get; init; }
    public int W { get; init; }
    public int H { get; init; }
    /// <summary>Pivot in pixels from the frame's top-left.</summary>
    public float PivotX { get; init; }
    public float PivotY { get; init; }
    public override string ToString() => Name;
}

/// <summary>A sound asset, by name ("jump", "alpha_intro"); the host holds its samples.</summary>
public sealed class SoundClip
{
    public string Name { get; init; }
    /// <summary>Path under the content folder ("sounds/jump.wav").</summary>
    public string Path { get; init; }
    public float Length { get; init; }
    public bool IsMusic { get; init; }
    public bool Loops { get; init; }
    public override string ToString() => Name;
}

/// <summary>
/// The content folder: sprite sheets, sounds and other data files, read on first use and cached.
/// Lookups by name happen when rooms are built, never per frame.
/// </summary>
public sealed class Content
{
    private readonly Dictionary<string, Dictionary<string, Sprite>> sheets = new(StringComparer.Ordinal);
    private Dictionary<string, SoundClip> clips;

    public Content(string root)
    {
        Root = System.IO.Path.GetFullPath(root);
    }

    public string Root { get; }

    public TextureTable Textures { get; } = new();

    /// <summary>Finds the content folder: $HELIOX_CONTENT, else the nearest "content" folder above the program or the working directory.</summary>
    public static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("HELIOX_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = System.IO.Path.Combine(d.FullName, "content");
                if (Directory.Exists(System.IO.Path.Combine(c, "sprites")) || Directory.Exists(System.IO.Path.Combine(c, "rooms"))) return c;
            }
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Where <see cref="FindRoot"/> looks, in words (for the message when it finds nothing).</summary>
    public static string WhereFindRootLooks()
    {
        var env = Environment.GetEnvironmentVariable("HELIOX_CONTENT");
        if (!string.IsNullOrEmpty(env)) return $"$HELIOX_CONTENT names {env}";
        return $"looked for a 'content' folder with rooms or sprites in {AppContext.BaseDirectory} and {Directory.GetCurrentDirectory()} and the folders above them";
    }

    /// <summary>Whether a folder holds rooms: at least one rooms/*.tmj file.</summary>
    public static bool HasRooms(string root)
    {
        var rooms = System.IO.Path.Combine(root, "rooms");
        try { return Directory.Exists(rooms) && Directory.EnumerateFiles(rooms, "*.tmj").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Full path of a file under the content folder. Refuses paths that leave the folder (by "..", a rooted path or a link).</summary>
    public string PathOf(string relative)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, relative ?? ""));
        if (!Contains(full))
            throw new InvalidDataException($"content path '{relative}' leaves the content folder {Root}");
        return full;
    }

    /// <summary>The full path of a file under the content folder, or false when the path leaves the folder.</summary>
    public bool TryPathOf(string relative, out string full)
    {
        full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, relative ?? ""));
        return Contains(full);
    }

    /// <summary>
    /// Whether a full path lies inside the content folder once ".." and links are resolved: a path that only
    /// looks inside ("content_evil" next to "content", or a link inside that points out) does not.
    /// </summary>
    public bool Contains(string fullPath) => IsInside(fullPath, Root);

    /// <summary>Whether <paramref name="path"/> lies inside <paramref name="folder"/> once ".." and links are resolved.</summary>
    public static bool IsInside(string path, string folder)
    {
        var full = System.IO.Path.GetFullPath(path);
        folder = System.IO.Path.GetFullPath(folder);
        return Below(full, folder) && Below(RealPath(full), RealPath(folder));
    }

    private static bool Below(string path, string folder) =>
        path.Length == folder.Length ? string.Equals(path, folder, StringComparison.Ordinal)
        : path.StartsWith(folder, StringComparison.Ordinal)
          && (folder.EndsWith(System.IO.Path.DirectorySeparatorChar) || path[folder.Length] == System.IO.Path.DirectorySeparatorChar || path[folder.Length] == System.IO.Path.AltDirectorySeparatorChar);

    /// <summary>The path with every link along it followed (parts that do not exist are kept as written).</summary>
    private static string RealPath(string full)
    {
        var root = System.IO.Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(new[] { System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            current = System.IO.Path.Combine(current, parts[i]);
            try
            {
                FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
                if (!info.Exists) return System.IO.Path.Combine(new[] { current }.Concat(parts[(i + 1)..]).ToArray());
                if (info.LinkTarget != null)
                {
                    var target = info.ResolveLinkTarget(returnFinalTarget: true);
                    if (target == null) return current;
                    current = RealPath(target.FullName);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return current;
            }
        }
        return current;
    }

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    public string ReadText(string relative) => File.ReadAllText(PathOf(relative));

    /// <summary>A sprite by "sheet:frame", or null when the sheet or frame does not exist.</summary>
    public Sprite GetSprite(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int colon = name.IndexOf(':');
        if (colon <= 0) return null;
        var sheet = Sheet(name[..colon]);
        return sheet != null && sheet.TryGetValue(name[(colon + 1)..], out var s) ? s : null;
    }

    /// <summary>Every frame of a sheet, by frame name (null when there is no such sheet, or it cannot be read: that is reported once).</summary>
    public IReadOnlyDictionary<string, Sprite> Sheet(string sheetName)
    {
        // Rooms are also compiled off the game's thread (rooms prepared ahead): one reader at a time.
        lock (sync) return SheetLocked(sheetName);
    }

    private readonly object sync = new();

    private IReadOnlyDictionary<string, Sprite> SheetLocked(string sheetName)
    {
        if (sheets.TryGetValue(sheetName, out var s)) return s;
        var rel = $"sprites/{sheetName}.json";
        sheets[sheetName] = null;
        if (!RoomNames.IsValid(sheetName) || !Exists(rel)) return null;
        try
        {
            s = ReadSheet(sheetName, rel);
        }
        catch (Exception e) when (IsDataError(e))
        {
            Report(rel, Describe(e));
            return null;
        }
        sheets[sheetName] = s;
        return s;
    }

    private Dictionary<string, Sprite> ReadSheet(string sheetName, string rel)
    {
        var s = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(ReadText(rel));
        var image = doc.RootElement.GetProperty("image").GetString();
        if (string.IsNullOrEmpty(image)) throw new InvalidDataException("\"image\" is empty");
        int tex = Textures.Handle(Relative(PathOf("sprites/" + image)));
        foreach (var f in doc.RootElement.GetProperty("frames").EnumerateObject())
        {
            var v = f.Value;
            var sprite = new Sprite
            {
                Name = sheetName + ":" + f.Name,
                Texture = tex,
                X = v.GetProperty("x").GetInt32(),
                Y = v.GetProperty("y").GetInt32(),
                W = v.GetProperty("w").GetInt32(),
                H = v.GetProperty("h").GetInt32(),
                PivotX = v.TryGetProperty("px", out var px) ? px.GetSingle() : 0,
                PivotY = v.TryGetProperty("py", out var py) ? py.GetSingle() : 0,
            };
            if (sprite.X < 0 || sprite.Y < 0 || sprite.W < 0 || sprite.H < 0) throw new InvalidDataException($"frame '{f.Name}' has a negative place or size");
            s[f.Name] = sprite;
        }
        return s;
    }

    // ---- problems -------------------------------------------------------------------------------

    private readonly Dictionary<string, string> problems = new(StringComparer.Ordinal);

    /// <summary>Content files found damaged so far, each with its problem (one per file).</summary>
    public IReadOnlyDictionary<string, string> Problems => problems;

    /// <summary>Told each "file: problem" line once, besides the log (the engine shows it to the player).</summary>
    public Action<string> ProblemReported;

    /// <summary>Reports a damaged content file once: the log line, then <see cref="ProblemReported"/>.</summary>
    public void Report(string file, string problem)
    {
        if (!problems.TryAdd(file, problem)) return;
        var line = $"{file}: {problem}";
        Log.Error(line);
        ProblemReported?.Invoke(line);
    }

    /// <summary>The errors reading a content file can raise: the file is damaged, or cannot be read at all.</summary>
    public static bool IsDataError(Exception e) =>
        e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException
            or IOException or UnauthorizedAccessException or ArgumentException or OverflowException;

    /// <summary>A damaged file's problem in words.</summary>
    public static string Describe(Exception e) => e switch
    {
        JsonException j => JsonFiles.Describe(j),
        KeyNotFoundException => "a value the file needs is missing",
        InvalidOperationException or FormatException or OverflowException => "a value has the wrong type or range: " + e.Message,
        _ => e.Message,
    };

    /// <summary>A full path inside the folder as a content path ("sprites/hero.png").</summary>
    public string Relative(string full) => System.IO.Path.GetRelativePath(Root, full).Replace('\\', '/');

    /// <summary>A sound clip by name, or null.</summary>
    public SoundClip GetClip(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (sync)
        {
            if (clips == null) LoadClips();
            return clips.TryGetValue(name, out var c) ? c : null;
        }
    }

    /// <summary>Every sound clip of the sound index.</summary>
    public IReadOnlyList<SoundClip> Clips
    {
        get
        {
            lock (sync)
            {
                if (clips == null) LoadClips();
                return clips.Values.ToArray();
            }
        }
    }

    /// <summary>The sound index, where the sounds are listed.</summary>
    public const string SoundIndex = "sounds/sounds.json";

    private void LoadClips()
    {
        clips = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        if (!Exists(SoundIndex)) return;
        try { ReadClips(); }
        catch (Exception e) when (IsDataError(e))
        {
            // Keep the clips read before the damage: the rest of the game's sounds still play.
            Report(SoundIndex, Describe(e));
        }
    }

    private void ReadClips()
    {
        const string index = SoundIndex;
        using var doc = JsonDocument.Parse(ReadText(index));
        // Accept { "name": { ... } }, the same under "sounds", or [ { "name": ..., ... } ].
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("sounds", out var listed) && listed.ValueKind == JsonValueKind.Object)
            root = listed;
        IEnumerable<(string, JsonElement)> entries = root.ValueKind == JsonValueKind.Object
            ? root.EnumerateObject().Select(p => (p.Name, p.Value))
            : root.EnumerateArray().Select(e => (e.GetProperty("name").GetString(), e));
        foreach (var (rawName, v) in entries)
        {
            if (v.ValueKind != JsonValueKind.Object) continue;
            if (string.IsNullOrEmpty(rawName)) throw new InvalidDataException("a sound without a name");
            var name = rawName.EndsWith(".wav", StringComparison.Ordinal) ? rawName[..^4] : rawName;
            var path = v.TryGetProperty("file", out var file) ? "sounds/" + file.GetString() : $"sounds/{name}.wav";
            if (!Contains(System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, path))))
            {
                Report(index, $"the sound '{name}' names {path}, which is outside the content folder");
                continue;
            }
            clips[name] = new SoundClip
            {
                Name = name,
                Path = path,
                Length = v.TryGetProperty("length", out var len) || v.TryGetProperty("seconds", out len) ? len.GetSingle() : 0,
                IsMusic = v.TryGetProperty("kind", out var kind) && kind.GetString() == "music",
                Loops = v.TryGetProperty("loop", out var loop) && loop.ValueKind == JsonValueKind.True
                    || v.TryGetProperty("loops", out var loops) && loops.ValueKind == JsonValueKind.True,
            };
        }
    }
}
