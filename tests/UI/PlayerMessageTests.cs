/*
 * Checks the short messages shown to the player, both as a plain queue and as drawn by a running
 * engine. World makes an engine with one empty room and a render system, so glyphs found in the
 * draw list come from messages; Glyphs counts them by font texture. The queue test needs no engine
 * and works on PlayerMessages alone.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

/// <summary>Messages for the player: drawn over everything in the game's font, for a few seconds of real time.</summary>
public class PlayerMessageTests
{
    private static (Heliox.Platform.Engine Engine, RenderSystem Render) World()
    {
        var e = new Heliox.Platform.Engine(new CodeRooms().Add("r", _ => { }), content: new Content(Content.FindRoot()));
        var render = RenderSystem.AddTo(e);
        Assert.True(e.LoadRoomNow("r"));
        return (e, render);
    }

    /// <summary>
    /// Each drawn character is one screen-space command using the font's texture, so counting those
    /// commands counts visible letters; spaces add none.
    /// </summary>
    private static int Glyphs(RenderSystem r, int fontTexture)
    {
        int n = 0;
        foreach (ref readonly var c in r.List.Items)
            if (c.Space == DrawSpace.Screen && c.Texture == fontTexture) n++;
        return n;
    }

    [Fact]
    public void A_message_is_drawn_at_the_bottom_over_everything_until_its_time_is_up_even_while_paused()
    {
        var (e, render) = World();
        var font = PixelFont.For(e.Content, MessageOverlay.FontName).Texture;
        e.Time.Scale = 0; // the map screen stops the game; messages still go
        e.Messages.Show("cannot save the game");
        e.RunFrame(1 / 60f);

        Assert.Equal("cannot save the game".Count(ch => ch != ' '), Glyphs(render, font));
        foreach (ref readonly var c in render.List.Items)
            if (c.Texture == font) Assert.InRange(c.Y, ScreenSize.Height / 2, ScreenSize.Height);
        // On a band of its own, drawn after everything else.
        var last = render.List.Items[^1];
        // The text is last in the list, and its band is a white-pixel quad one sort key lower,
        // which puts it directly beneath the letters.
        Assert.Equal(font, last.Texture);
        Assert.Contains(render.List.Items.ToArray(), c => c.Space == DrawSpace.Screen && c.Texture == TextureTable.WhitePixel && c.SortKey == last.SortKey - 1);

        // Two frames more than the display time, so rounding in the summed 1/60 s steps cannot
        // leave the message up.
        for (int i = 0; i < PlayerMessages.Seconds * 60 + 2; i++) e.RunFrame(1 / 60f);
        Assert.Equal(0, Glyphs(render, font));
        Assert.Equal(0, e.Messages.Count);
    }

    [Fact]
    public void The_same_text_shows_once_and_the_oldest_goes_when_too_many_come()
    {
        var m = new PlayerMessages();
        m.Show("a");
        m.Show("a");
        Assert.Equal(1, m.Count);
        // Adds as many new texts as fit, which pushes "a" out of the shown list but not out of
        // History. The repeated "a" is in History once.
        for (int i = 0; i < PlayerMessages.MaxShown; i++) m.Show("b" + i);
        Assert.Equal(PlayerMessages.MaxShown, m.Count);
        Assert.Equal("b0", m[0]);
        Assert.Equal(new[] { "a", "b0", "b1", "b2" }, m.History);
        // This pushes "b0" out in turn, so the long text sits at the last index, cut to MaxLength.
        m.Show(new string('x', 500));
        Assert.Equal(PlayerMessages.MaxLength, m[PlayerMessages.MaxShown - 1].Length);
    }

    [Fact]
    public void A_room_that_cannot_load_tells_the_player_and_the_game_stays()
    {
        var (e, _) = World();
        // The failed load returns false and its message is there at once, with no frame run.
        Assert.False(e.LoadRoomNow("nowhere"));
        Assert.Equal("r", e.RoomName);
        Assert.Equal("cannot load room 'nowhere': there is no such room", e.Messages[0]);
    }
}
