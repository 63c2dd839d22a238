using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The manager of a room that is only a story scene: it shows a picture (<see cref="cutscene"/>) and the
/// dialog box (<see cref="dialogGUI"/>, whose <see cref="CutsceneBehavior"/> has <c>light_cutscene</c> set and
/// points back here) after a short delay, and when the last page has been read it marks the scene seen in
/// the record and fades over to <see cref="next_level"/> through the fade on <see cref="warper"/>. There is
/// no hero to hold and no HUD to hide.
///
/// The scenes, by the room's name (from <see cref="level"/>'s <see cref="LevelDetails"/>): the opening
/// "scene_intro_cutscene" (flag <c>cutscene_intro</c>, shown after 3 s), its second part
/// "scene_intro_second_cutscene" (<c>cutscene_intro_sec</c>, 1 s), the failure "scene_fail_cutscene"
/// (<c>cutscene_fail</c>, 3 s) and the ending "scene_endgame_cutscene" (<c>cutscene_endgame</c>, 3 s).
/// A scene whose flag is already set shows nothing and never moves on. The two last scenes,
/// "scene_master_maria_good_cutscene" and "scene_master_maria_bad_cutscene", keep no flag: their panels show
/// once a visit, <see cref="endingDelay"/> seconds after the room opens, when the scene on stage has played.
/// Other rooms do nothing.
///
/// Lifecycle, each frame: in the failure and ending rooms the countdown display <see cref="WellKnown.TimerCountdown"/> is kept
/// switched off; while the kind is due, <see cref="showCutscene"/> is set and the delayed showing runs (one
/// wait at a time; a wait that ends after the close shows nothing). Closing: flag, hide, and 0.4 s later
/// the fade to <see cref="next_level"/> (the room loads 1 s after that).
/// </summary>
public sealed class LightCutsceneBehavior : Behaviour
{
    /// <summary>The picture panel.</summary>
    public SceneObject cutscene;
    /// <summary>The dialog box.</summary>
    public SceneObject dialogGUI;
    /// <summary>The room's descriptor object; its <see cref="LevelDetails.currentSceneName"/> names the room.</summary>
    public SceneObject level;
    /// <summary>The fade canvas whose <see cref="LocalFadeEffect"/> changes rooms.</summary>
    public SceneObject warper;
    /// <summary>The room to load after the scene.</summary>
    [RoomName] public string next_level = "";
    /// <summary>The kind is due or on screen.</summary>
    public bool showCutscene;
    /// <summary>Seconds from the opening of an ending room to its panels.</summary>
    public float endingDelay = 13f;

    /// <summary>Seconds from the close to the start of the fade.</summary>
    public const float WarpDelay = 0.4f;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private LevelDetails details;
    private SceneObject detailsOf;
    private SceneObject timerDisplay;
    private Routine pendingShow;
    private long dueFrame = -1;
    private string sceneName;
    private StoryScene storyScene;
    private bool endingShown;

    protected override void Tick()
    {
        var kind = CurrentScene();
        if (kind is StoryScene.Fail or StoryScene.Endgame) HideTimerDisplay();

        if (kind == StoryScene.Ending)
        {
            if (endingShown) return;
            endingShown = true;
            showCutscene = true;
            StartRoutine(ShowEnding());
            return;
        }
        var hv = Record();
        if (hv == null) return;
        bool due = kind switch
        {
            StoryScene.Intro => !hv.cutscene_intro,
            StoryScene.IntroSecond => !hv.cutscene_intro_sec,
            StoryScene.Fail => !hv.cutscene_fail,
            StoryScene.Endgame => !hv.cutscene_endgame,
            _ => false,
        };
        if (!due) return;

        showCutscene = true;
        dueFrame = Time.FrameCount;
        if (pendingShow == null || !pendingShow.IsRunning) pendingShow = StartRoutine(ShowWhileDue(kind != StoryScene.IntroSecond));
    }

    /// <summary>
    /// <see cref="extraDelay"/> (when <paramref name="extra"/>) and <see cref="ShowCutsceneAfterSlightDelay"/> over
    /// and over while the kind stays due: each round begins on the frame after the last one ended, as a fresh
    /// start by that frame's step would, so one routine serves the whole time instead of a new one every round.
    /// </summary>
    private IEnumerator<Wait> ShowWhileDue(bool extra)
    {
        while (true)
        {
            if (extra) yield return Wait.Seconds(2f);
            yield return Wait.Seconds(1f);
            if (showCutscene)
            {
                cutscene?.SetActive(true);
                dialogGUI?.SetActive(true);
            }
            yield return Wait.NextFrame;
            if (dueFrame != Time.FrameCount) yield break;
        }
    }

    /// <summary>An ending's panels, <see cref="endingDelay"/> seconds after the room opened.</summary>
    private IEnumerator<Wait> ShowEnding()
    {
        yield return Wait.Seconds(endingDelay);
        if (!showCutscene) yield break;
        cutscene?.SetActive(true);
        dialogGUI?.SetActive(true);
    }

    /// <summary>The 3-second delay: 2 s, then the usual 1-second one.</summary>
    public IEnumerator<Wait> extraDelay()
    {
        yield return Wait.Seconds(2f);
        pendingShow = StartRoutine(ShowCutsceneAfterSlightDelay());
    }

    /// <summary>Waits 1 s, then shows the picture and the dialog box if the kind is still due.</summary>
    public IEnumerator<Wait> ShowCutsceneAfterSlightDelay()
    {
        yield return Wait.Seconds(1f);
        if (!showCutscene) yield break;
        cutscene?.SetActive(true);
        dialogGUI?.SetActive(true);
    }

    /// <summary>Closes the scene after its last page: the room's flag, the hiding, and the fade to <see cref="next_level"/> 0.4 s later.</summary>
    public void hideCutscene()
    {
        var hv = Record();
        var kind = CurrentScene();
        if (hv != null)
        {
            switch (kind)
            {
                case StoryScene.Intro: hv.cutscene_intro = true; break;
                case StoryScene.IntroSecond: hv.cutscene_intro_sec = true; break;
                case StoryScene.Fail: hv.cutscene_fail = true; break;
                case StoryScene.Endgame: hv.cutscene_endgame = true; break;
            }
        }
        if (kind != StoryScene.Other) StartRoutine(warpToNextLevel(WarpDelay));
        showCutscene = false;
        cutscene?.SetActive(false);
        dialogGUI?.SetActive(false);
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then fades over to <see cref="next_level"/> when there is a fade.</summary>
    public IEnumerator<Wait> warpToNextLevel(float delay)
    {
        yield return Wait.Seconds(delay);
        var fade = warper?.Get<LocalFadeEffect>();
        fade?.StartRoutine(fade.DoFadeIn(next_level));
    }

    /// <summary>Keeps the countdown display off; looks for it each frame while none has been found.</summary>
    private void HideTimerDisplay()
    {
        var shown = timer.Get(Scene, ref timerDisplay);
        if (shown != null && shown.ActiveSelf) shown.SetActive(false);
    }

    private readonly Known<SceneObject> timer = new(WellKnown.TimerCountdown);

    private HeroVariables Record() => record.Get(Scene);

    /// <summary>The story rooms, by the name the room's descriptor gives.</summary>
    private enum StoryScene { Other, Intro, IntroSecond, Fail, Endgame, Ending }

    private static StoryScene Classify(string name) => name switch
    {
        "scene_intro_cutscene" => StoryScene.Intro,
        "scene_intro_second_cutscene" => StoryScene.IntroSecond,
        "scene_fail_cutscene" => StoryScene.Fail,
        "scene_endgame_cutscene" => StoryScene.Endgame,
        DestinyBehavior.GoodRoom or DestinyBehavior.BadRoom => StoryScene.Ending,
        _ => StoryScene.Other,
    };

    /// <summary>The current room's scene, worked out again only when the descriptor or its name changes.</summary>
    private StoryScene CurrentScene()
    {
        if (level == null) return StoryScene.Other;
        if (detailsOf != level) { detailsOf = level; details = level.Get<LevelDetails>(); }
        string name = details?.currentSceneName;
        if (!ReferenceEquals(name, sceneName)) { sceneName = name; storyScene = Classify(name); }
        return storyScene;
    }
}
