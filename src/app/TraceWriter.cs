using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Writes the trace: one JSON object per frame, one line each, after the frame has run:
/// <code>{"frame":1,"time":0.0167,"room":"scene_0","hero":{"x":64.0000,"y":16.0000,"vx":0.0000,"vy":0.0000,"anim":0,"scaleX":1.0000},"hearts":null,"totalHearts":null}</code>
/// <c>time</c> is game time in seconds; <c>hero</c> is null without an active <see cref="WellKnown.Hero"/>;
/// <c>hearts</c>/<c>totalHearts</c> are null without the game-state record. The fields of
/// <see cref="TraceFields"/> follow. Two runs with the same seed and input write the same bytes.
/// Lifecycle: create it before the first frame, call <see cref="WriteFrame"/> after each, dispose at exit.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Stream output;
    private readonly TraceLine line = new();
    private readonly (string name, Action<Engine, TraceLine> write)[] extra;
    private HeroWatch watch;
    private Engine watched;
    private bool disposed;

    public TraceWriter(Stream output)
    {
        this.output = output;
        extra = TraceFields.Snapshot();
    }

    /// <summary>Creates (or replaces) a trace file. Throws <see cref="IOException"/> naming the file when it cannot.</summary>
    /// <summary>The trace file's path, when made by <see cref="Create"/>.</summary>
    public string Path { get; private init; }

    /// <summary>Why writing the trace failed (a full disk), or null; after a failure nothing more is written.</summary>
    public string Failure { get; private set; }

    private void Failed(Exception e) => Failure ??= $"cannot write the trace '{Path ?? "(stream)"}': {e.Message}";

    public static TraceWriter Create(string path)
    {
        try
        {
            return new TraceWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16)) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot create the trace '{path}': {e.Message}", e);
        }
    }

    /// <summary>Writes the line of the frame that just ran.</summary>
    public void WriteFrame(Engine engine)
    {
        if (disposed || Failure != null) return;
        if (watched != engine)
        {
            watch?.Dispose();
            watch = new HeroWatch(engine);
            watched = engine;
        }

        var l = line;
        l.Begin();
        l.Name("frame"); l.Int(engine.Time.FrameCount);
        l.Name("time"); l.Number(engine.Time.Now);
        l.Name("room"); l.String(engine.RoomName);
        l.Name("hero");
        var hero = watch.Hero;
        if (hero == null) l.Null();
        else
        {
            var p = hero.Position;
            var v = watch.Velocity;
            l.BeginObject();
            l.Name("x"); l.Number(p.X);
            l.Name("y"); l.Number(p.Y);
            l.Name("vx"); l.Number(v.X);
            l.Name("vy"); l.Number(v.Y);
            l.Name("anim"); l.Int(watch.AnimState);
            l.Name("scaleX"); l.Number(hero.LocalScale.X);
            l.EndObject();
        }
        var record = watch.Record;
        l.Name("hearts");
        if (record != null) l.Int(record.hearts); else l.Null();
        l.Name("totalHearts");
        if (record != null) l.Int(record.totalHearts); else l.Null();
        foreach (var (name, write) in extra)
        {
            l.Name(name);
            write(engine, l);
        }
        l.End();
        try { output.Write(l.Written); }
        catch (IOException e) { Failed(e); }
    }

    public void Flush()
    {
        if (disposed || Failure != null) return;
        try { output.Flush(); }
        catch (IOException e) { Failed(e); }
    }

    /// <summary>Flushes and closes the file; a write that fails here is kept in <see cref="Failure"/>, not thrown.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        watch?.Dispose();
        try { output.Dispose(); }
        catch (IOException e) { Failed(e); }
    }
}
