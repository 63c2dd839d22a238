/*
 * Feeds MusicTable small settings files written into a TempContent folder, then checks both the
 * entries that come back from MusicTable.For and the lines caught by LogCapture. The log capture
 * is opened before the first lookup in each test, because the lookups are what the messages are
 * checked after. One test mixes good and bad entries in a readable file, and the other covers a
 * file that cannot be parsed and one that is absent.
 */
using Heliox.Game;
using Heliox.Tests.Rooms;
using Heliox.Tests.UI;
using Xunit;

namespace Heliox.Tests.State;

/// <summary>The room-to-music table is content: a bad entry is named and left out, the good ones still play.</summary>
[Collection(LogLines.Name)]
public class MusicTableFileTests
{
    [Fact]
    public void Bad_entries_are_reported_with_the_file_and_value_and_the_rest_of_the_table_holds()
    {
        using var log = new UIWorld.LogCapture();
        using var c = new TempContent();
        c.Write(MusicTable.SettingsFile, """
            { "rooms": [
                { "rule": "area", "theme": "beta", "rooms": ["scene_30", "scene_30"] },
                { "rule": "area", "theme": "delta", "rooms": ["scene_31"] },
                { "rule": "loud", "rooms": ["scene_32"] },
                { "rule": "bossRoom", "rooms": ["scene_39_bossfight"] },
                { "rule": "fadeOut", "rooms": ["scene 45"] },
                { "rule": "bossRoom", "boss": "larva", "rooms": ["scene_39_bossfight"] }
            ] }
            """);
        // Entry is compared by value, so the parts that are left out here must hold their defaults
        // too.
        Assert.Equal(new MusicTable.Entry(MusicTable.Rule.Area, MusicTable.Theme.Beta), MusicTable.For(c.Content, "scene_30"));
        // This room is named twice in the file, in rooms[3] without a boss and in rooms[5] with
        // one. The rejected entry must not claim the room, or the later valid one would count as a
        // duplicate.
        Assert.Equal(new MusicTable.Entry(MusicTable.Rule.BossRoom, Boss: MusicTable.Boss.Larva), MusicTable.For(c.Content, "scene_39_bossfight"));
        // Keep is the answer for a room whose entry was left out, the same as for a room nobody
        // listed.
        Assert.Equal(MusicTable.Rule.Keep, MusicTable.For(c.Content, "scene_31").Rule);
        Assert.Equal(MusicTable.Rule.Keep, MusicTable.For(c.Content, "scene_32").Rule);
        foreach (var line in new[]
        {
            "settings/music.json: rooms[0]: room 'scene_30' is listed twice; the first entry holds",
            "settings/music.json: rooms[1]: \"theme\" is \"delta\", not one of title, main, alpha, beta, gamma, gammaInside, research; the entry is left out",
            "settings/music.json: rooms[2]: \"rule\" is \"loud\", not one of",
            "settings/music.json: rooms[3]: \"boss\" is missing; the entry is left out",
            "settings/music.json: rooms[4]: '\"scene 45\"' is not a room name",
        })
            Assert.True(log.Has(line), line + "\n" + string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_missing_or_broken_file_is_reported_once_and_every_room_keeps_its_music()
    {
        using var log = new UIWorld.LogCapture();
        using var broken = new TempContent();
        // The JSON stops inside the array, so no part of the table can be used.
        broken.Write(MusicTable.SettingsFile, "{ \"rooms\": [ ");
        Assert.Equal(MusicTable.Rule.Keep, MusicTable.For(broken.Content, "scene_0").Rule);
        Assert.Equal(MusicTable.Rule.Keep, MusicTable.For(broken.Content, "scene_4").Rule);
        // Two lookups have run by now, yet one line is expected: the failed read must not be
        // reported again for each room asked about.
        Assert.Single(log.Lines, l => l.Contains("settings/music.json: cannot be read"));

        using var missing = new TempContent();
        File.Delete(missing.PathOf(MusicTable.SettingsFile));
        Assert.Equal(MusicTable.Rule.Keep, MusicTable.For(missing.Content, "scene_0").Rule);
        Assert.True(log.Has("settings/music.json: missing; every room keeps the music it inherits"));
    }
}
