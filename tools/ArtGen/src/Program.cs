/*
 * Runs the generator from the command line: parse options, locate the repository, load the
 * palette, run every builder, then report. The builders share one Output, which collects the
 * written, changed and stale results summarised at the end, and many also read grids through one
 * Sources. The exit code is 0 on success, 1 for a missing root or stale files, and 2 for an
 * unknown argument.
 */
using ArtGen;

// Heliox art generator. Rebuilds content/sprites, content/fonts and content/anims from the text
// sources in tools/ArtGen/sources. Output is deterministic: same sources, same bytes.
//
//   dotnet run --project tools/ArtGen                 regenerate
//   dotnet run --project tools/ArtGen -- --preview    also write 4x previews to /tmp/artgen-preview
//   dotnet run --project tools/ArtGen -- --check      write nothing; exit 1 naming every file that is not what the sources make

string? previewDir = null;
bool check = false;
// The index also advances inside the loop when --preview takes a directory. "--preview out"
// consumes both words, while "--preview --check" uses the default directory and still handles
// --check as its own option.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--check") check = true;
    else if (args[i] == "--preview")
        previewDir = i + 1 < args.Length && !args[i + 1].StartsWith("--") ? args[++i] : "/tmp/artgen-preview";
    else if (args[i] is "-h" or "--help")
    {
        Console.WriteLine("usage: ArtGen [--check] [--preview [DIR]]   (run from anywhere inside the repository)");
        return 0;
    }
    else
    {
        Console.Error.WriteLine($"unknown argument {args[i]}");
        return 2;
    }
}

// The executable's own folder is the fallback, so a build inside the repository also works when
// started from elsewhere.
string? root = FindRoot(Directory.GetCurrentDirectory()) ?? FindRoot(AppContext.BaseDirectory);
if (root == null)
{
    Console.Error.WriteLine("could not find tools/ArtGen/sources above the current directory");
    return 1;
}

var src = new Sources(Path.Combine(root, "tools", "ArtGen", "sources"));
// Has to precede the builders, which look up their colours by character through Pal.
Pal.Load(src.File("palette.txt"));
var output = new Output(root, previewDir, check);

// Built first because the returned font is passed to later builders that draw text.
var font = PixelFont.Build(src, output);
Hero.Build(src, output);
TilesAlpha.Build(src, output);
Backgrounds.Build(output);
AreaTiles.Build(src, output, "tiles_beta");
AreaTiles.Build(src, output, "tiles_gamma");
AreaBackdrops.Build(output);
LabProps.Build(output);
AlphaProps.Build(output);
Portraits.Build(output);
Hud.Build(src, output, font);
Glyphs.Build(output, font);
Fx.Build(src, output, font);
Title.Build(src, output, font);
TitleLogo.Build(output, font);
Story.Build(output);
Anims.Build(output);
Combat.Build(output);
Props.Build(src, output, font);
Enemies.Build(src, output);
MapArt.Build(src, output);
Traps.Build(src, output);
Cat.Build(src, output);
Bosses.Build(output);
BossSkull.Build(output);
Master.Build(output);
Escape.Build(output);
Endings.Build(output);
// Comes after the builders because it draws from static images in Backgrounds and HeroFrames.
if (previewDir != null) Previews.Scenes(output);

// Stale names go to the error stream and the totals to standard output; a single stale file makes
// the exit code 1.
if (check)
{
    foreach (var stale in output.Stale) Console.Error.WriteLine($"{stale}: differs from what the sources make; run dotnet run --project tools/ArtGen");
    Console.WriteLine($"ArtGen --check: {output.Written.Count} files, {output.Stale.Count} out of date");
    return output.Stale.Count == 0 ? 0 : 1;
}
Console.WriteLine($"ArtGen: {output.Written.Count} files, {output.Changed} changed" +
                  (previewDir != null ? $", previews in {previewDir}" : ""));
return 0;

// Walks from start up through its parents and returns the first folder holding the palette source,
// or null once it passes the top of the file system.
static string? FindRoot(string start)
{
    for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "tools", "ArtGen", "sources", "palette.txt")))
            return d.FullName;
    return null;
}

namespace ArtGen
{
    public sealed class Sources
    {
        public readonly string Dir;
        readonly Dictionary<string, GridFile> cache = new();
        public Sources(string dir) { Dir = dir; }
        public string File(string name) => Path.Combine(Dir, name);
        /// <summary>
        /// Each grid file is constructed on first request and then reused, so builders asking for
        /// the same name share one GridFile object.
        /// </summary>
        public GridFile Grids(string name) =>
            cache.TryGetValue(name, out var g) ? g : cache[name] = new GridFile(File(name));
    }
}
