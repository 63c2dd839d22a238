using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// Sends out small sprites that fly, fall and fade: the hero's jump trail, sparks, dust.
///
/// Lifecycle: the particle array (<see cref="maxParticles"/> slots) is made once at creation; nothing is
/// allocated while playing. When enabled with <see cref="playOnStart"/> it starts playing. Each frame step
/// (game time, so a time scale of 0 freezes it) ages and moves the living particles, then emits
/// <see cref="emissionRate"/> new ones per second while playing (a non-looping emitter stops after
/// <see cref="duration"/> seconds). <see cref="Play"/> also sends out <see cref="burst"/> at once;
/// <see cref="Stop"/> ends emission and lets the living particles run out; <see cref="Clear"/> removes them.
/// When the array is full new particles are skipped.
///
/// Direction: <see cref="direction"/> in degrees counter-clockwise from +x, spread evenly over
/// <see cref="spread"/> degrees. <see cref="Flip"/> mirrors it left-right (the object's own scale does not).
/// Speeds, angles and nothing else are drawn from the engine's seeded random source, so a run replays exactly.
/// With <see cref="worldSpace"/> particles stay where they were emitted when the object moves; without it they move with it
/// (drawn with the object's drawn position, see <see cref="Interpolation"/>).
/// Size and colour go from their start to their end values over each particle's life; with
/// <see cref="frames"/> the picture steps through them over the life, else <see cref="sprite"/>, else a plain pixel.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IDrawable
{
    public bool playOnStart = true;
    public bool looping = true;
    /// <summary>Seconds a non-looping emitter emits for.</summary>
    public float duration = 1f;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 20f;
    /// <summary>Particles sent out at once by <see cref="Play"/>.</summary>
    public int burst;
    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 0.5f;
    public float startSpeedMin = 10f, startSpeedMax = 20f;
    public float direction = 90f;
    public float spread = 30f;
    /// <summary>Acceleration in world units per second² (y up).</summary>
    public Vector2 gravity = new(0, -60f);
    public float startSize = 1f, endSize = 0f;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public Sprite sprite;
    public Sprite[] frames;
    public int maxParticles = 64;
    public bool worldSpace = true;
    public string sortingLayer = "Effects";
    public int order;

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private bool playing;
    private bool flipped;
    private float emitted;   // fractional particles owed
    private float playTime;
    private SortingLayerSlot layer;
    private DrawnPositionSlot drawn;

    public bool IsPlaying => playing;
    public int AliveCount => alive;
    public bool IsFlipped => flipped;

    protected internal override void OnCreate()
    {
        particles = new Particle[Math.Max(0, maxParticles)];
    }

    protected internal override void OnEnabled()
    {
        layer.IndexOf(sortingLayer, Engine);
        if (playOnStart) Play();
    }

    protected internal override void OnDisabled()
    {
        playing = false;
        alive = 0;
    }

    /// <summary>Starts (or restarts) emission, sending out the burst at once.</summary>
    public void Play()
    {
        playing = true;
        playTime = 0;
        emitted = 0;
        for (int i = 0; i < burst; i++) Emit();
    }

    /// <summary>Ends emission; living particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every living particle.</summary>
    public void Clear() => alive = 0;

    /// <summary>Mirrors the emission direction left-right (true) or restores it (false).</summary>
    public void Flip(bool mirrored) => flipped = mirrored;

    protected internal override void Tick()
    {
        float dt = Time.Delta;
        if (dt <= 0) return;

        var g = gravity * dt;
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive]; // keep the living ones packed
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!playing) return;
        float span = dt;
        if (!looping)
        {
            span = Math.Min(dt, duration - playTime);
            playTime += dt;
            if (playTime >= duration) playing = false;
            if (span <= 0) return;
        }
        emitted += emissionRate * span;
        while (emitted >= 1f)
        {
            emitted -= 1f;
            Emit();
        }
    }

    private void Emit()
    {
        if (alive >= particles.Length) return;
        float half = spread * 0.5f;
        float angle = direction + Random.Range(-half, half);
        if (flipped) angle = 180f - angle;
        float speed = Random.Range(startSpeedMin, startSpeedMax);
        float rad = angle * (MathF.PI / 180f);
        particles[alive++] = new Particle
        {
            Position = worldSpace ? Owner.Position : Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed,
            Age = 0,
            Life = lifetime > 0 ? lifetime : 0.0001f,
        };
    }

    public void Draw(DrawList list)
    {
        if (alive == 0) return;
        var origin = worldSpace ? Vector2.Zero : drawn.Of(Owner);
        long key = DrawList.MakeSortKey(layer.IndexOf(sortingLayer, Engine), order);
        int frameCount = frames?.Length ?? 0;
        for (int i = 0; i < alive; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.Age / p.Life;
            var s = frameCount > 0 ? frames[Math.Min((int)(t * frameCount), frameCount - 1)] : sprite;
            float size = startSize + (endSize - startSize) * t;
            var c = Color.Lerp(startColor, endColor, t);
            if (c.A <= 0 || size == 0) continue;
            var pos = origin + p.Position;
            var cmd = new DrawCommand
            {
                Space = DrawSpace.World, X = pos.X, Y = pos.Y,
                ScaleX = size, ScaleY = size, Tint = c, SortKey = key,
            };
            if (s != null)
            {
                cmd.Texture = s.Texture;
                cmd.SrcX = s.X; cmd.SrcY = s.Y; cmd.SrcW = s.W; cmd.SrcH = s.H;
                cmd.PivotX = s.PivotX; cmd.PivotY = s.PivotY;
            }
            else
            {
                cmd.Texture = TextureTable.WhitePixel;
                cmd.SrcW = cmd.SrcH = 1;
                cmd.PivotX = cmd.PivotY = 0.5f;
            }
            list.Add(cmd);
        }
    }
}
