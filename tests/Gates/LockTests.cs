/*
 * Runs the coloured-lock and key-sign templates in small rooms and checks what the player would
 * see, hear and have recorded. Each test starts a world through PropsRig, moves the hero by
 * holding keys for simulated time or hands over a touch directly, then reads object activity,
 * positions and sound counts. Key ownership and unlocking live in the world's record, which
 * outlasts a room load, so an unlocking in one room can be looked for in the next.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Gates;

/// <summary>Coloured locks and the key-needed sign, from their templates, with the hero walking up to them.</summary>
public class LockTests
{
    /// <summary>
    /// Both rooms hold the same template at the same spot, so a test can open the lock in scene_11
    /// and then meet a second copy in scene_12.
    /// </summary>
    private static CodeRooms LockRooms(string template) => new CodeRooms()
        .Add("scene_11", PropsRig.Room("scene_11", 11, s => s.Place(template, 80, 24)))
        .Add("scene_12", PropsRig.Room("scene_12", 12, s => s.Place(template, 80, 24)));

    private static bool NotificationShown(PropsRig.World w) => w.Part("CutManager/CutsceneCanvas/DialogBox").ActiveInHierarchy;

    [Theory]
    [InlineData("GreenLock", false, false)]
    [InlineData("GreenLock", false, true)] // the blue key does not open a green lock
    [InlineData("RedLock", true, true)]    // no item grants the red key: a red lock never opens
    public void A_lock_touched_without_its_key_shows_the_notification_and_stays_shut(string template, bool green, bool blue)
    {
        var w = PropsRig.Start(LockRooms(template), "scene_11", r => { r.keyGreenActive = green; r.keyBlueActive = blue; });
        w.Hold(Key.Right, 2.5f);
        Assert.True(NotificationShown(w));
        Assert.True(w.Hero.Get<PlayerMovement>().onhold);
        Assert.True(w.Part(template + "/Barrier").ActiveSelf);
        // The bounds come to 53 and 69.5. The upper one is a hero of half-width 6 pressed against
        // a barrier face 5 units left of 80, plus half a unit of slack.
        Assert.InRange(w.Hero.Position.X, 80 - 20 - 6 - 1, 80 - 5 - 6 + 0.5f); // held where it met the area, short of the barrier
        Assert.False(w.Record.keyGreenUnlocked || w.Record.keyRedUnlocked);
        Assert.Equal(0, w.Sounds.Count("open"));
    }

    [Fact]
    public void A_green_lock_opens_for_the_hero_with_the_green_key_and_every_green_lock_is_open_from_then_on()
    {
        var w = PropsRig.Start(LockRooms("GreenLock"), "scene_11", r => r.keyGreenActive = true);
        w.Hold(Key.Right, 2.5f);
        Assert.False(NotificationShown(w));
        Assert.False(w.Part("GreenLock/Barrier").ActiveSelf);
        Assert.True(w.Part("GreenLock/Effect").ActiveSelf);
        Assert.True(w.Record.keyGreenUnlocked);
        Assert.Equal(1, w.Sounds.Count("open"));
        Assert.True(w.Hero.Position.X > 100, $"the hero stopped at {w.Hero.Position.X}");

        w.Hold(Key.Left, 2f); // walking back through the open lock changes nothing
        Assert.Equal(1, w.Sounds.Count("open"));

        w.Engine.LoadRoomNow("scene_12");
        w.Run(1);
        // This lock was never touched: it starts open because the record says green is unlocked.
        // The effect stays off and the sound count stays at 1, since both belong to the moment of
        // opening.
        Assert.False(w.Part("GreenLock/Barrier").ActiveSelf);
        Assert.False(w.Part("GreenLock/Effect").ActiveSelf);
        w.Hold(Key.Right, 2.5f);
        Assert.True(w.Hero.Position.X > 100);
        Assert.Equal(1, w.Sounds.Count("open"));
    }

    [Fact]
    public void Only_the_hero_opens_a_lock()
    {
        var w = PropsRig.Start(LockRooms("GreenLock"), "scene_11", r => r.keyGreenActive = true);
        // The cat carries the "Player" tag and the green key is owned, so a lock that went by tag
        // or key alone would open here.
        var cat = new SceneObject("Cat") { Tag = "Player" };
        w.Engine.Scene.Add(cat);
        StateRig.Touch(w.Part("GreenLock"), cat);
        w.Run(2);
        Assert.True(w.Part("GreenLock/Barrier").ActiveSelf);
        Assert.False(w.Record.keyGreenUnlocked);
        Assert.False(NotificationShown(w));
    }

    [Fact]
    public void The_key_sign_shows_for_3_s_from_the_first_touch_and_touches_meanwhile_change_nothing()
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_7", PropsRig.Room("scene_7", 7, s =>
        {
            var sign = s.Place("KeySign", 40, 24);
            sign.Get<BoxCollider>().size = new Vector2(16, 48);
        })), "scene_7");
        var sign = w.Part("KeySign/Sign");

        w.Keys.Held.Add(Key.Right);
        Assert.NotEqual(-1, w.RunUntil(() => sign.ActiveSelf, 120));
        // The 3 s are counted from this frame, so it must be read before any further walking.
        long shownAt = w.Engine.Time.FrameCount;
        w.Keys.Held.Remove(Key.Right);
        Assert.Equal(1, w.Sounds.Count("alarm"));

        w.Hold(Key.Right, 1f); // through the spot and back in while the sign is up
        w.Hold(Key.Left, 1f);
        Assert.True(sign.ActiveSelf);
        Assert.Equal(1, w.Sounds.Count("alarm"));
        Assert.NotEqual(-1, w.RunUntil(() => !sign.ActiveSelf, 120));
        // 3 s at 60 frames a second is 180 frames, give or take one. A later touch that restarted
        // the count would make the span longer.
        Assert.Equal(180, w.Engine.Time.FrameCount - shownAt, 1f);

        w.Hold(Key.Left, 1f); // out, and back in: up again
        w.Keys.Held.Add(Key.Right);
        Assert.NotEqual(-1, w.RunUntil(() => sign.ActiveSelf, 120));
        Assert.Equal(2, w.Sounds.Count("alarm"));
    }
}
