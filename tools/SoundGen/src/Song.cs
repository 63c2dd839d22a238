namespace SoundGen;

internal enum SoundKind { Music, Cue }

/// <summary>One parsed source file: everything needed to render one WAV.</summary>
internal sealed class Song
{
    public required string Name { get; init; }
    public SoundKind Kind { get; set; } = SoundKind.Music;
    public bool Loop { get; set; } = true;
    public double Tempo { get; set; } = 120;
    public int StepsPerBeat { get; set; } = 4;
    /// <summary>Peak level the finished file is scaled to (1.0 = full scale).</summary>
    public double Level { get; set; } = 0.85;
    /// <summary>Soft saturation of the mix before levelling: 0 = none, 2-4 = a firm squeeze on the peaks.</summary>
    public double Drive { get; set; }
    /// <summary>Longest ring-out (release and echo) a cue may keep after its last step, in seconds.</summary>
    public double MaxTail { get; set; } = 1.0;
    public EchoSettings Echo { get; set; } = new();

    public Dictionary<string, Instrument> Instruments { get; } = new();
    public Dictionary<string, Drum> Drums { get; } = new();
    public List<Channel> Channels { get; } = new();
    public Dictionary<string, Pattern> Patterns { get; } = new();
    public List<PatternUse> Order { get; } = new();

    public double SamplesPerStep(int sampleRate) => sampleRate * 60.0 / (Tempo * StepsPerBeat);
}

internal sealed class EchoSettings
{
    /// <summary>Delay in steps; used when <see cref="DelaySeconds"/> is not set.</summary>
    public double DelaySteps { get; set; } = 3;
    public double? DelaySeconds { get; set; }
    public double Feedback { get; set; } = 0.35;
    public double Mix { get; set; } = 0.35;
    /// <summary>0 = bright repeats, towards 1 = each repeat darker.</summary>
    public double Damp { get; set; } = 0.3;
}

internal enum Wave { Pulse, Triangle, Saw, Sine, Noise }

internal sealed class Instrument
{
    public required string Name { get; init; }
    public Wave Wave { get; set; }
    public double Duty { get; set; } = 0.5;
    public double Attack { get; set; } = 0.005;
    public double Decay { get; set; } = 0.1;
    public double Sustain { get; set; } = 0.7;
    public double Release { get; set; } = 0.08;
    public double Volume { get; set; } = 0.5;
    /// <summary>Vibrato depth in semitones, speed in Hz, and the wait before it fades in.</summary>
    public double VibDepth { get; set; }
    public double VibRate { get; set; } = 5.5;
    public double VibDelay { get; set; } = 0.15;
    /// <summary>Pitch sweep in semitones per second, stopped once it has moved SweepMax semitones.</summary>
    public double Sweep { get; set; }
    public double SweepMax { get; set; } = 96;
    /// <summary>Time a ~glide takes to reach its target note, in seconds.</summary>
    public double Glide { get; set; } = 0.06;
    /// <summary>Chord-arpeggio stepping rate in Hz.</summary>
    public double ArpRate { get; set; } = 40;
    /// <summary>Duty-cycle wobble: depth (added to duty) and speed in Hz.</summary>
    public double PwmDepth { get; set; }
    public double PwmRate { get; set; } = 0.5;
    /// <summary>Second oscillator detuned by this many cents (0 = single oscillator).</summary>
    public double Detune { get; set; }
    /// <summary>One-pole low-pass cut-off in Hz (0 = off).</summary>
    public double Lowpass { get; set; }
    /// <summary>Noise only: the short 93-step LFSR loop, metallic rather than hissy.</summary>
    public bool ShortNoise { get; set; }
}

/// <summary>A named hit that can be played on any channel: one or more instrument layers at fixed notes.</summary>
internal sealed class Drum
{
    public required string Name { get; init; }
    public List<DrumLayer> Layers { get; } = new();
}

internal readonly record struct DrumLayer(Instrument Instrument, int Note, double Velocity);

internal sealed class Channel
{
    public required string Name { get; init; }
    public Instrument? Instrument { get; set; }
    public double Volume { get; set; } = 1.0;
    /// <summary>How much of this channel is sent to the echo.</summary>
    public double EchoSend { get; set; }
}

internal enum StepKind { Hold, Rest, Note, Glide, Drum }

/// <summary>What one channel does at one step.</summary>
internal readonly record struct Step(StepKind Kind, int Note = 0, double Velocity = 1.0, int[]? Arp = null, Drum? Drum = null)
{
    public static readonly Step Hold = new(StepKind.Hold);
    public static readonly Step Rest = new(StepKind.Rest);

    public Step Transposed(int semitones) =>
        Kind is StepKind.Note or StepKind.Glide ? this with { Note = Note + semitones } : this;
}

internal sealed class Pattern
{
    public required string Name { get; init; }
    public int DeclaredAtLine { get; init; }
    public Dictionary<Channel, List<Step>> Lines { get; } = new();

    public int Length => Lines.Count == 0 ? 0 : Lines.Values.Max(l => l.Count);
}

/// <summary>One transposed pattern inside a stack.</summary>
internal readonly record struct PatternPart(Pattern Pattern, int Transpose);

/// <summary>
/// One slot of the play order: patterns sounding together, each with its own transposition.
/// The slot lasts as long as its longest pattern; shorter ones repeat to fill it.
/// </summary>
internal sealed record PatternUse(IReadOnlyList<PatternPart> Parts)
{
    public int Length => Parts.Max(p => p.Pattern.Length);
}
