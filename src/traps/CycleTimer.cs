namespace Heliox.Game;

/// <summary>
/// One wait of a repeating cycle (hazards, shines), in seconds of game time, counted down by the behaviour's own frame step.
/// A cycle that runs for the room's whole life this way makes no routine objects, so steady play allocates
/// nothing. A wait started in frame N with n frames' worth of seconds ends in frame N + n, as a timed routine's
/// would; the map screen's time scale of 0 stops it.
/// </summary>
internal struct CycleTimer
{
    /// <summary>Sums of 1/60 s frames land a hair short of whole seconds; this keeps "wait 3 s" at frame 180.</summary>
    private const float Tolerance = 1e-4f;

    private float left;
    private long startFrame;

    /// <summary>A wait is under way.</summary>
    public bool Running { get; private set; }

    /// <summary>Starts a wait of <paramref name="seconds"/> in frame <paramref name="frame"/>; it counts from the next frame on.</summary>
    public void Start(float seconds, long frame)
    {
        left = seconds;
        startFrame = frame;
        Running = true;
    }

    public void Stop() => Running = false;

    /// <summary>Counts <paramref name="delta"/> seconds off; true once, in the step where the wait ends.</summary>
    public bool Step(float delta, long frame)
    {
        if (!Running || frame == startFrame) return false;
        left -= delta;
        if (left > Tolerance) return false;
        Running = false;
        return true;
    }
}
