using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Traps;

/// <summary>
/// The timed hazards as their templates build them, in a code room with the real hero: lasers, the travelling
/// electric emitter, knives, pendulums and flamethrowers. Frames are 1/60 s; the hero stands still unless moved.
/// </summary>
public class HazardTests
{
    private static PropsRig.World RoomWith(Action<Scene> place, bool fx = true, float heroX = 0, int hearts = 8) => PropsRig.Start(
        new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, s => { s.Place("ObjectPool", 0, 0); place(s); }, heroX)),
        "scene_a", r => { r.fxActive = fx; r.totalHearts = 8; r.hearts = hearts; });

    /// <summary>The frames (counted from the room's first) at which <paramref name="o"/> changed its active flag, over <paramref name="frames"/> frames.</summary>
    private static List<int> Toggles(PropsRig.World w, Func<bool> state, int frames, Action<int> each = null)
    {
        var changes = new List<int>();
        bool last = state();
        for (int f = 2; f <= frames; f++)
        {
            w.Run(1);
            each?.Invoke(f);
            if (state() == last) continue;
            last = state();
            changes.Add(f);
        }
        return changes;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_laser_comes_on_after_two_or_three_seconds_then_is_on_three_and_off_three_and_hurts_only_while_on(bool fx)
    {
        var w = RoomWith(s => s.Place("Laser", 0, 0), fx);
        var beam = w.Part("Laser/Beam");
        var glows = new[] { w.Part("Laser/GlowBottom"), w.Part("Laser/GlowTop") };
        int hearts = w.Record.hearts;
        var hitFrames = new List<int>();
        var changes = Toggles(w, () => beam.ActiveSelf, 60 * 17, f =>
        {
            if (w.Record.hearts < hearts) hitFrames.Add(f);
            hearts = w.Record.hearts;
        });

        // First on 2 or 3 s after the room loads (frame 120 or 180, the room's first being 1), then every 3 s exactly.
        Assert.True(changes[0] is 120 or 180, string.Join(",", changes));
        Assert.True(changes.Count >= 4, string.Join(",", changes));
        for (int i = 1; i < changes.Count; i++) Assert.Equal(180, changes[i] - changes[i - 1]);
        Assert.All(glows, g => Assert.True(g.ActiveSelf));

        // The hero standing in the beam is hurt only during its on halves (at most once per 140 frames).
        Assert.NotEmpty(hitFrames);
        foreach (int f in hitFrames)
        {
            int on = changes.Where((c, i) => i % 2 == 0 && c <= f).DefaultIfEmpty(-1).Max();
            Assert.True(on >= 0 && f - on <= 180, $"hit at frame {f} while the beam was off ({string.Join(",", changes)})");
        }
        Assert.Equal(fx ? (changes.Count + 1) / 2 : 0, w.Sounds.Count("hum"));
    }

    [Fact]
    public void An_armed_electric_emitter_travels_fires_once_three_seconds_later_for_two_seconds_and_switches_itself_off()
    {
        var w = RoomWith(s => s.Place("ElectricLaser", 200, 60));
        var emitter = w.Part("ElectricLaser/Emitter");
        var beam = w.Part("ElectricLaser/Emitter/Beam");
        float x0 = emitter.Position.X;
        w.Run(30);
        Assert.Equal(x0 + 30 * 20 / 60f, emitter.Position.X, 2); // 20 units a second, to the right
        Assert.False(beam.ActiveSelf);

        emitter.Get<ElectricLaserBehavior>().activateBeam();
        int fired = w.RunUntil(() => beam.ActiveSelf, 400);
        Assert.Equal(180, fired);
        Assert.Equal(1, w.Sounds.Count("zap"));
        int off = w.RunUntil(() => !emitter.ActiveSelf, 400);
        Assert.Equal(120, off);
        Assert.False(beam.ActiveSelf);
        w.Run(300);
        Assert.Equal(1, w.Sounds.Count("zap"));
    }

    [Fact]
    public void An_emitter_beyond_its_right_bound_faces_left_on_the_next_frame_and_turns_back_at_the_left_one()
    {
        var w = RoomWith(s => s.Place("ElectricLaser", 200, 60));
        var emitter = w.Part("ElectricLaser/Emitter");
        emitter.Position = new Vector2(260, 60); // 12 units past 'Right'
        w.Run(1);
        Assert.Equal(-1, emitter.LocalScale.X);
        float before = emitter.Position.X;
        w.Run(60);
        Assert.True(emitter.Position.X < before);
        // Travelling left, it turns at 'Left' (x 152) and comes back.
        Assert.NotEqual(-1, w.RunUntil(() => emitter.LocalScale.X == 1, 60 * 8));
        Assert.InRange(emitter.Position.X, 151f, 152.5f);
    }

    [Fact]
    public void A_knife_stays_out_three_or_four_seconds_then_pulls_back_and_thrusts_every_two_seconds_with_a_sound_and_blood_each_time()
    {
        var w = RoomWith(s => s.Place("Knife", 100, 0));
        var blade = w.Part("Knife/Blade");
        var knife = w.Part("Knife").Get<knifeObstacleBehavior>();
        Assert.Equal(102, blade.Position.X, 3); // out from the start
        var changes = Toggles(w, () => knife.Revealed, 60 * 13);
        Assert.True(changes[0] is 180 or 240, string.Join(",", changes));
        for (int i = 1; i < changes.Count; i++) Assert.Equal(120, changes[i] - changes[i - 1]);
        Assert.Equal(changes.Count, w.Sounds.Count("thrust"));
        // Blood at each thrust: the pool made pieces for them.
        int thrusts = changes.Count / 2;
        var pieces = w.Find("ObjectPool").Children.Where(c => c.Get<BloodBehavior>() != null).ToList();
        Assert.True(thrusts > 0 && pieces.Count >= 3, $"{pieces.Count} blood pieces after {thrusts} thrusts");

        // The blade travels at 240 units a second between its two places (24 units apart): 6 frames.
        bool was = knife.Revealed;
        w.RunUntil(() => knife.Revealed != was, 130);
        Assert.Equal(was ? 102f : 78f, blade.Position.X, 3);
        w.Run(6);
        Assert.Equal(was ? 78f : 102f, blade.Position.X, 3);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void A_pendulum_swings_about_its_bottom_and_swishes_each_time_it_passes_it(bool fx, int swishes)
    {
        var w = RoomWith(s => s.Place("Pendulum", 100, 60), fx);
        var swing = w.Part("Pendulum/Swing");
        float min = 0, max = 0;
        var swishFrames = new List<float>();
        int count = 0;
        for (int f = 0; f < 60 * 8 - 10; f++)
        {
            w.Run(1);
            min = MathF.Min(min, swing.Rotation);
            max = MathF.Max(max, swing.Rotation);
            if (w.Sounds.Count("swish") > count)
            {
                count = w.Sounds.Count("swish");
                swishFrames.Add(swing.Rotation);
            }
        }
        // About 50 degrees to each side of the bottom.
        Assert.InRange(max, 45f, 55f);
        Assert.InRange(min, -55f, -45f);
        Assert.Equal(swishes, count);
        Assert.All(swishFrames, r => Assert.InRange(r, -5f, 5f));
    }

    /// <summary>A stand-in for the pool's flame puff: a bare object, so the puffs can be counted.</summary>
    private static void WithPuffs(Scene s) => s.Find("ObjectPool").Get<ObjectPool>().flame = new SceneObject("Puff");

    private static void Burst(SceneObject nozzle, int amount)
    {
        var thrower = nozzle.Get<FlamethroverBehavior>();
        thrower.default_ammount = thrower.ammount = amount;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void A_flamethrower_idles_four_seconds_then_sends_its_burst_a_tenth_of_a_second_apart_while_it_fires(int amount)
    {
        var w = RoomWith(s =>
        {
            WithPuffs(s);
            Burst(s.Place("Flamethrower", 100, 0), amount);
        });
        var nozzle = w.Part("Flamethrower");
        var thrower = nozzle.Get<FlamethroverBehavior>();
        var pool = w.Find("ObjectPool");
        int Puffs() => pool.Children.Count(c => c.Name.StartsWith("Puff"));

        int firing = w.RunUntil(() => thrower.Firing, 60 * 8);
        Assert.True(firing + 1 is 300 or 360, $"fired at frame {firing + 1}"); // the 1 or 2 s delay, then 4 s idle
        Assert.Equal(1, nozzle.Get<Animator>().GetInt("AnimState"));
        Assert.True(w.Part("Flamethrower/Fire").ActiveSelf);
        var puffFrames = new List<int>();
        for (int f = 1; f <= 120; f++)
        {
            int before = Puffs();
            w.Run(1);
            if (Puffs() > before) puffFrames.Add(f);
        }
        Assert.Equal(Enumerable.Range(1, amount).Select(k => 6 * k), puffFrames);
        Assert.Equal(amount, w.Sounds.Count("flamer"));
        Assert.Equal(0, nozzle.Get<Animator>().GetInt("AnimState"));
        // The puffs face the way the nozzle faces and leave from its mouth.
        Assert.All(pool.Children.Where(c => c.Name.StartsWith("Puff")), p => Assert.Equal(new Vector2(112, 6), p.Position));
    }

    [Fact]
    public void A_burst_longer_than_the_firing_time_runs_on_after_the_refill()
    {
        var w = RoomWith(s =>
        {
            WithPuffs(s);
            Burst(s.Place("Flamethrower", 100, 0), 30);
        });
        var thrower = w.Part("Flamethrower").Get<FlamethroverBehavior>();
        var pool = w.Find("ObjectPool");
        w.RunUntil(() => thrower.Firing, 60 * 8);
        // 30 puffs take 3 s, a firing 2 s: after 20 puffs the refill at its end hands the running chain 30 more,
        // so 50 leave before the next firing.
        w.Run(60 * 6 - 1);
        Assert.Equal(50, pool.Children.Count(c => c.Name.StartsWith("Puff")));
    }
}
