using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// A wave that spreads over the picture from a point and fades: put it on the main camera's object and
/// call <see cref="Emit"/>. Each live ripple is handed to the host every frame as a
/// <see cref="RippleWave"/> (centre, radius, strength, width in screen pixels); the host bends the
/// finished low-resolution frame with it (see <see cref="RippleField"/>). Ripples age in game time and
/// end after <see cref="duration"/> seconds; at most <see cref="DrawList.MaxRipples"/> play at once
/// (a new one then replaces the oldest).
/// </summary>
public sealed class ScreenRipple : Behaviour, IDrawable
{
    /// <summary>Screen pixels the wave front travels per second.</summary>
    public float speed = 160f;
    /// <summary>Seconds a ripple lasts; its strength falls to 0 over that time.</summary>
    public float duration = 0.8f;
    /// <summary>Largest displacement at the start, in screen pixels.</summary>
    public float strength = 3f;
    /// <summary>Width of the wave front, in screen pixels.</summary>
    public float width = 10f;

    private readonly Vector3[] waves = new Vector3[DrawList.MaxRipples]; // x, y (screen pixels), age
    private int count;

    public int ActiveCount => count;

    /// <summary>Starts a ripple at a point of the view: (0, 0) bottom-left, (1, 1) top-right; none while the player switched ripples off.</summary>
    public void Emit(Vector2 viewportPoint)
    {
        if (!Engine.Host.Ripple) return;  // the player switched ripples off
        var w = new Vector3(viewportPoint.X * ScreenSize.Width, (1f - viewportPoint.Y) * ScreenSize.Height, 0);
        if (count < waves.Length) { waves[count++] = w; return; }
        int oldest = 0;
        for (int i = 1; i < count; i++) if (waves[i].Z > waves[oldest].Z) oldest = i;
        waves[oldest] = w;
    }

    protected internal override void Tick()
    {
        float dt = Time.Delta;
        for (int i = 0; i < count;)
        {
            waves[i].Z += dt;
            if (waves[i].Z >= duration) { waves[i] = waves[--count]; continue; }
            i++;
        }
    }

    protected internal override void OnDisabled() => count = 0;

    public void Draw(DrawList list)
    {
        for (int i = 0; i < count; i++)
        {
            var w = waves[i];
            float fade = duration > 0 ? 1f - w.Z / duration : 0f;
            list.AddRipple(new RippleWave { X = w.X, Y = w.Y, Radius = w.Z * speed, Strength = strength * fade, Width = width });
        }
    }
}
