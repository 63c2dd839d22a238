using System.Globalization;

namespace Heliox.Platform;

/// <summary>
/// The store kept in one JSON file, <c>store.json</c>, in a folder of its own (see <see cref="StoreJson"/>
/// for the format and <see cref="StoreFolder"/> for the default folder).
///
/// Loading (in the constructor): the folder is created when missing. A store file that cannot be read
/// or is not a store is never written over: it is renamed to <c>store.json.corrupt-YYYYMMDD-HHMMSS</c>
/// and reported in one line, then the backup <c>store.json.bak</c> is loaded if it is good (a bad
/// backup is moved aside the same way), else the store starts empty. A missing store file with a good
/// backup beside it loads the backup. Whatever was loaded from a backup is written back as the store at
/// the next <see cref="Flush"/>. A store with some values of the wrong type keeps every good key: the file is
/// moved aside the same way, the dropped keys are named in one line, and the good keys are written back.
///
/// Writing (<see cref="Flush"/>; the engine calls it at the end of every frame that changed something,
/// the program at exit): the whole store goes to <c>store.json.tmp</c>, is synced to the disk, the
/// current file is kept as the backup and the new one renamed over it in one step, then the folder is
/// synced. At every moment the folder holds the old store or the new one, whole. A write that fails
/// (disk full, read-only folder) is reported once; the game goes on with the store in memory, the next
/// change (or the exit) tries again, and a later success is reported too. The backup is a best effort: when
/// it cannot be kept (its path is a folder, or not writable) the new store still replaces the old one.
///
/// One game at a time: the first write takes the lock file <c>store.json.lock</c> (held until
/// <see cref="Dispose"/> or the process ends). A second game on the same folder is told so in one line and
/// keeps its store in memory, so neither writes over the other.
/// </summary>
public sealed class FileStore : KeyValueStore, IDisposable
{
    public const string FileName = "store.json";

    private FileStream lockFile;
    private bool backupFailing;

    private readonly Action<string> report;
    private volatile bool writeFailing;
    private volatile bool unsaved;
    private volatile bool mustNotWrite;

    /// <summary>
    /// Opens (or starts) the store in <paramref name="folder"/>. Problems go to <paramref name="report"/> (default: the log, as warnings),
    /// each line starting with <paramref name="name"/>. Another file of the same kind and the same care (the player's settings)
    /// is kept under its own <paramref name="fileName"/>, with its own backup and lock.
    /// </summary>
    public FileStore(string folder, Action<string> report = null, string fileName = FileName, string name = "store")
    {
        Name = name;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        LockPath = FilePath + ".lock";
        this.report = report ?? Log.Warn;
        Load();
    }

    /// <summary>What the report lines call this file.</summary>
    public string Name { get; }
    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    private string TempPath { get; }
    public string LockPath { get; }

    /// <summary>True while the last write failed (the store is kept in memory only).</summary>
    public bool WriteFailing => writeFailing;

    // ---- loading ---------------------------------------------------------------------------------

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (IsFileError(e))
        {
            report($"{Name}: cannot create the save folder {Folder} ({e.Message}); the game keeps its store in memory");
            writeFailing = true;
            return;
        }

        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var problem, out var dropped))
            {
                if (dropped.Count == 0) return;
                // Some values are bad: keep the good keys, take the bad ones from the backup where it has them,
                // put the original aside and write the result back.
                Dirty = true;
                var restored = RestoreFromBackup(dropped.Select(d => d.Key));
                var kept = MoveAside(FilePath, out var aside, out var why) ? $"the original is moved to {aside}" : $"the original cannot be moved aside ({why})";
                report($"{Name}: {FilePath} has {dropped.Count} bad value(s): {string.Join("; ", dropped.Select(d => d.Why))}; "
                    + (restored.Count > 0 ? $"taken from the backup: {string.Join(", ", restored)}; " : "")
                    + $"every other key is kept, {kept}");
                return;
            }
            if (!MoveAside(FilePath, out var movedTo, out var moveProblem))
            {
                report($"{Name}: {FilePath} is not a readable store ({problem}) and cannot be moved aside ({moveProblem}); " +
                       "it is left as it is and nothing will be saved this session");
                mustNotWrite = true;
                return;
            }
            report($"{Name}: {FilePath} is not a readable store ({problem}); moved it to {movedTo}; " + LoadBackup());
            return;
        }

        if (File.Exists(BackupPath))
            report($"{Name}: {FilePath} is missing; " + LoadBackup());
    }

    /// <summary>Loads the backup if it is good and tells what happened, as the end of a report line.</summary>
    private string LoadBackup()
    {
        if (!File.Exists(BackupPath)) return "there is no backup, starting with an empty store";
        if (TryRead(BackupPath, out var problem, out _))
        {
            Dirty = true; // write it back as the store at the next flush
            return $"loaded the backup {BackupPath}";
        }
        string moved = MoveAside(BackupPath, out var movedTo, out _) ? $", moved it to {movedTo}" : "";
        return $"the backup {BackupPath} is not readable either ({problem}){moved}; starting with an empty store";
    }

    /// <summary>Fills the named keys from a readable backup that holds them; returns the keys it filled.</summary>
    private List<string> RestoreFromBackup(IEnumerable<string> keys)
    {
        var filled = new List<string>();
        if (!File.Exists(BackupPath)) return filled;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(BackupPath); }
        catch (Exception e) when (IsFileError(e)) { return filled; }
        var (backupInts, backupStrings) = StoreJson.Read(bytes, out var problem, out _);
        if (problem != null) return filled;
        foreach (var key in keys.Distinct())
        {
            if (HasKey(key)) continue;
            if (backupInts.TryGetValue(key, out var n)) ints[key] = n;
            else if (backupStrings.TryGetValue(key, out var t)) strings[key] = t;
            else continue;
            filled.Add(key);
        }
        return filled;
    }

    private bool TryRead(string path, out string problem, out List<(string Key, string Why)> dropped)
    {
        dropped = new List<(string Key, string Why)>();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            problem = "cannot read it: " + e.Message;
            return false;
        }
        var (readInts, readStrings) = StoreJson.Read(bytes, out problem, out dropped);
        if (problem != null) return false;
        ints.Clear();
        strings.Clear();
        foreach (var (k, v) in readInts) ints[k] = v;
        foreach (var (k, v) in readStrings) strings[k] = v;
        return true;
    }

    private static bool MoveAside(string path, out string movedTo, out string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            movedTo = target;
            problem = null;
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            movedTo = null;
            problem = e.Message;
            return false;
        }
    }

    // ---- writing ---------------------------------------------------------------------------------

    /// <summary>
    /// Off the game's thread: <see cref="Flush"/> takes a copy of the store and a background thread writes it, so a
    /// frame never waits for the disk. Only the newest copy waiting is written (every copy is the whole store); what
    /// the writing reports reaches the report at the next <see cref="Flush"/>, which the engine calls at the end of the
    /// frame after (<see cref="KeyValueStore.NeedsFlush"/>). <see cref="Dispose"/> waits for the last write. The window
    /// turns it on; headless runs and tests write at once.
    /// </summary>
    public bool WriteBehind { get; set; }

    public override bool NeedsFlush => Dirty || reportsWaiting;

    /// <summary>Writes the store if anything changed since the last successful write.</summary>
    public override void Flush()
    {
        DeliverReports();
        bool pending = Dirty || unsaved;
        Dirty = false;
        if (!pending || mustNotWrite) return;
        var bytes = StoreJson.Write(ints, strings);
        if (!WriteBehind)
        {
            lock (writeGate) WriteNow(bytes);
            return;
        }
        lock (queueGate)
        {
            queued = bytes;
            if (writerRunning) return;
            writerRunning = true;
            writer = Task.Run(WriteQueued);
        }
    }

    private readonly object writeGate = new(), queueGate = new();
    private byte[] queued;
    private bool writerRunning;
    private Task writer = Task.CompletedTask;
    private readonly List<string> waitingReports = new();
    private volatile bool reportsWaiting;

    private void WriteQueued()
    {
        onWriter = true;
        while (true)
        {
            byte[] bytes;
            lock (queueGate)
            {
                bytes = queued;
                queued = null;
                if (bytes == null) { writerRunning = false; onWriter = false; return; }
            }
            lock (writeGate) WriteNow(bytes);
        }
    }

    /// <summary>Waits until every copy handed to the background writer is written (or failed).</summary>
    public void WaitForWrites()
    {
        Task t;
        lock (queueGate) t = writer;
        t.Wait();
        DeliverReports();
    }

    /// <summary>A report line: at once on the game's thread, kept for the next flush on the writer's.</summary>
    private void Tell(string line)
    {
        if (!onWriter) { report(line); return; }
        lock (waitingReports) waitingReports.Add(line);
        reportsWaiting = true;
    }

    [ThreadStatic] private static bool onWriter;

    private void DeliverReports()
    {
        if (!reportsWaiting) return;
        string[] lines;
        lock (waitingReports)
        {
            lines = waitingReports.ToArray();
            waitingReports.Clear();
            reportsWaiting = false;
        }
        foreach (var line in lines) report(line);
    }

    private void WriteNow(byte[] bytes)
    {
        if (mustNotWrite) return;
        if (!TakeLock()) return;
        try
        {
            Write(bytes);
            unsaved = false;
            if (writeFailing)
            {
                writeFailing = false;
                Tell($"{Name}: {FilePath} written again");
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            unsaved = true;
            TryDelete(TempPath);
            if (!writeFailing)
            {
                writeFailing = true;
                Tell($"{Name}: cannot write {FilePath} ({e.Message}); the game goes on with the store in memory and will try again");
            }
        }
    }

    private void Write(byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        if (File.Exists(FilePath)) ReplaceKeepingBackup();
        else File.Move(TempPath, FilePath);
        FolderSync.Sync(Folder);
    }

    /// <summary>Renames the new file over the store, the old one becoming the backup; without a backup when that cannot be kept.</summary>
    private void ReplaceKeepingBackup()
    {
        try
        {
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            if (backupFailing)
            {
                backupFailing = false;
                Tell($"{Name}: the backup {BackupPath} is kept again");
            }
            return;
        }
        catch (Exception e) when (IsFileError(e) && File.Exists(TempPath) && File.Exists(FilePath))
        {
            if (!backupFailing)
            {
                backupFailing = true;
                Tell($"{Name}: cannot keep the backup {BackupPath} ({e.Message}); the store is written without it");
            }
        }
        // The rename alone still swaps the whole file in one step.
        File.Move(TempPath, FilePath, overwrite: true);
    }

    /// <summary>Takes the save folder's lock at the first write; false (said once) while another game holds it.</summary>
    private bool TakeLock()
    {
        if (lockFile != null) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            lockFile = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (File.Exists(LockPath) && e is not DirectoryNotFoundException)
        {
            mustNotWrite = true;
            unsaved = true;
            Tell($"{Name}: another game is using the save folder {Folder} (its lock {LockPath} is taken); " +
                   "this one keeps its store in memory and saves nothing, so the other's saves are safe");
            return false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // A folder where no lock file can be made is one where the store cannot be written either: that write reports it.
            return true;
        }
    }

    /// <summary>Waits for the background writer, then lets go of the save folder's lock (at exit; the store is not written here).</summary>
    public void Dispose()
    {
        WaitForWrites();
        lockFile?.Dispose();
        lockFile = null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
