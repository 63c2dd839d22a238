using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

using Camera = Heliox.Platform.Camera;
using Engine = Heliox.Platform.Engine;

/// <summary>
/// Smooth motion: bodies step every 0.02 s but are drawn every 1/60 s between their last two steps, so a body
/// at constant speed is drawn evenly spaced, a jump is drawn at once, and the camera glides with the hero.
/// </summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class InterpolationTests
{
    private const float Speed = 50f;            // one unit per physics step
    private const float PerFrame = Speed / 60f; // what the eye should see each frame

    /// <summary>A weightless body "Runner" at (100, 50) moving right at 50 u/s, with a sprite (d1) and a child "Gun" 6 units ahead (d2).</summary>
    private static SceneObject Runner(Content content, BodyKind kind = BodyKind.Dynamic, string name = "Runner", string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag, LocalPosition = new Vector2(100, 50) };
        o.AddBehaviour(new Rigidbody { bodyType = kind, gravityScale = 0, freezeRotation = true, Velocity = new Vector2(Speed, 0) });
        o.AddBehaviour(new BoxCollider { size = new Vector2(8, 8) });
        o.AddBehaviour(new SpriteRenderer { sprite = content.GetSprite("dots:d1") });
        var gun = new SceneObject("Gun") { LocalPosition = new Vector2(6, 0) };
        gun.AddBehaviour(new SpriteRenderer { sprite = content.GetSprite("dots:d2") });
        gun.AttachTo(o);
        return o;
    }

    /// <summary>Where the last picture drew the sprite cut from source column <paramref name="srcX"/>.</summary>
    private static Vector2 DrawnAt(Engine e, int srcX)
    {
        foreach (var c in e.Picture().Items)
            if (c.SrcX == srcX && c.Space == DrawSpace.World) return new Vector2(c.X, c.Y);
        throw new Xunit.Sdk.XunitException($"nothing drawn from column {srcX}");
    }

    private static int BodyColumn(Engine e) => e.Content.GetSprite("dots:d1").X;
    private static int GunColumn(Engine e) => e.Content.GetSprite("dots:d2").X;

    [Theory]
    [InlineData(BodyKind.Dynamic)]
    [InlineData(BodyKind.Kinematic)]
    public void A_body_at_constant_speed_and_its_child_are_drawn_evenly_spaced_every_frame_also_across_a_pause(BodyKind kind)
    {
        var e = GfxWorld.Build(s => s.Add(Runner(s.Engine.Content, kind)));
        var runner = e.Scene.Find("Runner");
        e.Run(10);

        float last = DrawnAt(e, BodyColumn(e)).X;
        int stillFrames = 0;
        for (int i = 0; i < 12; i++)
        {
            float physicsBefore = runner.Position.X;
            e.Run(1);
            if (runner.Position.X == physicsBefore) stillFrames++;
            var body = DrawnAt(e, BodyColumn(e));
            Assert.Equal(PerFrame, body.X - last, 3);
            Assert.Equal(50f, body.Y);
            Assert.Equal(6f, DrawnAt(e, GunColumn(e)).X - body.X, 3); // the gun rides along
            last = body.X;
        }
        Assert.Equal(2, stillFrames); // the simulation itself still stands still in one frame of six

        e.Time.Scale = 0;
        e.Run(3);
        Assert.Equal(last, DrawnAt(e, BodyColumn(e)).X); // paused: the picture holds
        e.Time.Scale = 1;
        e.Run(1);
        Assert.Equal(PerFrame, DrawnAt(e, BodyColumn(e)).X - last, 3);
    }

    public static TheoryData<string, int> Jumps()
    {
        var d = new TheoryData<string, int>();
        foreach (var jump in new[] { "far", "pool", "room" })
            for (int phase = 0; phase < 6; phase++) d.Add(jump, phase); // every frame of the six-frame beat
        return d;
    }

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_is_drawn_at_the_new_place_at_once(string jump, int phase)
    {
        var rooms = new CodeRooms()
            .Add("first", s => s.Add(Runner(s.Engine.Content)))
            .Add("second", s => { });
        var e = new Engine(rooms, content: new Content(GfxWorld.FixtureContent));
        RenderSystem.AddTo(e);
        Assert.True(e.LoadRoomNow("first"), e.LastRoomError);
        var runner = e.Scene.Find("Runner");
        e.Run(10 + phase);

        switch (jump)
        {
            case "far": // further than a body moves in a step: a teleport
                runner.Position += new Vector2(100, 0);
                break;
            case "pool": // switched off, then on again a little further on, like a reused pooled object
                runner.SetActive(false);
                e.Run(3);
                runner.Position += new Vector2(8, 0);
                runner.SetActive(true);
                break;
            case "room": // kept across a room load and placed a little further on
                e.Scene.KeepAcrossRooms(runner);
                Assert.True(e.LoadRoomNow("second"), e.LastRoomError);
                runner.Position += new Vector2(8, 0);
                break;
        }
        e.Run(1);
        Assert.Equal(runner.Position, DrawnAt(e, BodyColumn(e)));
        Assert.Equal(runner.Position + new Vector2(6, 0), DrawnAt(e, GunColumn(e)));

        float at = DrawnAt(e, BodyColumn(e)).X;
        e.Run(1);
        Assert.InRange(DrawnAt(e, BodyColumn(e)).X - at, 0f, 1f + 1e-3f); // and goes on from there, never back
    }

    [Fact]
    public void The_camera_glides_with_the_drawn_hero_keeping_it_within_half_a_pixel_of_the_centre()
    {
        var e = GfxWorld.Build(s =>
        {
            s.Add(Runner(s.Engine.Content, name: "Hero", tag: "Player"));
            var cam = new SceneObject(Camera.MainName);
            cam.AddBehaviour<Camera>();
            cam.AddBehaviour<CameraFollow>();
            s.Add(cam);
        });
        var camera = e.Scene.Find(Camera.MainName).Get<Camera>();
        e.Run(5);
        for (int i = 0; i < 30; i++)
        {
            e.Run(1);
            float hero = DrawnAt(e, BodyColumn(e)).X;
            Assert.InRange(hero - camera.DrawCentre.X, -0.5f, 0.5f);
        }
    }

    [Fact]
    public void Steady_play_with_moving_bodies_allocates_nothing()
    {
        var e = GfxWorld.Build(s =>
        {
            var c = s.Engine.Content;
            var hero = Runner(c, name: "Hero", tag: "Player");
            hero.AddBehaviour(new ParticleEmitter { sprite = c.GetSprite("dots:d3"), worldSpace = false });
            s.Add(hero);
            var lift = Runner(c, BodyKind.Kinematic, name: "Lift");
            lift.LocalPosition = new Vector2(100, 120);
            s.Add(lift);
            var cam = new SceneObject(Camera.MainName);
            cam.AddBehaviour<Camera>();
            cam.AddBehaviour<CameraFollow>();
            s.Add(cam);
        });
        e.Run(120); // warm up: lists grow to the room's needs
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, e.Interpolation.TrackedBodies);
    }
}
