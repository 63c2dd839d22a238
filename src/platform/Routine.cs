namespace Heliox.Platform;

/// <summary>What a timed routine waits for before its next step.</summary>
public readonly struct Wait
{
    public enum Kind : byte { NextFrame, Seconds, NextPhysicsStep, UnscaledSeconds }

    public readonly Kind Type;
    public readonly float Amount;

    private Wait(Kind type, float amount) { Type = type; Amount = amount; }

    /// <summary>Wait this many seconds of game time (stopped while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.UnscaledSeconds, seconds);

    /// <summary>Resume at the routine step of the next frame.</summary>
    public static Wait NextFrame => new(Kind.NextFrame, 0);

    /// <summary>Resume right after the next physics step.</summary>
    public static Wait NextPhysicsStep => new(Kind.NextPhysicsStep, 0);
}

/// <summary>A running timed routine. It belongs to one behaviour and so to its object.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait> steps;
    internal Wait.Kind waitKind;
    internal double resumeAt;
    internal long resumeFrame;
    internal long resumeStep;
    internal readonly Behaviour owner;
    /// <summary>On its behaviour's list of running routines (a kept record is reused only once it is off).</summary>
    internal bool listed;

    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        this.owner = owner;
        this.steps = steps;
    }

    public bool IsRunning => steps != null;

    public void Stop() => steps = null;
}

/// <summary>The routines of one behaviour.</summary>
internal sealed class RoutineSet
{
    private readonly Behaviour owner;
    private readonly List<Routine> running = new();
    private bool registered;

    public RoutineSet(Behaviour owner) { this.owner = owner; }

    public int Count => running.Count;

    public Routine Start(IEnumerator<Wait> steps)
    {
        // A kept routine's run brings its own record; any other routine gets a new one.
        var r = steps is KeptRoutine.Run kept ? kept.RecordFor(owner) : new Routine(owner, steps);
        if (!Advance(r)) return r;
        r.listed = true;
        running.Add(r);
        if (!registered)
        {
            registered = true;
            owner.Scene.Engine.RoutineOwners.Add(this);
        }
        return r;
    }

    public void StopAll()
    {
        foreach (var r in running)
        {
            r.steps = null;
            r.listed = false;
        }
        running.Clear();
    }

    /// <summary>Runs the routine to its next wait. Returns false once it has ended.</summary>
    private bool Advance(Routine r)
    {
        var engine = owner.Scene.Engine;
        var steps = r.steps;
        if (steps == null) return false;
        if (!steps.MoveNext())
        {
            r.steps = null;
            return false;
        }
        if (r.steps == null) return false; // stopped from inside its own step
        var w = steps.Current;
        r.waitKind = w.Type;
        switch (w.Type)
        {
            case Wait.Kind.Seconds: r.resumeAt = engine.Time.GameTimeExact + w.Amount; break;
            case Wait.Kind.UnscaledSeconds: r.resumeAt = engine.Time.UnscaledTimeExact + w.Amount; break;
            case Wait.Kind.NextFrame: r.resumeFrame = engine.Time.FrameCount + 1; break;
            case Wait.Kind.NextPhysicsStep: r.resumeStep = engine.Time.PhysicsStepCount + 1; break;
        }
        return true;
    }

    /// <summary>Resumes every routine whose wait is over. Returns false when the set is empty and can be dropped.</summary>
    public bool Resume(bool afterPhysicsStep)
    {
        if (!owner.IsLive && !owner.IsDestroyed)
        {
            // Object switched off: its routines are over.
            StopAll();
        }
        var t = owner.Scene?.Engine.Time;
        // Index loop: a step may start new routines (appended) on this same behaviour.
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.steps == null) continue;
            bool due = r.waitKind switch
            {
                Wait.Kind.NextPhysicsStep => afterPhysicsStep && t.PhysicsStepCount >= r.resumeStep,
                Wait.Kind.NextFrame => !afterPhysicsStep && t.FrameCount >= r.resumeFrame,
                Wait.Kind.Seconds => !afterPhysicsStep && t.GameTimeExact >= r.resumeAt - TimeEpsilon,
                Wait.Kind.UnscaledSeconds => !afterPhysicsStep && t.UnscaledTimeExact >= r.resumeAt - TimeEpsilon,
                _ => false,
            };
            if (due) Advance(r);
        }
        int write = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.steps == null) r.listed = false;
            else running[write++] = r;
        }
        running.RemoveRange(write, running.Count - write);
        if (running.Count == 0)
        {
            registered = false;
            return false;
        }
        return true;
    }

    /// <summary>Sums of 1/60 s frames land a hair short of whole seconds; this keeps "wait 1 s" at frame 60.</summary>
    internal const double TimeEpsilon = 1e-7;
}
