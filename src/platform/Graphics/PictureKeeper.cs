namespace Heliox.Platform;

/// <summary>
/// Which pictures a drawing host keeps loaded, so that the whole game's pictures are never all in memory at
/// once and no frame waits for one it needs:
/// <list type="bullet">
/// <item>Wanted: the pictures the current room uses and those of the rooms it leads to
///   (<see cref="IRoomSource.UsesOf"/> of the room and of <see cref="IRoomSource.RoomsAhead"/>), worked out again
///   after every room load on a background thread, and asked again every few frames for rooms whose plans are
///   still being compiled.</item>
/// <item><see cref="NextToLoad"/>: a wanted picture that is not loaded (those of the current room first), else one
///   the engine has named since the last look (a font, a video's frames, a sprite named in code) and that was
///   never loaded; the host brings in one at a time, before drawing, but not in the frame of a room load nor in the
///   one after it (<see cref="Settling"/>), which have the new room's own work to do.</item>
/// <item><see cref="NextToRelease"/>: a loaded picture that is not wanted and was not drawn for
///   <see cref="ReleaseAfterFrames"/> frames (the pictures of rooms left behind); none while what is wanted after a
///   room load is not known yet, nor in the load's frame and the next.</item>
/// <item>A picture no room announces (a font, a prompt's glyphs, drawn by code) is kept from the moment it is drawn
///   in a second room: it belongs to the whole game.</item>
/// <item>A picture drawn while not loaded (<see cref="Missed"/>) had to be loaded in that frame; one that was
///   released before is kept from then on, so a picture waits at most once after it was let go.</item>
/// </list>
/// Handle 0 (the white pixel) and the fonts' pictures are always kept. The host reports what it does through <see cref="Loaded"/>,
/// <see cref="Released"/>, <see cref="Drawn"/> and <see cref="AfterFrame"/>; nothing here allocates per frame
/// (only once per room load and per question).
/// </summary>
public sealed class PictureKeeper
{
    /// <summary>Frames a picture that no nearby room uses stays after it was last drawn (5 s).</summary>
    public const int DefaultReleaseAfterFrames = 300;

    /// <summary>Frames between two questions for the uses of rooms whose plans were not ready.</summary>
    public const int AskEvery = 15;

    private readonly Engine engine;
    private bool[] loaded = new bool[64];
    private bool[] released = new bool[64];
    private bool[] kept = new bool[64];
    private int[] wantedIn = new int[64];
    private long[] lastDrawn = new long[64];
    private bool[] announced = new bool[64];
    private int[] drawnInLoad = new int[64];
    private readonly List<int> wanted = new();
    private readonly List<string> pending = new();
    private int generation;
    private int roomLoadsSeen;
    private long frame, loadFrame;
    private int scanned = 1;

    public PictureKeeper(Engine engine, int releaseAfterFrames = DefaultReleaseAfterFrames)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        ReleaseAfterFrames = releaseAfterFrames;
        kept[TextureTable.WhitePixel] = true;
        // The fonts' pictures serve every room: named now, so they are loaded before the first frame, and kept.
        foreach (var font in FontPictures(engine.Content))
        {
            int h = engine.Content.Textures.Handle(font);
            Fit(h);
            kept[h] = true;
        }
    }

    private static IEnumerable<string> FontPictures(Content content)
    {
        if (content == null) return Array.Empty<string>();
        try
        {
            var dir = content.PathOf("fonts");
            return Directory.Exists(dir)
                ? Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal).Select(f => "fonts/" + Path.GetFileName(f)).ToArray()
                : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return Array.Empty<string>(); }
    }

    public int ReleaseAfterFrames { get; }

    /// <summary>Pictures that had to be loaded in the frame that drew them.</summary>
    public int Misses { get; private set; }

    /// <summary>Pictures loaded now.</summary>
    public int LoadedCount { get; private set; }

    /// <summary>True once the uses of the current room and of the rooms it leads to are all known.</summary>
    public bool Settled => pending.Count == 0 && asking == null;

    /// <summary>Whether the picture is wanted now (see the class notes).</summary>
    public bool IsWanted(int handle) => (uint)handle < (uint)wantedIn.Length && wantedIn[handle] == generation && generation > 0;

    public bool IsLoaded(int handle) => (uint)handle < (uint)loaded.Length && loaded[handle];

    /// <summary>The picture was drawn this frame (call for every picture drawn).</summary>
    public void Drawn(int handle)
    {
        if ((uint)handle >= (uint)lastDrawn.Length) return;
        lastDrawn[handle] = frame;
        if (drawnInLoad[handle] == roomLoadsSeen) return;
        if (drawnInLoad[handle] != 0 && !announced[handle]) kept[handle] = true;
        drawnInLoad[handle] = roomLoadsSeen;
    }

    public void Loaded(int handle)
    {
        if (handle < 0) return;
        Fit(handle);
        if (!loaded[handle]) LoadedCount++;
        loaded[handle] = true;
        lastDrawn[handle] = frame;
    }

    public void Released(int handle)
    {
        if (!IsLoaded(handle)) return;
        loaded[handle] = false;
        released[handle] = true;
        LoadedCount--;
    }

    /// <summary>The picture was drawn while not loaded, and the host loaded it then.</summary>
    public void Missed(int handle)
    {
        if (handle < 0) return;
        Fit(handle);
        Misses++;
        if (released[handle]) kept[handle] = true;
    }

    /// <summary>Frames after a room load in which no picture is loaded ahead (the load's frame and the next).</summary>
    public const int SettleFrames = 2;

    /// <summary>True in the frame of a room load and the one after it: the host loads nothing ahead then, and lets nothing go.</summary>
    public bool Settling => frame - loadFrame < SettleFrames;

    /// <summary>After each drawn frame: notices a room load, and asks again for the uses not known yet.</summary>
    public void AfterFrame()
    {
        frame++;
        if (engine.RoomLoads != roomLoadsSeen)
        {
            roomLoadsSeen = engine.RoomLoads;
            loadFrame = frame;
            generation++;
            wanted.Clear();
            pending.Clear();
            aheadKnown = false;
            questions = 0;
            if (!string.IsNullOrEmpty(engine.RoomName)) pending.Add(engine.RoomName);
            Ask(start: true);
        }
        else if (asking != null || pending.Count > 0) Ask(start: frame % AskEvery == 0);
    }

    private static readonly RoomUses NoUses = new() { Types = Array.Empty<Type>(), Textures = Array.Empty<int>(), Clips = Array.Empty<SoundClip>() };

    /// <summary>Questions asked after one room load at most (then the rooms not compiled by then are left out).</summary>
    public const int MaxQuestions = 40;

    private Task<(string Room, RoomUses Uses)[]> asking;
    private int questions;
    private int askedIn;
    private bool aheadKnown;

    /// <summary>
    /// Takes the answers of the last question when they are in, and (when <paramref name="start"/>) asks again for
    /// the rooms still pending, on a background thread: the room source is busy compiling the rooms ahead just
    /// after a load (its questions wait for that), and working out what a room uses the first time reads its
    /// animation files; either would hold a frame up for milliseconds.
    /// </summary>
    private void Ask(bool start)
    {
        if (asking != null)
        {
            if (!asking.IsCompleted) return;
            var answers = asking.IsCompletedSuccessfully ? asking.Result : null;
            asking = null;
            if (answers != null && askedIn == generation)
            {
                aheadKnown = true;
                foreach (var (room, uses) in answers)
                {
                    if (uses != null) { pending.Remove(room); Want(uses); }
                    else if (!pending.Contains(room)) pending.Add(room);
                }
            }
        }
        if (!start || pending.Count == 0) return;
        if (questions++ >= MaxQuestions) { pending.Clear(); return; }
        var rooms = engine.Rooms;
        var names = pending.ToArray();
        bool withAhead = !aheadKnown;
        askedIn = generation;
        asking = Task.Run(() =>
        {
            var all = new List<string>(names);
            if (withAhead)
                foreach (var next in rooms.RoomsAhead(names[0]))
                    if (!all.Contains(next)) all.Add(next);
            var answers = new (string, RoomUses)[all.Count];
            for (int i = 0; i < all.Count; i++)
            {
                RoomUses uses = NoUses;   // a room that is not there uses nothing
                try { if (rooms.Has(all[i])) uses = rooms.UsesOf(all[i]); }
                catch (Exception e) when (Content.IsDataError(e)) { } // a broken room says so when it is loaded
                answers[i] = (all[i], uses);
            }
            return answers;
        });
    }

    private void Want(RoomUses uses)
    {
        foreach (var h in uses.Textures)
        {
            if (h < 0) continue;
            Fit(h);
            announced[h] = true;
            if (wantedIn[h] == generation) continue;
            wantedIn[h] = generation;
            wanted.Add(h);
        }
    }

    /// <summary>The next picture to load ahead of need, or -1 (see the class notes).</summary>
    public int NextToLoad()
    {
        foreach (var h in wanted)
            if (!loaded[h]) return h;
        for (int count = engine.Content.Textures.Count; scanned < count; scanned++)
        {
            int h = scanned;
            Fit(h);
            if (!loaded[h] && !released[h]) { scanned++; return h; }
        }
        return -1;
    }

    /// <summary>A loaded picture that may go now, or -1 (see the class notes).</summary>
    public int NextToRelease()
    {
        // Until the uses of the new room and its neighbours are known, any picture might be one of theirs.
        if (frame < ReleaseAfterFrames || Settling || !Settled) return -1;
        long before = frame - ReleaseAfterFrames;
        for (int h = 0; h < loaded.Length; h++)
            if (loaded[h] && !kept[h] && lastDrawn[h] < before && wantedIn[h] != generation) return h;
        return -1;
    }

    private void Fit(int handle)
    {
        if (handle < loaded.Length) return;
        int size = Math.Max(handle + 1, loaded.Length * 2);
        Array.Resize(ref loaded, size);
        Array.Resize(ref released, size);
        Array.Resize(ref kept, size);
        Array.Resize(ref wantedIn, size);
        Array.Resize(ref lastDrawn, size);
        Array.Resize(ref announced, size);
        Array.Resize(ref drawnInLoad, size);
    }
}
