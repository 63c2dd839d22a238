/*
 * Starts the desktop program as a child process that keeps writing the store, kills it after a
 * short random delay and opens the folder to inspect what is left. BuildProgram supplies the
 * assembly to run and Start launches it with both output streams connected. All rounds share one
 * folder, so each burst continues from the state the previous kill left behind. The counter must
 * therefore grow from round to round.
 */
using System.Diagnostics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Heliox.Tests.Store;

/// <summary>
/// Kills the real program in the middle of a burst of store writes, at seeded random moments, and checks
/// that the store always loads whole and consistent, never older than before the burst, never broken.
/// </summary>
public class StoreKillTests
{
    private readonly ITestOutputHelper log;

    public StoreKillTests(ITestOutputHelper log) { this.log = log; }

    [Fact]
    public void A_store_killed_mid_write_always_loads_the_old_or_the_new_set()
    {
        var program = BuildProgram();
        using var dir = new TempFolder();
        // The fixed seed repeats the same delays on each run, though the exact write that a kill
        // interrupts still depends on the machine.
        var random = new Random(20240611);
        int lastSeen = 0;
        int rounds = 20, killedMidBurst = 0;

        for (int round = 0; round < rounds; round++)
        {
            using var started = new ManualResetEventSlim();
            var errors = new System.Text.StringBuilder();
            // The output callbacks run on other threads. The event carries the start signal to the
            // test thread, and the lock guards the StringBuilder, which is not made for concurrent
            // use.
            using var child = Start(program, dir.Path, line => { if (line == "burst: started") started.Set(); }, line => { lock (errors) errors.AppendLine(line); });
            if (!started.Wait(TimeSpan.FromSeconds(60)))
            {
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                child.WaitForExit();
                lock (errors) Assert.Fail($"round {round}: the burst did not start: {errors}");
            }
            // The upper bound is exclusive, so the pause is 0 to 39 ms after the burst announces
            // itself.
            Thread.Sleep(random.Next(0, 40));
            if (!child.HasExited) { child.Kill(entireProcessTree: true); killedMidBurst++; }
            // The child must be gone before the store is opened, or it could still be changing the
            // files under the checks.
            child.WaitForExit();

            var reports = new List<string>();
            var store = new FileStore(dir.Path, reports.Add);
            int counter = store.GetInt(StoreBurst.CounterKey);
            log.WriteLine($"round {round}: counter {counter}");
            // An empty list is a strict demand: even a successful recovery from the backup would
            // be reported and fail the round.
            Assert.Empty(reports);
            Assert.True(StoreBurst.IsConsistent(store), $"round {round}: the keys of one write disagree (counter {counter})");
            // The comparison is strict, so at least one write of the new burst must be on disk at
            // the kill, even after a pause of 0 ms.
            Assert.True(counter > lastSeen, $"round {round}: the store went back from {lastSeen} to {counter}");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            lastSeen = counter;
        }
        // Guards the test itself: if fewer than 10 of the 20 children were still running when
        // killed, the checks above proved little.
        Assert.True(killedMidBurst >= rounds / 2, $"only {killedMidBurst} of {rounds} kills hit a running burst");
    }

    private static Process Start(string program, string folder, Action<string> output, Action<string> errors)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a folder path with spaces needs no
        // quoting.
        foreach (var a in new[] { program, "--store-burst", "20000", "--save-dir", folder }) info.ArgumentList.Add(a);
        var p = new Process { StartInfo = info };
        // Data is null when the stream closes, and that last event is not passed on.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) output(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) errors(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static readonly object buildLock = new();
    /// <summary>
    /// Keeps the path for the rest of the test process. It is set only after a build that
    /// succeeded, so a failed one is tried again by the next caller.
    /// </summary>
    private static string built;

    /// <summary>Builds the desktop program (a quick no-op when it is up to date) and returns its main assembly.</summary>
    private static string BuildProgram()
    {
        lock (buildLock)
        {
            if (built != null) return built;
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory);    // tests/bin/CONFIG/TFM/
            // The layout of the test output gives the configuration: from tests/bin/Debug/TFM/ the
            // parent's name is Debug, and the program is built to match.
            string config = baseDir.Parent!.Name;
            var root = baseDir;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Heliox.slnx"))) root = root.Parent;
            // The walk upwards ends with null when no parent folder contains the solution file.
            Assert.NotNull(root);
            var project = Path.Combine(root.FullName, "desktop", "Heliox.Desktop.csproj");

            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "build", project, "-c", config, "-nologo", "-v:q" }) info.ArgumentList.Add(a);
            // Do not inherit the test run's build settings.
            foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
                info.Environment.Remove(key);
            using var p = Process.Start(info)!;
            // Both streams are read while the build runs. Waiting first could block forever once
            // the child fills one of the pipes.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(4)), "building the desktop program took too long");
            Assert.True(p.ExitCode == 0, "building the desktop program failed:\n" + stdout.Result + stderr.Result);

            // Reuses the test's own framework folder name, so the desktop project must target the
            // same framework as the tests.
            var dll = Path.Combine(root.FullName, "desktop", "bin", config, baseDir.Name, "heliox.dll");
            Assert.True(File.Exists(dll), dll + " was not built");
            return built = dll;
        }
    }
}
