using Heliox.Tests.Graphics;

namespace Heliox.Tests.Presentation;

/// <summary>Runs the desktop program (built once by <see cref="WindowRun"/>) on a virtual display over a copy of the game's content.</summary>
public static class PresentationRun
{
    /// <summary>
    /// Copies the whole content folder into <paramref name="dir"/>, so the program reads the same rooms, pictures
    /// and sounds the test compares it with, even while the real folder is being edited.
    /// </summary>
    public static string CopyOfContent(string dir)
    {
        var from = GfxWorld.RealContent;
        var to = Path.Combine(dir, "content");
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    /// <summary>Runs the program in a window under <c>xvfb-run -a</c> with the given environment (for the sound library's settings).</summary>
    public static (int Code, string Output) Window((string, string)[] env, params string[] args)
    {
        var all = new List<string> { "-a", "dotnet", WindowRun.Program };
        all.AddRange(args);
        return WindowRun.Exec(WindowRun.XvfbRun, all, TimeSpan.FromMinutes(2), env);
    }
}
