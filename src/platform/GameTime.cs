namespace Heliox.Platform;

/// <summary>
/// The clocks of the game. Game time advances by the frame time multiplied by the time scale; at a
/// time scale of 0 it stands still, no physics step is due, and every wait in game time holds.
/// Unscaled time always advances by the real frame time.
/// </summary>
public sealed class GameTime
{
    /// <summary>The fixed length of one physics step, in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Game seconds since the engine started.</summary>
    public float Now => (float)GameTimeExact;

    /// <summary>Game seconds since the start, in full precision (for waits that must land on the frame a timed routine would).</summary>
    public double NowExact => GameTimeExact;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public float Delta { get; internal set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDelta { get; internal set; }

    public float Unscaled => (float)UnscaledTimeExact;

    /// <summary>Length of a physics step (what a physics-step callback should use as its frame time).</summary>
    public float PhysicsDelta => PhysicsStep;

    /// <summary>Multiplies the passing of game time; 0 stops motion and waits, 1 is normal.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    /// <summary>Frames run so far, counting the current one (the first frame is 1).</summary>
    public long FrameCount { get; internal set; }

    public long PhysicsStepCount { get; internal set; }

    /// <summary>
    /// The part of a physics step (0 to 1) that the accumulated game time holds after this frame's steps: how far
    /// the picture lies between the last two physics steps. Set once a frame, after the physics steps.
    /// </summary>
    public float PhysicsAlpha { get; internal set; }

    /// <summary>True while physics-step callbacks and contact handlers run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal double GameTimeExact;
    internal double UnscaledTimeExact;
    internal double PhysicsAccumulator;
    private float scale = 1f;
}
