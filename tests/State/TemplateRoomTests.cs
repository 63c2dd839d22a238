/*
 * Writes small rooms into a temporary content folder, loads them through the real engine and
 * checks what the templates produce once frames run. WriteRooms supplies the rooms that the two
 * play tests share, and Details writes the descriptor each of those rooms carries. The record
 * object has to outlive a room change, so these tests keep one reference and compare it by
 * identity after a load. Other values reach a room through the KeyValueStore, which must be filled
 * before the load that reads it. The remaining tests cover a template that cannot be loaded and a
 * soundness check of single templates.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Rooms;
using Xunit;
using static Heliox.Tests.Rooms.MapJson;

namespace Heliox.Tests.State;

/// <summary>
/// The record, the fades, the room descriptor, the hero placement and the camera as the room files place them:
/// rooms written with the game's own templates, loaded through the room reader and played.
/// </summary>
public class TemplateRoomTests
{
    /// <summary>
    /// The three values travel as behaviour fields on an object at the origin, so the names in the
    /// anonymous object must match the field names of LevelDetails exactly.
    /// </summary>
    private static object Details(int id, string scene, string map, int number) =>
        Point(id, "LevelDetails", 0, 0, "LevelDetails", Behaviour("LevelDetails", new { currentSceneName = scene, currentMapName = map, currentLevelNum = number }));

    /// <summary>
    /// Writes files only; nothing is loaded until a test asks the engine for a room by the name
    /// given here. Each room has its own LocalFadeCanvas, while only scene_enter places a
    /// HeroVariables object.
    /// </summary>
    private static void WriteRooms(TempContent c)
    {
        c.WriteRoom("scene_enter", Map(layers: new[]
        {
            Objects(
                Point(1, "HeroVariables", 0, 0, "HeroVariables"),
                Point(2, "LocalFadeCanvas", 0, 0, "LocalFadeCanvas"),
                Details(3, "scene_enter", "menu", 0)),
        }));
        c.WriteRoom("scene_intro_cutscene", Map(layers: new[]
        {
            Objects(Point(1, "LocalFadeCanvas", 0, 0, "LocalFadeCanvas"), Details(2, "scene_intro_cutscene", "story", 0)),
        }));
        // The hero is written at (64, 160), which is neither entry point: pos_1 lies at (32, 160)
        // and pos_4 at (480, 96). A hero found on an entry point was therefore moved there. With
        // no HeroVariables in this room, a record found after loading it must have been carried
        // in.
        c.WriteRoom("scene_0", Map(width: 32, height: 12, layers: new[]
        {
            Objects(
                Details(1, "scene_0", "map_alpha", 0),
                Point(2, "LocalFadeCanvas", 0, 0, "LocalFadeCanvas"),
                Point(3, "HeroesManager", 0, 0, "HeroesManager", Behaviour("HeroesManager", new { hero = 5, positions = "pos_1,pos_4" })),
                Point(4, "Main Camera", 0, 0, "MainCamera"),
                Point(5, "Hero", 64, 160, "", Prop("tag", "string", "Player"), Behaviour("FaceDirection", new { facingRight = true })),
                Point(6, "pos_1", 32, 160),
                Point(7, "pos_4", 480, 96)),
        }));
    }

    [Fact]
    public void A_new_game_from_template_rooms_plays_the_themes_fades_between_rooms_and_places_hero_and_camera()
    {
        using var c = new TempContent();
        WriteRooms(c);
        var store = new KeyValueStore();
        var e = new Heliox.Platform.Engine(c.Source(), store, content: c.Content);
        Assert.True(e.LoadRoomNow("scene_enter"), e.LastRoomError);
        e.RunFrame(1f / 60f);

        var record = e.Scene.Find("HeroVariables").Get<HeroVariables>();
        // The room file sets no fields on this object, so the clip and its looping can only come
        // from the template and the record's own code.
        Assert.Equal(("bgTitle", true, true), (record.backgroundMusic.clip?.Name, record.backgroundMusic.IsPlaying, record.backgroundMusic.loop));
        Assert.Equal(1, store.GetInt("gunActive"));
        var panel = e.Scene.FindEvenInactive("LocalFadeCanvas").FindChild("Panel");
        Assert.Equal(Color.Black, panel.Get<UIImage>().color);
        Assert.True(panel.ActiveInHierarchy);

        record.StartNewGame();
        int frames = 0;
        // The limit of 100 keeps a fade that never ends from hanging the test. The exact count of
        // 60 frames at 1/60 s pins the change of room to one second after StartNewGame.
        while (e.RoomName == "scene_enter" && frames < 100) { e.RunFrame(1f / 60f); frames++; }
        Assert.Equal(("scene_intro_cutscene", 60), (e.RoomName, frames));
        e.RunFrame(1f / 60f);
        Assert.Same(record, e.Scene.Find("HeroVariables").Get<HeroVariables>());
        Assert.Equal("bgMain", record.backgroundMusic.clip.Name);

        record.soundJump();
        Assert.Equal("jump", record.audio.clip.Name);

        // An exit of the intro chain asked for the entry point "pos_4", arriving facing left.
        store.SetString("position", "pos_4");
        // Both keys go in before the load because placement reads them while the room starts.
        // manualLeft has to win over the facingRight value written on the hero, which shows below
        // as a horizontal scale of -1.
        store.SetInt("manualLeft", 1);
        Assert.True(e.LoadRoomNow("scene_0"), e.LastRoomError);
        for (int i = 0; i < 2; i++) e.RunFrame(1f / 60f);
        var hero = e.Scene.Find("Hero");
        Assert.Equal((new Vector2(480, 96), -1f), (hero.Position, hero.LocalScale.X));
        Assert.Equal(hero.Position, e.Scene.Find("Main Camera").Position);
        Assert.Equal("alpha_intro", record.backgroundMusic.clip.Name);
        // Room number 0 is also what a missing key would read as by default, so -1 is passed as
        // the fallback to tell a stored 0 from no value.
        Assert.Equal(0, store.GetInt("roomId", -1));
        // Together with the two frames above this makes 72 frames, or 1.2 seconds, by which time
        // the fade must have switched its panel off.
        for (int i = 0; i < 70; i++) e.RunFrame(1f / 60f);
        Assert.False(e.Scene.FindEvenInactive("LocalFadeCanvas").FindChild("Panel").ActiveInHierarchy);
    }

    [Fact]
    public void A_run_started_in_another_room_gets_the_record_first_and_only_once()
    {
        using var c = new TempContent();
        WriteRooms(c);
        var store = new KeyValueStore();
        // A leftover value from an earlier run, which creating the record must reset to 0.
        store.SetInt("gametime", 77);
        var e = new Heliox.Platform.Engine(c.Source(), store, content: c.Content);

        var record = RecordBootstrap.EnsureRecord(e);
        // The second call has to hand back the existing record; a second instance would also break
        // the count by name further down.
        Assert.Same(record, RecordBootstrap.EnsureRecord(e));
        Assert.Equal(0, store.GetInt("gametime", -1));
        Assert.True(e.LoadRoomNow("scene_0"), e.LastRoomError);
        e.RunFrame(1f / 60f);

        Assert.Same(record, e.Scene.Find("HeroVariables").Get<HeroVariables>());
        Assert.Single(e.Scene.Objects, o => o.Name == "HeroVariables");
        Assert.Equal("alpha_intro", record.backgroundMusic.clip.Name);
        Assert.Equal("explode", record.explode.Name);
    }

    [Fact]
    public void A_broken_record_template_is_reported_with_its_file()
    {
        using var c = new TempContent();
        // Valid JSON with a theme name that does not exist, so the failure comes from resolving
        // the field and not from parsing the file.
        c.Write("templates/HeroVariables.json", "{ \"behaviours\": [ { \"class\": \"HeroVariables\", \"fields\": { \"bgMain\": \"no_such_theme\" } } ] }");
        var e = new Heliox.Platform.Engine(c.Source(), content: c.Content);
        var error = Assert.Throws<RoomLoadException>(() => RecordBootstrap.EnsureRecord(e));
        Assert.Contains("templates/HeroVariables.json", error.Message);
        Assert.Contains("no_such_theme", error.Message);
        // The failed load must not leave a half-built record in the scene.
        Assert.Empty(e.Scene.Objects);
    }

    [Theory]
    [InlineData("HeroVariables")]
    [InlineData("LevelDetails")]
    [InlineData("HeroesManager")]
    [InlineData("LocalFadeCanvas")]
    [InlineData("FadeCanvas")]
    [InlineData("MainCamera")]
    public void The_game_state_templates_are_sound(string template)
    {
        using var c = new TempContent();
        var problems = c.Source().CheckTemplate(template);
        // Joining the problems into the message makes a failing template list all its faults at
        // once.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Items));
    }
}
