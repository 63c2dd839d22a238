namespace Heliox.Platform;

/// <summary>
/// Delayed and repeated calls of named operations, run in game time after the frame's per-frame steps.
/// A call is dropped when its behaviour is destroyed; it still runs on a switched-off object.
/// </summary>
public sealed class DelayedCalls
{
    private struct Pending
    {
        public Behaviour Target;
        public Action<Behaviour> Op;
        public string Name;
        public double Due;
        public float Interval; // negative: once
        public long Serial;
    }

    private readonly GameTime time;
    private readonly List<Pending> pending = new();
    private long serial;

    internal DelayedCalls(GameTime time) { this.time = time; }

    public int Count => pending.Count;

    internal void Add(Behaviour target, string name, float delay, float interval)
    {
        var op = Operations.Find(target.GetType(), name);
        if (op == null)
        {
            target.Engine.ReportUnknownOperation(target, target.Owner, name, target.GetType().Name);
            return;
        }
        pending.Add(new Pending { Target = target, Op = op, Name = name, Due = time.GameTimeExact + Math.Max(0, delay), Interval = interval, Serial = serial++ });
    }

    internal void Cancel(Behaviour target, string name)
    {
        pending.RemoveAll(p => p.Target == target && (name == null || p.Name == name));
    }

    internal bool IsPending(Behaviour target, string name)
    {
        foreach (var p in pending)
            if (p.Target == target && p.Name == name) return true;
        return false;
    }

    /// <summary>Runs every call that is due, in the order they fall due (then the order they were made).</summary>
    internal void RunDue()
    {
        double now = time.GameTimeExact + RoutineSet.TimeEpsilon;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.Due > now) continue;
                if (best < 0 || p.Due < pending[best].Due || (p.Due == pending[best].Due && p.Serial < pending[best].Serial)) best = i;
            }
            if (best < 0) return;
            var call = pending[best];
            if (call.Interval >= 0 && !call.Target.IsDestroyed)
            {
                call.Due += Math.Max(call.Interval, 1e-4);
                call.Serial = serial++;
                pending[best] = call;
            }
            else pending.RemoveAt(best);
            if (call.Target.IsDestroyed) continue;
            Operations.CallsMade++;
            call.Op(call.Target);
        }
    }

    internal void DropDestroyed() => pending.RemoveAll(static p => p.Target.IsDestroyed);
}
