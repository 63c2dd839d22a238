using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The title's sky lives: its two star layers twinkle out of step (<see cref="starsA"/>, <see cref="starsB"/>), the
/// planet's lit limb (<see cref="planetLight"/>) swells and fades, and the station (<see cref="satellite"/>) drifts
/// on a slow loop about where it was placed, moving by whole pixels. Only these pictures move; the logo and the
/// menu are not touched. Everything follows the game time, so a run is the same every time.
///
/// Lifecycle: when first enabled it takes the satellite's start position; each frame it sets the three alphas and
/// the satellite's position.
/// </summary>
public sealed class TitleSky : Behaviour
{
    public SpriteRenderer starsA;
    public SpriteRenderer starsB;
    public SpriteRenderer planetLight;
    public SceneObject satellite;
    /// <summary>How far the satellite drifts from its start, in units, across and up and down.</summary>
    public Vector2 drift = new(10, 4);
    /// <summary>Seconds of one loop of the satellite's drift.</summary>
    public float driftPeriod = 40f;

    private Vector2 start;

    protected override void OnFirstEnabled()
    {
        if (satellite != null) start = satellite.LocalPosition;
    }

    protected override void Tick()
    {
        float t = Time.Now;
        Fade(starsA, 0.6f + 0.4f * MathF.Sin(t * MathF.Tau / 2.3f));
        Fade(starsB, 0.6f + 0.4f * MathF.Sin(t * MathF.Tau / 3.1f + 1.7f));
        Fade(planetLight, 0.55f + 0.45f * MathF.Sin(t * MathF.Tau / 7f));
        if (satellite == null || driftPeriod <= 0) return;
        float a = t * MathF.Tau / driftPeriod;
        var at = start + new Vector2(drift.X * MathF.Sin(a), drift.Y * MathF.Sin(2 * a));
        satellite.LocalPosition = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
    }

    private static void Fade(SpriteRenderer r, float alpha)
    {
        if (r != null) r.color = r.color with { A = alpha };
    }
}
