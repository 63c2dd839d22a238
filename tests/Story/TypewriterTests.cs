using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>The dialog box's typewriter: typing, line breaks, skipping, the arrow and the click, the speaker icon.</summary>
public class TypewriterTests
{
    private static StateRig.World Shown(string room, string[] pages, Action<HeroVariables> setUp = null)
    {
        var w = StoryRig.Start(new CodeRooms().Add(room, StoryRig.CutsceneRoom(room, pages)), room, setUp);
        w.Run(1);
        w.Manager().showNotification();
        return w;
    }

    private static string Text(StateRig.World w) => w.Dialog().FindChild("Text").Get<UIText>().ShownText;

    private static bool ArrowShown(StateRig.World w) => w.Dialog().FindChild("Arrow").ActiveInHierarchy;

    [Fact]
    public void A_page_with_NEWLINE_types_one_character_per_tick_as_two_lines()
    {
        const string whole = "Wake up\nnow";
        var w = Shown("scene_12", new[] { "Wake upNEWLINEnow" });
        var shown = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            w.Run(1);
            var t = Text(w);
            Assert.StartsWith(t, whole); // never a half-typed token
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
        }
        // Every prefix in turn, from nothing to the whole page.
        Assert.Equal(Enumerable.Range(0, whole.Length + 1).Select(n => whole[..n]), shown);

        var text = w.Dialog().FindChild("Text").Get<UIText>();
        Assert.True(text.Relayout());
        Assert.Equal(2, text.Layout.LineCount);
    }

    [Fact]
    public void Typing_waits_a_second_then_shows_the_last_of_n_characters_at_tick_n_plus_1()
    {
        var w = Shown("scene_12", new[] { "Hello" });
        var cb = w.Typewriter();
        // 1 s, then ticks of 0.04 s: tick k shows k - 1 characters; the whole word ("Hello", 5) shows at tick 6 = 1.24 s.
        double Seconds() => w.Engine.Time.Now;
        double start = Seconds();
        double whole = -1, arrow = -1;
        while (Seconds() - start < 2)
        {
            w.Run(1);
            if (whole < 0 && Text(w) == "Hello") whole = Seconds() - start;
            if (arrow < 0 && ArrowShown(w)) arrow = Seconds() - start;
        }
        Assert.InRange(whole, 1.24, 1.24 + 1 / 60.0 + 1e-6);
        // The arrow comes with the whole word, never over a page still missing its last character.
        Assert.InRange(arrow, whole, whole + 1 / 60.0 + 1e-6);
        Assert.Equal(6, cb.charIndex);
    }

    [Fact]
    public void A_skip_while_typing_shows_the_page_whole_at_once_and_the_next_press_turns_the_page()
    {
        const string page = "The hall is dark and cold.";
        var w = Shown("scene_12", new[] { page, "Second." });
        w.RunSeconds(1.2f);
        string partial = Text(w);
        Assert.InRange(partial.Length, 1, page.Length - 5);
        Assert.False(ArrowShown(w));

        w.Keys.Press(w.Engine.Time.FrameCount + 1, Key.Space);
        w.Run(1);
        Assert.Equal(page, Text(w));
        w.Run(1);
        Assert.True(ArrowShown(w));
        w.Run(3); // the ticks that follow keep the page whole
        Assert.Equal(page, Text(w));

        w.Press(Key.Space);
        Assert.Equal(1, w.Typewriter().stringIndex);
        Assert.False(ArrowShown(w));
        w.Run(6);
        Assert.Equal("S", Text(w)[..1]);
    }

    /// <summary>
    /// The lead-in second shows an empty box: presses then are not taken, so no arrow shows over it and
    /// no page is passed unseen; the page types from its start, a press completes it, the next turns it.
    /// </summary>
    [Fact]
    public void Presses_in_the_first_second_never_show_the_arrow_or_skip_a_page()
    {
        var w = Shown("scene_12", new[] { "Air thinNEWLINEand cold", "Second." });
        for (int i = 0; i < 5; i++)
        {
            w.Press(Key.Space);
            Assert.False(ArrowShown(w));
            w.Run(4);
        }
        Assert.Equal(0, w.Typewriter().stringIndex);
        w.RunSeconds(0.6f); // the first second is over, typing has begun
        Assert.InRange(Text(w).Length, 1, 12);
        Assert.False(ArrowShown(w));
        w.Press(Key.Space);
        Assert.Equal("Air thin\nand cold", Text(w));
        Assert.True(ArrowShown(w));
        Assert.Equal(0, w.Typewriter().stringIndex);
        w.Press(Key.Space);
        Assert.Equal(1, w.Typewriter().stringIndex);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Z)]
    [InlineData(Key.Up)] // a key of the Jump button
    public void Space_Z_and_the_jump_button_each_advance(Key key)
    {
        var w = Shown("scene_12", StoryRig.TwoPages);
        w.RunSeconds(1.1f);
        w.Press(key);
        w.Press(key);
        Assert.Equal(1, w.Typewriter().stringIndex);
    }

    [Fact]
    public void A_press_and_a_touch_in_one_frame_advance_twice_and_without_a_page_nothing_advances()
    {
        var w = Shown("scene_12", new[] { "One.", "Two.", "Three." });
        w.RunSeconds(1.5f);
        var cb = w.Typewriter();
        cb.TouchedScreen();
        w.Press(Key.Space);
        // The key turns to page two, the touch completes it.
        Assert.Equal(1, cb.stringIndex);
        Assert.True(cb.charIndex >= "Two.".Length);

        var empty = Shown("scene_12", Array.Empty<string>());
        empty.RunSeconds(1.5f);
        empty.Press(Key.Space);
        empty.Typewriter().TouchedScreen();
        empty.Run(2);
        Assert.True(empty.CutsceneShown());
        Assert.False(empty.Typewriter().toched);
        Assert.Equal("", Text(empty));
    }

    [Theory]
    [InlineData("scene_12", true, 2)]
    [InlineData("scene_12", false, 0)]
    [InlineData(CutsceneBehavior.SilentRoom, true, 0)]
    public void The_click_sounds_once_per_completed_page(string room, bool fx, int clicks)
    {
        var w = Shown(room, new[] { "One.", "Two." }, hv => hv.fxActive = fx);
        w.RunSeconds(1.5f);
        Assert.Equal(Math.Min(clicks, 1), w.Sounds().Count("click"));
        w.RunSeconds(0.5f);
        Assert.Equal(Math.Min(clicks, 1), w.Sounds().Count("click"));
        w.Press(Key.Space);
        w.RunSeconds(0.5f);
        Assert.Equal(clicks, w.Sounds().Count("click"));
    }

    [Theory]
    [InlineData("0,9,2", "TFTF")]
    [InlineData("0,x,2", "TTTF")] // a bad entry leaves the icon as it was
    [InlineData("", "TTTT")]
    [InlineData("9", "FFFF")]
    public void The_speaker_icon_shows_on_the_pages_whose_entry_is_their_own_number(string switchPos, string expected)
    {
        var w = Shown("scene_12", new[] { "A", "B", "C", "D" });
        w.Dialog().Get<CutsceneIconSwitcher>().switchPos = switchPos;
        var icon = w.Dialog().FindChild("Icon");
        w.RunSeconds(1.1f);
        var seen = "";
        for (int page = 0; page < 4; page++)
        {
            w.Run(1);
            seen += icon.ActiveSelf ? "T" : "F";
            w.Press(Key.Space); // complete
            w.Press(Key.Space); // next page
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_dialog_box_shown_again_in_the_same_visit_keeps_its_last_page_and_types_nothing()
    {
        var w = Shown("scene_12", new[] { "One." });
        w.RunSeconds(1.5f);
        Assert.Equal("One.", Text(w));
        w.Dialog().SetActive(false);
        w.Typewriter().charIndex = 0;
        w.Dialog().SetActive(true);
        w.RunSeconds(2);
        Assert.Equal("One.", Text(w));
        Assert.Equal(0, w.Typewriter().charIndex);
    }
}
