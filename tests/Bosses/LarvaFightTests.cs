using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>
/// The larva's burrow, played through the program shell: its cycle of climbers, cells and spore volleys (every
/// third a burst of three), the climbers that are the same two objects every cycle, a wake-up without a hero,
/// and the death that sweeps the burrow clean, opens the gates and sets the flag.
/// </summary>
public class LarvaFightTests
{
    private const string WalkIn = "10 Horizontal 1\n60 Horizontal 0\n";

    private static BossLarvaBehavior Larva(BossRig rig) => rig.Scene.Find("Boss")?.Get<BossLarvaBehavior>();

    private static BossRig Fight()
    {
        var rig = new BossRig("scene_39", WalkIn);
        rig.RunUntil(() => rig.HeroHeld, 200);
        rig.ReadCutscene();
        return rig;
    }

    [Fact]
    public void A_cycle_releases_the_climbers_then_cells_then_spores_and_every_third_volley_is_a_burst_of_three()
    {
        using var rig = Fight();
        float woken = rig.Engine.Time.Now;
        var events = new List<(float t, string what)>();
        rig.Scene.ObjectTurnedOn += o =>
        {
            float t = rig.Engine.Time.Now - woken;
            if (o.Get<CellBehavior>() != null) events.Add((t, "cell"));
            else if (o.Name.StartsWith("LarvaSpore")) events.Add((t, "spore"));
            else if (o.Get<RailClimber>() != null) events.Add((t, "climber"));
        };
        bool freed = false;
        float freedAt = -1;
        for (int i = 0; i < 60 * 36; i++)
        {
            rig.Run(1);
            if (!freed && !rig.HeroHeld) { freed = true; freedAt = rig.Engine.Time.Now - woken; }
        }

        Assert.InRange(freedAt, 0.95f, 1.05f);
        (float from, float to, int count) Count(string what, float from, float to) =>
            (from, to, events.Count(e => e.what == what && e.t >= from && e.t < to));
        // First cycle: climbers at 1.5 s, three cells at 4.5 s, a volley of three spores at 9.5 s.
        Assert.Equal((1.4f, 1.6f, 2), Count("climber", 1.4f, 1.6f));
        Assert.Equal((4.4f, 4.6f, 3), Count("cell", 4.4f, 4.6f));
        Assert.Equal((9.4f, 9.6f, 3), Count("spore", 9.4f, 9.6f));
        // The second cycle starts at 11.5 s: its single volley at 21 s; the third starts at 23 s and its volley is
        // the burst at 32.5, 32.8 and 33.1 s, nine spores.
        Assert.Equal((20.9f, 21.1f, 3), Count("spore", 20.9f, 21.1f));
        Assert.Equal((32.4f, 32.6f, 3), Count("spore", 32.4f, 32.6f));
        Assert.Equal((32.4f, 33.2f, 9), Count("spore", 32.4f, 33.2f));
        Assert.Equal(15, events.Count(e => e.what == "spore"));
        Assert.Equal(9, events.Count(e => e.what == "cell"));
        // The climbers are the same two objects, switched on again each cycle.
        Assert.Equal(2, rig.Scene.Objects.Count(o => o.Get<RailClimber>() != null));
    }

    [Fact]
    public void A_climber_still_under_way_is_put_back_on_its_spawner_when_the_next_cycle_starts()
    {
        using var rig = Fight();
        var larva = Larva(rig);
        rig.Run(60 * 2);
        var climber = larva.projClc;
        Assert.True(climber.ActiveSelf);
        rig.Run(60 * 3);
        Assert.NotEqual(larva.spawnerClc.Position, climber.Position);
        // Held at the start of its rail, it is still under way when the next cycle comes.
        climber.Get<RailClimber>().speed = 1;
        rig.RunUntil(() => Vector2.Distance(climber.Position, larva.spawnerClc.Position) < 0.01f, 60 * 12);
        Assert.True(climber.ActiveSelf);
    }

    [Fact]
    public void Without_a_hero_the_wake_up_does_nothing_not_even_the_music()
    {
        using var rig = new BossRig("scene_39_bossfight");
        rig.Run(5);
        rig.Scene.Destroy(rig.Hero);
        rig.Run(1);
        Larva(rig).activateBoss();
        rig.Run(60 * 6);
        Assert.DoesNotContain(rig.Scene.Objects, o => o.Get<CellBehavior>() != null);
        Assert.NotEqual("bossfight_theme", rig.Record.backgroundMusic.clip?.Name);
    }

    [Fact]
    public void The_death_sweeps_every_enemy_away_with_an_explosion_then_opens_the_gates_and_sets_the_flag()
    {
        using var rig = Fight();
        // Out of the way in the west doorway while the burrow fills, and tough enough to live through it.
        rig.Hero.Position = new Vector2(120, 80.5f);
        rig.Record.hearts = 1000;
        rig.Run(60 * 10);
        var larva = Larva(rig);
        int enemies = rig.Scene.Objects.Count(o => o.ActiveInHierarchy && o.Tag == "Enemy");
        Assert.True(enemies >= 5, $"{enemies} enemies");
        int explosions = 0;
        rig.Scene.ObjectTurnedOn += o => { if (o.Name.StartsWith("Explosion")) explosions++; };
        larva.lifes = 0;
        var shot = new SceneObject("Shot") { Tag = "Weapon", Position = larva.Owner.Position + new Vector2(0, 16) };
        shot.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic, gravityScale = 0 });
        shot.AddBehaviour(new BoxCollider { size = new Vector2(6, 6), isTrigger = true });
        rig.Scene.Add(shot);
        rig.RunUntil(() => larva.death, 5);
        rig.Run(2);
        Assert.DoesNotContain(rig.Scene.Objects, o => o.ActiveInHierarchy && o.Tag == "Enemy");
        Assert.True(explosions >= enemies, $"{explosions} explosions for {enemies} enemies");

        rig.RunUntil(() => rig.Scene.Find("Boss") == null, 600);
        Assert.True(rig.Record.bossLarvaDefeated);
        Assert.False(rig.HeroHeld);
        Assert.True(rig.Scene.Find("GateEast").Get<BoxCollider>().IsTrigger);
    }

    [Fact]
    public void Spent_spores_and_shot_cells_come_back_as_the_next_ones_whole_so_a_long_fight_makes_no_new_copies()
    {
        using var rig = Fight();
        rig.Hero.Position = new Vector2(120, 80.5f);
        rig.Record.hearts = 1000;
        var blade = new CellBlade(rig);
        var reused = new List<(int lifes, bool dead)>();
        var seen = new HashSet<SceneObject>();
        rig.Scene.ObjectTurnedOn += o =>
        {
            if (o.Get<CellBehavior>() == null || seen.Add(o)) return;
            var keeper = o.Get<standartEnemyBehavior>();
            reused.Add((keeper.lifes, keeper.dead));
        };
        int copiesAfterBurst = 0;
        for (int f = 0; f < 60 * 70; f++)
        {
            blade.Aim(rig.Scene);
            rig.Run(1);
            if (f == 60 * 35) copiesAfterBurst = Larva(rig).CopiesMade;
        }

        // By the end of the first burst (33 s) the larva has made its most: three cells and the spores of the
        // burst's three volleys, less those back from a wall already.
        Assert.InRange(copiesAfterBurst, 6, 12);
        Assert.Equal(copiesAfterBurst, Larva(rig).CopiesMade);
        Assert.NotEmpty(reused);
        Assert.All(reused, state => Assert.Equal((2, false), state));
    }
}
