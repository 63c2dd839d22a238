namespace RoomGen;

/// <summary>A fault in a layout file; the message names the file and line.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(string message) : base(message) { }
}

/// <summary>What a marked cell of the solid grid stands for.</summary>
public enum MarkKind { Hero, Entry, Spot, Gate, Thing, Zone, Prop, Enemy }

/// <summary>A letter of the solid grid with its meaning (see the README for the lines that declare them).</summary>
/// <remarks>For a gate: <see cref="Room"/> is the room it leads to, <see cref="RoomEntry"/> the entry point there.
/// For a thing or an area: <see cref="Template"/> is the template placed. For an enemy, <see cref="ArriveLeft"/> turns it to face left.</remarks>
/// <summary>A value set on a behaviour of a named object of the room: <c>value NAME CLASSPATH FIELD VALUE</c>.</summary>
/// <remarks>A value "@Name" is a reference to the room's object of that name; numbers and true/false are written as such.</remarks>
public sealed record FieldSet(string Object, string ClassPath, string Field, string Value);

public sealed record Mark(char Letter, MarkKind Kind, string Name, string Room = null, string RoomEntry = null, bool ArriveLeft = false, string Template = null);

/// <summary>
/// One room's layout as read from <c>rooms/NAME.txt</c>: the header lines, then three grids of the same
/// size — solid (ground, walls, one-way platforms and the marked cells), decor (pipes, lights, screens)
/// and back (the tinted back wall). Row 0 is the top row, as in the map editor.
/// </summary>
public sealed class RoomSource
{
    public string File { get; private set; }
    public string Name { get; private set; }
    public string MapName { get; private set; }
    public int Number { get; private set; }
    public string WorldFile { get; private set; }
    public int WorldX { get; private set; }
    public int WorldY { get; private set; }
    public int BackdropRow { get; private set; }
    public string CutsceneText { get; private set; } = "";
    public string CutscenePicture { get; private set; } = "";
    public string CutsceneIcons { get; private set; } = "";
    public string BackTint { get; private set; } = "#ff58607a";
    /// <summary>Texture units per second the far and near backdrops slide with the run input (0: they stand).</summary>
    public float ParallaxFar { get; private set; }
    public float ParallaxNear { get; private set; }
    /// <summary>The room is played in the hero's small form (HeroesManager's morphing).</summary>
    public bool Morphing { get; private set; }
    /// <summary>Field values of the things and zones of a mark: (letter, property name, class, field, value).</summary>
    public List<(char Letter, string Property, string Class, string Field, string Value)> Settings { get; } = new();
    /// <summary>The tileset sheet the room is tiled from (the area's: tiles_alpha, tiles_beta, tiles_gamma).</summary>
    public string Tileset { get; private set; } = "tiles_alpha";
    /// <summary>The area of the backdrop pictures: bg_NAME_far and bg_NAME_near.</summary>
    public string Scenery { get; private set; } = "alpha";
    public List<Mark> Marks { get; } = new();
    public List<FieldSet> Sets { get; } = new();
    /// <summary>Other rooms written from the same layout (a boss room's fight version: same map, number and entry points).</summary>
    public List<string> Variants { get; } = new();
    /// <summary>True when this is one of the layout's variants, not its own room (variants stay out of the world file).</summary>
    public bool IsVariant { get; private set; }
    public string[] Solid { get; private set; }
    public string[] Decor { get; private set; }
    public string[] Back { get; private set; }

    public int Width => Solid[0].Length;
    public int Height => Solid.Length;

    public Mark MarkOf(char c) => Marks.FirstOrDefault(m => m.Letter == c);

    /// <summary>Reads a layout as its own room, or as the variant <paramref name="variant"/> it declares.</summary>
    public static RoomSource Load(string path) => Load(path, null);

    public static RoomSource Load(string path, string variant)
    {
        var lines = System.IO.File.ReadAllLines(path);
        var r = new RoomSource { File = path };
        var skipped = new HashSet<char>();
        // The layout's own room first, then its variants, for the 'only' lines.
        var rooms = new List<string>();
        foreach (var l in lines)
        {
            var t = l.Trim().Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 2 && t[0] == "room") rooms.Insert(0, t[1]);
            else if (t.Length == 2 && t[0] == "variant") rooms.Add(t[1]);
        }
        string Where(int i) => $"{path}:{i + 1}";

        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var w = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (w[0] == "only")
            {
                // only ROOM LINE: the line belongs to that room of the layout alone; its marks are open cells in the others.
                if (w.Length < 3) throw new LayoutException($"{Where(i)}: 'only' takes ROOM and a line");
                if (!rooms.Contains(w[1])) throw new LayoutException($"{Where(i)}: 'only {w[1]}' names neither the room nor a variant of this layout");
                bool mine = w[1] == (variant ?? rooms[0]);
                line = string.Join(' ', w.Skip(2));
                w = w.Skip(2).ToArray();
                if (!mine)
                {
                    if (w[0] is "thing" or "zone" or "entry" or "spot" or "gate" && w.Length > 1 && w[1].Length == 1) skipped.Add(w[1][0]);
                    continue;
                }
            }
            void Need(int n)
            {
                if (w.Length != n) throw new LayoutException($"{Where(i)}: '{w[0]}' takes {n - 1} value(s): \"{line}\"");
            }
            float Float(string s)
            {
                if (!float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
                    throw new LayoutException($"{Where(i)}: '{s}' is not a number");
                return v;
            }
            int Int(string s)
            {
                if (!int.TryParse(s, out int v)) throw new LayoutException($"{Where(i)}: '{s}' is not a whole number");
                return v;
            }
            char Letter(string s)
            {
                if (s.Length != 1 || !char.IsLetter(s[0])) throw new LayoutException($"{Where(i)}: a mark is one letter, not '{s}'");
                if (r.MarkOf(s[0]) != null) throw new LayoutException($"{Where(i)}: the mark '{s}' is declared twice");
                return s[0];
            }
            switch (w[0])
            {
                case "room": Need(2); r.Name = w[1]; break;
                case "area": Need(3); r.MapName = w[1]; r.Number = Int(w[2]); break;
                case "world":
                    // world none: a room outside every area world (galleries reached with --room).
                    if (w.Length == 2 && w[1] == "none") { r.WorldFile = ""; break; }
                    Need(4); r.WorldFile = w[1]; r.WorldX = Int(w[2]); r.WorldY = Int(w[3]); break;
                case "morphing": r.Morphing = true; break;
                case "parallax":
                    Need(3);
                    r.ParallaxFar = Float(w[1]);
                    r.ParallaxNear = Float(w[2]);
                    break;
                case "set":
                {
                    // set L [CHILD/]CLASS FIELD=VALUE ...: values for the objects a thing or zone line of L places.
                    if (w.Length < 4 || w[1].Length != 1) throw new LayoutException($"{Where(i)}: 'set' takes LETTER [CHILD/]CLASS FIELD=VALUE ...");
                    string cls = w[2][(w[2].LastIndexOf('/') + 1)..];
                    for (int k = 3; k < w.Length; k++)
                    {
                        int eq = w[k].IndexOf('=');
                        if (eq <= 0) throw new LayoutException($"{Where(i)}: '{w[k]}' is not FIELD=VALUE");
                        r.Settings.Add((w[1][0], w[2], cls, w[k][..eq], w[k][(eq + 1)..]));
                    }
                    break;
                }
                case "backdrop": Need(2); r.BackdropRow = Int(w[1]); break;
                case "tint": Need(2); r.BackTint = w[1]; break;
                case "tileset": Need(2); r.Tileset = w[1]; break;
                case "scenery": Need(2); r.Scenery = w[1]; break;
                case "prop":
                    // prop L SHEET:FRAME [NAME]: a picture standing on each cell marked L.
                    if (w.Length < 3 || w.Length > 4 || !w[2].Contains(':')) throw new LayoutException($"{Where(i)}: 'prop' takes LETTER SHEET:FRAME [NAME]");
                    r.Marks.Add(new Mark(Letter(w[1]), MarkKind.Prop, w.Length == 4 ? w[3] : w[2][(w[2].IndexOf(':') + 1)..], Template: w[2]));
                    break;
                case "cutscene":
                    if (w.Length < 3 || w.Length > 4) throw new LayoutException($"{Where(i)}: 'cutscene' takes TEXT PICTURE [ICON-PAGES]");
                    r.CutsceneText = w[1];
                    r.CutscenePicture = w[2];
                    r.CutsceneIcons = w.Length == 4 ? w[3] : "";
                    break;
                case "hero": Need(2); r.Marks.Add(new Mark(Letter(w[1]), MarkKind.Hero, "Hero")); break;
                case "entry": Need(3); r.Marks.Add(new Mark(Letter(w[1]), MarkKind.Entry, w[2])); break;
                case "spot": Need(3); r.Marks.Add(new Mark(Letter(w[1]), MarkKind.Spot, w[2])); break;
                case "gate":
                    Need(5);
                    if (w[4] != "left" && w[4] != "right") throw new LayoutException($"{Where(i)}: a gate's arrival facing is 'left' or 'right', not '{w[4]}'");
                    r.Marks.Add(new Mark(Letter(w[1]), MarkKind.Gate, $"Gate_{w[2]}", w[2], w[3], w[4] == "left"));
                    break;
                case "thing":
                case "zone":
                    // thing L TEMPLATE [NAME]: a point object of the template at the feet of each cell marked L.
                    // zone L TEMPLATE [NAME]: one rectangle object of the template over the cells marked L.
                    if (w.Length < 3 || w.Length > 4) throw new LayoutException($"{Where(i)}: '{w[0]}' takes LETTER TEMPLATE [NAME]");
                    r.Marks.Add(new Mark(Letter(w[1]), w[0] == "thing" ? MarkKind.Thing : MarkKind.Zone, w.Length == 4 ? w[3] : "", Template: w[2]));
                    break;
                case "enemy":
                {
                    // enemy L TEMPLATE [NAME] [left]: an enemy of the template in the middle of each cell marked L,
                    // switched off and listed in the room's EnemyController (shown once the hero owns the gun).
                    bool left = w[^1] == "left";
                    int n = w.Length - (left ? 1 : 0);
                    if (n < 3 || n > 4) throw new LayoutException($"{Where(i)}: 'enemy' takes LETTER TEMPLATE [NAME] [left]");
                    r.Marks.Add(new Mark(Letter(w[1]), MarkKind.Enemy, n == 4 ? w[3] : "", ArriveLeft: left, Template: w[2]));
                    break;
                }
                case "variant": Need(2); r.Variants.Add(w[1]); break;
                case "value":
                    if (w.Length < 5) throw new LayoutException($"{Where(i)}: 'value' takes OBJECT CLASSPATH FIELD VALUE");
                    r.Sets.Add(new FieldSet(w[1], w[2], w[3], string.Join(' ', w.Skip(4))));
                    break;
                case "solid": r.Solid = Grid(lines, ref i, path); break;
                case "decor": r.Decor = Grid(lines, ref i, path); break;
                case "back": r.Back = Grid(lines, ref i, path); break;
                default: throw new LayoutException($"{Where(i)}: unknown line \"{line}\"");
            }
        }

        if (r.Name == null) throw new LayoutException($"{path}: no 'room' line");
        if (variant != null)
        {
            if (!r.Variants.Contains(variant)) throw new LayoutException($"{path}: the layout has no variant '{variant}'");
            r.Name = variant;
            r.IsVariant = true;
        }
        if (r.MapName == null) throw new LayoutException($"{path}: no 'area' line");
        if (r.WorldFile == null) throw new LayoutException($"{path}: no 'world' line (a room on no area map: 'world none')");
        if (r.Solid == null) throw new LayoutException($"{path}: no 'solid' grid");
        if (r.Marks.Count(m => m.Kind == MarkKind.Hero) != 1) throw new LayoutException($"{path}: a room has one 'hero' line");
        r.Decor ??= Enumerable.Repeat(new string('.', r.Width), r.Height).ToArray();
        r.Back ??= Enumerable.Repeat(new string('.', r.Width), r.Height).ToArray();
        foreach (var (grid, label) in new[] { (r.Solid, "solid"), (r.Decor, "decor"), (r.Back, "back") })
        {
            if (grid.Length != r.Height) throw new LayoutException($"{path}: the {label} grid has {grid.Length} rows, the solid grid {r.Height}");
            for (int y = 0; y < grid.Length; y++)
                if (grid[y].Length != r.Width)
                    throw new LayoutException($"{path}: row {y} of the {label} grid is {grid[y].Length} wide, the map {r.Width}");
        }
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
            {
                char c = r.Solid[y][x];
                if (c is '#' or '%' or '=' or '.') continue;
                if (skipped.Contains(c) && r.MarkOf(c) == null) continue;
                if (r.MarkOf(c) == null) throw new LayoutException($"{path}: the solid grid has '{c}' at column {x}, row {y}, which no line declares");
            }
        foreach (var m in r.Marks)
            if (!r.Solid.Any(row => row.Contains(m.Letter))) throw new LayoutException($"{path}: the mark '{m.Letter}' ({m.Name}) is not in the solid grid");
        foreach (var set in r.Settings)
            if (r.MarkOf(set.Letter) is not { Kind: MarkKind.Thing or MarkKind.Zone or MarkKind.Prop })
                throw new LayoutException($"{path}: 'set {set.Letter}' names no thing, zone or prop");
        return r;
    }

    /// <summary>The rows after a grid's keyword, up to the line 'end'.</summary>
    private static string[] Grid(string[] lines, ref int i, string path)
    {
        int start = i;
        var rows = new List<string>();
        for (i++; i < lines.Length; i++)
        {
            var row = lines[i].Trim();
            if (row == "end") return rows.ToArray();
            rows.Add(row);
        }
        throw new LayoutException($"{path}:{start + 1}: the grid has no 'end' line");
    }

    /// <summary>The cells carrying a mark, as (column, row).</summary>
    public IEnumerable<(int x, int y)> CellsOf(char letter)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Solid[y][x] == letter) yield return (x, y);
    }
}
