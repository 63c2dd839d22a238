/*
 * Checks how song text becomes steps and which mistakes are refused. The song tests go through
 * Parse, which puts a shared header in front of each body, and several then call Flatten, which
 * yields one step array per channel in the order the header declares them: index 0 is lead, 1 is
 * drums.
 */
using SoundGen;
using Xunit;

public class SongParserTests
{
    private const string Header = """
        tempo 120
        inst lead pulse
        inst thump triangle
        drum k thump:C2
        channel lead lead
        channel drums

        """;

    private static Song Parse(string body) => SongParser.Parse("test", Header + body);

    /// <summary>
    /// Covers both ends of the range, 0 and 127. An accidental keeps the octave of its letter, so
    /// Cb4 is 60 - 1 = 59, the same as B3.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("B3", 59)]
    [InlineData("Cb4", 59)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    public void NoteNames(string name, int midi) => Assert.Equal(midi, SongParser.NoteNumber(name));

    /// <summary>
    /// Unusable names give null instead of an exception; a velocity suffix belongs to the step
    /// token, not to the name.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("c4")]
    [InlineData("C#")]
    [InlineData("C4:50")]
    public void NotNoteNames(string name) => Assert.Null(SongParser.NoteNumber(name));

    /// <summary>
    /// The lead line expands to nine steps: four from the repeated bracket, two from D4*2, then the
    /// rest, the glide and the chord, which sits at index 8. The bar sign takes no step. Drums must
    /// match, hence k plus eight holds.
    /// </summary>
    [Fact]
    public void TokensExpandToOneStepEach()
    {
        var song = Parse("""
            pattern a
            lead: [C4 -]*2 | D4*2 . ~E4 G4{4,7}:50
            drums: k:40 -*8
            play a
            """);
        var lead = SongParser.Flatten(song)[0];
        Assert.Equal(
            [StepKind.Note, StepKind.Hold, StepKind.Note, StepKind.Hold, StepKind.Note, StepKind.Note, StepKind.Rest, StepKind.Glide],
            lead[..8].Select(s => s.Kind));
        Assert.Equal([60, 60, 62, 62, 64], new[] { lead[0], lead[2], lead[4], lead[5], lead[7] }.Select(s => s.Note));
        // The arpeggio gains a leading 0 for the written note itself, and velocities are
        // percentages, so :50 is 0.5.
        Assert.Equal([0, 4, 7], lead[8].Arp!);
        Assert.Equal(0.5, lead[8].Velocity);
        var drum = SongParser.Flatten(song)[1][0];
        Assert.Equal((StepKind.Drum, "k", 0.4), (drum.Kind, drum.Drum!.Name, drum.Velocity));
    }

    /// <summary>
    /// The chain is 8 + 8 = 16 steps with its second half 12 semitones up (60 becomes 72). The
    /// 2-step beat repeats eight times to fill it, giving eight drum hits.
    /// </summary>
    [Fact]
    public void StacksRepeatShortPatternsAndChainsTranspose()
    {
        var song = Parse("""
            pattern tune
            lead: C4 - - - D4 - - -
            pattern beat
            drums: k -
            pattern twice = tune tune+12
            play twice&beat
            """);
        var steps = SongParser.Flatten(song);
        Assert.Equal(16, steps[0].Length);
        Assert.Equal([60, 62, 72, 74], steps[0].Where(s => s.Kind == StepKind.Note).Select(s => s.Note));
        Assert.Equal(8, steps[1].Count(s => s.Kind == StepKind.Drum));
    }

    /// <summary>
    /// Only the melodic note moves, 60 - 5 = 55; the drum step still points to k.
    /// </summary>
    [Fact]
    public void TranspositionLeavesDrumsAlone()
    {
        var song = Parse("""
            pattern a
            lead: C4 -
            drums: k -
            play a-5
            """);
        var steps = SongParser.Flatten(song);
        Assert.Equal(55, steps[0][0].Note);
        Assert.Equal("k", steps[1][0].Drum!.Name);
    }

    [Fact]
    public void ChannelsMissingFromASlotRest()
    {
        var song = Parse("""
            pattern a
            lead: C4 - - -
            pattern b
            drums: k - - -
            play a b
            """);
        var lead = SongParser.Flatten(song)[0];
        Assert.Equal(StepKind.Rest, lead[4].Kind); // the held C4 is let go when b begins
    }

    [Theory]
    [InlineData("inst x pulse duty=0.5 wobble=3\npattern a\nlead: C4\nplay a", 7, "unknown setting 'wobble'")]
    [InlineData("channel bass nosuch\npattern a\nlead: C4\nplay a", 7, "unknown instrument 'nosuch'")]
    [InlineData("pattern a\nlead: C4 - -\ndrums: k -\nplay a", 10, "different lengths: lead 3, drums 2")]
    [InlineData("pattern a\npad: C4\nplay a", 8, "unknown channel 'pad'")]
    [InlineData("pattern a\ndrums: C4\nplay a", 8, "has no instrument")]
    [InlineData("pattern a\nlead: [C4 D4\nplay a", 8, "'[' without a matching ']'")]
    [InlineData("pattern a\nlead: C4 Q9\nplay a", 8, "'Q9' is neither a note")]
    [InlineData("pattern a\nlead: C4\npattern b\nlead: D4\nplay a", 9, "pattern 'b' is never played")]
    [InlineData("pattern a\nlead: C4 - -\npattern b\ndrums: k -\nplay a&b", 11, "does not fit a whole number of times")]
    [InlineData("pattern a\nlead: C4\npattern b\nlead: D4\nplay a&b", 11, "channel 'lead' is played by two stacked patterns")]
    [InlineData("pattern a\nlead: - C4 - -\nplay a", 0, "holds a note across the loop point")]
    [InlineData("pattern a\nlead: ~D4 C4 - -\nplay a", 0, "holds a note across the loop point")]
    [InlineData("pattern a\nlead: C4\nplay a b", 9, "unknown pattern 'b'")]
    [InlineData("pattern a\nlead: C4", 0, "no play line")]
    public void MistakesAreReportedWithTheirLine(string body, int line, string message)
    {
        var error = Assert.Throws<SongFormatException>(() => Parse(body));
        Assert.Contains(message, error.Message);
        Assert.Equal(line, error.Line);
    }

    /// <summary>
    /// The same pattern is refused in a looping song, where its opening hold would continue the
    /// note from the end; a cue has no loop point.
    /// </summary>
    [Fact]
    public void AHeldNoteMayCrossTheEndOfACue()
    {
        var song = Parse("kind cue\npattern a\nlead: - C4 - -\nplay a");
        Assert.False(song.Loop);
    }
}
