namespace Heliox.Platform;

/// <summary>
/// A tile layer of a room: <see cref="width"/> × <see cref="height"/> cells of <see cref="tileSize"/>
/// world units, stored row by row from the top row down in <see cref="tiles"/>. A cell holds 0 when
/// empty and n to show tile n − 1 of the tileset, counted row by row over the tileset's picture with
/// <see cref="columns"/> tiles to a row (the map editor's numbering less its first id, plus one). The
/// editor's horizontal and vertical flip bits (the top two bits of a cell) mirror a tile; the other flag
/// bits are ignored.
///
/// The object's position is the grid's top-left corner in the world (y up, so rows go down from there);
/// the object's rotation and scale are not applied. A grid on a moving body is drawn between physics steps
/// (see <see cref="Interpolation"/>). Only cells that overlap the camera's view are drawn.
///
/// <see cref="tileset"/> is a sprite sheet name (its picture is used as the tileset), or a PNG path under
/// the content folder ("sprites/tiles_alpha.png"). With <see cref="columns"/> at 0 the column count is
/// read from the picture's width. The tileset is resolved when the grid is enabled and when the name changes.
///
/// Where each cell's tile sits in the tileset is worked out once into a cached layout, again when the grid
/// is enabled or its tileset, size or <see cref="tiles"/> array is replaced; after changing cells of the
/// same array in place, call <see cref="TilesChanged"/>.
/// </summary>
public sealed class TileGrid : Behaviour, IDrawable
{
    public const uint FlipHorizontal = 0x8000_0000u;
    public const uint FlipVertical = 0x4000_0000u;
    private const uint IdMask = 0x0FFF_FFFFu;

    public string tileset;
    /// <summary>Tiles per row of the tileset's picture (0: from the picture's width).</summary>
    public int columns;
    public int width, height;
    public int tileSize = 16;
    public int[] tiles;
    public string sortingLayer = "Default";
    public int order;
    public Color color = Color.White;

    private SortingLayerSlot layer;
    private DrawnPositionSlot drawn;
    private string resolvedTileset;
    private bool resolved;
    private int texture = -1;
    private int originX, originY;
    private int cols;
    private bool reportedSize;

    /// <summary>A cell's tile in the cached layout: its corner in the tileset and flip bits (0: empty).</summary>
    private struct CellQuad
    {
        public ushort SrcX, SrcY;
        public byte Flags;
    }

    private const byte Filled = 1, FlipsH = 2, FlipsV = 4;
    private CellQuad[] layout;
    private int[] layoutTiles;
    private int layoutWidth, layoutHeight, layoutSize, layoutTexture = -1;

    protected internal override void OnEnabled()
    {
        layer.IndexOf(sortingLayer, Engine);
        Resolve();
    }

    /// <summary>Rebuilds the cached layout before the next drawing (after cells of <see cref="tiles"/> changed in place).</summary>
    public void TilesChanged() => layoutTexture = -1;

    /// <summary>The cell value at a column and row (0 outside the grid).</summary>
    public int TileAt(int column, int row)
    {
        if ((uint)column >= (uint)width || (uint)row >= (uint)height || tiles == null) return 0;
        int i = row * width + column;
        return i < tiles.Length ? tiles[i] : 0;
    }

    public void Draw(DrawList list)
    {
        if (!resolved || !ReferenceEquals(resolvedTileset, tileset)) Resolve();
        if (texture < 0 || tiles == null || width <= 0 || height <= 0 || tileSize <= 0 || color.A <= 0) return;
        int count = width * height;
        if (tiles.Length < count && !reportedSize)
        {
            reportedSize = true;
            Log.Error($"tile grid '{Owner.Name}': {tiles.Length} tiles for a {width} × {height} grid; the missing cells stay empty");
        }

        var top = drawn.Of(Owner);
        var (vl, vb, vr, vt) = list.ViewBounds;
        int ts = tileSize;
        int c0 = Math.Max(0, (int)MathF.Floor((vl - top.X) / ts));
        int c1 = Math.Min(width - 1, (int)MathF.Ceiling((vr - top.X) / ts) - 1);
        int r0 = Math.Max(0, (int)MathF.Floor((top.Y - vt) / ts));
        int r1 = Math.Min(height - 1, (int)MathF.Ceiling((top.Y - vb) / ts) - 1);
        if (c0 > c1 || r0 > r1) return;

        if (layoutTexture != texture || !ReferenceEquals(layoutTiles, tiles) || layoutWidth != width
            || layoutHeight != height || layoutSize != ts) BuildLayout();

        long key = DrawList.MakeSortKey(layer.IndexOf(sortingLayer, Engine), order);
        var cmd = new DrawCommand
        {
            Texture = texture, Space = DrawSpace.World,
            SrcW = ts, SrcH = ts, Tint = color, SortKey = key,
        };
        var cells = layout;
        for (int r = r0; r <= r1; r++)
        {
            int rowStart = r * width;
            cmd.Y = top.Y - r * ts;
            for (int c = c0; c <= c1; c++)
            {
                ref readonly var q = ref cells[rowStart + c];
                int f = q.Flags;
                if (f == 0) continue;
                cmd.SrcX = q.SrcX;
                cmd.SrcY = q.SrcY;
                cmd.X = top.X + c * ts;
                bool fh = (f & FlipsH) != 0, fv = (f & FlipsV) != 0;
                cmd.ScaleX = fh ? -1 : 1;
                cmd.ScaleY = fv ? -1 : 1;
                cmd.PivotX = fh ? ts : 0;
                cmd.PivotY = fv ? ts : 0;
                list.Add(cmd);
            }
        }
    }

    /// <summary>Works out every cell's place in the tileset once (cells past the end of <see cref="tiles"/> stay empty).</summary>
    // Made once per grid, at its first drawing, often in a room's first frame: compiled optimised at once (the
    // code warming does it ahead), where the first, quick compile ran this loop over every cell about ten times slower.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void BuildLayout()
    {
        int count = width * height;
        if (layout == null || layout.Length != count) layout = new CellQuad[count];
        int ts = tileSize;
        for (int i = 0; i < count; i++)
        {
            uint cell = i < tiles.Length ? (uint)tiles[i] : 0;
            uint id = cell & IdMask;
            if (id == 0) { layout[i] = default; continue; }
            int t = (int)id - 1;
            byte flags = Filled;
            if ((cell & FlipHorizontal) != 0) flags |= FlipsH;
            if ((cell & FlipVertical) != 0) flags |= FlipsV;
            layout[i] = new CellQuad
            {
                SrcX = (ushort)Math.Min(ushort.MaxValue, originX + (t % cols) * ts),
                SrcY = (ushort)Math.Min(ushort.MaxValue, originY + (t / cols) * ts),
                Flags = flags,
            };
        }
        layoutTiles = tiles;
        layoutWidth = width;
        layoutHeight = height;
        layoutSize = ts;
        layoutTexture = texture;
    }

    private void Resolve()
    {
        resolved = true;
        resolvedTileset = tileset;
        texture = -1;
        layoutTexture = -1;
        if (string.IsNullOrEmpty(tileset)) return;
        var content = Engine.Content;
        string imagePath;
        originX = originY = 0;
        if (tileset.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            imagePath = tileset.Contains('/') ? tileset : "sprites/" + tileset;
            if (!content.TryPathOf(imagePath, out var full)) { Log.Error($"tile grid '{Owner.Name}': tileset picture {imagePath} is outside the content folder"); return; }
            if (!File.Exists(full)) { Log.Error($"tile grid '{Owner.Name}': tileset picture {full} does not exist"); return; }
        }
        else
        {
            var sheet = content.Sheet(tileset);
            if (sheet == null || sheet.Count == 0) { Log.Error($"tile grid '{Owner.Name}': tileset '{tileset}' is not a sprite sheet of content/sprites"); return; }
            imagePath = content.Textures.PathOf(sheet.Values.First().Texture);
        }
        cols = columns;
        if (cols <= 0)
        {
            int w = PngSize.Width(content.PathOf(imagePath));
            cols = w / Math.Max(1, tileSize);
            if (cols <= 0) { Log.Error($"tile grid '{Owner.Name}': cannot tell the columns of {imagePath}; set 'columns'"); return; }
        }
        texture = content.Textures.Handle(imagePath);
    }
}
