using System.Text.Json;

namespace Heliox.Platform;

/// <summary>A video that cannot be opened; the message names the address or file and what is wrong.</summary>
public sealed class VideoOpenException : Exception
{
    public VideoOpenException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>
/// A short clip of our own: a folder of same-size PNG frames and a <c>clip.json</c> describing them:
/// <code>
/// { "fps": 12, "width": 256, "height": 144, "loop": false, "sound": "logo_sting",
///   "frames": ["frame_000.png", "frame_001.png"] }
/// </code>
/// <c>width</c>/<c>height</c> may be left out (the first frame's size is used); <c>sound</c> (a clip of
/// sounds.json) and <c>loop</c> are optional. Frame files are relative to the JSON file.
///
/// Addresses (<see cref="Open"/>): a path inside the content folder ("video/logo", the folder, or the JSON
/// file itself), or a <c>file:</c> address of a folder or JSON file on this computer. Web addresses and any
/// other kind are refused: only local files are opened.
/// </summary>
public sealed class VideoClip
{
    public const string DescriptionFile = "clip.json";

    public string Address { get; private init; }
    public float Fps { get; private init; }
    public int Width { get; private init; }
    public int Height { get; private init; }
    public bool Loop { get; private init; }
    /// <summary>Name of the sound clip to play with it, or null.</summary>
    public string Sound { get; private init; }
    /// <summary>One sprite per frame, each a whole texture.</summary>
    public IReadOnlyList<Sprite> Frames { get; private init; }

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public float Duration => Frames.Count / Fps;

    /// <summary>Reads the clip at an address and checks its frames are there. Throws <see cref="VideoOpenException"/> with a clear message when it cannot.</summary>
    public static VideoClip Open(Content content, string address)
    {
        var (jsonPath, texturePrefix) = Resolve(content, address);
        if (!File.Exists(jsonPath)) throw new VideoOpenException($"video '{address}': {jsonPath} does not exist");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
            var root = doc.RootElement;
            float fps = root.GetProperty("fps").GetSingle();
            if (!(fps > 0 && fps <= 240)) throw new InvalidDataException($"\"fps\" is {fps}; it must be above 0 and at most 240");
            var framesJson = root.GetProperty("frames");
            if (framesJson.ValueKind != JsonValueKind.Array || framesJson.GetArrayLength() == 0)
                throw new InvalidDataException("\"frames\" must be a list of at least one PNG file");
            int width = root.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
            int height = root.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
            var dir = Path.GetDirectoryName(jsonPath)!;
            var frames = new List<Sprite>();
            foreach (var f in framesJson.EnumerateArray())
            {
                var name = f.GetString();
                if (string.IsNullOrEmpty(name) || name.Contains("..") || Path.IsPathRooted(name))
                    throw new InvalidDataException($"frame '{name}' must be a file name beside the clip");
                var full = Path.Combine(dir, name);
                var (fw, fh) = PngSize.Read(full);
                if (fw == 0) throw new InvalidDataException($"frame {full} is missing or not a PNG");
                if (width == 0) { width = fw; height = fh; }
                if (fw != width || fh != height) throw new InvalidDataException($"frame {full} is {fw} × {fh}, not {width} × {height}");
                frames.Add(new Sprite
                {
                    Name = $"{address}#{frames.Count}",
                    Texture = content.Textures.Handle(texturePrefix + name),
                    X = 0, Y = 0, W = width, H = height,
                });
            }
            return new VideoClip
            {
                Address = address,
                Fps = fps,
                Width = width,
                Height = height,
                Loop = root.TryGetProperty("loop", out var loop) && loop.ValueKind == JsonValueKind.True,
                Sound = root.TryGetProperty("sound", out var sound) && sound.ValueKind == JsonValueKind.String ? sound.GetString() : null,
                Frames = frames,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException or IOException)
        {
            throw new VideoOpenException($"video '{address}': {jsonPath}: {e.Message}", e);
        }
    }

    /// <summary>The description file of an address, and the prefix that turns a frame's file name into its texture path.</summary>
    private static (string Json, string TexturePrefix) Resolve(Content content, string address)
    {
        if (string.IsNullOrWhiteSpace(address)) throw new VideoOpenException("video: no address given");
        string a = address.Trim();
        int colon = a.IndexOf(':');
        bool hasScheme = colon > 1 && a[..colon].All(char.IsAsciiLetter); // "C:\..." is a drive, not a scheme
        if (hasScheme)
        {
            var scheme = a[..colon].ToLowerInvariant();
            if (scheme == "http" || scheme == "https")
                throw new VideoOpenException($"video '{address}': web addresses are not opened, only files of the game or file: addresses");
            if (scheme != "file")
                throw new VideoOpenException($"video '{address}': '{scheme}:' addresses are not opened, only files of the game or file: addresses");
            if (!Uri.TryCreate(a, UriKind.Absolute, out var uri) || !uri.IsFile)
                throw new VideoOpenException($"video '{address}': not a valid file: address");
            var local = uri.LocalPath;
            var json = local.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? local : Path.Combine(local, DescriptionFile);
            // Frames outside the content folder are textures by their full path.
            return (json, Path.GetDirectoryName(json)!.Replace('\\', '/') + "/");
        }
        string rel = a.Replace('\\', '/').TrimEnd('/');
        if (!rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) rel += "/" + DescriptionFile;
        string full;
        try { full = content.PathOf(rel); }
        catch (InvalidDataException e) { throw new VideoOpenException($"video '{address}': {e.Message}"); }
        int slash = rel.LastIndexOf('/');
        return (full, slash < 0 ? "" : rel[..(slash + 1)]);
    }
}
