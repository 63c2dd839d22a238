/*
 * Checks the text files that hold dialog pages, from parsing to the dialog box that types them.
 * Small literal inputs pin down the format and the error messages; then the game's real content is
 * loaded, so a page that is too long, a missing glyph or a dangling file name fails here. The last
 * class starts rooms whose dialog box names a file and reads the result from the typewriter and
 * the log.
 */
using System.Text.Json;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>The page files of content/texts: their format, their errors, and the game's own pages fitting the dialog box.</summary>
public class PageFileTests
{
    /// <summary>The text area of the dialog box (the 240 × 48 frame less its edges), as the template lays it out.</summary>
    private const int TextWidth = 224, TextLines = 3;

    /// <summary>
    /// A blank line ends a page, and a run of them counts as one. A note line does not: in the
    /// fourth case the lines around it stay on one page. Lines are trimmed, a leading byte order
    /// mark and CRLF endings vanish, and the NEWLINE token is left in place for later steps to
    /// replace.
    /// </summary>
    [Theory]
    [InlineData("One.\n\nTwo.", new[] { "One.", "Two." })]
    [InlineData("# note\n  First line  \nsecond line\n\n\n\nNext\n", new[] { "First line\nsecond line", "Next" })]
    [InlineData("\uFEFFCRLF one\r\nline two\r\n\r\n# a note between pages\r\nThree\r\n", new[] { "CRLF one\nline two", "Three" })]
    [InlineData("WordNEWLINEword\n  # indented note\nend", new[] { "WordNEWLINEword\nend" })]
    [InlineData("# only notes\n\n", new string[0])]
    public void Blocks_of_lines_are_pages_and_notes_are_skipped(string file, string[] pages)
    {
        Assert.Equal(pages, CutscenePages.Parse(file));
    }

    [Theory]
    [InlineData("../secrets", "not a page file name")]
    [InlineData("", "not a page file name")]
    [InlineData("no_such_pages", "texts/no_such_pages.txt: there is no such page file")]
    [InlineData("only_notes", "texts/only_notes.txt: the file holds no page")]
    public void A_bad_page_file_is_refused_with_a_message_naming_it(string name, string message)
    {
        var root = Directory.CreateTempSubdirectory("heliox-texts-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "texts"));
            // This file has to exist, so that its case reaches the "holds no page" error instead
            // of the missing-file one.
            File.WriteAllText(Path.Combine(root.FullName, "texts", "only_notes.txt"), "# nothing yet\n");
            var e = Assert.Throws<InvalidDataException>(() => CutscenePages.Load(new Content(root.FullName), name));
            Assert.Contains(message, e.Message);
        }
        finally { root.Delete(recursive: true); }
    }


    /// <summary>
    /// Gives one theory row per page file, so a failure names its file and a new file is covered
    /// without editing the test. Directory order is not guaranteed, hence the sort.
    /// </summary>
    public static IEnumerable<object[]> GameFiles()
    {
        var dir = new Content(Content.FindRoot()).PathOf(CutscenePages.Folder);
        return Directory.GetFiles(dir, "*.txt").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) }).OrderBy(o => (string)o[0]);
    }

    [Theory]
    [MemberData(nameof(GameFiles))]
    public void Every_page_of_the_game_fits_the_dialog_box_in_the_pixel_font(string name)
    {
        var content = new Content(Content.FindRoot());
        var font = PixelFont.For(content, "pixel");
        var layout = new TextLayout();
        foreach (var raw in CutscenePages.Load(content, name))
        {
            // The token becomes a real line break first; measured as it stands, it would count as
            // seven letters of one line.
            var page = raw.Replace("NEWLINE", "\n");
            foreach (var c in page)
                Assert.True(c == '\n' || c == ' ' || font.TryGet(c, out _), $"{name}: '{c}' has no glyph in the pixel font");
            layout.Run(font, page, TextWidth, TextLines * font.LineHeight, TextAlignment.TopLeft, 1f, wrap: true);
            // This limit alone would miss some wrapping: a two-line page with one line too wide
            // lays out as 3 lines and passes here, but fails the next check, which expects 2.
            Assert.True(layout.LineCount <= TextLines, $"{name}: a page takes {layout.LineCount} lines: \"{page}\"");
            Assert.Equal(page.Split('\n').Length, layout.LineCount); // no line is so long that it wraps
        }
    }

    [Fact]
    public void Every_page_file_a_room_or_template_names_can_be_read()
    {
        var content = new Content(Content.FindRoot());
        var named = new List<(string File, string Name)>();
        // Visits objects and arrays at any depth and stops at plain values, so a textFile property
        // is found wherever it is nested. The file is passed along only to name the culprit in a
        // failure.
        void Walk(string file, JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "textFile" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() != "")
                        named.Add((file, p.Value.GetString()));
                    Walk(file, p.Value);
                }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(file, item);
        }
        var files = Directory.GetFiles(content.PathOf("rooms"), "*.tmj").Concat(Directory.GetFiles(content.PathOf("templates"), "*.json"));
        foreach (var f in files)
        {
            // Comments and trailing commas are accepted because the strict default would throw on
            // them. The names collected are strings of their own, so they outlive the disposed
            // document.
            using var doc = JsonDocument.Parse(File.ReadAllText(f), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(Path.GetFileName(f), doc.RootElement);
        }
        // Without a name known to be in use, a walk that found nothing would leave the loop below
        // empty and the test would pass.
        Assert.Contains(named, n => n.Name == "cutscene_intro");
        foreach (var (file, name) in named)
        {
            // The exception is caught so that the failure can say which room or template holds the
            // bad name.
            var e = Record.Exception(() => CutscenePages.Load(content, name));
            Assert.True(e == null, $"{file}: {e?.Message}");
        }
    }
}

/// <summary>Page files whose problems show in the log, run with the other tests that read log lines.</summary>
[Collection(Heliox.Tests.UI.LogLines.Name)]
public class PageFileLogTests
{
    [Fact]
    public void A_dialog_box_reads_its_pages_from_its_file_and_a_missing_file_is_logged()
    {
        var lines = new List<string>();
        // The sink is static and shared, so it is put back in the finally block even when an
        // assertion fails; tests of one collection do not run in parallel, which keeps other log
        // readers out meanwhile.
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            var rooms = new CodeRooms().Add("scene_0", StoryRig.CutsceneRoom("scene_0", more: s =>
                s.FindEvenInactive("DialogBox").Get<CutsceneBehavior>().textFile = "cutscene_0"));
            var w = StoryRig.Start(rooms, "scene_0");
            w.RunSeconds(1.1f);
            // The typewriter holds pages with the token already turned into line breaks, so the
            // expected pages get the same replacement.
            Assert.Equal(CutscenePages.Load(w.Engine.Content, "cutscene_0").Select(p => p.Replace("NEWLINE", "\n")), w.Typewriter().strings);

            var broken = new CodeRooms().Add("scene_0", StoryRig.CutsceneRoom("scene_0", more: s =>
                s.FindEvenInactive("DialogBox").Get<CutsceneBehavior>().textFile = "cutscene_none"));
            StoryRig.Start(broken, "scene_0").RunSeconds(1.1f);
            // One single line must carry the error level, the file's path and the object that
            // asked for it.
            Assert.Contains(lines, l => l.StartsWith("error:") && l.Contains("texts/cutscene_none.txt") && l.Contains("DialogBox"));
        }
        finally { Log.Sink = sink; }
    }
}
