using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The escape countdown, on the object <see cref="WellKnown.CanvasTimer"/> (kept across room loads with
/// <see cref="DontDestroy"/>, from the title room on): <see cref="showTimer"/> shows its display
/// (<see cref="timer"/>, the object "TimerCountdown") at 03:00 and counts it down one second at a time; at
/// 00:00 the HUD is hidden, the hero held, and the room fades to "scene_fail_cutscene". The ship stops it
/// (<see cref="stopTimer"/>, the display keeps its value); the hero's death hides it (<see cref="hideTimer"/>).
///
/// Lifecycle: nothing runs until <see cref="showTimer"/> (the close of the escape room's cutscene). Then one
/// timed routine ticks once a second while the count runs; from the call to the failure fade are exactly 180
/// ticks. A failure fade that a room change overtook (a door taken in the last second) is asked for again
/// in the room that loaded, once, so time running out always ends the escape.
/// </summary>
public sealed class CountdownTimeBehavior : Behaviour
{
    /// <summary>The countdown display ("TimerCountdown"), shown while the escape runs.</summary>
    public SceneObject timer;
    /// <summary>The text of the display: "03:00" to "00:00".</summary>
    public UIText timerTxt;

    /// <summary>Minutes on the clock when the countdown starts.</summary>
    public const int StartMinutes = 3;
    /// <summary>The room the game fades to when the time is up.</summary>
    public const string FailRoom = "scene_fail_cutscene";

    private int min;
    private int sec;
    private bool startCount;
    private Routine counting;
    private int failLoads = -1;

    /// <summary>The countdown is running.</summary>
    public bool Counting => startCount;

    /// <summary>Seconds left on the clock.</summary>
    public int SecondsLeft => min * 60 + sec;

    /// <summary>Shows 03:00, makes the display active and starts counting.</summary>
    public void showTimer()
    {
        min = StartMinutes;
        sec = 0;
        failLoads = -1;
        Show();
        timer?.SetActive(true);
        startCount = true;
        // One count at a time: a second call starts the clock over rather than running two side by side.
        StopRoutine(counting);
        counting = StartRoutine(countdownTimer());
    }

    /// <summary>Hides the display and stops counting (the hero's death).</summary>
    public void hideTimer()
    {
        timer?.SetActive(false);
        startCount = false;
        failLoads = -1;
    }

    /// <summary>Stops counting; the display keeps its last value (the ship's engines).</summary>
    public void stopTimer() => startCount = false;

    /// <summary>Once a second while counting: one second off the clock, the failure at 00:00, the display.</summary>
    public IEnumerator<Wait> countdownTimer()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (!startCount) yield break;
            bool wasLastSecond = min == 0 && sec == 1;
            sec -= 1;
            if (sec < 0 && min >= 0)
            {
                min -= 1;
                sec = 59;
            }
            if (wasLastSecond && sec == 0)
            {
                startCount = false;
                Fail();
            }
            Show();
            if (!startCount) break;
        }
        // The fade to the failure scene ends with the room it started in: if a door's room load came first,
        // the fade is asked for again in the room that loaded (once; a refused load leaves the game as it is).
        while (failLoads >= 0)
        {
            int loads = failLoads;
            while (failLoads == loads && Engine.RoomLoads == loads) yield return Wait.NextFrame;
            if (failLoads != loads || Engine.RoomName == FailRoom) yield break;
            // The new room's objects are all awake one frame after its load.
            yield return Wait.NextFrame;
            if (failLoads != loads || !Fail()) yield break;
        }
    }

    /// <summary>Holds the hero, hides the HUD and fades to the failure scene; false when the room lacks the hero or the HUD.</summary>
    private bool Fail()
    {
        var hero = WellKnown.Hero.ObjectIn(Scene);
        var hud = WellKnown.Canvas.FindIn(Scene);
        failLoads = -1;
        if (hero == null || hud == null) return false;
        hud.hideAll();
        var movement = hero.Get<PlayerMovement>();
        if (movement != null) movement.onhold = true;
        var fade = WellKnown.LocalFadeCanvas.FindIn(Scene);
        if (fade == null) return false;
        failLoads = Engine.RoomLoads;
        fade.FadeInAndLoadLastSaved(FailRoom);
        return true;
    }

    private void Show()
    {
        if (timerTxt != null) timerTxt.text = Clock(min, sec);
    }

    /// <summary>The display's text: "0", the minutes, ":" (":0" under ten seconds), the seconds — "02:59", "02:05", "00:00".</summary>
    public static string Clock(int minutes, int seconds)
    {
        if (minutes is >= 0 and <= StartMinutes && seconds is >= 0 and < 60) return Faces[minutes * 60 + seconds];
        return "0" + minutes + (seconds < 10 ? ":0" : ":") + seconds;
    }

    /// <summary>Every face the clock shows, written once so the countdown allocates nothing as it runs.</summary>
    private static readonly string[] Faces = BuildFaces();

    private static string[] BuildFaces()
    {
        var faces = new string[(StartMinutes + 1) * 60];
        for (int m = 0; m <= StartMinutes; m++)
            for (int s = 0; s < 60; s++)
                faces[m * 60 + s] = "0" + m + (s < 10 ? ":0" : ":") + s;
        return faces;
    }
}
