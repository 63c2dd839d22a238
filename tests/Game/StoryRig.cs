using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Game;

/// <summary>
/// Rooms and objects for tests of the cutscenes: a playable room with its cutscene manager "CutManager", a
/// held-able hero, the HUD stand-in "Canvas", and the cutscene canvas (picture "Cutscene" and dialog box
/// "DialogBox" with its "Text", "Arrow" and "Icon"); story rooms with the light-cutscene manager; probes for
/// the calls to behaviours that are not in the game yet; and a sound device that notes every clip started.
/// Every builder makes fresh objects, so a room can be entered again.
/// </summary>
public static class StoryRig
{
    /// <summary>Pages used when a test does not care about the words.</summary>
    public static readonly string[] TwoPages = { "Lights out.", "Air thin." };

    public static readonly SoundClip Click = new() { Name = "click", Path = "sounds/click.wav", Length = 0.05f };

    /// <summary>
    /// A playable room "<paramref name="sceneName"/>": descriptor, covered fade canvas, "Hero" with its movement,
    /// the HUD probe "Canvas", the cutscene canvas and "CutManager" wired to all of them; <paramref name="more"/> adds the rest.
    /// </summary>
    public static Action<Scene> CutsceneRoom(string sceneName, string[] pages = null, Action<Scene> more = null, Vector2? heroAt = null) => s =>
    {
        var details = s.Add(StateRig.Details(sceneName));
        s.Add(StateRig.LocalFade(1f));
        var hero = StateRig.Hero(heroAt ?? new Vector2(40, 40));
        hero.AddBehaviour(new PlayerMovement());
        s.Add(hero);
        var hud = new SceneObject("Canvas");
        hud.AddBehaviour(new HudProbe());
        s.Add(hud);

        var managerObject = new SceneObject("CutManager");
        var manager = managerObject.AddBehaviour<CutsceneManager>();
        var (canvas, picture, dialog) = CutsceneCanvas(pages ?? TwoPages, managerObject, light: false);
        manager.hero = hero;
        manager.cutscene = picture;
        manager.dialogGUI = dialog;
        manager.level = details;
        manager.gui = hud;
        s.Add(canvas);
        s.Add(managerObject);
        more?.Invoke(s);
    };

    /// <summary>
    /// A story room "<paramref name="sceneName"/>": descriptor, fade canvas, the cutscene canvas and the light-cutscene
    /// manager "CutManager" leading to <paramref name="next"/>.
    /// </summary>
    public static Action<Scene> StoryRoom(string sceneName, string next, string[] pages = null, Action<Scene> more = null) => s =>
    {
        var details = s.Add(StateRig.Details(sceneName));
        var fade = s.Add(StateRig.LocalFade(1f));
        var managerObject = new SceneObject("CutManager");
        var manager = managerObject.AddBehaviour<LightCutsceneBehavior>();
        var (canvas, picture, dialog) = CutsceneCanvas(pages ?? TwoPages, managerObject, light: true);
        manager.cutscene = picture;
        manager.dialogGUI = dialog;
        manager.level = details;
        manager.warper = fade;
        manager.next_level = next;
        s.Add(canvas);
        s.Add(managerObject);
        more?.Invoke(s);
    };

    /// <summary>The cutscene canvas: the picture and the dialog box, both switched off until shown.</summary>
    public static (SceneObject Canvas, SceneObject Picture, SceneObject Dialog) CutsceneCanvas(string[] pages, SceneObject manager, bool light)
    {
        var canvas = new SceneObject("CutsceneCanvas");
        canvas.AddBehaviour(new Canvas { sortOrder = 10 });
        var picture = new SceneObject("Cutscene");
        picture.AddBehaviour(new UIImage());
        picture.SetActive(false);
        picture.AttachTo(canvas);
        var dialog = DialogBox(pages, manager, light);
        dialog.AttachTo(canvas);
        return (canvas, picture, dialog);
    }

    /// <summary>"DialogBox" (switched off) with its typewriter, audio source, "Text", "Arrow" and "Icon" (with an icon switcher).</summary>
    public static SceneObject DialogBox(string[] pages, SceneObject manager, bool light, string switchPos = "")
    {
        var dialog = new SceneObject("DialogBox");
        dialog.SetActive(false);
        var text = new SceneObject("Text");
        var textarea = text.AddBehaviour<UIText>();
        text.AttachTo(dialog);
        var arrow = new SceneObject("Arrow");
        arrow.AttachTo(dialog);
        var icon = new SceneObject("Icon");
        icon.AttachTo(dialog);
        dialog.AddBehaviour(new AudioSource());
        dialog.AddBehaviour(new CutsceneBehavior
        {
            textarea = textarea,
            strings = (string[])pages.Clone(),
            arrow = arrow,
            click = Click,
            cutsceneManager = manager,
            light_cutscene = light,
        });
        dialog.AddBehaviour(new CutsceneIconSwitcher { enemyIcon = icon, switchPos = switchPos });
        return dialog;
    }

    /// <summary>Starts a run in <paramref name="first"/> with the record, and a sound device that notes the clips started.</summary>
    public static StateRig.World Start(CodeRooms rooms, string first, Action<HeroVariables> setUp = null)
    {
        var w = new StateRig.World(rooms, new KeyValueStore());
        w.Engine.Audio = new ClipLog();
        w.Engine.Scene.Add(StateRig.Record());
        setUp?.Invoke(w.Record);
        Assert.True(w.Engine.LoadRoomNow(first), w.Engine.LastRoomError);
        return w;
    }

    public static ClipLog Sounds(this StateRig.World w) => (ClipLog)w.Engine.Audio;

    public static CutsceneManager Manager(this StateRig.World w) => w.Find("CutManager").Get<CutsceneManager>();
    public static LightCutsceneBehavior LightManager(this StateRig.World w) => w.Find("CutManager").Get<LightCutsceneBehavior>();
    public static SceneObject Dialog(this StateRig.World w) => w.FindEvenInactive("DialogBox");
    public static CutsceneBehavior Typewriter(this StateRig.World w) => w.Dialog().Get<CutsceneBehavior>();
    public static SceneObject Picture(this StateRig.World w) => w.FindEvenInactive("Cutscene");
    public static PlayerMovement HeroMovement(this StateRig.World w) => w.Find("Hero").Get<PlayerMovement>();
    public static HudProbe Hud(this StateRig.World w) => w.Find("Canvas").Get<HudProbe>();

    /// <summary>True while the picture and the dialog box are both on screen.</summary>
    public static bool CutsceneShown(this StateRig.World w) => w.Dialog().ActiveInHierarchy && w.Picture().ActiveInHierarchy;

    /// <summary>Presses a key on the next frame and lets it go on the one after.</summary>
    public static void Press(this StateRig.World w, Key key)
    {
        w.Keys.Press(w.Engine.Time.FrameCount + 1, key);
        w.Run(2);
    }

    /// <summary>Presses Space until the dialog box is switched off (at most <paramref name="limit"/> presses); returns the presses.</summary>
    public static int ReadToEnd(this StateRig.World w, int limit = 50)
    {
        for (int i = 1; i <= limit; i++)
        {
            w.Press(Key.Space);
            if (!w.Dialog().ActiveInHierarchy) return i;
        }
        Assert.Fail("the dialog box did not close");
        return -1;
    }
}

/// <summary>Stands in for the HUD canvas: counts the calls that hide it and bring the touch controls back.</summary>
public sealed class HudProbe : Behaviour
{
    public int hidden, controlsShown;
    public void hideAll() => hidden++;
    public void showUIStuff() => controlsShown++;
}

/// <summary>Stands in for a boss and for the countdown canvas: counts <c>activateBoss</c> and <c>showTimer</c>.</summary>
public sealed class SetPieceProbe : Behaviour
{
    public int activated, timerShown;
    public void activateBoss() => activated++;
    public void showTimer() => timerShown++;
}

/// <summary>A silent sound device that notes the name of every clip started on it.</summary>
public sealed class ClipLog : IAudioBackend
{
    private readonly NullAudioBackend inner = new();
    public readonly List<string> Started = new();

    public int Count(string clip) => Started.Count(n => n == clip);

    public int Start(SoundClip clip, float volume, float pitch, bool loop)
    {
        if (clip != null) Started.Add(clip.Name);
        return inner.Start(clip, volume, pitch, loop);
    }

    public void Stop(int voice) => inner.Stop(voice);
    public void Pause(int voice) => inner.Pause(voice);
    public void Resume(int voice) => inner.Resume(voice);
    public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);
    public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);
    public bool IsPlaying(int voice) => inner.IsPlaying(voice);
    public void Update(float realSeconds) => inner.Update(realSeconds);
}
