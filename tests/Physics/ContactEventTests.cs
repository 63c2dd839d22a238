/*
 * Checks which contact events reach which objects, and in what order. ContactLog behaviours write
 * "enter", "stay" and "leave" for trigger areas and "hit" and "unhit" for solid touches, each with
 * the other object's name, and the tests compare these lists after a known number of 0.02 s steps.
 * Flythrough and CrateAsleepOnFloor build the two worlds that need a longer set-up, and OnEnter
 * changes the scene from inside an event. Distances and speeds are chosen so that the step of a
 * touch can be worked out by hand.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>Enter, stay and leave of trigger areas; begin and end of solid touches; changes made by handlers.</summary>
public class ContactEventTests
{
    private static Heliox.Platform.Engine Flythrough(out ContactLog zoneLog, out ContactLog bodyLog)
    {
        // The logs are held in locals because a lambda cannot capture out parameters; they are
        // handed out after the room is built.
        var zoneL = new ContactLog();
        var bodyL = new ContactLog();
        var e = Room(s =>
        {
            var zone = Block("Zone", new Vector2(0, 0), new Vector2(32, 32), Layers.Index("Triggers"), trigger: true);
            zone.AddBehaviour(zoneL);
            s.Add(zone);
            // The base is at −11 and the body is 22 tall, so its centre is level with the zone's.
            // Without gravity it crosses in a straight line.
            var body = Body("Hero", new Vector2(-60, -11), new Vector2(12, 22), Player);
            body.Get<Rigidbody>().gravityScale = 0;
            body.Get<Rigidbody>().Velocity = new Vector2(100, 0);
            body.AddBehaviour(bodyL);
            s.Add(body);
        });
        zoneLog = zoneL;
        bodyLog = bodyL;
        return e;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_area_enters_once_stays_and_leaves_once()
    {
        var e = Flythrough(out var zone, out var hero);
        e.Steps(75); // 1.5 s at 100 units/s: from x = −60 to +90, through the zone (−16..16)

        // Both sides are checked with the same rules, since an overlap is reported to the area and
        // to the body alike.
        foreach (var (log, other) in new[] { (zone, "Hero"), (hero, "Zone") })
        {
            Assert.Equal(1, log.Count("enter:" + other));
            Assert.Equal(1, log.Count("leave:" + other));
            int stays = log.Count("stay:" + other);
            // Overlap lasts while the 12-wide body's span meets the 32-wide zone: 44 units at 2 units a step.
            Assert.InRange(stays, 20, 23);
            Assert.Equal("enter:" + other, log.log[0]);
            Assert.Equal("leave:" + other, log.log[^1]);
            // A trigger area reports no solid touch, so no "hit" or "unhit" may appear among the
            // entries.
            Assert.DoesNotContain(log.log, l => l.StartsWith("hit"));
        }
    }

    [Fact]
    public void Solid_touches_begin_and_end_once_with_the_normal_pointing_away_from_the_other()
    {
        var floorLog = new ContactLog();
        var crateLog = new ContactLog();
        var e = Room(s =>
        {
            var floor = Block("Floor", new Vector2(0, -8), new Vector2(100, 16), Platforms);
            floor.AddBehaviour(floorLog);
            s.Add(floor);
            var crate = Body("Crate", new Vector2(0, 20), new Vector2(16, 16), 0);
            crate.AddBehaviour(crateLog);
            s.Add(crate);
        });
        e.Steps(60);
        // The crate falls 20 units and rests for most of the 60 steps, yet a solid touch is logged
        // only at its start: there is no entry per step as there is for areas.
        Assert.Equal(new[] { "hit:Floor" }, crateLog.log);
        Assert.Equal(new[] { "hit:Crate" }, floorLog.log);
        // Each side gets its own normal: up for the crate on top, down for the floor beneath it.
        Assert.Equal(1f, crateLog.normals[0].Y, 3);
        Assert.Equal(-1f, floorLog.normals[0].Y, 3);

        // In 5 steps the crate rises nearly 20 units and is still in the air, so the touch has
        // ended and no second "hit" can have come yet.
        e.Scene.Find("Crate").Get<Rigidbody>().Velocity = new Vector2(0, 200);
        e.Steps(5);
        Assert.Equal(new[] { "hit:Floor", "unhit:Floor" }, crateLog.log);
        Assert.Equal(new[] { "hit:Crate", "unhit:Crate" }, floorLog.log);
    }

    /// <summary>A crate that fell onto a floor and went to sleep there (over a second floor, the ground, when asked).</summary>
    private static Heliox.Platform.Engine CrateAsleepOnFloor(out SceneObject crate, out ContactLog crateLog, bool groundBelow = false)
    {
        var log = new ContactLog();
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(100, 16), Platforms));
            // The ground's top is at −100, 84 units below the floor's underside, which leaves room
            // to fall and to change layers in between.
            if (groundBelow) s.Add(Block("Ground", new Vector2(0, -108), new Vector2(100, 16), Platforms));
            var o = Body("Crate", new Vector2(0, 20), new Vector2(16, 16), 0);
            o.AddBehaviour(log);
            s.Add(o);
        });
        e.Steps(120);
        crate = e.Scene.Find("Crate");
        // The tests that use this world depend on the crate being asleep, so a crate still awake
        // fails here and not later with a confusing log.
        Assert.True(crate.Get<Rigidbody>().IsSleeping);
        crateLog = log;
        return e;
    }

    [Fact]
    public void A_resting_object_moved_to_a_layer_that_meets_nothing_falls_through_and_lands_again_when_moved_back()
    {
        var e = CrateAsleepOnFloor(out var crate, out var crateLog, groundBelow: true);
        // A sleeping body is not moved by the solver, so the layer change itself has to end the
        // touch and wake the crate.
        crate.Layer = Layers.Index("UI");
        e.Steps(25); // half a second of falling: about 57 units, clear of the floor and above the ground
        Assert.InRange(crate.Position.Y, -90f, -30f);
        // Put back while the crate is between the two floors; on its old layer it meets the ground
        // and logs a new "hit".
        crate.Layer = 0;
        e.Steps(60);
        Assert.Equal(new[] { "hit:Floor", "unhit:Floor", "hit:Ground" }, crateLog.log);
        Assert.Equal(-100f, crate.Position.Y, 0);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        var heroLog = new ContactLog();
        var feetLog = new ContactLog();
        var floorLog = new ContactLog();
        var e = Room(s =>
        {
            var floor = Block("Floor", new Vector2(0, -8), new Vector2(100, 16), Platforms);
            floor.AddBehaviour(floorLog);
            s.Add(floor);
            // The hero has a body but no collider of its own. The only collider is on Feet, so
            // each touch it logs comes through the child.
            var hero = new SceneObject("Hero") { Layer = Player, LocalPosition = new Vector2(0, 30) };
            hero.AddBehaviour<Rigidbody>().freezeRotation = true;
            hero.AddBehaviour(heroLog);
            var feet = new SceneObject("Feet") { Layer = Player, LocalPosition = new Vector2(0, 5) };
            feet.AddBehaviour<BoxCollider>().size = new Vector2(10, 10);
            feet.AddBehaviour(feetLog);
            feet.AttachTo(hero);
            s.Add(hero);
        });
        e.Steps(80);
        var hero = e.Scene.Find("Hero");
        // A collider without a body on its own object belongs to the body of the parent it is
        // attached to.
        Assert.Same(hero.Get<Rigidbody>(), hero.FindChild("Feet").Get<BoxCollider>().AttachedRigidbody);
        // The feet box (centre 5 above the hero, 10 tall) rests on the floor: the hero's pivot is at the floor's top.
        Assert.InRange(hero.Position.Y, -0.3f, 0.3f);
        Assert.Equal(new[] { "hit:Floor" }, heroLog.log);
        Assert.Equal(new[] { "hit:Floor" }, feetLog.log);
        // The floor is told the name of the collider's object, Feet, and not that of the object
        // with the body.
        Assert.Equal(new[] { "hit:Feet" }, floorLog.log);
    }

    [Fact]
    public void A_hand_moved_to_another_body_inside_a_zone_reports_to_its_new_body()
    {
        var crateLog = new ContactLog();
        var cartLog = new ContactLog();
        var e = Room(s =>
        {
            s.Add(Block("Zone", new Vector2(0, 0), new Vector2(100, 100), 0, trigger: true));
            // Crate and Cart are alike and in the same place inside the zone. Only the one with
            // the hand has a collider, so the hand decides which of them hears the zone.
            foreach (var (name, log) in new[] { ("Crate", crateLog), ("Cart", cartLog) })
            {
                var o = new SceneObject(name) { LocalPosition = new Vector2(0, 0) };
                o.AddBehaviour<Rigidbody>().gravityScale = 0;
                o.AddBehaviour(log);
                if (name == "Crate")
                {
                    var hand = new SceneObject("Hand");
                    hand.AddBehaviour<CircleCollider>().radius = 3;
                    hand.AttachTo(o);
                }
                s.Add(o);
            }
        });
        e.Steps(3);
        e.Scene.Find("Crate").FindChild("Hand").AttachTo(e.Scene.Find("Cart"));
        // Cleared after the move and before the next steps, so an old "stay" cannot be mistaken
        // for one logged afterwards.
        crateLog.log.Clear();
        e.Steps(3);
        Assert.DoesNotContain("stay:Zone", crateLog.log);
        Assert.Contains("stay:Zone", cartLog.log);
    }

    /// <summary>Does something to an object when a trigger area is entered.</summary>
    public sealed class OnEnter : Behaviour
    {
        /// <summary>
        /// One of "destroy", "deactivate", "copy" or "move"; with another value, entering does
        /// nothing.
        /// </summary>
        public string action;
        /// <summary>
        /// The object acted on; when null, it is the one this behaviour sits on.
        /// </summary>
        public SceneObject target;

        /// <summary>
        /// Runs while the contact events are being delivered, so the scene changes under the
        /// physics world's hands; the tests below check that the touches still end in order.
        /// </summary>
        protected internal override void OnAreaEnter(Collider other)
        {
            var t = target ?? Owner;
            switch (action)
            {
                case "destroy": Scene.Destroy(t); break;
                case "deactivate": t.SetActive(false); break;
                // The copy is placed 100 units higher, out of reach of the body that entered, so
                // it does not set off the handler again.
                case "copy": Scene.Instantiate(t, t.Position + new Vector2(0, 100)); break;
                case "move": t.Position += new Vector2(0, 500); break;
            }
        }
    }

    /// <summary>
    /// The flag chooses who carries the handler: false puts it on the gem, true on the hero. The
    /// handler has no target here, so its carrier acts on itself.
    /// </summary>
    [Theory]
    [InlineData("destroy", false)]
    [InlineData("deactivate", false)]
    [InlineData("destroy", true)]
    [InlineData("deactivate", true)]
    [InlineData("move", false)]
    public void A_handler_may_end_an_object_and_its_touches_end_with_leave_events(string action, bool onHero)
    {
        var heroLog = new ContactLog();
        var gemLog = new ContactLog();
        var e = Room(s =>
        {
            var gem = Block("Gem", new Vector2(0, 0), new Vector2(8, 8), Layers.Index("Pickups"), trigger: true);
            gem.AddBehaviour(gemLog);
            s.Add(gem);
            // The hero's right edge starts at −24 and the gem's left edge is at −4, so at 1 unit a
            // step they meet after about 20 steps.
            var hero = Body("Hero", new Vector2(-30, -11), new Vector2(12, 22), Player);
            hero.Get<Rigidbody>().gravityScale = 0;
            hero.Get<Rigidbody>().Velocity = new Vector2(50, 0);
            hero.AddBehaviour(heroLog);
            s.Add(hero);
            // The gem acts on itself, or (onHero) the hero acts on itself.
            (onHero ? hero : gem).AddBehaviour(new OnEnter { action = action });
        });
        e.Steps(60);
        // Reads the log of the object that was not acted on: it must still be told that the touch
        // is over.
        var survivor = onHero ? gemLog : heroLog;
        var other = onHero ? "Hero" : "Gem";
        // There is no "stay" between the two, so the action ended the touch at once. Simply
        // passing by would have left many of them.
        Assert.Equal(new[] { "enter:" + other, "leave:" + other }, survivor.log);
        // The pair must also be gone from the physics world's own count, and not only from the
        // logs.
        Assert.Equal(0, e.Physics.TouchingPairs);
    }

    [Fact]
    public void Copies_made_in_a_handler_join_the_world_after_the_step()
    {
        var heroLog = new ContactLog();
        var e = Room(s =>
        {
            var gem = Block("Gem", new Vector2(0, 0), new Vector2(8, 8), Layers.Index("Pickups"), trigger: true);
            s.Add(gem);
            var hero = Body("Hero", new Vector2(-30, -11), new Vector2(12, 22), Player);
            hero.Get<Rigidbody>().gravityScale = 0;
            hero.Get<Rigidbody>().Velocity = new Vector2(50, 0);
            hero.AddBehaviour(heroLog);
            // The hero carries the handler but the gem is the target, so the gem is copied while
            // its own touch is being reported.
            hero.AddBehaviour(new OnEnter { action = "copy", target = gem });
            s.Add(hero);
        });
        e.Steps(60);
        Assert.Equal(2, e.Scene.Objects.Count(o => o.Name == "Gem"));
        // The copy's base is at y = 100, far above the hero's path, so only the first gem is
        // entered.
        Assert.Equal(1, heroLog.Count("enter:Gem"));
        // Hero, gem and copy: the copy's collider has been added to the simulation, and added
        // once.
        Assert.Equal(3, e.Physics.ColliderCount);
    }

    [Fact]
    public void Switching_an_object_off_and_on_leaves_and_enters_again()
    {
        var zoneLog = new ContactLog();
        var heroLog = new ContactLog();
        var e = Room(s =>
        {
            var zone = Block("Zone", new Vector2(0, 0), new Vector2(64, 64), Layers.Index("Triggers"), trigger: true);
            zone.AddBehaviour(zoneLog);
            s.Add(zone);
            var hero = Body("Hero", new Vector2(0, -11), new Vector2(12, 22), Player);
            hero.Get<Rigidbody>().gravityScale = 0;
            hero.AddBehaviour(heroLog);
            s.Add(hero);
        });
        // The first step logs "enter", the next two one "stay" each.
        e.Steps(3);
        var hero = e.Scene.Find("Hero");
        hero.SetActive(false);
        e.Steps(3);
        // Three steps pass while the hero is off, but the zone hears a single "leave".
        Assert.Equal(new[] { "enter:Hero", "stay:Hero", "stay:Hero", "leave:Hero" }, zoneLog.log);
        Assert.Equal(new[] { "enter:Zone", "stay:Zone", "stay:Zone" }, heroLog.log); // switched off, it hears nothing
        hero.SetActive(true);
        // One step is enough for the overlap to be found again, and it counts as a new "enter",
        // not as a further "stay".
        e.Steps(1);
        Assert.Equal("enter:Hero", zoneLog.log[^1]);
        Assert.Equal("enter:Zone", heroLog.log[^1]);
    }

    [Fact]
    public void Switching_a_collider_to_trigger_at_run_time_lets_bodies_pass()
    {
        // The switch is tested through the IsTrigger property and through the isTrigger field,
        // each in a fresh room, because a field written directly runs no setter code.
        foreach (bool byProperty in new[] { true, false })
        {
            var e = Room(s =>
            {
                s.Add(Block("Gate", new Vector2(50, 0), new Vector2(16, 64), Platforms));
                var hero = Body("Hero", new Vector2(0, -11), new Vector2(12, 22), Player);
                hero.Get<Rigidbody>().gravityScale = 0;
                s.Add(hero);
            });
            var hero = e.Scene.Find("Hero");
            var rb = hero.Get<Rigidbody>();
            // The gate takes away the speed on contact, so it is set again before each step.
            // Unhindered, 50 steps at 2 units each would carry the hero to 100.
            for (int i = 0; i < 50; i++) { rb.Velocity = new Vector2(100, 0); e.Steps(1); }
            Assert.InRange(hero.Position.X, 35f, 36.5f); // held at the gate's face (42) minus half the hero's width

            var gate = e.Scene.Find("Gate").Get<BoxCollider>();
            if (byProperty) gate.IsTrigger = true;
            else gate.isTrigger = true;
            // The same push as before; from 36 the hero now gets far beyond 80, which it could not
            // do while held.
            for (int i = 0; i < 50; i++) { rb.Velocity = new Vector2(100, 0); e.Steps(1); }
            Assert.True(hero.Position.X > 80, $"still held at {hero.Position.X} ({(byProperty ? "property" : "field")})");
        }
    }

    [Fact]
    public void A_kinematic_shot_notices_static_walls_with_its_trigger()
    {
        var shotLog = new ContactLog();
        var e = Room(s =>
        {
            s.Add(Block("Wall", new Vector2(100, 0), new Vector2(16, 64), Platforms));
            var shot = new SceneObject("Shot") { Layer = Layers.Index("Weapon") };
            var rb = shot.AddBehaviour<Rigidbody>();
            rb.bodyType = BodyKind.Kinematic;
            // 240 units/s is 4.8 a step, so 30 steps carry the shot about 144 units. It meets the
            // wall at x = 90 (face 92, radius 2) and clears it at 110.
            rb.Velocity = new Vector2(240, 0);
            var circle = shot.AddBehaviour<CircleCollider>();
            circle.radius = 2;
            circle.isTrigger = true;
            shot.AddBehaviour(shotLog);
            s.Add(shot);
        });
        e.Steps(30);
        Assert.Equal("enter:Wall", shotLog.log[0]);
        Assert.True(e.Scene.Find("Shot").Position.X > 110);
        // Exactly one "leave" may appear, and it must be the last entry: after passing through,
        // the shot hears nothing more of the wall.
        Assert.Equal("leave:Wall", Assert.Single(shotLog.log, l => l.StartsWith("leave")));
        Assert.Equal("leave:Wall", shotLog.log[^1]);
    }

    [Fact]
    public void A_sleeping_body_whose_collider_becomes_a_trigger_ends_its_touch_and_enters_the_floor_as_an_area()
    {
        var e = CrateAsleepOnFloor(out var crate, out var crateLog);
        crate.Get<BoxCollider>().isTrigger = true;
        // The first step ends the solid touch and begins the overlap; the other two give one
        // "stay" each. The crate sinks only about a unit in that time and is still inside the
        // floor.
        e.Steps(3);
        Assert.Equal(new[] { "hit:Floor", "unhit:Floor", "enter:Floor", "stay:Floor", "stay:Floor" }, crateLog.log);
    }

    [Fact]
    public void A_ball_rolling_along_a_chain_of_segments_touches_it_once()
    {
        var ballLog = new ContactLog();
        var e = Room(s =>
        {
            var ground = new SceneObject("Chain") { Layer = Platforms };
            var chain = ground.AddBehaviour<EdgeCollider>();
            // Makes 21 points from x = −100 to 100, 10 apart, with heights alternating between 0
            // and 0.2: i = 3 gives (−70, 0.2). The small bends give the ball real joints to roll
            // over.
            chain.points = Enumerable.Range(0, 21).Select(i => new Vector2(-100 + 10 * i, i % 2 * 0.2f)).ToArray();
            s.Add(ground);
            var ball = new SceneObject("Ball") { LocalPosition = new Vector2(-90, 4) };
            ball.AddBehaviour<Rigidbody>().Velocity = new Vector2(120, 0);
            ball.AddBehaviour<CircleCollider>().radius = 4;
            ball.AddBehaviour(ballLog);
            s.Add(ball);
        });
        e.Steps(60); // 1.2 s: past several joints (one every 10 units)
        // Reaching −40 from −90 takes the ball over at least the joints at −80, −70, −60 and −50;
        // staying below 100 keeps it on the chain.
        Assert.InRange(e.Scene.Find("Ball").Position.X, -40f, 100f);
        // The chain is one collider, so passing from segment to segment must neither end the touch
        // nor begin another.
        Assert.Equal(new[] { "hit:Chain" }, ballLog.log);
    }

    [Fact]
    public void Shots_that_become_kinematic_or_join_in_play_notice_walls_from_the_next_step()
    {
        var e = Room(s => s.Add(Block("Wall", new Vector2(100, 0), new Vector2(16, 64), Platforms)));
        e.Steps(5);
        // Adds a shot to the running scene and returns its log. The height keeps the two shots 20
        // units apart, both within the wall's span of −32 to 32.
        ContactLog Shot(string name, float y, BodyKind kind)
        {
            var shot = new SceneObject(name) { Layer = Layers.Index("Weapon"), LocalPosition = new Vector2(0, y) };
            var rb = shot.AddBehaviour<Rigidbody>();
            rb.bodyType = kind;
            rb.gravityScale = 0;
            var circle = shot.AddBehaviour<CircleCollider>();
            circle.radius = 2;
            circle.isTrigger = true;
            var log = shot.AddBehaviour<ContactLog>();
            e.Scene.Add(shot);
            return log;
        }
        // Joins as a dynamic body and is stepped before it changes, so the change meets a body
        // already in the simulation.
        var turned = Shot("Turned", 10, BodyKind.Dynamic);
        e.Steps(5);
        // Joins already kinematic and gets its speed before its first step, the other way for a
        // moving kinematic shot to appear in play.
        var late = Shot("Late", -10, BodyKind.Kinematic);
        e.Scene.Find("Turned").Get<Rigidbody>().bodyType = BodyKind.Kinematic;
        e.Scene.Find("Turned").Get<Rigidbody>().Velocity = new Vector2(240, 0);
        late.Owner.Get<Rigidbody>().Velocity = new Vector2(240, 0);
        // Both shots cover about 144 units, past the wall's far face at 108. Assert.Single then
        // requires one "enter" from each.
        e.Steps(30);
        Assert.Equal("enter:Wall", Assert.Single(turned.log, l => l.StartsWith("enter")));
        Assert.Equal("enter:Wall", Assert.Single(late.log, l => l.StartsWith("enter")));
    }

    /// <summary>
    /// The flag says whether a body on that layer is held by a floor on the Platforms layer.
    /// </summary>
    [Theory]
    [InlineData("Default", true)]
    [InlineData("Player", true)]
    [InlineData("Weapon", true)]
    [InlineData("Effects", true)]
    [InlineData("Triggers", false)]
    [InlineData("UI", false)]
    public void Layers_that_do_not_collide_pass_through(string layer, bool held)
    {
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(100, 16), Platforms));
            s.Add(Body("Thing", new Vector2(0, 10), new Vector2(8, 8), Layers.Index(layer)));
        });
        // In 0.8 s a free body falls about 147 units, so one that passes through is far below −50,
        // while one that is held has long landed from its height of 10.
        e.Steps(40);
        float y = e.Scene.Find("Thing").Position.Y;
        if (held) Assert.InRange(y, -0.3f, 0.3f);
        else Assert.True(y < -50, $"on {layer} it stopped at {y}");
    }
}
