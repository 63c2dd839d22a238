/*
 * Replays recorded input through a headless game session, one frame at a time, against an ordered
 * table of milestones. One index marks the milestone being waited for: its condition is polled
 * after the frame, its check runs on the frame where it first holds, and then the index moves on.
 * The loop stops when the table is used up or the recording and a short margin have run out, and
 * the last assertion names the milestone still missing. When an environment variable asks for it,
 * the bot first plays the route and writes the input file that the replay then reads.
 */
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Saves;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// A whole run on the game's own rooms, replayed from a recorded input file (inputs/playthrough.txt, recorded
/// by <see cref="PlaythroughBot"/>): from the title screen through a new game to the green key, a save at the
/// hub's station, the green lock, a death on the spike pit, and the continue at the station with the key still
/// owned. The run is headless with its own save folder; the milestones must come in order.
/// </summary>
public class PlaythroughTests
{
    private static string InputFile => Path.Combine(Path.GetDirectoryName(Content.FindRoot()), "tests", "Saves", "inputs", "playthrough.txt");

    /// <summary>A content folder other than the game's own, for trying out rooms before they are committed.</summary>
    private static string ContentDir => Environment.GetEnvironmentVariable("HELIOX_PLAYTHROUGH_CONTENT");

    /// <summary>
    /// A milestone without a Check only has to be reached.
    /// </summary>
    private sealed record Milestone(string What, Func<Engine, bool> Reached, Action<Engine> Check = null);

    /// <summary>
    /// Gives null while the scene has no HeroVariables; the conditions below then compare null with
    /// a value and come out false, so they keep waiting instead of throwing.
    /// </summary>
    private static HeroVariables Record(Engine e) => e.Scene.Find("HeroVariables")?.Get<HeroVariables>();
    private static bool Shown(Engine e, string name) => e.Scene.Find(name) != null;

    /// <summary>
    /// Order carries meaning here: scene_4 is awaited on the first visit, at the save and at the
    /// continue, and what separates them is the stored key, the death flag and the milestones
    /// already passed.
    /// </summary>
    private static readonly Milestone[] Milestones =
    {
        new("a new game", e => e.RoomName == "scene_intro_cutscene",
            e => Assert.Equal(("scene_0", "gun"), (e.Store.GetString("roomname"), e.Store.GetString("items")))),
        new("the start room", e => e.RoomName == "scene_0"),
        new("the hub", e => e.RoomName == "scene_4"),
        new("the vault", e => e.RoomName == "scene_9",
            e => Assert.True(e.Scene.FindEvenInactive("GreenKey").FindChild("Item").ActiveSelf)),
        new("the green key taken", e => Record(e)?.keyGreenActive == true,
            e => Assert.Equal(("gun,green_key", 0), (Record(e).inventory, e.Store.GetInt("keyGreenActive")))),
        new("the save at the hub", e => e.RoomName == "scene_4" && e.Store.GetInt("keyGreenActive") == 1,
            e =>
            {
                Assert.Equal(("scene_4", "gun,green_key"), (e.Store.GetString("roomname"), e.Store.GetString("items")));
                Assert.Equal(Record(e).totalHearts, Record(e).hearts);
            }),
        new("the green lock opened", e => Record(e)?.keyGreenUnlocked == true,
            e =>
            {
                Assert.Equal("scene_11", e.RoomName);
                Assert.False(e.Scene.FindEvenInactive("GreenLock").FindChild("Barrier").ActiveSelf);
                // The lock is open in the running record but not in the store, which is why the
                // continue below expects the key owned and the lock closed again.
                Assert.Equal(0, e.Store.GetInt("keyGreenUnlocked"));
            }),
        new("hurt on the spikes", e => e.RoomName == "scene_2" && Record(e)?.hearts < Record(e)?.totalHearts),
        new("the death", e => Record(e)?.death == true),
        new("the game-over screen", e => Shown(e, "GameOver")),
        new("the continue at the hub", e => e.RoomName == "scene_4" && Record(e)?.death == false,
            e =>
            {
                var hv = Record(e);
                Assert.Equal(("gun,green_key", true, false), (hv.inventory, hv.keyGreenActive, hv.keyGreenUnlocked));
                Assert.Equal((2, 2), (hv.hearts, hv.totalHearts));
            }),
        new("the hero back at the station", e => e.RoomName == "scene_4" && e.Scene.Find("Hero") != null && e.Time.FrameCount > 0,
            e =>
            {
                var hero = e.Scene.Find("Hero").Position;
                var station = e.Scene.Find("SaveStation").Position;
                // The distance is horizontal, up to 40 units to either side; height is not
                // compared.
                Assert.InRange(MathF.Abs(hero.X - station.X), 0, 40);
                Assert.False(e.Scene.Find("Hero").Get<PlayerMovement>().onhold);
            }),
    };

    [Fact]
    public void From_the_title_through_a_key_a_save_a_lock_and_a_death_to_a_continue_with_the_key_still_owned()
    {
        // Recording comes first, so a fresh recording must pass the replay in the same run.
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_PLAYTHROUGH") == "1") Record();

        var save = Directory.CreateTempSubdirectory("heliox-playthrough-");
        try
        {
            var session = new GameSession(new RunOptions { Headless = true, InputPath = InputFile, SaveDir = save.FullName, ContentDir = ContentDir },
                TextWriter.Null);
            long last = InputScript.Load(InputFile).LastFrame;
            int next = 0;
            // The extra 180 frames give three seconds at 60 frames a second for milestones that
            // come after the last recorded input.
            for (long frame = 0; frame < last + 180 && next < Milestones.Length; frame++)
            {
                session.RunFrame(1f / 60f);
                var m = Milestones[next];
                // At most one milestone passes per frame, so the next one is first looked at a
                // frame later.
                if (!m.Reached(session.Engine)) continue;
                m.Check?.Invoke(session.Engine);
                next++;
            }
            session.Shutdown();
            // The message is built even on success, when the index equals the table's length;
            // Math.Min then keeps it on the last entry instead of running past the end.
            Assert.True(next == Milestones.Length, $"the run never reached {Milestones[Math.Min(next, Milestones.Length - 1)].What}");
        }
        finally
        {
            save.Delete(recursive: true);
        }
    }

    /// <summary>Plays the route with the bot and records its input into the input file.</summary>
    private static void Record()
    {
        var save = Directory.CreateTempSubdirectory("heliox-record-");
        try
        {
            var session = new GameSession(new RunOptions { Headless = true, RecordPath = InputFile, SaveDir = save.FullName, ContentDir = ContentDir },
                TextWriter.Null);
            var bot = new PlaythroughBot(session.Engine);
            session.InputSource = bot;
            // 60 * 60 * 10 is 36,000 frames, ten minutes at 60 a second, which bounds a bot that
            // gets stuck.
            for (int frame = 0; frame < 60 * 60 * 10 && !bot.Done; frame++) session.RunFrame(1f / 60f);
            session.Shutdown();
            // Checked ahead of Done so that the bot's own reason is reported rather than the time
            // limit.
            Assert.True(bot.Failure == null, bot.Failure);
            Assert.True(bot.Done, "the bot did not finish its route in ten minutes of play");
        }
        finally
        {
            save.Delete(recursive: true);
        }
    }
}
