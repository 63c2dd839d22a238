using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Game;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// Rooms and objects for tests of the game state, the room flow and the camera: the record with its two
/// audio sources and a clip per clip field, the fade canvas, the room descriptor, a hero, and scripted keys.
/// Rooms are built in code; every builder makes fresh objects, so a room can be entered again.
/// </summary>
public static class StateRig
{
    public const float Frame = 1f / 60f;

    /// <summary>The record's sixteen clip fields; the rig's clips carry these names.</summary>
    public static readonly string[] ClipFields =
    {
        "bgTitle", "bgMain", "alpha_intro", "beta_intro", "gamma_intro", "gamma_inside", "research_inside",
        "bossfight_theme", "escape_theme", "damage", "explode", "jump", "collected", "open", "morph", "backpack",
    };

    /// <summary>The object "HeroVariables" with a music source ("Music") and a cue source ("Cues") as children.</summary>
    public static SceneObject Record(bool gunActive = true)
    {
        var o = new SceneObject("HeroVariables");
        var hv = new HeroVariables { gunActive = gunActive };
        foreach (var name in ClipFields)
            typeof(HeroVariables).GetField(name).SetValue(hv, new SoundClip { Name = name, Path = $"sounds/{name}.wav" });
        var music = new SceneObject("Music");
        hv.backgroundMusic = music.AddBehaviour<AudioSource>();
        hv.backgroundMusic.loop = true;
        music.AttachTo(o);
        var cues = new SceneObject("Cues");
        hv.audio = cues.AddBehaviour<AudioSource>();
        cues.AttachTo(o);
        o.AddBehaviour(hv);
        return o;
    }

    /// <summary>"LocalFadeCanvas" with its black panel ("Panel") at the given opacity.</summary>
    public static SceneObject LocalFade(float alpha = 1f)
    {
        var o = new SceneObject("LocalFadeCanvas");
        var panel = new SceneObject("Panel");
        panel.AddBehaviour(new CanvasGroup { alpha = alpha });
        panel.AttachTo(o);
        o.AddBehaviour(new LocalFadeEffect { panel = panel });
        return o;
    }

    /// <summary>"FadeCanvas" (the title fade) with its panel at the given opacity.</summary>
    public static SceneObject TitleFade(string next = "", float alpha = 1f)
    {
        var o = new SceneObject("FadeCanvas");
        var panel = new SceneObject("Panel");
        panel.AddBehaviour(new CanvasGroup { alpha = alpha });
        panel.AttachTo(o);
        o.AddBehaviour(new Fading { panel = panel, nextLevelName = next });
        return o;
    }

    /// <summary>"LevelDetails" describing a room.</summary>
    public static SceneObject Details(string sceneName, string map = "map_none", int number = 0)
    {
        var o = new SceneObject("LevelDetails");
        o.AddBehaviour(new LevelDetails { currentSceneName = sceneName, currentMapName = map, currentLevelNum = number });
        return o;
    }

    /// <summary>
    /// "Hero", tagged "Player", facing right, with a probe that counts <c>destroyHero</c> calls. With a
    /// <paramref name="body"/> it also has a weightless body, an 8 × 16 box and its movement (to be held),
    /// so it touches trigger areas through the physics world.
    /// </summary>
    public static SceneObject Hero(Vector2 at, string name = "Hero", bool body = false)
    {
        var o = new SceneObject(name) { Tag = "Player" };
        o.LocalPosition = at;
        if (body)
        {
            o.AddBehaviour(new Rigidbody { gravityScale = 0f, freezeRotation = true });
            o.AddBehaviour(new BoxCollider { size = new Vector2(8, 16) });
            o.AddBehaviour(new PlayerMovement());
        }
        o.AddBehaviour(new FaceDirection());
        o.AddBehaviour(new DestroyProbe());
        return o;
    }

    /// <summary>A playable room: its descriptor and its fade canvas (covered), plus whatever <paramref name="more"/> adds.</summary>
    public static Action<Scene> Room(string sceneName, string map = "map_none", int number = 0, Action<Scene> more = null) => s =>
    {
        s.Add(Details(sceneName, map, number));
        s.Add(LocalFade(1f));
        more?.Invoke(s);
    };

    /// <summary>
    /// An engine with the first room loaded from <paramref name="rooms"/> and, unless <paramref name="withRecord"/> is false,
    /// the record created in it and its first frame run.
    /// </summary>
    public static World Start(CodeRooms rooms, string first, KeyValueStore store = null, bool gunActive = true, bool withRecord = true)
    {
        var w = new World(rooms, store ?? new KeyValueStore());
        Assert.True(w.Engine.LoadRoomNow(first), w.Engine.LastRoomError);
        if (withRecord)
        {
            w.Engine.Scene.Add(Record(gunActive));
            w.Run(1); // the record's first frame: the main theme starts
        }
        return w;
    }

    /// <summary>
    /// Delivers "<paramref name="by"/> entered the trigger area of <paramref name="area"/>" to every behaviour of the
    /// area's object at once, as the physics world does after a step (the toucher gets a small trigger box if it has
    /// no collider). For tests that are about what a trigger does, not about when the physics world sees the overlap.
    /// </summary>
    public static void Touch(SceneObject area, SceneObject by)
    {
        var collider = by.Get<Collider>() ?? by.AddBehaviour(new BoxCollider { size = new Vector2(1, 1), isTrigger = true }) as Collider;
        foreach (var b in area.Behaviours) b.OnAreaEnter(collider);
    }

    public sealed class World : FrameRig
    {
        public World(CodeRooms rooms, KeyValueStore store)
        {
            Rooms = rooms;
            Store = store;
            Host = new HeadlessHost();
            Keys = new ScriptedKeys();
            Engine = new Engine(rooms, store, seed: 7, host: Host) { InputSource = Keys };
        }

        public CodeRooms Rooms { get; }
        public KeyValueStore Store { get; }
        public HeadlessHost Host { get; }
        public ScriptedKeys Keys { get; }

        public HeroVariables Record => Engine.Scene.Find("HeroVariables")?.Get<HeroVariables>();
        public AudioSource Music => Record.backgroundMusic;

    }
}

/// <summary>Keys held on chosen frames (frame numbers as the engine counts them, the first frame is 1).</summary>
public sealed class ScriptedKeys : IInputSource
{
    private readonly Dictionary<long, List<Key>> held = new();

    public void Press(long frame, Key key)
    {
        if (!held.TryGetValue(frame, out var list)) held[frame] = list = new List<Key>();
        list.Add(key);
    }

    public void Read(long frame, RawInput into)
    {
        if (!held.TryGetValue(frame, out var list)) return;
        foreach (var k in list) into.Keys[(int)k] = true;
    }
}

/// <summary>Stands in for the hero's damage behaviour: counts the calls of <c>destroyHero</c>.</summary>
public sealed class DestroyProbe : Behaviour
{
    public int destroyed;
    public void destroyHero() => destroyed++;
}
