using System.Text.Json;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Store;

namespace Heliox.Tests.Game;

/// <summary>
/// Recorded runs of the whole game: a session of the program shell built from a command line (headless,
/// with --input, --seed, --save-dir in a fresh folder and --trace), run frame by frame to its end as a
/// headless run would, and the trace it wrote read back. Recorded input files live in tests/Playthrough/inputs.
/// </summary>
public static class PlaythroughRig
{
    /// <summary>One trace line: the frame, the room, and the hero (null while there is none).</summary>
    public sealed record Frame(long Number, string Room, HeroState Hero, int? Hearts = null);

    public sealed record HeroState(float X, float Y, float Vx, float Vy, int Anim, float ScaleX);

    /// <summary>A finished run: its session (shut down; its engine still readable), its save folder and its trace.</summary>
    public sealed class Run : IDisposable
    {
        private readonly TempFolder folder;

        internal Run(TempFolder folder, GameSession session, List<Frame> frames)
        {
            this.folder = folder;
            Session = session;
            Frames = frames;
        }

        public GameSession Session { get; }
        public Heliox.Platform.Engine Engine => Session.Engine;
        public IReadOnlyList<Frame> Frames { get; }
        public string SaveDir => folder["save"];
        /// <summary>The trace file as written.</summary>
        public string TraceText => File.ReadAllText(folder["trace.jsonl"]);
        public HeroVariables Record => Engine.Scene.Find("HeroVariables")?.Get<HeroVariables>();

        /// <summary>The rooms in the order the trace shows them, each stay once.</summary>
        public IReadOnlyList<string> Rooms()
        {
            var rooms = new List<string>();
            foreach (var f in Frames)
                if (rooms.Count == 0 || rooms[^1] != f.Room) rooms.Add(f.Room);
            return rooms;
        }

        /// <summary>The frames of the <paramref name="visit"/>-th stay (from 1) in <paramref name="room"/>.</summary>
        public IReadOnlyList<Frame> Visit(string room, int visit = 1)
        {
            var stay = new List<Frame>();
            int seen = 0;
            string before = null;
            foreach (var f in Frames)
            {
                if (f.Room == room && before != room) seen++;
                if (f.Room == room && seen == visit) stay.Add(f);
                before = f.Room;
            }
            return stay;
        }

        public void Dispose() => folder.Dispose();
    }

    /// <summary>The recorded input file <paramref name="name"/> of tests/Playthrough/inputs.</summary>
    public static string InputFile(string name) =>
        Path.Combine(Path.GetDirectoryName(Content.FindRoot()), "tests", "Playthrough", "inputs", name);

    /// <summary>
    /// Plays <paramref name="input"/> from room <paramref name="room"/> (null: as the program starts with no room named) with seed <paramref name="seed"/> for
    /// <paramref name="frames"/> frames of 1/60 s. <paramref name="setup"/> sees the session before its first frame.
    /// </summary>
    public static Run Play(string input, string room, int frames, ulong seed = 5, Action<GameSession> setup = null)
    {
        var folder = new TempFolder();
        try
        {
            var args = new[]
            {
                "--headless", "--room", room, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--input", InputFile(input), "--save-dir", folder["save"], "--trace", folder["trace.jsonl"],
            };
            // No room: the game's own first room, as a player's start.
            if (room == null) args = args.Where((_, i) => i is not (1 or 2)).ToArray();
            var session = new GameSession(RunOptions.Parse(args), TextWriter.Null);
            setup?.Invoke(session);
            try
            {
                while (!session.Finished) session.RunFrame(1f / 60f);
            }
            finally
            {
                session.Shutdown();
            }
            return new Run(folder, session, File.ReadLines(folder["trace.jsonl"]).Select(Parse).ToList());
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    private static Frame Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        HeroState hero = null;
        if (root.GetProperty("hero") is { ValueKind: JsonValueKind.Object } h)
            hero = new HeroState(h.GetProperty("x").GetSingle(), h.GetProperty("y").GetSingle(), h.GetProperty("vx").GetSingle(),
                h.GetProperty("vy").GetSingle(), h.GetProperty("anim").GetInt32(), h.GetProperty("scaleX").GetSingle());
        int? hearts = root.TryGetProperty("hearts", out var hs) && hs.ValueKind == JsonValueKind.Number ? hs.GetInt32() : null;
        return new Frame(root.GetProperty("frame").GetInt64(), root.GetProperty("room").GetString(), hero, hearts);
    }
}
