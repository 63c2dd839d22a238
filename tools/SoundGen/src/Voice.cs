namespace SoundGen;

/// <summary>
/// One sounding note: an oscillator with its envelope, from note-on until its release has
/// died away. Everything a voice does depends only on the time since its own note-on, so
/// the same note renders to the same samples wherever in the song it falls; that is what
/// makes a looped song repeat exactly.
/// </summary>
internal sealed class Voice
{
    public required Instrument Instrument { get; init; }
    public required long Start { get; init; }
    public required double Note { get; init; }
    public double Velocity { get; init; } = 1.0;
    public int[]? Arp { get; init; }
    /// <summary>Channel volume times note velocity times instrument volume is the voice's gain.</summary>
    public double ChannelVolume { get; init; } = 1.0;
    public double EchoSend { get; init; }
    public bool IsDrum { get; init; }

    /// <summary>Sample at which the key is let go; long.MaxValue while held.</summary>
    public long Off { get; set; } = long.MaxValue;

    /// <summary>Glides to other notes without a new attack, in time order.</summary>
    public List<(long At, double Target)> Glides { get; } = new();

    /// <summary>First sample after the voice has fallen silent.</summary>
    public long End(int sampleRate)
    {
        var inst = Instrument;
        long release = Off == long.MaxValue ? long.MaxValue : Off + Samples(inst.Release, sampleRate);
        if (inst.Sustain > 0) return release;
        long decayed = Start + Samples(inst.Attack + inst.Decay, sampleRate);
        return Math.Min(release, decayed);
    }

    private static long Samples(double seconds, int sampleRate) => (long)Math.Ceiling(seconds * sampleRate);

    /// <summary>Adds the voice to <paramref name="dry"/> and its echo share to <paramref name="send"/>.</summary>
    public void Render(double[] dry, double[] send, int sampleRate)
    {
        var inst = Instrument;
        long end = Math.Min(End(sampleRate), dry.Length);
        if (Start >= end) return;

        double sr = sampleRate;
        double gain = inst.Volume * Velocity * ChannelVolume;
        double offTime = Off == long.MaxValue ? double.MaxValue : (Off - Start) / sr;
        double offLevel = offTime == double.MaxValue ? 0 : HeldLevel(inst, offTime);
        double detuneRatio = inst.Detune != 0 ? DetMath.Exp2(inst.Detune / 1200) : 1;
        double lpCoef = inst.Lowpass > 0 ? 1 - DetMath.Exp(-2 * Math.PI * inst.Lowpass / sr) : 1;
        double sweepCap = inst.SweepMax;

        // Oscillators start at a zero crossing where the wave has one.
        double startPhase = inst.Wave == Wave.Saw ? 0.5 : 0;
        double phase = startPhase, phase2 = startPhase;
        int lfsr = 1;
        double noiseClock = 0;
        double noiseOut = 1;
        double lp = 0;

        double baseNote = Note;
        double glideFrom = Note, glideTo = Note;
        long glideStart = 0, glideLength = 0;
        int nextGlide = 0;

        double lastPitch = double.NaN, freq = 0;
        int arpLength = Arp?.Length ?? 0;

        for (long n = Start; n < end; n++)
        {
            double t = (n - Start) / sr;

            // Envelope: attack, decay, sustain while held; release from wherever it was.
            double env;
            if (t < offTime) env = HeldLevel(inst, t);
            else
            {
                double x = (t - offTime) / inst.Release;
                if (x >= 1) break;
                double fall = 1 - x;
                env = offLevel * fall * fall;
            }

            // Pitch: glides, sweep, arpeggio, vibrato, all in semitones.
            while (nextGlide < Glides.Count && Glides[nextGlide].At <= n)
            {
                glideFrom = baseNote;
                glideTo = Glides[nextGlide].Target;
                glideStart = n;
                glideLength = Math.Max(1, (long)(inst.Glide * sr));
                nextGlide++;
            }
            if (glideLength > 0)
            {
                long into = n - glideStart;
                baseNote = into >= glideLength ? glideTo : glideFrom + (glideTo - glideFrom) * into / glideLength;
            }
            double pitch = baseNote;
            if (inst.Sweep != 0)
            {
                double moved = inst.Sweep * t;
                if (moved > sweepCap) moved = sweepCap;
                else if (moved < -sweepCap) moved = -sweepCap;
                pitch += moved;
            }
            if (arpLength > 0) pitch += Arp![(int)(t * inst.ArpRate) % arpLength];
            if (inst.VibDepth > 0 && t > inst.VibDelay)
            {
                double since = t - inst.VibDelay;
                double fadeIn = since < 0.25 ? since / 0.25 : 1;
                pitch += inst.VibDepth * fadeIn * DetMath.SinCycles(inst.VibRate * since);
            }
            if (pitch != lastPitch)
            {
                lastPitch = pitch;
                freq = DetMath.NoteToHz(pitch);
            }

            double v;
            if (inst.Wave == Wave.Noise)
            {
                // The LFSR is clocked at eight times the note's frequency.
                noiseClock += Math.Min(freq * 8, sr * 4) / sr;
                while (noiseClock >= 1)
                {
                    noiseClock -= 1;
                    int bit = (lfsr ^ (lfsr >> (inst.ShortNoise ? 6 : 1))) & 1;
                    lfsr = (lfsr >> 1) | (bit << 14);
                    noiseOut = (lfsr & 1) == 0 ? 0.5 : -0.5;
                }
                v = noiseOut;
            }
            else
            {
                double f = Math.Clamp(freq, 1, sr * 0.45);
                double dt = f / sr;
                double duty = inst.Duty;
                if (inst.PwmDepth > 0)
                    duty = Math.Clamp(duty + inst.PwmDepth * DetMath.SinCycles(inst.PwmRate * t), 0.03, 0.97);
                v = Oscillator(inst.Wave, phase, dt, duty);
                phase += dt;
                if (phase >= 1) phase -= 1;
                if (detuneRatio != 1)
                {
                    double dt2 = Math.Min(dt * detuneRatio, 0.45);
                    v = 0.5 * (v + Oscillator(inst.Wave, phase2, dt2, duty));
                    phase2 += dt2;
                    if (phase2 >= 1) phase2 -= 1;
                }
            }

            double y = v * env * gain;
            if (lpCoef < 1)
            {
                lp += (y - lp) * lpCoef;
                y = lp;
            }
            dry[n] += y;
            if (EchoSend > 0) send[n] += y * EchoSend;
        }
    }

    /// <summary>Envelope level while the key is held, <paramref name="t"/> seconds after note-on.</summary>
    public static double HeldLevel(Instrument inst, double t)
    {
        if (t < inst.Attack) return t / inst.Attack;
        double intoDecay = t - inst.Attack;
        if (intoDecay < inst.Decay)
        {
            double rest = 1 - intoDecay / inst.Decay;
            return inst.Sustain + (1 - inst.Sustain) * rest * rest;
        }
        return inst.Sustain;
    }

    /// <summary>One sample of a wave at <paramref name="phase"/> (0..1), with its DC offset removed.</summary>
    private static double Oscillator(Wave wave, double phase, double dt, double duty)
    {
        switch (wave)
        {
            case Wave.Pulse:
            {
                double v = phase < duty ? 1.0 : -1.0;
                v += PolyBlep(phase, dt);
                double falling = phase - duty;
                if (falling < 0) falling += 1;
                v -= PolyBlep(falling, dt);
                return 0.5 * (v - (2 * duty - 1));
            }
            case Wave.Triangle:
            {
                double p = phase + 0.25;
                if (p >= 1) p -= 1;
                return 1 - 4 * Math.Abs(p - 0.5);
            }
            case Wave.Saw:
                return 0.5 * (2 * phase - 1 - PolyBlep(phase, dt));
            default:
                return DetMath.SinCycles(phase);
        }
    }

    /// <summary>Smooths the jump of a hard edge over two samples so high notes do not alias.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
