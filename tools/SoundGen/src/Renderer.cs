namespace SoundGen;

/// <summary>
/// Turns a parsed song into finished samples in -1..1.
///
/// Looping songs are played three times through without a break, so that the notes still
/// ringing at the end of one pass and the echo's repeats carry into the next; one whole pass
/// is then cut from the middle. Because every voice depends only on its own note-on time,
/// the cut piece is exactly periodic and its last sample runs into its first as any two
/// neighbouring samples do. The cut is placed, within the first few milliseconds of the
/// song, where that step is smallest and the wave is near zero.
///
/// Cues are played once and end when the last voice and the echo have died away.
/// </summary>
internal static class Renderer
{
    public const int SampleRate = 22050;

    /// <summary>How far (in samples) past the top of the song a loop's cut may be moved.</summary>
    public const int MaxLoopShift = 1024;

    public static double[] Render(Song song)
    {
        var steps = SongParser.Flatten(song);
        int stepCount = steps[0].Length;
        double sps = song.SamplesPerStep(SampleRate);
        long passLength = (long)Math.Round(stepCount * sps);
        if (passLength < 2) throw new InvalidOperationException($"{song.Name}: the song is too short to render");

        int passes = song.Loop ? 3 : 1;
        var voices = Schedule(song, steps, sps, passLength, passes);

        long bufferLength;
        int shiftWindow = 0;
        int fadeLength = SampleRate / 100;
        if (song.Loop)
        {
            shiftWindow = (int)Math.Min(MaxLoopShift, passLength / 8);
            bufferLength = 2 * passLength + shiftWindow + 1;
        }
        else
        {
            long lastVoice = voices.Count == 0 ? 1 : voices.Max(v => v.End(SampleRate));
            long natural = lastVoice + EchoTail(song, sps);
            long cap = Math.Max(1, passLength + (long)(song.MaxTail * SampleRate));
            bufferLength = Math.Min(natural, cap);
            // A ring-out cut short by the cap fades away rather than stopping.
            if (natural > cap) fadeLength = (int)Math.Min(SampleRate * 3 / 20, bufferLength / 4);
        }

        var dry = new double[bufferLength];
        var send = new double[bufferLength];
        foreach (var voice in voices) voice.Render(dry, send, SampleRate);
        Echo.Apply(dry, send, EchoDelay(song, sps), song.Echo);

        double[] output;
        if (song.Loop)
        {
            int shift = BestLoopShift(dry, passLength, shiftWindow);
            output = new double[passLength];
            Array.Copy(dry, passLength + shift, output, 0, passLength);
        }
        else
        {
            output = dry;
            FadeOutEnd(output, fadeLength);
        }
        if (song.Drive > 0)
        {
            Normalize(output, 1.0);
            for (int i = 0; i < output.Length; i++) output[i] = SoftClip(song.Drive * output[i]);
        }
        Normalize(output, song.Level);
        return output;
    }

    /// <summary>
    /// Walks every channel's steps and turns them into voices. A new note, a drum hit or a
    /// rest lets go of whatever the channel holds; the released voice keeps ringing through
    /// its release while the next one starts, so nothing is ever cut off mid-wave.
    /// </summary>
    private static List<Voice> Schedule(Song song, Step[][] steps, double sps, long passLength, int passes)
    {
        var voices = new List<Voice>();
        int stepCount = steps[0].Length;
        for (int c = 0; c < song.Channels.Count; c++)
        {
            var channel = song.Channels[c];
            var held = new List<Voice>();
            for (int pass = 0; pass < passes; pass++)
            {
                for (int j = 0; j < stepCount; j++)
                {
                    var step = steps[c][j];
                    long at = pass * passLength + (long)Math.Round(j * sps);
                    switch (step.Kind)
                    {
                        case StepKind.Hold:
                            break;
                        case StepKind.Rest:
                            Release(held, at);
                            break;
                        case StepKind.Glide when held.Count == 1 && !held[0].IsDrum:
                            held[0].Glides.Add((at, step.Note));
                            break;
                        case StepKind.Note:
                        case StepKind.Glide:
                            Release(held, at);
                            held.Add(Start(voices, channel, channel.Instrument!, step.Note, step.Velocity, step.Arp, at, false));
                            break;
                        case StepKind.Drum:
                            Release(held, at);
                            foreach (var layer in step.Drum!.Layers)
                                held.Add(Start(voices, channel, layer.Instrument, layer.Note, layer.Velocity * step.Velocity, null, at, true));
                            break;
                    }
                }
            }
            // A cue lets go of its keys when its last step is over; a loop's held notes run
            // on past the end of the buffer, where nobody listens.
            if (!song.Loop) Release(held, passLength);
        }
        return voices;
    }

    private static Voice Start(List<Voice> voices, Channel channel, Instrument inst, int note, double velocity, int[]? arp, long at, bool drum)
    {
        var voice = new Voice
        {
            Instrument = inst,
            Start = at,
            Note = note,
            Velocity = velocity,
            Arp = arp,
            ChannelVolume = channel.Volume,
            EchoSend = channel.EchoSend,
            IsDrum = drum,
        };
        voices.Add(voice);
        return voice;
    }

    private static void Release(List<Voice> held, long at)
    {
        foreach (var voice in held) voice.Off = at;
        held.Clear();
    }

    private static int EchoDelay(Song song, double sps) =>
        Math.Max(1, (int)Math.Round(song.Echo.DelaySeconds is double s ? s * SampleRate : song.Echo.DelaySteps * sps));

    /// <summary>Samples until the echo's repeats have fallen below -60 dB.</summary>
    private static long EchoTail(Song song, double sps)
    {
        bool anySend = song.Channels.Any(c => c.EchoSend > 0);
        if (!anySend || song.Echo.Mix == 0) return 1;
        double fb = song.Echo.Feedback * (1 - song.Echo.Damp * 0.5);
        int repeats = 1;
        for (double level = song.Echo.Mix; level > 0.001 && repeats < 1000; level *= fb) repeats++;
        return (long)repeats * EchoDelay(song, sps);
    }

    /// <summary>
    /// Offset into the middle pass at which to cut the loop: the candidate whose first
    /// sample is closest both to the sample that will precede it when looping and to zero.
    /// </summary>
    public static int BestLoopShift(double[] buffer, long passLength, int window)
    {
        int best = 0;
        double bestScore = double.MaxValue;
        for (int o = 0; o < Math.Max(1, window); o++)
        {
            double first = buffer[passLength + o];
            double last = buffer[2 * passLength + o - 1];
            double score = Math.Abs(first - last) + 0.25 * Math.Abs(first);
            if (score < bestScore)
            {
                bestScore = score;
                best = o;
            }
        }
        return best;
    }

    private static void FadeOutEnd(double[] samples, int length)
    {
        length = Math.Min(length, samples.Length);
        for (int i = 0; i < length; i++)
        {
            double x = (double)(i + 1) / length; // reaches exactly zero on the last sample
            double gain = 1 - x;
            samples[samples.Length - length + i] *= gain * gain;
        }
    }

    /// <summary>A smooth tanh-like curve: unchanged near zero, flattening towards ±1.</summary>
    public static double SoftClip(double x)
    {
        if (x >= 3) return 1;
        if (x <= -3) return -1;
        double x2 = x * x;
        return x * (27 + x2) / (27 + 9 * x2);
    }

    private static void Normalize(double[] samples, double level)
    {
        double peak = 0;
        foreach (double s in samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak == 0) return;
        double gain = level / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
