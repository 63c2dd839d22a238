using System.Diagnostics;
using Xunit;

namespace Heliox.Tests.Generators;

/// <summary>
/// The committed art, rooms and start-up video must be exactly what their generators make from the sources,
/// as the schema and the sounds are: each generator's --check writes nothing and fails naming what is stale.
/// </summary>
public class GeneratedContentTests
{
    private static readonly string RepoRoot = Path.GetDirectoryName(Heliox.Platform.Content.FindRoot())!;

    [Theory]
    [InlineData("ArtGen")]
    [InlineData("RoomGen")]
    [InlineData("VideoGen")]
    public void The_committed_files_are_what_the_generator_makes_from_its_sources(string tool)
    {
        var dll = Path.Combine(RepoRoot, "tools", tool, "bin", Configuration, "net10.0", tool + ".dll");
        Assert.True(File.Exists(dll), $"{dll} is not built");
        var run = new ProcessStartInfo("dotnet") { WorkingDirectory = RepoRoot, RedirectStandardOutput = true, RedirectStandardError = true };
        run.ArgumentList.Add(dll);
        run.ArgumentList.Add("--check");
        using var p = Process.Start(run)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} --check failed ({p.ExitCode}); run dotnet run --project tools/{tool}:\n{errors}{output.Result}");
    }

    /// <summary>The configuration this test assembly was built in (the tools are built alongside it).</summary>
    private static string Configuration => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
}
