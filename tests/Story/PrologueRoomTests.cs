using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>The prologue as the player meets it: from the title menu's PROLOGUE button, through the room file "scene_00", to the second title room.</summary>
public class PrologueRoomTests
{
    private const string Text = "PrologueCanvas/DialogBox/Text";
    private const string Arrow = "PrologueCanvas/DialogBox/Arrow";

    /// <summary>The title room from its file, the menu uncovered, PROLOGUE clicked and the prologue room loaded.</summary>
    private static HudRig.World InPrologue()
    {
        var w = HudRig.Start(new CodeRooms(), "scene_enter", withRecord: false);
        w.RunSeconds(1.1f);
        w.Click("TitleMenu/Menu/Prologue");
        Assert.True(w.RunUntilRoomChanges() > 0, w.Engine.LastRoomError);
        Assert.Equal("scene_00", w.Room);
        return w;
    }

    [Fact]
    public void The_prologue_opens_covered_shows_its_panel_and_reveals_the_dialog_3_s_in()
    {
        var w = InPrologue();
        Assert.True(w.Shown("FadeCanvas/Panel"));
        Assert.True(w.At("FadeCanvas/Panel").Get<CanvasGroup>().alpha > 0.9f);
        Assert.Equal("story:panel_0", w.At("PrologueCanvas/Picture").Get<UIImage>().sprite?.ToString());
        w.RunSeconds(1.2f);
        Assert.False(w.Shown("FadeCanvas/Panel"));
        Assert.True(w.Shown("PrologueCanvas/Picture"));

        // Keys before the dialog shows are not kept for later.
        w.Press(Key.Space);
        w.RunSeconds(1.5f);
        Assert.False(w.Shown("PrologueCanvas/DialogBox"));
        Assert.False(w.Shown("PrologueCanvas/TouchArea"));
        w.RunSeconds(0.3f);
        Assert.True(w.Shown("PrologueCanvas/DialogBox"));
        Assert.True(w.Shown(Text));
        Assert.True(w.Shown("PrologueCanvas/TouchArea"));
        Assert.False(w.Shown(Arrow));

        // A second of quiet, then the first page types, a letter at a time.
        w.RunSeconds(0.9f);
        Assert.Equal("", w.Text(Text));
        w.RunSeconds(0.5f);
        Assert.StartsWith("Heli", w.Text(Text));
        Assert.True(w.Text(Text).Length < "Heliox was built to feed a world.".Length, w.Text(Text));
        w.RunSeconds(4f);
        Assert.Equal("Heliox was built to feed a world.\nIts gardens grew food in orbit,\nits labs made the seeds.", w.Text(Text));
        Assert.True(w.Shown(Arrow));
        Assert.Equal("scene_00", w.Room);
    }

    [Fact]
    public void Space_Z_and_touches_read_the_pages_and_the_last_fades_to_the_second_title_room()
    {
        var w = InPrologue();
        w.RunSeconds(4.5f); // the reveal, then the typing's first second and a few letters
        string typing = w.Text(Text);
        Assert.StartsWith("He", typing);

        w.Press(Key.Space); // completes the page
        Assert.EndsWith("its labs made the seeds.", w.Text(Text));
        Assert.True(w.Shown(Arrow));
        w.Press(Key.Z); // the next page
        Assert.False(w.Shown(Arrow));
        w.RunSeconds(0.3f);
        Assert.StartsWith("Then", w.Text(Text));

        w.Click("PrologueCanvas/TouchArea"); // a touch completes it, shown at the next typing tick
        w.Run(3);
        Assert.Equal("Then the research wing asked for\nmore power, and more, and more.", w.Text(Text));
        w.Click("PrologueCanvas/TouchArea");
        w.Press(Key.Space);
        Assert.Equal("This is what was left.", w.Text(Text));
        Assert.Equal("scene_00", w.Room);

        // The end: the title fade covers the prologue and the second title room follows half a second later.
        w.Press(Key.Space);
        Assert.True(w.Shown("FadeCanvas/Panel"));
        Assert.InRange(w.RunUntilRoomChanges(), 25, 32);
        Assert.Equal("scene_enter_double", w.Room);
        w.RunSeconds(1.1f);
        Assert.True(w.Shown("TitleMenu/Menu/Prologue"));
    }
}
