/*
 * Follows a video player through its states, from idle to prepared, playing, and done or failed,
 * using a tiny fixture clip. The Player helper builds a room with a picture, a sound source and
 * the player on one object, and collects the player's events as strings in a news list. State
 * changes as soon as Prepare or Play is called, but events arrive in a later frame step, so the
 * tests check state first, then run frames and read the news. Frames are 1/60 s, which makes the
 * 0.4 s clip last 24 of them.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

using Engine = Heliox.Platform.Engine;

/// <summary>The fixture clip "video/tiny": 4 frames of 8 × 8 at 10 per second (0.4 s), with the 0.3 s sound "sting".</summary>
[Collection(LogLines.Name)]
public class VideoPlayerTests
{
    private static (Engine, VideoPlayer, RawImage, List<string>) Player(string url, bool playOnEnable = false, bool loop = false)
    {
        VideoPlayer player = null;
        RawImage screen = null;
        var news = new List<string>();
        var e = UIWorld.Build(s =>
        {
            var canvas = s.Canvas();
            var o = canvas.Child("Logo", screen = new RawImage(), new AudioSource());
            // Settings and handlers are in place before the player joins its object, so a player
            // that starts on enable already has its address and listeners.
            player = new VideoPlayer { url = url, playOnEnable = playOnEnable, loop = loop };
            player.prepareCompleted += _ => news.Add("prepared");
            // Records the engine's frame number, which lets tests pin the end to an exact frame.
            player.loopPointReached += p => news.Add($"end@{p.Engine.Time.FrameCount}");
            player.errorReceived += (_, message) => news.Add("error: " + message);
            o.AddBehaviour(player);
        });
        return (e, player, screen, news);
    }

    [Fact]
    public void The_clip_goes_from_prepared_through_playing_to_done()
    {
        var (e, player, screen, news) = Player("video/tiny");
        Assert.Equal(VideoState.Idle, player.State);
        player.Prepare();
        Assert.Equal(VideoState.Prepared, player.State);
        Assert.True(player.IsPrepared && !player.IsPlaying);
        Assert.Empty(news);                                     // news comes in the frame step...
        e.Run();
        Assert.Equal(new[] { "prepared" }, news);               // ...so a handler added after the call still hears it
        Assert.Same(player.Clip.Frames[0], screen.sprite);

        player.Play();
        // One frame has already run for the "prepared" news, so the end is measured from here and
        // not from frame 0.
        long started = e.Time.FrameCount;
        var shown = new List<int>();
        // The limit of 100 frames stops the loop if the clip never ends.
        while (player.IsPlaying && e.Time.FrameCount < 100)
        {
            e.Run();
            shown.Add(player.Frame);
        }
        // 0.1 s a video frame at 60 game frames a second: the picture changes every 6th frame (the frame of
        // the call does not count), and the end is 24 frames in.
        var expected = Enumerable.Repeat(0, 5).Concat(Enumerable.Repeat(1, 6)).Concat(Enumerable.Repeat(2, 6)).Concat(Enumerable.Repeat(3, 7));
        // The nth entry is taken n/60 s after Play: entry 6 is at 0.1 s and shows picture 1, entry
        // 18 shows picture 3, and entry 24 reaches the end still on picture 3. That gives 5 + 6 +
        // 6 + 7 = 24 entries.
        Assert.Equal(expected, shown);
        Assert.Equal(VideoState.Done, player.State);
        Assert.Equal(new[] { "prepared", $"end@{started + 24}" }, news);
        Assert.Equal(0.4f, player.Time, 4);
        Assert.Same(player.Clip.Frames[3], screen.sprite);      // holds the last frame
        // Ten further frames bring no second end event.
        e.Run(10);
        Assert.Equal(2, news.Count);
    }

    [Fact]
    public void Playing_plays_the_clip_sound_and_a_loop_reaches_its_end_again_and_again()
    {
        var (e, player, _, news) = Player("video/tiny", loop: true);
        player.Play();                                          // prepares on the way
        var sound = player.Get<AudioSource>();
        Assert.Equal("sting", sound.PlayingClip.Name);
        // Play came before the first frame, so the ends fall on 24, 48 and 72. Frame 73 is just
        // into the fourth round; the 0.3 s sound lasts 18 frames, so it can only be heard there if
        // each round restarts it.
        e.Run(24 * 3 + 1);
        Assert.True(player.IsPlaying);
        Assert.Equal(new[] { "prepared", "end@24", "end@48", "end@72" }, news);
        Assert.True(sound.IsPlaying);                           // started over with the clip
    }

    [Fact]
    public void An_empty_url_opens_the_logo_named_in_the_settings()
    {
        var (e, player, _, news) = Player("", playOnEnable: true);
        Assert.Equal("video/tiny", player.Address);
        // Already playing before any frame has run, because playOnEnable starts it while the room
        // loads.
        Assert.True(player.IsPlaying);
        e.Run();
        Assert.Equal(new[] { "prepared" }, news);
    }

    [Fact]
    public void A_file_address_opens_a_clip_on_this_computer()
    {
        var folder = Path.Combine(UIWorld.FixtureContent, "video", "tiny");
        // Uri turns the folder path into a file: address, escaping characters where needed.
        var (e, player, screen, _) = Player(new Uri(folder).AbsoluteUri);
        player.Play();
        Assert.Equal(VideoState.Playing, player.State);
        // The first picture is on screen straight after Play, with no frame run. Backslashes are
        // replaced because the texture table gives its paths with forward slashes.
        Assert.Equal(Path.Combine(folder, "f0.png").Replace('\\', '/'), e.Content.Textures.PathOf(screen.sprite.Texture));
    }

    [Theory]
    [InlineData("https://example.com/logo", "web addresses are not opened")]
    [InlineData("http://example.com/logo.json", "web addresses are not opened")]
    [InlineData("ftp://example.com/logo", "'ftp:' addresses are not opened")]
    [InlineData("video/none", "does not exist")]
    [InlineData("video/no_frame", "f1.png is missing or not a PNG")]
    [InlineData("video/bad_json", "clip.json")]
    [InlineData("../../outside", "leaves the content folder")]
    public void An_address_that_cannot_be_opened_fails_and_says_why(string url, string why)
    {
        using var log = new UIWorld.LogCapture();
        // Does not start by itself, which leaves time to attach the onError action before Play.
        var (e, player, screen, news) = Player(url);
        CallLog skip = null;
        var flow = new SceneObject("Flow");
        skip = flow.AddBehaviour<CallLog>();
        e.Scene.Add(flow);
        player.onError.Add(new ButtonAction(flow, "hit"));

        player.Play();
        // The failure shows in State and Error at once; the error event and the onError action are
        // checked after the frames below.
        Assert.Equal(VideoState.Failed, player.State);
        Assert.False(player.IsPrepared || player.IsPlaying);
        Assert.Contains(why, player.Error);
        Assert.Contains(url, player.Error);
        // Several frames, so that an error reported again on a later frame would break the
        // single-entry checks.
        e.Run(5);
        var error = Assert.Single(news);
        Assert.StartsWith("error: ", error);
        Assert.Contains(why, error);
        Assert.Equal(new[] { "hit" }, skip.calls);              // the game is told, once, and moves on
        Assert.Null(screen.sprite);
        // A picture without a sprite draws nothing, so a failed video leaves no blank rectangle on
        // screen.
        Assert.Empty(e.ScreenQuads());
        Assert.True(log.Has("the video is skipped"));
        player.Play();                                          // a failed video stays failed
        Assert.Equal(VideoState.Failed, player.State);
    }

    [Fact]
    public void The_logo_video_of_the_game_opens()
    {
        // Opens the clip named in the game's own settings directly, without an engine or player.
        // Size must match exactly, while frame count and duration only have to fall within bounds.
        var content = new Content(UIWorld.RealContent);
        var clip = VideoClip.Open(content, ServiceSettings.For(content).LogoVideo);
        Assert.True(clip.Frames.Count >= 24);
        Assert.Equal((256, 144), (clip.Width, clip.Height));
        Assert.InRange(clip.Duration, 1f, 6f);
    }
}
