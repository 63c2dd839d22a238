/*
 * Puts a body inside a gate's trigger and follows what comes of it: the hero is held, the panel
 * covers the screen, and a second later the store gets the entry point and facing as the next room
 * loads. WalkInto returns once a physics step has run, so later frame counts start from the touch.
 * The second test covers a body that is not the player and a gate with no room to lead to.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.State;
using Xunit;

namespace Heliox.Tests.Flow;

/// <summary>Room exits: the gate writes the entry point and facing for the next room and loads it behind the fade.</summary>
public class GateTests
{
    /// <summary>
    /// The gate's trigger is 16 wide around x = 100, so it spans 92 to 108 and the hero, starting
    /// at 0, touches it only when a test moves him there.
    /// </summary>
    private static CodeRooms Rooms(string position, bool left, string next = "scene_b") => new CodeRooms()
        .Add("scene_a", StateRig.Room("scene_a", "map_alpha", 7, s =>
        {
            s.Add(StateRig.Hero(new Vector2(0, 0), body: true));
            var gate = new SceneObject("Gate") { LocalPosition = new Vector2(100, 0) };
            gate.AddBehaviour(new GateBehavior { nextLevelName = next, nextLevelPosition = position, manualLeft = left });
            gate.AddBehaviour(new BoxCollider { size = new Vector2(16, 32), isTrigger = true });
            s.Add(gate);
        }))
        .Add("scene_b", ArrivalTests.ArrivalRoom);

    /// <summary>Puts the object inside the gate's area and runs frames until a physics step has seen it; returns how many ran.</summary>
    private static int WalkInto(StateRig.World w, SceneObject o)
    {
        o.Position = w.Find("Gate").Position;
        long steps = w.Engine.Time.PhysicsStepCount;
        int frames = 0;
        // A 1/60 s frame is shorter than the 0.02 s physics step, so a frame can pass without one;
        // waiting for the step counter makes sure the overlap has been seen.
        while (w.Engine.Time.PhysicsStepCount == steps) { w.Run(1); frames++; }
        return frames;
    }

    [Theory]
    [InlineData("pos_b", true, "pos_b", 1, 200f, -1f)]
    [InlineData("pos_b", false, "pos_b", 0, 200f, 1f)]
    [InlineData("", true, "pos_a", 1, 300f, -1f)] // an empty entry point keeps the saved one and its facing
    public void A_gate_writes_its_entry_point_and_facing_a_second_after_the_touch_and_the_hero_arrives_there(
        string position, bool left, string expectedPosition, int expectedLeft, float expectedX, float expectedScale)
    {
        var w = StateRig.Start(Rooms(position, left), "scene_a");
        // Values that differ from the first two rows' entry point, so that the checks can tell an
        // early write from a late one.
        w.Store.SetString("position", "pos_a");
        w.Store.SetInt("manualLeft", 1);
        w.Run(2);

        var hero = w.Find("Hero");
        Assert.Equal(1, WalkInto(w, hero));
        Assert.True(hero.Get<PlayerMovement>().onhold);
        Assert.True(w.FindEvenInactive("LocalFadeCanvas").FindChild("Panel").ActiveInHierarchy);
        // With the next single frame this makes 60 after the touch. At 59 the store must still
        // hold the old values, so the write belongs to the moment of the load.
        w.Run(59);
        Assert.Equal(("scene_a", "pos_a", 1), (w.Room, w.Store.GetString("position"), w.Store.GetInt("manualLeft")));

        w.Run(1);
        Assert.Equal("scene_b", w.Room);
        Assert.Equal((expectedPosition, expectedLeft), (w.Store.GetString("position"), w.Store.GetInt("manualLeft")));
        // The arriving hero is a new object, and one frame lets the room place and turn him from
        // the store: facing 1 gives a scale of -1, facing 0 gives 1.
        w.Run(1);
        var arrived = w.Find("Hero");
        Assert.Equal(expectedX, arrived.Position.X);
        Assert.Equal(expectedScale, arrived.LocalScale.X);
    }

    [Fact]
    public void Only_the_player_passes_and_a_gate_without_a_room_leaves_the_screen_black()
    {
        var w = StateRig.Start(Rooms("pos_b", false, next: ""), "scene_a");
        var crate = new SceneObject("Crate") { LocalPosition = new Vector2(-100, 0) };
        // Without gravity the crate stays where WalkInto puts it.
        crate.AddBehaviour(new Rigidbody { gravityScale = 0f });
        crate.AddBehaviour(new BoxCollider { size = new Vector2(8, 8) });
        w.Engine.Scene.Add(crate);
        w.Run(70); // the room's own fade is over
        var panel = w.FindEvenInactive("LocalFadeCanvas").FindChild("Panel");

        Assert.Equal(1, WalkInto(w, crate));
        w.Run(5);
        Assert.False(panel.ActiveInHierarchy);

        Assert.Equal(1, WalkInto(w, w.Find("Hero")));
        // Three times the delay of a working gate, so a load that was merely late would show.
        w.RunSeconds(3f);
        Assert.Equal("scene_a", w.Room);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(1f, panel.Get<CanvasGroup>().alpha);
        // The gate carries "pos_b", yet the touch must not store it when there is no room to load.
        Assert.Equal("", w.Store.GetString("position"));
    }
}
