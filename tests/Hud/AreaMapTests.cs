/*
 * Starts rooms through the HUD rig, presses M and reads the map screen back by object path: sprite
 * names for the item slots, active pieces for the visited rooms. What the map shows comes from the
 * run record's item string, potion flags and visited lists, so those are in place before the key
 * press. One test starts no room at all and compares the map sheet and the templates with the room
 * and world files, cell by cell. The last class covers a separate holder behaviour that acts once
 * a record exists.
 */
using System.Numerics;
using System.Text.Json;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.Rooms;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>
/// The map screen of the generated rooms (the AreaMap under each room's HUD): the item slots, the visited rooms'
/// pieces of the room's area with the current one framed, and the pieces themselves checked against the room files.
/// </summary>
public class AreaMapTests
{
    private const string Slots = "AreaMap/Panel/Items/Slot";
    private const string Pieces = "AreaMap/Panel/Map/";

    private static string Picture(HudRig.World w, string path) => w.At(path).Get<UIImage>().sprite?.Name;

    /// <summary>
    /// Each row gives the item words, the number of potion levels owned and the expected pictures.
    /// The potion word shows the highest level owned, so 2 gives potion_2, and resist is drawn as
    /// gas_mask. With no words the slots stay empty even when three potion levels are owned.
    /// </summary>
    public static readonly TheoryData<string, int, string[]> ItemRows = new()
    {
        { "gun,potion,green_key", 2, ["gun", "potion_2", "green_key"] },
        { "", 3, [] },
        { "gun,potion", 0, ["gun", "empty"] },                                 // a potion word without a potion owned
        { "gun,potion,green_key,double_jump,blue_key,wall_slide,resist,disk", 3,
            ["gun", "potion_3", "green_key", "double_jump", "blue_key", "wall_slide", "gas_mask", "disk"] },
        { "gun,whip,potion", 1, ["gun", "empty", "potion_1"] },                // an unknown word keeps its place
    };

    [Theory]
    [MemberData(nameof(ItemRows))]
    public void Opening_the_map_fills_the_slots_from_the_items_in_order(string items, int potions, string[] shown)
    {
        var w = HudRig.Start(new CodeRooms(), "scene_4", setUp: r =>
        {
            // Levels are cumulative: 2 turns on the first two flags and leaves the third off.
            r.inventory = items;
            (r.potionLvlOneActive, r.potionLvlTwoActive, r.potionLvlThreeActive) = (potions >= 1, potions >= 2, potions >= 3);
        });
        w.Press(Key.M);
        Assert.True(w.Shown("AreaMap"));
        // Slot names count from 1. Slots past the expected list must show the empty picture, so a
        // row of two words also checks slots 3 to 8.
        for (int i = 0; i < 8; i++)
            Assert.Equal($"map:slot_{(i < shown.Length ? shown[i] : "empty")}_0", Picture(w, Slots + (i + 1)));
    }

    [Fact]
    public void After_a_continue_the_map_shows_the_saved_visits_of_the_area_and_frames_the_current_room()
    {
        var store = new KeyValueStore();
        // The store is filled only after this start, so the values below are what ContinueGame
        // finds, not what the first room began with.
        var w = HudRig.Start(new CodeRooms(), "scene_1", store);
        // What a save made in the hub after the street and the start room left in the store.
        store.SetInt(SaveKeys.FirstRun, 1);
        store.SetString(SaveKeys.RoomName, "scene_4");
        store.SetString(SaveKeys.Items, "gun");
        store.SetString(SaveKeys.VisitedAlpha, "0,1,4");
        store.SetString(SaveKeys.VisitedBeta, "0");
        store.SetString(SaveKeys.VisitedGamma, "0");
        w.Record.visited_alpha = "0,1,4,2,9"; // seen since, lost with the continue
        w.Record.ContinueGame();
        // The saved room is not there at once: frames are run until the room changes, and -1 would
        // mean that no change was seen.
        Assert.NotEqual(-1, w.RunUntilRoomChanges());
        w.Run(70);
        Assert.Equal("scene_4", w.Room);

        w.Press(Key.M);
        var shown = w.At("AreaMap").Get<PositionTracker>().positions.Where(p => p.ActiveInHierarchy).Select(p => p.Name);
        // Rooms 2 and 9 were only in the record before the continue, so their pieces must not
        // show.
        Assert.Equal(new[] { "map_0", "map_1", "map_4" }, shown.Order());
        Assert.Equal("ALPHA SECTOR", w.Text("AreaMap/Panel/Title"));
        var here = w.At(Pieces + "Here").Get<UIRect>();
        var hub = w.At(Pieces + "map_4").Get<UIRect>();
        // The frame reaches one unit past the piece on each side, hence position less 1 and size
        // plus 2.
        Assert.Equal((hub.position - Vector2.One, hub.size + 2 * Vector2.One), (here.position, here.size));

        // Closing hides the whole screen again.
        w.Press(Key.M);
        Assert.False(w.Shown("AreaMap"));
    }

    [Theory]
    [InlineData("map_alpha", "0,1,4")]
    [InlineData("map_beta", "0,4")]   // a list names rooms by number: the alpha map has pieces 0 and 4
    [InlineData("map_elsewhere", "")]  // any other name keeps the list it had, here none
    public void Only_the_pieces_of_the_areas_visited_list_are_revealed(string area, string revealed)
    {
        var w = HudRig.Start(new CodeRooms(), "scene_4", setUp: r => (r.visited_alpha, r.visited_beta) = ("0,1", "0,4"));
        // Set between the start and the key press, so that opening the map picks the visited list
        // by this name while the pieces remain those of the alpha room.
        w.At("AreaMap").Get<PositionTracker>().map_name = area;
        w.Press(Key.M);
        // Dropping the four characters of map_ leaves the room number, which is the form of the
        // expected string.
        var shown = w.At("AreaMap").Get<PositionTracker>().positions.Where(p => p.ActiveInHierarchy).Select(p => p.Name[4..]);
        Assert.Equal(revealed, string.Join(",", shown.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void A_beta_room_shows_the_beta_map_alone_with_the_rooms_seen_there()
    {
        // Room 33 is missing from the list given here, yet its piece is expected because entering
        // the room adds it. The 0 in the beta list reveals no piece, and the rooms of the alpha
        // list stay out.
        var w = HudRig.Start(new CodeRooms(), "scene_33", setUp: r => (r.visited_alpha, r.visited_beta) = ("0,1,4,2", "0,30,31"));
        w.Press(Key.M);
        var shown = w.At("AreaMap").Get<PositionTracker>().positions.Where(p => p.ActiveInHierarchy).Select(p => p.Name);
        Assert.Equal(new[] { "map_30", "map_31", "map_33" }, shown.Order(StringComparer.Ordinal));   // the camp itself, entered now
        Assert.Equal("BETA SECTOR", w.Text("AreaMap/Panel/Title"));
    }

    [Fact]
    public void Each_piece_is_its_rooms_playable_area_cell_for_cell_and_sits_where_the_world_puts_the_room()
    {
        string root = TempContent.RealRoot;
        using var sheet = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "sprites/map.json")));
        var (sw, _, px) = PngPixels.Read(Path.Combine(root, "sprites/map.png"));
        // Finds a piece's position in the area's template. The file name is built from the world's
        // name: in map_alpha the character at index 4 is raised to A and the rest follows, giving
        // MapAlpha.json.
        JsonElement Placed(string area, string piece)
        {
            using var template = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, $"templates/Map{char.ToUpper(area[4])}{area[5..]}.json")),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Clone is needed because the caller reads the element after the template document has
            // been disposed.
            return template.RootElement.GetProperty("children")[0].GetProperty("children").EnumerateArray()
                .First(c => c.GetProperty("name").GetString() == "Map").GetProperty("children").EnumerateArray()
                .First(c => c.GetProperty("name").GetString() == piece).GetProperty("behaviours")[0].GetProperty("fields").GetProperty("position").Clone();
        }

        int rooms = 0;
        foreach (var world in Directory.GetFiles(Path.Combine(root, "rooms"), "map_*.world"))
        {
            (int x, int y)? origin = null;
            using var wd = JsonDocument.Parse(File.ReadAllText(world));
            foreach (var entry in wd.RootElement.GetProperty("maps").EnumerateArray())
            {
                var file = entry.GetProperty("fileName").GetString();
                if (file.Contains("_bossfight")) continue;
                using var room = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "rooms", file)));
                var map = room.RootElement;
                int w = map.GetProperty("width").GetInt32(), h = map.GetProperty("height").GetInt32();
                var layers = map.GetProperty("layers").EnumerateArray().ToList();
                // One flag for each tile, row by row, so tile x,y sits at y * w + x; any tile
                // number other than 0 counts as solid.
                var solid = layers.First(l => l.GetProperty("name").GetString() == "Platforms").GetProperty("data").EnumerateArray().Select(c => c.GetUInt32() != 0).ToArray();
                // Single makes a room with no LevelDetails object, or with two, fail here rather
                // than be matched to a wrong piece.
                int number = layers.SelectMany(l => l.TryGetProperty("objects", out var o) ? o.EnumerateArray() : Enumerable.Empty<JsonElement>())
                    .Where(o => o.GetProperty("name").GetString() == "LevelDetails")
                    .Select(o => o.GetProperty("properties")[0].GetProperty("value").GetProperty("currentLevelNum").GetInt32()).Single();
                var frame = sheet.RootElement.GetProperty("frames").GetProperty($"map_{number}");
                int fx = frame.GetProperty("x").GetInt32(), fy = frame.GetProperty("y").GetInt32();
                // A piece leaves out 8 tiles on the left and right and 5 at the top and bottom: a
                // room of 40 by 30 tiles needs a frame of 24 by 20.
                Assert.Equal((w - 16, h - 10), (frame.GetProperty("w").GetInt32(), frame.GetProperty("h").GetInt32()));

                // Open cells and walls never share a colour; solid rock away from any open cell is not drawn.
                var open = new HashSet<uint>();
                var walls = new HashSet<uint>();
                for (int y = 0; y < h - 10; y++)
                    for (int x = 0; x < w - 16; x++)
                    {
                        // Here x and y count from the piece's corner. The frame's corner is added
                        // to reach the sheet, and 8 and 5 to reach the room, so cell 0,0 is tile
                        // 8,5.
                        uint p = px[(fy + y) * sw + fx + x];
                        bool isOpen = !solid[(y + 5) * w + x + 8];
                        // Looks at the cell and its eight neighbours within the playable area
                        // only, so an open tile in the border that is left out does not call for a
                        // wall beside it.
                        bool nearOpen = Enumerable.Range(-1, 3).Any(j => Enumerable.Range(-1, 3).Any(i =>
                            x + i >= 0 && y + j >= 0 && x + i < w - 16 && y + j < h - 10 && !solid[(y + j + 5) * w + x + i + 8]));
                        // The low byte of a pixel is tested as its opacity: 0 where nothing is
                        // drawn, 255 where the cell is fully drawn.
                        if (isOpen) open.Add(p);
                        else if (nearOpen) walls.Add(p);
                        else Assert.True((p & 0xFF) == 0, $"{file}: cell {x + 8},{y + 5} is rock, drawn on its piece");
                        if (isOpen || nearOpen) Assert.True((p & 0xFF) == 255, $"{file}: cell {x + 8},{y + 5} is missing from its piece");
                    }
                Assert.Empty(open.Intersect(walls));

                // Pieces are placed as the world places the rooms (one pixel a tile).
                var at = Placed(Path.GetFileNameWithoutExtension(world), $"map_{number}");
                var pos = (at[0].GetInt32() - entry.GetProperty("x").GetInt32() / 16, at[1].GetInt32() - entry.GetProperty("y").GetInt32() / 16);
                // The first room sets the area's offset and the later ones must match it. A room
                // at world x 320 lies at tile 20, so a piece at 50 gives 30; a room at 640 then
                // needs its piece at 70.
                origin ??= pos;
                Assert.True(origin == pos, $"{file}: its piece is at {at}, out of step with the world");
                rooms++;
            }
        }
        // Without a minimum, the loops would pass with nothing checked if no world file were
        // found.
        Assert.True(rooms >= 7);
    }
}

/// <summary>The map holder: nothing ever sets its flag, so its map is switched off once the record is known.</summary>
public class MapHolderTests
{
    [Fact]
    public void The_map_it_holds_is_hidden_once_the_record_is_found_and_left_alone_before()
    {
        // Starts without a record so that the holder's first frames find none; EnsureRecord
        // supplies it further down.
        var w = HudRig.Start(new CodeRooms().Add("scene_9", HudRig.HudRoom("scene_9", s =>
        {
            var holder = new SceneObject("MapHolder");
            var map = new SceneObject("HeldMap");
            s.Add(holder);
            s.Add(map);
            holder.AddBehaviour<mapBehavior>().map = map;
        })), "scene_9", withRecord: false);
        w.Run(3);
        Assert.True(w.Find("HeldMap").ActiveSelf);   // no record yet: nothing touched

        RecordBootstrap.EnsureRecord(w.Engine);
        w.Run(2);
        // Looked up among inactive objects too, since the map is expected to be switched off by
        // now.
        Assert.False(w.Engine.Scene.FindEvenInactive("HeldMap").ActiveSelf);
    }
}
