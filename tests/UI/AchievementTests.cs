/*
 * Checks that AchievementClient keeps unlocked identifiers in a file under the save folder, and
 * that ServiceSettings turns JSON into achievement identifiers and a logo path. To test what was
 * saved rather than what is in memory, a test builds a second client on the same folder and
 * queries that one. xUnit creates the class anew for each test case, so each case has its own
 * folder and Dispose clears it afterwards.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

/// <summary>
/// Classes sharing this collection run one after another, which keeps their log lines out of each
/// other's LogCapture.
/// </summary>
[Collection(LogLines.Name)]
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the folder does not exist until a client saves or a test creates
    /// it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heliox-ach-" + Guid.NewGuid().ToString("N"));
    private static readonly ServiceSettings Settings = ServiceSettings.Read(
        """{ "achievements": { "success": "ACH_ESCAPED", "fail": "ACH_LOST_STATION" } }""", "test settings");

    public void Dispose()
    {
        // A case that saves nothing leaves no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string FilePath => Path.Combine(folder, AchievementClient.FileName);

    [Fact]
    public void Unlocks_survive_a_reload()
    {
        int asked = 0;
        var client = new AchievementClient(() => { asked++; return folder; }, Settings);
        Assert.Equal(0, asked);                                  // the save folder is asked for on first use only
        Assert.False(client.IsUnlocked("ACH_ESCAPED"));
        Assert.True(client.Unlock("ACH_ESCAPED"));
        Assert.True(client.Unlock("ACH_ESCAPED"));               // again: still unlocked, nothing changes
        Assert.True(client.UnlockNamed("fail"));
        // One query and three unlocks have asked for the folder once, so the client holds on to
        // the answer.
        Assert.Equal(1, asked);

        var reloaded = new AchievementClient(folder, Settings);
        Assert.True(reloaded.IsUnlocked("ACH_ESCAPED"));
        Assert.True(reloaded.IsUnlocked("ACH_LOST_STATION"));
        Assert.Equal(new[] { "ACH_ESCAPED", "ACH_LOST_STATION" }, reloaded.Unlocked);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("ACH_NOT_OURS")]
    [InlineData("success")]      // a name, not an identifier
    [InlineData("")]
    public void Unknown_identifiers_are_refused_and_nothing_is_written(string id)
    {
        using var log = new UIWorld.LogCapture();
        var client = new AchievementClient(folder, Settings);
        Assert.False(client.Unlock(id));
        Assert.False(client.IsUnlocked(id));
        Assert.False(File.Exists(FilePath));
        Assert.True(log.Has($"'{id}' is not an achievement of this game"));
        Assert.False(client.UnlockNamed("no_such_name"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "unlocked": "ACH_ESCAPED" }""")]
    [InlineData("""{ "unlocked": [ 3 ] }""")]
    public void A_file_that_cannot_be_read_is_moved_aside_not_overwritten(string broken)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, broken);
        // With the name .corrupt already taken, the broken file has to go to .corrupt1, and the
        // earlier copy stays as it was.
        File.WriteAllText(FilePath + ".corrupt", "an earlier one");
        using var log = new UIWorld.LogCapture();

        var client = new AchievementClient(folder, Settings);
        Assert.False(client.IsUnlocked("ACH_ESCAPED"));
        Assert.Equal(broken, File.ReadAllText(FilePath + ".corrupt1"));
        Assert.Equal("an earlier one", File.ReadAllText(FilePath + ".corrupt"));
        Assert.True(log.Has("cannot be read"));

        // The move leaves the path free: the client carries on with nothing unlocked, and what it
        // saves next can be read again.
        Assert.True(client.Unlock("ACH_ESCAPED"));
        Assert.True(new AchievementClient(folder, Settings).IsUnlocked("ACH_ESCAPED"));
    }

    [Fact]
    public void Identifiers_the_settings_do_not_know_are_kept_on_save()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, """{ "unlocked": ["ACH_FROM_A_LATER_GAME"] }""");
        var client = new AchievementClient(folder, Settings);
        Assert.True(client.Unlock("ACH_ESCAPED"));
        // ACH_ESCAPED is expected first although the other identifier was in the file before it.
        Assert.Equal(new[] { "ACH_ESCAPED", "ACH_FROM_A_LATER_GAME" }, new AchievementClient(folder, Settings).Unlocked);
    }

    [Theory]
    [InlineData("""{ "logoVideo": "video/intro", "achievements": { "win": "ACH_W" } }""", "video/intro", "ACH_W", null)]
    [InlineData("""{ "achievements": { "win": "" } }""", "video/logo", null, "achievement \"win\" has no identifier")]
    [InlineData("""[ 1, 2 ]""", "video/logo", null, "the file is not a JSON object")]
    [InlineData("""{ "logoVideo": 5 }""", "video/logo", null, "\"logoVideo\" is not text")]
    public void Settings_are_read_or_reported_with_the_defaults_kept(string json, string logo, string win, string problem)
    {
        using var log = new UIWorld.LogCapture();
        var s = ServiceSettings.Read(json, "services.json");
        Assert.Equal(logo, s.LogoVideo);
        // A name that is absent or has an empty identifier gives null, not an exception.
        Assert.Equal(win, s.AchievementId("win"));
        if (problem != null) Assert.True(log.Has("services.json: " + problem));
    }

    [Fact]
    public void The_game_settings_name_both_endings()
    {
        // Reads the settings through Content instead of inline JSON, so a changed identifier there
        // fails here.
        var s = ServiceSettings.For(new Content(UIWorld.RealContent));
        Assert.Equal("ACH_ESCAPED", s.AchievementId("success"));
        Assert.Equal("ACH_LOST_STATION", s.AchievementId("fail"));
    }
}
