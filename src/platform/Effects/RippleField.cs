using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// How screen ripples bend the picture: a pixel near a wave front is drawn from a point pushed along
/// the line from the wave's centre, by a sine across the front's width (one crest and one trough, zero
/// at the front's middle and edges), scaled by the wave's strength. Waves add up. The host samples the
/// frame at (x, y) − <see cref="Displacement"/>.
/// </summary>
public static class RippleField
{
    /// <summary>Displacement in screen pixels at a point of the screen (pixels, y down).</summary>
    public static Vector2 Displacement(ReadOnlySpan<RippleWave> waves, float x, float y)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < waves.Length; i++)
        {
            ref readonly var w = ref waves[i];
            if (w.Strength <= 0 || w.Width <= 0) continue;
            float dx = x - w.X, dy = y - w.Y;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float ring = d - w.Radius;
            if (ring <= -w.Width || ring >= w.Width || d < 1e-3f) continue;
            float amount = w.Strength * MathF.Sin(MathF.PI * ring / w.Width);
            sum += new Vector2(dx / d, dy / d) * amount;
        }
        return sum;
    }
}
