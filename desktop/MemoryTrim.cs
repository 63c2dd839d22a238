using System.Runtime.InteropServices;
using Heliox.Platform;

namespace Heliox.Desktop;

/// <summary>
/// Hands memory the game no longer uses back to the system, at quiet moments of the window's run: a second after
/// each room load (<see cref="SettleFrames"/>), when the load's garbage (the room's files as read, the old room's
/// objects) is all dead and the rooms ahead are prepared, one full collection of the managed heap, in the background; and
/// once pictures stopped being let go (<see cref="QuietFrames"/> after the last, which is also after that collection),
/// the C heap's free pages (where the graphics driver kept them) are returned too (Linux' C library; elsewhere
/// nothing). Handing them back costs the game's thread 0.3-2.4 ms, so a string of pictures let go one a frame gets
/// one hand-back, not one each, and none falls in the frame of a room load.
///
/// The C library's own limit for blocks it maps one by one is left as it is: fixed at 128 KiB, every drawn frame
/// paid about a millisecond more of processor time (the software renderer's frame buffers of a few MiB were mapped
/// and unmapped each frame) for 2-4 MB less at the peak of a walk through every room.
/// </summary>
internal sealed class MemoryTrim
{
    /// <summary>Frames after a room load before the collection (the room's first second, when nothing else is loaded); at most one collection in that time.</summary>
    public const int SettleFrames = 60;

    /// <summary>Frames without pictures let go before the C heap's free pages are handed back.</summary>
    public const int QuietFrames = 30;

    private readonly Engine engine;
    private int roomLoadsSeen;
    private int countdown = -1;
    private int trimCountdown;
    private bool trimAvailable = OperatingSystem.IsLinux();

    public MemoryTrim(Engine engine)
    {
        this.engine = engine;
        roomLoadsSeen = engine.RoomLoads;
        countdown = SettleFrames;
    }

    /// <summary>After each drawn frame; <paramref name="freedNative"/>: pictures were let go this frame.</summary>
    public void AfterFrame(bool freedNative)
    {
        bool loaded = engine.RoomLoads != roomLoadsSeen;
        if (loaded)
        {
            roomLoadsSeen = engine.RoomLoads;
            // Counted from the first load since the last collection, so quick walks through rooms get one too.
            if (countdown <= 0) countdown = SettleFrames;
        }
        // The rooms ahead are compiled in the background after each load, on the same heap: the collection waits for
        // that work, so the next room switch starts with an empty young generation (a collection there costs ~7 ms).
        bool waitForAhead = countdown == 1 && engine.Rooms.PreparingAhead;
        if (!waitForAhead && countdown > 0 && --countdown == 0)
        {
            // In the background: the game's thread pauses for well under a millisecond, where a compacting
            // collection of the whole heap held it for 10-20 ms.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            freedNative = true;
        }
        if (freedNative || (loaded && trimCountdown > 0)) trimCountdown = QuietFrames;
        else if (trimCountdown > 0 && --trimCountdown == 0) TrimNative();
    }

    private void TrimNative()
    {
        if (!trimAvailable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimAvailable = false; } // not the GNU C library
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
