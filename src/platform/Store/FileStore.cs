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
/// the next <see cref="Flush"/>.
///
/// Writing (<see cref="Flush"/>; the engine calls it at the end of every frame that changed something,
/// the program at exit): the whole store goes to <c>store.json.tmp</c>, is synced to the disk, the
/// current file is kept as the backup and the new one renamed over it in one step, then the folder is
/// synced. At every moment the folder holds the old store or the new one, whole. A write that fails
/// (disk full, read-only folder) is reported once; the game goes on with the store in memory, the next
/// change (or the exit) tries again, and a later success is reported too.
/// </summary>
public sealed class FileStore : KeyValueStore
{
    public const string FileName = "store.json";

    private readonly Action<string> report;
    private bool writeFailing;
    private bool unsaved;
    private bool mustNotWrite;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>. Problems go to <paramref name="report"/> (default: the log, as warnings).</summary>
    public FileStore(string folder, Action<string> report = null)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        this.report = report ?? Log.Warn;
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    private string TempPath { get; }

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
            report($"store: cannot create the save folder {Folder} ({e.Message}); the game keeps its store in memory");
            writeFailing = true;
            return;
        }

        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var problem)) return;
            if (!MoveAside(FilePath, out var movedTo, out var moveProblem))
            {
                report($"store: {FilePath} is not a readable store ({problem}) and cannot be moved aside ({moveProblem}); " +
                       "it is left as it is and nothing will be saved this session");
                mustNotWrite = true;
                return;
            }
            report($"store: {FilePath} is not a readable store ({problem}); moved it to {movedTo}; " + LoadBackup());
            return;
        }

        if (File.Exists(BackupPath))
            report($"store: {FilePath} is missing; " + LoadBackup());
    }

    /// <summary>Loads the backup if it is good and tells what happened, as the end of a report line.</summary>
    private string LoadBackup()
    {
        if (!File.Exists(BackupPath)) return "there is no backup, starting with an empty store";
        if (TryRead(BackupPath, out var problem))
        {
            Dirty = true; // write it back as the store at the next flush
            return $"loaded the backup {BackupPath}";
        }
        string moved = MoveAside(BackupPath, out var movedTo, out _) ? $", moved it to {movedTo}" : "";
        return $"the backup {BackupPath} is not readable either ({problem}){moved}; starting with an empty store";
    }

    private bool TryRead(string path, out string problem)
    {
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
        var (readInts, readStrings) = StoreJson.Read(bytes, out problem);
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

    /// <summary>Writes the store if anything changed since the last successful write.</summary>
    public override void Flush()
    {
        bool pending = Dirty || unsaved;
        Dirty = false;
        if (!pending || mustNotWrite) return;
        try
        {
            Write();
            unsaved = false;
            if (writeFailing)
            {
                writeFailing = false;
                report($"store: {FilePath} written again");
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            unsaved = true;
            TryDelete(TempPath);
            if (!writeFailing)
            {
                writeFailing = true;
                report($"store: cannot write {FilePath} ({e.Message}); the game goes on with the store in memory and will try again");
            }
        }
    }

    private void Write()
    {
        var bytes = StoreJson.Write(ints, strings);
        Directory.CreateDirectory(Folder);
        using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        if (File.Exists(FilePath))
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        else
            File.Move(TempPath, FilePath);
        FolderSync.Sync(Folder);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
