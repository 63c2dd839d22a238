using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The program: reads the command line and runs the game in a window, headless, as a benchmark or as
/// the room checker. Exit status: 0 done, 1 an error at run time (message on standard error),
/// 2 a bad command line (message and usage on standard error).
/// </summary>
public static class App
{
    public const int Ok = 0;
    public const int RunError = 1;
    public const int BadArguments = 2;

    /// <summary>The program's entry. <paramref name="runWindow"/> opens the window, runs the session to its end and returns the exit status.</summary>
    public static int Main(string[] args, Func<GameSession, int> runWindow) => Main(args, runWindow, Console.Out, Console.Error);

    /// <summary>As <see cref="Main(string[], Func{GameSession, int})"/>, writing to the given output and error streams.</summary>
    public static int Main(string[] args, Func<GameSession, int> runWindow, TextWriter output, TextWriter errors)
    {
        RunOptions options;
        try
        {
            options = RunOptions.Parse(args ?? Array.Empty<string>());
            if (options.BenchScenario != null && !Bench.HasScenario(options.BenchScenario))
            {
                var names = Bench.ScenarioNames;
                throw new RunOptionsException($"there is no benchmark named '{options.BenchScenario}'"
                    + (names.Count == 0 ? "" : " (benchmarks: " + string.Join(", ", names) + ")"));
            }
        }
        catch (RunOptionsException e)
        {
            errors.WriteLine("heliox: " + e.Message);
            errors.WriteLine();
            errors.Write(RunOptions.Usage);
            return BadArguments;
        }

        if (options.Help)
        {
            output.Write(RunOptions.Usage);
            return Ok;
        }
        if (options.StoreBurst is int changes) return StoreBurst.Run(changes, options.SaveDir, output, errors);
        if (options.CheckRooms) return CheckRooms(options, output, errors);
        if (options.Bench) return Bench.Run(options, output, errors);

        if (options.Headless && options.ScreenshotPath != null)
            errors.WriteLine("heliox: --screenshot is ignored in headless mode (there is no window to take it from)");

        GameSession session;
        try
        {
            session = new GameSession(options, errors);
        }
        catch (SessionStartException e)
        {
            errors.WriteLine("heliox: " + e.Message);
            return RunError;
        }

        if (session.Tour != null) session.Tour.Output = output;
        int code;
        try
        {
            code = options.Headless ? RunHeadless(session, errors) : runWindow(session);
        }
        finally
        {
            session.Shutdown();
        }
        // The store is written by now; a trace or recording that could not be written fails the run.
        if (session.WriteError == null) return code;
        errors.WriteLine("heliox: " + session.WriteError);
        return RunError;
    }

    /// <summary>Runs frames of exactly 1/60 s until the session is finished; Ctrl+C ends it cleanly.</summary>
    private static int RunHeadless(GameSession session, TextWriter errors)
    {
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; session.Stop(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            while (!session.Finished) session.RunFrame(1f / 60f);
            return Ok;
        }
        catch (Exception e)
        {
            errors.WriteLine($"heliox: the game failed in frame {session.FramesRun + 1} (room '{session.Engine.RoomName}'): {e}");
            return RunError;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    private static int CheckRooms(RunOptions options, TextWriter output, TextWriter errors)
    {
        string root = options.ContentDir ?? Content.FindRoot();
        if (!Directory.Exists(root))
        {
            errors.WriteLine(options.ContentDir != null
                ? $"heliox: the content folder '{root}' does not exist"
                : $"heliox: no content folder found ({Content.WhereFindRootLooks()})");
            return RunError;
        }
        return RoomChecker.Run(root, RoomRules.ForChecker(), output);
    }
}
