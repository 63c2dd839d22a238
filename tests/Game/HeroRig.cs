using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Game;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// The hero as the game builds it — the "Hero" template of content/templates — in a small room made in
/// code: solid blocks on the "Platforms" layer (floors are rows of separate 16-unit tiles, as a room's tile
/// layer would give them at worst), one-way platforms on "Oneway", and the record "HeroVariables" with the
/// abilities a test asks for. Input is held by the test between frames (<see cref="Pad"/>).
/// Frames are 1/60 s; the physics step is 0.02 s.
/// </summary>
public static class HeroRig
{
    public const float Frame = 1f / 60f;
    public const float Tile = 16f;

    private static TiledRoomSource source;

    /// <summary>A fresh copy of the hero template, not yet in a scene.</summary>
    public static SceneObject BuildHero()
    {
        source ??= new TiledRoomSource(new Content(Content.FindRoot()), GameCatalog.Behaviours);
        lock (source) return source.BuildTemplate("Hero");
    }

    /// <summary>A static box with its bottom-left corner at (x, y).</summary>
    public static SceneObject Block(float x, float y, float w, float h, string layer = "Platforms", string name = "Block")
    {
        var o = new SceneObject(name) { Tag = "Solid", Layer = Layers.Index(layer) };
        o.LocalPosition = new Vector2(x + w * 0.5f, y + h * 0.5f);
        o.AddBehaviour(new BoxCollider { size = new Vector2(w, h) });
        return o;
    }

    /// <summary>A floor of separate tiles from <paramref name="fromX"/> to <paramref name="toX"/>, its top at <paramref name="top"/>.</summary>
    public static IEnumerable<SceneObject> TileFloor(float fromX, float toX, float top = 0)
    {
        for (float x = fromX; x < toX; x += Tile) yield return Block(x, top - Tile, Tile, Tile, name: "Tile");
    }

    /// <summary>A floor that is one long box from <paramref name="fromX"/> to <paramref name="toX"/>, its top at <paramref name="top"/>.</summary>
    public static SceneObject SolidFloor(float fromX, float toX, float top = 0) => Block(fromX, top - Tile, toX - fromX, Tile, name: "Floor");

    /// <summary>A wall of separate tiles, its left face at <paramref name="x"/>, from <paramref name="bottom"/> up <paramref name="tiles"/> tiles.</summary>
    public static IEnumerable<SceneObject> TileWall(float x, float bottom, int tiles)
    {
        for (int i = 0; i < tiles; i++) yield return Block(x, bottom + i * Tile, Tile, Tile, name: "WallTile");
    }

    /// <summary>A one-way platform (one tile thick) from <paramref name="fromX"/> to <paramref name="toX"/>, its top at <paramref name="top"/>.</summary>
    public static SceneObject Oneway(float fromX, float toX, float top) =>
        Block(fromX, top - Tile, toX - fromX, Tile, "Oneway", "Oneway");

    /// <summary>
    /// Starts an engine in a room holding the record (with the given abilities), the <paramref name="level"/>
    /// and the hero at <paramref name="heroAt"/>, and runs one frame.
    /// </summary>
    public static Rig Start(IEnumerable<SceneObject> level, Vector2 heroAt, bool climb = false, bool doubleJump = false,
        bool dash = false, bool gun = true, bool withRecord = true)
    {
        var rig = new Rig();
        var rooms = new CodeRooms().Add("hero_room", s =>
        {
            if (withRecord)
            {
                var record = StateRig.Record(gun);
                var hv = record.Get<HeroVariables>();
                hv.climbActive = climb;
                hv.doubleJumpActive = doubleJump;
                hv.dashActive = dash;
                s.Add(record);
            }
            foreach (var o in level) s.Add(o);
            var hero = BuildHero();
            hero.LocalPosition = heroAt;
            s.Add(hero);
        });
        rig.Engine = new Engine(rooms, new KeyValueStore(), seed: 3) { InputSource = rig.Pad };
        Assert.True(rig.Engine.LoadRoomNow("hero_room"), rig.Engine.LastRoomError);
        rig.Run(1);
        return rig;
    }

    /// <summary>A flat floor of tiles from −160 to 480 (top at 0), and the hero on it at x = 0.</summary>
    public static Rig OnFloor(bool climb = false, bool doubleJump = false, bool dash = false, bool gun = true, params SceneObject[] more) =>
        Start(TileFloor(-160, 480).Concat(more), new Vector2(0, 0), climb, doubleJump, dash, gun);

    public sealed class Rig : FrameRig
    {
        public readonly Pad Pad = new();

        public SceneObject Hero => Engine.Scene.Find("Hero");
        public PlayerMovement Movement => Hero.Get<PlayerMovement>();
        public Jump Jump => Hero.Get<Jump>();
        public Rigidbody Body => Hero.Get<Rigidbody>();
        public Animator Animator => Hero.Get<Animator>();
        public SceneObject Gun => Hero.FindChild("Gun");
        public HeroVariables Record => Engine.Scene.Find("HeroVariables")?.Get<HeroVariables>();

        public int AnimState => Animator.GetInt("AnimState");
        public int GunState => Gun.Get<Animator>().GetInt("AnimState");
        public Vector2 Position => Hero.Position;
        public Vector2 Velocity => Body.Velocity;

        /// <summary>Holds jump for one frame (a press), then lets go.</summary>
        public void TapJump()
        {
            Pad.Jump = true;
            Run(1);
            Pad.Jump = false;
        }

        /// <summary>Lets the hero settle on the ground (standing, at rest).</summary>
        public void Settle()
        {
            Assert.NotEqual(-1, RunUntil(() => Movement.standing && MathF.Abs(Velocity.Y) < 1f, 120));
            Run(20); // the contact comes to rest within a few steps
        }
    }

    /// <summary>What the player holds this frame: arrow keys, a gamepad stick, the on-screen stick and jump.</summary>
    public sealed class Pad : IInputSource
    {
        public bool Left, Right, Jump;
        public float StickX, Joystick;

        public void Read(long frame, RawInput into)
        {
            into.Keys[(int)Key.Left] = Left;
            into.Keys[(int)Key.Right] = Right;
            into.StickX = StickX;
            into.Joystick = Joystick;
            into.JumpHeld = Jump;
        }

        public void Release()
        {
            Left = Right = Jump = false;
            StickX = Joystick = 0;
        }
    }
}
