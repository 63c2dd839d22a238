using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The options panel: the music and sound-effect switches (they live in the record for the process and are not
/// stored, so every process starts with both on), the run's statistics — play time from "gametime" and deaths from
/// "death" of the saved game — and the way back to the title menu.
///
/// Lifecycle: at creation it looks the record up and stops its game clock (the clock stands while an options panel
/// exists); each frame while it has no record it looks again and stops the clock again. Each frame, with both
/// statistics fields set, it writes the two statistics — the texts are made again only when a value changed.
/// Put it on an object that is active while the room runs (the menu), not on the panel it opens and closes.
/// </summary>
public sealed class OptionsBehavior : Behaviour
{
    /// <summary>The game-state record's object.</summary>
    public SceneObject variables;
    /// <summary>The control selected when the options close.</summary>
    public SceneObject mainBtnHighlight;
    public SceneObject optionsPannel;
    /// <summary>The title menu's own buttons, shown again when the options close.</summary>
    public SceneObject mainMenu;
    /// <summary>Text fields that show "ON" or "OFF" for the music and the sound effects.</summary>
    public SceneObject soundBtnText;
    public SceneObject fxBtnText;
    /// <summary>Text fields of the statistics: the play time and the deaths.</summary>
    public SceneObject game_time;
    public SceneObject death;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private HeroVariables stopped;
    private UIText timeText, deathText;
    private int shownTime = -1, shownDeaths = -1;

    protected override void OnCreate() => Record();

    protected override void Tick()
    {
        Record();
        if (game_time == null || death == null) return;

        if (!Lookup.IsSet(timeText)) { timeText = game_time.Get<UIText>(); shownTime = -1; }
        if (!Lookup.IsSet(deathText)) { deathText = death.Get<UIText>(); shownDeaths = -1; }
        int seconds = Store.GetInt(SaveKeys.GameTime);
        if (timeText != null && seconds != shownTime)
        {
            shownTime = seconds;
            timeText.text = PlayTime(seconds);
        }
        int deaths = Store.GetInt(SaveKeys.Death);
        if (deathText != null && deaths != shownDeaths)
        {
            shownDeaths = deaths;
            deathText.text = deaths.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Flips the music switch; its field reads "ON" or "OFF" after.</summary>
    public void ToggleSound()
    {
        if (Record() is not { } r) return;
        r.soundActive = !r.soundActive;
        MenuUI.SetText(soundBtnText, MenuUI.OnOff(r.soundActive));
    }

    /// <summary>Flips the sound-effect switch; its field reads "ON" or "OFF" after.</summary>
    public void ToggleFx()
    {
        if (Record() is not { } r) return;
        r.fxActive = !r.fxActive;
        MenuUI.SetText(fxBtnText, MenuUI.OnOff(r.fxActive));
    }

    /// <summary>Closes the panel and puts the selection back on <see cref="mainBtnHighlight"/>.</summary>
    public void HideOptions()
    {
        optionsPannel?.SetActive(false);
        mainMenu?.SetActive(true);
        MenuUI.Select(Scene, mainBtnHighlight);
    }

    public void backToMain() => Engine.LoadRoom("scene_enter_double");

    /// <summary>
    /// Play time as hours, minutes and seconds joined by ":", each at least two digits ("00:04:07"; 100 hours
    /// and more show all their digits). Negative counts show as 0.
    /// </summary>
    public static string PlayTime(int seconds)
    {
        if (seconds < 0) seconds = 0;
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{h:00}:{m:00}:{s:00}");
    }

    /// <summary>The record; the game clock of each record met is stopped once, as the menu stands outside play.</summary>
    private HeroVariables Record()
    {
        var hv = record.Get(Scene, ref variables);
        if (hv != null && hv != stopped)
        {
            stopped = hv;
            hv.stopGameTimer();
        }
        return hv;
    }
}
