/*
 * Tests the camera in small rooms built in code, with exact positions worked out from the hero's
 * place and the elapsed time. CameraRoom describes a room, World starts it without a record, and
 * Cam finds the camera by name. The follow tests move the hero by hand and compare after a set
 * number of 1/60 s frames. The sizing tests read viewHeight, which is twice the size value. The
 * shake tests separate the camera object's position from the drawing offset, since a shake may
 * change only the latter.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Cameras;

using Camera = Heliox.Platform.Camera;

/// <summary>The camera: snapping to the hero on a new room, the chase with its vertical band, sizing and shaking.</summary>
public class CameraTests
{
    /// <summary>
    /// Builds the camera with its follow; extra behaviours are added after these two, in the order
    /// given.
    /// </summary>
    private static SceneObject MainCamera(params Behaviour[] extra)
    {
        var o = new SceneObject("Main Camera");
        o.AddBehaviour(new Camera());
        o.AddBehaviour(new CameraFollow());
        foreach (var b in extra) o.AddBehaviour(b);
        return o;
    }

    /// <summary>A room with its descriptor (unless <paramref name="details"/> is false), a hero at <paramref name="hero"/> and the camera.</summary>
    private static Action<Scene> CameraRoom(string name, Vector2 hero, bool details = true, Action<Scene> more = null) => s =>
    {
        // The descriptor carries the room's name, which the snap depends on; leaving it out gives
        // the room without a snap.
        if (details) s.Add(StateRig.Details(name));
        s.Add(StateRig.Hero(hero));
        s.Add(MainCamera());
        more?.Invoke(s);
    };

    private static StateRig.World World(Action<Scene> room, string name = "scene_12") =>
        StateRig.Start(new CodeRooms().Add(name, room), name, withRecord: false);

    private static SceneObject Cam(StateRig.World w) => w.Find("Main Camera");

    [Fact]
    public void On_a_new_room_the_camera_snaps_to_the_hero_then_chases_at_100_units_a_second()
    {
        // The hero's place is rounded to (300, 51) and the starting camera is lifted by 32, giving
        // 83. The first frame afterwards drops the lift.
        var w = World(CameraRoom("scene_12", new Vector2(300.4f, 50.6f)));
        Assert.Equal(new Vector2(300, 83), Cam(w).Position); // first placement: 32 units above
        w.Run(1);
        Assert.Equal(new Vector2(300, 51), Cam(w).Position); // the room's name is new: snap, no lift

        var hero = w.Find("Hero");
        hero.Position = new Vector2(400, 51);
        // Half a second at 100 units a second covers 50 of the 100 units. The next 0.6 s is more
        // than the rest needs, so the camera must stop on the target without passing it.
        w.RunSeconds(0.5f);
        Assert.Equal(350f, Cam(w).Position.X, 2);
        w.RunSeconds(0.6f);
        Assert.Equal(new Vector2(400, 51), Cam(w).Position);
    }

    [Theory]
    [InlineData(39f, 0f)]
    [InlineData(-39f, 0f)]
    [InlineData(41f, 1f)]
    [InlineData(-41f, -1f)]
    public void The_hero_moves_up_and_down_within_40_units_without_moving_the_camera(float above, float direction)
    {
        var w = World(CameraRoom("scene_12", new Vector2(0, 0)));
        // This frame takes the snap to the hero at 0; without it the 32-unit lift would spoil the
        // band's measurements.
        w.Run(1);
        var hero = w.Find("Hero");
        hero.Position = new Vector2(0, above);
        w.Run(1);
        // 39 units off gives no movement, while 41 gives one frame's step, 100 / 60 = 1.667 units,
        // towards the hero.
        Assert.Equal(direction * 100f / 60f, Cam(w).Position.Y, 3);

        if (direction == 0) return;
        // It keeps rising at 100 u/s only while the hero is outside the band.
        hero.Position = new Vector2(0, above + direction * 100);
        // Thirty more frames add 50 units to the first 1.667.
        w.RunSeconds(0.5f);
        Assert.Equal(direction * (100f / 60f + 50f), Cam(w).Position.Y, 2);
        w.RunSeconds(2f);
        // It stops in the first frame the hero is back inside the band.
        float stop = MathF.Abs(above) + 100 - 40;
        // With above at 41 the hero stands at 141, so the band is reached at 101. The camera moves
        // in steps of 1.667 and may end up to one step further, at 102.67.
        Assert.InRange(direction * Cam(w).Position.Y, stop, stop + 100f / 60f);
    }

    /// <summary>
    /// Halves go to the even neighbour: 10.5 gives 10, but 11.5 gives 12. Rounding halves upwards
    /// would fail the first row.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 10f)]
    [InlineData(11.5f, 12f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(7.4f, 7f)]
    public void The_camera_aims_at_the_hero_rounded_to_whole_units_halves_to_even(float heroX, float aim)
    {
        var w = World(CameraRoom("scene_12", new Vector2(heroX, 0)));
        w.RunSeconds(0.5f);
        Assert.Equal(aim, Cam(w).Position.X);
    }

    [Fact]
    public void Without_a_room_descriptor_the_camera_keeps_its_lifted_placement_and_chases_only_sideways()
    {
        var w = World(CameraRoom("no_details", new Vector2(0, 0), details: false), "no_details");
        w.Run(10);
        // With no descriptor there is no snap, so the 32-unit lift remains. That is inside the
        // 40-unit band, so the height does not change either.
        Assert.Equal(new Vector2(0, 32), Cam(w).Position);
        w.Find("Hero").Position = new Vector2(20, 0);
        w.RunSeconds(0.5f);
        Assert.Equal(new Vector2(20, 32), Cam(w).Position);
    }

    [Fact]
    public void Without_a_player_the_camera_stays_and_a_camera_kept_across_rooms_snaps_in_the_next_room()
    {
        var rooms = new CodeRooms()
            .Add("empty", s => { s.Add(StateRig.Details("empty")); s.Add(MainCamera()); })
            .Add("scene_12", s => { s.Add(StateRig.Details("scene_12")); s.Add(StateRig.Hero(new Vector2(64, 16))); });
        // The first room has no hero to follow, so the camera must stay wherever it is put.
        var w = StateRig.Start(rooms, "empty", withRecord: false);
        var cam = Cam(w);
        cam.Position = new Vector2(5, 5);
        w.Run(5);
        Assert.Equal(new Vector2(5, 5), cam.Position);

        // Must come before the load. The second room adds no camera of its own, so the kept one is
        // what gets checked.
        w.Engine.Scene.KeepAcrossRooms(cam);
        w.Engine.LoadRoomNow("scene_12");
        w.Run(1);
        Assert.Equal(new Vector2(64, 16), cam.Position);
    }

    /// <summary>
    /// A size of 45 is half the view height, so it yields 90, but only with setSize on; otherwise
    /// the height stays at 144.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 144f)]
    [InlineData(true, false, 45f, 144f)]
    [InlineData(true, true, 45f, 90f)]
    public void A_room_sets_the_view_size_through_its_CameraSize_object(bool hasObject, bool setSize, float size, float expectedHeight)
    {
        var w = World(CameraRoom("scene_12", default, more: s =>
        {
            if (hasObject) s.Add(new SceneObject("CameraSize")).AddBehaviour(new CameraSize { size = size, setSize = setSize });
        }));
        Cam(w).AddBehaviour<GetCameraSize>();
        w.Run(2);
        Assert.Equal(expectedHeight, Cam(w).Get<Camera>().viewHeight);

        if (!hasObject) return;
        // The message carries its number as text and takes effect although setSize may be off: 60
        // gives a height of 120.
        w.Find("CameraSize").Send("SetCameraSize", "60");
        w.Run(1);
        Assert.Equal(120f, Cam(w).Get<Camera>().viewHeight);
    }

    [Fact]
    public void The_pixel_perfect_camera_shows_144_units_on_any_screen_and_the_same_in_every_room()
    {
        // 1080 / 144 = 7.5 pixels to a unit, and half of 144 is 72. The call is repeated because
        // the results are kept in static fields, which must not build up from call to call.
        var sizing = new PixelPerfectCamera();
        Assert.Equal(72f, sizing.SizeFor(1080f));
        Assert.Equal((7.5f, 7.5f), (PixelPerfectCamera.pixelToUnits, PixelPerfectCamera.scale));
        Assert.Equal(72f, sizing.SizeFor(1080f));
        Assert.Equal(7.5f, PixelPerfectCamera.pixelToUnits);

        var rooms = new CodeRooms();
        foreach (var name in new[] { "scene_12", "scene_15" })
            rooms.Add(name, s =>
            {
                var wish = new SceneObject("CameraSize");
                // Starts with a size of 20 that is switched off, so the 72 and true found later
                // must have been written by the sizing.
                wish.AddBehaviour(new CameraSize { size = 20, setSize = false });
                s.Add(wish);
                s.Add(StateRig.Hero(default));
                s.Add(MainCamera(new PixelPerfectCamera { cameraSize = wish }, new GetCameraSize()));
            });
        var w = StateRig.Start(rooms, "scene_12", withRecord: false);
        // Returns to the first room at the end, to show that the static values carried between
        // rooms do not alter the view.
        foreach (var room in new[] { "scene_12", "scene_15", "scene_12" })
        {
            w.Engine.LoadRoomNow(room);
            w.Run(2);
            Assert.Equal(144f, Cam(w).Get<Camera>().viewHeight);
            Assert.Equal((true, 72f), (w.Find("CameraSize").Get<CameraSize>().setSize, w.Find("CameraSize").Get<CameraSize>().size));
        }
    }

    [Fact]
    public void A_shake_moves_the_view_within_its_radius_for_half_a_second_and_leaves_the_camera_exactly_in_place()
    {
        var w = World(CameraRoom("scene_12", new Vector2(40, 8)));
        var camObject = Cam(w);
        var shake = camObject.AddBehaviour<CameraShake>();
        var cam = camObject.Get<Camera>();
        w.Run(2);

        shake.StartShake();
        var seen = new HashSet<Vector2>();
        // 29 frames stay just inside the half second, so the shake is still running throughout.
        for (int i = 0; i < 29; i++)
        {
            w.Run(1);
            Assert.InRange(cam.shakeOffset.Length(), 0f, 0.7f + 1e-5f);
            seen.Add(cam.shakeOffset);
            Assert.Equal(new Vector2(40, 8), camObject.Position); // the follow is not disturbed
        }
        // Distinct offsets are counted, so a view that jumps once and then stays put would fail.
        Assert.True(seen.Count > 20, "the view moves about every frame");
        // Frame 32 is past the end: offset and remaining time must be exactly zero, with no
        // leftover drift.
        w.Run(3);
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(new Vector2(40, 8), cam.DrawCentre);
    }

    [Fact]
    public void With_the_screen_shake_switched_off_a_shake_leaves_the_view_still()
    {
        var w = World(CameraRoom("scene_12", new Vector2(40, 8)));
        var camObject = Cam(w);
        var shake = camObject.AddBehaviour<CameraShake>();
        ((HeadlessHost)w.Engine.Host).ScreenShake = false;
        w.Run(2);
        shake.StartShake();
        // 40 frames outlast the 30 of a normal shake, so a late movement would be caught too.
        for (int i = 0; i < 40; i++)
        {
            w.Run(1);
            Assert.Equal(Vector2.Zero, camObject.Get<Camera>().shakeOffset);
        }
    }

    [Fact]
    public void A_shake_of_an_object_without_a_camera_returns_it_to_its_local_position()
    {
        var w = World(CameraRoom("scene_12", default, more: s =>
        {
            var sign = new SceneObject("Sign") { LocalPosition = new Vector2(3, 4) };
            // A decreaseFactor of 2 uses up the half second in 0.25 s, or 15 frames. The test runs
            // 3 + 15, so the sign must be back by then.
            sign.AddBehaviour(new CameraShake { shakeAmount = 2f, decreaseFactor = 2f });
            s.Add(sign);
        }));
        var sign = w.Find("Sign");
        sign.Send("StartShake");
        w.Run(3);
        Assert.NotEqual(new Vector2(3, 4), sign.LocalPosition);
        w.RunSeconds(0.25f);
        Assert.Equal(new Vector2(3, 4), sign.LocalPosition);
    }
}
