using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The start-up video: plays the logo clip (<see cref="videoToPlay"/>, else the logo video named in
/// <c>settings/services.json</c>) into <see cref="image"/>, then loads the title room "scene_enter".
///
/// Lifecycle: when first enabled it gives its object a video player and an audio source of its own and starts
/// <see cref="playVideo"/>: the clip is opened; one that is not ready (missing, broken, or a web address, which
/// is never opened) is waited for 1 s and then started anyway, which does nothing, so the title follows at once.
/// A playing clip goes on to the title when it ends (a clip marked to loop ends at its first loop point), or
/// as soon as the player presses Enter, Space, the use key, gamepad button 0 or the screen.
/// Log lines: "Preparing Video" (only when the clip is not ready), "Done Preparing Video", "Playing Video",
/// the warning "Video Time: N" each whole second played, and "Done Playing Video".
/// </summary>
public sealed class StreamVideo : Behaviour
{
    /// <summary>The room after the video.</summary>
    public const string NextRoom = "scene_enter";
    /// <summary>Seconds a clip that is not ready is waited for.</summary>
    public const float PrepareWait = 1f;

    /// <summary>Where the video is drawn.</summary>
    public RawImage image;
    /// <summary>Address of the clip (a content path such as "video/logo"); empty: the settings' logo video.</summary>
    public string videoToPlay = "";

    private VideoPlayer videoPlayer;
    private AudioSource audioSource;
    private bool reachedEnd, skipped;

    /// <summary>The player made for the video (null before the object is first enabled).</summary>
    public VideoPlayer Player => videoPlayer;

    protected override void OnFirstEnabled() => StartRoutine(playVideo());

    protected override void Tick()
    {
        if (Input.KeyDown(Key.Enter) || Input.KeyDown(Key.Space) || Input.UseDown || Input.PointerDown) skipped = true;
    }

    /// <summary>Prepares and plays the clip, then loads <see cref="NextRoom"/> once it is no longer playing.</summary>
    public IEnumerator<Wait> playVideo()
    {
        audioSource = (AudioSource)Owner.AddBehaviour(new AudioSource { playOnEnable = false });
        audioSource.Pause();
        videoPlayer = new VideoPlayer { url = videoToPlay ?? "", playOnEnable = false, target = image, audioOutput = audioSource };
        videoPlayer.loopPointReached += _ => reachedEnd = true;
        Owner.AddBehaviour(videoPlayer);
        videoPlayer.Prepare();
        if (!videoPlayer.IsPrepared)
        {
            Log.Info("Preparing Video");
            yield return Wait.Seconds(PrepareWait);
        }
        Log.Info("Done Preparing Video");
        videoPlayer.Play();
        Log.Info("Playing Video");
        int second = 0;
        while (true)
        {
            if (!videoPlayer.IsPlaying || reachedEnd || skipped)
            {
                Log.Info("Done Playing Video");
                Engine.LoadRoom(NextRoom);
                yield break;
            }
            int played = (int)videoPlayer.Time;
            if (played != second)
            {
                second = played;
                Log.Warn("Video Time: " + played);
            }
            yield return Wait.NextFrame;
        }
    }
}
