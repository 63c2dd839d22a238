using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.UI;
using Xunit;

namespace Heliox.Tests.Story;

using Engine = Heliox.Platform.Engine;

/// <summary>The start-up video: a clip that plays, one that cannot, and the player who will not wait, all end on the title.</summary>
[Collection(LogLines.Name)]
public class StreamVideoTests
{
    private static Engine Startup(string url)
    {
        var rooms = new CodeRooms().Add(StreamVideo.NextRoom, _ => { });
        return UIWorld.Build(s =>
        {
            var screen = new RawImage();
            s.Canvas().Child("Screen", screen);
            var o = new SceneObject("StartupVideo");
            o.AddBehaviour(new StreamVideo { image = screen, videoToPlay = url });
            s.Add(o);
        }, rooms: rooms);
    }

    private static int FramesToTitle(Engine e, int limit = 200)
    {
        for (int i = 1; i <= limit; i++)
        {
            e.Run();
            if (e.RoomName == StreamVideo.NextRoom) return i;
        }
        return -1;
    }

    [Theory]
    // The 0.4 s fixture clip plays to its end; the title loads at the end of that frame.
    [InlineData("video/tiny", 24, false)]
    [InlineData("", 24, false)]                                     // the settings' logo video
    // What cannot be opened is waited for 1 s, then started anyway, which ends it at once.
    [InlineData("https://example.com/logo.json", 60, true)]
    [InlineData("video/none", 60, true)]
    [InlineData("video/no_frame", 60, true)]
    [InlineData("video/bad_json", 60, true)]
    public void Every_clip_ends_on_the_title(string url, int frames, bool waited)
    {
        using var log = new UIWorld.LogCapture();
        var e = Startup(url);
        Assert.Equal(frames, FramesToTitle(e));
        var order = log.Lines.Where(l => l.EndsWith(" Video")).ToList();
        Assert.Equal((waited ? new[] { "Preparing Video" } : Array.Empty<string>())
            .Concat(new[] { "Done Preparing Video", "Playing Video", "Done Playing Video" }), order);
    }

    [Fact]
    public void A_press_skips_the_clip()
    {
        var e = Startup("video/tiny");
        e.Run(3);
        var screen = e.Scene.Find("Screen").Get<RawImage>();
        Assert.NotNull(screen.sprite);                              // the clip is on screen
        e.Player().Keys.Add(Key.Enter);
        Assert.Equal(1, FramesToTitle(e));
    }
}
