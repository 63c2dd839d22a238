using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The research hall, played through the program shell: the eggshell's attacks drawn at random but never twice
/// in a row, closed to hits while it chooses, its new look at 25 lives; its death that wakes the brain and leaves
/// the hero held and the gates shut; and the brain, which frees the hero, flies its paths and ends the fight.
/// </summary>
public class EggAndBrainFightTests
{
    private const string WalkIn = "10 Horizontal 1\n50 Horizontal 0\n";

    internal static BossRig Fight()
    {
        var rig = new BossRig("scene_21", WalkIn);
        rig.RunUntil(() => rig.HeroHeld, 200);
        rig.ReadCutscene();
        // Tough enough to stand through the whole fight.
        rig.Record.hearts = 1000;
        return rig;
    }

    internal static void Hit(BossRig rig, SceneObject boss)
    {
        var shot = new SceneObject("Shot") { Tag = "Weapon", Position = boss.Position + new Vector2(0, boss.Name == "Boss" ? 30 : 0) };
        shot.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic, gravityScale = 0 });
        shot.AddBehaviour(new BoxCollider { size = new Vector2(6, 6), isTrigger = true });
        rig.Scene.Add(shot);
        rig.Run(2);
        rig.Scene.Destroy(shot);
        rig.Run(1);
    }

    [Fact]
    public void The_eggshell_never_repeats_an_attack_never_opens_with_the_spheres_and_is_shut_only_until_it_wakes()
    {
        using var rig = new BossRig("scene_21", WalkIn);
        rig.RunUntil(() => rig.HeroHeld, 200);
        var egg = rig.Scene.Find("Boss").Get<BossEggBehavior>();
        int lifes = egg.lifes;
        Hit(rig, egg.Owner);
        Assert.Equal(lifes, egg.lifes);
        rig.ReadCutscene();
        rig.Record.hearts = 1000;

        var attacks = new List<int>();
        int seen = 0;
        for (int i = 0; i < 60 * 90; i++)
        {
            rig.Run(1);
            if (egg.Choices != seen) { seen = egg.Choices; attacks.Add(egg.PrevAttack); }
            if (egg.Choices > 0) Assert.True(egg.Vulnerable);
        }
        Assert.True(attacks.Count >= 15, $"{attacks.Count} attacks");
        Assert.NotEqual(0, attacks[0]);
        for (int i = 1; i < attacks.Count; i++) Assert.NotEqual(attacks[i - 1], attacks[i]);
        Assert.Equal(new[] { 0, 1, 2, 3 }, attacks.Distinct().Order());
        Hit(rig, egg.Owner);
        Assert.Equal(lifes - 1, egg.lifes);
    }

    [Fact]
    public void The_looks_change_at_25_lives()
    {
        using var rig = Fight();
        var egg = rig.Scene.Find("Boss").Get<BossEggBehavior>();
        var animator = egg.Owner.Get<Animator>();
        egg.lifes = 27;
        rig.RunUntil(() => egg.Choices == 1, 600);
        Assert.Equal(1, animator.GetInt("AnimState"));
        Hit(rig, egg.Owner);   // at 27 lives: the whole shell's hurt look
        Assert.Equal("hit", animator.CurrentState);
        rig.Run(30);
        Hit(rig, egg.Owner);   // at 26
        Hit(rig, egg.Owner);   // at 25: cracked
        Assert.Equal("crackedhit", animator.CurrentState);
        rig.RunUntil(() => egg.Choices == 2, 600);
        Assert.Equal(5, animator.GetInt("AnimState"));
    }

    [Fact]
    public void The_eggshell_s_death_wakes_the_brain_which_frees_the_hero_and_whose_death_ends_the_fight()
    {
        using var rig = Fight();
        rig.RunUntil(() => !rig.HeroHeld, 200);
        var egg = rig.Scene.Find("Boss").Get<BossEggBehavior>();
        egg.lifes = 0;
        rig.RunUntil(() => egg.Vulnerable, 600);
        Hit(rig, egg.Owner);
        Assert.True(egg.death);
        rig.RunUntil(() => rig.Scene.Find("BossBrain") != null, 60 * 9);
        // The eggshell is gone, the hero still held, the gates still shut, no flag yet.
        rig.Run(2);
        Assert.Null(rig.Scene.Find("Boss"));
        Assert.True(rig.HeroHeld);
        Assert.False(rig.Scene.Find("GateWest").Get<BoxCollider>().IsTrigger);
        Assert.False(rig.Record.bossEggshellDefeated);
        var brain = rig.Scene.Find("BossBrain").Get<BossBrainBehavior>();
        float woke = rig.Engine.Time.Now;
        rig.RunUntil(() => !rig.HeroHeld, 200);
        Assert.InRange(rig.Engine.Time.Now - woke, 0.9f, 1.1f);

        // It flies to the centre for its volley and then one of its paths.
        rig.RunUntil(() => brain.targetPos == brain.centerPos, 60 * 5);
        rig.RunUntil(() => brain.mainPathPos.Contains(brain.targetPos) || brain.altPathPos.Contains(brain.targetPos), 60 * 4);
        Assert.True(Vector2.Distance(brain.Owner.Position, brain.centerPos.Position) < 1);

        brain.lifes = 0;
        rig.RunUntil(() => brain.Vulnerable, 600);
        Hit(rig, brain.Owner);
        Assert.True(brain.death);
        rig.RunUntil(() => rig.Scene.Find("BossBrain") == null, 60 * 9);
        Assert.True(rig.Record.bossEggshellDefeated);
        Assert.False(rig.HeroHeld);
        Assert.True(rig.Scene.Find("GateWest").Get<BoxCollider>().IsTrigger);
    }

    /// <summary>The eggshell beaten with one hit once it is free: the brain, just woken.</summary>
    internal static BossBrainBehavior WakeBrain(BossRig rig)
    {
        var egg = rig.Scene.Find("Boss").Get<BossEggBehavior>();
        rig.RunUntil(() => !rig.HeroHeld, 200);
        egg.lifes = 0;
        rig.RunUntil(() => egg.Vulnerable, 600);
        Hit(rig, egg.Owner);
        rig.RunUntil(() => rig.Scene.Find("BossBrain") != null, 60 * 9);
        return rig.Scene.Find("BossBrain").Get<BossBrainBehavior>();
    }

    [Fact]
    public void With_no_flame_jets_the_flame_attack_shows_none_and_the_cycle_still_goes_on_three_seconds_later()
    {
        using var rig = Fight();
        var egg = rig.Scene.Find("Boss").Get<BossEggBehavior>();
        var jets = egg.flameBlows.ToList();
        egg.flameBlows.Clear();
        int jetsOn = 0;
        rig.Scene.ObjectTurnedOn += o => { if (jets.Contains(o)) jetsOn++; };
        var choices = new List<(int attack, float at)>();
        while (choices.Count < 12)
        {
            rig.Run(1);
            if (egg.Choices != choices.Count) choices.Add((egg.PrevAttack, rig.Engine.Time.Now));
        }

        Assert.Equal(0, jetsOn);
        // A flame attack lasts 3 s, then the release (1 s) and the choice (2 s): the next choice 6 s on.
        var flames = Enumerable.Range(0, choices.Count - 1).Where(k => choices[k].attack == 1).ToList();
        Assert.NotEmpty(flames);
        Assert.All(flames, k => Assert.InRange(choices[k + 1].at - choices[k].at, 5.95f, 6.05f));
    }

    [Fact]
    public void A_brain_path_of_fewer_than_three_points_fires_no_extra_volley_and_the_cycle_comes_round_again()
    {
        using var rig = Fight();
        var brain = WakeBrain(rig);
        brain.mainPathPos.RemoveRange(2, brain.mainPathPos.Count - 2);
        brain.altPathPos.RemoveRange(2, brain.altPathPos.Count - 2);
        var volleys = new SortedSet<long>();
        int climbers = 0;
        rig.Scene.ObjectTurnedOn += o =>
        {
            if (o.Name.StartsWith("BrainSpore")) volleys.Add(rig.Engine.Time.FrameCount);
            if (o.Get<RailClimber>() != null) climbers++;
        };
        // Release 1 s; then each cycle: summon 2 s, deploy 0.5 s, approach 2 s, centre 2 s (its volley at 1 s), two
        // path points of 2.5 s: 11.5 s. Two whole cycles and the third's deployment.
        rig.Run(60 * 27);

        Assert.Equal(2, volleys.Count);
        Assert.Equal(12, climbers);
        Assert.InRange(volleys.Max - volleys.Min, 60 * 11.5 - 2, 60 * 11.5 + 2);
    }
}
