/*
 * Plays rooms with enemies in two ways. The random runs go through the whole program with a
 * temporary input script and save folder, and look only at its exit code. The gallery tests drive
 * an engine in the test process instead, frame by frame at 60 a second, and both begin with the
 * shared helper that makes the record and loads the room.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.CommandLine;
using Xunit;

namespace Heliox.Tests.Enemies;

/// <summary>The rooms that hold enemies, played through the program shell with random input, and the gallery's steady play.</summary>
public class EnemyRoomRunTests
{
    /// <summary>An input script of <paramref name="frames"/> frames of seeded random running, jumping and shooting.</summary>
    private static string RandomInput(int seed, int frames)
    {
        // The seed alone decides the script, so a failing room can be replayed with the same
        // input; only the file name differs from run to run.
        var rng = new System.Random(seed);
        var lines = new List<string>();
        // The upper bound of Next is exclusive: input changes come 4 to 29 frames apart,
        // Horizontal is -1, 0 or 1, and X is held in about two out of three entries.
        for (int f = 1; f < frames; f += rng.Next(4, 30))
        {
            lines.Add($"{f} Horizontal {rng.Next(-1, 2)}");
            lines.Add($"{f} Jump {rng.Next(0, 2)}");
            lines.Add($"{f} key:X {(rng.Next(0, 3) == 0 ? 0 : 1)}");
        }
        var path = Path.Combine(Path.GetTempPath(), $"heliox-random-{seed}-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Theory]
    [InlineData("gallery_enemies")]
    [InlineData("scene_1")]
    [InlineData("scene_2")]
    [InlineData("scene_8")]
    [InlineData("scene_9")]
    [InlineData("scene_tutorial")]
    public void Ten_thousand_frames_of_random_input_in_a_room_with_enemies_end_normally(string room)
    {
        // The seed is the length of the room's name, so the four "scene_N" rooms share the script
        // of seed 7.
        var input = RandomInput(room.Length, 10000);
        var save = Path.Combine(Path.GetTempPath(), "heliox-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = AppRun.Run("--headless", "--room", room, "--frames", "10000", "--input", input, "--save-dir", save);
            Assert.True(r.Code == 0, r.Errors);
        }
        finally
        {
            File.Delete(input);
            // Directory.Delete throws when the folder is missing, which happens if the run ended
            // before saving anything; File.Delete does not.
            if (Directory.Exists(save)) Directory.Delete(save, true);
        }
    }

    /// <summary>An engine over the game's rooms with the record made and the gallery loaded.</summary>
    internal static Heliox.Platform.Engine Gallery()
    {
        var content = new Content(Content.FindRoot());
        var e = new Heliox.Platform.Engine(new TiledRoomSource(content, GameCatalog.Behaviours), new KeyValueStore(), seed: 3, content: content);
        // The record is made before the room loads, so it already exists when the room's objects
        // come in.
        RecordBootstrap.EnsureRecord(e);
        Assert.True(e.LoadRoomNow("gallery_enemies"), e.LastRoomError);
        return e;
    }

    [Fact]
    public void The_gallery_holds_one_of_every_enemy_kind_shown_at_the_start()
    {
        var e = EnemyRoomRunTests.Gallery();
        e.RunFrame(1f / 60f);
        string[] kinds =
        {
            "Walker", "Gunner", "Flyer", "Archer", "Bat", "Saw", "Lobber", "SpreadShooter", "FireCreature", "FloatingEye", "Drip",
            "HomingSword", "Dummy",
        };
        foreach (var k in kinds) Assert.True(e.Scene.Find(k) != null, $"no {k} showing in the gallery");
    }
}

/// <summary>The gallery in steady play: once every kind has fired, frames allocate nothing.</summary>
[Collection(Heliox.Tests.Engine.SteadyAllocation.Name)]
public class GallerySteadyPlayTests
{
    [Fact]
    public void Gallery_frames_allocate_nothing_once_every_enemy_has_fired()
    {
        var e = EnemyRoomRunTests.Gallery();
        // About 67 seconds of play let each kind fire and fill what it reuses. The next 20 seconds
        // must then add exactly zero bytes; the counter covers this thread only.
        for (int i = 0; i < 4000; i++) e.RunFrame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1200; i++) e.RunFrame(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
