namespace Heliox.Platform;

/// <summary>
/// Which pictures a drawing host keeps loaded, so that the whole game's pictures are never all in memory at
/// once and no frame waits for one it needs:
/// <list type="bullet">
/// <item>Wanted: the pictures the current room uses and those of the rooms it leads to
///   (<see cref="IRoomSource.UsesOf"/> of the room and of <see cref="IRoomSource.RoomsAhead"/>), worked out again
///   after every room load, and asked again every few frames for rooms whose plans are still being compiled.</item>
/// <item><see cref="NextToLoad"/>: a wanted picture that is not loaded (those of the current room first), else one
///   the engine has named since the last look (a font, a video's frames, a sprite named in code) and that was
///   never loaded; the host loads one a frame, after drawing.</item>
/// <item><see cref="NextToRelease"/>: a loaded picture that is not wanted and was not drawn for
///   <see cref="ReleaseAfterFrames"/> frames (the pictures of rooms left behind).</item>
/// <item>A picture no room announces (a font, a prompt's glyphs, drawn by code) is kept from the moment it is drawn
///   in a second room: it belongs to the whole game.</item>
/// <item>A picture drawn while not loaded (<see cref="Missed"/>) had to be loaded in that frame; one that was
///   released before is kept from then on, so a picture waits at most once after it was let go.</item>
/// </list>
/// Handle 0 (the white pixel) and the fonts' pictures are always kept. The host reports what it does through <see cref="Loaded"/>,
/// <see cref="Released"/>, <see cref="Drawn"/> and <see cref="AfterFrame"/>; nothing here allocates per frame.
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
    private long frame;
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
    public bool Settled => pending.Count == 0;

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

    /// <summary>After each drawn frame: notices a room load, and asks again for the uses not known yet.</summary>
    public void AfterFrame()
    {
        frame++;
        if (engine.RoomLoads != roomLoadsSeen)
        {
            roomLoadsSeen = engine.RoomLoads;
            generation++;
            wanted.Clear();
            pending.Clear();
            var room = engine.RoomName;
            if (!string.IsNullOrEmpty(room))
            {
                pending.Add(room);
                foreach (var next in engine.Rooms.RoomsAhead(room))
                    if (next != room) pending.Add(next);
            }
            Ask();
        }
        else if (pending.Count > 0 && frame % AskEvery == 0) Ask();
    }

    private void Ask()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var uses = engine.Rooms.UsesOf(pending[i]);
            if (uses == null) continue;
            foreach (var h in uses.Textures)
            {
                if (h < 0) continue;
                Fit(h);
                announced[h] = true;
                if (wantedIn[h] == generation) continue;
                wantedIn[h] = generation;
                wanted.Add(h);
            }
            pending.RemoveAt(i--);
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
        if (frame < ReleaseAfterFrames) return -1;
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
