/*
 * Builds the complete expected output in memory, then compares it with the output folder and
 * either updates or reports what differs. The logo is cropped from the title sheet, LogoAnimation
 * draws the frames, PngFile encodes them and VideoClipFile lists them. Both modes share the
 * comparison loops, so a check reports what a write would change. The exit code is 1 when the
 * title sheet cannot be used or a check finds a difference.
 */
using System.Text;
using System.Text.Json;
using VideoGen;

// Writes content/video/logo: one PNG per frame of the start-up logo and the clip.json describing them.
//   dotnet run --project tools/VideoGen            (from the repository root)
//   dotnet run --project tools/VideoGen -- --check (fails when the files on disk differ from what it would write)
bool check = args.Contains("--check");
var root = FindRepoRoot();
var content = Path.Combine(root, "content");
var outDir = Path.Combine(content, "video", "logo");

var sheetJson = Path.Combine(content, "sprites", "title.json");
if (!File.Exists(sheetJson))
{
    Console.Error.WriteLine($"videogen: {sheetJson} is missing; the logo is taken from the title sheet");
    return 1;
}
Picture logo;
try
{
    using var doc = JsonDocument.Parse(File.ReadAllText(sheetJson));
    var image = doc.RootElement.GetProperty("image").GetString()!;
    var r = doc.RootElement.GetProperty("frames").GetProperty("logo_0");
    var sheet = PngFile.Read(Path.Combine(Path.GetDirectoryName(sheetJson)!, image));
    logo = sheet.Crop(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("w").GetInt32(), r.GetProperty("h").GetInt32());
}
catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidDataException or IOException)
{
    Console.Error.WriteLine($"videogen: cannot take the logo from {sheetJson}: {e.Message}");
    return 1;
}

var animation = new LogoAnimation(logo);
var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
// Kept apart from the sorted dictionary, which also receives clip.json; this list holds only
// frames, in playing order.
var names = new List<string>();
for (int f = 0; f < LogoAnimation.FrameCount; f++)
{
    var name = $"frame_{f:000}.png";
    names.Add(name);
    files[name] = PngFile.Encode(animation.Frame(f));
}
files[VideoClipFile.Name] = Encoding.UTF8.GetBytes(VideoClipFile.Write(LogoAnimation.Fps, LogoAnimation.Width, LogoAnimation.Height, names));

int differing = 0;
// Needed in check mode too, since listing a missing folder below would throw.
Directory.CreateDirectory(outDir);
foreach (var (name, bytes) in files)
{
    var path = Path.Combine(outDir, name);
    bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    if (same) continue;
    differing++;
    if (check) Console.Error.WriteLine($"videogen: {path} is not what the generator writes");
    else File.WriteAllBytes(path, bytes);
}
// The generator owns this folder: outside check mode, a file here that it did not produce is
// deleted. Subfolders are not looked at.
foreach (var stale in Directory.GetFiles(outDir).Where(p => !files.ContainsKey(Path.GetFileName(p))))
{
    differing++;
    if (check) Console.Error.WriteLine($"videogen: {stale} is not written by the generator");
    else File.Delete(stale);
}
Console.WriteLine(check
    ? (differing == 0 ? $"videogen: {files.Count} files up to date" : $"videogen: {differing} files differ")
    : $"videogen: {files.Count} files in {outDir}, {differing} changed");
return check && differing > 0 ? 1 : 0;

static string FindRepoRoot()
{
    // Climbs from the working directory first, then from the program's own folder, so a run
    // started elsewhere can still find the root.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Heliox.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("the repository root (with Heliox.slnx) is not above the working directory");
}
