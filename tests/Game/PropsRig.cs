using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Game;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// Rooms for the doors, locks, pickups and stations, built in code around the game's own templates
/// (content/templates): a playable room with its descriptor, its fade canvas, the HUD "Canvas", the cutscene
/// manager "CutManager" (wired to the hero, the room and the HUD), a floor of tiles from −160 to 480 with its
/// top at 0, and the real hero template. Templates go in with <see cref="Place"/>. Keys are held by the test
/// between frames (<see cref="Keys"/>); the sound device notes every clip started. Frames are 1/60 s.
/// Every builder makes fresh objects, so a room can be entered again (the record survives room loads).
/// </summary>
public static class PropsRig
{
    public const float Frame = 1f / 60f;

    private static TiledRoomSource source;

    /// <summary>A fresh copy of a template of content/templates at <paramref name="at"/>, not yet in a scene.</summary>
    public static SceneObject Template(string name, Vector2 at)
    {
        source ??= new TiledRoomSource(new Content(Content.FindRoot()), GameCatalog.Behaviours);
        SceneObject o;
        lock (source) o = source.BuildTemplate(name);
        o.LocalPosition = at;
        return o;
    }

    /// <summary>Puts a template into the room being built and returns it.</summary>
    public static SceneObject Place(this Scene s, string template, float x, float y) => s.Add(Template(template, new Vector2(x, y)));

    /// <summary>
    /// A playable room "<paramref name="name"/>" (number <paramref name="number"/> of map_alpha) with the hero at
    /// (<paramref name="heroX"/>, 0); <paramref name="more"/> adds the rest. <paramref name="pages"/> is the
    /// cutscene manager's page file.
    /// </summary>
    public static Action<Scene> Room(string name, int number, Action<Scene> more = null, float heroX = 0, string pages = "notice_green_lock") => s =>
    {
        var details = s.Add(StateRig.Details(name, "map_alpha", number));
        s.Add(StateRig.LocalFade(0f));
        var hud = s.Add(Template("Canvas", Vector2.Zero));
        foreach (var tile in HeroRig.TileFloor(-160, 480)) s.Add(tile);
        var hero = HeroRig.BuildHero();
        hero.LocalPosition = new Vector2(heroX, 0);
        var cut = Template("CutManager", Vector2.Zero);
        var manager = cut.Get<CutsceneManager>();
        manager.hero = hero;
        manager.level = details;
        manager.gui = hud;
        cut.FindByPath("CutsceneCanvas/DialogBox").Get<CutsceneBehavior>().textFile = pages;
        s.Add(cut);
        more?.Invoke(s);
        s.Add(hero);
    };

    /// <summary>
    /// An engine with the record (set up by <paramref name="setUp"/> before the first room) and the room
    /// <paramref name="first"/> loaded; the first frame has run.
    /// </summary>
    public static World Start(CodeRooms rooms, string first, Action<HeroVariables> setUp = null, KeyValueStore store = null)
    {
        var w = new World(rooms, store ?? new KeyValueStore());
        w.Engine.Scene.Add(StateRig.Record());
        setUp?.Invoke(w.Record);
        Assert.True(w.Engine.LoadRoomNow(first), w.Engine.LastRoomError);
        w.Run(1);
        return w;
    }

    public sealed class World : FrameRig
    {
        public World(CodeRooms rooms, KeyValueStore store)
        {
            Store = store;
            Sounds = new ClipLog();
            Engine = new Engine(rooms, store, seed: 11) { InputSource = Keys, Audio = Sounds };
        }

        public KeyValueStore Store { get; }
        public HeldKeys Keys { get; } = new();
        public ClipLog Sounds { get; }

        public HeroVariables Record => Engine.Scene.Find("HeroVariables")?.Get<HeroVariables>();
        public SceneObject Hero => Engine.Scene.Find("Hero");

        /// <summary>A part of a placed template by its path ("SlidingDoor/Top"), active or not.</summary>
        public SceneObject Part(string path)
        {
            int slash = path.IndexOf('/');
            var root = FindEvenInactive(slash < 0 ? path : path[..slash]);
            return slash < 0 ? root : root?.FindByPath(path[(slash + 1)..]);
        }

        /// <summary>Holds a key for <paramref name="seconds"/>, then lets it go.</summary>
        public void Hold(Key key, float seconds)
        {
            Keys.Held.Add(key);
            RunSeconds(seconds);
            Keys.Held.Remove(key);
        }

        /// <summary>Touches the screen at <paramref name="at"/> for one frame and lets go on the next.</summary>
        public void Touch(Vector2 at)
        {
            Keys.Pointer = at;
            Run(1);
            Keys.Pointer = null;
            Run(1);
        }

        /// <summary>Presses a key for one frame and lets it go on the next.</summary>
        public void Tap(Key key)
        {
            Keys.Held.Add(key);
            Run(1);
            Keys.Held.Remove(key);
            Run(1);
        }
    }

    /// <summary>The keys held down this frame, and the pointer (screen pixels of the 256 × 144 view) while it is down.</summary>
    public sealed class HeldKeys : IInputSource
    {
        public readonly HashSet<Key> Held = new();
        /// <summary>Gamepad buttons held down ("joystick button N").</summary>
        public readonly HashSet<int> Pads = new();
        /// <summary>The on-screen stick's horizontal value.</summary>
        public float Joystick;
        public Vector2? Pointer;

        public void Read(long frame, RawInput into)
        {
            foreach (var k in Held) into.Keys[(int)k] = true;
            foreach (var b in Pads) into.Pad[b] = true;
            into.Joystick = Joystick;
            if (Pointer is not { } p) return;
            into.PointerHeld = true;
            into.PointerX = p.X;
            into.PointerY = p.Y;
        }
    }
}
