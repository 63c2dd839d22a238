using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Traps;

/// <summary>
/// The collapsing bridge, the rubble of the bonfire "door_trig_1", hidden spikes and torches, as their templates
/// build them, in code rooms with the real hero walking (floor top at y 0).
/// </summary>
public class RoomPieceTests
{
    /// <summary>A room with a rotten bridge at x 200 over a gap in the floor (x 160 to 240).</summary>
    private static PropsRig.World BridgeRoom(bool doubleJump, string name = "scene_a") => PropsRig.Start(
        new CodeRooms().Add(name, PropsRig.Room(name, 1, s =>
        {
            foreach (var tile in s.Objects.Where(o => o.Name == "Tile" && o.Position.X is > 160 and < 240).ToList()) tile.SetActive(false);
            s.Place("CollapsingFloor", 200, 0);
        }, heroX: 80)),
        name, r => { r.doubleJumpActive = doubleJump; r.fxActive = true; });


    [Fact]
    public void Without_the_double_jump_the_bridge_stays_whole_and_carries_the_hero_across()
    {
        var w = BridgeRoom(doubleJump: false);
        w.Hold(Key.Right, 4f);
        Assert.True(w.Hero.Position.X > 260, $"the hero stopped at {w.Hero.Position.X}");
        Assert.InRange(w.Hero.Position.Y, -0.5f, 0.5f);
        Assert.False(w.Hero.Get<PlayerMovement>().onhold);
        Assert.All(Enumerable.Range(1, 6), i => Assert.True(w.Part($"CollapsingFloor/Floor/B{i}").ActiveSelf));
        Assert.Equal(0, w.Sounds.Count("explode"));
    }

    [Fact]
    public void With_the_double_jump_the_bridge_holds_the_hero_and_blows_apart_block_by_block_then_drops_the_hero()
    {
        var w = BridgeRoom(doubleJump: true);
        var hero = w.Hero;
        w.Keys.Held.Add(Key.Right);
        int stepped = w.RunUntil(() => hero.Get<PlayerMovement>().onhold, 200);
        w.Keys.Held.Remove(Key.Right);
        Assert.NotEqual(-1, stepped);
        Assert.InRange(hero.Position.X, 200 - 24 - 6 - 1, 200 - 24 - 6 + 2); // the hero's box just reached the area, over the first blocks

        // One block every 0.2 s (12 frames; a routine's wait may land one frame late), left to right, each with
        // an explosion and the blast sound.
        var blocks = Enumerable.Range(1, 6).Select(i => w.Part($"CollapsingFloor/Floor/B{i}")).ToList();
        for (int k = 0; k < 6; k++)
        {
            int after = w.RunUntil(() => !blocks[k].ActiveSelf, 20);
            Assert.True(after is 12 or 13, $"block {k + 1} went {after} frames after the last");
            Assert.Equal(k + 1, blocks.Count(b => !b.ActiveSelf));
            Assert.Equal(k + 1, w.Sounds.Count("explode"));
            Assert.Contains(w.Engine.Scene.Objects, o => o.Name == "Explosion" && o.Position == blocks[k].Position);
        }
        // The floor object goes 0.2 s after the last block; the held hero has fallen through the gap.
        var floor = w.Part("CollapsingFloor/Floor");
        int gone = w.RunUntil(() => !floor.ActiveSelf, 20);
        Assert.True(gone is 12 or 13, $"the floor went {gone} frames after the last block");
        w.Run(60);
        Assert.True(hero.Position.Y < -40, $"the hero is at {hero.Position}");
        Assert.True(hero.Get<PlayerMovement>().onhold);
    }

    [Fact]
    public void A_double_jump_picked_up_in_the_room_arms_the_bridge_only_at_the_next_visit()
    {
        var rooms = new CodeRooms();
        var w = PropsRig.Start(rooms.Add("scene_a", PropsRig.Room("scene_a", 1, s =>
        {
            foreach (var tile in s.Objects.Where(o => o.Name == "Tile" && o.Position.X is > 160 and < 240).ToList()) tile.SetActive(false);
            s.Place("CollapsingFloor", 200, 0);
        }, heroX: 80)), "scene_a");
        w.Record.doubleJumpActive = true;
        w.Hold(Key.Right, 3f);
        Assert.False(w.Hero.Get<PlayerMovement>().onhold);
        Assert.True(w.Part("CollapsingFloor/Floor/B1").ActiveSelf);

        Assert.True(w.Engine.LoadRoomNow("scene_a"));
        w.Run(1);
        Assert.True(w.Part("CollapsingFloor").Get<PlatformTrigger>().Picked);
    }

    [Theory]
    [InlineData(true, false, false)]  // the bonfire lit before the room starts: gone
    [InlineData(false, false, true)]  // not lit: stands
    [InlineData(true, true, true)]    // the room data sets the record: the rubble never checks
    public void The_rubble_of_door_trig_1_is_gone_in_a_room_started_after_the_bonfire_is_lit(bool lit, bool presetVariables, bool stands)
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, s =>
        {
            var rubble = PropsRig.Template("Rubble", new Vector2(100, 0));
            if (presetVariables) rubble.Get<WallBehavior>().variables = s.Add(new SceneObject("Preset"));
            s.Add(rubble);
        })), "scene_a", r => r.door_trig_1 = lit);
        Assert.Equal(stands, w.Part("Rubble/Heap").ActiveSelf);
        w.Hold(Key.Right, 3f);
        if (stands) Assert.InRange(w.Hero.Position.X, 100 - 16 - 6 - 1, 100 - 16 - 6 + 0.5f);
        else Assert.True(w.Hero.Position.X > 120);
    }

    [Fact]
    public void A_rubble_checks_once_a_bonfire_lit_during_the_visit_leaves_it_standing()
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, s => s.Place("Rubble", 100, 0))), "scene_a");
        w.Record.door_trig_1 = true;
        w.Run(30);
        Assert.True(w.Part("Rubble/Heap").ActiveSelf);
    }

    [Fact]
    public void Hidden_spikes_rise_while_the_hero_stands_over_them_and_sink_with_the_glint_back_when_the_hero_leaves()
    {
        var w = PropsRig.Start(new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, s =>
        {
            s.Place("ObjectPool", 0, 0);
            s.Place("HiddenSpikes", 100, 0);
        })), "scene_a", r => { r.totalHearts = 8; r.hearts = 8; });
        var spikes = w.Part("HiddenSpikes/Spikes");
        var glint = w.Part("HiddenSpikes/Glint");
        Assert.Equal(-8, spikes.Position.Y);
        Assert.True(glint.ActiveSelf);
        int hearts = w.Record.hearts;

        // Walk in: they rise to the floor at 120 units a second (8 units: 4 frames) and hurt.
        w.Keys.Held.Add(Key.Right);
        Assert.NotEqual(-1, w.RunUntil(() => !glint.ActiveSelf, 200));
        w.Keys.Held.Remove(Key.Right);
        w.Run(1);
        float rising = spikes.Position.Y;
        Assert.InRange(rising, -7f, -2f); // still on the way up
        // Leaving while they still rise sends them straight back down, the glint at once.
        w.Keys.Held.Add(Key.Left);
        Assert.NotEqual(-1, w.RunUntil(() => glint.ActiveSelf, 60));
        w.Keys.Held.Remove(Key.Left);
        w.Run(1);
        Assert.True(spikes.Position.Y <= rising);
        w.Run(10);
        Assert.Equal(-8, spikes.Position.Y);

        // Standing on them: up, and the hero is hurt.
        w.Hero.Position = new Vector2(100, 0);
        w.Run(20);
        Assert.Equal(0, spikes.Position.Y);
        Assert.False(glint.ActiveSelf);
        Assert.True(w.Record.hearts < hearts);
    }

    [Fact]
    public void Torches_burst_at_a_hero_shot_and_one_in_five_drops_a_heart_that_gives_half_a_heart_back()
    {
        const int count = 300;
        var w = PropsRig.Start(new CodeRooms().Add("scene_a", PropsRig.Room("scene_a", 1, s =>
        {
            for (int i = 0; i < count; i++)
            {
                float x = 400 + 20 * i;
                s.Place("Torch", x, 0);
                var shot = s.Add(new SceneObject("Shot") { Tag = "Weapon", Layer = Layers.Index("Weapon"), LocalPosition = new Vector2(x, 8) });
                shot.AddBehaviour(new BoxCollider { size = new Vector2(4, 4), isTrigger = true });
                shot.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic });
            }
        })), "scene_a", r => { r.totalHearts = 6; r.hearts = 3; });
        w.Run(3);
        Assert.DoesNotContain(w.Engine.Scene.Objects, o => o.Name is "Torch" or "Shot");
        var hearts = w.Engine.Scene.Objects.Where(o => o.Name == "HeartDrop").ToList();
        // About one in five (a fixed seed: the same count every run).
        Assert.InRange(hearts.Count, count / 5 - 20, count / 5 + 20);
        Assert.True(w.Engine.Scene.Objects.Count(o => o.Name == "Explosion") >= count);

        // The hero walks into the first heart: half a heart back, the pickup cue, a readout that rises and goes.
        var heart = hearts.OrderBy(h => h.Position.X).First();
        w.Hero.Position = heart.Position - new Vector2(0, 4);
        w.Run(3);
        Assert.Equal(4, w.Record.hearts);
        Assert.True(heart.IsDestroyed);
        Assert.Equal(1, w.Sounds.Count("collected"));
        var readout = w.Find("Readout");
        Assert.NotNull(readout);
        float y0 = readout.Position.Y;
        w.Run(30);
        Assert.True(readout.Position.Y > y0 + 5);
        w.Run(40);
        Assert.False(readout.ActiveSelf);
    }
}
