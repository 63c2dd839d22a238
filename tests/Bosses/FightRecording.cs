using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>A bot whose input is recorded into a file: it says when it has finished and why it failed.</summary>
public interface IRecordingBot : IInputSource
{
    bool Done { get; }
    string Failure { get; }
}

/// <summary>Records a fight bot's input from a save, and replays a recorded fight watching the record.</summary>
public static class FightRecording
{
    /// <summary>Plays the bot from the save (continued through "Scene_enter_restart") and records its input into <paramref name="inputFile"/>.</summary>
    public static void Record(string inputFile, string store, int frames, Func<Heliox.Platform.Engine, IRecordingBot> makeBot, string trace = null, string storeOut = null, ulong seed = 5)
    {
        var (bot, state) = Attempt(inputFile, store, frames, makeBot, trace, storeOut, seed: seed);
        Assert.True(bot.Failure == null, bot.Failure + "; " + state);
        Assert.True(bot.Done, "the bot did not finish; " + state);
    }

    /// <summary>
    /// One recording: the bot played from the save for at most <paramref name="frames"/> frames; the bot (its
    /// failure, if any) and where the run stood at its end. With <paramref name="storeOut"/> the save store the
    /// run left is copied there. <paramref name="room"/> is the room it starts in (null: as the game starts, in the start-up room).
    /// The run's random numbers come from <paramref name="seed"/> (5, as the recorded fights replay; a benchmark's input is
    /// recorded with the benchmark's 1).
    /// </summary>
    public static (IRecordingBot bot, string state) Attempt(string inputFile, string store, int frames, Func<Heliox.Platform.Engine, IRecordingBot> makeBot, string trace = null, string storeOut = null,
        string room = "Scene_enter_restart", ulong seed = 5)
    {
        var save = Directory.CreateTempSubdirectory("heliox-record-");
        try
        {
            File.WriteAllText(Path.Combine(save.FullName, "store.json"), store);
            var session = new GameSession(new RunOptions { Headless = true, RecordPath = inputFile, SaveDir = save.FullName, TracePath = trace, Room = room, Seed = seed }, TextWriter.Null);
            var bot = makeBot(session.Engine);
            session.InputSource = bot;
            for (int frame = 0; frame < frames && !bot.Done; frame++) session.RunFrame(1f / 60f);
            var e = session.Engine;
            string state = $"room {e.RoomName}, hearts {e.Scene.Find("HeroVariables")?.Get<HeroVariables>()?.hearts}, time {e.Time.Now:0.0}";
            session.Shutdown();
            if (storeOut != null) File.Copy(Path.Combine(save.FullName, "store.json"), storeOut, overwrite: true);
            return (bot, state);
        }
        finally
        {
            save.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs a recorded fight until <paramref name="won"/> holds or the frames run out: the game time the boss woke
    /// (<paramref name="woke"/>, the cutscene's flag) and was beaten (-1 when never), and the lowest health seen.
    /// </summary>
    public static (float woke, float won, int lowest) Replay(BossRig rig, int frames, Func<HeroVariables, bool> won, Func<HeroVariables, bool> woke)
    {
        int lowest = int.MaxValue;
        float wokeAt = -1, wonAt = -1;
        for (int i = 0; i < frames && wonAt < 0; i++)
        {
            rig.Run(1);
            var r = rig.Record;
            if (r == null) continue;
            if (rig.Engine.RoomName.EndsWith("_bossfight")) lowest = Math.Min(lowest, r.hearts);
            if (wokeAt < 0 && woke(r)) wokeAt = rig.Engine.Time.Now;
            if (won(r)) wonAt = rig.Engine.Time.Now;
        }
        return (wokeAt, wonAt, lowest);
    }
}
