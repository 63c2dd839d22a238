/*
 * Runs particle emitters and screen ripples through whole engine frames and checks the quads and
 * waves that reach the picture. Trail builds the common room, a "Hero" at (100, 40) carrying one
 * emitter, and each test overrides the settings it cares about. Expected values come from simple
 * motion over a known number of 1/60 s frames. The last test plays a fuller room and measures that
 * a warmed-up frame allocates no memory.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the allocation measurements here
/// do not overlap with those of other classes in it.
/// </summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class EffectsTests
{
    private static Engine Trail(ulong seed, out ParticleEmitter emitter, Action<ParticleEmitter> setup = null)
    {
        // A lambda cannot capture an out parameter, so the emitter is kept in a local and handed
        // out after Build, which has run the room by then.
        ParticleEmitter em = null;
        var e = GfxWorld.Build(s =>
        {
            // At 45 a second for 0.4 s about 18 particles live at once, so the cap of 32 does not
            // interfere unless a test changes these numbers.
            em = new ParticleEmitter
            {
                emissionRate = 45, lifetime = 0.4f, startSpeedMin = 20, startSpeedMax = 60, direction = 90, spread = 120,
                sprite = s.Engine.Content.GetSprite("dots:d3"), maxParticles = 32,
            };
            // Runs after the defaults, so it can override them, and before the emitter joins the
            // scene, so no particle starts with the old values.
            setup?.Invoke(em);
            var o = new SceneObject("Hero") { LocalPosition = new Vector2(100, 40) };
            o.AddBehaviour(em);
            s.Add(o);
        }, seed);
        emitter = em;
        return e;
    }

    /// <summary>
    /// Collects one entry per quad per frame, so a particle that lives 20 frames is counted about
    /// 20 times. The emitter is the room's only drawable, which is why the items need no filtering.
    /// </summary>
    private static List<(float, float, float, float)> Record(Engine e, int frames)
    {
        var seen = new List<(float, float, float, float)>();
        var hero = e.Scene.Find("Hero");
        for (int i = 0; i < frames; i++)
        {
            hero.LocalPosition += new Vector2(1.5f, 0); // the trail is left behind as the hero runs
            e.Run(1);
            foreach (var c in e.Picture().Items) seen.Add((c.X, c.Y, c.ScaleX, c.Tint.A));
        }
        return seen;
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        var a = Record(Trail(7, out _), 90);
        var b = Record(Trail(7, out _), 90);
        var c = Record(Trail(8, out _), 90);
        // Guards the comparison below: two empty recordings would be equal as well.
        Assert.True(a.Count > 200, $"only {a.Count} particle quads drawn");
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Particles_fly_their_direction_fall_fade_and_die_at_their_lifetime()
    {
        var e = Trail(1, out var em, p =>
        {
            // One burst particle with no spread and equal speed limits leaves nothing to chance,
            // so its path can be computed by hand.
            p.emissionRate = 0; p.burst = 1; p.spread = 0; p.direction = 0; p.startSpeedMin = p.startSpeedMax = 60;
            p.gravity = new Vector2(0, -100); p.lifetime = 0.5f; p.startSize = 2; p.endSize = 0;
        });
        e.Run(15); // a quarter of a second
        var q = Assert.Single(e.Picture().Items.ToArray());
        Assert.InRange(q.X, 114f, 116f);   // 60 units/s to the right for 0.25 s
        // The fall is half of 100 * 0.25 * 0.25, about 3.1 units below the start at 40; the range
        // leaves room for stepwise integration.
        Assert.InRange(q.Y, 33f, 38f);     // and falling
        Assert.InRange(q.ScaleX, 0.95f, 1.05f); // halfway from size 2 to 0
        Assert.InRange(q.Tint.A, 0.45f, 0.55f);
        // 31 frames are about 0.517 s, just past the lifetime of 0.5 s, so the check does not rest
        // on rounding at the exact end.
        e.Run(16);
        Assert.Equal(0, e.Picture().Count);
        Assert.Equal(0, em.AliveCount);
    }

    [Fact]
    public void Flip_mirrors_the_emission_direction()
    {
        foreach (var flipped in new[] { false, true })
        {
            var e = Trail(3, out var em, p =>
            {
                p.playOnStart = false; p.direction = 30; p.spread = 20; p.gravity = Vector2.Zero;
            });
            // Flip comes before Play, and playOnStart is off, so every particle is emitted with
            // the side already chosen. Around 30 degrees all of them go right and up; mirrored
            // they go left and still up, which the check on Y confirms.
            em.Flip(flipped);
            em.Play();
            e.Run(20);
            var xs = e.Picture().Items.ToArray().Select(c => c.X - 100).ToArray();
            Assert.NotEmpty(xs);
            Assert.All(xs, x => Assert.True(flipped ? x <= 0 : x >= 0, $"x offset {x} with flip {flipped}"));
            Assert.All(e.Picture().Items.ToArray(), c => Assert.True(c.Y >= 40));
        }
    }

    [Fact]
    public void Stop_ends_emission_a_full_array_skips_and_time_scale_zero_freezes()
    {
        // Ten frames at 600 a second ask for about 100 particles, but 16 fit, and a lifetime of 10
        // s means none dies to make room.
        var e = Trail(5, out var em, p => { p.emissionRate = 600; p.lifetime = 10; p.maxParticles = 16; });
        e.Run(10);
        Assert.Equal(16, em.AliveCount);
        // Clear alone would not do: an emitter still playing would fill the array again in the ten
        // frames that follow.
        em.Stop();
        em.Clear();
        e.Run(10);
        Assert.Equal(0, em.AliveCount);

        em.Play();
        // One frame emits about 10 particles, below the cap of 16, so any emission during the
        // freeze would show in the count.
        e.Run(1);
        int n = em.AliveCount;
        var before = e.Picture().Items.ToArray().Select(c => (c.X, c.Y)).ToArray();
        e.Time.Scale = 0;
        e.Run(30);
        Assert.Equal(n, em.AliveCount);
        Assert.Equal(before, e.Picture().Items.ToArray().Select(c => (c.X, c.Y)).ToArray());
    }

    [Fact]
    public void Non_looping_emitter_emits_for_its_duration_only()
    {
        // The lifetime of 5 s outlasts the one second that is run, so the particles alive at the
        // end are all those ever emitted.
        var e = Trail(2, out var em, p => { p.looping = false; p.duration = 0.5f; p.emissionRate = 60; p.lifetime = 5; p.maxParticles = 100; });
        e.Run(60);
        Assert.False(em.IsPlaying);
        Assert.InRange(em.AliveCount, 29, 31); // 60 a second for half a second
    }

    [Fact]
    public void Ripple_spreads_from_its_point_fades_and_ends()
    {
        ScreenRipple ripple = null;
        var e = GfxWorld.Build(s =>
        {
            var cam = new SceneObject(Camera.MainName);
            cam.AddBehaviour<Camera>();
            ripple = cam.AddBehaviour(new ScreenRipple { speed = 120, duration = 0.5f, strength = 4, width = 8 }) as ScreenRipple;
            s.Add(cam);
        });
        // The point is a fraction of the view with y upward, while the wave is in screen pixels
        // with y downward: 0.25 * 256 = 64 and (1 - 0.75) * 144 = 36.
        ripple.Emit(new Vector2(0.25f, 0.75f));
        e.Run(15);
        var w = Assert.Single(e.Picture().Ripples.ToArray());
        Assert.Equal((64f, 36f), (w.X, w.Y)); // a quarter across, a quarter down from the top
        // After 0.25 s the front has travelled 120 * 0.25 = 30, and half of the duration has taken
        // half of the strength, 4 to 2.
        Assert.Equal(30f, w.Radius, 2);
        Assert.Equal(2f, w.Strength, 2);

        var waves = e.Picture().Ripples;
        Assert.Equal(Vector2.Zero, RippleField.Displacement(waves, 64, 36));      // the centre is still
        Assert.Equal(Vector2.Zero, RippleField.Displacement(waves, 64 + 50, 36)); // far outside the front
        // 34 pixels from the centre lies within the front's width of 8 around radius 30. The point
        // shares the centre's row, so the push is outward along x only.
        var onFront = RippleField.Displacement(waves, 64 + 30 + 4, 36);         // just outside the front's middle
        Assert.True(onFront.X > 1f && MathF.Abs(onFront.Y) < 1e-4f, $"displacement {onFront}");

        e.Run(15);
        Assert.Equal(0, e.Picture().RippleCount);
        Assert.Equal(0, ripple.ActiveCount);
    }

    [Fact]
    public void With_ripples_switched_off_none_starts()
    {
        ScreenRipple ripple = null;
        var e = GfxWorld.Build(s =>
        {
            var cam = new SceneObject(Camera.MainName);
            cam.AddBehaviour<Camera>();
            ripple = cam.AddBehaviour<ScreenRipple>();
            s.Add(cam);
        });
        ((HeadlessHost)e.Host).Ripple = false;
        ripple.Emit(new Vector2(0.5f, 0.5f));
        e.Run(2);
        // Checks the behaviour and the picture separately, so a ripple that is kept but merely not
        // drawn fails too.
        Assert.Equal((0, 0), (ripple.ActiveCount, e.Picture().RippleCount));
    }

    [Fact]
    public void Steady_play_allocates_nothing_per_frame()
    {
        var e = GfxWorld.Build(s =>
        {
            var c = s.Engine.Content;
            var cam = new SceneObject(Camera.MainName);
            cam.AddBehaviour<Camera>();
            cam.AddBehaviour<ScreenRipple>();
            s.Add(cam);
            var hero = s.Add("Hero", new SpriteRenderer(), new Animator { controller = "walker" }, new EventCounter(), new ParticleEmitter { sprite = c.GetSprite("dots:d1") });
            hero.LocalPosition = new Vector2(120, 60);
            var ground = new SceneObject("Ground") { LocalPosition = new Vector2(0, 64) };
            // The tile array has one entry per cell, 30 * 4 = 120.
            ground.AddBehaviour(new TileGrid { tileset = "dots", columns = 4, width = 30, height = 4, tiles = Enumerable.Repeat(3, 120).ToArray() });
            s.Add(ground);
            s.Add("Sky", new ScrollingTexture { sprite = c.GetSprite("dots:d7"), size = new Vector2(256, 144) });
        });
        var anim = e.Scene.Find("Hero").Get<Animator>();
        var sky = e.Scene.Find("Sky").Get<ScrollingTexture>();
        var ripple = e.Scene.Find(Camera.MainName).Get<ScreenRipple>();
        int state = anim.ParameterIndex("AnimState");
        // Keeps the room busy in a fixed pattern: the animation state changes every 20 frames, the
        // sky scrolls in each one and a ripple starts every 30.
        void Frame(int i)
        {
            anim.SetInt(state, (i / 20) % 2);
            sky.offset = new Vector2(i * 0.01f, 0);
            if (i % 30 == 0) ripple.Emit(new Vector2(0.5f, 0.5f));
            e.RunFrame(GfxWorld.Frame);
        }
        for (int i = 0; i < 120; i++) Frame(i); // warm up: lists grow to the room's needs
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Counting on from 120 continues the pattern, so the measured half repeats state changes
        // and ripples that the warm-up has already been through.
        for (int i = 120; i < 240; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // An empty picture would pass the allocation check trivially.
        Assert.True(e.Picture().Count > 50);
    }
}
