using System.Text.Json;
using Heliox.Tests.Graphics;
using Xunit;
using Xunit.Abstractions;

namespace Heliox.Tests.Presentation;

/// <summary>
/// The desktop program plays a room in a window on a virtual display while the sound library writes what it
/// mixes to a WAV file instead of a sound card; the recording must hold the room's theme, from its first
/// moments to the end of the run, at the level the game sets.
/// </summary>
[Collection(nameof(WindowTests))]
public class RecordedSoundTests(ITestOutputHelper log) : IDisposable
{
    private const int Frames = 240;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "heliox-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_first_room_plays_the_alpha_theme_into_a_recording_as_long_as_the_run()
    {
        var content = PresentationRun.CopyOfContent(dir);
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={wav}\n");
        var (code, output) = PresentationRun.Window(new[] { ("ALSOFT_CONF", conf), ("ALSOFT_DRIVERS", "wave") },
            "--content", content, "--room", "scene_0", "--save-dir", Path.Combine(dir, "save"), "--frames", $"{Frames}");
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.True(File.Exists(wav), $"the sound library wrote no recording:\n{output}");

        var rec = WavSamples.Read(wav);
        var heard = rec.Mono();
        double rms = Rms(heard, 0, heard.Length);
        Assert.True(rms > 0.02, $"the recording is silent: root-mean-square level {rms:0.0000} over {rec.Seconds:0.00} s\n{output}");
        // Frames are 1/60 s of real time; the device opens before the first one and closes after the last.
        Assert.True(rec.Seconds >= Frames / 60.0 * 0.95, $"the recording lasts {rec.Seconds:0.00} s, the run {Frames / 60.0:0.00} s");

        // Which theme is it? Each looping music file is laid over the recording's last stretch at every delay
        // up to 2.5 s; the room's theme must fit far better than any other.
        var themes = MusicFiles(content).ToDictionary(f => f, f => Resample(WavSamples.Read(Path.Combine(content, "sounds", f)), rec.Rate));
        var fits = themes.ToDictionary(t => t.Key, t => BestDelay(heard, t.Value, rec.Rate));
        var report = string.Join("\n", fits.OrderByDescending(f => f.Value.Correlation).Select(f => $"  {f.Key}: {f.Value}"));
        log.WriteLine($"recorded {rec.Seconds:0.00} s at {rec.Rate} Hz, {rec.Channels} channels, level {rms:0.000}; fits:\n{report}");
        var alpha = fits["alpha_intro.wav"];
        Assert.True(alpha.Correlation > 0.95, $"the recording does not match the alpha theme:\n{report}");
        Assert.True(fits.Where(f => f.Key != "alpha_intro.wav").All(f => f.Value.Correlation < 0.5), $"another theme fits the recording too:\n{report}");
        Assert.True(alpha.Delay < rec.Rate, $"the theme starts {alpha.Delay / (double)rec.Rate:0.00} s into the recording:\n{report}");

        // From its start to the end of the run the theme plays on unbroken, at full volume: every quarter second
        // fits the theme at the same delay and the same scale. The sound library that comes with the program
        // mixes a one-channel sound at full volume into each of two channels at about 0.6 of its level, so the
        // record's fade-in level (0.7) would show as about 0.42 and the theme playing twice at once as about 1.2.
        var theme = themes["alpha_intro.wav"];
        int quarter = rec.Rate / 4;
        var gains = new List<double>();
        for (int at = alpha.Delay + quarter / 8; at + quarter <= heard.Length - quarter / 2; at += quarter)
        {
            double c = Correlation(heard, at, theme, at - alpha.Delay, quarter, out double gain);
            Assert.True(c > 0.95, $"at {at / (double)rec.Rate:0.00} s the recording no longer fits the theme (correlation {c:0.000}):\n{report}");
            gains.Add(gain);
        }
        Assert.True(gains.Count >= 12, $"only {gains.Count} quarter seconds of the theme were recorded");
        var scales = string.Join(", ", gains.Select(g => g.ToString("0.000")));
        log.WriteLine($"scales every quarter second: {scales}");
        Assert.True(gains.Max() < gains.Min() * 1.1, $"the theme's level changes during the run: scales {scales}");
        Assert.True(gains.Min() > 0.5 && gains.Max() < 0.75, $"the theme does not play at full volume: scales {scales}");
    }

    private readonly record struct Fit(int Delay, double Correlation, double Gain)
    {
        public override string ToString() => $"correlation {Correlation:0.000} at a delay of {Delay} samples, scale {Gain:0.000}";
    }

    /// <summary>The looping music files of the sound list.</summary>
    private static IEnumerable<string> MusicFiles(string content)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "sounds", "sounds.json")));
        return doc.RootElement.GetProperty("sounds").EnumerateObject()
            .Where(s => s.Value.GetProperty("kind").GetString() == "music" && s.Value.GetProperty("loop").GetBoolean())
            .Select(s => s.Name).ToList();
    }

    /// <summary>
    /// The delay (in samples of the recording) at which the theme best fits the half second ending a quarter
    /// second before the recording's end: searched an eighth of the rate at a time, then sample by sample.
    /// </summary>
    private static Fit BestDelay(float[] heard, float[] theme, int rate)
    {
        int window = rate / 2, at = heard.Length - rate / 4 - window, most = Math.Min(at, rate * 5 / 2);
        const int coarse = 8;
        var h = Decimate(heard, coarse);
        var t = Decimate(theme, coarse);
        int best = 0;
        double bestC = double.MinValue;
        for (int d = 0; d * coarse <= most; d++)
        {
            double c = Correlation(h, at / coarse, t, at / coarse - d, window / coarse, out _);
            if (c > bestC) (bestC, best) = (c, d * coarse);
        }
        var fit = new Fit(0, double.MinValue, 0);
        for (int d = Math.Max(0, best - 2 * coarse); d <= Math.Min(most, best + 2 * coarse); d++)
        {
            double c = Correlation(heard, at, theme, at - d, window, out double gain);
            if (c > fit.Correlation) fit = new Fit(d, c, gain);
        }
        return fit;
    }

    /// <summary>
    /// Normalised correlation of <paramref name="n"/> samples of <paramref name="a"/> from <paramref name="ai"/> with
    /// <paramref name="b"/> from <paramref name="bi"/>, and the scale that best turns b into a.
    /// </summary>
    private static double Correlation(float[] a, int ai, float[] b, int bi, int n, out double gain)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            double x = a[ai + i], y = b[bi + i];
            ab += x * y;
            aa += x * x;
            bb += y * y;
        }
        gain = bb > 0 ? ab / bb : 0;
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }

    private static double Rms(float[] x, int from, int n)
    {
        double s = 0;
        for (int i = from; i < from + n; i++) s += x[i] * x[i];
        return Math.Sqrt(s / n);
    }

    /// <summary>The sound's first channel at another rate, by straight lines between samples.</summary>
    private static float[] Resample(WavSamples w, int rate)
    {
        var src = w.Mono();
        var r = new float[(int)((long)src.Length * rate / w.Rate)];
        double step = (double)w.Rate / rate;
        for (int i = 0; i < r.Length; i++)
        {
            double p = i * step;
            int k = (int)p;
            float f = (float)(p - k);
            r[i] = k + 1 < src.Length ? src[k] * (1 - f) + src[k + 1] * f : src[k];
        }
        return r;
    }

    /// <summary>Averages of <paramref name="k"/> samples at a time.</summary>
    private static float[] Decimate(float[] x, int k)
    {
        var r = new float[x.Length / k];
        for (int i = 0; i < r.Length; i++)
        {
            float s = 0;
            for (int j = 0; j < k; j++) s += x[i * k + j];
            r[i] = s / k;
        }
        return r;
    }
}
