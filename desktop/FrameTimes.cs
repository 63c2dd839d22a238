using System.Diagnostics;
using System.Globalization;
using Heliox.Platform;

namespace Heliox.Desktop;

/// <summary>
/// The window's frame timer (hidden option --frame-times FILE): the time of each frame's update and drawing,
/// kept in memory and written at exit as "frame room update_ms draw_ms", one line a frame, the frame of a room
/// switch marked with "switch". For measuring room switches and stalls in a real window.
/// </summary>
internal sealed class FrameTimes
{
    private readonly string path;
    private readonly List<(long Frame, string Room, bool Switched, double Update, double Draw)> frames = new(1 << 16);
    private int loads = -1;

    public FrameTimes(string path) { this.path = path; }

    public void Updated(long start, Engine engine)
    {
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        bool switched = loads >= 0 && engine.RoomLoads != loads;
        loads = engine.RoomLoads;
        frames.Add((engine.Time.FrameCount, engine.RoomName, switched, ms, 0));
    }

    public void Drawn(long start)
    {
        if (frames.Count == 0) return;
        var f = frames[^1];
        f.Draw += (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        frames[^1] = f;
    }

    public void Write()
    {
        try
        {
            using var w = new StreamWriter(path);
            foreach (var f in frames)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.Frame} {f.Room} {f.Update:F3} {f.Draw:F3}{(f.Switched ? " switch" : "")}"));
        }
        catch (IOException e) { Log.Error($"frame times {path}: {e.Message}"); }
    }
}
