using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>A new game through the real intro rooms: the opening, its second part, then the first room and its cutscene.</summary>
public class IntroFlowTests
{
    // Where the title screen starts a game: the record's fade.
    private static CodeRooms TitleRoom() => new CodeRooms().Add("scene_title", s => s.Add(StateRig.LocalFade(0f)));

    [Fact]
    public void A_new_game_plays_the_opening_then_its_second_part_then_the_first_room_s_cutscene_once()
    {
        var content = new Content(Content.FindRoot());
        // scene_title comes from code and the other rooms from the game's content; the two sources
        // are joined so that one engine can load both.
        var rooms = new RoomSources(new TiledRoomSource(content, GameCatalog.Behaviours), TitleRoom());
        var keys = new ScriptedKeys();
        var engine = new Heliox.Platform.Engine(rooms, new KeyValueStore(), seed: 7, content: content) { InputSource = keys };
        var run = new Run(engine, keys);
        engine.Scene.Add(StateRig.Record());
        Assert.True(engine.LoadRoomNow("scene_title"), engine.LastRoomError);
        run.Frames(1);
        // Starting the game begins a fade rather than an immediate load, so the room is awaited
        // for up to 120 frames, 2 s.
        run.Record.StartNewGame();
        Assert.True(run.UntilRoom("scene_intro_cutscene", 120), engine.LastRoomError);

        // The opening: the station in orbit, 3 s after the room opens, typed from its page file.
        var opening = CutscenePages.Load(content, "cutscene_intro");
        // The waits bracket the moment: 174 frames are short of the 180 that make 3 s, and 12 more
        // reach 186.
        run.Seconds(2.9f);
        Assert.False(run.Dialog.ActiveInHierarchy);
        run.Seconds(0.2f);
        Assert.True(run.Dialog.ActiveInHierarchy);
        Assert.Equal("story:panel_0", run.PictureSprite);
        run.Seconds(1.5f);
        // The text shown must be a beginning of page one. An empty text would pass that too, hence
        // the check after it.
        Assert.StartsWith(run.Text, opening[0]);
        Assert.NotEqual("", run.Text);
        run.ReadToEnd();
        Assert.True(run.Record.cutscene_intro);
        Assert.True(run.UntilRoom("scene_intro_second_cutscene", 120), engine.LastRoomError);

        // The second part, 1 s after its room opens.
        run.Seconds(0.9f);
        Assert.False(run.Dialog.ActiveInHierarchy);
        run.Seconds(0.2f);
        Assert.True(run.Dialog.ActiveInHierarchy);
        Assert.Equal("story:panel_3", run.PictureSprite);
        run.ReadToEnd();
        Assert.True(run.Record.cutscene_intro_sec);
        Assert.True(run.UntilRoom("scene_0", 120), engine.LastRoomError);

        // The first room's own cutscene, once; the hero stands still meanwhile.
        run.Seconds(1.1f);
        Assert.True(run.Dialog.ActiveInHierarchy);
        var hero = engine.Scene.Find("Hero");
        Assert.True(hero.Get<PlayerMovement>().onhold);
        float x = hero.Position.X;
        // The same 30 frames of Right are held before and after the reading. Standing still the
        // first time and moving more than 10 the second shows that it was the hold, and not a wall
        // or a lost key, that stopped the hero.
        run.Hold(Key.Right, 30);
        Assert.Equal(x, hero.Position.X, 0.01f);
        run.ReadToEnd();
        Assert.True(run.Record.cutscene_0);
        Assert.False(hero.Get<PlayerMovement>().onhold);
        x = hero.Position.X;
        run.Hold(Key.Right, 30);
        Assert.True(hero.Position.X > x + 10, $"the released hero runs ({x} to {hero.Position.X})");
        run.Seconds(3);
        Assert.False(run.Dialog.ActiveInHierarchy);
    }

    /// <summary>Frames, keys and lookups for one engine.</summary>
    private sealed class Run
    {
        private readonly Heliox.Platform.Engine engine;
        private readonly ScriptedKeys keys;

        public Run(Heliox.Platform.Engine engine, ScriptedKeys keys) { this.engine = engine; this.keys = keys; }

        public HeroVariables Record => engine.Scene.Find("HeroVariables").Get<HeroVariables>();
        /// <summary>
        /// Looked up anew on each read because a room change replaces the box, and among inactive
        /// objects because it is hidden until its cutscene shows.
        /// </summary>
        public SceneObject Dialog => engine.Scene.FindEvenInactive("DialogBox");
        public string Text => Dialog.FindChild("Text").Get<UIText>().ShownText;
        /// <summary>
        /// Gives null when there is no Picture or it has no sprite, so a wrong room fails the
        /// comparison instead of throwing; the Cutscene object itself must exist.
        /// </summary>
        public string PictureSprite => engine.Scene.FindEvenInactive("Cutscene").FindChild("Picture")?.Get<UIImage>().sprite?.Name;

        public void Frames(int n) { for (int i = 0; i < n; i++) engine.RunFrame(StateRig.Frame); }
        /// <summary>
        /// Rounding keeps a product that falls just below a whole number from losing a frame.
        /// </summary>
        public void Seconds(float s) => Frames((int)MathF.Round(s * 60));

        public void Hold(Key key, int frames)
        {
            // The key is set for exactly the frames that are then run, so no press is left over
            // for a later step.
            for (int i = 1; i <= frames; i++) keys.Press(engine.Time.FrameCount + i, key);
            Frames(frames);
        }

        /// <summary>
        /// Returns true without running a frame if the room is already current, and false at the
        /// limit, so the caller can report the engine's last room error.
        /// </summary>
        public bool UntilRoom(string room, int limit)
        {
            for (int i = 0; i < limit && engine.RoomName != room; i++) Frames(1);
            return engine.RoomName == room;
        }

        public void ReadToEnd()
        {
            // Presses in the box's first second are not taken, which uses up about 30 of the 60
            // rounds at two frames each; the rest must be enough for the pages.
            for (int i = 0; i < 60 && Dialog.ActiveInHierarchy; i++)
            {
                keys.Press(engine.Time.FrameCount + 1, Key.Space);
                Frames(2);
            }
            Assert.False(Dialog.ActiveInHierarchy, "the dialog box did not close");
        }
    }
}
