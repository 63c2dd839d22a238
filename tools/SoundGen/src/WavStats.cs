namespace SoundGen;

/// <summary>Level and seam figures of one file, in sample units (full scale = 32768).</summary>
internal readonly record struct WavStats(
    int Count, double Rms, int Peak, int Clipped, double MeanStep, int First, int Last, int Seam)
{
    public double RmsDb => Db(Rms);
    public double PeakDb => Db(Peak);
    /// <summary>Jump from the last sample back to the first, in units of the mean step.</summary>
    public double SeamRatio => MeanStep > 0 ? Seam / MeanStep : (Seam == 0 ? 0 : double.PositiveInfinity);

    private static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude / 32768) : double.NegativeInfinity;

    public static WavStats Measure(short[] pcm)
    {
        if (pcm.Length == 0) return new WavStats(0, 0, 0, 0, 0, 0, 0, 0);
        double sumSquares = 0, sumSteps = 0;
        int peak = 0, clipped = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            int s = pcm[i];
            sumSquares += (double)s * s;
            int a = Math.Abs(s);
            peak = Math.Max(peak, a);
            if (a >= 32767) clipped++;
            if (i > 0) sumSteps += Math.Abs(s - pcm[i - 1]);
        }
        double meanStep = pcm.Length > 1 ? sumSteps / (pcm.Length - 1) : 0;
        int first = pcm[0], last = pcm[^1];
        return new WavStats(pcm.Length, Math.Sqrt(sumSquares / pcm.Length), peak, clipped, meanStep,
            first, last, Math.Abs(first - last));
    }
}
