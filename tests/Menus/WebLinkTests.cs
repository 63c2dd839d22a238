/*
 * Clicks the title's links and reads what reached the host. Title() starts the title room on a
 * HeadlessHost, which records the addresses in OpenedUrls and opens no browser. Each test makes
 * its own TempContent, and the refusal test writes its settings/links.json there before the room
 * starts, then looks for the reason in the captured log.
 */
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.Rooms;
using Heliox.Tests.UI;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>The title screen's two web links: only http and https addresses of the settings are opened.</summary>
[Collection(LogLines.Name)]
public class WebLinkTests
{
    private static (HudRig.World, HeadlessHost) Title(TempContent c)
    {
        var host = new HeadlessHost();
        var w = HudRig.Start(new CodeRooms(), "scene_enter", withRecord: false, host: host, content: c.Content);
        w.RunSeconds(1.1f);
        // The host is returned with the world because the opened addresses can be read only from
        // it.
        return (w, host);
    }

    [Fact]
    public void The_links_open_the_addresses_of_the_settings()
    {
        using var c = new TempContent(withRooms: true);
        var (w, host) = Title(c);
        w.Click("TitleMenu/Menu/MoreGames");
        w.Click("TitleMenu/Menu/LikeUs");
        Assert.Equal(new[] { "https://heliox-game.example/games", "https://heliox-game.example/community" }, host.OpenedUrls);
        Assert.Equal("scene_enter", w.Room);
    }

    /// <summary>
    /// The cases are a script scheme, a file scheme, an address without a scheme, a missing entry,
    /// a number in place of a text, and JSON that breaks off. For the last, no entry can be named,
    /// so the log names the file.
    /// </summary>
    [Theory]
    [InlineData("{ \"moreGames\": \"javascript:alert(1)\", \"likeUs\": \"https://ok.example/\" }", "only http and https", "javascript:alert(1)")]
    [InlineData("{ \"moreGames\": \"file:///etc/passwd\" }", "only http and https", "file:///etc/passwd")]
    [InlineData("{ \"moreGames\": \"heliox-game.example/games\" }", "only http and https", "heliox-game.example/games")]
    [InlineData("{ \"likeUs\": \"https://ok.example/\" }", "no address is set", "moreGames")]
    [InlineData("{ \"moreGames\": 7 }", "must be a text", "moreGames")]
    [InlineData("{ \"moreGames\": ", "cannot be read", "settings/links.json")]
    public void Anything_but_a_web_address_is_refused_with_a_log_line_naming_it(string settings, string why, string named)
    {
        using var c = new TempContent(withRooms: true);
        c.Write("settings/links.json", settings);
        // Capturing starts before the room does, so lines logged while the settings are loaded are
        // caught as well as those logged by the click.
        using var log = new UIWorld.LogCapture();
        var (w, host) = Title(c);
        w.Click("TitleMenu/Menu/MoreGames");
        Assert.Empty(host.OpenedUrls);
        Assert.True(log.Has(why) && log.Has(named), string.Join("\n", log.Lines));
        Assert.True(log.Has("settings/links.json"));
    }
}
