namespace SoundGen;

/// <summary>
/// The few transcendental functions the synthesiser needs, written with plain
/// additions and multiplications only. Runtime Math.Sin / Math.Pow may differ in
/// their last bit between CPUs and runtimes; these do not, so the WAV files come
/// out byte-identical on every machine.
/// </summary>
internal static class DetMath
{
    private const double Ln2 = 0.69314718055994530942;
    private const double TwoPi = 6.28318530717958647692;
    private const double Log2E = 1.44269504088896340736;

    /// <summary>2 to the power x.</summary>
    public static double Exp2(double x)
    {
        double whole = Math.Round(x);
        double y = (x - whole) * Ln2; // in [-ln2/2, ln2/2]
        double r = 1 + y * (1 + y * (1.0 / 2 + y * (1.0 / 6 + y * (1.0 / 24 + y * (1.0 / 120 + y * (1.0 / 720
                 + y * (1.0 / 5040 + y * (1.0 / 40320 + y * (1.0 / 362880 + y * (1.0 / 3628800 + y * (1.0 / 39916800)))))))))));
        return Math.ScaleB(r, (int)whole);
    }

    /// <summary>e to the power x.</summary>
    public static double Exp(double x) => Exp2(x * Log2E);

    /// <summary>Sine of a phase given in cycles (1.0 = one full turn).</summary>
    public static double SinCycles(double cycles)
    {
        double x = cycles - Math.Floor(cycles); // [0, 1)
        if (x > 0.5) x -= 1;                    // [-0.5, 0.5]
        if (x > 0.25) x = 0.5 - x;              // fold onto [-0.25, 0.25]
        else if (x < -0.25) x = -0.5 - x;
        double y = x * TwoPi;
        double y2 = y * y;
        return y * (1 - y2 / 6 * (1 - y2 / 20 * (1 - y2 / 42 * (1 - y2 / 72 * (1 - y2 / 110
                 * (1 - y2 / 156 * (1 - y2 / 210 * (1 - y2 / 272 * (1 - y2 / 342)))))))));
    }

    /// <summary>Frequency in Hz of a (possibly fractional) MIDI note number; A4 = 69 = 440 Hz.</summary>
    public static double NoteToHz(double note) => 440.0 * Exp2((note - 69) / 12);
}
