/*
 * Parses the command line, settles the source and output folders, then hands over to Checker.Run
 * or Generator.Run, whose result becomes the exit code. Bad arguments or a folder that cannot be
 * settled end the run with 2 before either starts, which keeps usage errors apart from their 1.
 */
using SoundGen;

// Usage: dotnet run --project tools/SoundGen -c Release [-- --check]
//        [--sources DIR] [--out DIR]. Folders default to the repository's, found from the
//        current directory upwards.
string? sources = null, output = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        case "--sources" when i + 1 < args.Length: sources = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            Console.Error.WriteLine("usage: SoundGen [--check] [--sources DIR] [--out DIR]");
            return 2;
    }
}

string? root = RepositoryRoot(Directory.GetCurrentDirectory());
// Past this check root can be null only when both folders were given, so the root! expressions
// below are never evaluated on null.
if ((sources == null || output == null) && root == null)
{
    Console.Error.WriteLine("cannot find tools/SoundGen/sources above the current directory; pass --sources and --out");
    return 2;
}
sources ??= Path.Combine(root!, "tools", "SoundGen", "sources");
output ??= Path.Combine(root!, "content", "sounds");

return check ? Checker.Run(output, Console.Out) : Generator.Run(sources, output, Console.Out);

static string? RepositoryRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "tools", "SoundGen", "sources"))) return dir.FullName;
    return null;
}
