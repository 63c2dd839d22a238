using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>The pieces of the last scenes on a bare stage: the explosion chains and their shared count, the cutscene ship's legs, the choice without a fade.</summary>
public class EndingPiecesTests
{
    /// <summary>A stage with the spellbound figure, a castle, three explosion places, and an explosion template outside the scene.</summary>
    private static (StateRig.World World, MariaDumbBehavior Figure, SceneObject Castle) Stage()
    {
        MariaDumbBehavior figure = null;
        SceneObject castle = null;
        var rooms = new CodeRooms().Add("stage", StateRig.Room("stage", more: s =>
        {
            castle = new SceneObject("Castle");
            s.Add(castle);
            var places = new List<SceneObject>();
            for (int k = 0; k < 3; k++)
            {
                var p = new SceneObject($"ex_{k}") { Position = new Vector2(40 * k, 10) };
                s.Add(p);
                places.Add(p);
            }
            var o = new SceneObject("MariaDumb") { Position = new Vector2(0, 50) };
            figure = (MariaDumbBehavior)o.AddBehaviour(new MariaDumbBehavior { castle = castle, explosion = new SceneObject("Boom"), explosionArray = places });
            s.Add(o);
        }));
        var w = StateRig.Start(rooms, "stage");
        return (w, figure, castle);
    }

    private static int Blasts(StateRig.World w) => w.Engine.Scene.Objects.Count(o => o.Name == "Boom" && o.ActiveSelf);

    [Theory]
    // One chain: 24 explosions, the last 23 × 0.5 s after the first, which takes the castle.
    [InlineData("destroyCastle", 24, 11.5f)]
    // Two chains started together step the same count down twice as fast: the castle falls at 5.5 s, and the
    // chain still waiting then finds the count spent and ends with one explosion more.
    [InlineData("destroyCastle,destroyCastle", 25, 5.5f)]
    // The demon's chain fires once and goes on as the castle's.
    [InlineData("destroyDemon", 24, 11.5f)]
    public void The_castle_and_demon_chains_share_one_count(string calls, int blasts, float castleGone)
    {
        var (w, figure, castle) = Stage();
        foreach (var op in calls.Split(',')) figure.Owner.Send(op, figure);
        w.RunSeconds(castleGone - 0.05f);
        Assert.True(castle.ActiveSelf);
        w.RunSeconds(0.1f);
        Assert.False(castle.ActiveSelf);
        w.RunSeconds(2f);
        Assert.Equal(blasts, Blasts(w));
        Assert.Equal(1, figure.Amount);
    }

    [Fact]
    public void A_demon_chain_after_a_full_castle_chain_is_a_single_last_explosion()
    {
        var (w, figure, castle) = Stage();
        figure.destroyCastle();
        w.RunSeconds(12f);
        Assert.Equal(24, Blasts(w));
        castle.SetActive(true);
        figure.destroyDemon();
        Assert.Equal(25, Blasts(w));                              // at once, with no wait
        w.RunSeconds(2f);
        Assert.Equal(25, Blasts(w));
        Assert.True(castle.ActiveSelf);                           // the demon's own last step leaves the castle be
    }

    [Fact]
    public void Each_crowning_takes_the_figure_another_256_units_down()
    {
        var (_, figure, _) = Stage();
        figure.becomeQueen();
        figure.becomeQueen();
        Assert.Equal(50 - 512, figure.Position.Y);
    }

    [Theory]
    [InlineData(false, false, 0, 1)]
    [InlineData(true, false, 0, 1)]
    [InlineData(true, true, 2, 3)]
    public void The_cutscene_ship_flies_its_first_leg_then_the_second_and_stays(bool firstLeg, bool reversed, int firstState, int secondState)
    {
        CutsceneSpaceshipBehavior ship = null;
        SceneObject leg1 = null, leg2 = null;
        var rooms = new CodeRooms().Add("space", StateRig.Room("space", more: s =>
        {
            leg1 = new SceneObject("leg_1") { Position = new Vector2(30, 0) };
            leg2 = new SceneObject("leg_2") { Position = new Vector2(30, 40) };
            s.Add(leg1);
            s.Add(leg2);
            var o = new SceneObject("Ship");
            o.AddBehaviour(new Animator { controller = "endings_ship" });
            ship = (CutsceneSpaceshipBehavior)o.AddBehaviour(new CutsceneSpaceshipBehavior
            {
                target1 = leg1, target2 = leg2, currentTarget = firstLeg ? leg1 : null, speed = 60, revAnimation = reversed,
            });
            s.Add(o);
        }));
        var w = StateRig.Start(rooms, "space");
        var animator = ship.Get<Animator>();
        w.Run(1);
        if (firstLeg)
        {
            // 30 units at 60 a second: half a second out, on the first leg's animation.
            Assert.False(ship.OnSecondLeg);
            Assert.Equal(firstState, animator.GetInt("AnimState"));
            w.RunSeconds(0.52f);
        }
        Assert.True(ship.OnSecondLeg);
        Assert.Equal(secondState, animator.GetInt("AnimState"));
        w.RunSeconds(2f);
        Assert.True(Vector2.Distance(leg2.Position, ship.Position) < 1e-3f, $"the ship is at {ship.Position}");
        Assert.Equal(secondState, animator.GetInt("AnimState"));
    }

    [Fact]
    public void A_choice_without_a_fade_only_takes_the_buttons_away()
    {
        DestinyBehavior destiny = null;
        var rooms = new CodeRooms().Add("cabin", StateRig.Room("cabin", more: s =>
        {
            var f = new SceneObject("Fight");
            var g = new SceneObject("GiveIn");
            s.Add(f);
            s.Add(g);
            var o = new SceneObject("Choice");
            destiny = (DestinyBehavior)o.AddBehaviour(new DestinyBehavior { button_f = f, button_s = g });
            s.Add(o);
        }));
        var w = StateRig.Start(rooms, "cabin");
        destiny.badEnding();
        Assert.False(destiny.button_f.ActiveSelf || destiny.button_s.ActiveSelf);
        w.RunSeconds(2f);
        Assert.Equal("cabin", w.Room);
    }
}
