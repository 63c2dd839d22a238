using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A wait in game time kept in a behaviour's own fields and checked in its frame step: the timed waits that an
/// enemy starts again and again (its walk–pause rhythm, a sphere's life) make no new objects this way. Like a timed
/// routine it stands still while the game's time does; unlike one, it does not end when the object is switched
/// off, so the behaviours that use it start it again where they are switched on.
/// </summary>
internal struct Countdown
{
    private double due;
    private bool running;

    public bool Running => running;

    public void Start(GameTime time, float seconds)
    {
        due = time.NowExact + seconds;
        running = true;
    }

    public void Stop() => running = false;

    /// <summary>True once, in the first check at or after the end of the wait.</summary>
    public bool Done(GameTime time)
    {
        // Sums of 1/60 s frames land a hair short of whole seconds, as for the timed routines.
        if (!running || time.NowExact < due - 1e-7) return false;
        running = false;
        return true;
    }
}
