using Heliox.Tests.Bosses;
using Xunit;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// The critical path's later legs, each a recorded input file replayed headless through the program shell from
/// the save the previous leg's run wrote (saves/&lt;leg&gt;.json): a leg's test checks the room, items and flags
/// at its end, and that the store its run wrote is the next leg's shipped save, so the legs chain without a gap.
/// Re-record a leg after a room on it changed: <c>HELIOX_RECORD_LEGS=c dotnet test --filter CriticalPath</c>.
/// </summary>
public class CriticalPathTests
{
    public static string SavePath(string leg) => Path.Combine(Path.GetDirectoryName(Heliox.Platform.Content.FindRoot())!, "tests", "Playthrough", "saves", leg + ".json");

    /// <summary>
    /// Records a leg when HELIOX_RECORD_LEGS names it: the bot walks it with one seed of timing dice per room, and
    /// where the hero gets hurt the room's seed moves on and the leg is played again up to there.
    /// </summary>
    private static void RecordIfAsked(string leg, int frames, Func<Heliox.Platform.Engine, IReadOnlyList<int>, RouteBot> bot)
    {
        if (Environment.GetEnvironmentVariable("HELIOX_RECORD_LEGS")?.Contains(leg) != true) return;
        // HELIOX_LEG_SEEDS (the seeds a run printed) starts the search where it ended.
        var seeds = (Environment.GetEnvironmentVariable("HELIOX_LEG_SEEDS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        string input = Heliox.Tests.Game.PlaythroughRig.InputFile($"leg_{leg}.txt"), store = File.ReadAllText(SavePath(leg));
        string trace = Path.Combine(Path.GetTempPath(), $"leg_{leg}.trace.jsonl"), end = Path.Combine(Path.GetTempPath(), $"leg_{leg}.end.json");
        for (int attempt = 0; ; attempt++)
        {
            RouteBot played = null;
            var (done, state) = FightRecording.Attempt(input, store, frames, e => played = bot(e, seeds), trace, end);
            if (done.Failure == null && done.Done) break;
            int room = Math.Max(0, played.RoomsEntered - 1);
            while (seeds.Count <= room) seeds.Add(0);
            // Thirty timings without a hit, then thirty allowing one hit in the room, then thirty allowing two.
            seeds[room] = seeds[room] % 1000 == 29 ? seeds[room] - 29 + 1000 : seeds[room] + 1;
            Console.WriteLine($"leg {leg}, attempt {attempt}: {done.Failure ?? "not finished"}; {state}; trying seed {seeds[room]} in room {room}");
            Assert.True(attempt < 800 && seeds[room] < 3000, $"leg {leg}: {done.Failure}; {state}");
        }
        Console.WriteLine($"leg {leg} recorded with room seeds {string.Join(",", seeds)}; its end store is {end}");
    }

    /// <summary>The store keys that are counters of a run or where the last door put the hero, not progress.</summary>
    private static readonly HashSet<string> NotProgress = new() { "gametime", "death", "lastrun", "shots", "manualLeft", "roomId", "position" };

    /// <summary>The progress a store holds: every flag, the room, the items, the beaten bosses and the visited lists.</summary>
    public static SortedDictionary<string, string> Progress(string storeJson)
    {
        var all = new SortedDictionary<string, string>();
        using var doc = System.Text.Json.JsonDocument.Parse(storeJson);
        foreach (var section in new[] { "ints", "strings" })
            if (doc.RootElement.TryGetProperty(section, out var values))
                foreach (var v in values.EnumerateObject())
                    if (!NotProgress.Contains(v.Name)) all[v.Name] = v.Value.ToString();
        return all;
    }

    /// <summary>
    /// Replays a leg from its shipped save until the store says it ended in <paramref name="room"/> (its closing save)
    /// and <paramref name="ended"/> holds; returns the rig and the game time the leg took.
    /// </summary>
    private static (BossRig rig, float seconds) Play(string leg, Func<BossRig, bool> ended)
    {
        string input = File.ReadAllText(Heliox.Tests.Game.PlaythroughRig.InputFile($"leg_{leg}.txt"));
        var rig = new BossRig("Scene_enter_restart", input, store: File.ReadAllText(SavePath(leg)));
        long last = Heliox.Platform.InputScript.Parse(input, leg).LastFrame;
        for (long i = 0; i < last + 600 && !ended(rig); i++) rig.Run(1);
        return (rig, rig.Engine.Time.Now);
    }

    /// <summary>The store the leg's run wrote holds exactly the progress of the next leg's shipped save.</summary>
    private static void ChainsInto(BossRig rig, string next)
    {
        rig.Session.Shutdown();
        var want = Progress(File.ReadAllText(SavePath(next)));
        var got = Progress(File.ReadAllText(rig.StorePath));
        var differ = want.Keys.Union(got.Keys).Where(k => want.GetValueOrDefault(k) != got.GetValueOrDefault(k))
            .Select(k => $"{k}: saves/{next}.json has {want.GetValueOrDefault(k) ?? "nothing"}, the run wrote {got.GetValueOrDefault(k) ?? "nothing"}").ToList();
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }

    private static bool SavedIn(BossRig rig, string room) =>
        rig.Engine.Store.GetString("roomname") == room && rig.Engine.RoomName == room && rig.Hero != null && !rig.HeroHeld;

    [Fact]
    public void Leg_c_drops_through_the_bridge_beats_the_larva_and_saves_with_the_wall_slide_at_40()
    {
        RecordIfAsked("c", 60 * 400, (e, seeds) => new LegCBot(e, seeds));

        var (rig, seconds) = Play("c", r => SavedIn(r, "scene_40"));
        using (rig)
        {
            Assert.Equal("scene_40", rig.Engine.RoomName);
            var r = rig.Record;
            Assert.True(r.bossLarvaDefeated, "the larva was not beaten");
            Assert.True(r.climbActive, "the wall slide was not taken");
            Assert.Equal("gun,potion,green_key,double_jump,blue_key,wall_slide", r.inventory);
            Assert.Contains("38", r.visited_beta.Split(','));
            ChainsInto(rig, "d");
            Console.WriteLine($"leg c: {seconds:0.0} s of game time");
        }
    }

    [Fact]
    public void Leg_d_climbs_back_to_gamma_takes_potion_three_and_the_gas_mask_and_saves_at_48()
    {
        RecordIfAsked("d", 60 * 900, (e, seeds) => new LegDBot(e, seeds));

        // The leg saves at 48's station twice: on the way in and, with the mask, at its end (the save that holds the mask).
        var (rig, seconds) = Play("d", r => r.Engine.Store.GetInt("gasmaskActive") == 1 && SavedIn(r, "scene_48"));
        using (rig)
        {
            Assert.Equal("scene_48", rig.Engine.RoomName);
            var r = rig.Record;
            Assert.True(r.potionLvlThreeActive, "potion three was not taken");
            Assert.True(r.gasmaskActive, "the gas mask was not taken");
            // Potions one and three: three hearts of maximum (health may be short of it; a continue fills it).
            Assert.Equal(6, r.totalHearts);
            Assert.InRange(r.hearts, 1, 6);
            // The items' words as the game writes them: the mask is "resist".
            Assert.Equal("gun,potion,green_key,double_jump,blue_key,wall_slide,resist", r.inventory);
            Assert.False(r.bossEggshellDefeated, "the eggshell is leg (e)'s");
            foreach (var room in new[] { "41", "56", "48", "51", "58" })
                Assert.Contains(room, (r.visited_beta + "," + r.visited_gamma).Split(','));
            ChainsInto(rig, "e");
            Console.WriteLine($"leg d: {seconds:0.0} s of game time");
        }
    }

    [Fact]
    public void Leg_e_takes_the_elevator_crosses_the_gas_room_and_beats_the_eggshell_and_the_brain()
    {
        RecordIfAsked("e", 60 * 900, (e, seeds) => new LegEBot(e, seeds));

        var (rig, seconds) = Play("e", r => r.Record is { bossEggshellDefeated: true } && r.Scene.Find("BossBrain") == null);
        using (rig)
        {
            Assert.Equal("scene_21_bossfight", rig.Engine.RoomName);
            var r = rig.Record;
            Assert.True(r.bossEggshellDefeated, "the brain was not beaten");
            Assert.Null(rig.Scene.Find("Boss"));
            Assert.All(new[] { "GateWest", "GateEast" }, n => Assert.True(rig.Scene.Find(n).Get<Heliox.Platform.BoxCollider>().IsTrigger, n + " stayed shut"));
            // The mask was owned on the way through the gas room: its warning never played.
            Assert.False(r.cutscene_gassmask, "the gas room's warning played");
            Assert.Equal("gun,potion,green_key,double_jump,blue_key,wall_slide,resist", r.inventory);
            Assert.True(r.potionLvlThreeActive && r.gasmaskActive && r.keyBlueUnlocked, "an item of the save was lost");
            Assert.Contains("9", r.visited_alpha.Split(','));
            foreach (var room in new[] { "57", "17", "18", "20" })
                Assert.Contains(room, r.visited_gamma.Split(','));
            Console.WriteLine($"leg e: {seconds:0.0} s of game time");
        }
    }
}
