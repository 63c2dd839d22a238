/*
 * Writes a damaged content file into a temporary folder and checks how the problem is reported, by
 * RoomChecker.Check and by a running engine's message history. The checker's lines put dashes
 * between the file and the problem; the engine's messages do not. The engine tests also pin down
 * what survives: the current room stays when the next one cannot load, and a broken sound index
 * costs sounds but not the room.
 */
using Heliox.Game;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.Rooms;

/// <summary>Damaged sprite, sound, font, animation and settings files: a "file: problem" line from the checker and in the game, never an exception.</summary>
public class DamagedContentTests
{
    /// <summary>
    /// Half of a JSON object lacks its closing brace, so the result cannot be parsed.
    /// </summary>
    private static string Cut(string text) => text[..(text.Length / 2)];

    /// <summary>
    /// Each row is a file, a function from its present text to the damaged text, and the start of
    /// the line the checker must print. Beyond broken syntax there is JSON that parses but has a
    /// wrong type, lacks a needed value or names a path climbing out of the content folder.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damage => new()
    {
        { "sprites/hero.json", Cut, "sprites/hero.json: -: -: not valid JSON" },
        { "sprites/hero.json", _ => "{\"image\": \"hero.png\", \"frames\": {\"a\": {\"x\": \"left\"}}}", "sprites/hero.json: -: -: a value has the wrong type" },
        { "sprites/hero.json", _ => "{\"frames\": {}}", "sprites/hero.json: -: -: a value the file needs is missing" },
        { "sprites/hero.json", _ => "{\"image\": \"../../../etc/passwd\", \"frames\": {}}", "sprites/hero.json: -: -: content path" },
        { "sounds/sounds.json", Cut, "sounds/sounds.json: -: -: not valid JSON" },
        { "sounds/sounds.json", _ => "{\"jump\": {\"file\": \"../../x.wav\"}}", "sounds/sounds.json: -: -: the sound 'jump' names sounds/../../x.wav, which is outside the content folder" },
        { "fonts/pixel.json", Cut, "fonts/pixel.json: -: -: not valid JSON" },
        { "anims/hero.anim.json", Cut, "anims/hero.anim.json: -: -: not valid JSON" },
        { "anims/hero.anim.json", _ => "{\"states\": 3}", "anims/hero.anim.json: -: -: " },
        { "settings/graphics.json", Cut, "settings/graphics.json: -: -: not valid JSON" },
    };

    [Theory, MemberData(nameof(Damage))]
    public void The_checker_names_a_damaged_file_once(string file, Func<string, string> damage, string line)
    {
        using var c = WithAllContent();
        c.Write(file, damage(File.ReadAllText(c.PathOf(file))));
        var (lines, summary) = RoomChecker.Check(new Content(c.Root), RoomRules.ForChecker(TempContent.Catalog));
        // Just one line may start this way, however many readers come across the file; lines about
        // other consequences are allowed.
        Assert.Single(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain("no problems", summary);
    }

    [Fact]
    public void A_room_drawing_from_a_damaged_sheet_refuses_to_load_and_the_player_is_told()
    {
        using var c = WithAllContent();
        c.WriteRoom("good", Map(layers: new[] { Objects(Point(1, "Keeper", 0, 0)) }));
        c.WriteRoom("next", Map(layers: new[] { Objects(Point(1, "Thing", 0, 0, "", Behaviour("RoomProbe", new { sprite = "hero:idle_0" }))) }));
        c.Write("sprites/hero.json", Cut(File.ReadAllText(c.PathOf("sprites/hero.json"))));
        // The sheet is already damaged, yet this room loads because nothing in it draws from the
        // sheet.
        var e = c.Load("good");

        // True means the request was taken, not that the room is loaded: the attempt comes with
        // the next frame, and its failure leaves the engine in the old room.
        Assert.True(e.LoadRoom("next"));
        e.RunFrame(1 / 60f);

        Assert.Equal("good", e.RoomName);
        Assert.NotNull(e.Scene.Find("Keeper"));
        Assert.Contains(e.Messages.History, m => m.StartsWith("sprites/hero.json: not valid JSON", StringComparison.Ordinal));
        Assert.Contains(e.Messages.History, m => m.StartsWith("cannot load room 'next'", StringComparison.Ordinal));
        Assert.Null(e.Content.GetClip("nothing"));
    }

    [Fact]
    public void With_a_damaged_sound_index_rooms_still_load_and_play_silent()
    {
        using var c = WithAllContent();
        c.WriteRoom("r", Map(layers: new[] { Objects(Point(1, "Thing", 0, 0, "", Behaviour("RoomProbe", new { clip = "jump" }))) }));
        // The text stops inside the entry, so not even 'jump' is available.
        c.Write("sounds/sounds.json", "{\"jump\": {\"length\": 0.5");
        var e = c.Load("r");
        Assert.Null(e.Scene.Find("Thing").Get<RoomProbe>().clip);
        Assert.Contains(e.Messages.History, m => m.StartsWith("sounds/sounds.json: not valid JSON", StringComparison.Ordinal));
        var (lines, _) = RoomChecker.Check(new Content(c.Root), Heliox.Game.RoomRules.ForChecker(TempContent.Catalog));
        // The missing clip follows from the damaged index, which has its own line, so it must not
        // be blamed on the room as well.
        Assert.DoesNotContain(lines, l => l.Contains("no sound clip"));
    }

    [Fact]
    public void A_damaged_sound_index_keeps_the_sounds_before_the_damage()
    {
        using var c = WithAllContent();
        // Well-formed JSON this time: 'jump' is read before the bad length of 'land' is reached,
        // and is kept.
        c.Write("sounds/sounds.json", "{\"jump\": {\"length\": 0.5}, \"land\": {\"length\": \"long\"}}");
        var content = new Content(c.Root);
        Assert.NotNull(content.GetClip("jump"));
        Assert.Null(content.GetClip("land"));
        Assert.StartsWith("a value has the wrong type", content.Problems["sounds/sounds.json"]);
    }

    /// <summary>
    /// Adds the real anims and fonts to the temporary content, so that every row of Damage has a
    /// file to spoil. The caller owns the result and disposes it.
    /// </summary>
    private static TempContent WithAllContent()
    {
        var c = new TempContent();
        foreach (var folder in new[] { "anims", "fonts" })
        {
            // File.Copy does not create folders, so this has to come first.
            Directory.CreateDirectory(c.PathOf(folder));
            foreach (var f in Directory.GetFiles(Path.Combine(TempContent.RealRoot, folder)))
                File.Copy(f, c.PathOf($"{folder}/{Path.GetFileName(f)}"));
        }
        return c;
    }
}
