using System.Reflection;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// The world as the room files build it: every room of the three area maps is loaded, and its ways out (every
/// behaviour field that names a room: gates, elevators, bonfire warps, boss warps) make the room graph. Every way
/// out must lead to an existing room and, where it names one, to an entry point that room places the hero on.
/// Walked from the start room with the abilities gained in the order of the game, each item's room is reached
/// before the item is needed, and in the end every room of the maps is reached.
/// </summary>
public class RoomGraphTests
{
    private static readonly Content GameContent = new(TempContent.RealRoot);

    /// <summary>The rooms of the three area maps.</summary>
    private static readonly string[] Plan =
    {
        "scene_0", "scene_1", "scene_2", "scene_4", "scene_6", "scene_7", "scene_8", "scene_9", "scene_11", "scene_28", "scene_32",
        "scene_30", "scene_31", "scene_33", "scene_34", "scene_35", "scene_36", "scene_38", "scene_39", "scene_40", "scene_41",
        "scene_12", "scene_15", "scene_17", "scene_18", "scene_20", "scene_21", "scene_22", "scene_23", "scene_42", "scene_43",
        "scene_44", "scene_45", "scene_48", "scene_51", "scene_56", "scene_57", "scene_58",
    };

    /// <summary>Scene rooms off the maps whose ways out are checked too (the hub's unlock scene returns to the camp).</summary>
    private static readonly string[] Scenes = { "scene_4_unlock" };

    /// <summary>
    /// Ways the world plan has that are not built yet (a door stays a wall until the room behind it stands, or until
    /// the standing room's door is opened): walked as if they were there. Remove a line when its way is built.
    /// </summary>
    private static readonly (string From, string To)[] Pending =
    {
    };

    /// <summary>What a way needs beyond the gun: the key of its lock or shutter, or the ability its climb asks for.</summary>
    private static readonly Dictionary<(string, string), string[]> Needs = new()
    {
        [("scene_8", "scene_6")] = ["green_key"], [("scene_11", "scene_12")] = ["green_key"],
        [("scene_2", "scene_30")] = ["double_jump"], [("scene_43", "scene_56")] = ["double_jump"],
        [("scene_34", "scene_35")] = ["double_jump"], [("scene_34", "scene_38")] = ["double_jump"],
        [("scene_38", "scene_34")] = ["double_jump"],
        [("scene_56", "scene_48")] = ["blue_key", "wall_slide"], [("scene_28", "scene_32")] = ["blue_key"],
        [("scene_57", "scene_9")] = ["blue_key"], [("scene_9", "scene_57")] = ["blue_key"],
        [("scene_41", "scene_30")] = ["wall_slide"], [("scene_51", "scene_48")] = ["wall_slide"],
        [("scene_23", "scene_20")] = ["wall_slide"], [("scene_17", "scene_18")] = ["gas_mask"],
        // The hub's stair is under rubble until the camp's bonfire is lit: a shortcut back, never the way in.
        [("scene_4", "scene_33")] = ["the camp's bonfire"],
    };

    /// <summary>The items in the order the game hands them out; each must be reachable with the ones before it.</summary>
    private static readonly string[] Order = { "potion_lvl_one", "green_key", "double_jump", "blue_key", "wall_slide", "potion_lvl_three", "gas_mask" };

    private sealed record Way(string From, string To, string Entry, string What);

    private sealed class World
    {
        public readonly HashSet<string> Rooms = new();
        public readonly List<Way> Ways = new();
        public readonly Dictionary<string, HashSet<string>> Entries = new();
        public readonly Dictionary<string, string> ItemRoom = new();
    }

    private static readonly Lazy<World> Built = new(Build);

    private static World Build()
    {
        var w = new World();
        foreach (var room in Plan.Concat(Scenes))
        {
            var source = new TiledRoomSource(GameContent, GameCatalog.Behaviours);
            if (!source.Has(room)) continue;
            var e = new Engine(source, new KeyValueStore(), seed: 1, content: GameContent);
            RecordBootstrap.EnsureRecord(e);
            Assert.True(e.LoadRoomNow(room), e.LastRoomError);
            if (Plan.Contains(room)) w.Rooms.Add(room);
            var manager = e.Scene.FindEvenInactive("HeroesManager")?.Get<HeroesManager>();
            w.Entries[room] = manager?.positions.Where(p => p != null).Select(p => p.Name).ToHashSet() ?? new();
            foreach (var o in e.Scene.Objects)
                foreach (var b in o.Behaviours)
                {
                    if (b is ItemsManager items) w.ItemRoom[items.name] = room;
                    foreach (var f in b.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                    {
                        if (f.GetCustomAttribute<RoomNameAttribute>() == null || f.GetValue(b) is not string to || to.Length == 0) continue;
                        var entryField = b.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
                            .FirstOrDefault(g => g.GetCustomAttribute<EntryPointAttribute>()?.RoomField == f.Name);
                        w.Ways.Add(new Way(room, to, entryField?.GetValue(b) as string ?? "", $"{o.Name}'s {b.GetType().Name}.{f.Name}"));
                    }
                }
        }
        return w;
    }

    [Fact]
    public void Every_way_out_of_a_room_leads_to_a_room_that_exists_and_to_an_entry_point_it_places_the_hero_on()
    {
        var w = Built.Value;
        var source = new TiledRoomSource(GameContent, GameCatalog.Behaviours);
        Assert.Contains(w.Ways, x => x.From == "scene_33" && x.To == "scene_4_unlock");   // the bonfire's warp
        Assert.Contains(w.Ways, x => x.From == "scene_4_unlock" && x.To == "scene_33");   // and the scene's way back
        foreach (var way in w.Ways)
        {
            Assert.True(source.Has(way.To), $"{way.From}: {way.What} leads to '{way.To}', which does not exist");
            if (way.Entry.Length == 0 || !w.Entries.ContainsKey(way.To)) continue;
            Assert.True(w.Entries[way.To].Contains(way.Entry), $"{way.From}: {way.What} arrives at '{way.Entry}', which {way.To} does not list");
        }
        // A way the plan still waits for is not there yet; once it is, its line comes out of the pending list.
        foreach (var (from, to) in Pending)
            Assert.False(w.Ways.Any(x => x.From == from && x.To == to), $"{from} -> {to} is built now: remove it from the pending ways");
    }

    private static HashSet<string> Reach(World w, ICollection<string> owned)
    {
        var edges = w.Ways.Select(x => (x.From, x.To)).Concat(Pending).ToList();
        var seen = new HashSet<string> { "scene_0" };
        var todo = new Queue<string>(seen);
        while (todo.Count > 0)
        {
            var at = todo.Dequeue();
            foreach (var (from, to) in edges)
            {
                if (from != at || seen.Contains(to) || !Plan.Contains(to)) continue;
                if (Needs.TryGetValue((from, to), out var need) && !need.All(owned.Contains)) continue;
                seen.Add(to);
                todo.Enqueue(to);
            }
        }
        return seen;
    }

    [Fact]
    public void Walked_from_the_start_each_item_is_reached_with_the_ones_before_it_and_in_the_end_every_room()
    {
        var w = Built.Value;
        var owned = new List<string>();
        foreach (var item in Order)
        {
            Assert.True(w.ItemRoom.TryGetValue(item, out var room), $"no room holds the {item}");
            var reach = Reach(w, owned);
            Assert.True(reach.Contains(room), $"the {item} in {room} is out of reach with {string.Join(", ", owned.DefaultIfEmpty("the gun"))}");
            owned.Add(item);
        }
        Assert.Equal(Plan.Order(), Reach(w, owned).Where(Plan.Contains).Order());
        // And without the double jump the beta area is closed; without the mask the research labs are.
        Assert.DoesNotContain("scene_30", Reach(w, ["potion_lvl_one", "green_key"]));
        Assert.DoesNotContain("scene_18", Reach(w, Order.Where(i => i != "gas_mask").ToList()));
    }
}
