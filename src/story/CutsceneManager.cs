using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The cutscene of a playable room, on the object <see cref="WellKnown.CutManager"/>: a picture panel (<see cref="cutscene"/>) and
/// a dialog box (<see cref="dialogGUI"/>, typed by its <see cref="CutsceneBehavior"/>) shown while the hero
/// is held and the HUD hidden. It shows the room's cutscene by itself when the room is one of the table
/// below and its flag in the record is unset, or on request (<see cref="showNotification"/>: trigger areas,
/// locked doors, the final terminal). When the last page has been read, <see cref="hideCutscene"/> sets the
/// flag, does the room's follow-up and gives the hero back.
///
/// Automatic cutscenes, by the room's name (from <see cref="level"/>'s <see cref="LevelDetails"/>):
/// "scene_0" while <c>cutscene_0</c> is unset; "scene_2" and "scene_8" share <c>cutscene_1</c>;
/// "scene_31" <c>cutscene_2</c>; "scene_42" <c>cutscene_3</c>; "scene_45" <c>cutscene_4</c>;
/// "scene_48" <c>cutscene_5</c>; "scene_40" <c>cutscene_7</c>; "scene_7" <c>cutscene_6</c>, only once the
/// gas-room warning has been seen; and the gas room "scene_17" on every visit without the gas mask, once per visit.
///
/// Lifecycle, each frame: while the room's cutscene is due, the hero is held, <see cref="showCutscene"/> set
/// and the HUD hidden (again every frame until it closes), and 1 s after it first became due the panel and
/// the dialog box are shown (<see cref="ShowCutsceneAfterSlightDelay"/>; one such wait runs at a time, and a
/// wait that ends after the close shows nothing). Closing: flag, follow-up (boss fights, the escape
/// countdown, the gas-room warp back to "scene_7", the spell's whip attack of <see cref="WellKnown.MariaDumb"/> in
/// "scene_maria_killing_cutscene"), hide, and release the hero — except in the three boss
/// rooms, where the boss releases it. <see cref="gasTrigger"/> and the request guard live as long as the room.
/// </summary>
public sealed class CutsceneManager : Behaviour
{
    /// <summary>The hero; its <see cref="PlayerMovement"/> is held and released.</summary>
    public SceneObject hero;
    /// <summary>The cutscene's picture panel.</summary>
    public SceneObject cutscene;
    /// <summary>The dialog box (with its <see cref="CutsceneBehavior"/>).</summary>
    public SceneObject dialogGUI;
    /// <summary>The room's descriptor object; its <see cref="LevelDetails.currentSceneName"/> names the room.</summary>
    public SceneObject level;
    /// <summary>The HUD canvas (<see cref="WellKnown.Canvas"/>): hidden while a cutscene shows, its touch controls brought back after.</summary>
    public SceneObject gui;
    /// <summary>A cutscene is due or on screen (the map key is refused meanwhile).</summary>
    public bool showCutscene;

    /// <summary>Seconds from a cutscene becoming due to its showing.</summary>
    public const float ShowDelay = 1f;
    /// <summary>Seconds from closing the gas-room warning to the load of "scene_7".</summary>
    public const float GasWarpDelay = 1f;

    private bool gasTrigger;
    private bool local_watched;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private LevelDetails details;
    private SceneObject detailsOf;
    private PlayerMovement movement;
    private SceneObject movementOf;
    private Routine pendingShow;
    private long dueFrame = -1;
    private readonly RepeatedSend hideAll = new("hideAll");
    private string roomName;
    private RoomKind roomKind;

    protected override void Tick()
    {
        var hv = Record();
        if (hv == null) return;
        bool due;
        switch (CurrentRoom())
        {
            case RoomKind.Scene0: due = !hv.cutscene_0; break;
            case RoomKind.Shared1: due = !hv.cutscene_1; break;
            case RoomKind.AfterGas: due = !hv.cutscene_6 && hv.cutscene_gassmask; break;
            case RoomKind.Gas:
                due = !hv.gasmaskActive && !gasTrigger;
                if (due) gasTrigger = true;
                break;
            case RoomKind.Scene31: due = !hv.cutscene_2; break;
            case RoomKind.Scene40: due = !hv.cutscene_7; break;
            case RoomKind.Scene42: due = !hv.cutscene_3; break;
            case RoomKind.Scene45: due = !hv.cutscene_4; break;
            case RoomKind.Scene48: due = !hv.cutscene_5; break;
            default: due = false; break;
        }
        if (!due) return;

        Movement()?.HoldHero();
        showCutscene = true;
        hideAll.To(gui);
        dueFrame = Time.FrameCount;
        if (pendingShow == null || !pendingShow.IsRunning) pendingShow = StartRoutine(ShowWhileDue());
    }

    /// <summary>
    /// <see cref="ShowCutsceneAfterSlightDelay"/> over and over while the cutscene stays due: each round's wait
    /// begins on the frame after the last one ended, as a fresh wait started by that frame's step would, so
    /// one routine serves the whole time the cutscene is due instead of a new one every second.
    /// </summary>
    private IEnumerator<Wait> ShowWhileDue()
    {
        while (true)
        {
            yield return Wait.Seconds(ShowDelay);
            if (showCutscene)
            {
                cutscene?.SetActive(true);
                dialogGUI?.SetActive(true);
            }
            yield return Wait.NextFrame;
            if (dueFrame != Time.FrameCount) yield break;
        }
    }

    /// <summary>Waits 1 s, then shows the panel and the dialog box if the cutscene is still due.</summary>
    public IEnumerator<Wait> ShowCutsceneAfterSlightDelay()
    {
        yield return Wait.Seconds(ShowDelay);
        if (!showCutscene) yield break;
        cutscene?.SetActive(true);
        dialogGUI?.SetActive(true);
    }

    /// <summary>Shows the room's cutscene at once, at most once per visit of the room.</summary>
    public void showNotification()
    {
        if (local_watched) return;
        local_watched = true;
        Movement()?.HoldHero();
        showCutscene = true;
        gui?.Send("hideAll");
        cutscene?.SetActive(true);
        dialogGUI?.SetActive(true);
    }

    /// <summary>Closes the cutscene after its last page: the room's flag, its follow-up, hiding, and the hero's release.</summary>
    public void hideCutscene()
    {
        var hv = Record();
        var kind = CurrentRoom();
        switch (kind)
        {
            case RoomKind.Scene0: if (hv != null) hv.cutscene_0 = true; break;
            case RoomKind.Shared1: if (hv != null) hv.cutscene_1 = true; break;
            case RoomKind.Scene31: if (hv != null) hv.cutscene_2 = true; break;
            case RoomKind.Scene42: if (hv != null) hv.cutscene_3 = true; break;
            case RoomKind.Scene45: if (hv != null) hv.cutscene_4 = true; break;
            case RoomKind.Scene48: if (hv != null) hv.cutscene_5 = true; break;
            case RoomKind.AfterGas: if (hv != null) hv.cutscene_6 = true; break;
            case RoomKind.Scene40: if (hv != null) hv.cutscene_7 = true; break;
            case RoomKind.Gas:
                if (hv != null) hv.cutscene_gassmask = true;
                var fade = WellKnown.LocalFadeCanvas.FindIn(Scene);
                fade?.panel?.SetActive(true);
                Hide();
                fade?.SimpleFadeIn();
                StartRoutine(gasLevelWarper());
                break;
            case RoomKind.DroneFight:
                if (hv != null) hv.cutscene_boss_drone = true;
                WellKnown.Boss.FindIn(Scene)?.Send("activateBoss");
                break;
            case RoomKind.LarvaFight:
                if (hv != null) hv.cutscene_boss_larva = true;
                WellKnown.Boss.FindIn(Scene)?.Send("activateBoss");
                break;
            case RoomKind.EggshellFight:
                if (hv != null) hv.cutscene_boss_eggshell = true;
                WellKnown.Boss.FindIn(Scene)?.Send("activateBoss");
                break;
            case RoomKind.MariaKilling:
                // The spell takes hold: the whip attack, and the choice when it has played.
                WellKnown.MariaDumb.FindIn(Scene)?.makeDumbAttack();
                break;
            case RoomKind.Escape:
                var timer = WellKnown.CanvasTimer.FindIn(Scene);
                if (timer != null)
                {
                    if (hv != null && hv.soundActive) hv.soundEscapeTheme();
                    timer.Send("showTimer");
                }
                break;
        }

        Hide();
        // In a boss room the boss gives the hero back when its fight starts.
        if (kind is RoomKind.DroneFight or RoomKind.LarvaFight or RoomKind.EggshellFight) return;
        Movement()?.UnholdHero();
        if (hv != null && hv.mobileUI) gui?.Send("showUIStuff");
    }

    /// <summary>
    /// The gas room throws the hero out: held at once, then 1 s later the entry point "pos_3" facing right
    /// is written and "scene_7" loads (the close releases the hero again meanwhile).
    /// </summary>
    public IEnumerator<Wait> gasLevelWarper()
    {
        Movement()?.HoldHero();
        yield return Wait.Seconds(GasWarpDelay);
        Store.SetString(SaveKeys.Position, "pos_3");
        Store.SetInt(SaveKeys.ManualLeft, 0);
        Engine.LoadRoom("scene_7");
    }

    private void Hide()
    {
        showCutscene = false;
        cutscene?.SetActive(false);
        dialogGUI?.SetActive(false);
    }

    private HeroVariables Record() => record.Get(Scene);

    /// <summary>The rooms with a cutscene of their own or a follow-up, by the name the room's descriptor gives.</summary>
    private enum RoomKind { Other, Scene0, Shared1, AfterGas, Gas, Scene31, Scene40, Scene42, Scene45, Scene48, DroneFight, LarvaFight, EggshellFight, Escape, MariaKilling }

    private static RoomKind Classify(string name) => name switch
    {
        "scene_0" => RoomKind.Scene0,
        "scene_2" or "scene_8" => RoomKind.Shared1,
        "scene_7" => RoomKind.AfterGas,
        "scene_17" => RoomKind.Gas,
        "scene_31" => RoomKind.Scene31,
        "scene_40" => RoomKind.Scene40,
        "scene_42" => RoomKind.Scene42,
        "scene_45" => RoomKind.Scene45,
        "scene_48" => RoomKind.Scene48,
        "scene_44_bossfight" => RoomKind.DroneFight,
        "scene_39_bossfight" => RoomKind.LarvaFight,
        "scene_21_bossfight" => RoomKind.EggshellFight,
        "scene_23" => RoomKind.Escape,
        CutsceneBehavior.SilentRoom => RoomKind.MariaKilling,
        _ => RoomKind.Other,
    };

    /// <summary>The current room's kind, worked out again only when the descriptor or its name changes.</summary>
    private RoomKind CurrentRoom()
    {
        if (level == null) return RoomKind.Other;
        if (detailsOf != level) { detailsOf = level; details = level.Get<LevelDetails>(); }
        string name = details?.currentSceneName;
        if (!ReferenceEquals(name, roomName)) { roomName = name; roomKind = Classify(name); }
        return roomKind;
    }

    private PlayerMovement Movement()
    {
        if (hero == null) return null;
        if (movementOf != hero || !Lookup.IsSet(movement)) { movementOf = hero; movement = hero.Get<PlayerMovement>(); }
        return movement;
    }
}
