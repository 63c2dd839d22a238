/*
 * Plays the small form in a room where HeroesManager swaps it in for the hero, and checks its
 * movement, its limits and the damage it takes. Start builds the room through CatRoom and returns
 * a world; the tests fetch the cat from it, hold or tap keys, run frames, and read positions,
 * animation states, sound counts or the record. The manager joins the room last, because it needs
 * the hero to exist and the form to be chosen.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hero;

/// <summary>
/// The hero's small form "Cat" as its template builds it, in code rooms whose HeroesManager plays them in the
/// morph form (floor top at y 0): it takes the hero's place, runs, jumps once per take-off, does not stand on
/// one-way platforms, and cannot do what only the full-size hero can.
/// </summary>
public class MorphTests
{
    /// <summary>A room played as the cat (or not), with <paramref name="more"/> placed first.</summary>
    private static Action<Scene> CatRoom(string name, bool morphing, Action<Scene> more = null) => s =>
    {
        // Room returns a builder, which is called at once on this scene. It puts the hero at x 0,
        // so the lookup by name below finds it.
        PropsRig.Room(name, 35, more, heroX: 0)(s);
        s.Place("ObjectPool", 0, 0);
        // The cat starts 100 units away from the hero, so finding it at x 0 later proves that it
        // was moved into the hero's place.
        s.Place("Cat", -100, 0);
        var manager = PropsRig.Template("HeroesManager", Vector2.Zero);
        var m = manager.Get<HeroesManager>();
        m.hero = s.Find("Hero");
        m.morphing = morphing;
        s.Add(manager);
    };

    private static PropsRig.World Start(bool morphing = true, Action<Scene> more = null, Action<HeroVariables> setUp = null) =>
        PropsRig.Start(new CodeRooms().Add("scene_35", CatRoom("scene_35", morphing, more)), "scene_35", setUp);

    /// <summary>
    /// The cat is inactive in a room that does not morph, so the lookup must include inactive
    /// objects.
    /// </summary>
    private static SceneObject Cat(PropsRig.World w) => w.Engine.Scene.FindEvenInactive("Cat");

    [Fact]
    public void The_room_picks_the_form_the_cat_in_a_morph_room_in_the_heros_place_and_the_hero_elsewhere()
    {
        var w = Start();
        var cat = Cat(w);
        Assert.True(cat.ActiveInHierarchy);
        Assert.False(w.FindEvenInactive("Hero").ActiveSelf);
        Assert.Equal(0, cat.Position.X, 1);

        var other = Start(morphing: false);
        Assert.False(Cat(other).ActiveSelf);
        Assert.True(other.Hero.ActiveSelf);
    }

    [Fact]
    public void The_cat_runs_and_jumps_once_per_take_off_with_the_jump_cue()
    {
        var w = Start(setUp: r => r.fxActive = true);
        var cat = Cat(w);
        var anim = cat.Get<Animator>();
        w.Run(10);
        w.Keys.Held.Add(Key.Right);
        w.RunSeconds(1f);
        // One second at about 50 units a second, with some slack below for getting started.
        Assert.InRange(cat.Position.X, 45f, 51f);
        Assert.Equal(1, anim.GetInt("AnimState"));
        w.Keys.Held.Remove(Key.Right);

        w.Tap(Key.Space);
        Assert.Equal(1, w.Sounds.Count("jump"));
        w.Run(10);
        float rising = cat.Position.Y;
        Assert.True(rising > 10);
        Assert.Equal(2, anim.GetInt("AnimState"));
        // A press in the air does nothing: no air jump, no dash.
        float vx = cat.Get<Rigidbody>().Velocity.X;
        w.Tap(Key.Space);
        Assert.Equal(1, w.Sounds.Count("jump"));
        // A dash would change the horizontal speed, so an unchanged value rules it out.
        Assert.Equal(vx, cat.Get<Rigidbody>().Velocity.X);
        w.RunSeconds(1.2f);
        Assert.InRange(cat.Position.Y, -0.5f, 0.5f);
        // Down again, it can jump again; the arc is the plain one (about three tiles up).
        float top = 0;
        w.Tap(Key.Space);
        for (int i = 0; i < 60; i++) { w.Run(1); top = MathF.Max(top, cat.Position.Y); }
        Assert.Equal(2, w.Sounds.Count("jump"));
        // A tap reaches the height the full-size hero gets only by holding the button: an early
        // release does not cut the cat's rise.
        Assert.InRange(top, 44f, 50f);
    }

    [Fact]
    public void On_a_one_way_plank_the_cat_is_not_standing_and_cannot_jump()
    {
        var w = Start(more: s => s.Add(HeroRig.Oneway(-20, 40, 24)));
        var cat = Cat(w);
        cat.Position = new Vector2(10, 26);
        w.Run(20);
        Assert.InRange(cat.Position.Y, 23.5f, 24.5f); // the plank holds it up
        var move = cat.Get<MorphMovement>();
        // Being held up by the plank and standing are separate things: the cat rests at 24, yet
        // keeps the in-air state 2 and may not jump.
        Assert.False(move.standing);
        Assert.Equal(2, cat.Get<Animator>().GetInt("AnimState"));
        w.Tap(Key.Space);
        w.Run(5);
        Assert.InRange(cat.Position.Y, 23.5f, 24.5f);
        Assert.Equal(0, w.Sounds.Count("jump"));
    }

    [Fact]
    public void A_held_cat_turns_to_the_input_but_neither_moves_nor_jumps()
    {
        var w = Start();
        var cat = Cat(w);
        w.Run(10);
        cat.Get<MorphMovement>().onhold = true;
        w.Hold(Key.Left, 0.5f);
        Assert.Equal(-1, cat.LocalScale.X);
        // Half a second of running would cover about 25 units, so x 0 shows that the hold stops
        // movement but not turning.
        Assert.Equal(0, cat.Position.X, 1);
        w.Tap(Key.Space);
        w.Run(10);
        Assert.InRange(cat.Position.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void Under_a_low_ceiling_there_is_no_room_to_change_back()
    {
        var w = Start(more: s => s.Add(HeroRig.Block(60, 16, 64, 16)));
        var cat = Cat(w);
        var move = cat.Get<MorphMovement>();
        w.Run(5);
        Assert.False(move.cantMorph);
        w.Hold(Key.Right, 1.6f);
        // Proves the cat went in under the block instead of stopping at its side, so the next
        // check is made beneath the ceiling.
        Assert.True(cat.Position.X > 64, $"the cat stopped at {cat.Position.X}");
        Assert.True(move.cantMorph);
    }

    [Fact]
    public void The_cat_cannot_save_open_locks_or_ride_an_elevator_but_is_hurt_like_the_hero()
    {
        // The props stand far apart so that each is met alone. The green key is owned, so the
        // lock's refusal comes from the form and not from a missing key.
        var w = Start(more: s =>
        {
            s.Place("SaveStation", 0, 0).Get<SaveGameBehavior>().save_level = "scene_35";
            s.Place("GreenLock", 80, 24);
            var lift = s.Place("Elevator", 200, 0);
            lift.FindByPath("CallSpot").Get<ElevatorTriggerBehavior>().nextLevelName = "scene_35";
            s.Place("Spikes", 300, 0);
        }, setUp: r => { r.keyGreenActive = true; r.totalHearts = 8; r.hearts = 8; });
        var cat = Cat(w);
        w.Run(10);
        w.Tap(Key.E);
        Assert.Equal("", w.Store.GetString("roomname"));
        w.Hold(Key.Right, 2.5f);
        Assert.False(w.Record.keyGreenUnlocked);
        Assert.True(w.Part("GreenLock/Barrier").ActiveSelf);
        // Holding Right for 2.5 s would carry the cat about 125 units, so the closed barrier is
        // what stops it short of 80.
        Assert.InRange(cat.Position.X, 60f, 80f);

        // Placed by hand, because the closed lock blocks the way to the lift.
        cat.Position = new Vector2(200, 0);
        w.Run(10);
        w.Tap(Key.E);
        w.Keys.Pads.Add(0); w.Run(1); w.Keys.Pads.Remove(0);
        w.Run(70);
        // stopMovement still set after more than a second means the car has not left.
        Assert.True(w.Part("Elevator/Car").Get<DirectionalMovementBreaker>().stopMovement);

        cat.Position = new Vector2(300, 0);
        w.Run(5);
        // Spikes take one heart from the cat, 8 to 7.
        Assert.Equal(7, w.Record.hearts);
    }
}
