using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Gates;

/// <summary>The sliding door and the key-coloured swapper, as their templates build them, with the hero walking.</summary>
public class DoorTests
{
    private static PropsRig.World DoorRoom(bool fx = true) => PropsRig.Start(
        new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, s => s.Place("SlidingDoor", 120, 24))),
        "scene_a", r => r.fxActive = fx);

    [Fact]
    public void The_door_parts_while_the_hero_is_near_closes_behind_and_turns_back_at_once_when_the_hero_leaves_mid_opening()
    {
        var w = DoorRoom();
        var top = w.Part("SlidingDoor/Top");
        var bottom = w.Part("SlidingDoor/Bottom");
        w.Run(10);
        Assert.Equal(new Vector2(120, 36), top.Position);
        Assert.Equal(new Vector2(120, 12), bottom.Position);

        // Walk right until the door starts to part.
        w.Keys.Held.Add(Key.Right);
        Assert.NotEqual(-1, w.RunUntil(() => top.Position.Y > 36, 240));
        w.Keys.Held.Remove(Key.Right);
        Assert.InRange(w.Hero.Position.X, 120 - 32 - 6 - 2, 120 - 32 + 1); // the hero's box just reached the area
        Assert.Equal(1, w.Sounds.Count("open"));

        // A few frames of opening, then the hero walks away: both halves head back from where they are.
        w.Run(4);
        float peak = top.Position.Y;
        Assert.InRange(peak, 36 + 4 * 96 / 60f - 0.01f, 36 + 6 * 96 / 60f);
        Assert.Equal(48 - peak, bottom.Position.Y, 3);
        w.Keys.Held.Add(Key.Left);
        Assert.NotEqual(-1, w.RunUntil(() => top.Position.Y < peak, 30));
        Assert.Equal(2, w.Sounds.Count("open")); // the closing sound
        w.Keys.Held.Remove(Key.Left);
        w.RunSeconds(1f);
        Assert.Equal(new Vector2(120, 36), top.Position);
        Assert.Equal(new Vector2(120, 12), bottom.Position);

        // Standing in the doorway keeps it fully open; the hero walks through.
        w.Keys.Held.Add(Key.Right);
        Assert.NotEqual(-1, w.RunUntil(() => w.Hero.Position.X > 150, 300));
        w.Keys.Held.Remove(Key.Right);
        Assert.Equal(new Vector2(120, 60), top.Position);
        Assert.Equal(new Vector2(120, -12), bottom.Position);
    }

    [Theory]
    [InlineData("GreenSwapper", true, false, false, true)]
    [InlineData("GreenSwapper", false, true, true, false)]
    [InlineData("BlueSwapper", false, true, false, true)] // owning the key is enough; the blue lock was never opened
    [InlineData("BlueSwapper", true, false, false, false)]
    public void A_swapper_is_open_from_the_start_only_when_its_key_is_owned(string swapper, bool green, bool blue, bool blueOpened, bool passes)
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, s => s.Place(swapper, 64, 24))), "scene_a", r =>
        {
            r.keyGreenActive = green;
            r.keyBlueActive = blue;
            r.keyBlueUnlocked = blueOpened;
        });
        Assert.Equal(!passes, w.Part(swapper + "/Closed").ActiveSelf);
        Assert.Equal(passes, w.Part(swapper + "/Open").ActiveSelf);

        w.Hold(Key.Right, 2.5f);
        if (passes) Assert.True(w.Hero.Position.X > 100, $"the hero stopped at {w.Hero.Position.X}");
        else Assert.InRange(w.Hero.Position.X, 64 - 5 - 6 - 1, 64 - 5 - 6 + 0.5f);
    }

    [Fact]
    public void A_swapper_checks_the_key_once_when_the_room_begins()
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, s => s.Place("GreenSwapper", 64, 24))), "scene_a");
        w.Record.keyGreenActive = true;
        w.Run(30);
        Assert.True(w.Part("GreenSwapper/Closed").ActiveSelf);
        w.Engine.LoadRoomNow("scene_a");
        w.Run(1);
        Assert.False(w.Part("GreenSwapper/Closed").ActiveSelf);
    }
}
