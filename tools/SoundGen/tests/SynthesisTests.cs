/*
 * Checks the synthesis by measuring what comes out of it. Most tests write a small song as text,
 * parse it, render it and then examine pitch, peak, length or loudness; the loop test also
 * quantizes, since its seam is judged in 16-bit units. The math functions are compared directly
 * with System.Math.
 */
using SoundGen;
using Xunit;

public class SynthesisTests
{
    /// <summary>
    /// Exp2 gets a relative tolerance because its results run from 2^-20 to 2^20, while a sine
    /// stays within 1 and can use an absolute one. The uneven step sizes make most points fall
    /// between whole numbers.
    /// </summary>
    [Fact]
    public void DeterministicMathMatchesTheLibrary()
    {
        for (double x = -20; x <= 20; x += 0.0137)
            Assert.Equal(Math.Pow(2, x), DetMath.Exp2(x), Math.Pow(2, x) * 1e-12);
        for (double c = -3; c <= 3; c += 0.00731)
            Assert.Equal(Math.Sin(2 * Math.PI * c), DetMath.SinCycles(c), 1e-12);
    }

    /// <summary>Frequency from the mean spacing of upward zero crossings.</summary>
    private static double MeasureHz(double[] samples, int from, int to)
    {
        // Crossings enclose one period fewer than their count: at samples 100, 200 and 300 there
        // are 2 periods in 200 samples. The window must hold at least two crossings.
        int first = -1, last = -1, count = 0;
        for (int i = from + 1; i < to; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                if (first < 0) first = i;
                last = i;
                count++;
            }
        }
        return (count - 1) * (double)Renderer.SampleRate / (last - first);
    }

    /// <summary>
    /// The tolerance of 0.3 percent is far below a semitone (about 6 percent), so a neighbouring
    /// note fails.
    /// </summary>
    [Theory]
    [InlineData("sine", "A4", "", 440.0)]
    [InlineData("triangle", "C5", "", 523.25)]
    [InlineData("pulse", "A2", "duty=0.25", 110.0)]
    [InlineData("saw", "E3", "", 164.81)]
    [InlineData("sine", "A4", "sweep=12 sweepmax=12", 880.0)] // a full octave up, then held there
    public void NotesSoundAtTheirPitch(string wave, string note, string settings, double hz)
    {
        // The sweep climbs 12 semitones per second and is capped at 12, so it arrives after one
        // second, exactly where the measured window opens.
        var song = SongParser.Parse("t", $"""
            kind cue
            tempo 60
            steps 1
            inst x {wave} env=0.001,0.01,1,0.01 {settings}
            channel c x
            pattern a
            c: {note} - -
            play a
            """);
        var samples = Renderer.Render(song);
        // Measure over the last second, after any sweep has finished.
        Assert.Equal(hz, MeasureHz(samples, Renderer.SampleRate, 2 * Renderer.SampleRate), hz * 0.003);
    }

    /// <summary>
    /// The second step begins after one second and its glide takes 0.2 seconds. The first window
    /// therefore closes at one second, and the second opens at 1.5, well after the target is
    /// reached. Starting at sample 2000 leaves out the attack.
    /// </summary>
    [Fact]
    public void GlideEndsOnItsTarget()
    {
        var song = SongParser.Parse("t", """
            kind cue
            tempo 60
            steps 1
            inst x sine env=0.001,0.01,1,0.01 glide=0.2
            channel c x
            pattern a
            c: A3 ~A4 -
            play a
            """);
        var samples = Renderer.Render(song);
        Assert.Equal(220.0, MeasureHz(samples, 2000, Renderer.SampleRate), 1.0);
        Assert.Equal(440.0, MeasureHz(samples, Renderer.SampleRate * 3 / 2, 3 * Renderer.SampleRate), 1.0);
    }

    /// <summary>
    /// Average jump between neighbouring samples, the yardstick for the seam; it needs at least two
    /// samples.
    /// </summary>
    private static double MeanStep(short[] pcm)
    {
        double sum = 0;
        for (int i = 1; i < pcm.Length; i++) sum += Math.Abs(pcm[i] - pcm[i - 1]);
        return sum / (pcm.Length - 1);
    }

    [Fact]
    public void LoopsJoinWithoutAClick()
    {
        // A square wave is still sounding at the end (its release and the echo ring on
        // into the top); cut naively, the seam would jump by most of full scale.
        var song = SongParser.Parse("t", """
            tempo 140
            echo delay=3 feedback=0.5 mix=0.5
            inst sq pulse env=0.001,0.1,0.8,0.3
            inst bass triangle env=0.001,0.1,0.8,0.05
            channel a sq echo=1
            channel b bass
            pattern p
            a: . - - - C5 - E5 - G5 - C6 - - - - -
            b: C2 - - - - - - - G2 - - - - - - -
            play p*2
            """);
        // The seam may be no larger than an ordinary step between samples, so going round the loop
        // is no rougher than the music itself.
        var pcm = WavFile.Quantize(Renderer.Render(song));
        Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= MeanStep(pcm),
            $"seam {Math.Abs(pcm[0] - pcm[^1])} vs mean step {MeanStep(pcm):F1}");
        // The 16-step pattern played twice gives 32 steps. The length is rounded once for the
        // whole song, not per step, and the ringing tail adds nothing to it.
        Assert.Equal((long)Math.Round(32 * song.SamplesPerStep(Renderer.SampleRate)), pcm.Length);
    }

    /// <summary>
    /// The envelope starts at 0 / attack, which makes the first sample exactly zero. The peak must
    /// equal the song's level to nine decimals, so the output is scaled to it.
    /// </summary>
    [Fact]
    public void CuesRiseFromAndFallBackToSilence()
    {
        var song = SongParser.Parse("t", """
            kind cue
            tempo 600
            echo delay=0.05s feedback=0.4 mix=0.5
            inst x pulse env=0.0005,0.05,0.7,0.05
            channel c x echo=1
            pattern a
            c: C5 - - -
            play a
            """);
        var samples = Renderer.Render(song);
        Assert.Equal(0.0, samples[0]);
        Assert.Equal(0.0, samples[^1]);
        Assert.Equal(song.Level, samples.Max(Math.Abs), 9);
        // The held note, its release and the echo's repeats are all there, then it stops.
        double seconds = samples.Length / (double)Renderer.SampleRate;
        Assert.InRange(seconds, 0.15, 0.8);
    }

    /// <summary>
    /// The triangle decays to nothing within about 0.2 seconds and sets the peak, while the quiet
    /// sine carries on beneath it. Squeezing the peak lifts the sine relative to it, so at the same
    /// 0.8 peak the RMS must rise by over 20 percent.
    /// </summary>
    [Fact]
    public void DriveSqueezesPeaksButKeepsTheLevel()
    {
        // Both songs come from one template, so drive is the only difference between them.
        string source(double drive) => $"""
            kind cue
            tempo 120
            level 0.8
            drive {drive}
            inst x triangle env=0.001,0.2,0,0.05
            inst y sine env=0.2,0.1,1,0.05 vol=0.1
            channel a x
            channel b y
            pattern p
            a: A2 - - -
            b: A5 - - -
            play p
            """;
        var plain = Renderer.Render(SongParser.Parse("t", source(0)));
        var driven = Renderer.Render(SongParser.Parse("t", source(3)));
        Assert.Equal(0.8, driven.Max(Math.Abs), 9);
        double Rms(double[] s) => Math.Sqrt(s.Sum(v => v * v) / s.Length);
        Assert.True(Rms(driven) > Rms(plain) * 1.2);
    }
}
