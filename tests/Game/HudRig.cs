using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Game;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// Runs for tests of the HUD, the touch controls and the menus, on the game's real content: the record from its
/// template, the HUD canvas ("Canvas") from its template, the menu rooms from their room files, and rooms built in
/// code (<see cref="CodeRoom"/>) for the places the menus lead to. The player is scripted — keys, gamepad buttons and
/// the pointer — and every clip started is noted (<see cref="ClipLog"/>).
/// </summary>
public static class HudRig
{
    public const float Frame = 1f / 60f;

    /// <summary>A room of a descriptor and a covered fade canvas, plus whatever <paramref name="more"/> adds (targets of the menus).</summary>
    public static Action<Scene> CodeRoom(string name, Action<Scene> more = null) => s =>
    {
        s.Add(StateRig.Details(name));
        s.Add(StateRig.LocalFade(1f));
        more?.Invoke(s);
    };

    /// <summary>
    /// A playable room for the HUD: descriptor, fade, the real HUD canvas, a "CutManager" (a cutscene manager whose
    /// scene is already watched) and whatever <paramref name="more"/> adds.
    /// </summary>
    public static Action<Scene> HudRoom(string name, Action<Scene> more = null) => s =>
    {
        s.Add(StateRig.Details(name));
        s.Add(StateRig.LocalFade(1f));
        s.Add(new TiledRoomSource(s.Engine.Content, GameCatalog.Behaviours).BuildTemplate("Canvas"));
        var cut = new SceneObject("CutManager");
        cut.AddBehaviour<CutsceneManager>();
        s.Add(cut);
        more?.Invoke(s);
    };

    /// <summary>
    /// An engine over the real content: the rooms of <paramref name="rooms"/> first, then the room files; the record
    /// made from its template before <paramref name="first"/> loads (unless <paramref name="withRecord"/> is false, for
    /// a room that holds the record itself), <paramref name="setUp"/> run on it, and one frame run.
    /// </summary>
    public static World Start(CodeRooms rooms, string first, KeyValueStore store = null, bool withRecord = true,
        Action<HeroVariables> setUp = null, IHostServices host = null, Content content = null)
    {
        var w = new World(rooms, store ?? new KeyValueStore(), host, content);
        if (withRecord)
        {
            var record = RecordBootstrap.EnsureRecord(w.Engine);
            setUp?.Invoke(record);
        }
        Assert.True(w.Engine.LoadRoomNow(first), w.Engine.LastRoomError);
        w.Run(1);
        return w;
    }

    public sealed class World : FrameRig
    {
        public World(CodeRooms rooms, KeyValueStore store, IHostServices host, Content content)
        {
            Store = store;
            Host = host ?? new HeadlessHost();
            Input = new MenuInput();
            Content = content ?? new Content(Content.FindRoot());
            Engine = new Engine(new RoomSources(rooms, new TiledRoomSource(Content, GameCatalog.Behaviours)), store, seed: 5, host: Host, content: Content)
            {
                InputSource = Input,
                Audio = new ClipLog(),
            };
            RenderSystem.AddTo(Engine);
        }

        public KeyValueStore Store { get; }
        public IHostServices Host { get; }
        public MenuInput Input { get; }
        public Content Content { get; }
        public ClipLog Sounds => (ClipLog)Engine.Audio;

        public HeroVariables Record => Engine.Scene.FindEvenInactive("HeroVariables")?.Get<HeroVariables>();

        /// <summary>An object of the current room by a path of names from a root ("Canvas/GameOver/Panel/Continue"), active or not.</summary>
        public SceneObject At(string path)
        {
            int slash = path.IndexOf('/');
            var root = Engine.Scene.FindEvenInactive(slash < 0 ? path : path[..slash]);
            Assert.True(root != null, $"no object '{path}' in {Room}");
            var o = slash < 0 ? root : root.FindByPath(path[(slash + 1)..]);
            Assert.True(o != null, $"no object '{path}' in {Room}");
            return o;
        }

        /// <summary>The text shown by the object at <paramref name="path"/>.</summary>
        public string Text(string path) => At(path).Get<UIText>().ShownText;

        /// <summary>True when the object at <paramref name="path"/> is shown (active with all its parents).</summary>
        public bool Shown(string path) => At(path).ActiveInHierarchy;

        /// <summary>Holds a key for one frame, then lets it go for one.</summary>
        public void Press(Key key) => TapKey(Input, key);

        /// <summary>Holds a gamepad button for one frame, then lets it go for one.</summary>
        public void PressPad(int button) => TapPadButton(Input, button);

        /// <summary>Taps the middle of the UI control at <paramref name="path"/> with the pointer: down one frame, up the next.</summary>
        public void Click(string path)
        {
            var element = At(path).Get<UIElement>();
            Assert.True(element != null && element.IsLive, $"'{path}' is not a shown UI piece");
            var c = element.Rect.Centre;
            Input.X = c.X; Input.Y = c.Y; Input.Held = true;
            Run(1);
            Input.Held = false;
            Run(1);
        }

        /// <summary>Holds the pointer down on the middle of the control at <paramref name="path"/> (let go with <see cref="Release"/>).</summary>
        public void Hold(string path)
        {
            var c = At(path).Get<UIElement>().Rect.Centre;
            Input.X = c.X; Input.Y = c.Y; Input.Held = true;
            Run(1);
        }

        public void Release()
        {
            Input.Held = false;
            Run(1);
        }

        /// <summary>The object the event system has selected, or null.</summary>
        public SceneObject Selected => Find("EventSystem")?.Get<UIEventSystem>()?.selected;
    }
}

/// <summary>A scripted player: keys and gamepad buttons held, and the pointer.</summary>
public sealed class MenuInput : IInputSource
{
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<int> Pads = new();
    public float X, Y;
    public bool Held;
    /// <summary>The d-pad, and whether a gamepad is plugged in.</summary>
    public float DpadX, DpadY;
    public bool Pad;

    public void Read(long frame, RawInput into)
    {
        foreach (var k in Keys) into.Keys[(int)k] = true;
        foreach (var p in Pads) into.Pad[p] = true;
        into.PadDpadX = DpadX;
        into.PadDpadY = DpadY;
        into.PadConnected = Pad;
        into.PointerX = X;
        into.PointerY = Y;
        into.PointerHeld = Held;
    }
}
