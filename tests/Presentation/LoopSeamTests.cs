using System.Text.Json;
using Heliox.Tests.Graphics;
using Xunit;

namespace Heliox.Tests.Presentation;

/// <summary>
/// The sounds that loop (every file <c>sounds.json</c> marks so) join their last sample to their first without a
/// click: the jump across the seam is no bigger than the steps the sound takes from sample to sample around it.
/// </summary>
public class LoopSeamTests
{
    private static string Sounds => Path.Combine(GfxWorld.RealContent, "sounds");

    /// <summary>Every file the sound list marks as looping, with the length and rate it gives.</summary>
    public static TheoryData<string, int, int> LoopingSounds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Sounds, "sounds.json")));
        var data = new TheoryData<string, int, int>();
        int rate = doc.RootElement.GetProperty("sampleRate").GetInt32();
        foreach (var s in doc.RootElement.GetProperty("sounds").EnumerateObject())
            if (s.Value.GetProperty("loop").GetBoolean()) data.Add(s.Name, s.Value.GetProperty("samples").GetInt32(), rate);
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopingSounds))]
    public void A_looping_sound_has_no_click_at_its_seam(string file, int samples, int rate)
    {
        var wav = WavSamples.Read(Path.Combine(Sounds, file));
        Assert.True((wav.Frames, wav.Rate) == (samples, rate),
            $"{file}: the file has {wav.Frames} samples at {wav.Rate} Hz, sounds.json says {samples} at {rate} Hz");
        var seam = Seam.Measure(wav.Mono());
        Assert.True(seam.Clean, $"{file}: {seam}");
    }

    /// <summary>The seam measure itself tells a clean loop from a click.</summary>
    [Theory]
    [InlineData("whole cycles of a tone", 10_000, 0f, true)]
    [InlineData("a tone cut a quarter of the way into a cycle", 10_025, 0f, false)]
    [InlineData("a tone that ends raised by a fifth of full scale", 10_000, 0.2f, false)]
    public void The_seam_measure_tells_a_clean_loop_from_a_click(string what, int length, float stepUp, bool clean)
    {
        // 220.5 Hz at 22,050 Hz: a cycle is exactly 100 samples.
        var x = new float[length];
        for (int i = 0; i < length; i++)
            x[i] = 0.5f * MathF.Sin(2 * MathF.PI * i / 100f) + (i >= length / 2 ? stepUp : 0f);
        var seam = Seam.Measure(x);
        Assert.True(seam.Clean == clean, $"{what}: {seam}");
    }

    /// <summary>The jump from the last sample to the first against the root-mean-square step within 512 samples of the seam.</summary>
    private readonly record struct Seam(float Jump, float TypicalStep)
    {
        /// <summary>The most a seam may jump: three typical steps, and never less than two steps of 16-bit sound.</summary>
        public bool Clean => Jump <= 3 * TypicalStep + 2 / 32768f;

        public static Seam Measure(float[] x)
        {
            int n = x.Length, near = Math.Min(512, n / 2 - 1);
            double sum = 0;
            for (int i = 0; i < near; i++)
            {
                float head = x[i + 1] - x[i], tail = x[n - 1 - i] - x[n - 2 - i];
                sum += head * head + tail * tail;
            }
            return new Seam(Math.Abs(x[0] - x[n - 1]), (float)Math.Sqrt(sum / (2 * near)));
        }

        public override string ToString() =>
            $"the seam jumps {Jump * 32768:0} (in 16-bit steps), the typical step near it is {TypicalStep * 32768:0.0}";
    }
}
