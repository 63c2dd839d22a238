/*
 * Plays the scripted gate scene, the arena trigger and the movers frame by frame and checks when
 * and where things end up. The first tests build whole rooms through PropsRig: a GateController
 * waits, removes the lock, sets two movers going, records its room and loads the one it came from.
 * The arena test walks the hero over a trigger and counts calls on a probe. The last two drive a
 * bare engine with no hero, so that the distance moved can be compared with speed times frames.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Gates;

/// <summary>The gate-unlocking scene, the arena gate trigger and the movers they and the elevator use.</summary>
public class UnlockSceneTests
{
    /// <summary>An unlock scene in room 4 of map_alpha: a lock, an effect and two rubble parts that slide 32 units up and down.</summary>
    private static Action<Scene> UnlockRoom(string back) => s =>
    {
        s.Add(StateRig.Details("scene_4_unlock", "map_alpha", 4));
        var fade = s.Add(StateRig.LocalFade(0f));
        // The marks lie 32 units beyond the parts' starting heights, 40 up to 72 and 8 down to
        // -24, so at speed 32 each slide takes one second.
        var marks = new[] { new SceneObject("UpMark") { LocalPosition = new Vector2(100, 72) }, new SceneObject("DownMark") { LocalPosition = new Vector2(100, -24) } };
        foreach (var m in marks) s.Add(m);
        SceneObject Part(string name, float y, SceneObject mark)
        {
            var o = new SceneObject(name) { LocalPosition = new Vector2(100, y) };
            // Target and speed are set from the start, yet the part must stay put until the gate
            // controller releases it; the first test checks that it is still at 40 just before 2
            // s.
            o.AddBehaviour(new ObjectMoverBehavior { target = mark, speed = 32 });
            return s.Add(o);
        }
        var one = Part("PartOne", 40, marks[0]);
        var two = Part("PartTwo", 8, marks[1]);
        var locked = s.Add(new SceneObject("Lock"));
        var effect = new SceneObject("Effect");
        // The effect starts inactive, so finding it active later proves that the controller
        // switched it on.
        effect.SetActive(false);
        s.Add(effect);
        var scene = new SceneObject("GateScene");
        var audio = scene.AddBehaviour<AudioSource>();
        scene.AddBehaviour(new GateController
        {
            fading = fade, gateLocked = locked, gatePart_one = one, gatePart_two = two, effect = effect, prev_lvl = back,
            audio = audio, unlock = new SoundClip { Name = "unlock", Path = "sounds/open.wav" },
        });
        s.Add(scene);
    };

    [Fact]
    public void The_unlock_scene_opens_the_gate_after_2_s_and_returns_to_the_room_it_came_from_about_5_s_after_it_began()
    {
        var rooms = new CodeRooms().Add("scene_4_unlock", UnlockRoom("scene_33")).Add("scene_33", StateRig.Room("scene_33", "map_beta", 33));
        var w = PropsRig.Start(rooms, "scene_4_unlock");
        // The store begins with the room the hero came from, so the later change from 33 to 4 can
        // be seen and timed.
        w.Store.SetInt("roomId", 33);
        // 1.95 s is 3 frames short of the 2 s mark, and the 0.1 s step below ends 3 frames after
        // it, which pins the opening to a narrow window without relying on one exact frame.
        w.RunSeconds(1.95f);
        Assert.True(w.Find("Lock").ActiveSelf);
        Assert.Equal(new Vector2(100, 40), w.Find("PartOne").Position);

        w.RunSeconds(0.1f);
        Assert.False(w.FindEvenInactive("Lock").ActiveSelf);
        Assert.True(w.FindEvenInactive("Effect").ActiveSelf);
        Assert.Equal(1, w.Sounds.Count("unlock"));
        // The clock now stands at 3.55 s. The parts set off at about 2 s and needed one second, so
        // they have also been at rest for about half a second.
        w.RunSeconds(1.5f); // 32 units at 32 a second: both parts are home and stay there
        Assert.True(Motion.SamePoint(new Vector2(100, 72), w.Find("PartOne").Position));
        Assert.True(Motion.SamePoint(new Vector2(100, -24), w.Find("PartTwo").Position));
        Assert.Equal(33, w.Store.GetInt("roomId"));

        w.RunSeconds(0.5f); // 4 s: the scene records itself and covers the screen
        // The room number is written before the load: the store already says 4 while the unlock
        // scene is still the current room during the fade.
        Assert.Equal(4, w.Store.GetInt("roomId"));
        Assert.Equal("scene_4_unlock", w.Room);
        Assert.NotEqual(-1, w.RunUntil(() => w.Room == "scene_33", 120));
        // The parts add up to 5 s, or 300 frames at 60 a second, with one frame allowed either
        // way.
        Assert.InRange(w.Engine.Time.FrameCount, 299, 301); // 2 s, the unlocking, 2 s, the 1 s fade
    }

    [Fact]
    public void The_unlock_scene_without_a_room_to_return_to_stays_and_is_silent_with_sound_effects_off()
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_4_unlock", UnlockRoom("")), "scene_4_unlock", r => r.fxActive = false);
        // 8 s is well beyond the 5 s at which the other test has left, so still being here means
        // that no return is merely late.
        w.RunSeconds(8f);
        Assert.Equal("scene_4_unlock", w.Room);
        // The gate opens just the same with sound effects off; the setting silences the clip and
        // does not hold up the sequence.
        Assert.False(w.FindEvenInactive("Lock").ActiveSelf);
        Assert.Equal(0, w.Sounds.Count("unlock"));
    }

    /// <summary>Stands in for the arena's gate controller: counts the calls of <c>lockGates</c>.</summary>
    public sealed class ArenaProbe : Behaviour
    {
        /// <summary>
        /// A count rather than a flag, so that a second locking would show.
        /// </summary>
        public int locked;
        /// <summary>
        /// The probe shares no interface with the real controller, so the trigger can reach this
        /// method only by its name. Renaming it would break the test.
        /// </summary>
        public void lockGates() => locked++;
    }

    [Fact]
    public void The_arena_trigger_locks_the_gates_once_and_is_gone()
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_44_bossfight", PropsRig.Room("scene_44_bossfight", 44, s =>
        {
            var arena = s.Add(new SceneObject("BossTrigger"));
            arena.AddBehaviour<ArenaProbe>();
            var trigger = new SceneObject("GateTrigger") { Layer = Layers.Index("Triggers"), LocalPosition = new Vector2(60, 24) };
            trigger.AddBehaviour(new BoxCollider { isTrigger = true, size = new Vector2(16, 48) });
            trigger.AddBehaviour(new SimpleGateTrigger { bossTrigger = arena });
            s.Add(trigger);
        })), "scene_44_bossfight");

        w.Hold(Key.Right, 2f); // through the trigger
        w.Hold(Key.Left, 2f); // and back
        Assert.Equal(1, w.Find("BossTrigger").Get<ArenaProbe>().locked);
        // The lookup includes inactive objects, so null means the trigger was removed from the
        // scene and not just switched off.
        Assert.Null(w.FindEvenInactive("GateTrigger"));
    }

    [Fact]
    public void A_held_mover_starts_on_the_frame_after_its_release_and_stops_exactly_on_its_target()
    {
        var e = new Heliox.Platform.Engine(new CodeRooms().Add("room", s =>
        {
            var target = s.Add(new SceneObject("Target") { LocalPosition = new Vector2(10, 30) });
            var car = new SceneObject("Car");
            car.AddBehaviour(new DirectionalMovementBreaker { target = target, speed = 60, stopMovement = true });
            s.Add(car);
        }));
        Assert.True(e.LoadRoomNow("room"));
        var car = e.Scene.Find("Car");
        // Half a second with the mover held: it must not creep, nor save up movement to spend on
        // release.
        for (int i = 0; i < 30; i++) e.RunFrame(PropsRig.Frame);
        Assert.Equal(Vector2.Zero, car.Position);

        car.Get<DirectionalMovementBreaker>().stopMovement = false;
        e.RunFrame(PropsRig.Frame);
        Assert.Equal(1f, car.Position.Length(), 4); // 60 a second for one frame, along the line to the target
        var positions = new List<Vector2>();
        // The first entry is recorded after the second moving frame, which is why 2 is added to
        // the index below: index 30 is frame 32. The remaining frames would reveal any overshoot
        // or trembling around the target.
        for (int i = 0; i < 60; i++) { e.RunFrame(PropsRig.Frame); positions.Add(car.Position); }
        Assert.Equal(new Vector2(10, 30), car.Position);
        // After 31 frames about 0.6 units remain, less than a full step, so the exact match
        // requires the last step to be cut short at the target.
        Assert.Equal(32, positions.IndexOf(new Vector2(10, 30)) + 2); // √1000 ≈ 31.6 units: there on the 32nd frame
    }

    [Theory]
    [InlineData(false, 40f, -1f)]  // turns to face the target on its left
    [InlineData(true, 40f, 1f)]    // keeps its facing
    public void A_walker_slides_to_its_targets_x_at_its_own_height(bool keepFacing, float targetY, float expectedScale)
    {
        var e = new Heliox.Platform.Engine(new CodeRooms().Add("room", s =>
        {
            var target = s.Add(new SceneObject("Target") { LocalPosition = new Vector2(-30, targetY) });
            var walker = new SceneObject("Shadow") { LocalPosition = new Vector2(0, 5) };
            walker.AddBehaviour(new SimpleMovementBreaker { target = target, speed = 30, facing = keepFacing });
            s.Add(walker);
        }));
        Assert.True(e.LoadRoomNow("room"));
        // At 30 units a second the 30 units take 60 frames; the other 30 frames show that the
        // walker stays there.
        for (int i = 0; i < 90; i++) e.RunFrame(PropsRig.Frame);
        var walker = e.Scene.Find("Shadow");
        // The height is still 5 although the target is at 40, so only x follows the target.
        Assert.Equal(new Vector2(-30, 5), walker.Position);
        Assert.Equal(new Vector2(expectedScale, 1), walker.LocalScale);
    }
}
