using System.Globalization;
using System.Text;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.CommandLine;

/// <summary>
/// Every room of the game, played headless through the program shell with a seeded stream of random input
/// (keys, pad buttons, axes, taps and fingers, but never Escape): a short soak that must end with exit 0
/// and no failure. The long soak is the same with more frames (--frames 20000).
/// </summary>
[Collection(SharedRegistries.Name)]
public class RandomInputSoakTests
{
    private const int Frames = 600;

    /// <summary>Random input lines for <paramref name="frames"/> frames, the same for the same seed.</summary>
    public static string RandomScript(int seed, int frames)
    {
        var r = new Random(seed);
        string[] keys = { "E", "M", "R", "Enter", "Space", "Up", "Down", "Left", "Right", "X", "Z", "F3" };
        string[] axis = { "-1", "0", "1", "0.5", "-0.5" };
        var sb = new StringBuilder();
        for (int f = 1; f < frames; f += r.Next(1, 12))
        {
            string on = r.Next(2).ToString(CultureInfo.InvariantCulture);
            sb.Append(f).Append(' ').AppendLine(r.Next(8) switch
            {
                0 or 1 => "Horizontal " + axis[r.Next(axis.Length)],
                2 => "Jump " + on,
                3 => "Fire3 " + on,
                4 => $"key:{keys[r.Next(keys.Length)]} {on}",
                5 => $"pad:{r.Next(8)} {on}",
                6 => $"click:{r.Next(256)},{r.Next(144)} 1",
                _ => $"touch:{r.Next(1, 6)}:{r.Next(256)},{r.Next(144)} {on}",
            });
        }
        return sb.ToString();
    }

    [Fact]
    public void Every_room_takes_random_input_without_failing()
    {
        using var dir = new TempFolder();
        var rooms = new TiledRoomSource(new Content(Content.FindRoot()), GameCatalog.Behaviours).Names.Append(BuiltInRooms.TestRoom).ToList();
        var failures = new List<string>();
        for (int i = 0; i < rooms.Count; i++)
        {
            var input = dir[$"in_{i}.txt"];
            File.WriteAllText(input, RandomScript(i + 1, Frames));
            var r = AppRun.Run("--headless", "--room", rooms[i], "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", (i + 1).ToString(CultureInfo.InvariantCulture),
                "--input", input, "--save-dir", dir[$"save_{i}"]);
            if (r.Code != 0 || r.Errors.Contains("exception", StringComparison.OrdinalIgnoreCase))
                failures.Add($"{rooms[i]}: exit {r.Code}: {r.Errors[..Math.Min(400, r.Errors.Length)]}");
        }
        Assert.True(rooms.Count > 10, "too few rooms found");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
