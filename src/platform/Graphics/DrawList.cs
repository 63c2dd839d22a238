namespace Heliox.Platform;

/// <summary>Where a draw command's coordinates live.</summary>
public enum DrawSpace : byte
{
    /// <summary>World units, y up; the host applies the camera.</summary>
    World,
    /// <summary>Pixels of the 256 × 144 low-resolution screen, from the top-left, y down (UI canvases).</summary>
    Screen,
}

/// <summary>
/// One textured quad to draw. <see cref="Texture"/> is a handle from <see cref="TextureTable"/>
/// (or <see cref="TextureTable.WhitePixel"/> for plain fills). The host sorts by <see cref="SortKey"/>
/// (stable, so equal keys keep the order they were added in) and draws.
/// </summary>
public struct DrawCommand
{
    public int Texture;
    public DrawSpace Space;
    /// <summary>Source rectangle in the texture, in pixels.</summary>
    public int SrcX, SrcY, SrcW, SrcH;
    /// <summary>Where the pivot lands (world or screen, per <see cref="Space"/>).</summary>
    public float X, Y;
    /// <summary>Pivot inside the source rectangle, in pixels from its top-left.</summary>
    public float PivotX, PivotY;
    /// <summary>Size multipliers; a negative one mirrors the picture about the pivot.</summary>
    public float ScaleX, ScaleY;
    /// <summary>Degrees, counter-clockwise on screen.</summary>
    public float Rotation;
    public Color Tint;
    /// <summary>Sorting layer (major) and order inside the layer (minor), combined.</summary>
    public long SortKey;
}

/// <summary>One spreading screen ripple, in pixels of the low-resolution screen (from the top-left, y down).</summary>
public struct RippleWave
{
    /// <summary>Centre of the wave.</summary>
    public float X, Y;
    /// <summary>Distance of the wave front from the centre.</summary>
    public float Radius;
    /// <summary>Largest displacement the front causes, already faded by the wave's age.</summary>
    public float Strength;
    /// <summary>Width of the front.</summary>
    public float Width;
}

/// <summary>
/// The picture of one frame, gathered by the engine's drawing system and handed to the host.
/// Lifecycle per frame: <see cref="Clear"/>, the camera fields are set, drawables <see cref="Add"/>
/// their quads (and ripples), then <see cref="Sort"/> orders them; the host walks <see cref="Order"/>.
/// Nothing is allocated once the arrays have grown to the room's needs.
///
/// Sorting works on runs: commands added one after another with the same space and sort key (a tile
/// layer, a line of text) stay together and move as one. When a frame's runs carry the same keys in the
/// same sequence as the last sorted frame's — the usual case, even while tiles scroll in and out of view —
/// the last order of the runs is used again and nothing is compared.
/// </summary>
public sealed class DrawList
{
    /// <summary>At most this many screen ripples are carried in one frame; more are dropped.</summary>
    public const int MaxRipples = 8;

    private struct Run
    {
        public int Start, Length;
        public long Key;
        public DrawSpace Space;
    }

    private DrawCommand[] items = new DrawCommand[1024];
    private int[] order = new int[1024];
    private Run[] runs = new Run[256], lastRuns = new Run[256];
    private int[] runOrder = new int[256], runScratch = new int[256];
    private int runCount, lastRunCount = -1;
    private readonly RippleWave[] ripples = new RippleWave[MaxRipples];
    private bool sorted;

    public int Count { get; private set; }

    /// <summary>Sorts that had to compare runs (a frame whose run keys matched the last sorted one's compares none).</summary>
    public long SortsDone { get; private set; }

    /// <summary>The commands in the order they were added.</summary>
    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);

    /// <summary>Background colour of the frame.</summary>
    public Color ClearColor = new(0.05f, 0.05f, 0.08f, 1f);

    /// <summary>
    /// Camera centre in world units (already snapped to whole screen pixels) and the view's height in
    /// world units (144 by default; the width follows from the 16:9 screen).
    /// </summary>
    public float CameraX, CameraY, ViewHeight = 144f;

    /// <summary>Width of the view in world units.</summary>
    public float ViewWidth => ViewHeight * ScreenSize.Width / ScreenSize.Height;

    /// <summary>Screen pixels per world unit (1 at the standard 144-unit view).</summary>
    public float PixelsPerUnit => ScreenSize.Height / ViewHeight;

    /// <summary>The part of the world the camera sees: left, bottom, right, top.</summary>
    public (float Left, float Bottom, float Right, float Top) ViewBounds
    {
        get
        {
            float hw = ViewWidth * 0.5f, hh = ViewHeight * 0.5f;
            return (CameraX - hw, CameraY - hh, CameraX + hw, CameraY + hh);
        }
    }

    /// <summary>Screen ripples of this frame.</summary>
    public ReadOnlySpan<RippleWave> Ripples => ripples.AsSpan(0, RippleCount);
    public int RippleCount { get; private set; }

    public void Clear()
    {
        Count = 0;
        RippleCount = 0;
        sorted = false;
    }

    public void Add(in DrawCommand c)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = c;
        sorted = false;
    }

    /// <summary>Adds a ripple for the host's distortion pass. Returns false when the frame already carries <see cref="MaxRipples"/>.</summary>
    public bool AddRipple(in RippleWave wave)
    {
        if (RippleCount == MaxRipples) return false;
        ripples[RippleCount++] = wave;
        return true;
    }

    public static long MakeSortKey(int layer, int order) => ((long)layer << 32) + (order + 0x8000_0000L);

    /// <summary>
    /// Orders the commands for drawing: every World command before every Screen command, then by
    /// <see cref="DrawCommand.SortKey"/>, and commands with equal keys in the order they were added.
    /// </summary>
    public void Sort()
    {
        if (order.Length < items.Length) order = new int[items.Length];
        FindRuns();
        if (!SameRunsAsLast())
        {
            SortRuns();
            SortsDone++;
            if (lastRuns.Length < runs.Length) lastRuns = new Run[runs.Length];
            Array.Copy(runs, lastRuns, runCount);
            lastRunCount = runCount;
        }
        int k = 0;
        for (int n = 0; n < runCount; n++)
        {
            ref readonly var run = ref runs[runOrder[n]];
            for (int i = run.Start, end = run.Start + run.Length; i < end; i++) order[k++] = i;
        }
        sorted = true;
    }

    /// <summary>Splits the commands into runs of equal space and sort key, in the order they were added.</summary>
    private void FindRuns()
    {
        runCount = 0;
        for (int i = 0; i < Count;)
        {
            ref readonly var first = ref items[i];
            long key = first.SortKey;
            var space = first.Space;
            int j = i + 1;
            while (j < Count && items[j].SortKey == key && items[j].Space == space) j++;
            if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[runCount++] = new Run { Start = i, Length = j - i, Key = key, Space = space };
            i = j;
        }
    }

    private bool SameRunsAsLast()
    {
        if (runCount != lastRunCount) return false;
        for (int n = 0; n < runCount; n++)
            if (runs[n].Key != lastRuns[n].Key || runs[n].Space != lastRuns[n].Space) return false;
        return true;
    }

    /// <summary>Bottom-up merge sort of the runs: stable, and no allocation once the arrays have grown.</summary>
    private void SortRuns()
    {
        if (runOrder.Length < runs.Length) { runOrder = new int[runs.Length]; runScratch = new int[runs.Length]; }
        for (int i = 0; i < runCount; i++) runOrder[i] = i;
        int[] src = runOrder, dst = runScratch;
        for (int width = 1; width < runCount; width *= 2)
        {
            for (int lo = 0; lo < runCount; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, runCount), hi = Math.Min(lo + 2 * width, runCount);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) dst[k++] = Before(src[b], src[a]) ? src[b++] : src[a++];
                while (a < mid) dst[k++] = src[a++];
                while (b < hi) dst[k++] = src[b++];
            }
            (src, dst) = (dst, src);
        }
        if (src != runOrder) Array.Copy(src, runOrder, runCount);
    }

    /// <summary>True when run <paramref name="x"/> draws strictly before run <paramref name="y"/>.</summary>
    private bool Before(int x, int y)
    {
        ref readonly var a = ref runs[x];
        ref readonly var b = ref runs[y];
        if (a.Space != b.Space) return a.Space < b.Space;
        return a.Key < b.Key;
    }

    /// <summary>Indices into <see cref="Items"/> in drawing order (call <see cref="Sort"/> first).</summary>
    public ReadOnlySpan<int> Order
    {
        get
        {
            if (!sorted) Sort();
            return order.AsSpan(0, Count);
        }
    }
}

/// <summary>The low-resolution screen the game is drawn at: one world unit is one pixel at the standard view.</summary>
public static class ScreenSize
{
    public const int Width = 256;
    public const int Height = 144;
}

/// <summary>
/// Textures known to the engine, by content path. The engine only hands out handles; the host
/// loads the pixels (headless runs never do).
/// </summary>
public sealed class TextureTable
{
    private readonly List<string> paths = new() { "" };
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);

    /// <summary>Handle 0: a 1 × 1 white pixel for plain fills.</summary>
    public const int WhitePixel = 0;

    public int Count
    {
        get { lock (byPath) return paths.Count; }
    }

    /// <summary>The handle of a texture by its path under the content folder ("sprites/hero.png").</summary>
    public int Handle(string contentPath)
    {
        // Rooms prepared ahead register their textures off the game's thread.
        lock (byPath)
        {
            if (byPath.TryGetValue(contentPath, out var h)) return h;
            h = paths.Count;
            paths.Add(contentPath);
            byPath[contentPath] = h;
            return h;
        }
    }

    public string PathOf(int handle)
    {
        lock (byPath) return (uint)handle < (uint)paths.Count ? paths[handle] : "";
    }
}
