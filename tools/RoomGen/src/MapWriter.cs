using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace RoomGen;

/// <summary>
/// Writes a layout as a map of the editor (JSON, format 1.8, the alpha tileset): the tile layers
/// BackWall, Decor, Platforms and Oneway, and one object layer holding the room's well-known objects
/// (descriptor, fade, pool, HUD, hero, hero placement, cutscene manager, camera, backdrop), its entry
/// points, markers, gates, the templates its 'thing' and 'zone' lines place, and its 'enemy' lines' enemies with
/// the EnemyController that lists them (every room has one, empty or not). Tile data is written one map row per line so that changes read as diffs.
/// </summary>
public static class MapWriter
{
    public const int Tile = 16;
    public const int BackdropRows = 9;
    /// <summary>Rows of the far picture that are only starry sky: strips above the backdrop band show these.</summary>
    public const int SkyStrip = 32;

    public static string Write(RoomSource room, TileTable tiles)
    {
        var auto = new AutoTiler(tiles, room);
        var data = new List<(uint[] cells, string token)>();
        JsonObject TileLayer(int id, string name, uint[] cells, JsonArray properties = null, string tint = null)
        {
            string token = $"@@DATA{data.Count}@@";
            data.Add((cells, token));
            var layer = new JsonObject { ["data"] = token, ["height"] = room.Height, ["id"] = id, ["name"] = name, ["opacity"] = 1 };
            if (properties != null) layer["properties"] = properties;
            if (tint != null) layer["tintcolor"] = tint;
            layer["type"] = "tilelayer";
            layer["visible"] = true;
            layer["width"] = room.Width;
            layer["x"] = 0;
            layer["y"] = 0;
            return layer;
        }

        var objects = Objects(room);
        var map = new JsonObject
        {
            ["compressionlevel"] = -1,
            ["height"] = room.Height,
            ["infinite"] = false,
            ["layers"] = new JsonArray(
                TileLayer(1, "BackWall", auto.BackWall(), Props(Str("sortingLayer", "BackgroundNear"), Int("order", 10)), room.BackTint),
                TileLayer(2, "Decor", auto.Decor(), Props(Str("sortingLayer", "Default"))),
                TileLayer(3, "Platforms", auto.Platforms()),
                TileLayer(4, "Oneway", auto.Oneways()),
                new JsonObject
                {
                    ["draworder"] = "topdown", ["id"] = 5, ["name"] = "Objects", ["objects"] = objects,
                    ["opacity"] = 1, ["type"] = "objectgroup", ["visible"] = true, ["x"] = 0, ["y"] = 0,
                }),
            ["nextlayerid"] = 6,
            ["nextobjectid"] = objects.Count + 1,
            ["orientation"] = "orthogonal",
            ["properties"] = Props(new JsonObject { ["name"] = "playable", ["type"] = "bool", ["value"] = true }),
            ["renderorder"] = "right-down",
            ["tiledversion"] = "1.8.2",
            ["tileheight"] = Tile,
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = $"tilesets/{tiles.Sheet}.tsj" }),
            ["tilewidth"] = Tile,
            ["type"] = "map",
            ["version"] = "1.8",
            ["width"] = room.Width,
        };

        var text = map.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        foreach (var (cells, token) in data) text = text.Replace($"\"{token}\"", Rows(cells, room.Width));
        return text.Replace("\r\n", "\n") + "\n";
    }

    /// <summary>The cells as a JSON array, one map row per line.</summary>
    private static string Rows(uint[] cells, int width)
    {
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < cells.Length; i += width)
        {
            sb.Append("        ");
            for (int x = 0; x < width; x++)
            {
                sb.Append(cells[i + x].ToString(CultureInfo.InvariantCulture));
                if (i + x < cells.Length - 1) sb.Append(x < width - 1 ? ", " : ",");
            }
            sb.Append('\n');
        }
        return sb.Append("      ]").ToString();
    }

    private static JsonArray Objects(RoomSource room)
    {
        var list = new JsonArray();
        int nextId = 1;
        int Add(JsonObject o)
        {
            int id = nextId++;
            o["id"] = id;
            list.Add(o);
            return id;
        }

        var hero = room.Marks.Single(m => m.Kind == MarkKind.Hero);
        var (hx, hy) = Feet(room.CellsOf(hero.Letter).First());
        // The room's fixed objects sit in a row at the top-left of the map, out of the way of the layout.
        int slot = 0;
        (int, int) Slot() => (Tile + Tile * slot++, Tile);

        int details = Add(Point("LevelDetails", "LevelDetails", Slot(), Class("LevelDetails", new JsonObject
        {
            ["currentMapName"] = room.MapName, ["currentSceneName"] = room.Name, ["currentLevelNum"] = room.Number,
        })));
        Add(Point("LocalFadeCanvas", "LocalFadeCanvas", Slot()));
        Add(Point("ObjectPool", "ObjectPool", Slot()));
        // The map screen of an area room (the area's MapAlpha, MapBeta or MapGamma, named AreaMap) hangs under the HUD;
        // the HUD opens it and has it fill itself in. Rooms on no area map keep the HUD's own plain map screen.
        var mapTemplate = MapTemplate(room.MapName);
        int canvas = nextId, areaMap = nextId + 1;
        Add(mapTemplate == null ? Point("Canvas", "Canvas", Slot()) : Point("Canvas", "Canvas", Slot(), Class("gameOverBehavior", new JsonObject
        {
            ["inventory"] = areaMap, ["mapScreen"] = areaMap, ["posTracker"] = areaMap,
        })));
        if (mapTemplate != null)
        {
            var mapScreen = Point("AreaMap", mapTemplate, Slot());
            mapScreen["properties"] = new JsonArray(new JsonObject { ["name"] = "parent", ["type"] = "object", ["value"] = canvas });
            Add(mapScreen);
        }
        int heroId = Add(Point("Hero", "Hero", (hx, hy)));
        var entries = room.Marks.Where(m => m.Kind == MarkKind.Entry).Select(m => m.Name).ToList();
        Add(Point("HeroesManager", "HeroesManager", Slot(), Class("HeroesManager", new JsonObject
        {
            ["hero"] = heroId, ["positions"] = string.Join(", ", entries),
        }.Also(o => { if (room.Morphing) o["morphing"] = true; }))));
        var cut = Point("CutManager", "CutManager", Slot(), Class("CutsceneManager", new JsonObject
        {
            ["gui"] = canvas, ["hero"] = heroId, ["level"] = details,
        }));
        if (room.CutsceneText.Length > 0)
        {
            var props = (JsonArray)cut["properties"];
            props.Add(Class("CutsceneCanvas/Cutscene/Picture/UIImage", new JsonObject { ["sprite"] = room.CutscenePicture }, "UIImage"));
            props.Add(Class("CutsceneCanvas/DialogBox/CutsceneBehavior", new JsonObject { ["textFile"] = room.CutsceneText }, "CutsceneBehavior"));
            props.Add(Class("CutsceneCanvas/DialogBox/CutsceneIconSwitcher", new JsonObject { ["switchPos"] = room.CutsceneIcons }, "CutsceneIconSwitcher"));
        }
        Add(cut);
        Add(Point("Main Camera", "MainCamera", (hx, hy)));

        int width = room.Width * Tile;
        int bandTop = room.BackdropRow * Tile;
        var backdrop = new List<JsonObject>
        {
            Class("Far/ScrollingTexture", Backdrop(room, "far", width), "ScrollingTexture"),
            Class("Near/ScrollingTexture", Backdrop(room, "near", width), "ScrollingTexture"),
        };
        if (room.ParallaxFar != 0 || room.ParallaxNear != 0)
        {
            // The pictures slide with the run input, the far one less: depth behind the street.
            backdrop.Add(Class("Far/ParallaxBackground", new JsonObject { ["speed"] = Vec(room.ParallaxFar, 0) }, "ParallaxBackground"));
            backdrop.Add(Class("Near/ParallaxBackground", new JsonObject { ["speed"] = Vec(room.ParallaxNear, 0) }, "ParallaxBackground"));
        }
        Add(Point("Background", "RoomBackground", (0, bandTop), backdrop.ToArray()));
        int strip = 0;
        for (int top = bandTop; top > 0; top -= SkyStrip)
        {
            int h = Math.Min(SkyStrip, top);
            Add(Point($"Sky_{strip++}", "", (0, top - h), Class("ScrollingTexture", new JsonObject
            {
                ["size"] = Vec(width, h), ["sortingLayer"] = "Background", ["sprite"] = $"bg_{room.Scenery}_far:main_0",
            })));
        }

        var enemies = new List<int>();
        foreach (var m in room.Marks)
        {
            var cells = room.CellsOf(m.Letter).ToList();
            switch (m.Kind)
            {
                case MarkKind.Enemy:
                    for (int k = 0; k < cells.Count; k++)
                    {
                        string name = m.Name.Length > 0 ? m.Name : m.Template;
                        var props = new List<JsonObject> { new() { ["name"] = "active", ["type"] = "bool", ["value"] = false } };
                        if (m.ArriveLeft) props.Add(Str("scale", "-1,1"));
                        enemies.Add(Add(Point(cells.Count > 1 ? $"{name}_{k + 1}" : name, m.Template, Middle(cells[k]), props.ToArray())));
                    }
                    break;
                case MarkKind.Entry:
                case MarkKind.Spot:
                    if (cells.Count != 1) throw new LayoutException($"{room.File}: the mark '{m.Letter}' ({m.Name}) is one cell, found {cells.Count}");
                    Add(Point(m.Name, "", Feet(cells[0])));
                    break;
                case MarkKind.Thing:
                    for (int k = 0; k < cells.Count; k++)
                    {
                        string name = m.Name.Length > 0 ? m.Name : m.Template;
                        Add(Point(cells.Count > 1 ? $"{name}_{k + 1}" : name, m.Template, Feet(cells[k]), Settings(room, m.Letter)));
                    }
                    break;
                case MarkKind.Prop:
                {
                    // 'set L SpriteRenderer sortingLayer=… order=… color=…' lines go into the picture's renderer.
                    var set = Settings(room, m.Letter);
                    var mine = set.FirstOrDefault(c => (string)c["name"] == "SpriteRenderer");
                    var others = set.Where(c => c != mine).ToArray();
                    for (int k = 0; k < cells.Count; k++)
                    {
                        var renderer = new JsonObject { ["sprite"] = m.Template };
                        if (mine?["value"] is JsonObject fields)
                            foreach (var f in fields) renderer[f.Key] = f.Value?.DeepClone();
                        var properties = new[] { Class("SpriteRenderer", renderer) }.Concat(others.Select(o => (JsonObject)o.DeepClone())).ToArray();
                        Add(Point(cells.Count > 1 ? $"{m.Name}_{k + 1}" : m.Name, "SpriteObject", Feet(cells[k]), properties));
                    }
                    break;
                }
                case MarkKind.Zone:
                {
                    var (ax, ay, aw, ah) = Rectangle(room, m, cells);
                    var zone = new JsonObject { ["height"] = ah, ["name"] = m.Name.Length > 0 ? m.Name : m.Template };
                    var set = Settings(room, m.Letter);
                    if (set.Length > 0) zone["properties"] = Props(set);
                    zone["rotation"] = 0; zone["type"] = m.Template; zone["visible"] = true;
                    zone["width"] = aw; zone["x"] = ax; zone["y"] = ay;
                    Add(zone);
                    break;
                }
                case MarkKind.Gate:
                    int x0 = cells.Min(c => c.x), x1 = cells.Max(c => c.x), y0 = cells.Min(c => c.y), y1 = cells.Max(c => c.y);
                    if (cells.Count != (x1 - x0 + 1) * (y1 - y0 + 1))
                        throw new LayoutException($"{room.File}: the gate '{m.Letter}' must fill a rectangle of cells");
                    Add(new JsonObject
                    {
                        ["height"] = (y1 - y0 + 1) * Tile, ["name"] = m.Name,
                        ["properties"] = Props(
                            Class("BoxCollider", new JsonObject { ["isTrigger"] = true }),
                            Class("GateBehavior", new JsonObject { ["manualLeft"] = m.ArriveLeft, ["nextLevelName"] = m.Room, ["nextLevelPosition"] = m.RoomEntry }),
                            Str("layer", "Triggers")),
                        ["rotation"] = 0, ["type"] = "", ["visible"] = true,
                        ["width"] = (x1 - x0 + 1) * Tile, ["x"] = x0 * Tile, ["y"] = y0 * Tile,
                    });
                    break;
            }
        }
        Add(Point("EnemyController", "EnemyController", Slot(), Class("EnemyController", new JsonObject
        {
            ["enemies"] = string.Join(", ", enemies.Select(id => $"#{id}")),
        })));
        foreach (var set in room.Sets) Apply(room, list, set);
        return list;
    }

    /// <summary>The middle of a cell (editor coordinates, y down): where an enemy's body sits, 8 units above the cell's floor.</summary>
    private static (int, int) Middle((int x, int y) cell) => (cell.x * Tile + Tile / 2, cell.y * Tile + Tile / 2);

    /// <summary>
    /// A 'value' line: the member of the object's class property (added when missing) gets the value — "@Name" an
    /// object reference, a number or true/false as such, anything else as text.
    /// </summary>
    private static void Apply(RoomSource room, JsonArray list, FieldSet set)
    {
        JsonObject Named(string name) =>
            list.OfType<JsonObject>().FirstOrDefault(o => (string)o["name"] == name)
            ?? throw new LayoutException($"{room.File}: 'set' names the object '{name}', which the room does not have");
        var target = Named(set.Object);
        if (target["properties"] is not JsonArray props) target["properties"] = props = new JsonArray();
        var prop = props.OfType<JsonObject>().FirstOrDefault(p => (string)p["name"] == set.ClassPath);
        if (prop == null)
        {
            string type = set.ClassPath[(set.ClassPath.LastIndexOf('/') + 1)..];
            prop = Class(set.ClassPath, new JsonObject(), type);
            props.Add(prop);
        }
        var value = (JsonObject)prop["value"];
        string v = set.Value;
        if (v.StartsWith('@')) value[set.Field] = (int)Named(v[1..])["id"];
        else if (v is "true" or "false") value[set.Field] = v == "true";
        else if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) value[set.Field] = n;
        else if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) value[set.Field] = d;
        else value[set.Field] = v.Replace("\\n", "\n"); // a written \n is a line break of a text
    }

    /// <summary>
    /// The class properties of a mark's 'set' lines, one per [child/]class: whole and decimal numbers, true and
    /// false stay what they are, anything else is text (object references and template names are written by name).
    /// </summary>
    private static JsonObject[] Settings(RoomSource room, char letter) =>
        room.Settings.Where(s => s.Letter == letter).GroupBy(s => s.Property).Select(g =>
        {
            var value = new JsonObject();
            foreach (var s in g) value[s.Field] = Value(s.Value);
            return Class(g.Key, value, g.First().Class);
        }).ToArray();

    private static JsonObject Also(this JsonObject o, Action<JsonObject> more) { more(o); return o; }

    private static JsonNode Value(string v)
    {
        if (v is "true" or "false") return JsonValue.Create(v == "true");
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return JsonValue.Create(i);
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return JsonValue.Create(d);
        return JsonValue.Create(v);
    }

    /// <summary>The map screen of an area, written by ArtGen from the room files ("map_beta" has "MapBeta"); null off the maps.</summary>
    private static string MapTemplate(string mapName) => mapName switch
    {
        "map_alpha" => "MapAlpha", "map_beta" => "MapBeta", "map_gamma" => "MapGamma", _ => null,
    };

    /// <summary>A backdrop layer's values: its size, and its picture when the room is not in the alpha area (the template's).</summary>
    private static JsonObject Backdrop(RoomSource room, string layer, int width)
    {
        var v = new JsonObject { ["size"] = Vec(width, BackdropRows * Tile) };
        if (room.Scenery != "alpha") v["sprite"] = $"bg_{room.Scenery}_{layer}:main_0";
        return v;
    }

    /// <summary>The rectangle (editor pixels: left, top, width, height) that the cells of a mark fill; they must fill one.</summary>
    private static (int, int, int, int) Rectangle(RoomSource room, Mark m, List<(int x, int y)> cells)
    {
        int x0 = cells.Min(c => c.x), x1 = cells.Max(c => c.x), y0 = cells.Min(c => c.y), y1 = cells.Max(c => c.y);
        if (cells.Count != (x1 - x0 + 1) * (y1 - y0 + 1))
            throw new LayoutException($"{room.File}: the zone '{m.Letter}' ({m.Template}) must fill a rectangle of cells");
        return (x0 * Tile, y0 * Tile, (x1 - x0 + 1) * Tile, (y1 - y0 + 1) * Tile);
    }

    /// <summary>The point of a cell where feet stand: the middle of its bottom edge (editor coordinates, y down).</summary>
    private static (int, int) Feet((int x, int y) cell) => (cell.x * Tile + Tile / 2, (cell.y + 1) * Tile);

    private static JsonObject Point(string name, string type, (int x, int y) at, params JsonObject[] properties)
    {
        var o = new JsonObject { ["height"] = 0, ["name"] = name, ["point"] = true };
        if (properties.Length > 0) o["properties"] = Props(properties);
        o["rotation"] = 0;
        o["type"] = type;
        o["visible"] = true;
        o["width"] = 0;
        o["x"] = at.x;
        o["y"] = at.y;
        return o;
    }

    private static JsonObject Class(string name, JsonObject value, string type = null) =>
        new() { ["name"] = name, ["propertytype"] = type ?? name, ["type"] = "class", ["value"] = value };

    private static JsonObject Str(string name, string value) => new() { ["name"] = name, ["type"] = "string", ["value"] = value };

    private static JsonObject Int(string name, int value) => new() { ["name"] = name, ["type"] = "int", ["value"] = value };

    private static JsonObject Vec(int x, int y) => new() { ["x"] = x, ["y"] = y };
    private static JsonObject Vec(float x, float y) => new() { ["x"] = x, ["y"] = y };

    private static JsonArray Props(params JsonObject[] items) => new(items);
}
