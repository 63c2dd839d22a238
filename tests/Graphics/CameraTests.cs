/*
 * Checks how a Camera on a scene object turns its position, shake and zoom into the view stored in
 * the frame's DrawList, and how the main camera is looked up. Each test builds a room through
 * GfxWorld.Build, changes camera state, runs a frame and only then reads the picture, because the
 * view is worked out while a frame runs. The conversion methods are held against that same snapped
 * view, not against the raw position.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

using Engine = Heliox.Platform.Engine;

public class CameraTests
{
    [Fact]
    public void View_is_snapped_to_whole_pixels_and_conversions_agree_with_the_picture()
    {
        Camera cam = null;
        var e = GfxWorld.Build(s =>
        {
            var o = new SceneObject(Camera.MainName) { LocalPosition = new Vector2(300.4f, 80.6f) };
            cam = o.AddBehaviour<Camera>();
            s.Add(o);
        });
        e.Run(1);
        // The same list object is refilled by later frames, so the assertions further down read
        // the newest view without fetching it again.
        var list = e.Picture();
        Assert.Equal((300f, 81f, 256f, 144f), (list.CameraX, list.CameraY, list.ViewWidth, list.ViewHeight));
        Assert.Same(cam, Camera.Main(e));

        // 300.4 - 2.3 = 298.1 snaps to 298, and 80.6 + 0.2 = 80.8 snaps to 81: the shake is added
        // before the snapping.
        cam.shakeOffset = new Vector2(-2.3f, 0.2f);
        e.Run(1);
        Assert.Equal((298f, 81f), (list.CameraX, list.CameraY));

        // The view's centre is the screen's centre; the top-left pixel is (left, top) of the view.
        Assert.Equal(new Vector2(128, 72), cam.WorldToScreen(new Vector2(298, 81)));
        Assert.Equal(new Vector2(0, 0), cam.WorldToScreen(new Vector2(298 - 128, 81 + 72)));
        Assert.Equal(new Vector2(298 - 128 + 10, 81 + 72 - 20), cam.ScreenToWorld(new Vector2(10, 20)));
        Assert.Equal(new Vector2(298 - 128, 81 - 72), cam.ViewportToWorld(Vector2.Zero));
        Assert.Equal(new Vector2(298 + 128, 81 + 72), cam.ViewportToWorld(Vector2.One));
        var p = new Vector2(211.5f, 17.25f);
        Assert.True(Vector2.Distance(p, cam.ScreenToWorld(cam.WorldToScreen(p))) < 1e-3f);

        cam.viewHeight = 72; // zoomed in twice: two pixels per unit, snapped to half units
        cam.shakeOffset = Vector2.Zero;
        e.Run(1);
        // Half units: 300.4 goes to 300.5 and 80.6 to 80.5. The width follows the height, 256 * 72
        // / 144 = 128.
        Assert.Equal((300.5f, 80.5f, 128f), (list.CameraX, list.CameraY, list.ViewWidth));
        Assert.Equal(new Vector2(130, 72), cam.WorldToScreen(new Vector2(301.5f, 80.5f)));
    }

    [Fact]
    public void Main_camera_is_found_after_room_load_and_replaced_when_it_goes()
    {
        SceneObject first = null;
        var e = GfxWorld.Build(s =>
        {
            s.Add("Side Camera", new Camera()); // not the main one
            first = new SceneObject(Camera.MainName) { LocalPosition = new Vector2(500, 500) };
            first.AddBehaviour<Camera>();
            s.Add(first);
        });
        e.Run(1);
        Assert.Equal(500f, e.Picture().CameraX);

        first.SetActive(false);
        e.Run(1);
        Assert.Null(Camera.Main(e));
        Assert.Equal((128f, 72f), (e.Picture().CameraX, e.Picture().CameraY)); // no camera: the world's origin at the bottom-left

        var second = new SceneObject(Camera.MainName) { LocalPosition = new Vector2(40, 30) };
        second.AddBehaviour<Camera>();
        e.Scene.Add(second);
        e.Run(1);
        Assert.Equal((40f, 30f), (e.Picture().CameraX, e.Picture().CameraY));
    }
}
