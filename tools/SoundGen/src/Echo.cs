namespace SoundGen;

/// <summary>A single-tap feedback delay whose repeats grow a little darker each time round.</summary>
internal static class Echo
{
    /// <summary>Mixes the repeats of <paramref name="send"/> into <paramref name="output"/>.</summary>
    public static void Apply(double[] output, double[] send, int delay, EchoSettings settings)
    {
        if (settings.Mix == 0) return;
        var line = new double[send.Length];
        double keep = 1 - settings.Damp;
        double tone = 0;
        for (int n = 0; n < send.Length; n++)
        {
            double back = n >= delay ? line[n - delay] : 0;
            tone += (back - tone) * keep;
            line[n] = send[n] + settings.Feedback * tone;
            output[n] += settings.Mix * tone;
        }
    }
}
