using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Game;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// Rooms for the gun, the shots, the pool and the hero's damage: the game's own templates (the "Hero", the
/// "ObjectPool", "Spikes" and the pooled kinds of content/templates) in a small room made in code, on a floor
/// of tiles (top at 0) from −160 to 480, with the record "HeroVariables" (full health unless asked otherwise)
/// and, when asked, the HUD's game-over controller on "Canvas" with its game-over screen. Input is held by the
/// test between frames (<see cref="Keys"/>). Frames are 1/60 s; the physics step is 0.02 s.
/// </summary>
public static class CombatRig
{
    public const float Frame = 1f / 60f;

    private static TiledRoomSource source;

    /// <summary>A fresh copy of a template of content/templates, not yet in a scene.</summary>
    public static SceneObject Template(string name)
    {
        source ??= new TiledRoomSource(new Content(Content.FindRoot()), GameCatalog.Behaviours);
        lock (source) return source.BuildTemplate(name);
    }

    /// <summary>A template copy placed at <paramref name="at"/>, optionally renamed.</summary>
    public static SceneObject Placed(string template, Vector2 at, string name = null)
    {
        var o = Template(template);
        o.LocalPosition = at;
        if (name != null) o.Name = name;
        return o;
    }

    /// <summary>"Canvas" with the HUD's game-over controller and its (hidden) game-over screen "GameOver".</summary>
    public static SceneObject Canvas()
    {
        var canvas = new SceneObject("Canvas");
        var screen = new SceneObject("GameOver");
        screen.SetActive(false);
        screen.AttachTo(canvas);
        canvas.AddBehaviour(new gameOverBehavior { gameOverScreen = screen });
        return canvas;
    }

    /// <summary>
    /// Starts a room with the record (<paramref name="hearts"/> of 8, the gun owned unless <paramref name="gun"/> is false),
    /// the floor, the pool (unless <paramref name="pool"/> is false), the HUD (with <paramref name="canvas"/>), whatever
    /// <paramref name="more"/> holds and the hero at <paramref name="heroAt"/> (default (0, 0)), and runs one frame.
    /// </summary>
    public static Rig Start(IEnumerable<SceneObject> more = null, Vector2? heroAt = null, int hearts = 8, bool gun = true,
        bool pool = true, bool canvas = false, bool fx = true)
    {
        var rig = new Rig();
        var rooms = new CodeRooms().Add("combat_room", s =>
        {
            var record = StateRig.Record(gun);
            var hv = record.Get<HeroVariables>();
            hv.hearts = hearts;
            hv.totalHearts = 8;
            hv.fxActive = fx;
            s.Add(record);
            foreach (var tile in HeroRig.TileFloor(-160, 480)) s.Add(tile);
            if (pool) s.Add(Template("ObjectPool"));
            if (canvas) s.Add(Canvas());
            foreach (var o in more ?? Array.Empty<SceneObject>()) s.Add(o);
            var hero = Template("Hero");
            hero.LocalPosition = heroAt ?? Vector2.Zero;
            s.Add(hero);
        });
        rig.Engine = new Engine(rooms, new KeyValueStore(), seed: 11) { InputSource = rig.Keys };
        Assert.True(rig.Engine.LoadRoomNow("combat_room"), rig.Engine.LastRoomError);
        rig.Run(1);
        return rig;
    }

    public sealed class Rig
    {
        public Engine Engine;
        public readonly HeldKeys Keys = new();

        public Scene Scene => Engine.Scene;
        public SceneObject Hero => Engine.Scene.FindEvenInactive("Hero");
        public Shoot Gun => Hero.Get<Shoot>();
        public DamageBehavior Damage => Hero.Get<DamageBehavior>();
        public PlayerMovement Movement => Hero.Get<PlayerMovement>();
        public HeroVariables Record => Engine.Scene.Find("HeroVariables").Get<HeroVariables>();
        public ObjectPool Pool => Engine.Scene.Find("ObjectPool")?.Get<ObjectPool>();
        public SceneObject MuzzleFlash => Hero.FindChild("MuzzleFlash");
        public AudioSource GunSounds => Hero.FindChild("GunSounds").Get<AudioSource>();

        private List<SceneObject> newShots = new();

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                var before = Active("HeroShot");
                Engine.RunFrame(Frame);
                newShots = Active("HeroShot").Except(before).ToList();
            }
        }

        /// <summary>Lets the hero come to rest on the floor.</summary>
        public void Settle() => Run(40);

        /// <summary>Every object of the scene (active or not) made from the named template.</summary>
        public List<SceneObject> All(string name) => Engine.Scene.Objects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

        /// <summary>The objects of that name that are active.</summary>
        public List<SceneObject> Active(string name) => All(name).Where(o => o.ActiveInHierarchy).ToList();

        /// <summary>Hero shots that went out in the last frame run (active now, not before it).</summary>
        public List<SceneObject> NewShots() => newShots;
    }

    /// <summary>Keys held this frame: the arrows and the fire key X.</summary>
    public sealed class HeldKeys : IInputSource
    {
        public bool Left, Right, Fire;

        public void Read(long frame, RawInput into)
        {
            into.Keys[(int)Key.Left] = Left;
            into.Keys[(int)Key.Right] = Right;
            into.Keys[(int)Key.X] = Fire;
        }
    }
}
