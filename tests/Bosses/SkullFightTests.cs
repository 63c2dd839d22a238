/*
 * Checks the crypt fight frame by frame, at 60 frames to the second. A test builds a BossRig,
 * wraps it in a Crypt for name lookups, advances it with Run or RunUntil and then reads the
 * skull's counters and the objects' state. Most of the fight tests first call Woken and then wait
 * for Seeking, the state in which attacks are chosen. Crypt must be built after the room is
 * loaded, because it looks up the skull and the figure at once and keeps those references. Hits
 * are injected through Touch and read straight afterwards.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The skull's crypt ("scene_22"), played through the program shell: the kneeling figure's scene and the skull's
/// waking 2 s after it, the hero reference that follows the form, the phases with their four attacks (the beam at
/// its three places, the fire bombs and their fires, the slams), the hits that count, the gem and the fade at its
/// death, and a death of the hero and a continue that bring the room back as it was.
/// </summary>
public class SkullFightTests
{
    /// <summary>The hero walks east from the save station into the kneeling figure.</summary>
    private const string WalkIn = "10 key:Right 1\n400 key:Right 0\n";

    /// <summary>
    /// Holds the skull and figure found when it is built, so after a reload it still points at the
    /// old room's objects. The continue test therefore makes a second Crypt.
    /// </summary>
    private sealed class Crypt(BossRig rig)
    {
        public readonly BossRig Rig = rig;
        public readonly BossSkullBehavior Skull = rig.Scene.Find("Boss").Get<BossSkullBehavior>();
        public readonly WeakBossBehavior Figure = rig.Scene.Find("WeakBoss").Get<WeakBossBehavior>();
        /// <summary>
        /// Searches switched-off objects too: the flash, the hands and the gem are looked up while
        /// they are still inactive.
        /// </summary>
        public SceneObject Obj(string name) => Rig.Scene.FindEvenInactive(name);
        public BossHandBehavior Hand(string name) => Obj("Boss").FindChild(name).Get<BossHandBehavior>();
        public int Anim => Skull.Owner.Get<Animator>().GetInt("AnimState");
    }

    /// <summary>The room from the figure's touch on, with the hero tough enough to stand through it all.</summary>
    private static Crypt Woken(BossRig rig)
    {
        // The figure is found here, before the hero reaches it, since it is switched off 2 s after
        // the touch. The hearts are raised once the touch has happened, so the frame counts in the
        // tests start at the touch.
        var crypt = new Crypt(rig);
        rig.RunUntil(() => crypt.Figure.Touched, 400);
        rig.Record.hearts = 1000;
        return crypt;
    }

    private static SceneObject Touch(BossRig rig, Vector2 at, string tag) => rig.Touch(at, tag);

    /// <summary>
    /// The spot that hits are aimed at lies 23 units below the skull's own position.
    /// </summary>
    private static Vector2 BodyOf(SceneObject skull) => skull.Position + new Vector2(0, -23);

    /// <summary>
    /// Walks one timeline counted from the touch: flash at frame 120, Risen at 180, hands and
    /// freedom at 300, Seeking at 360. Each step is checked one frame early and again on the frame
    /// itself, so a wait that is one frame off fails.
    /// </summary>
    [Fact]
    public void Touching_the_figure_holds_the_hero_sets_the_shadow_walking_and_wakes_the_skull_two_seconds_later()
    {
        using var rig = new BossRig("scene_22", WalkIn);
        var c = Woken(rig);
        var shadow = c.Obj("PuppetMaster");
        var skull = c.Skull.Owner;
        float shadowX = shadow.Position.X, skullY = skull.Position.Y;
        Assert.True(rig.HeroHeld);
        Assert.True(c.Obj("WeakBoss").ActiveSelf);

        // 119 frames is one short of 2 s, so the figure must still stand and the flash must still
        // be off.
        rig.Run(119);
        Assert.True(shadow.Position.X > shadowX + 30, "the shadow walks off");
        Assert.True(c.Obj("WeakBoss").ActiveSelf);
        Assert.False(c.Obj("WakeFlash").ActiveSelf);
        rig.Run(1);
        // 2 s: the skull takes the figure's place with the flash; it lies still for 1 s more.
        Assert.False(c.Obj("WeakBoss").ActiveSelf);
        Assert.True(c.Obj("WakeFlash").ActiveSelf);
        Assert.Equal(c.Obj("WeakBoss").Position, c.Obj("WakeFlash").Position);
        rig.Run(59);
        Assert.False(c.Skull.Risen);
        Assert.Equal(skullY, skull.Position.Y);
        // Frame 180 sets Risen; the height is compared one frame later, when the first upward
        // movement must show.
        rig.Run(1);
        Assert.True(c.Skull.Risen);
        rig.Run(1);
        Assert.True(skull.Position.Y > skullY);

        // 2 s later the hands show and the hero is freed; the first phase 1 s after that.
        rig.Run(118);
        // Frame 299: 120 + 60 + 1 + 118. The hands and the hero's release both belong to the next
        // frame.
        Assert.False(c.Obj("LeftHand").ActiveSelf);
        Assert.True(rig.HeroHeld);
        rig.Run(1);
        Assert.True(c.Obj("LeftHand").ActiveSelf && c.Obj("RightHand").ActiveSelf);
        Assert.False(rig.HeroHeld);
        Assert.Equal(c.Obj("SkullMiddle").Position, skull.Position);
        Assert.False(c.Skull.Seeking);
        rig.Run(60);
        Assert.True(c.Skull.Seeking);
        Assert.Same(rig.Hero, c.Skull.hero);
    }

    /// <summary>
    /// Flips the manager's flag both ways and allows one frame each time, so a reference taken once
    /// at the start would fail.
    /// </summary>
    [Fact]
    public void The_skulls_hero_is_the_cat_while_the_room_is_in_the_morph_form_and_the_hero_otherwise()
    {
        using var rig = new BossRig("scene_22");
        rig.Run(2);
        var c = new Crypt(rig);
        var manager = rig.Scene.Find("HeroesManager").Get<HeroesManager>();
        Assert.Same(rig.Hero, c.Skull.hero);
        manager.morphing = true;
        rig.Run(1);
        Assert.Same(c.Obj("Cat"), c.Skull.hero);
        manager.morphing = false;
        rig.Run(1);
        Assert.Same(rig.Hero, c.Skull.hero);
    }

    [Fact]
    public void A_phase_drifts_and_attacks_every_3_s_never_repeating_then_rests_5_s_and_comes_back_with_both_hands_whole()
    {
        using var rig = new BossRig("scene_22", WalkIn);
        var c = Woken(rig);
        rig.RunUntil(() => c.Skull.Seeking, 400);
        var beam = c.Obj("SkullBeam");
        var places = new[] { "BeamWest", "BeamMiddle", "BeamEast" }.Select(n => c.Obj(n).Position).ToArray();
        // The follow point may pass a limit by one FollowStep, so the permitted range is widened
        // by that much on both sides. The 1e-3 in the check below only absorbs float rounding.
        var west = c.Obj("SkullWestLimit").Position.X - BossSkullBehavior.FollowStep;
        var east = c.Obj("SkullEastLimit").Position.X + BossSkullBehavior.FollowStep;
        var attacks = new List<int>();
        var beamAt = new HashSet<Vector2>();
        var fires = new List<Vector2>();
        var left = c.Hand("LeftHand");
        // seen mirrors the skull's Choices counter; a difference between them marks a new choice,
        // even though the loop looks at the skull once per frame.
        int seen = 0, rests = 0, struck = 0;
        bool wasSeeking = true;
        // Four phases; the hands are knocked out in the first and come back at the rest.
        for (int i = 0; i < 60 * 4 * 30; i++)
        {
            // Frame 60 comes before the first attack at 3 s, so the left hand is not striking and
            // the nine hits count. One frame later it must be gone, which gives the rest something
            // to restore.
            if (i == 60) for (int k = 0; k < 9; k++) Touch(rig, left.Owner.Position, "Weapon");
            if (i == 61) Assert.False(left.Owner.ActiveSelf);
            rig.Run(1);
            var follow = c.Obj("SkullFollow").Position.X;
            Assert.InRange(follow, west - 1e-3f, east + 1e-3f);
            if (c.Skull.Choices != seen)
            {
                seen = c.Skull.Choices;
                attacks.Add(c.Skull.PrevAttack);
                // Attack 2 is the beam. A choice made while the skull is Hiding still changes
                // PrevAttack but starts nothing, so the beam is not expected then.
                if (!c.Skull.Hiding && c.Skull.PrevAttack == 2)
                {
                    Assert.True(beam.ActiveSelf && beam.Get<ElectricLaserBehavior>().Armed);
                    beamAt.Add(beam.Position);
                    // The beam's horizontal scale carries its direction: 1 when the hero is east
                    // of the skull, -1 when west. With the hero exactly level there is no side to
                    // compare.
                    float toHero = rig.Hero.Position.X - c.Skull.Owner.Position.X;
                    if (toHero != 0) Assert.Equal(MathF.Sign(toHero), beam.LocalScale.X);
                }
                // Attack 0 belongs to the left hand and 1 to the right. A slam is counted only if
                // that hand is active, so choices of the destroyed left hand add nothing.
                if (!c.Skull.Hiding && c.Skull.PrevAttack is 0 or 1 && (c.Skull.PrevAttack == 0 ? left : c.Hand("RightHand")).Owner.ActiveSelf) struck++;
            }
            // Records where fires burn, each spot once, because a fire stays lit over many frames.
            foreach (var n in new[] { "damageFire_1", "damageFire_2" })
                if (c.Obj(n).ActiveSelf && !fires.Contains(c.Obj(n).Position)) fires.Add(c.Obj(n).Position);
            // Seeking going from true to false marks the end of a phase and the start of its rest.
            if (wasSeeking && !c.Skull.Seeking)
            {
                rests++;
                Assert.True(c.Skull.Hiding);
                // 299 frames into the rest the skull must still hide; the 300th ends it. Seeking
                // then needs another 30 frames.
                rig.Run(60 * 5 - 1);
                Assert.True(c.Skull.Hiding);
                Assert.True(c.Skull.Owner.Position.Y < c.Obj("SkullMiddle").Position.Y);
                rig.Run(1);
                Assert.False(c.Skull.Hiding);
                Assert.Equal(c.Obj("SkullHide").Position, c.Skull.Owner.Position);
                Assert.True(left.Owner.ActiveSelf);
                Assert.Equal(BossHandBehavior.DefaultLifes, left.lifes);
                rig.Run(30);
                Assert.True(c.Skull.Seeking);
                // The rest consumed 330 frames inside this one pass, so they are added to i to
                // keep the loop's length in fight time. A phase with its rest takes 24 + 5.5 =
                // 29.5 s, so the 120 s hold about four.
                i += 60 * 5 + 30;
            }
            // Read after the rest block, when Seeking is true again, so the same rest is not
            // counted twice.
            wasSeeking = c.Skull.Seeking;
        }
        Assert.True(rests >= 3, $"{rests} rests");
        // Eight choices a phase, at 3, 6, ... 24 s (the last finds it sinking and makes no attack).
        Assert.InRange(attacks.Count, 8 * rests, 8 * rests + 8);
        // Neighbouring choices must differ, also across a rest, because the list runs on through
        // the phases.
        for (int i = 1; i < attacks.Count; i++) Assert.NotEqual(attacks[i - 1], attacks[i]);
        Assert.Equal(new[] { 0, 1, 2, 3 }, attacks.Distinct().Order());
        // Positions are compared exactly: the beam must stand on one of the three markers, and
        // each must have been used.
        Assert.True(beamAt.Count == 3 && beamAt.All(p => places.Contains(p)), string.Join("; ", beamAt));
        Assert.True(fires.Count >= 2, "the fire bombs lit no fires");
        Assert.All(fires, f => Assert.InRange(f.Y, c.Obj("SkullHide").Position.Y - 40, c.Obj("SkullHide").Position.Y));
        Assert.True(struck > 0);
    }

    [Theory]
    [InlineData("Weapon", 1)]
    [InlineData("fireball", 1)]
    [InlineData("Enemy", 0)]
    [InlineData("Player", 0)]
    public void Only_weapon_and_fireball_hits_count_and_a_fireball_goes_back_to_the_pool(string tag, int taken)
    {
        using var rig = new BossRig("scene_22", WalkIn);
        var c = Woken(rig);
        rig.RunUntil(() => c.Skull.Seeking, 400);
        int lifes = c.Skull.lifes;
        // The touching object is kept because its own state matters: a fireball handed back is
        // switched off, while the skull's count shows whether the hit was taken.
        var shot = Touch(rig, BodyOf(c.Skull.Owner), tag);
        Assert.Equal(lifes - taken, c.Skull.lifes);
        if (tag == "fireball") Assert.False(shot.ActiveSelf, "the fireball was not handed back");
    }

    [Fact]
    public void A_hand_takes_no_hit_while_it_strikes_but_a_fireball_still_goes_back_and_nine_hits_destroy_it()
    {
        using var rig = new BossRig("scene_22", WalkIn);
        var c = Woken(rig);
        rig.RunUntil(() => c.Skull.Seeking, 400);
        var hand = c.Hand("RightHand");
        // Starts the strike directly instead of waiting for the skull to choose it. Two frames
        // later the hand is in its strike animation and closed to hits.
        hand.makeAttack();
        rig.Run(2);
        Assert.False(hand.Vulnerable);
        Assert.Equal(2, hand.Owner.Get<Animator>().GetInt("AnimState"));
        var fireball = Touch(rig, hand.Owner.Position, "fireball");
        // Handing the fireball back must not depend on the hit counting, or shots would stay out
        // in the room after meeting a striking hand.
        Assert.False(fireball.ActiveSelf);
        Touch(rig, hand.Owner.Position, "Weapon");
        Assert.Equal(BossHandBehavior.DefaultLifes, hand.lifes);
        rig.Run(60);
        Assert.True(hand.Vulnerable);
        // Eight hits bring the count to 0 and leave the hand standing; the ninth, landing at 0,
        // destroys it.
        for (int k = 0; k < 8; k++) Touch(rig, hand.Owner.Position, "Weapon");
        Assert.Equal(0, hand.lifes);
        Assert.True(hand.Owner.ActiveSelf);
        Touch(rig, hand.Owner.Position, "Weapon");
        Assert.False(hand.Owner.ActiveSelf);
    }

    [Fact]
    public void Its_death_explodes_the_hands_throws_the_gem_at_the_third_explosion_and_fades_to_its_next_room()
    {
        using var rig = new BossRig("scene_22", WalkIn);
        var c = Woken(rig);
        rig.RunUntil(() => c.Skull.Seeking, 400);
        // Waits for a beam or bomb to be out, so that the check that death clears them has
        // something to clear. 24 s covers a whole phase of choices.
        rig.RunUntil(() => c.Obj("SkullBeam").ActiveSelf || c.Obj("FireBomb1").ActiveSelf, 60 * 24);
        // As with the hands, the hit that lands at 0 is the killing one, so a single touch is
        // enough here.
        c.Skull.lifes = 0;
        Touch(rig, BodyOf(c.Skull.Owner), "Weapon");
        Assert.True(c.Skull.Dead);
        Assert.False(c.Obj("LeftHand").ActiveSelf || c.Obj("RightHand").ActiveSelf);
        Assert.False(c.Obj("SkullBeam").ActiveSelf || c.Obj("FireBomb1").ActiveSelf || c.Obj("FireBomb2").ActiveSelf);
        Assert.Equal(3, c.Anim);
        Assert.True(rig.HeroHeld);
        // The bursting skull harms no one: the hero held against it keeps his health.
        int hearts = rig.Record.hearts;
        rig.Hero.Position = BodyOf(c.Skull.Owner);
        rig.Run(10);
        Assert.Equal(hearts, rig.Record.hearts);
        var gem = c.Obj("Gem");
        // ExplosionsLeft counts down. Stopping one above GemAt shows the gem still hidden, and the
        // next explosion must reveal it.
        rig.RunUntil(() => c.Skull.ExplosionsLeft == BossSkullBehavior.GemAt + 1, 120);
        Assert.False(gem.ActiveSelf);
        rig.RunUntil(() => c.Skull.ExplosionsLeft == BossSkullBehavior.GemAt, 60);
        Assert.True(gem.ActiveSelf);
        var thrown = gem.Position;
        rig.Run(60);
        Assert.NotEqual(thrown, gem.Position);
        // From the gem, 13 × 30 + 60 = 450 frames lead to the next room. 60 have already run, so
        // about 390 remain, within the accepted 330 to 480.
        int frames = rig.RunUntil(() => rig.Engine.RoomName == "scene_23", 60 * 12);
        // 13 more explosions 0.5 s apart, then the 1 s fade.
        Assert.InRange(frames, 60 * 7 - 90, 60 * 8);
    }

    [Fact]
    public void A_hero_who_falls_while_the_skull_bursts_gets_the_game_over_screen_not_the_next_room()
    {
        using var rig = new BossRig("scene_22", WalkIn);
        var c = Woken(rig);
        rig.RunUntil(() => c.Skull.Seeking, 400);
        c.Skull.lifes = 0;
        Touch(rig, BodyOf(c.Skull.Owner), "Weapon");
        Assert.True(c.Skull.Dead);
        // Woken gave 1000 hearts, so the count is cut to 1 first and a single loss is then fatal.
        rig.Record.hearts = 1;
        rig.Record.decreaseLifes();
        rig.RunUntil(() => c.Skull.ExplosionsLeft == 0, 60 * 10);
        // Three seconds is longer than the 1 s fade, so a change of room would have shown by now.
        rig.Run(60 * 3);
        Assert.Equal("scene_22", rig.Engine.RoomName);
        Assert.True(rig.Record.death);
    }

    [Fact]
    public void A_death_in_the_fight_and_a_continue_bring_the_room_back_whole()
    {
        // The fight starts from a save naming scene_22, so that the continue has a room to return
        // to.
        const string store = """
            { "version": 1,
              "ints": { "gunActive": 1, "doublejumpActive": 1, "climbActive": 1, "cutscene_intro": 1, "cutscene_intro_sec": 1, "cutscene_4": 1 },
              "strings": { "firstrun": "true", "roomname": "scene_22", "items": "gun,double_jump,wall_slide" } }
            """;
        using var rig = new BossRig("Scene_enter_restart", WalkIn, store: store);
        rig.RunUntil(() => rig.Engine.RoomName == "scene_22" && rig.Scene.Find("WeakBoss") != null, 300);
        rig.Run(20);
        var c = new Crypt(rig);
        // Both places are noted before the scene starts, for comparison with the rebuilt room.
        var figureAt = c.Obj("WeakBoss").Position;
        var skullAt = c.Skull.Owner.Position;
        rig.RunUntil(() => c.Skull.Seeking, 60 * 12);
        while (rig.Record.hearts > 0) rig.Record.decreaseLifes();
        rig.RunUntil(() => rig.Hero == null || !rig.Hero.ActiveInHierarchy, 600);
        rig.Run(60);
        rig.Record.ContinueGame();
        // The room's name is the same before and after the continue, so the wait also asks for the
        // skull and a living hero object.
        rig.RunUntil(() => rig.Engine.RoomName == "scene_22" && rig.Scene.Find("Boss") != null && rig.Hero != null, 600);
        rig.Run(5);

        var again = new Crypt(rig);
        // A different skull instance shows that the room was built anew and not merely reset.
        Assert.NotSame(c.Skull, again.Skull);
        Assert.False(again.Skull.Risen || again.Skull.Seeking || again.Skull.Dead);
        Assert.Equal(skullAt, again.Skull.Owner.Position);
        Assert.True(again.Obj("WeakBoss").ActiveSelf);
        Assert.Equal(figureAt, again.Obj("WeakBoss").Position);
        Assert.False(again.Obj("LeftHand").ActiveSelf || again.Obj("RightHand").ActiveSelf);
        Assert.False(rig.HeroHeld);
        Assert.Equal(rig.Record.totalHearts, rig.Record.hearts);
        // ... and the scene plays again from the figure.
        again.Figure.hideHero();
        rig.RunUntil(() => again.Skull.Seeking, 60 * 8);
    }
}
