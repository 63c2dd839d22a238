using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The game's well-known objects: the fixed names behaviours find each other by, each written here once with
/// what is wanted of it. A behaviour keeps a <see cref="Known{T}"/> of one (<c>new(WellKnown.HeroVariables)</c>),
/// which looks it up again while it is missing and treats a destroyed one as missing; a single call uses
/// <see cref="KnownName{T}.FindIn"/>. Rooms and templates name the same objects in their data.
/// </summary>
public static class WellKnown
{
    /// <summary>The game-state record, one per run, kept across room loads.</summary>
    public static readonly KnownName<HeroVariables> HeroVariables = new("HeroVariables");
    /// <summary>The room's pool of shots, projectiles, blood and explosions.</summary>
    public static readonly KnownName<ObjectPool> ObjectPool = new("ObjectPool");
    /// <summary>The hero.</summary>
    public static readonly KnownName<SceneObject> Hero = new("Hero");
    /// <summary>The hero's morph form.</summary>
    public static readonly KnownName<SceneObject> Cat = new("Cat");
    /// <summary>The room's descriptor (its name, map and number).</summary>
    public static readonly KnownName<LevelDetails> LevelDetails = new("LevelDetails");
    /// <summary>What puts the hero on the room's entry point.</summary>
    public static readonly KnownName<HeroesManager> HeroesManager = new("HeroesManager");
    /// <summary>The fade of a playable room.</summary>
    public static readonly KnownName<LocalFadeEffect> LocalFadeCanvas = new("LocalFadeCanvas");
    /// <summary>The fade of the title and menu rooms.</summary>
    public static readonly KnownName<Fading> FadeCanvas = new("FadeCanvas");
    /// <summary>The in-game HUD, with its controller...</summary>
    public static readonly KnownName<gameOverBehavior> Canvas = new("Canvas");
    /// <summary>... and its touch controls.</summary>
    public static readonly KnownName<MobileBehavior> CanvasControls = Canvas.With<MobileBehavior>();
    /// <summary>The room's cutscene manager.</summary>
    public static readonly KnownName<CutsceneManager> CutManager = new("CutManager");
    /// <summary>The boss of a boss room.</summary>
    public static readonly KnownName<SceneObject> Boss = new("Boss");
    /// <summary>The trigger that starts a boss fight.</summary>
    public static readonly KnownName<SceneObject> BossTrigger = new("BossTrigger");
    /// <summary>The shadow figure of the skull's room, who walks off as the skull wakes.</summary>
    public static readonly KnownName<SceneObject> PuppetMaster = new("PuppetMaster");
    /// <summary>The fires the skull's two bombs leave burning where they land, put out at the skull's death.</summary>
    public static readonly KnownName<SceneObject> DamageFire1 = new("damageFire_1"), DamageFire2 = new("damageFire_2");
    /// <summary>The escape countdown's display.</summary>
    public static readonly KnownName<SceneObject> CanvasTimer = new("CanvasTimer");
    /// <summary>The countdown display of the story rooms, kept hidden there.</summary>
    public static readonly KnownName<SceneObject> TimerCountdown = new("TimerCountdown");
    /// <summary>Where a title dialog leads next.</summary>
    public static readonly KnownName<NextSceneBehavior> NextScene = new("NextScene");
    /// <summary>The room's camera, which carries the screen ripple; its name is the one the engine draws with.</summary>
    public static readonly KnownName<SceneObject> MainCamera = new(Camera.MainName);
    /// <summary>A room's wish for the camera's size.</summary>
    public static readonly KnownName<CameraSize> CameraSize = new("CameraSize");
    /// <summary>The touch controls of the restart screen.</summary>
    public static readonly KnownName<SceneObject> MobileGUI = new("MobileGUI");
    /// <summary>The HUD's map button, whose place the save button takes near a save station.</summary>
    public static readonly KnownName<SceneObject> MapBtn = new("MapBtn");
    /// <summary>The engineer under the master's spell, in the last scene before the choice.</summary>
    public static readonly KnownName<MariaDumbBehavior> MariaDumb = new("MariaDumb");
    /// <summary>The UI event system of menu rooms.</summary>
    public static readonly KnownName<UIEventSystem> EventSystem = new("EventSystem");
}
