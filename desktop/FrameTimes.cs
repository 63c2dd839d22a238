using System.Diagnostics;
using System.Globalization;
using Heliox.Platform;

namespace Heliox.Desktop;

/// <summary>
/// The window's frame timer (hidden option --frame-times FILE): the time of each frame's update and drawing,
/// kept in memory and written at exit as "frame room update_ms draw_ms", one line a frame, the frame of a room
/// switch marked with "switch". For measuring room switches and stalls in a real window. On Linux each line also
/// carries the game thread's own processor time of the update and the drawing ("cpu U D"), which a machine busy
/// with other work does not inflate as it does the wall-clock times. Each line ends with the milliseconds the
/// runtime spent compiling code for the game's thread in the update ("jit J") and the collections of the youngest
/// generation that began in it ("gc N"), the two usual causes of a slow first visit.
/// </summary>
internal sealed class FrameTimes
{
    private readonly string path;
    private readonly List<(long Frame, string Room, bool Switched, double Update, double Draw, double UpdateCpu, double DrawCpu, double Jit, int Gc)> frames = new(1 << 16);
    private double cpuAtStart, jitAtStart;
    private int gcAtStart;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool cpuClock = OperatingSystem.IsLinux();

    /// <summary>This thread's processor time in milliseconds (0 where it cannot be read).</summary>
    public static double ThreadCpuMs()
    {
        if (!cpuClock) return 0;
        try { return ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0; } // CLOCK_THREAD_CPUTIME_ID
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>Marks the start of an update or a drawing for the processor clock.</summary>
    public void Begin() => cpuAtStart = ThreadCpuMs();

    /// <summary>Marks the start of an update: the processor clock, the compiler's time and the collections.</summary>
    public void BeginUpdate()
    {
        jitAtStart = JitMs();
        gcAtStart = GC.CollectionCount(0);
        Begin();
    }

    private static double JitMs() => System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
    private int loads = -1;

    public FrameTimes(string path) { this.path = path; }

    public void Updated(long start, Engine engine)
    {
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        bool switched = loads >= 0 && engine.RoomLoads != loads;
        loads = engine.RoomLoads;
        frames.Add((engine.Time.FrameCount, engine.RoomName, switched, ms, 0, ThreadCpuMs() - cpuAtStart, 0, JitMs() - jitAtStart, GC.CollectionCount(0) - gcAtStart));
    }

    public void Drawn(long start)
    {
        if (frames.Count == 0) return;
        var f = frames[^1];
        f.Draw += (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        f.DrawCpu += ThreadCpuMs() - cpuAtStart;
        frames[^1] = f;
    }

    public void Write()
    {
        try
        {
            using var w = new StreamWriter(path);
            foreach (var f in frames)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.Frame} {f.Room} {f.Update:F3} {f.Draw:F3} cpu {f.UpdateCpu:F3} {f.DrawCpu:F3} jit {f.Jit:F3} gc {f.Gc}{(f.Switched ? " switch" : "")}"));
        }
        catch (IOException e) { Log.Error($"frame times {path}: {e.Message}"); }
    }
}
