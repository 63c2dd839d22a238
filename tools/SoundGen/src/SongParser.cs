/*
 * Turns the text of a song into a checked Song, and lays such a song out as one row of steps per
 * channel. Parse walks the text once, line by line: a line that starts with a name and a colon
 * adds steps to the open pattern, and other non-empty lines go to a directive handler. One Context
 * carries the state of the pass, namely the Song being filled, the current line number, the open
 * pattern and the set of patterns used so far. Because there is only one pass, instruments, drums,
 * channels and patterns have to be defined above the lines that refer to them. Finish must run
 * last, since unused patterns and the loop point can only be judged once the play order is
 * complete. Lay does the layout both for chained patterns during the parse and for Flatten
 * afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace SoundGen;

/// <summary>
/// Reads the line-based song language described in tools/SoundGen/README.md.
/// Anything it does not understand is an error with its line number: a typo must never
/// turn silently into a missing note.
/// </summary>
internal static partial class SongParser
{
    /// <summary>
    /// The name without its extension becomes the song's name, while the name with its extension is
    /// used only as the label in error messages.
    /// </summary>
    public static Song ParseFile(string path) =>
        Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path), Path.GetFileName(path));

    public static Song Parse(string name, string text, string? fileLabel = null)
    {
        var ctx = new Context(new Song { Name = name }, fileLabel ?? name);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Set before anything on the line is read, because Error takes its line number from
            // here. Counting starts at 1.
            ctx.Line = i + 1;
            // The comment goes first and the trim second, so a line holding only a comment becomes
            // empty and is skipped. Trim also drops the '\r' that Windows line ends leave after
            // the split on '\n'.
            string line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            // A directive such as "drum KICK LOW:C2" does not match, because the colon must follow
            // the first word directly. The keyword check sends a slip like "tempo: 120" to
            // Directive, where it is reported as an unknown directive instead of an unknown
            // channel.
            var patternLine = PatternLineRx().Match(line);
            if (patternLine.Success && !Directives.Contains(patternLine.Groups[1].Value))
                ctx.PatternLine(patternLine.Groups[1].Value, patternLine.Groups[2].Value);
            else
                ctx.Directive(line);
        }
        ctx.Finish();
        return ctx.Song;
    }

    /// <summary>
    /// Keep this in step with the switch in Context.Directive. It is consulted only for lines that
    /// have the shape of a channel line, so an ordinary directive missing here would still be
    /// recognised.
    /// </summary>
    private static readonly HashSet<string> Directives =
        ["kind", "loop", "tempo", "steps", "level", "drive", "tail", "echo", "inst", "drum", "channel", "pattern", "play"];

    /// <summary>
    /// Cuts at the first ';' wherever it stands. The language has no quoting, so a ';' cannot be
    /// part of a name or value.
    /// </summary>
    private static string StripComment(string line)
    {
        int at = line.IndexOf(';');
        return at < 0 ? line : line[..at];
    }

    [GeneratedRegex(@"^([A-Za-z_]\w*)\s*:(.*)$")]
    private static partial Regex PatternLineRx();

    /// <summary>
    /// Groups: 1 glide mark '~', 2 letter, 3 accidental, 4 octave of one digit with optional minus,
    /// 5 arpeggio offsets, 6 velocity in percent. "~F#3{3,7}:80" fills all six. NoteNumber and
    /// ParseToken read the groups by number, so a new group must not shift them.
    /// </summary>
    [GeneratedRegex(@"^(~)?([A-G])(#|b)?(-?\d)(?:\{(-?\d+(?:,-?\d+)*)\})?(?::(\d+))?$")]
    private static partial Regex NoteRx();

    [GeneratedRegex(@"^([A-Za-z_]\w*)(?::(\d+))?$")]
    private static partial Regex DrumRx();

    /// <summary>
    /// A pattern name with an optional signed transposition: "A-5" gives "A" and "-5". Names cannot
    /// contain '+' or '-' for this reason.
    /// </summary>
    [GeneratedRegex(@"^([A-Za-z_]\w*)([+-]\d+)?$")]
    private static partial Regex PlayRx();

    /// <summary>
    /// Accepts a minus sign on purpose of the callers' own check: "-2" passes here and is then
    /// refused as a count below 1.
    /// </summary>
    [GeneratedRegex(@"^(-?\d+)$")]
    private static partial Regex IntRx();

    /// <summary>MIDI number of a note name such as C4 (60), F#3 or Bb2; null if it is not one.</summary>
    public static int? NoteNumber(string text)
    {
        var m = NoteRx().Match(text);
        // Only a bare pitch counts, so text that also carries a glide mark, arpeggio or velocity
        // yields null even though the pattern matches it.
        if (!m.Success || m.Groups[1].Success || m.Groups[5].Success || m.Groups[6].Success) return null;
        return NoteFromParts(m.Groups[2].Value[0], m.Groups[3].Value, int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Octaves run from C to B and C4 is 60: (4 + 1) * 12 + 0. F#3 gives 48 + 6 = 54 and Bb2 gives
    /// 36 + 11 - 1 = 46. An accidental may cross the octave edge, so Cb4 is 59, the same as B3. The
    /// default arm stands for B, as the regex admits only A to G.
    /// </summary>
    private static int NoteFromParts(char letter, string accidental, int octave)
    {
        int semitone = letter switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11,
        };
        if (accidental == "#") semitone++;
        else if (accidental == "b") semitone--;
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>
    /// Holds everything one parse changes, so separate calls to Parse share no mutable state.
    /// </summary>
    private sealed class Context(Song song, string file)
    {
        public Song Song { get; } = song;
        public int Line { get; set; }
        /// <summary>
        /// The pattern that channel lines are added to, or null when none is open. Opening another
        /// pattern, a chain or a play line closes it for good; other directives leave it open, so
        /// they may stand between its lines.
        /// </summary>
        private Pattern? _pattern;
        /// <summary>
        /// Patterns named by a play line or by a chain. Finish reports the patterns that are
        /// missing from it.
        /// </summary>
        private readonly HashSet<Pattern> _used = new();
        /// <summary>
        /// Remembers an explicit loop line, so that a later kind line does not overwrite the
        /// choice.
        /// </summary>
        private bool _loopGiven;

        private SongFormatException Error(string message) => new(file, Line, message);

        public void Directive(string line)
        {
            // A null separator splits on any white space, so a setting must be written without
            // spaces inside it. The caller skips empty lines, which guarantees that words[0]
            // exists.
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string[] args = words[1..];
            switch (words[0])
            {
                case "kind":
                    Song.Kind = One(args, "kind") switch
                    {
                        "music" => SoundKind.Music,
                        "cue" => SoundKind.Cue,
                        var other => throw Error($"kind must be music or cue, not '{other}'"),
                    };
                    // The kind sets the default: music loops and a cue does not. An explicit loop
                    // line wins whether it comes before or after this one.
                    if (!_loopGiven) Song.Loop = Song.Kind == SoundKind.Music;
                    break;
                case "loop":
                    Song.Loop = One(args, "loop") switch
                    {
                        "yes" => true,
                        "no" => false,
                        var other => throw Error($"loop must be yes or no, not '{other}'"),
                    };
                    _loopGiven = true;
                    break;
                case "tempo":
                    Song.Tempo = Positive(One(args, "tempo"), "tempo");
                    break;
                case "steps":
                    Song.StepsPerBeat = (int)Positive(One(args, "steps"), "steps");
                    break;
                case "level":
                    Song.Level = Range(One(args, "level"), "level", 0.01, 1.0);
                    break;
                case "drive":
                    Song.Drive = Range(One(args, "drive"), "drive", 0, 8);
                    break;
                case "tail":
                    Song.MaxTail = Seconds(One(args, "tail"), "tail");
                    break;
                case "echo":
                    EchoDirective(args);
                    break;
                case "inst":
                    InstDirective(args);
                    break;
                case "drum":
                    DrumDirective(args);
                    break;
                case "channel":
                    ChannelDirective(args);
                    break;
                case "pattern":
                    PatternDirective(args);
                    break;
                case "play":
                    PlayDirective(args);
                    break;
                default:
                    throw Error($"unknown directive '{words[0]}'");
            }
        }

        private string One(string[] args, string what) =>
            args.Length == 1 ? args[0] : throw Error($"{what} takes exactly one value");

        /// <summary>
        /// The invariant culture makes "0.5" read the same on every machine. This number style has
        /// no thousands separator, so "1,5" is an error and not 15. The finite check keeps NaN and
        /// infinity out of the range tests that build on this method.
        /// </summary>
        private double Number(string text, string what) =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)
                ? v
                : throw Error($"{what}: '{text}' is not a number");

        private double Positive(string text, string what)
        {
            double v = Number(text, what);
            return v > 0 ? v : throw Error($"{what} must be greater than zero");
        }

        /// <summary>
        /// Both limits are allowed values.
        /// </summary>
        private double Range(string text, string what, double min, double max)
        {
            double v = Number(text, what);
            return v >= min && v <= max ? v : throw Error($"{what} must lie between {min} and {max}");
        }

        /// <summary>A time in seconds: plain numbers are seconds, a trailing "ms" means milliseconds.</summary>
        private double Seconds(string text, string what)
        {
            // "ms" is tested first because it also ends in 's'; in the other order "120ms" would
            // be cut to "120m" and refused. So "120ms" gives 0.12, while "2s" and "2" both give 2.
            double v = text.EndsWith("ms", StringComparison.Ordinal) ? Number(text[..^2], what) / 1000
                : text.EndsWith('s') ? Number(text[..^1], what)
                : Number(text, what);
            return v >= 0 ? v : throw Error($"{what} cannot be negative");
        }

        /// <summary>
        /// Collects key=value words into a dictionary, refusing unknown and repeated keys. Values
        /// are kept as raw text, and the caller checks them when it applies them.
        /// </summary>
        private Dictionary<string, string> KeyValues(IEnumerable<string> args, HashSet<string> allowed, string what)
        {
            var result = new Dictionary<string, string>();
            foreach (string arg in args)
            {
                int eq = arg.IndexOf('=');
                // Zero is refused along with -1, because "=5" has an equals sign but no key.
                if (eq <= 0) throw Error($"{what}: expected key=value, got '{arg}'");
                string key = arg[..eq];
                if (!allowed.Contains(key)) throw Error($"{what}: unknown setting '{key}'");
                if (!result.TryAdd(key, arg[(eq + 1)..])) throw Error($"{what}: '{key}' given twice");
            }
            return result;
        }

        /// <summary>
        /// Changes only the settings named on the line, so the others keep their present values.
        /// </summary>
        private void EchoDirective(string[] args)
        {
            var kv = KeyValues(args, ["delay", "feedback", "mix", "damp"], "echo");
            var echo = Song.Echo;
            if (kv.TryGetValue("delay", out string? delay))
            {
                // The unit decides the meaning: "delay=3" is three steps and follows the tempo,
                // while "delay=250ms" or "delay=0.25s" is a fixed time. Both time units end in
                // 's', so one test covers them.
                if (delay.EndsWith('s')) echo.DelaySeconds = Seconds(delay, "echo delay");
                else echo.DelaySteps = Positive(delay, "echo delay");
            }
            if (kv.TryGetValue("feedback", out string? fb)) echo.Feedback = Range(fb, "echo feedback", 0, 0.95);
            if (kv.TryGetValue("mix", out string? mix)) echo.Mix = Range(mix, "echo mix", 0, 2);
            if (kv.TryGetValue("damp", out string? damp)) echo.Damp = Range(damp, "echo damp", 0, 0.99);
        }

        /// <summary>
        /// Must list the same keys as the switch in InstDirective. That switch has no default case,
        /// so a key added only here would be accepted and then ignored.
        /// </summary>
        private static readonly HashSet<string> InstKeys =
        [
            "duty", "a", "d", "s", "r", "env", "vol", "vib", "vibrate", "vibdelay", "sweep", "sweepmax",
            "glide", "arp", "pwm", "pwmrate", "detune", "lp", "noise",
        ];

        private void InstDirective(string[] args)
        {
            if (args.Length < 2) throw Error("inst needs a name and a wave: inst NAME pulse|triangle|saw|sine|noise ...");
            string name = args[0];
            if (Song.Instruments.ContainsKey(name)) throw Error($"instrument '{name}' is defined twice");
            var inst = new Instrument
            {
                Name = name,
                Wave = args[1] switch
                {
                    "pulse" => Wave.Pulse,
                    "triangle" or "tri" => Wave.Triangle,
                    "saw" => Wave.Saw,
                    "sine" => Wave.Sine,
                    "noise" => Wave.Noise,
                    var other => throw Error($"unknown wave '{other}'"),
                },
            };
            // The name and wave are fixed words at the front, so settings start at the third word.
            // The instrument's name goes into the label to make its errors easy to place.
            var kv = KeyValues(args[2..], InstKeys, $"inst {name}");
            foreach (var (key, value) in kv)
            {
                switch (key)
                {
                    case "duty": inst.Duty = Range(value, "duty", 0.01, 0.99); break;
                    case "a": inst.Attack = Seconds(value, "attack"); break;
                    case "d": inst.Decay = Seconds(value, "decay"); break;
                    case "s": inst.Sustain = Range(value, "sustain", 0, 1); break;
                    case "r": inst.Release = Seconds(value, "release"); break;
                    case "env":
                        // All four envelope values are required and their order is fixed;
                        // "env=5ms,0.1,0.7,80ms" does the work of a, d, s and r together.
                        string[] parts = value.Split(',');
                        if (parts.Length != 4) throw Error("env takes attack,decay,sustain,release");
                        inst.Attack = Seconds(parts[0], "attack");
                        inst.Decay = Seconds(parts[1], "decay");
                        inst.Sustain = Range(parts[2], "sustain", 0, 1);
                        inst.Release = Seconds(parts[3], "release");
                        break;
                    case "vol": inst.Volume = Range(value, "vol", 0, 4); break;
                    case "vib": inst.VibDepth = Range(value, "vib", 0, 12); break;
                    case "vibrate": inst.VibRate = Positive(value, "vibrate"); break;
                    case "vibdelay": inst.VibDelay = Seconds(value, "vibdelay"); break;
                    case "sweep": inst.Sweep = Number(value, "sweep"); break;
                    case "sweepmax": inst.SweepMax = Range(value, "sweepmax", 0, 200); break;
                    case "glide": inst.Glide = Seconds(value, "glide"); break;
                    case "arp": inst.ArpRate = Positive(value, "arp"); break;
                    case "pwm": inst.PwmDepth = Range(value, "pwm", 0, 0.49); break;
                    case "pwmrate": inst.PwmRate = Positive(value, "pwmrate"); break;
                    case "detune": inst.Detune = Range(value, "detune", -100, 100); break;
                    case "lp": inst.Lowpass = Range(value, "lp", 20, 20000); break;
                    case "noise":
                        inst.ShortNoise = value switch
                        {
                            "short" => true,
                            "long" => false,
                            _ => throw Error("noise must be short or long"),
                        };
                        break;
                }
            }
            // A few samples of ramp at either end keep every note free of clicks.
            inst.Attack = Math.Max(inst.Attack, 0.0005);
            inst.Release = Math.Max(inst.Release, 0.002);
            Song.Instruments.Add(name, inst);
        }

        private void DrumDirective(string[] args)
        {
            if (args.Length < 2) throw Error("drum needs a name and at least one INST:NOTE layer");
            string name = args[0];
            // DrumRx also accepts a velocity such as "KICK:80", so the colon is excluded
            // separately to leave a plain name.
            if (!DrumRx().IsMatch(name) || name.Contains(':')) throw Error($"'{name}' is not a usable drum name");
            // ParseToken tries notes before drums, so a drum called "B2" could never be reached
            // from a pattern.
            if (NoteRx().IsMatch(name)) throw Error($"drum name '{name}' reads as a note");
            if (Song.Drums.ContainsKey(name)) throw Error($"drum '{name}' is defined twice");
            var drum = new Drum { Name = name };
            foreach (string layer in args[1..])
            {
                string[] parts = layer.Split(':');
                if (parts.Length is < 2 or > 3) throw Error($"drum layer '{layer}' should read INST:NOTE or INST:NOTE:VELOCITY");
                // Layers hold a reference to the instrument itself, which therefore has to be
                // defined above the drum.
                var inst = LookupInstrument(parts[0]);
                int note = NoteNumber(parts[1]) ?? throw Error($"'{parts[1]}' is not a note");
                // Written in percent and stored as a factor: "LOW:C2:80" gives 0.8, and a layer
                // without a velocity gets 1.0.
                double vel = parts.Length == 3 ? Range(parts[2], "velocity", 0, 200) / 100 : 1.0;
                drum.Layers.Add(new DrumLayer(inst, note, vel));
            }
            Song.Drums.Add(name, drum);
        }

        private Instrument LookupInstrument(string name) =>
            Song.Instruments.TryGetValue(name, out var inst) ? inst : throw Error($"unknown instrument '{name}'");

        private void ChannelDirective(string[] args)
        {
            if (args.Length < 1) throw Error("channel needs a name");
            string name = args[0];
            if (Song.Channels.Any(c => c.Name == name)) throw Error($"channel '{name}' is defined twice");
            var channel = new Channel { Name = name };
            int rest = 1;
            // The instrument is optional, and a second word without '=' is taken as its name. A
            // channel without one can still play drums, rests and holds, but ParseToken refuses
            // notes on it.
            if (args.Length > 1 && !args[1].Contains('='))
            {
                channel.Instrument = LookupInstrument(args[1]);
                rest = 2;
            }
            var kv = KeyValues(args[rest..], ["vol", "echo"], $"channel {name}");
            if (kv.TryGetValue("vol", out string? vol)) channel.Volume = Range(vol, "vol", 0, 4);
            if (kv.TryGetValue("echo", out string? echo)) channel.EchoSend = Range(echo, "echo", 0, 2);
            // Declaration order matters: Flatten returns its rows in this order, and
            // CheckLoopPoint matches rows to channels by index.
            Song.Channels.Add(channel);
        }

        private void PatternDirective(string[] args)
        {
            // Play lines check and record their patterns at once, so all patterns have to be in
            // place before the first of them.
            if (Song.Order.Count > 0) throw Error("patterns come before the play lines");
            if (args.Length == 0) throw Error("pattern needs a name");
            string name = args[0];
            if (!PlayRx().IsMatch(name) || name.Contains('+') || name.Contains('-')) throw Error($"'{name}' is not a usable pattern name");
            if (Song.Patterns.ContainsKey(name)) throw Error($"pattern '{name}' is defined twice");
            var pattern = new Pattern { Name = name, DeclaredAtLine = Line };
            if (args.Length == 1)
            {
                _pattern = pattern; // its channel lines follow
            }
            else
            {
                // A chain: "pattern NAME = A B+2 C&D*2" lays other patterns end to end.
                if (args[1] != "=" || args.Length < 3) throw Error("pattern takes a name alone, or NAME = PATTERNS...");
                _pattern = null;
                // ToList makes Slots run, with its checks, before the layout starts.
                var uses = args[2..].SelectMany(Slots).ToList();
                // Only channels that some part of the chain plays get a line. Adding silent lines
                // for the rest would make the chain clash in Slots when it is stacked with a
                // pattern that plays those channels.
                var channels = Song.Channels.Where(c => uses.Any(u => u.Parts.Any(p => p.Pattern.Lines.ContainsKey(c))));
                // Steps are copied with their transposition already applied, so a "B+2" inside a
                // chain that is itself played at +3 sounds 5 semitones up. The chain is an
                // ordinary pattern from here on.
                foreach (var (channel, steps) in Lay(uses, channels)) pattern.Lines.Add(channel, steps);
            }
            // For a chain this comes after its parts are looked up, so a chain that names itself
            // fails with an unknown pattern instead of recursing.
            Song.Patterns.Add(name, pattern);
        }

        private void PlayDirective(string[] args)
        {
            if (args.Length == 0) throw Error("play needs at least one pattern");
            _pattern = null;
            foreach (string arg in args) Song.Order.AddRange(Slots(arg));
        }

        /// <summary>One play item, "A", "A+2", "A&B-5" or any of those with "*COUNT", as the slots it fills.</summary>
        private IEnumerable<PatternUse> Slots(string arg)
        {
            string stack = arg;
            int count = 1;
            // The count applies to the whole stack: "A&B+2*3" is three slots, each with A and the
            // transposed B together.
            int star = arg.LastIndexOf('*');
            if (star > 0)
            {
                if (!IntRx().IsMatch(arg[(star + 1)..])) throw Error($"'{arg}': bad repeat count");
                count = int.Parse(arg[(star + 1)..], CultureInfo.InvariantCulture);
                if (count < 1) throw Error("a repeat count must be at least 1");
                stack = arg[..star];
            }
            var parts = new List<PatternPart>();
            var channels = new HashSet<Channel>();
            foreach (string item in stack.Split('&'))
            {
                var m = PlayRx().Match(item);
                if (!m.Success) throw Error($"'{item}' should read PATTERN, PATTERN+N or PATTERN-N");
                if (!Song.Patterns.TryGetValue(m.Groups[1].Value, out var pattern))
                    throw Error($"unknown pattern '{m.Groups[1].Value}'");
                CheckPattern(pattern);
                // Use inside a chain counts too. If that chain is never played, Finish reports the
                // chain and not its parts.
                _used.Add(pattern);
                // Lay takes the first part that plays a channel, so a channel shared by two parts
                // would silently lose one of them. This also rules out stacking a pattern on
                // itself.
                foreach (var channel in pattern.Lines.Keys)
                    if (!channels.Add(channel)) throw Error($"'{arg}': channel '{channel.Name}' is played by two stacked patterns");
                int transpose = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 0;
                parts.Add(new PatternPart(pattern, transpose));
            }
            var use = new PatternUse(parts);
            // The slot is as long as its longest part. With 16 steps a part of 4 repeats four
            // times, but one of 6 is refused because 16 % 6 leaves 4. CheckPattern has already
            // refused empty patterns, so the divisor is not zero.
            foreach (var part in parts)
                if (use.Length % part.Pattern.Length != 0)
                    throw Error($"'{arg}': {part.Pattern.Name} ({part.Pattern.Length} steps) does not fit a whole number of times into {use.Length} steps");
            return Enumerable.Repeat(use, count);
        }

        public void PatternLine(string channelName, string body)
        {
            if (_pattern == null) throw Error($"'{channelName}:' line outside a pattern");
            if (Song.Order.Count > 0) throw Error("patterns come before the play lines");
            var channel = Song.Channels.FirstOrDefault(c => c.Name == channelName)
                ?? throw Error($"unknown channel '{channelName}'");
            var steps = ParseSteps(body, channel);
            // Further lines for the same channel continue it, so two lines of 16 steps make 32.
            // CheckPattern compares the totals when the pattern is first used.
            if (_pattern.Lines.TryGetValue(channel, out var existing)) existing.AddRange(steps);
            else _pattern.Lines.Add(channel, steps);
        }

        private List<Step> ParseSteps(string body, Channel channel)
        {
            // A ']' gets a space only before it, so that a repeat count stays attached: "[C4 -]*2"
            // becomes the tokens "[", "C4", "-" and "]*2". A lone "|" is dropped below and takes
            // up no step.
            string spaced = body.Replace("[", " [ ").Replace("]", " ]");
            var tokens = spaced.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)
                .Where(t => t != "|").ToList();
            int at = 0;
            var steps = ParseGroup(tokens, ref at, channel, nested: false);
            return steps;
        }

        /// <summary>
        /// Reads tokens until the list ends or, when nested, until the closing bracket. The index
        /// is passed by reference, so after an inner group the outer call resumes just behind that
        /// group's ']'.
        /// </summary>
        private List<Step> ParseGroup(List<string> tokens, ref int at, Channel channel, bool nested)
        {
            var steps = new List<Step>();
            while (at < tokens.Count)
            {
                string token = tokens[at++];
                if (token == "[")
                {
                    steps.AddRange(ParseGroup(tokens, ref at, channel, nested: true));
                    continue;
                }
                if (token.StartsWith(']'))
                {
                    if (!nested) throw Error("']' without a matching '['");
                    int times = 1;
                    if (token.Length > 1)
                    {
                        if (!token.StartsWith("]*", StringComparison.Ordinal) || !IntRx().IsMatch(token[2..]))
                            throw Error($"'{token}': a group closes with ']' or ']*COUNT'");
                        times = int.Parse(token[2..], CultureInfo.InvariantCulture);
                        if (times < 1) throw Error("a repeat count must be at least 1");
                    }
                    // The copy is taken before anything is appended. Two steps with "]*3" then
                    // give 2 + 2 + 2 = 6, whereas appending the growing list to itself would give
                    // 8.
                    var once = steps.ToArray();
                    for (int i = 1; i < times; i++) steps.AddRange(once);
                    return steps;
                }
                int count = 1;
                int star = token.LastIndexOf('*');
                // A star in first place has nothing to repeat, so such a token goes on to
                // ParseToken and is refused there.
                if (star > 0)
                {
                    if (!IntRx().IsMatch(token[(star + 1)..])) throw Error($"'{token}': bad repeat count");
                    count = int.Parse(token[(star + 1)..], CultureInfo.InvariantCulture);
                    if (count < 1) throw Error("a repeat count must be at least 1");
                    token = token[..star];
                }
                var step = ParseToken(token, channel);
                // Each repeat is a step of its own: "C4*3" is three notes, while "C4 -*2" is one
                // note lasting three steps.
                for (int i = 0; i < count; i++) steps.Add(step);
            }
            // Source lines are parsed one at a time, so a group has to close on the line where it
            // opens.
            if (nested) throw Error("'[' without a matching ']'");
            return steps;
        }

        private Step ParseToken(string token, Channel channel)
        {
            if (token == "-") return Step.Hold;
            if (token == ".") return Step.Rest;
            var note = NoteRx().Match(token);
            if (note.Success)
            {
                if (channel.Instrument == null)
                    throw Error($"note '{token}' on channel '{channel.Name}', which has no instrument");
                int number = NoteFromParts(note.Groups[2].Value[0], note.Groups[3].Value,
                    int.Parse(note.Groups[4].Value, CultureInfo.InvariantCulture));
                // The leading 0 puts the base note itself into the arpeggio: "C4{4,7}" becomes 0,
                // 4, 7. These are offsets, so transposing a step needs to change only its Note.
                int[]? arp = note.Groups[5].Success
                    ? [0, .. note.Groups[5].Value.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))]
                    : null;
                double vel = note.Groups[6].Success ? Velocity(note.Groups[6].Value) : 1.0;
                var kind = note.Groups[1].Success ? StepKind.Glide : StepKind.Note;
                return new Step(kind, number, vel, arp);
            }
            // Reached only by tokens that do not read as notes. The drum must already be defined,
            // and a velocity may follow, as in "KICK:80" for 0.8.
            var drum = DrumRx().Match(token);
            if (drum.Success && Song.Drums.TryGetValue(drum.Groups[1].Value, out var hit))
            {
                double vel = drum.Groups[2].Success ? Velocity(drum.Groups[2].Value) : 1.0;
                return new Step(StepKind.Drum, Velocity: vel, Drum: hit);
            }
            throw Error($"'{token}' is neither a note, '-', '.', nor a drum defined so far");
        }

        private double Velocity(string percent)
        {
            // The regexes pass digits only, so the value cannot be negative and the upper limit is
            // enough.
            int v = int.Parse(percent, CultureInfo.InvariantCulture);
            return v <= 200 ? v / 100.0 : throw Error("velocity is a percentage up to 200");
        }

        public void Finish()
        {
            Line = 0;
            if (Song.Channels.Count == 0) throw Error("no channels");
            if (Song.Order.Count == 0) throw Error("no play line: nothing would sound");
            foreach (var pattern in Song.Patterns.Values)
            {
                // Moves the error position back to where the pattern was declared.
                Line = pattern.DeclaredAtLine;
                if (!_used.Contains(pattern)) throw Error($"pattern '{pattern.Name}' is never played");
            }
            Line = 0;
            if (Song.Loop) CheckLoopPoint();
        }

        /// <summary>
        /// A loop is cut from the middle of repeated passes, which repeat exactly only if
        /// every note starts within its pass. A note still held at the end and carried on by
        /// a '-' or '~' at the top would be one voice running through every pass.
        /// </summary>
        private void CheckLoopPoint()
        {
            // Works on the laid-out steps, because whether a note crosses the loop point depends
            // on the first and last slots together, not on any single pattern.
            var steps = Flatten(Song);
            for (int c = 0; c < steps.Length; c++)
            {
                // Tells after the scan whether the channel is still sounding. A hold changes
                // nothing, a rest ends the sound, and a note, glide or drum starts one: "C4 - . -"
                // ends silent and "C4 - - -" ends held.
                bool held = false;
                foreach (var step in steps[c])
                {
                    if (step.Kind == StepKind.Rest) held = false;
                    else if (step.Kind != StepKind.Hold) held = true;
                }
                // The first step exists, because the play order is not empty and each pattern in
                // it has at least one step.
                var first = steps[c][0].Kind;
                if (held && first is StepKind.Hold or StepKind.Glide)
                    throw Error($"channel '{Song.Channels[c].Name}' holds a note across the loop point: "
                        + "start the song with a new note or a rest there");
            }
        }

        /// <summary>A pattern is complete once anything uses it: check it then.</summary>
        private void CheckPattern(Pattern pattern)
        {
            if (pattern == _pattern) _pattern = null; // nothing may be added to it any more
            if (pattern.Lines.Count == 0) throw Error($"pattern '{pattern.Name}' has no lines");
            // Lines of one pattern must match in length, as Lay wraps each line at its own count
            // while Slots checks the fit with the longest.
            var lengths = pattern.Lines.Select(kv => (kv.Key.Name, kv.Value.Count)).ToList();
            if (lengths.Select(l => l.Count).Distinct().Count() > 1)
                throw Error($"pattern '{pattern.Name}' (line {pattern.DeclaredAtLine}) has lines of different lengths: "
                    + string.Join(", ", lengths.Select(l => $"{l.Name} {l.Count}")));
            if (lengths[0].Count == 0) throw Error($"pattern '{pattern.Name}' has no steps");
        }
    }

    /// <summary>
    /// The whole song as one list of steps per channel (in channel order), patterns laid end
    /// to end with their transposition applied and the shorter patterns of a stack repeated.
    /// A channel that no pattern of a slot plays rests there.
    /// </summary>
    public static Step[][] Flatten(Song song) =>
        Lay(song.Order, song.Channels).Select(kv => kv.Value.ToArray()).ToArray();

    /// <summary>Lays slots end to end for the given channels, in their order.</summary>
    private static List<KeyValuePair<Channel, List<Step>>> Lay(IReadOnlyList<PatternUse> uses, IEnumerable<Channel> channels)
    {
        var result = new List<KeyValuePair<Channel, List<Step>>>();
        foreach (var channel in channels)
        {
            var line = new List<Step>();
            foreach (var use in uses)
            {
                int length = use.Length;
                // PatternPart is a struct, so when no part plays the channel this is a default
                // value whose Pattern is null, and the test below relies on that.
                var part = use.Parts.FirstOrDefault(p => p.Pattern.Lines.ContainsKey(channel));
                if (part.Pattern != null)
                {
                    // Wrapping the index repeats a shorter part: in a slot of 16 steps, step 5 of
                    // a part with 4 steps is its step 1. Counting is from 0.
                    var steps = part.Pattern.Lines[channel];
                    for (int i = 0; i < length; i++) line.Add(steps[i % steps.Count].Transposed(part.Transpose));
                }
                else
                {
                    // The rest ends whatever the previous slot left sounding, and the holds keep
                    // the silence going, so the channel still gets exactly as many steps as the
                    // others.
                    line.Add(Step.Rest);
                    for (int i = 1; i < length; i++) line.Add(Step.Hold);
                }
            }
            result.Add(new(channel, line));
        }
        return result;
    }
}
