/*
 * Checks how an AudioSource turns plays, pauses and field changes into calls on the sound device,
 * and how its own clock follows. Speaker builds a room with one source and a RecordingAudio as the
 * engine's device; a test then acts on the source, runs frames and compares the recorded calls in
 * order. Voices are numbered in the order they start, so "#2" in an expected call is the second
 * sound started. Frame counts are worked out at 60 a second, with the frame a sound starts in left
 * out.
 */
using Heliox.Platform;
using Heliox.Tests.UI;
using Xunit;

namespace Heliox.Tests.Audio;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// One test captures the log, so the class shares a collection with others that must not run beside
/// it.
/// </summary>
[Collection(LogLines.Name)]
public class AudioSourceTests
{
    /// <summary>
    /// Half a second is 30 frames at normal pitch, and the frame counts in the tests rest on it.
    /// </summary>
    private static readonly SoundClip Cue = new() { Name = "cue", Length = 0.5f };
    private static readonly SoundClip Theme = new() { Name = "theme", Length = 2f, IsMusic = true, Loops = true };

    /// <summary>A room with one source on "Speaker"; the engine's device records its calls.</summary>
    private static (Engine, AudioSource, RecordingAudio) Speaker(Action<AudioSource> setup = null, CodeRooms rooms = null)
    {
        var audio = new RecordingAudio();
        AudioSource source = null;
        var e = UIWorld.Build(s =>
        {
            var o = new SceneObject("Speaker");
            source = new AudioSource { clip = Cue };
            // Runs before the source joins its object, so playOnEnable and the clip are in place
            // when it is switched on, and a test can replace the default Cue, even with null.
            setup?.Invoke(source);
            o.AddBehaviour(source);
            s.Add(o);
        }, rooms: rooms, audio: audio);
        return (e, source, audio);
    }

    [Fact]
    public void A_second_play_cuts_the_first_and_starts_from_the_beginning()
    {
        var (e, source, audio) = Speaker();
        source.Play();
        e.Run(12);
        Assert.Equal(11 / 60f, source.Time, 4); // the frame it started in does not count
        source.Play();
        Assert.Equal(0f, source.Time);
        e.Run(1);
        Assert.Equal(new[] { "start cue v1 p1 #1", "stop #1", "start cue v1 p1 #2" }, audio.Calls);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_by_itself_and_a_looping_one_wraps()
    {
        var (e, source, _) = Speaker();
        source.Play();
        e.Run(30);                      // 29 frames played: 0.483 s of 0.5
        Assert.True(source.IsPlaying);
        e.Run(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Null(source.PlayingClip);

        source.clip = Theme;
        source.loop = true;
        source.Play();
        // 181 frames less the starting one are 180, or 3 s; wrapped at 2 s that leaves the clock
        // at 1 s.
        e.Run(61 + 120);                // 3 s played of a 2 s loop
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void Sound_runs_on_real_time_at_its_pitch()
    {
        var (e, source, _) = Speaker(s => s.pitch = 2f);
        e.Time.Scale = 0;               // the game is paused; sound goes on
        source.Play();
        // 14 frames count so far: 14 / 60 at double speed is 0.467 s of the 0.5 s clip.
        e.Run(15);
        Assert.True(source.IsPlaying);
        e.Run(1);                       // 15 frames at double speed: 0.5 s of the clip
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Field_changes_reach_the_device_once_at_the_end_of_the_frame()
    {
        var (e, source, audio) = Speaker(s => s.clip = Theme);
        source.Play();
        e.Run();
        audio.Calls.Clear();
        source.volume = 0.25f;
        // Overwrites 0.25 within the same frame, so the device is told 0.5 alone.
        source.volume = 0.5f;
        Assert.Empty(audio.Calls);
        e.Run();
        // Mute reaches the device as volume 0, while the volume field keeps its 0.5.
        source.mute = true;
        source.pitch = 9f;              // beyond what devices play: capped
        source.loop = true;
        e.Run(2);
        source.Pause();
        float held = source.Time;
        e.Run(10);
        Assert.Equal(held, source.Time);
        Assert.False(source.IsPlaying);
        source.UnPause();
        e.Run();
        Assert.Equal(new[] { "volume #1 0.5", "volume #1 0", "pitch #1 2", "loop #1 True", "pause #1", "resume #1" }, audio.Calls);
        Assert.True(source.Time > held);
        Assert.Equal(audio.PositionOf(1), source.Time, 5); // the source's clock keeps step with the device through pitch changes and pauses
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_goes_for_everything()
    {
        var (e, source, audio) = Speaker(s => s.clip = Theme);
        source.Play();
        source.PlayOneShot(Cue, 0.5f);
        // 40 frames outlast the 30 of the cue but not the 120 of the theme.
        e.Run(40);
        Assert.True(source.IsPlaying);  // the cue ended on its own; the theme plays on
        source.PlayOneShot(Cue);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Voice 2 has no stop call because it ran out by itself; Stop ends the clip and the
        // one-shot still sounding.
        Assert.Equal(new[] { "start theme v1 p1 #1", "start cue v0.5 p1 #2", "start cue v1 p1 #3", "stop #1", "stop #3" }, audio.Calls);
    }

    [Fact]
    public void A_room_load_silences_the_old_room_and_spares_what_is_kept()
    {
        var rooms = new CodeRooms().Add("next", s => s.Add(new SceneObject("Quiet")));
        var (e, source, audio) = Speaker(s => { s.clip = Theme; s.loop = true; s.playOnEnable = true; }, rooms);
        var record = new SceneObject("Record");
        var music = (AudioSource)record.AddBehaviour(new AudioSource { clip = Theme, loop = true });
        e.Scene.Add(record);
        // Makes the record and its music outlive the room; without it the load would silence both
        // sources.
        e.Scene.KeepAcrossRooms(record);
        music.Play();
        e.Run();
        Assert.True(source.IsPlaying); // started by playOnEnable when the room was built

        e.LoadRoom("next");
        e.Run(2);
        Assert.False(source.IsPlaying);
        Assert.True(music.IsPlaying);
        // The room's own source is #1, having started while the room was built, before music.Play;
        // the load stops that one and does not restart the kept one.
        Assert.Equal(new[] { "start theme v1 p1 loop #1", "start theme v1 p1 loop #2", "stop #1" }, audio.Calls);
    }

    [Fact]
    public void Playing_nothing_or_while_switched_off_is_reported()
    {
        using var log = new UIWorld.LogCapture();
        // The setup clears the default clip, which brings about the first of the two warnings.
        var (e, source, audio) = Speaker(s => s.clip = null);
        source.Play();
        source.clip = Cue;
        source.Owner.SetActive(false);
        source.Play();
        Assert.Empty(audio.Calls);
        Assert.True(log.Has("AudioSource on 'Speaker' has no clip to play"));
        Assert.True(log.Has("AudioSource on 'Speaker' cannot play while it is switched off"));
    }

    [Fact]
    public void The_game_sound_index_gives_lengths_kinds_and_loops()
    {
        var content = new Content(UIWorld.RealContent);
        var jump = content.GetClip("jump");
        var title = content.GetClip("bgTitle");
        Assert.NotNull(jump);
        Assert.NotNull(title);
        Assert.Equal("sounds/jump.wav", jump.Path);
        Assert.InRange(jump.Length, 0.01f, 5f);
        Assert.False(jump.Loops);
        Assert.True(title.IsMusic && title.Loops && title.Length > 5f);
        // A name that is no sound gives null and does not throw.
        Assert.Null(content.GetClip("sampleRate"));
    }
}
