using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// The rooms of the three area maps as their room files build them (all but the boss rooms, which check their own,
/// and the vault, whose elevator bay lies at the map's edge), and the training hall, each loaded into an engine with
/// the game-state record and played for a moment. Their doors, where the hero (or, in the vent, the Cat) arrives and
/// what the camera can show are checked room against room.
/// </summary>
public class AlphaRoomsTests
{
    private const float Tile = 16f;
    private static readonly string[] Rooms =
    {
        "scene_0", "scene_1", "scene_2", "scene_4", "scene_6", "scene_7", "scene_8", "scene_11", "scene_28", "scene_32",
        "scene_30", "scene_31", "scene_33", "scene_34", "scene_35", "scene_36", "scene_38", "scene_40", "scene_41",
        "scene_12", "scene_15", "scene_17", "scene_18", "scene_20", "scene_42", "scene_43", "scene_48", "scene_51", "scene_56", "scene_57", "scene_58",
    };
    private static readonly Content GameContent = new(TempContent.RealRoot);

    /// <summary>An engine over the game's rooms with the record made (as a run's first room makes it) and <paramref name="room"/> loaded.</summary>
    private static Engine Enter(string room, KeyValueStore store = null)
    {
        var e = new Engine(new TiledRoomSource(GameContent, GameCatalog.Behaviours), store ?? new KeyValueStore(), seed: 3, content: GameContent);
        RecordBootstrap.EnsureRecord(e);
        Assert.True(e.LoadRoomNow(room), e.LastRoomError);
        return e;
    }

    private static void Run(Engine e, int frames)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(1f / 60f);
    }

    /// <summary>The one who plays the room: the hero, or in a room played in the morph form, the Cat.</summary>
    private static SceneObject Player(Engine e) => e.Scene.Find("Hero") ?? e.Scene.Find("Cat");

    /// <summary>The hero says whether it stands; the Cat stands when it no longer falls.</summary>
    private static bool Standing(SceneObject player) =>
        player.Get<PlayerMovement>()?.standing ?? MathF.Abs(player.Get<Rigidbody>().Velocity.Y) < 0.01f;

    private sealed record Gate(string From, Vector2 Centre, string To, string Entry, bool ArriveLeft);

    private static List<Gate> GatesOf(Engine e) => e.Scene.Objects
        .Where(o => o.Get<GateBehavior>() != null)
        .Select(o =>
        {
            var g = o.Get<GateBehavior>();
            return new Gate(e.RoomName, o.Position + o.Get<BoxCollider>().offset, g.nextLevelName, g.nextLevelPosition, g.manualLeft);
        })
        .ToList();

    [Theory]
    [MemberData(nameof(GateRooms))]
    public void Each_room_describes_itself_and_starts_its_hero_standing_at_its_spawn(string room)
    {
        int number = int.Parse(room["scene_".Length..]);
        var e = Enter(room);
        var spawn = Player(e).Position;
        Run(e, 60);

        var details = e.Scene.Find("LevelDetails").Get<LevelDetails>();
        Assert.Equal((room, number), (details.currentSceneName, details.currentLevelNum));
        Assert.StartsWith("map_", details.currentMapName);
        var manager = e.Scene.Find("HeroesManager").Get<HeroesManager>();
        Assert.Same(e.Scene.FindEvenInactive("Hero"), manager.hero);
        // Every marker named like an entry point is in the list, or an exit naming it would place nobody.
        var markers = e.Scene.Objects.Where(o => o.Name.StartsWith("pos_")).Select(o => o.Name).Order().ToList();
        Assert.NotEmpty(markers);
        Assert.Equal(markers, manager.positions.Select(p => p.Name).Order());

        var hero = Player(e);
        Assert.True(Standing(hero));
        Assert.Equal(spawn.X, hero.Position.X, 0.01f);
        Assert.InRange(hero.Position.Y - spawn.Y, -0.5f, 0.5f);
    }

    public static TheoryData<string> GateRooms() => new(Rooms);

    /// <summary>
    /// The rooms whose view is checked: those with doors, the training hall (its exit is no door) and the command
    /// room (reached only by a fade, so it has no entry point of its own).
    /// </summary>
    public static TheoryData<string> ViewRooms() => new(Rooms.Append("scene_tutorial").Append("scene_23"));

    [Theory]
    [MemberData(nameof(GateRooms))]
    public void Every_exit_arrives_on_the_floor_of_the_next_room_facing_away_from_the_door_back(string room)
    {
        int number = Enter(room).Scene.Find("LevelDetails").Get<LevelDetails>().currentLevelNum;
        // The exits among these rooms; the rooms beyond check their own doors.
        var gates = GatesOf(Enter(room)).Where(g => Rooms.Contains(g.To)).ToList();
        Assert.NotEmpty(gates);
        foreach (var gate in gates)
        {
            // Exits name the entry point after the room they leave.
            Assert.Equal($"pos_{number}", gate.Entry);

            var store = new KeyValueStore();
            store.SetString("position", gate.Entry);
            store.SetInt("manualLeft", gate.ArriveLeft ? 1 : 0);
            var e = Enter(gate.To, store);
            var backs = GatesOf(e).Where(g => g.To == room).ToList();
            if (backs.Count == 0) continue;   // a door back still to be built (the room graph's pending ways)
            var back = Assert.Single(backs);
            var entry = e.Scene.Find(gate.Entry).Position;
            Run(e, 120);

            var hero = Player(e);
            string at = $"{room} -> {gate.To} at {gate.Entry}";
            Assert.True(e.RoomName == gate.To, $"{at}: the hero was sent on to {e.RoomName}");
            Assert.True(Standing(hero), $"{at}: the hero does not stand");
            Assert.True(MathF.Abs(hero.Position.X - entry.X) < 0.5f && MathF.Abs(hero.Position.Y - entry.Y) < 1f,
                $"{at}: the hero stands at {hero.Position}, the entry point is at {entry}");
            float away = MathF.Sign(entry.X - back.Centre.X);
            Assert.True(hero.LocalScale.X == away, $"{at}: the hero faces {hero.LocalScale.X}, the door back is on the other side");
        }
    }

    [Theory]
    [MemberData(nameof(ViewRooms))]
    public void The_view_around_every_place_the_hero_can_stand_shows_only_the_room_and_its_scenery(string room)
    {
        var e = Enter(room);
        var grid = e.Scene.Find("Platforms").Get<TileGrid>();
        var oneway = e.Scene.Find("Oneway").Get<TileGrid>();
        int w = grid.width, h = grid.height;
        float top = h * Tile;
        bool Solid(int c, int r) => c < 0 || r < 0 || c >= w || r >= h || grid.TileAt(c, r) != 0;
        bool Ground(int c, int r) => Solid(c, r) || oneway.TileAt(c, r) != 0;
        var exits = e.Scene.Objects.Where(o => o.Get<GateBehavior>() != null).Select(o =>
        {
            var box = o.Get<BoxCollider>();
            var centre = o.Position + box.offset;
            return (min: centre - box.size / 2, max: centre + box.size / 2);
        }).ToList();
        bool Exit(int c, int r)
        {
            var p = new Vector2((c + 0.5f) * Tile, top - (r + 0.5f) * Tile);
            return exits.Any(x => p.X > x.min.X && p.X < x.max.X && p.Y > x.min.Y && p.Y < x.max.Y);
        }

        // Every open cell the hero's spawn reaches without passing an exit.
        var spawn = Player(e).Position;
        var start = ((int)(spawn.X / Tile), (int)MathF.Floor((top - spawn.Y - 1f) / Tile));
        var seen = new HashSet<(int, int)> { start };
        var queue = new Queue<(int c, int r)>(new[] { start });
        var stands = new List<Vector2>();
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            if (Ground(c, r + 1)) stands.Add(new Vector2((c + 0.5f) * Tile, top - (r + 1) * Tile));
            foreach (var (nc, nr) in new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) })
                if (!Solid(nc, nr) && !Exit(nc, nr) && seen.Add((nc, nr))) queue.Enqueue((nc, nr));
        }
        Assert.True(stands.Count > 12, $"{room}: only {stands.Count} places to stand were found");

        // The camera shows 256 x 144 around a point on the hero's feet, or up to 40 units above or below them; it
        // trails the hero, so it never goes below the lowest place to stand nor above the highest.
        const float halfW = 128, halfH = 72, band = 40;
        float lowest = stands.Min(p => p.Y), highest = stands.Max(p => p.Y);
        foreach (var p in stands)
        {
            float camLow = MathF.Max(p.Y - band, lowest), camHigh = MathF.Min(p.Y + band, highest);
            Assert.True(p.X - halfW >= 0 && p.X + halfW <= w * Tile && camLow - halfH >= 0 && camHigh + halfH <= top,
                $"{room}: standing at {p}, the view reaches past the map's {w * Tile} x {top}");
        }
    }
}
