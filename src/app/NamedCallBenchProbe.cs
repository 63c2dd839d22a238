using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The figures of calls by name, in every benchmark run: named_calls_per_frame (sends, delayed calls and
/// animation events the room made over the measured frames), then, on a probe object added to the room
/// after them, the time and bytes of one call through the kept delegates (named_call_ns, named_call_bytes)
/// beside the same call through reflection as the game made them before (named_call_ns_reflection,
/// named_call_bytes_reflection), what the room's calls of a frame cost each way (named_calls_ms_per_frame,
/// named_calls_ms_per_frame_reflection), and name_lookups_per_frame (the room's searches for an object by name,
/// tag or behaviour type over the measured frames, <see cref="Scene.LookupsMade"/>).
/// </summary>
public sealed class NamedCallBenchProbe : IBenchProbe
{
    private const int Batch = 10_000, Batches = 30;
    private long calls0, lookups0;

    /// <summary>A behaviour with one cheap operation.</summary>
    private sealed class Counter : Behaviour
    {
        public long count;
        public void bump() => count++;
    }

    public void Begin(Engine engine)
    {
        calls0 = Operations.CallsMade;
        lookups0 = engine.Scene.LookupsMade;
    }

    public void End(Engine engine, int frames, Action<string, double> figure)
    {
        double perFrame = frames > 0 ? (double)(Operations.CallsMade - calls0) / frames : 0;
        double lookups = frames > 0 ? (double)(engine.Scene.LookupsMade - lookups0) / frames : 0;
        // The cost of one call does not depend on the room: measured once per run of the program.
        if (costs == null)
        {
            lock (typeof(NamedCallBenchProbe)) costs ??= MeasureCosts(engine);
        }
        var (ns, bytes, nsOld, bytesOld) = costs.Value;
        figure("named_calls_per_frame", perFrame);
        figure("named_call_ns", ns);
        figure("named_call_bytes", bytes);
        figure("named_call_ns_reflection", nsOld);
        figure("named_call_bytes_reflection", bytesOld);
        figure("named_calls_ms_per_frame", perFrame * ns / 1e6);
        figure("named_calls_ms_per_frame_reflection", perFrame * nsOld / 1e6);
        figure("name_lookups_per_frame", lookups);
    }

    private static (double, double, double, double)? costs;

    private static (double, double, double, double) MeasureCosts(Engine engine)
    {
        var probe = new SceneObject("bench_named_calls");
        probe.AddBehaviour(new Counter());
        engine.Scene.Add(probe);
        var (ns, bytes) = Measure(() => probe.Send("bump"));
        var reflection = ReflectionFind(typeof(Counter), "bump");
        var (nsOld, bytesOld) = Measure(() =>
        {
            var list = probe.Behaviours;
            for (int i = 0; i < list.Count; i++) reflection(list[i]);
        });
        engine.Scene.Destroy(probe);
        return (ns, bytes, nsOld, bytesOld);
    }

    /// <summary>The fastest of several batches (other work on the machine only ever adds time), and the bytes of all of them.</summary>
    private static (double Ns, double Bytes) Measure(Action call)
    {
        // Warm for long enough that the runtime has replaced its first, quick translation of the code with the
        // optimised one (it waits a moment before doing so), so both ways are measured as they run in play.
        long warm = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 4;
        while (Stopwatch.GetTimestamp() < warm)
            for (int i = 0; i < Batch; i++) call();
        long best = long.MaxValue;
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < Batches; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Batch; i++) call();
            best = Math.Min(best, Stopwatch.GetTimestamp() - t0);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
        return (best * 1e9 / Stopwatch.Frequency / Batch, (double)bytes / (Batch * Batches));
    }

    // ---- the former way, kept here only to compare -----------------------------------------------

    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> reflectionCache = new();

    /// <summary>A name looked up in a shared cache and invoked by reflection at each call, as calls by name once were.</summary>
    private static Action<Behaviour> ReflectionFind(Type type, string name) =>
        b => reflectionCache.GetOrAdd((b.GetType(), name), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            return m == null ? null : x => m.Invoke(x, null);
        })?.Invoke(b);
}
