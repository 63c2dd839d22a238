namespace Heliox.Platform;

/// <summary>The playback rates a sound device can honour, shared by every backend and by the engine's clocks of sources.</summary>
public static class AudioPitch
{
    /// <summary>Slowest rate: an octave down.</summary>
    public const float Min = 0.5f;

    /// <summary>Fastest rate: an octave up.</summary>
    public const float Max = 2f;

    /// <summary>Sums of 1/60 s frames land a hair short of whole seconds; this keeps a 0.5 s clip ending on frame 30.</summary>
    internal const double TimeEpsilon = 1e-7;

    /// <summary>The rate clamped to what devices play; a rate that is not a number plays as recorded.</summary>
    public static float Clamp(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, Min, Max);
}
