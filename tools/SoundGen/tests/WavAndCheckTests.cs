/*
 * Exercises the sound generator's WAV coding, its file checker and its manifest with samples built
 * in memory. The WAV tests encode short arrays, inspect or alter header bytes and decode the
 * result. Files builds its waves with Tone and hands rows to CheckJudgesFiles, so another checker
 * case only needs another row. The manifest test writes entries to JSON and reads them back.
 */
using SoundGen;
using Xunit;

public class WavAndCheckTests
{
    [Fact]
    public void WavRoundTripsAndCarriesTheRightHeader()
    {
        short[] pcm = [0, 1, -1, 32767, -32767, 1234];
        byte[] bytes = WavFile.Encode(pcm, 22050);
        // A 44-byte header, then six samples of two bytes each.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal(22050 * 2, BitConverter.ToInt32(bytes, 28)); // bytes per second
        var (back, rate) = WavFile.Decode(bytes);
        Assert.Equal(pcm, back);
        Assert.Equal(22050, rate);
    }

    [Fact]
    public void QuantizeRoundsAndNeverWraps()
    {
        // 0.5 * 32767 is 16383.5, which rounds to 16384; 1.7 and -3 are held at the limits, and
        // the lower limit is -32767, not -32768.
        Assert.Equal([0, 16384, -16384, 32767, -32767], WavFile.Quantize([0, 0.5, -0.5, 1.7, -3]));
    }

    [Fact]
    public void DecodeRefusesOtherFormats()
    {
        byte[] stereo = WavFile.Encode([0, 0], 22050);
        // Byte 22 is the low byte of the channel count, so this turns a valid mono file into one
        // that claims two channels.
        stereo[22] = 2;
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(stereo));
        Assert.Throws<InvalidDataException>(() => WavFile.Decode("RIFF....WAVEjunk"u8.ToArray()));
    }

    /// <summary>A sine starting at a zero crossing, or (cosine) at a peak.</summary>
    private static short[] Tone(int samples, double amplitude, double hz = 220, bool fromPeak = false)
    {
        var s = new short[samples];
        double phase = fromPeak ? Math.PI / 2 : 0;
        for (int i = 0; i < samples; i++) s[i] = (short)Math.Round(amplitude * 32767 * Math.Sin(2 * Math.PI * hz * i / 22050 + phase));
        return s;
    }

    public static TheoryData<string, bool, bool, short[], string?> Files()
    {
        // 40 s of whole cycles of 220 Hz, cut where the wave is flattest: seamless.
        var loop = Tone(22050 * 40, 0.5, fromPeak: true);
        var shortMusic = Tone(22050 * 10, 0.5);
        var clipped = Tone(22050 * 40, 0.5);
        clipped[1000] = 32767;
        // A cycle lasts about 100 samples, so 25 more end near zero while the start is at the peak
        // of 16384.
        var clicky = Tone(22050 * 40 + 25, 0.5, fromPeak: true); // stops part-way through a cycle
        // Half a second is 110 whole cycles, so the last sample lies one step before the zero
        // crossing, at about -1026.
        var cue = Tone(22050 / 2, 0.5);
        var cueStartsLoud = (short[])cue.Clone();
        cueStartsLoud[0] = 20000;
        var quiet = Tone(22050 * 40, 0.001);
        return new()
        {
            { "seamless theme", true, true, loop, null },
            { "theme too short", true, true, shortMusic, "themes run 30-60 s" },
            { "clipped", true, true, clipped, "1 clipped samples" },
            { "clicking seam", true, true, clicky, "loop seam jumps" },
            { "silent theme", true, true, quiet, "silent" },
            { "music that does not loop", true, false, loop, "music must loop" },
            { "clean cue", false, false, cue, "ends at" }, // the sine stops mid-swing
            { "cue starting loud", false, false, cueStartsLoud, "starts at 20000" },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void CheckJudgesFiles(string what, bool music, bool loop, short[] pcm, string? expected)
    {
        var problems = Checker.Problems(new ManifestEntry(what + ".wav", music ? SoundKind.Music : SoundKind.Cue, loop, pcm.Length), WavStats.Measure(pcm), 22050);
        // A null expectation demands no problems at all; otherwise one message must contain the
        // text, and further messages are allowed.
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected));
    }

    [Fact]
    public void ManifestRoundTrips()
    {
        // 793800 samples at 22050 per second make the 36 seconds looked for below; the names are
        // out of order because Read is expected to return them sorted.
        ManifestEntry[] entries = [new("b.wav", SoundKind.Cue, true, 33075), new("a.wav", SoundKind.Music, true, 793800)];
        string json = Manifest.Write(entries);
        Assert.Contains("\"seconds\": 36", json);
        Assert.Equal(entries.OrderBy(e => e.File), Manifest.Read(json));
    }
}
