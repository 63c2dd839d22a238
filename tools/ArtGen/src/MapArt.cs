using System.Text;
using System.Text.Json;

namespace ArtGen;

/// <summary>
/// The map screen, drawn from the room files so that it cannot drift from them. Each room listed in an area's
/// world file (<c>content/rooms/map_*.world</c>) becomes a piece "map_N" (N the room's
/// <c>LevelDetails.currentLevelNum</c>): one pixel per tile of its playable area (the map without its
/// scenery border of <see cref="PadX"/> columns and <see cref="PadY"/> rows), open cells in the area's floor
/// colour, the walls that bound them in its wall colour, one-way planks lighter, and the exits (open cells
/// on the edge of the playable area that lead on into the border) in the door colour. The pieces sit where
/// the world file puts their rooms, the area centred in the map region. Writes the sheet <c>map</c> (the
/// pieces, the current-room frame and the item slot pictures) and one template per area, <c>MapAlpha</c>,
/// <c>MapBeta</c> and <c>MapGamma</c> (the map screen with the area's pieces, titled "ALPHA SECTOR" and so on).
/// </summary>
public static class MapArt
{
    public const int PadX = 8, PadY = 5;
    /// <summary>The map region inside the panel: left, top, width, height (UI pixels).</summary>
    public const int RegionX = 6, RegionY = 15, RegionW = 236, RegionH = 94;
    public const int PanelW = 248, PanelH = 140, Slots = 8, SlotSize = 16, SlotGap = 2;

    static uint C(char c) => Pal.C(c);

    /// <summary>Floor, wall, plank and door colours of each area's pieces.</summary>
    static readonly Dictionary<string, string> Colours = new()
    {
        ["map_alpha"] = "uCpY", ["map_beta"] = "aoyY", ["map_gamma"] = "tTiY",
    };

    public sealed record Piece(string Area, int Number, string Room, int X, int Y, Image Img);

    /// <summary>Every piece of every area, read from the rooms.</summary>
    public static List<Piece> Pieces(string root)
    {
        var rooms = Path.Combine(root, "content", "rooms");
        var list = new List<Piece>();
        foreach (var area in Colours.Keys)
        {
            var worldPath = Path.Combine(rooms, area + ".world");
            if (!File.Exists(worldPath)) continue;
            using var world = JsonDocument.Parse(File.ReadAllText(worldPath));
            foreach (var m in world.RootElement.GetProperty("maps").EnumerateArray())
            {
                var file = m.GetProperty("fileName").GetString()!;
                var room = Path.GetFileNameWithoutExtension(file);
                if (room.EndsWith("_bossfight")) continue;  // a boss version shares its room's piece
                var piece = Draw(area, Path.Combine(rooms, file), m.GetProperty("x").GetInt32(), m.GetProperty("y").GetInt32());
                if (piece == null) continue;
                if (list.Any(p => p.Number == piece.Number))
                    throw new FormatException($"{file}: room number {piece.Number} has a map piece already");
                list.Add(piece);
            }
        }
        return list;
    }

    static Piece? Draw(string area, string path, int worldX, int worldY)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var map = doc.RootElement;
        int w = map.GetProperty("width").GetInt32(), h = map.GetProperty("height").GetInt32();
        int? number = null;
        int[]? solid = null, oneway = null;
        var gates = new List<(int x, int y, int w, int h)>();
        foreach (var layer in map.GetProperty("layers").EnumerateArray())
        {
            var name = layer.GetProperty("name").GetString();
            if (layer.GetProperty("type").GetString() == "tilelayer")
            {
                var cells = layer.GetProperty("data").EnumerateArray().Select(e => (int)(e.GetUInt32() & 0x0FFFFFFF)).ToArray();
                if (name == "Platforms") solid = cells;
                else if (name == "Oneway") oneway = cells;
            }
            else if (layer.TryGetProperty("objects", out var objects))
                foreach (var o in objects.EnumerateArray())
                {
                    if (IsExit(o))
                        gates.Add(((int)(o.GetProperty("x").GetDouble() / 16), (int)(o.GetProperty("y").GetDouble() / 16),
                                   Math.Max(1, (int)Math.Ceiling(o.GetProperty("width").GetDouble() / 16)), Math.Max(1, (int)Math.Ceiling(o.GetProperty("height").GetDouble() / 16))));
                    if (o.GetProperty("name").GetString() != "LevelDetails" || !o.TryGetProperty("properties", out var props)) continue;
                    foreach (var p in props.EnumerateArray())
                        if (p.GetProperty("name").GetString() == "LevelDetails" && p.GetProperty("value").TryGetProperty("currentLevelNum", out var n))
                            number = n.GetInt32();
                }
        }
        if (number == null || solid == null) return null;
        var (fill, wall, plank, door) = (C(Colours[area][0]), C(Colours[area][1]), C(Colours[area][2]), C(Colours[area][3]));
        int pw = w - 2 * PadX, ph = h - 2 * PadY;
        bool Open(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && solid[y * w + x] == 0;
        var img = new Image(pw, ph);
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                int mx = x + PadX, my = y + PadY;
                if (Open(mx, my)) img[x, y] = oneway != null && oneway[my * w + mx] != 0 ? plank : fill;
                else
                {
                    bool bounds = false;
                    for (int j = -1; j <= 1 && !bounds; j++)
                        for (int i = -1; i <= 1 && !bounds; i++)
                            if (x + i >= 0 && y + j >= 0 && x + i < pw && y + j < ph && Open(mx + i, my + j)) bounds = true;
                    if (bounds) img[x, y] = wall;
                }
            }
        // the exits: the cells of each gate's trigger area, pulled in to the playable area's edge
        foreach (var (gx, gy, gw, gh) in gates)
            for (int y = gy; y < gy + gh; y++)
                for (int x = gx; x < gx + gw; x++)
                {
                    int px = Math.Clamp(x - PadX, 0, pw - 1), py = Math.Clamp(y - PadY, 0, ph - 1);
                    if (Open(px + PadX, py + PadY)) img[px, py] = door;
                }
        return new Piece(area, number.Value, Path.GetFileNameWithoutExtension(path), worldX / 16 + PadX, worldY / 16 + PadY, img);
    }

    /// <summary>An object that leads to another room: one with a gate's behaviour, or of an elevator or gate template
    /// (not a boss arena's gate, which only shuts the way).</summary>
    static bool IsExit(JsonElement o)
    {
        var type = o.TryGetProperty("type", out var t) ? t.GetString() ?? "" : o.TryGetProperty("class", out var c) ? c.GetString() ?? "" : "";
        if (type is "Gate" or "Elevator") return true;
        if (!o.TryGetProperty("properties", out var props)) return false;
        return props.EnumerateArray().Any(p => p.GetProperty("name").GetString() is "GateBehavior" or "ElevatorBehavior");
    }

    /// <summary>Where each piece's top-left sits in the map region: the area's pieces centred in it.</summary>
    public static Dictionary<int, (int x, int y)> Places(List<Piece> pieces)
    {
        var places = new Dictionary<int, (int, int)>();
        foreach (var area in pieces.GroupBy(p => p.Area))
        {
            int x0 = area.Min(p => p.X), y0 = area.Min(p => p.Y);
            int x1 = area.Max(p => p.X + p.Img.W), y1 = area.Max(p => p.Y + p.Img.H);
            if (x1 - x0 > RegionW || y1 - y0 > RegionH)
                throw new FormatException($"{area.Key}.world: the area spans {x1 - x0} x {y1 - y0} tiles, more than the map screen's {RegionW} x {RegionH}");
            int ox = (RegionW - (x1 - x0)) / 2 - x0, oy = (RegionH - (y1 - y0)) / 2 - y0;
            foreach (var p in area) places[p.Number] = (p.X + ox, p.Y + oy);
        }
        return places;
    }

    static Image Slot(Image? icon)
    {
        var img = new Image(SlotSize, SlotSize);
        img.Fill(1, 1, 14, 14, C('n'));
        img.Rect(0, 0, 16, 16, C('s'));
        img.HLine(1, 14, 1, C('d'));
        if (icon != null) img.Blit(icon, (SlotSize - icon.W) / 2, (SlotSize - icon.H) / 2);
        return img;
    }

    static Image Pips(Image potion, int count)
    {
        var img = Slot(potion);
        // one bright pip a potion, stacked up the slot's right side
        for (int i = 0; i < count; i++) { img.Fill(12, 11 - i * 4, 3, 3, C('K')); img.Fill(12, 11 - i * 4, 2, 2, C('Y')); }
        return img;
    }

    public static void Build(Sources src, Output output)
    {
        var pieces = Pieces(output.Root);
        var places = Places(pieces);
        var sheet = new Sheet("map");
        foreach (var p in pieces.OrderBy(p => p.Number)) sheet.Add($"map_{p.Number}", p.Img, 0, 0);
        // the current room's frame, stretched over the piece by its 1-pixel border
        var here = new Image(4, 4);
        here.Rect(0, 0, 4, 4, C('w'));
        sheet.Add("here_0", here, 0, 0);
        var g = src.Grids("props.txt");
        Image Icon(string name) => g.Img(name);
        var blueKey = Icon("icon_key");
        blueKey.Map((x, y, p) => p == C('G') ? C('u') : p == C('v') ? C('c') : p == C('V') ? C('C') : p == C('g') ? C('b') : p);
        foreach (var (name, img) in new[]
        {
            ("slot_empty", Slot(null)), ("slot_gun", Slot(Icon("icon_gun"))),
            ("slot_potion_1", Pips(Icon("icon_potion"), 1)), ("slot_potion_2", Pips(Icon("icon_potion"), 2)), ("slot_potion_3", Pips(Icon("icon_potion"), 3)),
            ("slot_green_key", Slot(Icon("icon_key"))), ("slot_double_jump", Slot(Icon("icon_double_jump"))), ("slot_blue_key", Slot(blueKey)),
            ("slot_wall_slide", Slot(Icon("icon_wall_slide"))), ("slot_gas_mask", Slot(Icon("icon_gas_mask"))), ("slot_disk", Slot(Icon("icon_disk"))),
        })
            sheet.Add(name + "_0", img, 0, 0);
        var picture = output.Save(sheet);
        foreach (var area in pieces.GroupBy(p => p.Area))
            output.WriteText(Path.Combine(output.Root, "content", "templates", TemplateName(area.Key) + ".json"), Template(area.Key, area.ToList(), places));
        if (output.PreviewDir != null)
            foreach (var area in pieces.GroupBy(p => p.Area))
            {
                var screen = new Image(RegionW, RegionH);
                screen.Clear(C('K'));
                foreach (var p in area) screen.Blit(p.Img, places[p.Number].x, places[p.Number].y);
                output.Preview("map_screen_" + area.Key, screen, 3);
            }
        _ = picture;
    }

    /// <summary>The map screen template of an area: "map_beta" has "MapBeta".</summary>
    public static string TemplateName(string area) => "Map" + char.ToUpperInvariant(area[4]) + area[5..];

    static string Template(string area, List<Piece> pieces, Dictionary<int, (int x, int y)> places)
    {
        var ordered = pieces.OrderBy(p => p.Number).ToList();
        var sb = new StringBuilder();
        string Q(string s) => Js.Str(s);
        string Rect(string anchor, string pivot, int x, int y, int w, int h) =>
            $"{{ \"class\": \"UIRect\", \"fields\": {{ \"anchorMin\": {anchor}, \"anchorMax\": {anchor}, \"pivot\": {pivot}, \"position\": [{x}, {y}], \"size\": [{w}, {h}] }} }}";
        sb.Append("{\n");
        sb.Append("  \"notes\": \"Written by tools/ArtGen from the room files (do not edit): the map screen of one area, with the area's room pieces (map_N, hidden until the room is visited), the current room's frame and the eight item slots. A room of the area places it as a child of its Canvas (parent) and names it as the Canvas's gameOverBehavior mapScreen, inventory and posTracker.\",\n");
        sb.Append("  \"name\": \"AreaMap\",\n  \"active\": false,\n  \"behaviours\": [\n");
        sb.Append("    { \"class\": \"UIRect\" },\n");
        sb.Append("    { \"class\": \"UIImage\", \"fields\": { \"color\": \"#E0000000\" } },\n");
        sb.Append("    { \"class\": \"UIButton\", \"fields\": { \"highlightedColor\": \"#FFFFFFFF\", \"pressedColor\": \"#FFFFFFFF\" } },\n");
        sb.Append("    { \"class\": \"ButtonCall\", \"fields\": { \"targetName\": \"Canvas\", \"behaviour\": \"gameOverBehavior\", \"operation\": \"toggleMap\" } },\n");
        sb.Append($"    {{ \"class\": \"PositionTracker\", \"fields\": {{ \"map_name\": {Q(area)}, \"positions\": [");
        sb.Append(string.Join(", ", ordered.Select(p => Q($"Panel/Map/map_{p.Number}"))));
        sb.Append("] } },\n");
        sb.Append("    { \"class\": \"InventoryBehavior\", \"fields\": {\n      \"items\": [");
        sb.Append(string.Join(", ", Enumerable.Range(1, Slots).Select(i => Q($"Panel/Items/Slot{i}"))));
        sb.Append("],\n");
        sb.Append("      \"empty\": \"map:slot_empty_0\", \"gun\": \"map:slot_gun_0\", \"potion_lvlone\": \"map:slot_potion_1_0\", \"potion_lvltwo\": \"map:slot_potion_2_0\",\n");
        sb.Append("      \"potion_lvlthree\": \"map:slot_potion_3_0\", \"green_key\": \"map:slot_green_key_0\", \"djump\": \"map:slot_double_jump_0\", \"blue_key\": \"map:slot_blue_key_0\",\n");
        sb.Append("      \"wslide\": \"map:slot_wall_slide_0\", \"resist\": \"map:slot_gas_mask_0\", \"disk\": \"map:slot_disk_0\" } }\n");
        sb.Append("  ],\n  \"children\": [\n    { \"name\": \"Panel\", \"behaviours\": [\n");
        sb.Append($"      {Rect("[0.5, 0.5]", "[0.5, 0.5]", 0, 0, PanelW, PanelH)},\n");
        sb.Append("      { \"class\": \"UIImage\", \"fields\": { \"sprite\": \"hud:panel_0\", \"border\": 4, \"pointerTarget\": false } }\n");
        sb.Append("    ], \"children\": [\n");
        sb.Append($"      {{ \"name\": \"Title\", \"behaviours\": [ {Rect("[0, 0]", "[0, 0]", 0, 4, PanelW, 10)}, {{ \"class\": \"UIText\", \"fields\": {{ \"text\": {Q(area[4..].ToUpperInvariant() + " SECTOR")}, \"alignment\": \"TopCentre\", \"color\": \"#FFF2D36B\" }} }} ] }},\n");
        sb.Append($"      {{ \"name\": \"Map\", \"behaviours\": [ {Rect("[0, 0]", "[0, 0]", RegionX, RegionY, RegionW, RegionH)} ], \"children\": [\n");
        foreach (var p in ordered)
        {
            var (x, y) = places[p.Number];
            sb.Append($"        {{ \"name\": \"map_{p.Number}\", \"active\": false, \"behaviours\": [ {Rect("[0, 0]", "[0, 0]", x, y, p.Img.W, p.Img.H)}, {{ \"class\": \"UIImage\", \"fields\": {{ \"sprite\": \"map:map_{p.Number}\", \"pointerTarget\": false }} }} ] }},\n");
        }
        sb.Append($"        {{ \"name\": \"Here\", \"behaviours\": [ {Rect("[0, 0]", "[0, 0]", 0, 0, 0, 0)}, {{ \"class\": \"UIImage\", \"fields\": {{ \"sprite\": \"map:here_0\", \"border\": 1, \"pointerTarget\": false }} }}, {{ \"class\": \"MapHereMarker\", \"fields\": {{ \"tracker\": \".\" }} }} ] }}\n");
        sb.Append("      ] },\n");
        int slotsX = (PanelW - (Slots * SlotSize + (Slots - 1) * SlotGap)) / 2, slotsY = RegionY + RegionH + 3;
        sb.Append($"      {{ \"name\": \"Items\", \"behaviours\": [ {Rect("[0, 0]", "[0, 0]", slotsX, slotsY, Slots * (SlotSize + SlotGap), SlotSize)} ], \"children\": [\n");
        for (int i = 1; i <= Slots; i++)
            sb.Append($"        {{ \"name\": \"Slot{i}\", \"behaviours\": [ {Rect("[0, 0]", "[0, 0]", (i - 1) * (SlotSize + SlotGap), 0, SlotSize, SlotSize)}, {{ \"class\": \"UIImage\", \"fields\": {{ \"sprite\": \"map:slot_empty_0\", \"pointerTarget\": false }} }} ] }}{(i < Slots ? "," : "")}\n");
        sb.Append("      ] }\n    ] }\n  ]\n}\n");
        return sb.ToString();
    }
}
