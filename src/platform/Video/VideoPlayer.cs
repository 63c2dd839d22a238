namespace Heliox.Platform;

/// <summary>Where a <see cref="VideoPlayer"/> is in its life.</summary>
public enum VideoState
{
    /// <summary>Nothing opened yet.</summary>
    Idle,
    /// <summary>Opened and showing its first frame, not running.</summary>
    Prepared,
    Playing,
    /// <summary>Ran to its end and holds the last frame.</summary>
    Done,
    /// <summary>The address could not be opened; the player shows nothing and does nothing more.</summary>
    Failed,
}

/// <summary>
/// Plays a <see cref="VideoClip"/> (the start-up logo) into a <see cref="RawImage"/>.
///
/// Lifecycle: <see cref="Prepare"/> opens <see cref="url"/> at once (an empty url means the logo video of
/// <c>content/settings/services.json</c>) and shows the first frame: the player is Prepared, or Failed when the
/// address cannot be opened (web addresses never are). <see cref="Play"/> prepares if needed and runs the
/// frames on real time from the next frame on, with the clip's sound on <see cref="audioOutput"/>. At the end
/// it holds the last frame (Done) — or starts over when looping. With <see cref="playOnEnable"/> it plays when enabled;
/// switched off, it stops.
///
/// Its news comes in its frame step (<see cref="Behaviour.Tick"/>), never inside the call that caused it, so a
/// handler added right after <see cref="Prepare"/> still hears it: first <see cref="prepareCompleted"/> and the
/// <see cref="onPrepared"/> calls, or <see cref="errorReceived"/> and <see cref="onError"/> (the game then skips
/// the video); <see cref="loopPointReached"/> and <see cref="onFinished"/> each time the end is reached.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Content path or file: address of the clip; empty for the settings' logo video.</summary>
    public string url = "";
    /// <summary>Where the frames go; null: the RawImage on this object.</summary>
    public RawImage target;
    /// <summary>Plays the clip's sound; null: the AudioSource on this object, if any.</summary>
    public AudioSource audioOutput;
    public bool playOnEnable = true;
    /// <summary>Start over at the end (also when the clip itself says so).</summary>
    public bool loop;
    public List<ButtonAction> onPrepared = new();
    public List<ButtonAction> onFinished = new();
    public List<ButtonAction> onError = new();

    public event Action<VideoPlayer> prepareCompleted;
    public event Action<VideoPlayer> loopPointReached;
    public event Action<VideoPlayer, string> errorReceived;

    private VideoClip clip;
    private double time;
    private int frame;
    private long playFrame;
    private bool prepareNews, errorNews;
    private int endNews;

    public VideoState State { get; private set; }
    public bool IsPrepared => State is VideoState.Prepared or VideoState.Playing or VideoState.Done;
    public bool IsPlaying => State == VideoState.Playing;

    /// <summary>Seconds played.</summary>
    public new float Time => (float)time;

    /// <summary>The frame shown.</summary>
    public int Frame => frame;

    /// <summary>The opened clip, or null.</summary>
    public VideoClip Clip => clip;

    /// <summary>Why the video failed, or null.</summary>
    public string Error { get; private set; }

    /// <summary>The address opened (the url, or the settings' logo video).</summary>
    public string Address => string.IsNullOrWhiteSpace(url) ? ServiceSettings.For(Engine.Content).LogoVideo : url;

    private bool Looping => loop || (clip?.Loop ?? false);

    protected internal override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        if (State is VideoState.Playing or VideoState.Done) Stop();
    }

    protected internal override void OnCopied(Behaviour source, Func<object, object> remap)
    {
        var s = (VideoPlayer)source;
        onPrepared = ButtonAction.CopyAll(s.onPrepared, remap);
        onFinished = ButtonAction.CopyAll(s.onFinished, remap);
        onError = ButtonAction.CopyAll(s.onError, remap);
    }

    /// <summary>Opens the clip and shows its first frame (nothing when it is open already or has failed).</summary>
    public void Prepare()
    {
        if (State != VideoState.Idle) return;
        try
        {
            clip = VideoClip.Open(Engine.Content, Address);
        }
        catch (VideoOpenException e)
        {
            Error = e.Message;
            State = VideoState.Failed;
            errorNews = true;
            Log.Warn($"VideoPlayer on '{Owner.Name}': {e.Message}; the video is skipped");
            return;
        }
        State = VideoState.Prepared;
        prepareNews = true;
        time = 0;
        Show(0);
    }

    /// <summary>Plays from the start (preparing first if needed); a failed video does nothing.</summary>
    public void Play()
    {
        if (State == VideoState.Idle) Prepare();
        if (State == VideoState.Failed || State == VideoState.Playing) return;
        State = VideoState.Playing;
        time = 0;
        playFrame = Engine.Time.FrameCount;
        Show(0);
        StartSound();
    }

    /// <summary>Stops and goes back to the first frame, prepared.</summary>
    public void Stop()
    {
        if (!IsPrepared) return;
        State = VideoState.Prepared;
        time = 0;
        Show(0);
        if (clip?.Sound != null) Output()?.Stop();
    }

    protected internal override void Tick()
    {
        if (prepareNews)
        {
            prepareNews = false;
            prepareCompleted?.Invoke(this);
            ButtonAction.InvokeAll(onPrepared, this);
        }
        if (errorNews)
        {
            errorNews = false;
            errorReceived?.Invoke(this, Error);
            ButtonAction.InvokeAll(onError, this);
        }
        if (State == VideoState.Playing && playFrame != Engine.Time.FrameCount) Advance(Engine.Time.UnscaledDelta);
        while (endNews > 0)
        {
            endNews--;
            loopPointReached?.Invoke(this);
            ButtonAction.InvokeAll(onFinished, this);
        }
    }

    private void Advance(float seconds)
    {
        time += seconds;
        double duration = clip.Duration;
        while (time >= duration - RoutineSet.TimeEpsilon)
        {
            endNews++;
            if (!Looping)
            {
                time = duration;
                State = VideoState.Done;
                Show(clip.Frames.Count - 1);
                return;
            }
            time -= duration;
            if (time < 0) time = 0;
            StartSound();
        }
        Show(Math.Min(clip.Frames.Count - 1, (int)(time * clip.Fps + RoutineSet.TimeEpsilon)));
    }

    private void Show(int index)
    {
        frame = index;
        var t = target ?? Get<RawImage>();
        if (t != null && clip != null) t.sprite = clip.Frames[index];
    }

    private AudioSource Output() => audioOutput ?? Get<AudioSource>();

    private void StartSound()
    {
        if (clip?.Sound == null) return;
        var output = Output();
        var sound = Engine.Content.GetClip(clip.Sound);
        if (sound == null)
        {
            Log.Warn($"VideoPlayer on '{Owner.Name}': the video's sound '{clip.Sound}' is not in sounds/sounds.json; it plays silent");
            return;
        }
        if (output == null)
        {
            Log.Warn($"VideoPlayer on '{Owner.Name}': the video has a sound but there is no AudioSource to play it");
            return;
        }
        output.clip = sound;
        output.loop = false;
        output.Play();
    }
}
