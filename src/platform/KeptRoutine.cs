namespace Heliox.Platform;

/// <summary>
/// A timed routine that its behaviour keeps and starts again and again without allocating, for the common shape
/// "a first step, a wait of fixed seconds of game time, a last step". <see cref="Steps"/> hands out a run to start
/// at once (<c>StartRoutine(kept.Steps())</c>); it runs exactly as the iterator
/// <c>first(); yield return Wait.Seconds(seconds); last();</c> would, in the same place of the frame. A run
/// started while an earlier one has not ended (a last step that starts its own routine again, or two starts in a
/// row) runs beside it on a second kept run, as a fresh iterator would. Runs, and the engine's record of each, are
/// made the first time they are needed and kept for the behaviour's life, so steady play allocates nothing.
/// </summary>
public sealed class KeptRoutine
{
    private readonly Action first, last;
    private readonly float seconds;
    private readonly List<Run> runs = new(1);

    /// <param name="seconds">the wait between the two steps, in seconds of game time</param>
    /// <param name="last">the step after the wait</param>
    /// <param name="first">the step run at the start, before the wait (none when null)</param>
    public KeptRoutine(float seconds, Action last, Action first = null)
    {
        ArgumentNullException.ThrowIfNull(last);
        this.seconds = seconds;
        this.last = last;
        this.first = first;
    }

    /// <summary>Runs made so far (one in steady play; two where a run starts the next before it ends).</summary>
    public int Runs => runs.Count;

    /// <summary>A run from its start, for <see cref="Behaviour.StartRoutine"/>; start it before asking for another.</summary>
    public IEnumerator<Wait> Steps()
    {
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.Free)
            {
                r.state = 0;
                return r;
            }
        }
        var run = new Run(this);
        runs.Add(run);
        return run;
    }

    /// <summary>One run of the routine: its place in the steps and the engine's record of it, both kept.</summary>
    internal sealed class Run : IEnumerator<Wait>
    {
        private readonly KeptRoutine kept;
        internal int state;
        private Routine record;

        internal Run(KeptRoutine kept) { this.kept = kept; }

        /// <summary>Not waiting, not in a step and not on any behaviour's list of running routines.</summary>
        internal bool Free => record == null || (record.steps == null && !record.listed);

        /// <summary>The engine's record of this run on <paramref name="owner"/>, made once and reused.</summary>
        internal Routine RecordFor(Behaviour owner)
        {
            if (record == null || record.owner != owner) record = new Routine(owner, this);
            else record.steps = this;
            return record;
        }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    kept.first?.Invoke();
                    Current = Wait.Seconds(kept.seconds);
                    return true;
                case 1:
                    state = 2;
                    kept.last();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => state = 0;

        public void Dispose() { }
    }
}
