/*
 * Runs small rooms built in code through an engine and checks what the achievements client leaves
 * on disk. The helpers make a service object and a marker; entering a room and running one frame
 * lets the marker reach the award through the service object. Each test works in its own temporary
 * folder, and awards are read back through a new client, so they show what was saved and not what
 * the running client remembers. The last test goes through a whole game session instead of a
 * hand-made engine.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Store;
using Heliox.Tests.UI;
using Xunit;

namespace Heliox.Tests.Hud;

using Engine = Heliox.Platform.Engine;

/// <summary>The achievements awarded by the ending rooms' markers through the run's one service object.</summary>
public class AchievementAwardTests
{
    private static readonly ServiceSettings Settings = ServiceSettings.Read(
        """{ "achievements": { "success": "ACH_ESCAPED", "fail": "ACH_LOST_STATION" } }""", "test settings");

    private static SceneObject Services() { var o = new SceneObject("AchievementServices"); o.AddBehaviour<AchievementServices>(); return o; }

    /// <summary>
    /// The value is matched against the names in the settings: success leads to ACH_ESCAPED, while
    /// other has no entry there and must award nothing.
    /// </summary>
    private static SceneObject Marker(string value)
    {
        var o = new SceneObject("Achievement");
        o.AddBehaviour(new AchievementBehavior { value = value });
        return o;
    }

    [Fact]
    public void Each_achievement_is_written_once_however_often_its_room_is_entered_and_the_first_service_object_serves()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost { Achievements = new AchievementClient(folder.Path, Settings) };
        // Every room brings a service object of its own; only the title's stays.
        var rooms = new CodeRooms()
            .Add("title", s => s.Add(Services()))
            .Add("ending", s => { s.Add(Services()); s.Add(Marker("success")); })
            .Add("lost", s => { s.Add(Services()); s.Add(Marker("fail")); s.Add(Marker("other")); });
        var e = new Engine(rooms, host: host);
        Assert.True(e.LoadRoomNow("title"));
        // Kept so that the same reference can be compared after the next room has brought a
        // service object of its own.
        var first = AchievementServices.instance(e);
        string file = Path.Combine(folder.Path, AchievementClient.FileName);

        Assert.True(e.LoadRoomNow("ending"));
        e.RunFrame(1f / 60);
        Assert.Same(first, AchievementServices.instance(e));
        Assert.Single(e.Scene.Objects, o => o.Name == "AchievementServices");
        Assert.Equal(new[] { "ACH_ESCAPED" }, new AchievementClient(folder.Path, Settings).Unlocked);

        // Written in another hand: a second write would put it back in the client's own.
        const string byHand = """{"unlocked":["ACH_ESCAPED"]}""";
        File.WriteAllText(file, byHand);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(e.LoadRoomNow("ending"));
            e.RunFrame(1f / 60);
        }
        // The same ids in another layout would differ as text, so equality here shows that two
        // more entries caused no write; comparing the list of ids could not show that.
        Assert.Equal(byHand, File.ReadAllText(file));

        Assert.True(e.LoadRoomNow("lost"));
        e.RunFrame(1f / 60);
        // The earlier id stays in front of the new one, and the marker with the value other has
        // added nothing.
        Assert.Equal(new[] { "ACH_ESCAPED", "ACH_LOST_STATION" }, new AchievementClient(folder.Path, Settings).Unlocked);
        string written = File.ReadAllText(file);
        Assert.True(e.LoadRoomNow("lost"));
        e.RunFrame(1f / 60);
        Assert.Equal(written, File.ReadAllText(file));
        Assert.Single(e.Scene.Objects, o => o.Name == "AchievementServices");
    }

    [Fact]
    public void Without_the_title_s_service_object_or_an_achievements_client_nothing_is_awarded()
    {
        using var folder = new TempFolder();
        var rooms = new CodeRooms().Add("ending", s => s.Add(Marker("success")));
        // The client is present here, so the missing file can only come from the room having no
        // service object.
        var e = new Engine(rooms, host: new HeadlessHost { Achievements = new AchievementClient(folder.Path, Settings) });
        Assert.True(e.LoadRoomNow("ending"));
        e.RunFrame(1f / 60);
        Assert.False(File.Exists(Path.Combine(folder.Path, AchievementClient.FileName)));

        // A run that keeps no achievements (a benchmark) still plays its ending.
        var bench = new Engine(new CodeRooms().Add("ending", s => { s.Add(Services()); s.Add(Marker("success")); }));
        // No host is passed to this engine; getting through the load and one frame without an
        // exception is the whole check.
        Assert.True(bench.LoadRoomNow("ending"));
        bench.RunFrame(1f / 60);
    }

    [Fact]
    public void A_damaged_achievements_file_is_kept_aside_and_the_player_is_told()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder["save"]);
        string file = Path.Combine(folder["save"], AchievementClient.FileName);
        // Cut off inside a string, so it cannot be parsed as JSON.
        const string damaged = "{ \"unlocked\": [ \"ACH_ESC";
        File.WriteAllText(file, damaged);
        // The time ran out: the failure scene awards its achievement as it opens.
        var session = new GameSession(RunOptions.Parse(new[] { "--headless", "--room", "scene_fail_cutscene", "--save-dir", folder["save"] }), TextWriter.Null);
        try
        {
            session.RunFrame(1f / 60);
            Assert.Contains(session.Engine.Messages.History, m => m.Contains("cannot be read") && m.Contains(AchievementClient.FileName));
            Assert.Equal(damaged, File.ReadAllText(file + ".corrupt"));
            // The new file holds only the award made in this session; the damaged text lives on in
            // the .corrupt copy alone.
            Assert.Equal(new[] { "ACH_LOST_STATION" }, new AchievementClient(folder["save"], ServiceSettings.For(session.Engine.Content)).Unlocked);
        }
        finally { session.Shutdown(); }
    }
}
