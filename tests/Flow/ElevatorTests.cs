/*
 * Plays the elevator ride from the walk onto the car to the arrival in the next room, and checks
 * the presses that must not start one. Two code rooms are joined by an elevator from its template;
 * Start opens the first, WalkOnto brings the hero to the call spot, and the test then presses and
 * counts frames. What the ride hands to the next room is read from the store. The last test uses a
 * room of its own, with a save station in place of the elevator.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Flow;

/// <summary>
/// The elevator as its template builds it, in code rooms with the real hero: started on its car with gamepad
/// button 0, its keyboard alias E or the on-screen button, it carries the hero off, hides the HUD, covers the
/// screen and loads the next room like a gate. Also the save station's use press on a gamepad, where the same
/// button jumps.
/// </summary>
public class ElevatorTests
{
    /// <summary>
    /// The point the touch case presses; it has to lie on RideButton, or that case starts no ride.
    /// </summary>
    private static readonly Vector2 ButtonSpot = new(239, 16);

    /// <summary>
    /// The hero starts at x 60 and the lift stands at 100, so a press made before walking is off
    /// the spot.
    /// </summary>
    private static CodeRooms Rooms() => new CodeRooms()
        .Add("scene_9", PropsRig.Room("scene_9", 9, s =>
        {
            var lift = PropsRig.Template("Elevator", new Vector2(100, 0));
            var call = lift.FindByPath("CallSpot").Get<ElevatorTriggerBehavior>();
            call.nextLevelName = "scene_57";
            call.nextLevelPosition = "pos_9";
            call.manualLeft = true;
            s.Add(lift);
        }, heroX: 60))
        .Add("scene_57", StateRig.Room("scene_57", "map_gamma", 57));

    private static PropsRig.World Start(bool touch = false) =>
        PropsRig.Start(Rooms(), "scene_9", r => { r.mobileUI = touch; r.fxActive = true; });

    /// <summary>
    /// Holds Right until the hero reaches the lift's x, failing after 200 frames, then lets go and
    /// gives him 20 frames to settle before checking that the call spot has noticed him.
    /// </summary>
    private static void WalkOnto(PropsRig.World w)
    {
        w.Keys.Held.Add(Key.Right);
        Assert.NotEqual(-1, w.RunUntil(() => w.Hero.Position.X >= 100, 200));
        w.Keys.Held.Remove(Key.Right);
        w.Run(20);
        Assert.True(w.Part("Elevator/CallSpot").Get<ElevatorTriggerBehavior>().NearElevator);
    }

    public static TheoryData<string> Presses => new() { "pad", "E", "touch" };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Standing_on_the_car_the_use_press_rides_holds_the_hero_hides_the_HUD_blacks_out_and_loads_the_next_room_like_a_gate(string press)
    {
        var w = Start(touch: press == "touch");
        var car = w.Part("Elevator/Car");
        float carY = car.Position.Y;
        WalkOnto(w);
        Assert.Equal(press == "touch", w.Part("Elevator/ButtonCanvas/RideButton").ActiveInHierarchy);
        // The hero hangs under the car's Rider while he stands there, which is how the rising car
        // takes him along.
        Assert.Equal(car.FindChild("Rider"), w.Hero.Parent);

        // Read before the press, so the 60 to 63 frames checked below cover the whole ride: about
        // one second from press to new room.
        long start = w.Engine.Time.FrameCount;
        switch (press)
        {
            case "pad": w.Keys.Pads.Add(0); w.Run(1); w.Keys.Pads.Remove(0); break;
            case "E": w.Tap(Key.E); break;
            default: w.Touch(ButtonSpot); break;
        }
        Assert.True(w.Hero.Get<PlayerMovement>().onhold);
        Assert.False(w.Part("Canvas/MobileGUI").ActiveInHierarchy);
        Assert.False(w.Part("Elevator/ButtonCanvas/RideButton").ActiveInHierarchy);
        Assert.Equal(1, w.Sounds.Count("elevator"));
        Assert.True(w.Find("LocalFadeCanvas").Get<LocalFadeEffect>().panel.ActiveInHierarchy);

        // The car rises with the hero on it (a gamepad's A also jumps; the hero lands back on the car).
        w.Run(40);
        Assert.True(car.Position.Y > carY + 30);
        Assert.True(w.Hero.Position.Y > 25, $"the hero stayed at {w.Hero.Position}");

        Assert.NotEqual(-1, w.RunUntil(() => w.Room == "scene_57", 60));
        Assert.InRange(w.Engine.Time.FrameCount - start, 60, 63);
        // The spot's nextLevelPosition and manualLeft reach the next room through the store, the
        // flag as 1 for true.
        Assert.Equal(("pos_9", 1), (w.Store.GetString("position"), w.Store.GetInt("manualLeft")));
    }

    [Fact]
    public void A_second_press_while_the_car_moves_starts_no_second_ride_and_the_press_off_the_spot_does_nothing()
    {
        var w = Start();
        w.Tap(Key.E); // off the spot
        Assert.False(w.Hero.Get<PlayerMovement>().onhold);
        Assert.True(w.Part("Elevator/Car").Get<DirectionalMovementBreaker>().stopMovement);

        WalkOnto(w);
        w.Tap(Key.E);
        w.Run(10);
        var call = w.Part("Elevator/CallSpot").Get<ElevatorTriggerBehavior>();
        // Released by hand so that the next check can tell a fresh hold from the one the first
        // press left. The sound count staying at 1 shows that the repeated call did not start the
        // ride over.
        w.Hero.Get<PlayerMovement>().onhold = false;
        call.activateElevator();
        Assert.True(w.Hero.Get<PlayerMovement>().onhold); // held again, HUD hidden again
        Assert.Equal(1, w.Sounds.Count("elevator"));
        Assert.NotEqual(-1, w.RunUntil(() => w.Room == "scene_57", 60));
    }

    [Fact]
    public void With_the_final_disk_taken_the_map_button_is_left_alone_at_the_spot()
    {
        var w = PropsRig.Start(Rooms(), "scene_9", r => { r.mobileUI = true; r.finalItem = true; });
        var map = w.Part("Canvas/MapBtn");
        // Compared with its own earlier state, once on the spot and once after walking off,
        // because both entering and leaving must leave the button as it was.
        bool before = map.ActiveSelf;
        WalkOnto(w);
        Assert.Equal(before, map.ActiveSelf);
        w.Hold(Key.Left, 1.5f);
        Assert.Equal(before, map.ActiveSelf);
    }

    [Fact]
    public void On_a_gamepad_button_0_at_a_save_station_saves_though_the_same_button_jumps()
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_9", PropsRig.Room("scene_9", 9, s =>
        {
            // The hero is not walked anywhere in this test, so the station has to stand where he
            // starts.
            var station = PropsRig.Template("SaveStation", new Vector2(0, 0));
            station.Get<SaveGameBehavior>().save_level = "scene_9";
            s.Add(station);
        })), "scene_9");
        w.Run(10);
        w.Keys.Pads.Add(0);
        w.Run(1);
        w.Keys.Pads.Remove(0);
        // One frame with the button down is enough: the store already holds the station's
        // save_level, and the hero is held although the button also means jump.
        Assert.Equal("scene_9", w.Store.GetString("roomname"));
        Assert.True(w.Hero.Get<PlayerMovement>().onhold);
    }
}
