using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Rooms built in code, always available after the room files: <c>code_test_room</c>, a floor, a camera
/// and a hero that walks, jumps and asks whether to quit on Escape. Runs, traces, benchmarks and tests use it when they
/// need a room with a hero that does not depend on the room files.
/// </summary>
public static class BuiltInRooms
{
    public const string TestRoom = "code_test_room";

    public static CodeRooms Create() => new CodeRooms().Add(TestRoom, BuildTestRoom);

    private static void BuildTestRoom(Scene scene)
    {
        var content = scene.Engine.Content;

        var camera = new SceneObject(WellKnown.MainCamera.Name) { LocalPosition = new Vector2(ScreenSize.Width / 2f, ScreenSize.Height / 2f) };
        camera.AddBehaviour<Camera>();

        var floor = new SceneObject("Floor");
        var tile = content.GetSprite("tiles_alpha:tile_1");
        for (int i = 0; i < ScreenSize.Width / 16; i++)
        {
            var t = new SceneObject("FloorTile") { LocalPosition = new Vector2(i * 16, 16) }; // pivot at the top-left: the row fills y 0..16
            t.AddBehaviour(new SpriteRenderer { sprite = tile });
            t.AttachTo(floor);
        }

        var hero = new SceneObject(WellKnown.Hero.Name) { Tag = "Player", LocalPosition = new Vector2(64, 16) };
        hero.AddBehaviour(new SpriteRenderer { sprite = content.GetSprite("hero:idle_0"), order = 10 });
        if (content.Exists("anims/hero.anim.json")) hero.AddBehaviour(new Animator { controller = "hero" });
        hero.AddBehaviour<TestRoomWalker>();
        hero.AddBehaviour<TestRoomQuit>();

        scene.AddMany(new[] { camera, floor, hero });
    }
}
