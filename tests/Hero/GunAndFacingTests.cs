/*
 * Checks the links between the hero's markers, gun and behaviours as its template builds them,
 * then how facing and the gun's visibility and animation state behave in play. The tests build
 * their own heroes and rooms, mainly through HeroRig, so no state passes between them. A change of
 * facing mirrors the hero at once through its X scale, while wall sensing and the gun's state are
 * refreshed as frames run, so those tests run a frame before they look.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hero;

/// <summary>The hero template's wiring, facing and its mirrored markers, and the gun that follows the hero.</summary>
public class GunAndFacingTests
{
    [Fact]
    public void The_template_builds_the_hero_with_its_body_markers_gun_and_trail_wired()
    {
        var hero = HeroRig.BuildHero();
        Assert.Equal(("Hero", "Player"), (hero.Name, hero.Tag));
        var box = hero.Get<BoxCollider>();
        Assert.Equal(new Vector2(12, 22), box.size);
        Assert.Equal(new Vector2(0, 11), box.offset); // standing on its position, the point between the feet
        Assert.True(hero.Get<Rigidbody>().freezeRotation);
        var pm = hero.Get<PlayerMovement>();
        // With ?. an unassigned marker gives null and fails the comparison instead of throwing.
        // Assert.Same compares references, so a marker under another parent fails too.
        foreach (var marker in new[] { pm.leftFootStart, pm.leftFootEnd, pm.rightFootStart, pm.rightFootEnd, pm.eyelineStart, pm.eyelineEnd, pm.headStart, pm.headEnd })
            Assert.Same(hero, marker?.Parent);
        Assert.Same(hero.FindChild("Gun"), pm.gun);
        Assert.Same(pm.gun, hero.Get<GunBehavior>().gun);
        Assert.NotNull(pm.gun.Get<GunMovement>());
        Assert.Same(hero.FindChild("JumpTrail").Get<ParticleEmitter>(), hero.Get<Jump>().trail);
        Assert.NotNull(hero.FindChild("Muzzle"));
        Assert.Same(pm.gun, hero.Get<PlayerManager>().Gun);
        // The movement behaviours run in this order each frame: extra gravity, movement, jumps.
        var order = hero.Behaviours.Select(b => b.GetType()).ToList();
        Assert.True(order.IndexOf(typeof(BetterJump)) < order.IndexOf(typeof(PlayerMovement)));
        Assert.True(order.IndexOf(typeof(PlayerMovement)) < order.IndexOf(typeof(Jump)));
    }

    [Fact]
    public void Facing_left_mirrors_every_marker_and_the_eye_line_then_senses_walls_on_the_left()
    {
        var rig = HeroRig.OnFloor(more: HeroRig.TileWall(-22, 0, 3).ToArray()); // right face at −6: touching the hero's left side
        rig.Settle();
        var hero = rig.Hero;
        Vector2 eye = hero.FindChild("EyelineEnd").Position - hero.Position;
        Vector2 muzzle = hero.FindChild("Muzzle").Position - hero.Position;
        // Both offsets must start to the right of the hero: a marker at x 0 equals its own mirror
        // image and would prove nothing below.
        Assert.True(eye.X > 0 && muzzle.X > 0);
        Assert.False(rig.Movement.eyeBlocking);

        var face = hero.Get<FaceDirection>();
        face.faceLeft();
        face.faceLeft(); // facing left already: nothing changes
        // Two calls must still give −1. A method that merely negated the scale would go 1, −1, 1
        // and fail here.
        Assert.Equal(new Vector2(-1, 1), hero.LocalScale);
        // No frame has run since the turn, so the markers' world positions must follow the
        // parent's scale directly.
        Assert.Equal(new Vector2(-eye.X, eye.Y), hero.FindChild("EyelineEnd").Position - hero.Position);
        Assert.Equal(new Vector2(-muzzle.X, muzzle.Y), hero.FindChild("Muzzle").Position - hero.Position);
        Assert.True(rig.Gun.IsMirrored);
        rig.Run(1);
        Assert.True(rig.Movement.eyeBlocking);

        face.faceRight();
        rig.Run(1);
        Assert.False(rig.Movement.eyeBlocking);
    }

    [Fact]
    public void A_hero_authored_facing_left_starts_facing_left()
    {
        var rooms = new CodeRooms().Add("r", s =>
        {
            var hero = HeroRig.BuildHero();
            hero.Get<FaceDirection>().facingRight = false;
            s.Add(hero);
        });
        var e = new Heliox.Platform.Engine(rooms);
        Assert.True(e.LoadRoomNow("r"));
        var h = e.Scene.Find("Hero");
        Assert.Equal(-1f, h.LocalScale.X);
        // The turn is made while the hero is inactive. If enabling applied the authored facing
        // again, the scale would go back to −1.
        h.SetActive(false);
        h.Get<FaceDirection>().faceRight();
        h.SetActive(true); // enabling again keeps the way it faces
        Assert.Equal(1f, h.LocalScale.X);
    }

    [Fact]
    public void The_gun_follows_the_heros_animation_state_and_only_while_it_is_shown()
    {
        var level = HeroRig.TileFloor(-160, 40).Concat(HeroRig.TileWall(40, 0, 12));
        var rig = HeroRig.Start(level, new Vector2(16, 0), climb: true, gun: false);
        rig.Settle();
        Assert.False(rig.Gun.ActiveSelf);
        rig.Pad.Left = true;
        rig.Run(5);
        Assert.Equal(1, rig.AnimState);
        Assert.Equal(0, rig.GunState); // hidden: left alone

        rig.Record.gunActive = true;
        rig.Run(1);
        Assert.True(rig.Gun.ActiveInHierarchy);
        var seen = new List<(int Hero, int Gun)>();
        // Runs a frame first, so that both states in a pair come from the end of the same frame.
        void Look() { rig.Run(1); seen.Add((rig.AnimState, rig.GunState)); }

        Look();                                   // running
        rig.Pad.Release(); Look();                // idle
        rig.Pad.Jump = true; rig.Run(3); Look();  // in the air
        // Jump is still held here, and Right steers the airborne hero into the wall at x 40 to
        // reach the slide.
        rig.Pad.Right = true;
        Assert.NotEqual(-1, rig.RunUntil(() => rig.Movement.crunching, 120));
        Look();                                   // on the wall
        // In each pair the gun's state must equal the hero's: 1 running, 0 idle, 2 in the air, 3
        // on the wall.
        Assert.Equal(new[] { (1, 1), (0, 0), (2, 2), (3, 3) }, seen);

        rig.Record.gunActive = false;
        rig.Run(1);
        Assert.True(rig.Gun.ActiveSelf); // once shown, the gun stays
    }

    [Fact]
    public void With_the_record_set_in_the_room_data_the_gun_keeps_its_authored_visibility_until_owned()
    {
        foreach (bool authoredVisible in new[] { true, false })
        {
            // The room's builder fills this in, so it is read only after the room has loaded.
            SceneObject record = null;
            var rooms = new CodeRooms().Add("r", s =>
            {
                record = StateRig.Record(gunActive: false);
                s.Add(record);
                var hero = HeroRig.BuildHero();
                // The record is linked before the hero joins the scene, so the gun behaviour has
                // it from the start.
                hero.Get<GunBehavior>().variables = record;
                hero.FindChild("Gun").SetActive(authoredVisible);
                s.Add(hero);
            });
            var e = new Heliox.Platform.Engine(rooms);
            Assert.True(e.LoadRoomNow("r"));
            var gun = e.Scene.FindEvenInactive("Gun");
            e.RunFrame(HeroRig.Frame);
            // A false gunActive does not hide a gun authored visible; the flag turning true shows
            // a hidden one.
            Assert.Equal(authoredVisible, gun.ActiveSelf);
            record.Get<HeroVariables>().gunActive = true;
            e.RunFrame(HeroRig.Frame);
            Assert.True(gun.ActiveSelf);
        }
    }
}
