/*
 * Scene tests for homing swords, floating eyes, drips, fire creatures and damage readouts, plus
 * one check of faulty room data. The scene tests share a pattern: build objects, hand them to
 * CombatRig.Start with a hero position, step frames with rig.Run, then compare positions, scales
 * or activity. Times are counted in frames at 60 a second, so an expected delay becomes a frame
 * count with a little slack around it. The last test starts no rig: it writes a room to temporary
 * content and reads the lines the checker returns.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.Rooms;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Enemies;

/// <summary>Swords, eyes, drips and fire creatures; the readouts; and bad room data for the enemies.</summary>
public class SpecialTests
{
    /// <summary>
    /// Frames in a second of game time, so 4 * Second - 5 is 235 frames.
    /// </summary>
    private const int Second = 60;

    /// <summary>
    /// One run covers the sword's whole life by frame count: 20 and 40 frames to turn and take off,
    /// 75 to reach the target, 12 to follow it, then the wait for the burst. The phases depend on
    /// each other, so changing one count moves the ones after it.
    /// </summary>
    [Fact]
    public void A_sword_homes_on_a_moving_target_and_bursts_2_5_s_after_it_first_saw_it_and_without_a_target_it_hangs_still()
    {
        var target = new SceneObject("Mark") { LocalPosition = new Vector2(200, 80) };
        var sword = CombatRig.Placed("HomingSword", new Vector2(60, 40));
        var idle = CombatRig.Placed("HomingSword", new Vector2(0, 100), "Idle");
        var rig = CombatRig.Start(new[] { target, sword, idle }, heroAt: new Vector2(-150, 0));
        // The target is given after the start, and to this sword alone; the idle one must then
        // keep its position and rotation to the end.
        sword.Get<EnemySwordBehavior>().setTarget(target);
        rig.Run(20);
        Assert.InRange(sword.Rotation, 5f, 17f); // turning towards the target, about 16 degrees up
        // Turning and flying are separate phases: at frame 20 the sword has begun to rotate but
        // must not have left its place.
        Assert.Equal(new Vector2(60, 40), sword.Position);
        rig.Run(40);
        Assert.True(sword.Get<EnemySwordBehavior>().Flying);
        for (int f = 0; f < 75; f++)
        {
            target.Position += new Vector2(0, 0.5f); // the target drifts up
            rig.Run(1);
        }
        Assert.True(Vector2.Distance(sword.Position, target.Position) < 3f, $"{sword.Position} {target.Position}"); // arrived on the moving target after 1.5 s
        // These 12 frames end at frame 147, just before the burst due at about 150, so the sword
        // is still there to be measured.
        for (int f = 0; f < 12; f++)
        {
            target.Position += new Vector2(-1, 0);
            rig.Run(1);
            Assert.True(Vector2.Distance(sword.Position, target.Position) <= 1.01f, $"{f}: {sword.Position} {target.Position}"); // and follows it (a frame behind at most: it moves in physics steps)
        }
        // Carries on from the 147 frames already run, so the final count is measured from the
        // start of the run. The limit of 400 ends the loop for a sword that never bursts, and the
        // range check then fails.
        int frames = 20 + 40 + 75 + 12;
        while (!sword.IsDestroyed && frames < 400) { rig.Run(1); frames++; }
        Assert.InRange(frames, 150, 153); // 0.5 s of turning and 2 s of flight after it first saw the target
        Assert.Single(rig.All("Explosion"));
        Assert.Equal(new Vector2(0, 100), idle.Position);
        Assert.Equal(0f, idle.Rotation);
        Assert.False(idle.IsDestroyed);
    }

    /// <summary>
    /// The limit is tested per axis and includes 256 itself. The offset (-100, 256) is about 275
    /// units long yet must still count as near, so a circular distance check would fail this case.
    /// </summary>
    [Theory]
    [InlineData(256f, 0f, true)]
    [InlineData(256.01f, 0f, false)]
    [InlineData(-100f, 256f, true)]
    [InlineData(-100f, -256.01f, false)]
    public void An_eye_drifts_at_the_hero_only_within_256_units_on_every_side(float dx, float dy, bool drifts)
    {
        var eye = CombatRig.Placed("FloatingEye", new Vector2(2000, 0));
        var rig = CombatRig.Start(new[] { eye }, heroAt: new Vector2(0, 0));
        // The rig's own hero is switched off so that the marker, also named Hero, is the one the
        // eye deals with.
        rig.Hero.SetActive(false);
        var marker = new SceneObject("Hero") { LocalPosition = new Vector2(300, 300) };
        rig.Scene.Add(marker);
        eye.Get<EnemyEyeballBehavior>().hero = marker;
        // Places the eye so that the way from it to the marker is exactly (dx, dy): for (256.01,
        // 0) the eye stands at (43.99, 300) and must stay put.
        eye.Position = marker.Position - new Vector2(dx, dy);
        var at = eye.Position;
        rig.Run(3);
        Assert.Equal(drifts, eye.Position != at);
        Assert.Equal(drifts, eye.Get<EnemyEyeballBehavior>().range);
    }

    [Fact]
    public void A_spinning_drop_turns_a_full_circle_every_1_8_s()
    {
        var drop = new SceneObject("Drop") { LocalPosition = new Vector2(100, 100) };
        drop.AddBehaviour(new DeadlySpawnBehavior { rotate = true });
        var rig = CombatRig.Start(new[] { drop }, heroAt: new Vector2(-150, 0));
        float start = drop.Rotation;
        // 108 frames are 1.8 s, or about 3.33 degrees a frame. The tolerance of 0.5 is therefore
        // too small to hide one frame too many or too few. The angle must also run on below the
        // start without being wrapped, or a full turn would look like none.
        rig.Run(108);
        Assert.Equal(start - 360f, drop.Rotation, 0.5f);
    }

    [Fact]
    public void Each_drip_landing_makes_one_new_drop_at_the_pipe_and_about_half_face_left()
    {
        var drip = CombatRig.Placed("Drip", new Vector2(100, 40));
        var rig = CombatRig.Start(new[] { drip }, heroAt: new Vector2(-150, 0));
        int left = 0, landings = 0;
        var drop = drip.FindChild("Drop");
        float lastY = drop.Position.Y;
        // Two minutes of frames gather enough landings for the left share to mean something.
        for (int f = 0; f < 120 * Second; f++)
        {
            rig.Run(1);
            var drops = rig.Scene.Objects.Where(o => o.Name == "Drop" && o.ActiveInHierarchy && !o.IsDestroyed).ToList();
            // Checked after every frame: a landed drop and its successor may not both be live, nor
            // may there be a frame with none.
            Assert.Single(drops);
            drop = drops[0];
            // A falling drop loses height from frame to frame, so a rise of more than 10 units
            // marks a new one.
            if (drop.Position.Y > lastY + 10) // back at the pipe
            {
                landings++;
                if (drop.LocalScale.X < 0) left++;
                Assert.Equal(drip.FindChild("SpawnPos").Position, drop.Position);
            }
            lastY = drop.Position.Y;
        }
        // Between 40 and 400 landings in 120 s means one every 0.3 to 3 s. The lower bound also
        // keeps the division below from resting on a handful of drops, or on none.
        Assert.InRange(landings, 40, 400);
        Assert.InRange(left / (float)landings, 0.3f, 0.7f);
    }

    [Fact]
    public void A_fire_creature_facing_right_turns_left_on_the_first_frame_it_is_more_than_16_units_past_its_right_bound()
    {
        var creature = CombatRig.Placed("FireCreature", new Vector2(100, 8));
        var rig = CombatRig.Start(new[] { creature }, heroAt: new Vector2(-150, 0));
        var body = creature.FindChild("Body");
        float bound = creature.FindChild("PosX").Position.X;
        float prev = body.Position.X;
        // Stops on the frame that flips the body, leaving in prev the position held just before
        // that frame. If 20 s pass without a turn, the scale check below fails.
        for (int f = 0; f < 20 * Second && body.LocalScale.X > 0; f++)
        {
            prev = body.Position.X;
            rig.Run(1);
        }
        Assert.Equal(-1f, body.LocalScale.X);
        Assert.True(prev > bound + 16f);
        // The creature covers 16/60, about 0.27 units, in a frame. Together with the line above,
        // this pins prev between bound + 16 and bound + 16.27, so a turn one frame late is caught.
        Assert.True(prev - 16f / 60f <= bound + 16f); // one frame earlier it was not yet past
    }

    [Fact]
    public void A_fire_creature_breathes_flames_from_the_pool_4_s_into_each_idle()
    {
        var creature = CombatRig.Placed("FireCreature", new Vector2(100, 8));
        var rig = CombatRig.Start(new[] { creature }, heroAt: new Vector2(-150, 0));
        // At frame 235 there may be no flame, and by frame 265 there must be one, which brackets
        // the 4 s mark at frame 240.
        rig.Run(4 * Second - 5);
        Assert.Empty(rig.All("EnemyFlame"));
        rig.Run(30);
        Assert.NotEmpty(rig.All("EnemyFlame"));
        Assert.Equal("flame", creature.FindChild("Body").GetInChildren<AudioSource>().clip?.Name);
    }

    /// <summary>
    /// Wires a readout by hand and adds its parts to the running scene. The sprite list has eleven
    /// entries: indexes 0 to 9 serve the digits and index 10 is the blank for an unused place.
    /// </summary>
    private static (DamageTextbar bar, SceneObject[] digits, SceneObject sign) Readout(CombatRig.Rig rig, SceneObject idle, SceneObject target)
    {
        var digits = new[] { new SceneObject("D1"), new SceneObject("D2"), new SceneObject("D3") };
        foreach (var d in digits) d.AddBehaviour(new SpriteRenderer());
        var sign = new SceneObject("Sign");
        var holder = new SceneObject("Readout");
        var sprites = Enumerable.Range(0, 11).Select(i => rig.Engine.Content.GetSprite(i < 10 ? $"hud:heart_{i % 3}" : "combat:blank_0")).ToArray();
        var bar = new DamageTextbar { sprites = sprites, sign = sign, firstDigit = digits[0], secondDigit = digits[1], thirdDigit = digits[2], idlePos = idle, targetPos = target, speed = 60 };
        holder.AddBehaviour(bar);
        foreach (var o in digits.Append(sign).Append(holder)) rig.Scene.Add(o);
        return (bar, digits, sign);
    }

    /// <summary>
    /// Sprite indexes run one behind the digits, with 0 at index 9: 305 gives 2, 9, 4, and 7 gives
    /// 6 followed by two blanks. A single digit also shifts the readout 3.5 units to the right.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 6, 10, 10 }, 3.5f)]
    [InlineData(40, new[] { 3, 9, 10 }, 0f)]
    [InlineData(305, new[] { 2, 9, 4 }, 0f)]
    public void A_readout_shows_one_two_or_three_digits_floats_to_its_target_stays_1_s_and_hides(int n, int[] sprite, float shift)
    {
        var idle = new SceneObject("Idle") { LocalPosition = new Vector2(100, 40) };
        var target = new SceneObject("Target") { LocalPosition = new Vector2(100, 70) };
        var rig = CombatRig.Start(new[] { idle, target }, heroAt: new Vector2(-150, 0));
        var (bar, digits, sign) = Readout(rig, idle, target);
        rig.Run(70); // the hide timer its first frame starts (it begins at its target) has run out
        Assert.False(sign.ActiveSelf);
        bar.showDamage(n);
        Assert.True(sign.ActiveSelf);
        for (int i = 0; i < 3; i++)
            Assert.Same(bar.sprites[sprite[i]], digits[i].Get<SpriteRenderer>().sprite);
        Assert.Equal(new Vector2(100 + shift, 40), bar.Owner.Position);
        // The trip takes 30 frames; the extra one makes sure it has arrived.
        rig.Run(31); // 30 units at 60 a second
        Assert.Equal(new Vector2(100 + shift, 70), bar.Owner.Position);
        // Now 89 frames after showDamage: 30 of travel and 59 of the 60 it stays. Four more frames
        // pass the end, so digits and sign must be off.
        rig.Run(58);
        Assert.True(digits[0].ActiveSelf);
        rig.Run(4);
        Assert.False(digits[0].ActiveSelf);
        Assert.False(sign.ActiveSelf);
    }

    [Fact]
    public void The_room_checker_names_an_enemy_whose_room_data_leaves_a_required_reference_empty()
    {
        using var c = new TempContent();
        // Both enemies get a speed and nothing else, which leaves a single reference empty on the
        // walker and a list empty on the saw. The two cases have different messages.
        c.WriteRoom("bad_enemies", Map(layers: new[]
        {
            Objects(
                Point(1, "Walker", 32, 32, "", Behaviour("enemyGroundMovement", new { speed = 24 })),
                Point(2, "Saw", 64, 32, "", Behaviour("PatrolPointsBehavior", new { speed = 10 }))),
        }));
        var (lines, _) = RoomChecker.Check(c.Content, RoomRules.ForChecker(TempContent.Catalog));
        Assert.Contains("rooms/bad_enemies.tmj: 'Walker' (id 1): enemyGroundMovement.eyelinePos: missing: enemyGroundMovement needs this reference", lines);
        Assert.Contains("rooms/bad_enemies.tmj: 'Saw' (id 2): PatrolPointsBehavior.targets: missing: PatrolPointsBehavior needs at least one item in this list", lines);
    }
}
