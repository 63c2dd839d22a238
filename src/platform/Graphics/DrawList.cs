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
    public float ScaleX, ScaleY;
    /// <summary>Degrees, counter-clockwise on screen.</summary>
    public float Rotation;
    public Color Tint;
    /// <summary>Sorting layer (major) and order inside the layer (minor), combined.</summary>
    public long SortKey;
}

/// <summary>The picture of one frame, gathered by the engine's drawing system and handed to the host.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[1024];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);

    /// <summary>Background colour of the frame.</summary>
    public Color ClearColor = new(0.05f, 0.05f, 0.08f, 1f);

    /// <summary>Camera centre in world units and the view's height in world units (144 by default).</summary>
    public float CameraX, CameraY, ViewHeight = 144f;

    public void Clear() => Count = 0;

    public void Add(in DrawCommand c)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = c;
    }

    public static long MakeSortKey(int layer, int order) => ((long)layer << 32) + (order + 0x8000_0000L);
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

    public int Count => paths.Count;

    /// <summary>The handle of a texture by its path under the content folder ("sprites/hero.png").</summary>
    public int Handle(string contentPath)
    {
        if (byPath.TryGetValue(contentPath, out var h)) return h;
        h = paths.Count;
        paths.Add(contentPath);
        byPath[contentPath] = h;
        return h;
    }

    public string PathOf(int handle) => (uint)handle < (uint)paths.Count ? paths[handle] : "";
}
