using System.Runtime.InteropServices;

namespace Heliox.Platform;

/// <summary>
/// Makes a folder's entries durable (a rename inside it survives a power loss) by opening the folder
/// and syncing it. Done on Linux through the C library; elsewhere, or when the library cannot be
/// reached, it does nothing (those systems make renames durable on their own or offer no such call).
/// </summary>
internal static class FolderSync
{
    private static bool unavailable = !OperatingSystem.IsLinux();
    private static bool useVersionedName = true;

    public static void Sync(string folder)
    {
        if (unavailable) return;
        try
        {
            if (useVersionedName)
            {
                try
                {
                    SyncWith(folder, LibC6.open, LibC6.fsync, LibC6.close);
                    return;
                }
                catch (DllNotFoundException)
                {
                    useVersionedName = false;
                }
            }
            SyncWith(folder, LibC.open, LibC.fsync, LibC.close);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    private static void SyncWith(string folder, Func<string, int, int> open, Func<int, int> fsync, Func<int, int> close)
    {
        const int ReadOnly = 0;
        int fd = open(folder, ReadOnly);
        if (fd < 0) return; // nothing to sync through; the rename itself has been made
        try { fsync(fd); }
        finally { close(fd); }
    }

    private static class LibC6
    {
        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int fsync(int fd);
        [DllImport("libc.so.6")]
        public static extern int close(int fd);
    }

    private static class LibC
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);
        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
