/*
 * Exercises FileStore against real files in a temporary folder: writing, rereading, recovering
 * from damage, sharing the folder and living with failed writes. A typical test puts files in
 * place, opens a store whose reports go into a list, then opens another store on the same folder
 * to see what reached the disk. Changes stay in memory until Flush, or until the end of a frame
 * when an engine owns the store. A successful write turns the previous file into the backup, so
 * the order of the writes decides which values a recovery finds.
 */
using System.Text.Json;
using Heliox.Platform;
using Heliox.Tests.Engine;
using Xunit;

namespace Heliox.Tests.Store;

/// <summary>Sets store keys from its per-frame step, as game code does.</summary>
public sealed class StoreWriter : Behaviour
{
    /// <summary>
    /// Must not be 0, since Tick takes the frame count modulo this value. With 10 the key changes
    /// on frames 10, 20, 30; with 1 it changes on every frame.
    /// </summary>
    public int everyFrames = 10;

    protected internal override void Tick()
    {
        long f = Time.FrameCount;
        if (f % everyFrames == 0) Store.SetInt("frames", (int)f);
        // Frame 30 is also a multiple of 10, so with the default interval both keys change in the
        // same frame and should land in one write.
        if (f == 30) Store.SetString("room", "scene_30");
    }
}

public class FileStoreTests
{
    private static FileStore Open(string folder, List<string> reports) => new(folder, reports.Add);

    /// <summary>
    /// Leaves one finished write on disk. The using disposes the store on return, which lets go of
    /// the folder so that the next writer can have it; the returned object is thus already closed.
    /// Called twice on one folder, the first set of values becomes the backup.
    /// </summary>
    private static FileStore Saved(string folder, int hearts, string room)
    {
        using var s = new FileStore(folder, _ => { });
        s.SetInt("hearts", hearts);
        s.SetString("room", room);
        s.Flush();
        return s;
    }

    [Fact]
    public void Engine_writes_changes_at_the_end_of_the_frame_and_a_new_store_reads_them()
    {
        using var dir = new TempFolder();
        var reports = new List<string>();
        var store = Open(dir.Path, reports);
        var rooms = new CodeRooms().Add("room_a", s =>
        {
            var o = new SceneObject("Writer");
            o.AddBehaviour<StoreWriter>();
            s.Add(o);
        });
        var engine = new Heliox.Platform.Engine(rooms, store);
        Assert.True(engine.LoadRoomNow("room_a"));

        engine.Run(20);
        // Read through a second store, because the first would answer from memory even if nothing
        // had been written.
        Assert.Equal(20, new FileStore(dir.Path, reports.Add).GetInt("frames"));
        // This brings the count to frame 35, but the last change falls on frame 30, so that is the
        // value the file must hold.
        engine.Run(15);
        var reread = new FileStore(dir.Path, reports.Add);
        Assert.Equal(30, reread.GetInt("frames"));
        Assert.Equal("scene_30", reread.GetString("room"));
        Assert.Equal(0, reread.GetInt("missing"));
        Assert.Equal("", reread.GetString("missing"));
        Assert.False(reread.HasKey("missing"));
        Assert.True(reread.HasKey("room"));
        Assert.Empty(reports);

        // The file is plain JSON a person can read, and the write before the last is kept as the backup.
        using var doc = JsonDocument.Parse(File.ReadAllText(store.FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(30, doc.RootElement.GetProperty("ints").GetProperty("frames").GetInt32());
        // The writes came at frames 10, 20 and 30, which leaves 20 in the backup. A write in one
        // of the unchanged frames 31 to 35 would have pushed 30 into it.
        Assert.Equal(20, ReadBackupFrames(store.BackupPath));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    /// <summary>
    /// Parses the backup directly, without a FileStore, so no recovery logic can hide what is in
    /// it. A missing key throws and fails the test.
    /// </summary>
    private static int ReadBackupFrames(string backup)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(backup));
        return doc.RootElement.GetProperty("ints").GetProperty("frames").GetInt32();
    }

    /// <summary>
    /// Each text must make the store reject the whole file, whether it fails to parse, has the
    /// wrong shape or carries a version other than the one written here. Damage to single values is
    /// a different case, with its own test below.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "garbage", "this is not json at all \u0001\u0002" },
        { "empty", "" },
        { "truncated", "{\"version\":1,\"ints\":{\"hearts\":6" },
        { "wrong shape", "{\"version\":1,\"ints\":[\"hearts\"]}" },
        { "newer version", "{\"version\":9,\"ints\":{}}" },
        { "not an object", "[1,2,3]" },
    };

#pragma warning disable xUnit1026 // the first value names the case in the test list
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_store_is_moved_aside_reported_and_the_backup_is_loaded(string what, string text)
    {
        using var dir = new TempFolder();
        Saved(dir.Path, 4, "scene_1");
        Saved(dir.Path, 6, "scene_2");           // the backup now holds hearts 4
        File.WriteAllText(Path.Combine(dir.Path, FileStore.FileName), text);

        var reports = new List<string>();
        var store = Open(dir.Path, reports);

        Assert.Equal(4, store.GetInt("hearts"));
        Assert.Equal("scene_1", store.GetString("room"));
        // One line has to carry both facts, the damaged file and the use of the backup, so the
        // player is not told twice.
        var line = Assert.Single(reports);
        Assert.Contains(store.FilePath, line);
        Assert.Contains("backup", line);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "store.json.corrupt-*"));
        Assert.Matches(@"store\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(text, File.ReadAllText(aside));   // kept byte for byte

        // The next flush writes the loaded backup back as the store; the broken file stays aside.
        store.Flush();
        var again = Open(dir.Path, reports);
        Assert.Equal(4, again.GetInt("hearts"));
        // The list was not cleared, so a count that is still one proves the second opening found a
        // good file and had nothing to say.
        Assert.Single(reports);
        Assert.Equal(text, File.ReadAllText(aside));
    }
#pragma warning restore xUnit1026

    /// <summary>
    /// Damage is handled key by key here: the file parses and has the right shape, but three values
    /// do not fit. \"six\" is text among the ints, 99999999999 is beyond the int limit of
    /// 2147483647, and 7 is a number among the strings.
    /// </summary>
    [Fact]
    public void A_store_with_bad_values_keeps_every_good_key_takes_the_bad_ones_from_the_backup_and_names_them()
    {
        using var dir = new TempFolder();
        Saved(dir.Path, 4, "scene_1");
        var text = "{\"version\":1,\"ints\":{\"hearts\":\"six\",\"potion\":1,\"big\":99999999999},\"strings\":{\"room\":\"scene_9\",\"items\":7}}";
        File.WriteAllText(Path.Combine(dir.Path, FileStore.FileName), text);   // no backup yet: only the one file

        var reports = new List<string>();
        using var store = Open(dir.Path, reports);
        Assert.Equal((1, "scene_9"), (store.GetInt("potion"), store.GetString("room")));
        // With no backup to ask, a bad value leaves its key absent instead of storing a made-up
        // default.
        Assert.False(store.HasKey("hearts") || store.HasKey("big") || store.HasKey("items"));
        var line = Assert.Single(reports);
        foreach (var named in new[] { "ints.hearts", "ints.big", "strings.items", "every other key is kept" }) Assert.Contains(named, line);
        // The whole file is copied aside although most of it was usable, so the bad values can
        // still be looked up by hand.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "store.json.corrupt-*"))));

        // Written back whole; with a backup beside it, a bad value comes from there.
        store.Flush();
        Assert.Equal("scene_9", Open(dir.Path, reports).GetString("room"));
        // Has to come before the next Saved calls, since a store that still holds the folder would
        // keep them from writing. The using disposes it once more at the end, so a repeated
        // Dispose must do no harm.
        store.Dispose();
        Saved(dir.Path, 6, "scene_2");   // the backup now holds the good store above, without hearts
        Saved(dir.Path, 8, "scene_3");   // and now hearts 6
        File.WriteAllText(Path.Combine(dir.Path, FileStore.FileName), "{\"version\":1,\"ints\":{\"hearts\":true},\"strings\":{\"room\":\"scene_4\"}}");
        reports.Clear();
        var mended = Open(dir.Path, reports);
        // The two sources are merged: hearts is 6 from the backup because true is no int, while
        // room stays scene_4 from the main file, although the backup has scene_2.
        Assert.Equal((6, "scene_4"), (mended.GetInt("hearts"), mended.GetString("room")));
        Assert.Contains("taken from the backup: hearts", Assert.Single(reports));
    }

    [Fact]
    public void The_store_is_written_when_its_backup_cannot_be()
    {
        using var dir = new TempFolder();
        Saved(dir.Path, 4, "scene_1");
        // A folder at this path makes replacing the backup fail without making the main file
        // unwritable, so the two steps are tested apart.
        Directory.CreateDirectory(Path.Combine(dir.Path, "store.json.bak"));   // the backup's path is a folder
        var reports = new List<string>();
        using var store = Open(dir.Path, reports);
        store.SetInt("hearts", 6);
        store.Flush();
        store.SetInt("hearts", 8);
        store.Flush();

        Assert.Equal(8, Open(dir.Path, reports).GetInt("hearts"));
        // Two flushes met the same obstacle, yet it is reported only once, and the new value 8
        // still reached the main file.
        Assert.Contains("cannot keep the backup", Assert.Single(reports));
        Assert.False(File.Exists(Path.Combine(dir.Path, "store.json.tmp")));
    }

    /// <summary>
    /// The order matters: a flushes first and so owns the folder, b is refused, and a must still be
    /// able to write afterwards. Had b written, hearts would read 2 at the end.
    /// </summary>
    [Fact]
    public void A_second_game_on_the_same_save_folder_is_told_and_does_not_write_over_the_first()
    {
        using var dir = new TempFolder();
        var first = new List<string>();
        var second = new List<string>();
        using var a = Open(dir.Path, first);
        using var b = Open(dir.Path, second);
        a.SetInt("hearts", 4);
        a.Flush();
        b.SetInt("hearts", 2);
        b.Flush();
        a.SetString("room", "scene_1");
        a.Flush();

        Assert.Empty(first);
        Assert.Contains("another game is using the save folder", Assert.Single(second));
        // Reading is allowed while another store owns the folder; only writing is exclusive.
        var saved = Open(dir.Path, first);
        Assert.Equal((4, "scene_1"), (saved.GetInt("hearts"), saved.GetString("room")));
        // Releases the folder in the middle of the test. c reports into the same list as a, so an
        // empty list after its flush shows that ownership passed on.
        a.Dispose();
        using var c = Open(dir.Path, first);
        c.SetInt("hearts", 6);
        c.Flush();
        Assert.Empty(first);   // the lock was let go
    }

    [Fact]
    public void A_game_whose_saves_fail_tells_the_player_on_screen()
    {
        using var dir = new TempFolder();
        using var other = Open(dir.Path, new List<string>());
        other.SetInt("hearts", 4);
        // The flush is what makes this store the owner, and the variable stays open to the end so
        // the session below finds the folder taken.
        other.Flush();   // another game holds the save folder

        var errors = new StringWriter();
        var session = new Heliox.Game.GameSession(Heliox.Game.RunOptions.Parse(new[] { "--headless", "--room", "scene_4", "--save-dir", dir.Path, "--frames", "30" }), errors);
        while (!session.Finished) session.RunFrame(1 / 60f);
        session.Shutdown();

        // The report must reach two places, the on-screen message history with its \"store:\"
        // prefix and the error writer handed to the session.
        Assert.Contains(session.Engine.Messages.History, m => m.StartsWith("store: another game is using the save folder", StringComparison.Ordinal));
        Assert.Contains("another game is using the save folder", errors.ToString());
        Assert.Equal(4, Open(dir.Path, new List<string>()).GetInt("hearts"));
    }

    [Fact]
    public void With_a_broken_store_and_a_broken_backup_the_game_starts_empty_and_keeps_both()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "store.json"), "{{{");
        File.WriteAllText(Path.Combine(dir.Path, "store.json.bak"), "");
        var reports = new List<string>();
        var store = Open(dir.Path, reports);

        Assert.Empty(store.Keys);
        // Both files are bad, but they share one report, and each is set aside under its own name
        // before the first flush can replace it.
        Assert.Contains("empty store", Assert.Single(reports));
        Assert.Single(Directory.GetFiles(dir.Path, "store.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(dir.Path, "store.json.bak.corrupt-*"));

        store.SetInt("hearts", 2);
        store.Flush();
        Assert.Equal(2, Open(dir.Path, reports).GetInt("hearts"));
        Assert.Single(reports);
    }

    [Fact]
    public void A_missing_store_beside_a_good_backup_loads_the_backup()
    {
        using var dir = new TempFolder();
        Saved(dir.Path, 4, "scene_1");
        Saved(dir.Path, 6, "scene_2");
        File.Delete(Path.Combine(dir.Path, "store.json"));
        var reports = new List<string>();
        Assert.Equal(4, Open(dir.Path, reports).GetInt("hearts"));
        // A missing main file is worth a report only because a backup lies beside it; in a fresh
        // folder, as in the next test, the store opens silently.
        Assert.Contains("missing", Assert.Single(reports));
    }

    [Fact]
    public void A_missing_folder_is_created_with_its_parents()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "a", "b", "heliox");
        var reports = new List<string>();
        var store = Open(folder, reports);
        store.SetString("room", "scene_1");
        store.Flush();
        Assert.True(File.Exists(Path.Combine(folder, "store.json")));
        Assert.Empty(reports);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_store_in_memory_with_one_report()
    {
        using var dir = new TempFolder();
        // An ordinary file cannot have a folder below it, so creating the path fails on any
        // system, whatever rights the user has.
        File.WriteAllText(dir["blocker"], "a file where the folder would go");
        var reports = new List<string>();
        var store = Open(Path.Combine(dir["blocker"], "heliox"), reports);
        Assert.Contains("cannot create", Assert.Single(reports));

        store.SetInt("hearts", 6);
        store.Flush();
        store.SetInt("hearts", 8);
        store.Flush();
        // The values live on in memory for the rest of the run. The failure was reported at
        // opening, and the two flushes add nothing to it.
        Assert.Equal(8, store.GetInt("hearts"));
        Assert.Single(reports);
        Assert.True(store.WriteFailing);
    }

    /// <summary>
    /// Covers the mode where the file is written off the game's thread. Each report is stored with
    /// the id of the thread that delivered it, so the test can show that callbacks do not arrive on
    /// the writing thread.
    /// </summary>
    [Fact]
    public void Written_behind_the_game_the_store_reaches_the_file_whole_and_its_reports_come_on_the_game_thread()
    {
        using var dir = new TempFolder();
        var folder = dir["save"];
        int gameThread = Environment.CurrentManagedThreadId;
        var reports = new List<(string Line, int Thread)>();
        var store = new FileStore(folder, line => reports.Add((line, Environment.CurrentManagedThreadId))) { WriteBehind = true };
        var rooms = new CodeRooms().Add("room_a", s =>
        {
            var o = new SceneObject("Writer");
            o.AddBehaviour<StoreWriter>().everyFrames = 1;
            s.Add(o);
        });
        var engine = new Heliox.Platform.Engine(rooms, store);
        Assert.True(engine.LoadRoomNow("room_a"));
        engine.Run(40);
        // Without this wait the reread could come before the last write and find an older frame
        // number.
        store.WaitForWrites();
        var reread = new FileStore(folder, _ => { });
        Assert.Equal(40, reread.GetInt("frames"));
        Assert.Equal("scene_30", reread.GetString("room"));

        // A write that fails is told at the flush after it, on the game's thread; the exit waits for the last write.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        // Frame 41 changes a key, so there is something to write while the path is blocked.
        engine.Run(1);
        store.WaitForWrites();
        Assert.True(store.WriteFailing);
        var (line, thread) = Assert.Single(reports);
        Assert.Contains("cannot write", line);
        Assert.Equal(gameThread, thread);
        File.Delete(folder);
        engine.Run(5);
        store.Dispose();
        Assert.False(store.WriteFailing);
        // 40 frames, one during the failure and five after it make 46. Dispose has to wait for the
        // pending write, or an older number could be found here.
        Assert.Equal(46, new FileStore(folder, _ => { }).GetInt("frames"));
    }

    [Fact]
    public void Write_errors_are_reported_once_the_game_goes_on_and_a_later_write_recovers()
    {
        using var dir = new TempFolder();
        var folder = dir["save"];
        var reports = new List<string>();
        var store = Open(folder, reports);
        store.SetInt("hearts", 2);
        store.Flush();

        // The folder becomes unwritable: here it is replaced by a file (works even for the superuser).
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        // Three failed flushes with new values 4, 5 and 6 give one report, and memory keeps the
        // latest value.
        for (int i = 0; i < 3; i++)
        {
            store.SetInt("hearts", 4 + i);
            store.Flush();
        }
        Assert.Equal(6, store.GetInt("hearts"));
        Assert.Contains("cannot write", Assert.Single(reports));
        Assert.True(store.WriteFailing);

        // The exit flush tries again even without a new change, and says so when it works.
        File.Delete(folder);
        // No key has changed since the last attempt, so the store must remember that its contents
        // never reached the disk. The success is the second report.
        store.Flush();
        Assert.False(store.WriteFailing);
        Assert.Equal(2, reports.Count);
        Assert.Equal(6, Open(folder, reports).GetInt("hearts"));
    }

    [Fact]
    public void A_read_only_folder_keeps_the_loaded_store_and_reports_the_failed_write_once()
    {
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows()) return; // permissions do not bind the superuser
        using var dir = new TempFolder();
        var folder = dir["save"];
        Saved(folder, 4, "scene_1");
        // Read and execute still allow the store to be found and loaded, while creating or
        // replacing files in the folder fails.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var reports = new List<string>();
            var store = Open(folder, reports);
            Assert.Equal(4, store.GetInt("hearts"));
            store.SetInt("hearts", 6);
            store.Flush();
            store.SetInt("hearts", 8);
            store.Flush();
            Assert.Single(reports);
            Assert.Equal(4, new FileStore(folder, _ => { }).GetInt("hearts"));
        }
        finally
        {
            // Write permission has to come back even when an assertion fails, or the temporary
            // folder could not be emptied.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
