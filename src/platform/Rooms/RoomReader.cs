/*
 * Reads one parsed map into drafts that still hold unresolved values, reporting whatever it cannot
 * use to a shared problem list and carrying on. The read goes through map properties, tilesets,
 * layers and finally parent links. Tilesets come before layers because tile ids are looked up in
 * the resolved list, and links come last because an object may name a parent that stands later in
 * the file. Tile layers become grid and collider drafts; map objects start from a template copy or
 * an empty draft, then take their placement, properties and shape in that order. Lists and
 * counters gathered on the way live in the reader's fields and are not cleared, so each map needs
 * a new reader.
 */
using System.Numerics;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>What a room file describes, before its values are checked and resolved.</summary>
internal sealed class RoomData
{
    public string File;
    public TiledMap Map;
    /// <summary>
    /// Objects without a parent, in reading order. Each object enters here first, and linking moves
    /// it out when it gets a parent, so a draft is either here or among some parent's children.
    /// </summary>
    public readonly List<ObjectDraft> Roots = new();
    /// <summary>
    /// Finds map objects by their editor id for parent links. Tile layers' objects are not added to
    /// it, so a "parent" property cannot reach them.
    /// </summary>
    public readonly RoomIndex Index = new();
    /// <summary>The map property <c>playable</c>.</summary>
    public bool PlayableFlag;
}

/// <summary>
/// Turns a room file into object descriptions. Coordinates: the editor's y axis points down from the map's
/// top edge, ours up from its bottom edge, so a point (x, y) of the editor is (x, H − y) in the world, with H
/// the map's height in pixels; the editor's clockwise rotation is our counter-clockwise one negated.
/// <list type="bullet">
/// <item>Tile layers: one object named after the layer, at the layer's top-left corner, with a
///   <see cref="TileGrid"/>. A layer whose <c>collision</c> is "Platforms" or "Oneway" (by default the layers
///   named so) also gets box colliders merged by <see cref="TileBoxes"/>, on that physics layer; a "Platforms"
///   layer's object is tagged "Solid".</item>
/// <item>Object layers: each map object becomes an object (with its template's tree when its class names one).
///   Point objects sit at the point; rectangles, ellipses and tile objects at their centre; polygons and
///   polylines at their first corner's origin, as the editor places them.</item>
/// </list>
/// </summary>
internal sealed class RoomReader
{
    /// <summary>The physics layers a tile layer can collide on.</summary>
    public const string Platforms = "Platforms", Oneway = "Oneway";

    /// <summary>
    /// These two lists only feed the "unknown property" messages; the switches in ReadTileLayer and
    /// ReadObjectProperties decide what is accepted, so a new property has to be added in both
    /// places.
    /// </summary>
    private static readonly string[] TileLayerProperties = { "collision", "sortingLayer", "order", "tag" };
    private static readonly string[] ObjectProperties = { "parent", "tag", "layer", "active", "scale" };

    private readonly Content content;
    private readonly BehaviourCatalog catalog;
    private readonly TemplateLibrary templates;
    private readonly RoomProblems problems;
    private RoomData room;
    private TiledMap map;
    private DataPlace file;
    /// <summary>
    /// Parent wishes met while reading objects, kept with the place of the property so that
    /// LinkParents can still report a bad id there.
    /// </summary>
    private readonly List<(ObjectDraft Child, int ParentId, DataPlace Place)> parentLinks = new();
    private readonly List<ResolvedTileset> tilesets = new();
    /// <summary>
    /// Running number of the layer being read, used as a tile layer's default order. It rises after
    /// each layer of whatever kind, and a group is counted after its members: Back, group (Mid,
    /// Front), Top gives Back 0, Mid 1, Front 2, the group 3 and Top 4.
    /// </summary>
    private int layerIndex;

    public RoomReader(Content content, BehaviourCatalog catalog, TemplateLibrary templates, RoomProblems problems)
    {
        this.content = content;
        this.catalog = catalog;
        this.templates = templates;
        this.problems = problems;
    }

    /// <summary>
    /// A null Sheet marks a tileset that could not be used but still owns its ids; Columns is 0
    /// when the tileset does not state them.
    /// </summary>
    private sealed record ResolvedTileset(uint FirstGid, uint Count, string Sheet, int Columns);

    public RoomData Read(TiledMap tiled)
    {
        map = tiled;
        file = new DataPlace(tiled.File);
        room = new RoomData { File = tiled.File, Map = tiled };
        // These checks only report. Reading goes on after them, so one pass collects the problems
        // of the whole map.
        if (tiled.Orientation != "orthogonal") problems.Add(file, $"the map is {tiled.Orientation}; rooms are orthogonal maps");
        if (tiled.Infinite) problems.Add(file, "the map is infinite; rooms are maps of a fixed size");
        if (tiled.TileWidth != 16 || tiled.TileHeight != 16) problems.Add(file, $"tiles are {tiled.TileWidth} × {tiled.TileHeight}; rooms use 16 × 16 tiles");
        ReadMapProperties();
        foreach (var t in tiled.Tilesets) ResolveTileset(t);
        foreach (var layer in tiled.Layers) ReadLayer(layer, 0, 0);
        LinkParents();
        return room;
    }

    private void ReadMapProperties()
    {
        var at = file.At("(map)");
        foreach (var p in map.Properties)
        {
            // "True or False" is a single pattern, so the name test covers both kinds. Without the
            // property the flag stays false.
            if (p.Name == "playable" && p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) room.PlayableFlag = p.Value.GetBoolean();
            else if (p.Name == "playable") problems.Add(at.WithField(p.Name), "expected a bool property");
            else problems.Add(at.WithField(p.Name), "unknown map property (a map has: playable)");
        }
    }

    // ---- tilesets -------------------------------------------------------------------------------

    private void ResolveTileset(TiledTilesetRef r)
    {
        var at = file.At("(tilesets)");
        TiledTileset ts;
        string baseDir;
        // Paths in a map are relative to the map's own folder, while an external tileset's picture
        // is relative to the tileset file; baseDir keeps the two cases apart for the picture
        // lookup below.
        var mapDir = Path.GetDirectoryName(content.PathOf(map.File));
        if (r.Source != null)
        {
            var full = Path.GetFullPath(Path.Combine(mapDir, r.Source));
            at = at.WithField(r.Source);
            // Every early exit from here on registers the tileset through Unreadable first.
            // Leaving without that would make its tiles count as belonging to no tileset, or to
            // the one before it.
            if (!content.Contains(full)) { problems.Add(at, $"the tileset file {full} is outside the content folder {content.Root}"); Unreadable(r); return; }
            ts = TiledFiles.ReadTileset(full, at, problems);
            baseDir = Path.GetDirectoryName(full);
        }
        else
        {
            ts = TiledFiles.TilesetFromJson(r.Embedded);
            at = at.WithField(ts.Name ?? "(inside the map)");
            baseDir = mapDir;
        }
        if (ts == null) { Unreadable(r); return; }
        if (ts.Image == null) { problems.Add(at, "the tileset has no single picture (a collection of images cannot be drawn as a tile grid)"); Unreadable(r); return; }
        if (ts.TileWidth != 16 || ts.TileHeight != 16) { problems.Add(at, $"the tileset's tiles are {ts.TileWidth} × {ts.TileHeight}; rooms use 16 × 16"); Unreadable(r); return; }
        if (ts.Margin != 0 || ts.Spacing != 0) { problems.Add(at, "the tileset has a margin or spacing; tile sheets are packed edge to edge"); Unreadable(r); return; }
        var image = Path.GetFullPath(Path.Combine(baseDir, ts.Image));
        if (!Content.IsInside(image, content.PathOf("sprites"))) { problems.Add(at, $"the tileset's picture {image} is not in the content's sprites folder"); Unreadable(r); return; }
        if (!File.Exists(image)) { problems.Add(at, $"the tileset's picture {image} does not exist"); Unreadable(r); return; }
        var (pictureWidth, _) = PngSize.Read(image);
        // Tile numbers are turned into sheet positions by column count, so a picture resized since
        // the tileset was saved would shift them. A picture 160 pixels wide holds 160 / 16 = 10
        // columns; a tileset that says 8 is refused. The test is skipped when either number is
        // unknown.
        if (ts.Columns > 0 && pictureWidth > 0 && pictureWidth / ts.TileWidth != ts.Columns)
        {
            problems.Add(at, $"the tileset has {ts.Columns} columns but its picture is {pictureWidth} pixels wide ({pictureWidth / ts.TileWidth} columns); open it in the editor and save it again");
            Unreadable(r);
            return;
        }
        // The sheet is stored as a path from the content root with forward slashes. For
        // sprites/cave.png it becomes just "cave" if a sheet of that name exists; a picture in a
        // deeper folder, such as sprites/old/cave.png, keeps its path even then.
        var relative = Path.GetRelativePath(content.Root, image).Replace('\\', '/');
        var stem = Path.GetFileNameWithoutExtension(image);
        // A sprite sheet of the same name is the tileset; otherwise the picture itself.
        string sheet = Path.GetDirectoryName(relative) == "sprites" && content.Sheet(stem) != null ? stem : relative;
        int columns = ts.Columns > 0 ? ts.Columns : 0;
        // Without a stated tile count the range is left practically open. The limit, 2147483647,
        // is above the largest id left after masking a cell (268435455), so only the next
        // tileset's first id ends it.
        uint count = ts.TileCount > 0 ? (uint)ts.TileCount : uint.MaxValue / 2;
        tilesets.Add(new ResolvedTileset(r.FirstGid, count, sheet, columns));
    }

    /// <summary>A tileset that cannot be used keeps its ids, so its tiles are not reported once more each.</summary>
    private void Unreadable(TiledTilesetRef r) => tilesets.Add(new ResolvedTileset(r.FirstGid, uint.MaxValue / 2, null, 0));

    /// <summary>One kind of bad tile in a layer: the first one is reported with its place, the rest are counted.</summary>
    private sealed class TileProblem
    {
        private readonly Func<uint, string> what;
        private int first = -1, count;
        private uint firstGid;
        public TileProblem(Func<uint, string> what) { this.what = what; }

        /// <summary>
        /// Keeps the cell and id of the first call only; later calls just raise the count.
        /// </summary>
        public void Note(int cell, uint gid)
        {
            if (count++ == 0) { first = cell; firstGid = gid; }
        }

        public void Report(RoomProblems problems, DataPlace layer, int width)
        {
            // Leaving early also keeps a layer of width 0 from dividing by zero below, since it
            // has no cells to note. Columns and rows count from 0: cell 45 in a layer 20 wide is
            // column 5, row 2.
            if (count == 0) return;
            problems.Add(layer.WithField($"tile at column {first % width}, row {first / width}"),
                what(firstGid) + (count > 1 ? $" (and {count - 1} more tiles like it in the layer)" : ""));
        }
    }

    /// <summary>
    /// Picks the tileset with the highest first id not above the given one, then checks that the id
    /// lies within its count. With tilesets starting at 1 (10 tiles) and 17, id 12 selects the
    /// first, but 12 − 1 = 11 is past its end, so the result is null. The subtraction cannot wrap
    /// because the chosen first id is never larger than gid.
    /// </summary>
    private ResolvedTileset TilesetOf(uint gid)
    {
        ResolvedTileset best = null;
        foreach (var t in tilesets)
            if (t.FirstGid <= gid && (best == null || t.FirstGid > best.FirstGid)) best = t;
        return best != null && gid - best.FirstGid < best.Count ? best : null;
    }

    // ---- layers ---------------------------------------------------------------------------------

    private void ReadLayer(TiledLayer layer, double offsetX, double offsetY)
    {
        // Offsets add up through nested groups, still in the editor's frame: a group at (32, 0)
        // holding a layer at (0, 16) places that layer at (32, 16). The flip to world coordinates
        // happens only when a draft gets its position.
        double ox = offsetX + layer.OffsetX, oy = offsetY + layer.OffsetY;
        var at = file.At($"layer '{layer.Name}'");
        switch (layer.Kind)
        {
            case TiledLayerKind.Tiles: ReadTileLayer(layer, ox, oy, at); break;
            case TiledLayerKind.Objects:
                foreach (var p in layer.Properties) problems.Add(at.WithField(p.Name), "object layers have no properties of their own; set them on the objects");
                foreach (var o in layer.Objects) ReadObject(o, ox, oy);
                break;
            case TiledLayerKind.Group:
                foreach (var l in layer.Layers) ReadLayer(l, ox, oy);
                break;
            case TiledLayerKind.Image:
                problems.Add(at, "image layers are not read; draw pictures with an object (a SpriteObject or RoomBackground template)");
                break;
            default:
                problems.Add(at, $"unknown layer type '{layer.TypeName}'");
                break;
        }
        layerIndex++;
    }

    private void ReadTileLayer(TiledLayer layer, double ox, double oy, DataPlace at)
    {
        // The layer's name gives only the starting value, compared with exact case; a valid
        // "collision" property replaces it, so "none" switches off the colliders of a layer named
        // "Platforms".
        string collision = layer.Name == Platforms ? Platforms : layer.Name == Oneway ? Oneway : "none";
        string sortingLayer = null, tag = null;
        int order = layerIndex;
        foreach (var p in layer.Properties)
        {
            var pat = at.WithField(p.Name);
            // Stays null for values that are not strings, which sends them to the problem branch
            // of each case and leaves the default in force.
            string text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            switch (p.Name)
            {
                case "collision":
                    if (text is Platforms or Oneway or "none") collision = text;
                    else problems.Add(pat, $"expected \"{Platforms}\", \"{Oneway}\" or \"none\", found {FieldValueReader.Show(p.Value)}");
                    break;
                case "sortingLayer":
                    if (text != null) sortingLayer = text; else problems.Add(pat, "expected a sorting layer name");
                    break;
                case "tag":
                    if (text != null) tag = text; else problems.Add(pat, "expected a tag");
                    break;
                case "order":
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)) order = n;
                    else problems.Add(pat, "expected a whole number");
                    break;
                default:
                    problems.Add(pat, $"unknown tile layer property (a tile layer has: {string.Join(", ", TileLayerProperties)})");
                    break;
            }
        }
        // A layer without cell data produces no object at all, but its properties have been
        // checked by now.
        if (layer.Cells == null) return;

        // Cells: our tile numbers (index in the tileset + 1) with the editor's flip bits kept.
        var tiles = new int[layer.Width * layer.Height];
        ResolvedTileset used = null;
        var noTileset = new TileProblem(gid => $"tile id {gid} belongs to no tileset of the map");
        var otherTileset = new TileProblem(_ => "a tile layer draws from one tileset; this tile is from another");
        var rotated = new TileProblem(_ => "the tile is rotated (flipped diagonally); tiles can only be mirrored horizontally and vertically");
        for (int i = 0; i < tiles.Length; i++)
        {
            uint cell = layer.Cells[i];
            // The top four bits of a cell are flags and the rest is the tile id; 0 means an empty
            // cell. The flags must be masked off before the tileset lookup, or a mirrored tile
            // would look like a huge id.
            uint gid = cell & 0x0FFF_FFFFu;
            if (gid == 0) continue;
            var ts = TilesetOf(gid);
            if (ts == null) { noTileset.Note(i, gid); continue; }
            if (ts.Sheet == null) continue; // its tileset could not be read, which is reported once
            // The first usable tile decides the layer's tileset, because a grid holds a single
            // one. Tiles from another are noted and their cells stay 0, so they are neither drawn
            // nor given a collider.
            if (used == null) used = ts;
            else if (used != ts) { otherTileset.Note(i, gid); continue; }
            // A rotated tile is reported yet still stored without its diagonal bit, so it keeps
            // its place in the grid and in the colliders.
            if ((cell & 0x2000_0000u) != 0) rotated.Note(i, gid);
            // With a first id of 17, id 20 is stored as 4. The two mirror bits are put back on
            // top, and the horizontal one is the sign bit, so a mirrored tile is a negative
            // number: test cells against 0, not for being positive.
            tiles[i] = (int)((gid - ts.FirstGid + 1) | (cell & 0xC000_0000u));
        }
        foreach (var p in new[] { noTileset, otherTileset, rotated }) p.Report(problems, at, layer.Width);

        var draft = new ObjectDraft
        {
            Name = layer.Name.Length > 0 ? layer.Name : $"Tile layer {layer.Id}",
            Position = new Vector2((float)ox, (float)(map.PixelHeight - oy)),
            Place = at,
        };
        // A layer with no usable tile borrows the map's first usable tileset, so that its grid
        // still names one. If the map has none, the object is made without a grid.
        used ??= tilesets.FirstOrDefault(t => t.Sheet != null);
        if (used != null)
        {
            var grid = new BehaviourDraft(typeof(TileGrid), at);
            var made = at.WithField(nameof(TileGrid));
            grid.Set(nameof(TileGrid.tileset), DataValue.FromCode(used.Sheet, made));
            grid.Set(nameof(TileGrid.columns), DataValue.FromCode(used.Columns, made));
            grid.Set(nameof(TileGrid.width), DataValue.FromCode(layer.Width, made));
            grid.Set(nameof(TileGrid.height), DataValue.FromCode(layer.Height, made));
            grid.Set(nameof(TileGrid.tileSize), DataValue.FromCode(map.TileWidth, made));
            grid.Set(nameof(TileGrid.tiles), DataValue.FromCode(tiles, made));
            grid.Set(nameof(TileGrid.sortingLayer), DataValue.FromCode(sortingLayer ?? DefaultSortingLayer(layer.Name, collision), made));
            grid.Set(nameof(TileGrid.order), DataValue.FromCode(order, made));
            var tint = layer.TintColor != null && Color.TryParse(layer.TintColor, out var c) ? c : Color.White;
            // The colour field is left unset for a fully opaque, untinted layer. Otherwise opacity
            // multiplies the tint's own alpha, and a tint that cannot be parsed counts as white.
            if (layer.Opacity < 1 || layer.TintColor != null) grid.Set(nameof(TileGrid.color), DataValue.FromCode(tint.WithAlpha(tint.A * layer.Opacity), made));
            draft.Behaviours.Add(grid);
        }
        if (collision != "none")
        {
            draft.Layer = collision;
            if (collision == Platforms) draft.Tag = "Solid";
            AddColliders(draft, layer, tiles, at);
        }
        // Comes after the collision step so that an explicit tag wins over "Solid".
        if (tag != null) draft.Tag = tag;
        room.Roots.Add(draft);
    }

    /// <summary>A tile layer named after a sorting layer draws on it; otherwise colliding layers draw on "Platforms", the rest on "Default".</summary>
    private string DefaultSortingLayer(string layerName, string collision)
    {
        var known = GraphicsSettings.For(content).SortingLayers;
        if (known.Contains(layerName)) return layerName;
        return collision != "none" ? "Platforms" : "Default";
    }

    private void AddColliders(ObjectDraft draft, TiledLayer layer, int[] tiles, DataPlace at)
    {
        int w = layer.Width, ts = map.TileWidth;
        // Any cell other than 0 is solid, mirrored tiles with their negative numbers included.
        // Because refused tiles were left at 0, colliders match the cells the grid holds.
        var boxes = TileBoxes.Merge(w, layer.Height, (c, r) => tiles[r * w + c] != 0);
        foreach (var b in boxes)
        {
            var box = new BehaviourDraft(typeof(BoxCollider), at.WithField(nameof(BoxCollider)));
            var made = at.WithField($"{nameof(BoxCollider)} at column {b.Column}, row {b.Row}");
            // A box at column 2, row 3 that is 4 wide and 1 high, with 16-pixel tiles, gets size
            // (64, 16) and offset ((2 + 2) × 16, −(3 + 0.5) × 16) = (64, −56).
            box.Set(nameof(BoxCollider.size), DataValue.FromCode(new Vector2(b.Width * ts, b.Height * ts), made));
            // The offset is the box's centre from the layer's top-left corner (y up, so rows go down).
            box.Set(nameof(BoxCollider.offset), DataValue.FromCode(new Vector2((b.Column + b.Width * 0.5f) * ts, -(b.Row + b.Height * 0.5f) * ts), made));
            // Each merged box is a collider of its own on the same object, so one layer may carry
            // many.
            draft.Behaviours.Add(box);
        }
    }

    // ---- objects --------------------------------------------------------------------------------

    private void ReadObject(TiledObject raw, double ox, double oy)
    {
        // The first label comes from the object as written, for problems with its Tiled template;
        // once the template is merged in, the place is made again from the combined object.
        var at = file.At(TiledJson.Label(raw));
        var o = raw;
        if (raw.Template != null)
        {
            var full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(content.PathOf(map.File)), raw.Template));
            TiledObject template = null;
            if (content.Contains(full)) template = TiledFiles.ReadTemplate(full, at.WithField("template"), problems);
            else problems.Add(at.WithField("template"), $"the Tiled template {full} is outside the content folder {content.Root}");
            // The map object's values are laid over the template's. If the template could not be
            // read, the object goes on with only what the map says.
            if (template != null) o = raw.Over(template);
        }
        ObjectDraft draft = null;
        if (!string.IsNullOrEmpty(o.Class))
        {
            // The library caches the template's tree and hands out a copy, so the changes made
            // below stay with this object.
            draft = templates.Copy(o.Class, problems);
            if (draft == null) problems.Add(at.WithField("class"), $"unknown template '{o.Class}' (no {TemplateLibrary.FileOf(o.Class)})");
        }
        // An unknown class still gives an object, which keeps its id available to others that name
        // it as their parent.
        draft ??= new ObjectDraft();
        if (!string.IsNullOrEmpty(o.Name)) draft.Name = o.Name;
        draft.TiledId = o.Id;
        draft.Place = file.At(TiledJson.Label(o));
        at = draft.Place;
        // Position and rotation from the map replace those of the template's root, while its scale
        // stays unless a "scale" property sets one. FillShape must follow ReadObjectProperties: it
        // fills only fields still unset, and may fill a collider that a property has just added.
        Place(draft, o, ox, oy);
        ReadObjectProperties(draft, o, at);
        FillShape(draft, o, at);
        // Needed before LinkParents runs, which looks parents up by TiledId; the id therefore has
        // to be set by now.
        room.Index.Add(draft);
        room.Roots.Add(draft);
    }

    private void Place(ObjectDraft draft, TiledObject o, double ox, double oy)
    {
        double x = (o.X ?? 0) + ox, y = (o.Y ?? 0) + oy, w = o.Width ?? 0, h = o.Height ?? 0;
        double deg = o.Rotation ?? 0, rad = deg * Math.PI / 180, cos = Math.Cos(rad), sin = Math.Sin(rad);
        // The anchor-to-centre step in the editor's frame (y down); the editor turns shapes about the anchor.
        double dx = 0, dy = 0;
        // Points, polygons and polylines are placed by their anchor, so their step stays zero;
        // LocalPoints keeps the corners relative to that same anchor.
        if (o.Point == true || o.Polygon != null || o.Polyline != null) { }
        else if (o.Gid != null) { dx = w / 2; dy = -h / 2; }   // tile objects hang from their bottom-left corner
        else { dx = w / 2; dy = h / 2; }                       // rectangles, ellipses, texts: from the top-left
        // Turns the step by the editor's rotation and adds it to the anchor. A 32 × 16 rectangle
        // at (100, 50) turned by 90° has step (16, 8), which becomes (−8, 16), so its centre is
        // (92, 66). On a map 160 pixels high that is (92, 94) in the world, with rotation −90.
        double cx = x + dx * cos - dy * sin, cy = y + dx * sin + dy * cos;
        draft.Position = new Vector2((float)cx, (float)(map.PixelHeight - cy));
        draft.Rotation = (float)-deg;
    }

    private void ReadObjectProperties(ObjectDraft draft, TiledObject o, DataPlace at)
    {
        foreach (var p in o.Properties)
        {
            var pat = at.WithField(p.Name);
            // Class properties hold behaviour values, except Vector2, which is a plain value such
            // as "scale" and goes on to the switch.
            if (p.Type == "class" && p.PropertyType != "Vector2")
            {
                ReadBehaviourProperty(draft, p, at);
                continue;
            }
            var v = p.Value;
            switch (p.Name)
            {
                case "parent":
                    // The declared type must be "object", so a plain number is refused even if it
                    // matches an id. Id 0 means no object is chosen, and the draft stays a root.
                    if (p.Type == "object" && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var id)) { if (id != 0) parentLinks.Add((draft, id, pat)); }
                    else problems.Add(pat, "expected an object property");
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) draft.Tag = v.GetString(); else problems.Add(pat, "expected a text");
                    break;
                case "layer":
                    if (v.ValueKind == JsonValueKind.String) draft.Layer = v.GetString(); else problems.Add(pat, "expected a layer name");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) draft.Active = v.GetBoolean(); else problems.Add(pat, "expected a bool property");
                    break;
                case "scale":
                    if (JsonFiles.TryVector(v, out var s)) draft.Scale = s; else problems.Add(pat, $"expected a Vector2 or \"x,y\", found {FieldValueReader.Show(v)}");
                    break;
                default:
                    problems.Add(pat, $"unknown property (an object's own properties are {string.Join(", ", ObjectProperties)}; "
                        + "a behaviour's values go in a class property whose type is the behaviour's class)");
                    break;
            }
        }
    }

    /// <summary>
    /// A class property named "Class" or "Child/Path/Class", whose type is a behaviour class: its members set
    /// fields of the first behaviour of that class on the object (or the child); a class the object lacks is added.
    /// </summary>
    private void ReadBehaviourProperty(ObjectDraft draft, TiledProperty p, DataPlace at)
    {
        var pat = at.WithField(p.Name);
        var className = p.PropertyType;
        // The last slash splits child path from class: "Body/Arm/SpriteRenderer" means the
        // SpriteRenderer of the child at Body/Arm. Without a slash the object itself is the
        // target.
        int slash = p.Name.LastIndexOf('/');
        string last = slash < 0 ? p.Name : p.Name[(slash + 1)..];
        if (className == null) className = last; // written without its type: the name says the class
        if (!catalog.TryFind(className, out var type, out var error)) { problems.Add(pat, error); return; }
        // The name's last part must equal the declared class exactly, so a property cannot quietly
        // set another class than its name shows.
        if (last != className)
        {
            problems.Add(pat, $"a behaviour property is named after its class: '{className}', or 'Child/Path/{className}' for a child");
            return;
        }
        var target = slash < 0 ? draft : draft.FindPath(p.Name[..slash]);
        if (target == null) { problems.Add(pat, $"the object has no child at '{p.Name[..slash]}'"); return; }
        if (p.Value.ValueKind != JsonValueKind.Object) { problems.Add(pat, $"expected the class's members, found {FieldValueReader.Show(p.Value)}"); return; }
        // Only an exact type match counts, not a derived class. With several behaviours of one
        // type, the first takes the values and the others cannot be reached this way.
        BehaviourDraft b = null;
        foreach (var existing in target.Behaviours)
            if (existing.Type == type) { b = existing; break; }
        if (b == null)
        {
            b = new BehaviourDraft(type, pat);
            target.Behaviours.Add(b);
        }
        // References in these values are read in the room's scope, unlike those in template files,
        // which TemplateLibrary reads in the template's scope.
        foreach (var m in p.Value.EnumerateObject())
            b.Set(m.Name, DataValue.FromJson(m.Value, RefScope.Room, at.WithField($"{p.Name}.{m.Name}")));
    }

    /// <summary>A shape gives its size to the object's collider of the matching kind when neither the template nor the room sets it.</summary>
    private void FillShape(ObjectDraft draft, TiledObject o, DataPlace at)
    {
        // The branches run from the most specific shape to the plain one: what reaches the last is
        // a rectangle, text or tile object, and it sizes a box only when both sides are above 0.
        float w = (float)(o.Width ?? 0), h = (float)(o.Height ?? 0);
        var made = at.WithField("(shape)");
        if (o.Polygon != null) SetIfUnset(draft, typeof(PolygonCollider), nameof(PolygonCollider.points), LocalPoints(o.Polygon), made);
        else if (o.Polyline != null) SetIfUnset(draft, typeof(EdgeCollider), nameof(EdgeCollider.points), LocalPoints(o.Polyline), made);
        else if (o.Point == true) { }
        else if (o.Ellipse == true)
        {
            // An uneven ellipse is reported only if a circle collider is waiting for its radius;
            // without one the shape changes nothing. Sides may differ by 0.01, and a 32 × 32
            // ellipse gives radius 16.
            if (Math.Abs(w - h) > 0.01f && Unset(draft, typeof(CircleCollider), nameof(CircleCollider.radius)) != null)
                problems.Add(made, $"the ellipse is {w} × {h}; a circle collider needs a round one");
            else SetIfUnset(draft, typeof(CircleCollider), nameof(CircleCollider.radius), w / 2, made);
        }
        else if (w > 0 && h > 0) SetIfUnset(draft, typeof(BoxCollider), nameof(BoxCollider.size), new Vector2(w, h), made);
    }

    /// <summary>
    /// Corners are relative to the object's anchor, so only the y axis is turned over and the map
    /// height plays no part: (10, 20) becomes (10, −20).
    /// </summary>
    private static Vector2[] LocalPoints(Vector2[] editorPoints) => editorPoints.Select(p => new Vector2(p.X, -p.Y)).ToArray();

    /// <summary>The object's first collider of the type when the data leaves the field unset, else null.</summary>
    private static BehaviourDraft Unset(ObjectDraft draft, Type collider, string field)
    {
        // Looks at the object's own behaviours, not its children's, and only at the first collider
        // of the type: if that one has the field set, a second one is not tried.
        var b = draft.Behaviours.FirstOrDefault(x => x.Type == collider);
        return b != null && !b.Has(field) ? b : null;
    }

    private static void SetIfUnset(ObjectDraft draft, Type collider, string field, object value, DataPlace made) =>
        Unset(draft, collider, field)?.Set(field, DataValue.FromCode(value, made));

    /// <summary>
    /// Links may be made in any order. A parent's world pose is worked out through whatever parents
    /// it has so far, and linking an object changes its local values but not where it stands. With
    /// A at x 100, B at 120 and C at 130, C under B gets 10 whether or not B is already under A.
    /// </summary>
    private void LinkParents()
    {
        foreach (var (child, parentId, at) in parentLinks)
        {
            var parent = room.Index.ById(parentId);
            if (parent == null) { problems.Add(at, $"refers to object id {parentId}, which is not in the room"); continue; }
            bool loop = false;
            // The walk starts at the parent itself, so an object naming itself is caught as well.
            // A refused link leaves the child a root; accepting it would make the recursive World
            // methods below run without end.
            for (var p = parent; p != null; p = p.Parent) if (p == child) loop = true;
            if (loop) { problems.Add(at, $"'{parent.Name}' is already inside '{child.Name}'; parents cannot go round in a circle"); continue; }
            // The editor gives world positions; under a parent they become local ones.
            var frame = new SceneObject();
            // A scratch object with no parent, whose local values are therefore the parent's world
            // values; it serves only to convert the child's position.
            frame.SetLocalQuiet(WorldPosition(parent), WorldRotation(parent), WorldScale(parent), true);
            var worldPos = child.Position;
            child.Position = frame.WorldToLocal(worldPos);
            child.Rotation -= frame.LocalRotation;
            var ps = frame.LocalScale;
            // Divides the parent's scale out so the child keeps its size: scale 1 under a parent
            // of 2 becomes 0.5. An axis on which the parent's scale is 0 gives 0 instead of a
            // division by zero.
            child.Scale = new Vector2(ps.X == 0 ? 0 : child.Scale.X / ps.X, ps.Y == 0 ? 0 : child.Scale.Y / ps.Y);
            room.Roots.Remove(child);
            parent.AddChild(child);
        }
    }

    /// <summary>
    /// Climbs to the root by recursion and converts the position through each parent's frame on the
    /// way back. A root's own position already is its world position.
    /// </summary>
    private static Vector2 WorldPosition(ObjectDraft o)
    {
        if (o.Parent == null) return o.Position;
        var frame = new SceneObject();
        frame.SetLocalQuiet(WorldPosition(o.Parent), WorldRotation(o.Parent), WorldScale(o.Parent), true);
        return frame.LocalToWorld(o.Position);
    }

    /// <summary>
    /// World rotation is the sum of the rotations up the chain, and world scale below is the
    /// product taken axis by axis, so a turned parent with uneven scale does not skew its
    /// children's scale.
    /// </summary>
    private static float WorldRotation(ObjectDraft o) => o.Parent == null ? o.Rotation : WorldRotation(o.Parent) + o.Rotation;
    private static Vector2 WorldScale(ObjectDraft o) => o.Parent == null ? o.Scale : WorldScale(o.Parent) * o.Scale;
}
