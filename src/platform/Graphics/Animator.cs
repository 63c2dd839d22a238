namespace Heliox.Platform;

/// <summary>
/// Plays an animation controller (<c>content/anims/NAME.anim.json</c>) on its object: it keeps the
/// controller's integer parameters, the state that plays and the time inside its clip, and sets the
/// sprite of the <see cref="SpriteRenderer"/> on the same object (or of another <see cref="ISpriteTarget"/>
/// there, such as a UI image, when the object has no sprite renderer).
///
/// When it advances: after every behaviour's after-update step (see <see cref="Engine.RunFrame"/>), so every
/// per-frame and after-update step of the frame has already set this frame's parameters, and before the
/// picture is gathered. Each frame it
/// (1) checks the transitions in order — the first whose conditions all hold switches to its state,
/// unless that state is already playing; (2) otherwise advances the clip by the frame's game time
/// times <see cref="speed"/> (so it stands still at time scale 0); (3) fires the events of every frame
/// the clip reached, once per pass, by calling the named operation on every behaviour of the object;
/// (4) when a once-clip ends it sets the parameters of its <c>setOnEnd</c>, then holds its last frame or goes
/// to its <c>then</c> state. Events therefore always fire inside the frame loop, never while drawing.
///
/// Lifecycle: the controller is read (once per content folder, then shared) at creation; each time the
/// behaviour is enabled — first activation, or an object taken again from a pool — the parameters go
/// back to their start values and the start state plays from its first frame.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Name of the controller file in content/anims (without ".anim.json").</summary>
    public string controller;
    /// <summary>Multiplies the passing of clip time (0 freezes the clip; negative counts as 0).</summary>
    public float speed = 1f;

    private static readonly HashSet<(string, string)> reported = new();

    private AnimationController ctl;
    private string loadedName;
    private bool loadTried;
    private int[] values = Array.Empty<int>();
    private int state = -1;
    private double time;
    private int lastFrame;
    private int passes;
    private bool ended;
    private int entries;
    private ISpriteTarget target;

    /// <summary>The controller in use, or null when none is set or it could not be read.</summary>
    public AnimationController Controller { get { EnsureLoaded(); return ctl; } }

    /// <summary>Name of the state that plays ("" without a controller).</summary>
    public string CurrentState => ctl != null && state >= 0 ? ctl.States[state].Name : "";

    /// <summary>Index of the state that plays in <see cref="AnimationController.States"/> (−1 without a controller).</summary>
    public int CurrentStateIndex => state;

    /// <summary>Time in the clip in passes: 0 at its start, 1 at the end of the first pass, 1.5 halfway through the second (once-clips stop at 1).</summary>
    public float NormalizedTime
    {
        get
        {
            if (ctl == null || state < 0) return 0;
            var st = ctl.States[state];
            return (float)(passes + time / st.Length);
        }
    }

    /// <summary>Index of the frame of the clip that shows.</summary>
    public int CurrentFrame { get; private set; }

    // ---- parameters ------------------------------------------------------------------------------

    /// <summary>Index of a parameter for the fast accessors, or −1 when the controller has none of that name.</summary>
    public int ParameterIndex(string name)
    {
        EnsureLoaded();
        return ctl == null ? -1 : ctl.ParameterIndex(name);
    }

    public void SetInt(string name, int value)
    {
        int i = ParameterIndex(name);
        if (i < 0) { ReportUnknown("parameter", name); return; }
        values[i] = value;
    }

    public int GetInt(string name)
    {
        int i = ParameterIndex(name);
        if (i < 0) { ReportUnknown("parameter", name); return 0; }
        return values[i];
    }

    /// <summary>Sets a parameter by its index (from <see cref="ParameterIndex"/>); an index out of range is ignored.</summary>
    public void SetInt(int index, int value)
    {
        if ((uint)index < (uint)values.Length) values[index] = value;
    }

    public int GetInt(int index) => (uint)index < (uint)values.Length ? values[index] : 0;

    // ---- playing ---------------------------------------------------------------------------------

    /// <summary>Switches to a state at once, from its first frame. Does nothing when that state already plays; an unknown name is reported.</summary>
    public void Play(string stateName)
    {
        EnsureLoaded();
        if (ctl == null) return;
        int i = ctl.StateIndex(stateName);
        if (i < 0) { ReportUnknown("state", stateName); return; }
        if (i == state) return;
        Enter(i);
        ShowFrame();
    }

    /// <summary>Starts a state (again, even if it plays) at a point of its first pass, 0 to 1.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        EnsureLoaded();
        if (ctl == null) return;
        int i = ctl.StateIndex(stateName);
        if (i < 0) { ReportUnknown("state", stateName); return; }
        Enter(i);
        var st = ctl.States[i];
        float t = Math.Clamp(normalizedTime, 0f, 1f);
        time = t * st.Length;
        int f = Math.Min(FrameAt(time, st.Fps), st.Frames.Length - 1);
        lastFrame = f - 1; // the frame it starts on still fires its events
        CurrentFrame = f;
        ShowFrame();
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        target ??= FindTarget();
        EnsureLoaded();
        Restart();
    }

    /// <summary>The frame's advance, run by the engine after the after-update steps.</summary>
    internal void Animate()
    {
        if (!ReferenceEquals(controller, loadedName)) { loadTried = false; EnsureLoaded(); Restart(); }
        if (ctl == null) return;
        target ??= FindTarget();

        int before = entries;
        CheckTransitions();
        float dt = before == entries ? Time.Delta * Math.Max(0f, speed) : 0f;
        Advance(dt);
        ShowFrame();
    }

    private void Restart()
    {
        if (ctl == null) { state = -1; return; }
        if (values.Length != ctl.ParameterDefaults.Length) values = new int[ctl.ParameterDefaults.Length];
        Array.Copy(ctl.ParameterDefaults, values, values.Length);
        Enter(ctl.StartState);
        ShowFrame();
    }

    private void EnsureLoaded()
    {
        if (loadTried && ReferenceEquals(controller, loadedName)) return;
        if (Owner?.Scene == null) return;
        loadTried = true;
        loadedName = controller;
        ctl = string.IsNullOrEmpty(controller) ? null : AnimationController.Get(Engine.Content, controller);
        if (ctl != null && values.Length != ctl.ParameterDefaults.Length)
        {
            values = (int[])ctl.ParameterDefaults.Clone();
            state = -1;
        }
        if (ctl != null && state < 0) Enter(ctl.StartState);
    }

    private void CheckTransitions()
    {
        var trs = ctl.Transitions;
        for (int t = 0; t < trs.Length; t++)
        {
            var tr = trs[t];
            bool match = true;
            for (int c = 0; c < tr.Parameters.Length; c++)
                if (values[tr.Parameters[c]] != tr.Values[c]) { match = false; break; }
            if (!match) continue;
            if (tr.To != state) Enter(tr.To);
            return;
        }
    }

    private void Enter(int index)
    {
        state = index;
        time = 0;
        passes = 0;
        ended = false;
        lastFrame = -1;
        CurrentFrame = 0;
        entries++;
    }

    private static int FrameAt(double t, float fps) => (int)Math.Floor(t * fps + 1e-6);

    /// <summary>Moves the clip on and fires the events of the frames it reaches; follows a once-clip's "then".</summary>
    private void Advance(float dt)
    {
        for (int hop = 0; hop < 4; hop++) // a "then" chain of clips that end at once is cut short
        {
            var st = ctl.States[state];
            int n = st.Frames.Length;
            time += dt;
            int reached = FrameAt(time, st.Fps);
            if (!st.Loop && reached > n - 1) reached = n - 1;

            int entry = entries;
            // Frames from the one after the last reached up to this one, across pass ends of a loop.
            int steps = Math.Min(reached - lastFrame, 2 * n);
            for (int f = reached - steps + 1; f <= reached; f++)
            {
                FireEvents(st, ((f % n) + n) % n);
                if (entries != entry || !IsLive) return; // an event switched the clip or the object off
            }
            lastFrame = reached;

            if (st.Loop)
            {
                while (lastFrame >= n) { lastFrame -= n; time -= st.Length; passes++; }
                if (time < 0) time = 0;
                CurrentFrame = lastFrame;
                return;
            }

            CurrentFrame = reached;
            if (time + 1e-6 < st.Length) return;
            if (!ended)
            {
                ended = true; // "setOnEnd" applies once, as the clip reaches its end
                for (int i = 0; i < st.EndParameters.Length; i++) values[st.EndParameters[i]] = st.EndValues[i];
            }
            if (st.Then < 0) { time = st.Length; return; }
            Enter(st.Then);
            dt = 0;
        }
    }

    private void FireEvents(AnimationClipState st, int frame)
    {
        var evs = st.Events;
        for (int i = 0; i < evs.Length; i++)
        {
            if (evs[i].Frame > frame) break;
            if (evs[i].Frame == frame) Owner.Send(evs[i].Call, this);
        }
    }

    private void ShowFrame()
    {
        if (ctl == null || state < 0 || target == null) return;
        var frames = ctl.States[state].Frames;
        var s = frames[Math.Clamp(CurrentFrame, 0, frames.Length - 1)];
        target.ShowSprite(s);
    }

    private ISpriteTarget FindTarget() => (ISpriteTarget)Get<SpriteRenderer>() ?? Get<ISpriteTarget>();

    private void ReportUnknown(string what, string name)
    {
        if (ctl == null) return; // the missing controller was already reported
        lock (reported)
        {
            if (!reported.Add((ctl.Name + "/" + what, name))) return;
        }
        Log.Warn($"animator on '{Owner.Name}': controller '{ctl.Name}' has no {what} '{name}'");
    }
}
