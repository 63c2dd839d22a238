using Heliox.Game;

namespace Heliox.Tests.CommandLine;

/// <summary>Runs the whole program in this process through <see cref="App.Main(string[], Func{GameSession, int}, TextWriter, TextWriter)"/>.</summary>
public static class AppRun
{
    public sealed record Result(int Code, string Output, string Errors);

    public static Result Run(params string[] args) => Run(args, _ => throw new InvalidOperationException("this test opens no window"));

    public static Result Run(string[] args, Func<GameSession, int> window)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = App.Main(args, window, output, errors);
        return new Result(code, output.ToString(), errors.ToString());
    }
}

/// <summary>
/// Tests that add trace fields or benchmark probes, which every session sees, run one at a time, and alone
/// (the trace writer's allocation check counts bytes that tests running beside it could add).
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRegistries
{
    public const string Name = "shared trace and benchmark registries";
}
