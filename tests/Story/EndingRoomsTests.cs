using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.Story;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// The game's own ending rooms, played: the failure and the escape with the station breaking up, the cabin where
/// the spell takes hold and the choice is made, and the two endings on the planet, each on to the room after it.
/// </summary>
public class EndingRoomsTests
{
    /// <summary>One run in the game's rooms, started in <paramref name="room"/> as --room would start it.</summary>
    private sealed class Stage : IDisposable
    {
        private readonly TempFolder folder = new();
        private readonly ScriptedKeys keys = new();
        private readonly HashSet<SceneObject> explosions = new();
        public readonly Engine E;
        public readonly AchievementClient Achievements;

        public Stage(string room, Action<Engine> before = null)
        {
            var content = new Content(Content.FindRoot());
            Achievements = new AchievementClient(folder.Path, ServiceSettings.For(content));
            E = new Engine(new TiledRoomSource(content, GameCatalog.Behaviours), new KeyValueStore(), seed: 3,
                new HeadlessHost { Achievements = Achievements }, content) { InputSource = keys };
            RecordBootstrap.PrepareRun(E, room);
            before?.Invoke(E);
            Assert.True(E.LoadRoomNow(room), E.LastRoomError);
        }

        public string AchievementsFile => Path.Combine(folder.Path, AchievementClient.FileName);

        /// <summary>The explosions set off so far (each counted once, however long it lasts).</summary>
        public int Explosions => explosions.Count;

        public SceneObject Object(string name) => E.Scene.FindEvenInactive(name);
        public SceneObject Dialog => Object("DialogBox");
        public bool Active(string name) => Object(name)?.ActiveInHierarchy == true;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                E.RunFrame(StateRig.Frame);
                foreach (var o in E.Scene.Objects)
                    if (o.Name == "Explosion" && o.ActiveSelf) explosions.Add(o);
            }
        }

        /// <summary>Runs to just past <paramref name="seconds"/> after the room opened (frame n of a room is n/60 s in).</summary>
        public void At(float seconds) => Frames((int)MathF.Round(seconds * 60) - (int)E.Time.FrameCount);

        public void Tap(Key key)
        {
            keys.Press(E.Time.FrameCount + 1, key);
            Frames(2);
        }

        public void ReadDialog()
        {
            for (int i = 0; i < 80 && Dialog.ActiveInHierarchy; i++) { Tap(Key.Space); Frames(4); }
            Assert.False(Dialog.ActiveInHierarchy, "the dialog box did not close");
        }

        public bool UntilRoom(string room, int limit = 200)
        {
            for (int i = 0; i < limit && E.RoomName != room; i++) Frames(1);
            return E.RoomName == room;
        }

        public void Dispose() => folder.Dispose();
    }

    [Theory]
    [InlineData("scene_fail_cutscene", "Scene_enter_restart", "ACH_LOST_STATION")]
    [InlineData("scene_endgame_cutscene", "scene_maria_killing_cutscene", "ACH_ESCAPED")]
    public void The_station_breaks_up_the_achievement_is_awarded_and_the_scene_leads_on(string room, string next, string achievement)
    {
        // The escape's countdown display, carried in from the escape, is put away here.
        using var stage = new Stage(room, e =>
        {
            var timer = new SceneObject("TimerCountdown");
            e.Scene.Add(timer);
            e.Scene.KeepAcrossRooms(timer);
        });
        stage.Frames(1);
        Assert.False(stage.Object("TimerCountdown").ActiveSelf);
        Assert.Equal(new[] { achievement }, stage.Achievements.Unlocked);
        Assert.True(File.Exists(stage.AchievementsFile));

        // The panels come 3 s in, over the breaking station.
        stage.At(3f);
        Assert.False(stage.Dialog.ActiveInHierarchy);
        stage.Frames(2);
        Assert.True(stage.Dialog.ActiveInHierarchy);

        // 24 explosions, one every 0.5 s; the station goes with the last one, 11.5 s in.
        stage.At(11.45f);
        Assert.Equal(23, stage.Explosions);
        Assert.NotNull(stage.Object("Station"));
        stage.At(11.55f);
        Assert.Equal(24, stage.Explosions);
        Assert.Null(stage.Object("Station"));
        if (room == "scene_endgame_cutscene")
        {
            var ship = stage.Object("Ship");
            Assert.True(ship.Get<CutsceneSpaceshipBehavior>().OnSecondLeg);
            Assert.True(ship.Position.X > 256, $"the ship has flown off the screen ({ship.Position.X})");
            Assert.Equal(1, ship.Get<Animator>().GetInt("AnimState"));
        }

        stage.ReadDialog();
        Assert.True(stage.UntilRoom(next), stage.E.LastRoomError);
    }

    [Theory]
    [InlineData(new Key[0], "scene_master_maria_good_cutscene")]
    [InlineData(new[] { Key.Down }, "scene_master_maria_bad_cutscene")]
    public void In_the_cabin_the_spell_takes_hold_and_each_choice_leads_to_its_ending(Key[] moves, string ending)
    {
        using var stage = new Stage("scene_maria_killing_cutscene");
        var figure = stage.Object("MariaDumb");
        var choice = stage.Object("Choice");
        // The figure stands on the trigger at the spawn: the dialog opens with the first physics step.
        stage.Frames(3);
        Assert.True(stage.Dialog.ActiveInHierarchy);
        Assert.False(stage.Active("Whip"));
        stage.ReadDialog();

        // Closing it starts the hypnotised attack; 0.6 s later the spell shows and the gem is gone, and the
        // choice comes as the attack's clip reaches its last frame (the sixth, at 8 a second: 0.625 s). (The dialog
        // closed up to 6 frames before the reading stopped.)
        Assert.Equal(1, figure.Get<Animator>().GetInt("AnimState"));
        Assert.True(stage.Active("Whip"));
        stage.Frames(26);
        Assert.True(stage.Active("Gem"));
        Assert.False(stage.Active("Hypno") || choice.ActiveSelf);
        stage.Frames(14);
        Assert.False(stage.Active("Gem"));
        Assert.True(stage.Active("Hypno") && stage.Active("Flash"));
        Assert.True(choice.ActiveSelf);

        var fight = choice.FindChild("Panel").FindChild("Fight");
        var giveIn = choice.FindChild("Panel").FindChild("GiveIn");
        foreach (var k in moves) stage.Tap(k);
        stage.Tap(Key.Enter);
        Assert.False(fight.ActiveSelf || giveIn.ActiveSelf);
        stage.Tap(Key.Enter);                                      // the choice is made once
        Assert.True(stage.UntilRoom(ending, 90), stage.E.LastRoomError);
    }

    [Fact]
    public void The_good_ending_tears_the_demon_apart_under_the_sunburst_then_goes_to_the_credits()
    {
        using var stage = new Stage("scene_master_maria_good_cutscene");
        stage.At(0.95f);
        Assert.False(stage.Active("Flash"));
        stage.At(1.05f);
        Assert.True(stage.Active("Flash"));
        Assert.Equal(1, stage.Explosions);
        stage.At(3.95f);
        Assert.False(stage.Active("Sunburst"));
        stage.At(4.05f);
        Assert.True(stage.Active("Sunburst"));
        // The demon's chain goes on as the castle's, whose end takes the demon and the sunburst away.
        stage.At(12.45f);
        Assert.True(stage.Active("Demon"));
        stage.At(12.55f);
        Assert.Equal(24, stage.Explosions);
        Assert.False(stage.Active("Demon") || stage.Active("Sunburst"));

        stage.At(13.05f);
        Assert.True(stage.Dialog.ActiveInHierarchy);
        stage.ReadDialog();
        Assert.True(stage.UntilRoom("scene_credits_1"), stage.E.LastRoomError);
    }

    [Fact]
    public void The_bad_ending_crowns_the_queen_and_the_castle_falls_then_goes_to_the_credits()
    {
        using var stage = new Stage("scene_master_maria_bad_cutscene");
        var figure = stage.Object("MariaDumb");
        float y = figure.Position.Y;
        stage.At(0.95f);
        Assert.False(stage.Active("Queen"));
        stage.At(1.05f);
        Assert.True(stage.Active("Queen") && stage.Active("QueenFlash"));
        Assert.Equal(y - 256, figure.Position.Y);
        stage.At(4.05f);
        Assert.True(stage.Active("Sunburst") && stage.Active("Castle"));
        stage.At(12.55f);
        Assert.Equal(24, stage.Explosions);
        Assert.False(stage.Active("Castle") || stage.Active("Sunburst"));
        Assert.True(stage.Active("Queen"));

        stage.At(13.05f);
        stage.ReadDialog();
        Assert.True(stage.UntilRoom("scene_credits_1"), stage.E.LastRoomError);
    }
}
