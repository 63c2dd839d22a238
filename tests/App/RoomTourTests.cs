/*
 * Runs the program shell headless in tour mode and reads the order of rooms back from its printed
 * lines. The number of room files on disk says how long one round is, and Visited turns the output
 * into a list of names that the tests compare with sorted copies of itself. One test covers a
 * single round, the other two rounds with a seeded second one.
 */
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.CommandLine;

public class RoomTourTests
{
    private static readonly string[] RoomFiles = Directory.GetFiles(Path.Combine(Content.FindRoot(), "rooms"), "*.tmj")
        .Select(f => Path.GetFileNameWithoutExtension(f)).ToArray();

    /// <summary>
    /// The room name is the third space-separated field of a line starting with "tour ", so a
    /// change to that line's layout breaks both tests.
    /// </summary>
    private static List<string> Visited(string output) => output.Split('\n')
        .Where(l => l.StartsWith("tour ", StringComparison.Ordinal))
        .Select(l => l.Split(' ')[2]).ToList();

    [Fact]
    public void A_tour_visits_every_room_once_in_name_order_then_prints_the_memory_account()
    {
        using var dir = new Heliox.Tests.Store.TempFolder();
        var r = AppRun.Run("--headless", "--tour", "2", "--save-dir", dir["save"]);
        Assert.True(r.Code == 0, r.Errors);

        var visited = Visited(r.Output);
        // Ordinal order compares character by character: "scene_10" comes before "scene_2".
        Assert.Equal(visited.OrderBy(n => n, StringComparer.Ordinal), visited);
        // Every room file (one file may hold a room of another name) is visited once.
        Assert.Equal(RoomFiles.Length, visited.Count);
        Assert.Equal(visited.Count, visited.Distinct().Count());
        Assert.Contains("scene_1", visited);
        // Cut from the last visit on, so the memory figures must come after the whole tour.
        var tail = r.Output[r.Output.LastIndexOf("tour ", StringComparison.Ordinal)..];
        foreach (var figure in new[] { "peak_resident_mb: ", "managed_heap_mb: ", "managed_gen2_mb: " })
            Assert.Contains(figure, tail);
    }

    [Fact]
    public void With_frames_the_tour_starts_at_the_room_asked_for_and_goes_round_again_in_a_seeded_order()
    {
        using var dir = new Heliox.Tests.Store.TempFolder();
        // At one frame a room, 2n frames make two full rounds. The save folder is named by seed,
        // so both runs with seed 3 share one.
        string[] Args(string seed) => new[] { "--headless", "--tour", "1", "--room", "scene_1", "--frames", (RoomFiles.Length * 2).ToString(), "--seed", seed, "--save-dir", dir["save" + seed] };
        var a = Visited(AppRun.Run(Args("3")).Output);
        var again = Visited(AppRun.Run(Args("3")).Output);
        var other = Visited(AppRun.Run(Args("4")).Output);

        int n = RoomFiles.Length;
        Assert.Equal(2 * n, a.Count);
        Assert.Equal("scene_1", a[0]);
        var sorted = a.Take(n).OrderBy(x => x, StringComparer.Ordinal).ToList();
        int at = sorted.IndexOf("scene_1");
        // The first round is the sorted list rotated to the starting room: a, b, scene_1, z gives
        // scene_1, z, a, b.
        Assert.Equal(sorted.Skip(at).Concat(sorted.Take(at)), a.Take(n));
        Assert.Equal(sorted, a.Skip(n).OrderBy(x => x, StringComparer.Ordinal));
        Assert.NotEqual(a.Take(n), a.Skip(n));
        Assert.Equal(a, again);
        // Just the second rounds are compared, since the first does not depend on the seed.
        Assert.NotEqual(a.Skip(n), other.Skip(n));
    }
}
