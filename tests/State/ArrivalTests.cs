/*
 * Checks what happens as a room loads, by planting values in the store and the hero's record
 * beforehand and reading them back afterwards. The list of visited rooms is kept in the record,
 * while the current room number goes straight to the store. For the hero's placement the store
 * supplies an entry point's name and a side, and HeroesManager matches the name against its list
 * of positions.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.State;

/// <summary>Room arrival: the room number and first visits recorded by LevelDetails, the hero placed by HeroesManager.</summary>
public class ArrivalTests
{
    /// <summary>
    /// The room is added to its own area's list unless it is there already, the list is empty or
    /// the map is unknown. Entries are compared whole: "0,15,55" still gains a 5 although both 15
    /// and 55 contain that digit.
    /// </summary>
    [Theory]
    [InlineData("map_alpha", "visited_alpha", "0", "0,5")]
    [InlineData("map_alpha", "visited_alpha", "0,3", "0,3,5")]
    [InlineData("map_beta", "visited_beta", "0,15,55", "0,15,55,5")]
    [InlineData("map_gamma", "visited_gamma", "0,5,7", "0,5,7")]
    [InlineData("map_alpha", "visited_alpha", "", "")]
    [InlineData("map_none", "visited_alpha", "0", "0")]
    public void Entering_room_5_twice_records_it_once_in_its_area(string map, string field, string before, string after)
    {
        var rooms = new CodeRooms()
            .Add("scene_enter", StateRig.Room("scene_enter"))
            .Add("scene_5", StateRig.Room("scene_5", map, 5));
        var w = StateRig.Start(rooms, "scene_enter");
        // The field is looked up by name, so renaming it in HeroVariables breaks this test at run
        // time, not when compiling.
        var list = typeof(HeroVariables).GetField(field);
        list.SetValue(w.Record, before);
        // A number that neither room uses, so the 5 read later must come from the arrival.
        w.Store.SetInt("roomId", 99);

        w.Engine.LoadRoomNow("scene_5");
        Assert.Equal(after, list.GetValue(w.Record));
        Assert.Equal(5, w.Store.GetInt("roomId"));

        // Leaving and coming back makes a second arrival, which must leave the list as it was.
        w.Engine.LoadRoomNow("scene_enter");
        w.Engine.LoadRoomNow("scene_5");
        Assert.Equal(after, list.GetValue(w.Record));
        Assert.False(w.Store.HasKey(field), "a visit reaches the saved game only at a save");
    }

    [Fact]
    public void saveRoomId_can_be_called_again_by_a_scene_before_it_leaves()
    {
        var rooms = new CodeRooms().Add("scene_enter", _ => { }).Add("scene_4_unlock", StateRig.Room("scene_4_unlock", "map_alpha", 4));
        var w = StateRig.Start(rooms, "scene_enter");
        w.Record.visited_alpha = "0";
        w.Engine.LoadRoomNow("scene_4_unlock");
        // List and number are set back after the arrival, so the result below can only come from
        // the message sent by hand.
        w.Record.visited_alpha = "0,1";
        w.Store.SetInt("roomId", 1);
        w.Find("LevelDetails").Send("saveRoomId");
        Assert.Equal(("0,1,4", 4), (w.Record.visited_alpha, w.Store.GetInt("roomId")));
    }

    /// <summary>
    /// A saved side of 1 mirrors the hero to scale -1 and 0 leaves it at 1, but only if the entry
    /// point is found; otherwise he keeps the room's own (10, 10) and scale 1.
    /// </summary>
    public static TheoryData<string, int, Vector2, float> PlacementCases => new()
    {
        // saved position, saved manualLeft → where the hero stands, its horizontal scale
        { "", 1, new Vector2(10, 10), 1 },
        { "pos_b", 1, new Vector2(200, 20), -1 },
        { "pos_b", 0, new Vector2(200, 20), 1 },
        { "pos_a", 1, new Vector2(300, 30), -1 }, // two entry points bear the name: the last wins
        { "pos_zz", 1, new Vector2(10, 10), 1 },  // no such entry point: neither moved nor turned
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void The_hero_arrives_on_the_saved_entry_point_facing_the_saved_side(string position, int manualLeft, Vector2 expected, float scaleX)
    {
        var rooms = new CodeRooms().Add("scene_enter", _ => { }).Add("scene_b", ArrivalRoom);
        var w = StateRig.Start(rooms, "scene_enter");
        // Both values must be stored before the room loads, as the hero is placed on arrival.
        w.Store.SetString("position", position);
        w.Store.SetInt("manualLeft", manualLeft);

        w.Engine.LoadRoomNow("scene_b");
        w.Run(2);

        var hero = w.Find("Hero");
        Assert.Equal(expected, hero.Position);
        Assert.Equal(scaleX, hero.LocalScale.X);
        Assert.Equal(scaleX > 0, hero.Get<FaceDirection>().facingRight);
        // Placing the hero reads the saved name without clearing it.
        Assert.Equal(position, w.Store.GetString("position"));
        Assert.Same(w.Find("HeroVariables"), w.Find("HeroesManager").Get<HeroesManager>().variables);
    }

    /// <summary>A room whose HeroesManager comes before the hero, with three entry points (two named "pos_a").</summary>
    internal static void ArrivalRoom(Scene s)
    {
        SceneObject Marker(string name, float x, float y)
        {
            var m = new SceneObject(name) { LocalPosition = new Vector2(x, y) };
            s.Add(m);
            return m;
        }
        s.Add(StateRig.Details("scene_b", "map_alpha", 8));
        s.Add(StateRig.LocalFade());
        var managerObject = new SceneObject("HeroesManager");
        var manager = managerObject.AddBehaviour<HeroesManager>();
        var a = Marker("pos_a", 100, 20);
        var b = Marker("pos_b", 200, 20);
        var a2 = Marker("pos_a", 300, 30);
        var hero = StateRig.Hero(new Vector2(10, 10));
        manager.hero = hero;
        // List order matters: with two entries named "pos_a", the later one at (300, 30) is the
        // one expected.
        manager.positions = new List<SceneObject> { a, b, a2 };
        // Hero and positions are assigned before the manager joins the scene, so its references
        // are complete even though it is added ahead of the hero.
        s.AddMany(new[] { managerObject, hero });
    }
}
