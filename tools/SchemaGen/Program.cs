using Heliox.Game;
using Heliox.Platform;

// Usage: dotnet run --project tools/SchemaGen [-- --check] [--content DIR]
// Writes content/rooms/heliox.tiled-project from the behaviour classes of the engine layer and the game
// and the templates of content/templates. With --check it writes nothing and exits with 1 when the
// committed file is out of date.
bool check = false;
string contentRoot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        case "--content" when i + 1 < args.Length: contentRoot = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            Console.Error.WriteLine("usage: SchemaGen [--check] [--content DIR]");
            return 2;
    }
}

var content = new Content(contentRoot ?? Content.FindRoot());
var catalog = GameCatalog.Behaviours;

string text;
try
{
    text = TiledProjectSchema.Generate(catalog, new TemplateLibrary(content, catalog));
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

var path = content.PathOf(TiledProjectSchema.ProjectFile);
var old = File.Exists(path) ? File.ReadAllText(path) : null;
if (check)
{
    if (old == text) { Console.WriteLine($"{path} is up to date"); return 0; }
    Console.WriteLine($"{path} is out of date: run {TiledProjectSchema.RegenerateCommand}");
    return 1;
}
if (old == text) { Console.WriteLine($"{path} is up to date ({catalog.Types.Count} behaviour classes)"); return 0; }
Directory.CreateDirectory(Path.GetDirectoryName(path));
File.WriteAllText(path, text);
Console.WriteLine($"wrote {path} ({catalog.Types.Count} behaviour classes)");
return 0;
