using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

/// <summary>
/// The fixture font: capitals 3 pixels wide advancing 4, "W" 5 wide advancing 6, a space advancing 2,
/// "g" dropping 2 below the top of the line; lines 8 pixels high.
/// </summary>
[Collection(LogLines.Name)]
public class TextTests
{
    private static PixelFont Font => PixelFont.For(new Content(UIWorld.FixtureContent), "pixel");

    private static TextLayout Lay(string text, float width, float height = 40, TextAlignment align = TextAlignment.TopLeft, float spacing = 1, bool wrap = true)
    {
        var l = new TextLayout();
        l.Run(Font, text, width, height, align, spacing, wrap);
        return l;
    }

    private static string[] Lines(TextLayout l, string text) => Enumerable.Range(0, l.LineCount).Select(i => l.LineText(text, i)).ToArray();

    [Theory]
    [InlineData("AB CD", 100, "AB CD")]
    [InlineData("AB\nCD", 100, "AB|CD")]
    [InlineData("AB\r\nCD\n\nE", 100, "AB|CD||E")]
    [InlineData("AB CD EF", 19, "AB CD|EF")]      // "AB CD" is 4+4+2+4+3 = 17 wide: fits in 19
    [InlineData("AB CD EF", 16, "AB|CD|EF")]
    [InlineData("AB  CD", 8, "AB|CD")]          // the spaces at the break go
    [InlineData("ABCDEFGH", 12, "ABC|DEF|GH")]    // a word wider than the box breaks between letters
    [InlineData("WWW", 11, "WW|W")]             // the second W's pixels end at 6 + 5 = 11: it fits
    [InlineData("WWW", 10, "W|W|W")]
    [InlineData("", 100, "")]
    public void Lines_break_at_newlines_and_wrap_at_the_box_width(string text, float width, string expected)
    {
        var l = Lay(text, width);
        Assert.Equal(expected, string.Join("|", Lines(l, text)));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var l = Lay("AB CD EF\nG", 5, wrap: false);
        Assert.Equal(new[] { "AB CD EF", "G" }, Lines(l, "AB CD EF\nG"));
    }

    [Theory]
    // Box 40 × 30; text "AB" (7 wide) over "ABCD" (15 wide); lines 8 high, block 16 high.
    [InlineData(TextAlignment.TopLeft, 0, 0, 0)]
    [InlineData(TextAlignment.TopCentre, 16, 12, 0)]        // (40 − 7) / 2 = 16.5 → 16; (40 − 15) / 2 = 12.5 → 12
    [InlineData(TextAlignment.TopRight, 33, 25, 0)]
    [InlineData(TextAlignment.MiddleLeft, 0, 0, 7)]         // (30 − 16) / 2
    [InlineData(TextAlignment.BottomRight, 33, 25, 14)]
    public void Lines_are_placed_by_the_alignment(TextAlignment align, int firstX, int secondX, int top)
    {
        var l = Lay("AB\nABCD", 40, 30, align);
        var g = l.Glyphs.ToArray();
        Assert.Equal((firstX, top), (g[0].X, g[0].Y));
        Assert.Equal((secondX, top + 8), (g[2].X, g[2].Y));
        Assert.Equal((15, 16), (l.Width, l.Height));
    }

    [Fact]
    public void Spacing_descenders_and_unknown_characters()
    {
        var l = Lay("Ag\n?A", 100, spacing: 1.5f);
        var g = l.Glyphs.ToArray();
        Assert.Equal(new[] { 'A', 'g', 'A' }, g.Select(x => x.Char));         // "?" has no glyph: nothing drawn...
        Assert.Equal((4, 2), (g[1].X, g[1].Y));                                 // "g" sits 2 lower
        Assert.Equal((2, 12), (g[2].X, g[2].Y));                                // ...but it advances like a space; lines 12 apart
        Assert.Equal(20, l.Height);
    }

    [Fact]
    public void A_text_piece_draws_its_glyphs_at_its_rectangle_and_follows_changes()
    {
        UIText label = null;
        var e = UIWorld.Build(s => s.Canvas().Child("Label", UIWorld.At(50, 20, 40, 30),
            label = new UIText { text = "AB", color = new Color(1, 0, 0, 1), alignment = TextAlignment.TopRight }));
        e.Run();
        var quads = e.ScreenQuads();
        Assert.Equal(new[] { (83f, 20f), (87f, 20f) }, quads.Select(q => (q.X, q.Y)));
        var font = Font;
        Assert.True(font.TryGet('B', out var b));
        Assert.Equal((b.X, b.Y, b.W, b.H, 1f), (quads[1].SrcX, quads[1].SrcY, quads[1].SrcW, quads[1].SrcH, quads[1].ScaleX));
        Assert.Equal(new Color(1, 0, 0, 1), quads[0].Tint);

        label.text = "W";
        e.Run();
        Assert.Equal((85f, 20f), (e.ScreenQuads()[0].X, e.ScreenQuads()[0].Y));

        // Part of a text shows as that part alone would: laid out and aligned by itself, the rest not drawn.
        label.text = "AB CD";
        label.visibleCharacters = 4;
        e.Run();
        Assert.Equal(new[] { (77f, 20f), (81f, 20f), (87f, 20f) }, e.ScreenQuads().Select(q => (q.X, q.Y)));
        label.visibleCharacters = 0;
        e.Run();
        Assert.Empty(e.ScreenQuads());
        label.visibleCharacters = 99;
        e.Run();
        Assert.Equal(4, e.ScreenQuads().Count);
    }

    [Fact]
    public void A_missing_font_is_reported_once_and_nothing_is_drawn()
    {
        using var log = new UIWorld.LogCapture();
        var e = UIWorld.Build(s => s.Canvas().Child("Label", new UIText { text = "AB", font = "no_such_font" }));
        e.Run(3);
        Assert.Empty(e.ScreenQuads());
        Assert.Single(log.Lines, l => l.Contains("fonts/no_such_font.json: no such font file"));
    }

    [Fact]
    public void The_game_font_has_every_printable_ascii_character()
    {
        var font = PixelFont.For(new Content(UIWorld.RealContent), "pixel");
        var missing = Enumerable.Range(32, 95).Select(c => (char)c).Where(c => !font.TryGet(c, out _)).ToArray();
        Assert.Empty(missing);
    }
}
